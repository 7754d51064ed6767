/*
 * Checks the procedural mesh builder: winding and flat normals of single shapes, transforms and
 * bounds, refusal of bad data, and the removal of faces nobody can see. For the removal tests,
 * Assembly builds the same group of shapes with different flags, and the results are compared by
 * triangle count. AssertSameSurface then shoots the same random sight lines at both meshes, with
 * NearestFrontHit giving the distance to the first visible face. Equal distances mean that leaving
 * faces out opened no hole.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "tapered", "cylinder", "cone", "sphere", "rough sphere", "wedge", "prism" };

    private static Mesh Build(string shape)
    {
        var b = new MeshBuilder { Jitter = 0.05f };
        // Away from the origin, so that normals worked out from the origin instead of the shape's
        // own middle would be caught.
        Vector3 c = new(1, 2, 3);
        switch (shape)
        {
            case "box": b.Box(c, new Vector3(1, 2, 3), Color32.White); break;
            case "tapered": b.TaperedBox(c, new Vector2(2, 1), new Vector2(0.5f, 0.5f), 2, Color32.White); break;
            case "cylinder": b.Cylinder(c, 1, 0.7f, 2, 7, Color32.White); break;
            case "cone": b.Cone(c, 1, 2, 6, Color32.White); break;
            case "sphere": b.Sphere(c, new Vector3(1, 0.6f, 0.8f), 1, Color32.White); break;
            case "rough sphere": b.Sphere(c, 1, 2, Color32.White, roughness: 0.15f, seed: 4); break;
            case "wedge": b.Wedge(c, new Vector3(2, 1, 1), Color32.White); break;
            case "prism":
                Vector3[] bottom = [c + new Vector3(-1, 0, -1), c + new Vector3(1, 0, -1), c + new Vector3(1, 0, 1), c + new Vector3(-1, 0, 1)];
                Vector3[] top = [c + new Vector3(-0.5f, 1, -0.5f), c + new Vector3(0.5f, 1, -0.5f), c + new Vector3(0.5f, 1, 0.5f), c + new Vector3(-0.5f, 1, 0.5f)];
                // Ordered by increasing angle about +Y, as the builder expects.
                b.Prism(bottom, top, Color32.White, capBottom: true);
                break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardsAndAreFlatShaded(string shape)
    {
        Mesh m = Build(shape);
        // Four triangles make a tetrahedron, the smallest closed solid with flat faces.
        Assert.True(m.TriangleCount >= 4);
        // Serves as a point inside the solid, from which outward is judged.
        Vector3 centre = m.BoundsCenter;
        ReadOnlySpan<Vector3> p = m.Positions, n = m.Normals;
        // Corners are not shared: each run of three positions is one triangle.
        for (int i = 0; i < p.Length; i += 3)
        {
            // One normal per face, and it agrees with the winding and points away from the solid's middle.
            Assert.Equal(n[i], n[i + 1]);
            Assert.Equal(n[i], n[i + 2]);
            // The cross product of two edges gives the direction the corner order implies, without
            // relying on the stored normal.
            Vector3 wound = Vector3.Normalize(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]));
            Assert.True(Vector3.Dot(wound, n[i]) > 0.999f, $"{shape}: face {i / 3} normal disagrees with its winding");
            Vector3 faceCentre = (p[i] + p[i + 1] + p[i + 2]) / 3;
            // The small negative margin lets rounding pass on a face whose plane goes almost
            // through the middle.
            Assert.True(Vector3.Dot(n[i], faceCentre - centre) > -1e-4f, $"{shape}: face {i / 3} points inwards");
        }
    }

    [Fact]
    public void TransformsPlaceShapesAndBoundsFollow()
    {
        var b = new MeshBuilder();
        // Scale comes first: the box from -0.5 to 0.5 grows to -1..1 and then moves to 9..11 in X.
        // In the other order the offset would be doubled too, to 20.
        b.Push(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0));
        b.Box(Vector3.Zero, Vector3.One, Color32.White);
        b.Pop();
        // Built after the Pop, so it must be back at plain size round the origin.
        b.Box(Vector3.Zero, Vector3.One, Color32.White);
        Mesh m = b.Build("two boxes");
        // Two boxes of 12 triangles; they stand apart, so no face is hidden.
        Assert.Equal(24, m.TriangleCount);
        // The corner mixes both boxes: X comes from the plain one at -0.5, Y and Z from the
        // doubled one at -1.
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), m.BoundsMin);
        Assert.Equal(new Vector3(11f, 1f, 1f), m.BoundsMax);
    }

    [Fact]
    public void MismatchedVertexDataIsRefused()
    {
        // Positions, normals and colours must have one entry each per corner; here there is one
        // normal too few.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[2], new Color32[3]));
        // The lengths agree this time, but 4 corners do not divide into whole triangles.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[4], new Vector3[4], new Color32[4]));
        // Five digits fit no colour form. With eight, the last pair is the fourth component.
        Assert.Throws<FormatException>(() => Color32.Hex("#12345"));
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 0x78), Color32.Hex("#12345678"));
    }

    /// <summary>
    /// The number counts triangles, two for each side of a box. -1 means that some must go but the
    /// exact count is not fixed, and 0 that none may.
    /// </summary>
    public static TheoryData<string, int> Assemblies => new()
    {
        // name, faces no camera can see
        { "box on a box", 2 },
        { "boxes side by side", 4 },
        { "box poking out of a box", 2 },
        { "crystal in a rock", -1 },
        { "fruit on a bush", -1 },
        { "tree", -1 },
        { "open cylinder round a box", 0 },
    };

    /// <summary>
    /// keepEvery gives the full mesh to compare with; the other settings leave faces out of the
    /// same shapes. Nothing but the flags may differ between two builds of one name, or the
    /// comparison means nothing.
    /// </summary>
    private static Mesh Assembly(string name, bool keepEvery, bool seenFromAbove = false)
    {
        var b = new MeshBuilder { Jitter = 0.05f, KeepEveryFace = keepEvery, SeenFromAbove = seenFromAbove };
        switch (name)
        {
            case "box on a box":
                b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color32.White);
                // Its underside is at 1.25 - 0.25 = 1, flat on the lower box's top. That underside
                // goes, 2 triangles, while the top it covers only in part has to stay.
                b.Box(new Vector3(0, 1.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color32.White);
                break;
            case "boxes side by side":
                b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color32.White);
                // The two boxes meet at x = 0.5 with sides of equal size, so both touching sides
                // go: 4 triangles.
                b.Box(new Vector3(1, 0.5f, 0), Vector3.One, Color32.White);
                break;
            case "box poking out of a box":
                b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color32.White);
                // Reaches from y = 0.7 to 1.3 through a top at 1. Only its bottom is wholly
                // buried; its sides are half out and stay.
                b.Box(new Vector3(0, 1f, 0), new Vector3(0.4f, 0.6f, 0.4f), Color32.White);
                break;
            case "crystal in a rock":
                b.Sphere(new Vector3(0, 0.3f, 0), new Vector3(0.95f, 0.5f, 0.85f), 1, Color32.White, 0.16f, 3);
                b.Push(new Vector3(0.2f, 0.4f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f), Vector3.One);
                b.Cylinder(Vector3.Zero, 0.2f, 0.2f, 0.5f, 5, Color32.White);
                // Starts where the cylinder ends, with the same radius and number of sides, so the
                // two join into one crystal.
                b.Cone(new Vector3(0, 0.5f, 0), 0.2f, 0.3f, 5, Color32.White);
                b.Pop();
                break;
            case "fruit on a bush":
                b.Sphere(new Vector3(0, 0.55f, 0), new Vector3(0.85f, 0.68f, 0.85f), 1, Color32.White, 0.12f, 2);
                for (int i = 0; i < 6; i++)
                {
                    // Each step turns 2.4 radians, about 137 degrees, which spreads the fruit
                    // round the bush; the height cycles through -0.2, 0.1 and 0.4 before
                    // normalizing.
                    var dir = Vector3.Normalize(new Vector3(MathF.Cos(i * 2.4f), 0.3f * (i % 3) - 0.2f, MathF.Sin(i * 2.4f)));
                    // Multiplying by the bush's radii puts each fruit's centre on its smooth
                    // outline, so part of the fruit is buried and part shows.
                    Vector3 p = new Vector3(0, 0.55f, 0) + dir * new Vector3(0.85f, 0.68f, 0.85f);
                    b.Sphere(p, new Vector3(0.15f), 1, Color32.White, 0.04f, i);
                    b.Box(p + new Vector3(0, 0.15f, 0), new Vector3(0.1f, 0.04f, 0.05f), Color32.White);
                }
                break;
            case "tree":
                b.Cylinder(Vector3.Zero, 0.2f, 0.15f, 1.2f, 7, Color32.White);
                // Tiers start at 0.8, 1.25 and 1.7 and are 0.7 high, so each pokes 0.25 into the
                // next one; the last ends at 2.4, above the cone's base at 2.2.
                for (int t = 0; t < 3; t++)
                    b.Cylinder(new Vector3(0, 0.8f + t * 0.45f, 0), 0.9f - t * 0.15f, 0.27f - t * 0.05f, 0.7f, 8, Color32.White, twistDegrees: t * 22f);
                b.Cone(new Vector3(0, 2.2f, 0), 0.35f, 0.5f, 7, Color32.White);
                break;
            case "tilted slab":
                // Its underside leans 20 degrees off straight down: a low camera can see it.
                b.Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f), Vector3.One);
                b.Box(Vector3.Zero, new Vector3(1, 0.1f, 1), Color32.White);
                b.Pop();
                break;
            case "open cylinder round a box":
                // A cylinder without its bottom is no solid: the box inside it shows from below.
                b.Cylinder(Vector3.Zero, 1f, 1f, 1f, 8, Color32.White, capBottom: false);
                b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color32.White);
                break;
        }
        return b.Build(name);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void BuriedFacesAreLeftOutAndEverySightlineStillMeetsTheSameSurface(string name, int expectedDropped)
    {
        // Both meshes come from the same calls; only the flag for keeping faces differs.
        Mesh all = Assembly(name, keepEvery: true), kept = Assembly(name, keepEvery: false);
        int dropped = all.TriangleCount - kept.TriangleCount;
        if (expectedDropped >= 0) Assert.Equal(expectedDropped, dropped);
        else Assert.True(dropped > 0, $"{name}: nothing was left out");
        // A buried face lies within the other shapes, so leaving it out must not shrink the
        // bounds.
        Assert.Equal(all.BoundsMin, kept.BoundsMin);
        Assert.Equal(all.BoundsMax, kept.BoundsMax);
        // No unit direction has Y below -1, so eyes are taken from all round, from below as well.
        AssertSameSurface(name, all, kept, lowestEye: -1f);
    }

    [Theory]
    [InlineData("tree", 7 + 3 * 8 + 7)]
    [InlineData("box on a box", 2)]
    [InlineData("tilted slab", 0)]
    public void UndersidesGoOnlyWhereNoCameraFromAboveCanSeeThem(string name, int undersides)
    {
        Mesh all = Assembly(name, keepEvery: true), buriedOut = Assembly(name, keepEvery: false);
        Mesh kept = Assembly(name, keepEvery: false, seenFromAbove: true);
        // For the tree a cap counts one triangle per side: 7 under the trunk, 8 under each of
        // three tiers and 7 under the cone, 38 in all. For the stacked boxes only the lowest
        // bottom is left to drop, as the upper one went with the buried faces.
        Assert.Equal(undersides, buriedOut.TriangleCount - kept.TriangleCount);
        // Eyes at least 25 degrees above the horizon meet the same surface as before.
        AssertSameSurface(name, all, kept, lowestEye: MathF.Sin(25f * MathF.PI / 180f));
    }

    // Sight lines from all round (or only from eyes whose direction's Y is at least lowestEye) at points inside the
    // bounds: the nearest face turned towards the eye is as far in both meshes, so no face left out ever shows and no
    // hole opens.
    private static void AssertSameSurface(string name, Mesh all, Mesh kept, float lowestEye)
    {
        // A fixed seed repeats the same sight lines on each run, so the ray number in a failure
        // message can be found again.
        var rng = new Random(5);
        Vector3 centre = all.BoundsCenter, size = all.BoundsSize;
        // More than twice the diagonal of the bounds, which puts the eye well outside the mesh in
        // any direction.
        float reach = size.Length() * 2 + 1;
        for (int ray = 0; ray < 3000; ray++)
        {
            Vector3 toEye = RandomDirection(rng);
            if (toEye.Y < lowestEye) toEye = toEye with { Y = lowestEye + (1 - lowestEye) * rng.NextSingle() };
            Vector3 eye = centre + Vector3.Normalize(toEye) * reach;
            // Random parts from 0 to 1, less a half, times the size: a point within the bounds.
            Vector3 target = centre + (new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f)) * size;
            Vector3 dir = Vector3.Normalize(target - eye);
            // A wrongly dropped face lets the ray run on, so the kept mesh answers with a longer
            // distance or infinity.
            float a = NearestFrontHit(all, eye, dir), k = NearestFrontHit(kept, eye, dir);
            // Two misses need a check of their own: infinity minus infinity is NaN, and no
            // comparison with NaN is true.
            Assert.True(MathF.Abs(a - k) < 1e-3f || (float.IsPositiveInfinity(a) && float.IsPositiveInfinity(k)),
                $"{name}: ray {ray} meets the whole at {a} but what is kept at {k}");
        }
    }

    /// <summary>
    /// Draws points in a cube and keeps those within the unit sphere, since normalizing the cube's
    /// corners as well would crowd directions towards them. Very short vectors are drawn again, so
    /// the division stays well away from zero.
    /// </summary>
    private static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    // Distance along the ray to the nearest face whose front it meets (Moller-Trumbore), infinity when none.
    private static float NearestFrontHit(Mesh m, Vector3 origin, Vector3 dir)
    {
        ReadOnlySpan<Vector3> p = m.Positions, n = m.Normals;
        float best = float.PositiveInfinity;
        for (int i = 0; i < p.Length; i += 3)
        {
            // A face turned away from the eye, or seen edge-on, does not count. This is why the
            // box in the open cylinder can be met through the wall's back.
            if (Vector3.Dot(n[i], dir) >= 0) continue;
            Vector3 e1 = p[i + 1] - p[i], e2 = p[i + 2] - p[i];
            Vector3 h = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, h);
            // Close to zero the ray runs along the triangle's plane, and the divisions below would
            // blow up.
            if (MathF.Abs(det) < 1e-12f) continue;
            Vector3 s = origin - p[i];
            // u and v are the hit's weights along the two edges; the point is in the triangle when
            // neither is negative and their sum is at most 1.
            float u = Vector3.Dot(s, h) / det;
            // The tiny margin keeps a ray that strikes a shared edge from slipping between both
            // triangles, which would look like a hole.
            if (u < -1e-5f || u > 1 + 1e-5f) continue;
            Vector3 q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < -1e-5f || u + v > 1 + 1e-5f) continue;
            float t = Vector3.Dot(e2, q) / det;
            // Only hits ahead of the eye count, and the nearest one so far is kept.
            if (t > 0 && t < best) best = t;
        }
        return best;
    }
}
