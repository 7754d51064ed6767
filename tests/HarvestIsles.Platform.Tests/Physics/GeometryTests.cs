/*
 * Checks shape geometry against answers that can be worked out by hand: overlaps between pairs of
 * spheres, capsules and boxes, ray hits, and the bounds of a turned box. The overlap theory
 * carries only a name and the expected answer, and Case turns that name into two shapes, so the
 * name must be spelt alike in both places. The gaps and overlaps are small, about a tenth of a
 * unit, so that a rough approximation would give a wrong answer.
 */
using System.Numerics;
using HarvestIsles.Platform.Physics;

namespace HarvestIsles.Platform.Tests.Physics;

public class GeometryTests
{
    /// <summary>
    /// For a box of half size 1 this turn puts the upright edges on the X and Z axes, sqrt(2) from
    /// the centre, and leaves the height alone.
    /// </summary>
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    public static TheoryData<string, bool> OverlapCases => new()
    {
        { "sphere touching unit box face", true },
        { "sphere off rotated box corner gap", false },
        { "sphere reaching rotated box corner", true },
        { "capsule lying across box top", true },
        { "capsule above box", false },
        { "boxes rotated, corners interpenetrate", true },
        { "boxes rotated, separated on edge axis", false },
        { "capsules crossing", true },
        { "capsules parallel apart", false },
    };

    /// <summary>
    /// In the box pairs the turned corner reaches back to 2.3 - 1.414 = 0.886, inside the other
    /// box's face at 1, or to 2.5 - 1.414 = 1.086, just short of it. The capsule's underside is at
    /// 1.2 - 0.25 = 0.95 or 1.3 - 0.25 = 1.05, against a box top at 1.
    /// </summary>
    private static (WorldShape, WorldShape) Case(string name) => name switch
    {
        "sphere touching unit box face" => (WorldShape.Sphere(new(1.4f, 0, 0), 0.5f), Box(Vector3.Zero, 1, Quaternion.Identity)),
        // Box rotated 45 degrees: its corner reaches x = sqrt(2) = 1.414.
        "sphere off rotated box corner gap" => (WorldShape.Sphere(new(1.8f, 0, 0), 0.3f), Box(Vector3.Zero, 1, Yaw45)),
        "sphere reaching rotated box corner" => (WorldShape.Sphere(new(1.6f, 0, 0), 0.3f), Box(Vector3.Zero, 1, Yaw45)),
        "capsule lying across box top" => (WorldShape.Capsule(new(-3, 1.2f, 0), new(3, 1.2f, 0), 0.25f), Box(Vector3.Zero, 1, Quaternion.Identity)),
        "capsule above box" => (WorldShape.Capsule(new(-3, 1.3f, 0), new(3, 1.3f, 0), 0.25f), Box(Vector3.Zero, 1, Quaternion.Identity)),
        "boxes rotated, corners interpenetrate" => (Box(Vector3.Zero, 1, Quaternion.Identity), Box(new(2.3f, 0, 0), 1, Yaw45)),
        "boxes rotated, separated on edge axis" => (Box(Vector3.Zero, 1, Quaternion.Identity), Box(new(2.5f, 0, 0), 1, Yaw45)),
        "capsules crossing" => (WorldShape.Capsule(new(-1, 0, 0), new(1, 0, 0), 0.1f), WorldShape.Capsule(new(0, 0.15f, -1), new(0, 0.15f, 1), 0.1f)),
        "capsules parallel apart" => (WorldShape.Capsule(new(-1, 0, 0), new(1, 0, 0), 0.2f), WorldShape.Capsule(new(-1, 0, 0.5f), new(1, 0, 0.5f), 0.2f)),
        _ => throw new ArgumentException(name),
    };

    private static WorldShape Box(Vector3 c, float half, Quaternion r) => WorldShape.Box(c, new Vector3(half), r);

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Overlap_is_symmetric_and_exact(string name, bool expected)
    {
        (WorldShape a, WorldShape b) = Case(name);
        Assert.Equal(expected, Geometry.Overlaps(a, b));
        // Many pairs mix two kinds of shape, so the swapped call checks that the answer does not
        // hang on which kind comes first.
        Assert.Equal(expected, Geometry.Overlaps(b, a));
        // The broadphase boxes must never miss a real overlap.
        if (expected) Assert.True(a.GetBounds().Intersects(b.GetBounds()));
    }

    [Fact]
    public void Rays_report_entry_distance_and_surface_normal()
    {
        var down = new Vector3(0, -1, 0);
        Assert.True(Geometry.Raycast(new Vector3(0, 5, 0), down, 100, Box(Vector3.Zero, 1, Yaw45), out float d, out Vector3 n));
        // From y = 5 down to the top face at y = 1; the yaw does not move that face.
        Assert.Equal(4f, d, 3);
        Assert.Equal(1f, n.Y, 3);

        var capsule = WorldShape.Capsule(new(0, 0, 0), new(0, 2, 0), 0.5f);
        Assert.True(Geometry.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, 100, capsule, out d, out n));
        // The capsule's side is at x = -0.5, so the way from -5 is 4.5, and the normal points back
        // at the ray.
        Assert.Equal(4.5f, d, 3);
        Assert.Equal(-1f, n.X, 3);
        // Over the top it meets the cap.
        Assert.True(Geometry.Raycast(new Vector3(0, 9, 0), down, 100, capsule, out d, out _));
        // The cap's top is at 2 + 0.5 = 2.5, and 9 - 2.5 = 6.5.
        Assert.Equal(6.5f, d, 3);
        // The same ray cut to length 6 ends half a unit above the cap.
        Assert.False(Geometry.Raycast(new Vector3(0, 9, 0), down, 6f, capsule, out _, out _));

        // A ray that starts inside hits at once.
        Assert.True(Geometry.Raycast(new Vector3(0.2f, 0, 0), Vector3.UnitX, 10, WorldShape.Sphere(Vector3.Zero, 1), out d, out _));
        Assert.Equal(0f, d);
        // Behind the origin is no hit.
        Assert.False(Geometry.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, 10, WorldShape.Sphere(Vector3.Zero, 1), out _, out _));
    }

    [Fact]
    public void Rotated_box_bounds_enclose_its_corners()
    {
        Bounds b = Box(new(3, 0, 0), 1, Yaw45).GetBounds();
        // Extents are half sizes: the turn widens X from 1 to sqrt(2), while Y stays at 1.
        Assert.Equal(MathF.Sqrt(2), b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
        Assert.Equal(3f, b.Center.X, 4);
    }
}
