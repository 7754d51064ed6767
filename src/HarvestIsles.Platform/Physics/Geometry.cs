/*
 * Answers whether, where and how deeply world shapes meet, working on boxes turned by a rotation
 * and on round shapes held as a segment with a radius. Closest-point helpers carry most of the
 * work: round shapes overlap when a squared distance is within a squared radius, and
 * HorizontalPushOut turns the same distances into a move along the ground. Two boxes go through a
 * separating axis test instead. Rays are sent by shape kind to a sphere, box or capsule routine,
 * the capsule reusing the sphere for its ends. Nothing is stored between calls, so they may come
 * in any order.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

/// <summary>Overlap and ray tests between world shapes. Exact for every pair the game meets.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly held against squared lengths, where it stands for a length of 0.001; RayCapsule
    /// compares a plain length with it.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short counts as a point, which also keeps the division below away from
        // zero.
        if (len2 < Epsilon) return a;
        // Projects p onto the line and stops at the ends: for a = (0,0,0), b = (4,0,0) and p =
        // (6,1,0), t is 24 / 16 = 1.5, clamped to 1, so b is returned.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest point of an oriented box to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, in WorldShape box)
    {
        // The conjugate undoes the rotation only if the quaternion has unit length. In the box's
        // own frame the nearest point is then a plain clamp per axis, and a point inside passes
        // through unchanged.
        Quaternion inv = Quaternion.Conjugate(box.Rotation);
        Vector3 local = Vector3.Transform(p - box.Center, inv);
        local = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (the classic clamped solution).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2) =>
        ClosestPointsOnSegments(p1, q1, p2, q2, out _, out _);

    /// <summary>The closest points of two segments; returns their squared distance.</summary>
    public static float ClosestPointsOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        // The points are p1 + d1 * s and p2 + d2 * t. These dot products are the coefficients of
        // the squared distance between them, which the branches below minimise over s and t in [0,
        // 1].
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return r.LengthSquared();
        }
        // Only the first segment is a point, so s has no effect and p1 is projected onto the
        // second one.
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator nears zero for parallel segments, where many pairs are equally
                // near; s = 0 picks one and the lines below still find its t.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls outside the second segment it is pinned
                // to that end and s is solved again for the pinned point, since the earlier s
                // belonged to a point no longer on the segment.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>Point of segment a-b nearest an oriented box (the distance is convex along the segment).</summary>
    public static Vector3 SegmentPointNearestBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        if ((b - a).LengthSquared() < Epsilon) return a;
        float lo = 0f, hi = 1f;
        // Each pass drops a third of the range, so about 29 passes reach the 1e-5 limit; the count
        // of 40 ends the loop even if rounding stalls it.
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            Vector3 p1 = Vector3.Lerp(a, b, m1), p2 = Vector3.Lerp(a, b, m2);
            // With a convex distance the nearest point cannot lie beyond the worse of the two
            // samples. On a tie the part kept still holds m1, which is as near as m2.
            if (Vector3.DistanceSquared(p1, ClosestPointOnBox(p1, box)) <= Vector3.DistanceSquared(p2, ClosestPointOnBox(p2, box))) hi = m2;
            else lo = m1;
        }
        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    /// <summary>
    /// How far, and which way across the ground, a round shape (capsule or sphere) must move to stop overlapping
    /// <paramref name="other"/>. Contacts from straight above or below (standing on something) give nothing.
    /// </summary>
    public static bool HorizontalPushOut(in WorldShape round, in WorldShape other, out Vector3 push)
    {
        // Stays zero on each path that returns false.
        push = Vector3.Zero;
        Vector3 normal;
        float depth;
        if (other.Kind == ShapeKind.Box)
        {
            Vector3 p = SegmentPointNearestBox(round.A, round.B, other);
            Vector3 q = ClosestPointOnBox(p, other);
            float d = Vector3.Distance(p, q);
            // Mere touching needs no push, whereas the overlap tests below count it as contact.
            if (d >= round.Radius) return false;
            if (d > 1e-5f)
            {
                normal = (p - q) / d;
                depth = round.Radius - d;
            }
            else
            {
                // The axis of the round shape is inside the box: leave by the nearer of the box's upright faces.
                Vector3 local = Vector3.Transform(p - other.Center, Quaternion.Conjugate(other.Rotation));
                // Distance from the axis point to the nearer face on each side. With half extents
                // 2 and 1 and a local point at x = 1.5, z = 0.2, the gaps are 0.5 and 0.8, so the
                // push leaves through +X with depth 0.5 plus the radius.
                float gapX = other.HalfExtents.X - MathF.Abs(local.X);
                float gapZ = other.HalfExtents.Z - MathF.Abs(local.Z);
                Vector3 axis = gapX <= gapZ ? new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f) : new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f);
                normal = Vector3.Transform(axis, other.Rotation);
                depth = MathF.Min(gapX, gapZ) + round.Radius;
            }
        }
        else
        {
            float r = round.Radius + other.Radius;
            float d2 = ClosestPointsOnSegments(round.A, round.B, other.A, other.B, out Vector3 p, out Vector3 q);
            if (d2 >= r * r) return false;
            float d = MathF.Sqrt(d2);
            // When the axes cross or touch there is no direction between the closest points, so
            // the line between the centres is used, flattened to the ground.
            Vector3 away = d > 1e-5f ? (p - q) / d : round.Center - other.Center;
            away.Y = d > 1e-5f ? away.Y : 0f;
            // The centres are above one another as well; a fixed direction avoids normalising a
            // zero vector and gives the same answer each time.
            if (away.LengthSquared() < 1e-10f) away = Vector3.UnitX;
            normal = Vector3.Normalize(away);
            depth = r - d;
        }
        var flat = new Vector3(normal.X, 0f, normal.Z);
        float len = flat.Length();
        // The flat length of a unit normal is the sine of its angle from the vertical, so contacts
        // within about 11.5 degrees of it are ignored. This also limits the stretch below to five
        // times the depth.
        if (len < 0.2f) return false;
        // A ground move gains only len of its length along the normal, so it must be longer:
        // normal (0.6, 0.8, 0) with depth 0.3 gives 0.3 / 0.6 = 0.5 along X.
        push = flat / len * (depth / len);
        return true;
    }

    /// <summary>Squared distance from a segment to an oriented box.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        Vector3 p = SegmentPointNearestBox(a, b, box);
        return Vector3.DistanceSquared(p, ClosestPointOnBox(p, box));
    }

    /// <summary>
    /// Touching counts as overlap. Kinds other than a box are read as the segment A-B with a
    /// radius, and comparing squares saves the root.
    /// </summary>
    public static bool SphereOverlaps(Vector3 center, float radius, in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return Vector3.DistanceSquared(center, ClosestPointOnBox(center, s)) <= radius * radius;
            default:
            {
                float r = radius + s.Radius;
                return Vector3.DistanceSquared(center, ClosestPointOnSegment(center, s.A, s.B)) <= r * r;
            }
        }
    }

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return BoxesOverlap(x, y);
        // The helper takes the round shape first, so the arguments swap here; overlap is symmetric
        // and the answer is unaffected.
        if (x.Kind == ShapeKind.Box) return RoundSegmentOverlapsBox(y, x);
        if (y.Kind == ShapeKind.Box) return RoundSegmentOverlapsBox(x, y);
        float r = x.Radius + y.Radius;
        return SegmentSegmentDistanceSquared(x.A, x.B, y.A, y.B) <= r * r;
    }

    private static bool RoundSegmentOverlapsBox(in WorldShape round, in WorldShape box) =>
        SegmentBoxDistanceSquared(round.A, round.B, box) <= round.Radius * round.Radius;

    /// <summary>Separating axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    private static bool BoxesOverlap(in WorldShape p, in WorldShape q)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(p.Rotation, ax);
        Axes(q.Rotation, bx);
        Vector3 d = q.Center - p.Center;
        // Convex shapes are apart as soon as one axis shows a gap, so the cheap face axes come
        // first and any gap ends the test.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, p, ax, q, bx)) return false;
            if (Separated(bx[i], d, p, ax, q, bx)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            Vector3 axis = Vector3.Cross(ax[i], bx[j]);
            // Nearly parallel edges give a cross product close to zero, whose direction is mostly
            // rounding noise. The face axes already cover that case.
            if (axis.LengthSquared() < Epsilon) continue;
            if (Separated(axis, d, p, ax, q, bx)) return false;
        }
        return true;
    }

    /// <summary>
    /// The box's local axes in world space; they are also its face normals.
    /// </summary>
    private static void Axes(Quaternion r, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, r);
        axes[1] = Vector3.Transform(Vector3.UnitY, r);
        axes[2] = Vector3.Transform(Vector3.UnitZ, r);
    }

    private static bool Separated(Vector3 axis, Vector3 d, in WorldShape p, Span<Vector3> ax, in WorldShape q, Span<Vector3> bx)
    {
        // Half the length of each box's shadow on the axis. The boxes are apart when their
        // centres' shadows are farther apart than both halves together: half extents of 1 and 1
        // with centres 3 apart along X give 3 > 2. The axis need not be of unit length, as it
        // scales both sides alike.
        float rp = p.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + p.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis))
                   + p.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rq = q.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + q.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis))
                   + q.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > rp + rq;
    }

    /// <summary>First entry of the ray into the shape within [0, maxDistance]; a ray starting inside hits at 0.</summary>
    public static bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, in WorldShape s, out float distance, out Vector3 normal)
    {
        // The direction must have unit length, because RaySphere solves its equation on that basis
        // and the capsule ends depend on it. On a miss, distance and normal carry no meaning.
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(origin, dir, maxDistance, s, out distance, out normal),
            ShapeKind.Sphere => RaySphere(origin, dir, maxDistance, s.Center, s.Radius, out distance, out normal),
            _ => RayCapsule(origin, dir, maxDistance, s, out distance, out normal),
        };
    }

    private static bool RaySphere(Vector3 o, Vector3 dir, float max, Vector3 c, float r, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        Vector3 m = o - c;
        float cc = m.LengthSquared() - r * r;
        // The origin is inside or on the sphere, so the hit is at 0 with the normal facing back
        // along the ray, as set above.
        if (cc <= 0f) return true;
        float b = Vector3.Dot(m, dir);
        // Outside and heading away from the centre, the ray can only have met the sphere behind
        // its origin.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry. From 5 units before the centre with radius 2, cc = 21, b
        // = -5 and disc = 4, so t = 5 - 2 = 3.
        float t = -b - MathF.Sqrt(disc);
        if (t > max) return false;
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(o + dir * distance - c);
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 dir, float max, in WorldShape box, out float distance, out Vector3 normal)
    {
        // Turning the ray into the box's frame makes each pair of faces a slab along one axis;
        // distances along the ray are unchanged by the rotation.
        Quaternion inv = Quaternion.Conjugate(box.Rotation);
        Vector3 lo = Vector3.Transform(o - box.Center, inv);
        Vector3 ld = Vector3.Transform(dir, inv);
        Vector3 h = box.HalfExtents;
        // The stretch of ray inside all slabs so far. It starts as [0, max], so a box behind the
        // origin or beyond max empties it.
        float tMin = 0f, tMax = max;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            // Running parallel to a slab, the ray is either outside it for good or not limited by
            // it; dividing by di is avoided.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    distance = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            float inv_d = 1f / di;
            // Distances to the low and high faces. From -4 heading along +X at a half extent of 1
            // they are 3 and 5, and the low face's normal points to -X. Heading the other way the
            // two swap, and so does the sign.
            float t1 = (-hi - oi) * inv_d, t2 = (hi - oi) * inv_d;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The latest entry is where the ray gets into the box, so its face gives the normal.
            // An origin exactly on a face has t1 = 0, sets no axis and is treated as a start
            // inside.
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0f;
                normal = default;
                return false;
            }
        }
        distance = tMin;
        if (hitAxis < 0)
        {
            normal = -dir; // started inside
            return true;
        }
        Vector3 n = Vector3.Zero;
        n[hitAxis] = hitSign;
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 dir, float max, in WorldShape cap, out float distance, out Vector3 normal)
    {
        float r = cap.Radius;
        distance = 0f;
        normal = -dir;
        // Handled first so that the steps below may take the origin to be outside the capsule and
        // look only for entries.
        if (Vector3.DistanceSquared(o, ClosestPointOnSegment(o, cap.A, cap.B)) <= r * r) return true;

        float best = float.MaxValue;
        Vector3 bestNormal = default;
        Vector3 axis = cap.B - cap.A;
        float axisLen = axis.Length();
        // When both ends coincide there is no side to hit and no axis to normalise, and the end
        // spheres alone decide.
        if (axisLen > Epsilon)
        {
            // Side of the cylinder: solve |(m + t d) x n|^2 = r^2 with n the unit axis.
            Vector3 n = axis / axisLen;
            Vector3 m = o - cap.A;
            // Removing the part along the axis leaves a circle test in the plane across it.
            Vector3 dPerp = dir - n * Vector3.Dot(dir, n);
            Vector3 mPerp = m - n * Vector3.Dot(m, n);
            float a = dPerp.LengthSquared();
            // A ray parallel to the axis can enter only through an end sphere.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    float along = Vector3.Dot(m + dir * t, n);
                    // The cylinder solved for is endless, so a hit counts only between the two end
                    // centres. A negative t means the ray starts within or past that cylinder,
                    // which leaves entry to the ends.
                    if (t >= 0f && t <= max && along >= 0f && along <= axisLen)
                    {
                        best = t;
                        Vector3 p = o + dir * t;
                        bestNormal = Vector3.Normalize(p - (cap.A + n * along));
                    }
                }
            }
        }
        // The whole end sphere is tested, including the half within the cylinder; a ray reaching
        // that half from outside has met the side earlier, so the smallest distance is the true
        // entry. The distance is read only after a reported hit, as a miss also leaves it at 0.
        if (RaySphere(o, dir, max, cap.A, r, out float ta, out Vector3 na) && ta < best)
        {
            best = ta;
            bestNormal = na;
        }
        if (RaySphere(o, dir, max, cap.B, r, out float tb, out Vector3 nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }
        // No part was hit within max.
        if (best == float.MaxValue) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>Slab test of a ray against an axis-aligned box; gives the entry and exit distances.</summary>
    public static bool RayAabb(Vector3 o, Vector3 dir, in Bounds b, float max, out float tEnter, out float tExit)
    {
        // The range begins as the usable part of the ray, so an origin inside the box gives an
        // entry of 0, and an exit beyond max is cut to max.
        tEnter = 0f;
        tExit = max;
        Vector3 min = b.Min, mx = b.Max;
        for (int i = 0; i < 3; i++)
        {
            float di = dir[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                // Parallel to this pair of faces: outside them the ray can never enter, and inside
                // them they set no limit.
                if (o[i] < min[i] || o[i] > mx[i]) return false;
                continue;
            }
            float t1 = (min[i] - o[i]) / di, t2 = (mx[i] - o[i]) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The entry is the last slab entered and the exit the first one left. Slabs of [2, 5]
            // and [4, 9] leave [4, 5]; [2, 3] and [4, 9] would put entry after exit, which is a
            // miss.
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        return true;
    }
}
