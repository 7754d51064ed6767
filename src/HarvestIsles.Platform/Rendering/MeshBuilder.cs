using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from simple shapes. Every triangle gets its own three vertices and
/// its face normal, so the lighting shows each facet; shapes are placed through <see cref="Transform"/>
/// and merged into one mesh by <see cref="Build"/>. The closed shapes (boxes, capped cylinders and cones, spheres,
/// wedges, capped prisms) are remembered as solids, and <see cref="Build"/> leaves out every face buried inside
/// another solid of the same mesh (a trunk's top inside its crown, a crystal's foot inside its rock), which no
/// camera can see since the solid's own faces are drawn nearer.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color32> colors = new();
    private readonly Stack<Matrix4x4> saved = new();
    // The vertex range of each closed shape added, in the order they came.
    private readonly List<(int Start, int End)> solids = new();
    private uint faceSeed = 17;

    /// <summary>Placement applied to every shape added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Random brightness spread per face (0.05 = ±5 %), which gives low-poly surfaces some life.</summary>
    public float Jitter { get; set; }

    public int VertexCount => positions.Count;

    /// <summary>Saves the transform, then multiplies <paramref name="local"/> in front of it.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        saved.Push(Transform);
        Transform = local * Transform;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Push(Vector3 position) => Push(Matrix4x4.CreateTranslation(position));

    public MeshBuilder Pop()
    {
        Transform = saved.Pop();
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f)
            return this; // degenerate faces (cone tips, zero-size shapes) add nothing visible
        n /= len;
        Color32 col = Jitter > 0 ? color.Scale(1f + Jitter * NextSigned()) : color;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(col); colors.Add(col); colors.Add(col);
        return this;
    }

    /// <summary>A triangle whose corners have their own colours, blended across the face (ground colour fields).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 colorA, Color32 colorB, Color32 colorC)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return this;
        n /= len;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(colorA); colors.Add(colorB); colors.Add(colorC);
        return this;
    }

    /// <summary>A flat triangle turned to face +Y whatever the order of its corners (decals on the ground).</summary>
    public MeshBuilder UpTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color) =>
        Vector3.Cross(b - a, c - a).Y >= 0 ? Triangle(a, b, c, color) : Triangle(a, c, b, color);

    /// <summary>A quad a-b-c-d, counter-clockwise when seen from the front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        float j = Jitter;
        Color32 col = j > 0 ? color.Scale(1f + j * NextSigned()) : color;
        Jitter = 0;
        Triangle(a, b, c, col);
        Triangle(a, c, d, col);
        Jitter = j;
        return this;
    }

    /// <summary>An axis-aligned box (in the builder's current transform).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color) =>
        TaperedBox(center - new Vector3(0, size.Y / 2, 0), new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, color, color);

    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color, Color32 topColor) =>
        TaperedBox(center - new Vector3(0, size.Y / 2, 0), new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, color, topColor);

    /// <summary>
    /// A box whose bottom (at <paramref name="baseCenter"/>) and top faces have their own X/Z sizes:
    /// hulls, roofs, tree trunks and stumps.
    /// </summary>
    public MeshBuilder TaperedBox(Vector3 baseCenter, Vector2 bottom, Vector2 top, float height, Color32 color, Color32? topColor = null)
    {
        int start = positions.Count;
        float bx = bottom.X / 2, bz = bottom.Y / 2, tx = top.X / 2, tz = top.Y / 2;
        Vector3 o = baseCenter;
        Vector3 b0 = o + new Vector3(-bx, 0, -bz), b1 = o + new Vector3(bx, 0, -bz);
        Vector3 b2 = o + new Vector3(bx, 0, bz), b3 = o + new Vector3(-bx, 0, bz);
        Vector3 t0 = o + new Vector3(-tx, height, -tz), t1 = o + new Vector3(tx, height, -tz);
        Vector3 t2 = o + new Vector3(tx, height, tz), t3 = o + new Vector3(-tx, height, tz);
        Quad(b0, t0, t1, b1, color); // -Z
        Quad(b1, t1, t2, b2, color); // +X
        Quad(b2, t2, t3, b3, color); // +Z
        Quad(b3, t3, t0, b0, color); // -X
        Quad(t0, t3, t2, t1, topColor ?? color); // top
        Quad(b0, b1, b2, b3, color); // bottom
        return Solid(start);
    }

    /// <summary>
    /// A cylinder or frustum standing on <paramref name="baseCenter"/> along +Y; a top radius of 0 makes a cone.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments,
        Color32 color, Color32? capColor = null, bool capBottom = true, float twistDegrees = 0)
    {
        segments = Math.Max(3, segments);
        int start = positions.Count;
        Color32 cap = capColor ?? color;
        float twist = twistDegrees * MathF.PI / 180f;
        Vector3 top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = Around(i + 1, segments);
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 e0 = new(MathF.Cos(a0 + twist), 0, MathF.Sin(a0 + twist)), e1 = new(MathF.Cos(a1 + twist), 0, MathF.Sin(a1 + twist));
            Vector3 p0 = baseCenter + d0 * bottomRadius, p1 = baseCenter + d1 * bottomRadius;
            Vector3 q0 = top + e0 * topRadius, q1 = top + e1 * topRadius;
            if (topRadius > 0)
                Quad(p1, p0, q0, q1, color);
            else
                Triangle(p1, p0, top, color);
            if (topRadius > 0)
                Triangle(top, q1, q0, cap);
            if (capBottom && bottomRadius > 0)
                Triangle(baseCenter, p0, p1, color);
        }
        return capBottom || bottomRadius <= 0 ? Solid(start) : this;
    }

    // The angle of corner i of a ring; the last corner is the first one again, exactly (sin of a whole turn is not 0 in
    // floats), so the ring closes on one shared corner.
    private static float Around(int i, int segments) => i == segments ? 0 : MathF.Tau * i / segments;

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color32 color) =>
        Cylinder(baseCenter, radius, 0, height, segments, color);

    /// <summary>A flat disc facing +Y (or -Y when <paramref name="down"/>), e.g. island tops and water patches.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, int segments, Color32 color, bool down = false)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = Around(i + 1, segments);
            Vector3 p0 = center + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            Vector3 p1 = center + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            if (down) Triangle(center, p0, p1, color);
            else Triangle(center, p1, p0, color);
        }
        return this;
    }

    /// <summary>
    /// An icosphere (0 = 20 faces, 1 = 80, 2 = 320) scaled per axis; <paramref name="roughness"/> pushes the
    /// corners in and out (seeded, so a template always looks the same) for rocks and bushy crowns.
    /// </summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, int subdivisions, Color32 color, float roughness = 0, int seed = 1,
        Color32? bottomColor = null)
    {
        int start = positions.Count;
        (List<Vector3> verts, List<int> tris) = Icosphere(Math.Clamp(subdivisions, 0, 3));
        if (roughness > 0)
        {
            for (int i = 0; i < verts.Count; i++)
            {
                float h = Hash01((uint)(seed * 7919 + Quantize(verts[i]))) * 2 - 1;
                verts[i] *= 1 + roughness * h;
            }
        }
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            Color32 col = color;
            if (bottomColor is { } bc && (a.Y + b.Y + c.Y) / 3 < -0.2f)
                col = bc;
            Triangle(center + a * radii, center + b * radii, center + c * radii, col);
        }
        return Solid(start);
    }

    public MeshBuilder Sphere(Vector3 center, float radius, int subdivisions, Color32 color, float roughness = 0, int seed = 1) =>
        Sphere(center, new Vector3(radius), subdivisions, color, roughness, seed);

    /// <summary>A triangular prism lying along X: gable roofs, wedges, blades.</summary>
    public MeshBuilder Wedge(Vector3 baseCenter, Vector3 size, Color32 color, Color32? endColor = null)
    {
        int start = positions.Count;
        float x = size.X / 2, z = size.Z / 2, h = size.Y;
        Vector3 o = baseCenter;
        Vector3 l0 = o + new Vector3(-x, 0, -z), l1 = o + new Vector3(-x, 0, z), lt = o + new Vector3(-x, h, 0);
        Vector3 r0 = o + new Vector3(x, 0, -z), r1 = o + new Vector3(x, 0, z), rt = o + new Vector3(x, h, 0);
        Color32 end = endColor ?? color;
        Quad(l0, lt, rt, r0, color);
        Quad(r1, rt, lt, l1, color);
        Triangle(l0, l1, lt, end);
        Triangle(r0, rt, r1, end);
        Quad(l0, r0, r1, l1, color);
        return Solid(start);
    }

    /// <summary>
    /// A solid between two outlines of the same number of points (ordered by increasing angle about +Y),
    /// with a cap on top: hulls, rocks with flat tops, platforms of any shape.
    /// </summary>
    public MeshBuilder Prism(ReadOnlySpan<Vector3> bottom, ReadOnlySpan<Vector3> top, Color32 color, Color32? topColor = null, bool capBottom = false)
    {
        if (bottom.Length != top.Length || bottom.Length < 3)
            throw new ArgumentException("a prism needs two outlines of the same length (at least 3 points)");
        int n = bottom.Length;
        int start = positions.Count;
        Vector3 tc = Vector3.Zero, bc = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            tc += top[i];
            bc += bottom[i];
        }
        tc /= n;
        bc /= n;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(bottom[i], top[i], top[j], bottom[j], color);
            Triangle(tc, top[j], top[i], topColor ?? color);
            if (capBottom) Triangle(bc, bottom[i], bottom[j], color);
        }
        return capBottom ? Solid(start) : this;
    }

    /// <summary>Adds a finished mesh through the current transform.</summary>
    public MeshBuilder Append(Mesh mesh)
    {
        ReadOnlySpan<Vector3> p = mesh.Positions;
        ReadOnlySpan<Color32> c = mesh.Colors;
        float j = Jitter;
        Jitter = 0;
        for (int i = 0; i < p.Length; i += 3)
            Triangle(p[i], p[i + 1], p[i + 2], c[i]);
        Jitter = j;
        return this;
    }

    /// <summary>Keep every face, the buried ones and the undersides too (to check what <see cref="Build"/> leaves out).</summary>
    public bool KeepEveryFace { get; set; }

    /// <summary>
    /// The mesh stands upright (tilted by a shake at most) and every camera sees it from well above, at least 25 degrees
    /// over the horizon: <see cref="Build"/> then leaves out the faces turned within 14 degrees of straight down (bottoms
    /// on the ground, undersides of pads, caps and eaves), which such a camera only ever sees from behind.
    /// </summary>
    public bool SeenFromAbove { get; set; }

    // The steepest downward slant (the normal's Y) of a face SeenFromAbove keeps: 14 degrees from straight down.
    private const float Underside = -0.97f;

    public Mesh Build(string name)
    {
        if ((solids.Count == 0 && !SeenFromAbove) || KeepEveryFace) return new(name, positions.ToArray(), normals.ToArray(), colors.ToArray());
        var buried = new bool[positions.Count / 3];
        int hidden = solids.Count > 0 ? FindBuriedFaces(buried) : 0;
        if (SeenFromAbove)
        {
            for (int t = 0; t < buried.Length; t++)
            {
                if (buried[t] || normals[3 * t].Y >= Underside) continue;
                buried[t] = true;
                hidden++;
            }
        }
        int kept = positions.Count - 3 * hidden;
        var p = new Vector3[kept];
        var n = new Vector3[kept];
        var c = new Color32[kept];
        int v = 0;
        for (int t = 0; t < buried.Length; t++)
        {
            if (buried[t]) continue;
            for (int k = 0; k < 3; k++, v++)
            {
                p[v] = positions[3 * t + k];
                n[v] = normals[3 * t + k];
                c[v] = colors[3 * t + k];
            }
        }
        return new(name, p, n, c);
    }

    private MeshBuilder Solid(int start)
    {
        if (positions.Count - start >= 12) solids.Add((start, positions.Count));
        return this;
    }

    // In the mesh's own units: how far off a plane a corner may lie and still count as on it, and how far in front
    // of a face its front side is looked for.
    private const float OnPlane = 2e-5f, FrontStep = 1e-3f;

    /// <summary>
    /// Marks the faces no camera can see and returns how many there are: those whose three corners and a point just
    /// in front of them lie inside another solid, so that the way to their front passes through that solid's
    /// surface. The solids' own faces that make up the outside of the whole are never marked, so the outside stays
    /// closed. A solid's inside is taken as the points behind every one of its faces' planes, which for the rough
    /// (not quite convex) spheres is a little less than the whole: a face not surely inside stays. A face left out
    /// may have shared an edge with what shows (a cap where a crystal's point meets its body); along such a seam a
    /// pixel may now take the neighbouring face's colour.
    /// </summary>
    private int FindBuriedFaces(bool[] buried)
    {
        int count = positions.Count;
        var planes = new List<Vector4>();
        var ranges = new (int First, int End, Vector3 Min, Vector3 Max)[solids.Count];
        for (int s = 0; s < solids.Count; s++)
        {
            (int start, int end) = solids[s];
            int first = planes.Count;
            Vector3 min = positions[start], max = positions[start];
            for (int i = start; i < end; i += 3)
            {
                Vector3 n = normals[i];
                var plane = new Vector4(n, -Vector3.Dot(n, positions[i]));
                bool known = false;
                for (int k = first; k < planes.Count && !known; k++)
                    known = Vector4.DistanceSquared(planes[k], plane) < 1e-10f;
                if (!known) planes.Add(plane);
                for (int k = 0; k < 3; k++)
                {
                    min = Vector3.Min(min, positions[i + k]);
                    max = Vector3.Max(max, positions[i + k]);
                }
            }
            ranges[s] = (first, planes.Count, min - new Vector3(OnPlane), max + new Vector3(OnPlane));
        }
        int found = 0;
        for (int i = 0; i < count; i += 3)
        {
            Vector3 a = positions[i], b = positions[i + 1], c = positions[i + 2];
            Vector3 front = (a + b + c) / 3 + normals[i] * FrontStep;
            bool inside = false;
            for (int s = 0; s < ranges.Length && !inside; s++)
            {
                var r = ranges[s];
                if (!InBox(a, r.Min, r.Max) || !InBox(b, r.Min, r.Max) || !InBox(c, r.Min, r.Max)) continue;
                inside = true;
                for (int k = r.First; k < r.End && inside; k++)
                {
                    Vector4 pl = planes[k];
                    inside = Side(pl, a) <= OnPlane && Side(pl, b) <= OnPlane && Side(pl, c) <= OnPlane && Side(pl, front) <= OnPlane;
                }
            }
            buried[i / 3] = inside;
            if (inside) found++;
        }
        return found;
    }

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static bool InBox(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        solids.Clear();
        Transform = Matrix4x4.Identity;
        saved.Clear();
    }

    private float NextSigned()
    {
        faceSeed = faceSeed * 1664525u + 1013904223u;
        return (faceSeed >> 8) / (float)(1 << 24) * 2f - 1f;
    }

    private static int Quantize(Vector3 v) =>
        (int)MathF.Round(v.X * 1000) * 73856093 ^ (int)MathF.Round(v.Y * 1000) * 19349663 ^ (int)MathF.Round(v.Z * 1000) * 83492791;

    private static float Hash01(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static readonly Dictionary<int, (Vector3[] Verts, int[] Tris)> IcoCache = new();

    private static (List<Vector3>, List<int>) Icosphere(int subdivisions)
    {
        lock (IcoCache)
        {
            if (!IcoCache.TryGetValue(subdivisions, out var cached))
            {
                cached = MakeIcosphere(subdivisions);
                IcoCache[subdivisions] = cached;
            }
            return (new List<Vector3>(cached.Verts), new List<int>(cached.Tris));
        }
    }

    private static (Vector3[], int[]) MakeIcosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (!mid.TryGetValue(key, out int idx))
                {
                    idx = verts.Count;
                    verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                    mid[key] = idx;
                }
                return idx;
            }
            var next = new List<int>(tris.Count * 4);
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            tris = next;
        }
        return (verts.ToArray(), tris.ToArray());
    }
}
