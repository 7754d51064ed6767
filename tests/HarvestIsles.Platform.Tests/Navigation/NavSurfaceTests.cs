using System.Numerics;
using HarvestIsles.Platform.Navigation;

namespace HarvestIsles.Platform.Tests.Navigation;

public class NavSurfaceTests
{
    private static Vector2[] Square(float half) => new[] { new Vector2(-half, -half), new Vector2(half, -half), new Vector2(half, half), new Vector2(-half, half) };

    // A 20 x 20 island with a wall across the middle that leaves a gap at the east end.
    private static NavSurface IslandWithWall() => new NavSurfaceBuilder(0.5f)
        .AddArea(Square(10f), 1f)
        .AddBoxObstacle(new Vector2(-2f, 0f), new Vector2(16f, 1f))
        .Build();

    [Fact]
    public void Path_goes_around_the_wall_and_every_leg_stays_walkable()
    {
        NavSurface s = IslandWithWall();
        var from = new Vector3(-5, 1, -5);
        var to = new Vector3(-5, 1, 5);
        Assert.False(s.LineOfSight(from, to));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, s.FindPath(from, to, corners));
        Assert.True(corners.Count >= 2, "a path around the wall bends");
        Assert.Equal(to, corners[^1]);
        Vector3 prev = from;
        float length = 0f;
        foreach (Vector3 c in corners)
        {
            Assert.True(s.LineOfSight(prev, c), $"leg {prev} -> {c} crosses the wall");
            Assert.Equal(1f, c.Y);
            length += Vector3.Distance(prev, c);
            prev = c;
        }
        // Around the gap east of x = 6: at least 2 * hypot(11, 5) and not much more after smoothing.
        Assert.InRange(length, 24f, 27f);
    }

    [Fact]
    public void Clear_line_gives_a_single_leg()
    {
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, IslandWithWall().FindPath(new(-5, 0, -5), new(5, 0, -8), corners));
        Assert.Single(corners);
    }

    [Fact]
    public void Unreachable_destination_gives_partial_path_to_the_nearest_reachable_ground()
    {
        // Two islands with water between: a path from one to the other stops at the near shore.
        NavSurface s = new NavSurfaceBuilder(0.5f)
            .AddArea(new[] { new Vector2(-10, -2), new Vector2(-2, -2), new Vector2(-2, 2), new Vector2(-10, 2) })
            .AddArea(new[] { new Vector2(2, -2), new Vector2(10, -2), new Vector2(10, 2), new Vector2(2, 2) })
            .Build();
        var corners = new List<Vector3>();
        // The destination is on the other island, so the nearest walkable point is there but unreachable.
        Assert.Equal(NavPathStatus.Partial, s.FindPath(new(-8, 0, 0), new(8, 0, 0), corners));
        Assert.InRange(corners[^1].X, -2.6f, -2f);
    }

    public static TheoryData<Vector3, Vector3> ClampCases => new()
    {
        { new Vector3(3, 5, 3), new Vector3(3, 1, 3) },          // on the ground: kept, put at ground height
        { new Vector3(14, 0, 0), new Vector3(10, 1, 0) },         // out east in the water: onto the shore
        { new Vector3(-30, 0, -30), new Vector3(-10, 1, -10) },   // far off the corner
        { new Vector3(0, 0, 0.2f), new Vector3(0, 1, 0.5f) },     // inside the wall: out to its nearer side
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Clamp_keeps_points_on_the_walkable_ground(Vector3 p, Vector3 expected)
    {
        NavSurface s = IslandWithWall();
        Vector3 c = s.ClampToSurface(p);
        Assert.True(s.IsWalkable(c));
        Assert.Equal(expected.X, c.X, 0.05f);
        Assert.Equal(expected.Y, c.Y, 0.001f);
        Assert.Equal(expected.Z, c.Z, 0.05f);
    }

    [Fact]
    public void Margin_keeps_clearance_from_edges_and_obstacles()
    {
        NavSurface s = new NavSurfaceBuilder(0.25f, margin: 0.5f).AddArea(Square(5f)).AddCircleObstacle(Vector2.Zero, 1f).Build();
        Assert.False(s.IsWalkable(new Vector3(4.8f, 0, 0)));
        Assert.False(s.IsWalkable(new Vector3(1.3f, 0, 0)));
        Assert.True(s.IsWalkable(new Vector3(2.5f, 0, 0)));
        Assert.True(s.SamplePosition(new Vector3(5.5f, 0, 0), 2f, out Vector3 hit));
        Assert.InRange(hit.X, 4.2f, 4.5f);
        Assert.False(s.SamplePosition(new Vector3(9f, 0, 0), 2f, out _));
    }

    [Fact]
    public void Bad_outlines_are_refused_with_a_clear_message()
    {
        var b = new NavSurfaceBuilder();
        Assert.Throws<ArgumentException>(() => b.AddArea(new[] { Vector2.Zero, Vector2.One }));
        Assert.Throws<ArgumentException>(() => b.AddArea(new[] { Vector2.Zero, Vector2.One, new Vector2(float.NaN, 0) }));
        Assert.Throws<InvalidOperationException>(() => b.Build());
    }
}
