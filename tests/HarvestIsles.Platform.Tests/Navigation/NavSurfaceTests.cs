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

    // A 200 x 200 grid (cell 0.5) whose only ground is a small island in one corner.
    private static NavSurface BigGridSmallIsland() => new NavSurfaceBuilder(0.5f)
        .AddArea(new[] { new Vector2(-50, -50), new Vector2(50, -50), new Vector2(50, -49.5f), new Vector2(-50, -49.5f) }, 0f)
        .AddArea(new[] { new Vector2(40, 40), new Vector2(44, 40), new Vector2(44, 44), new Vector2(40, 44) }, 2f)
        .Build();

    public static TheoryData<Vector3> FarPoints => new()
    {
        new Vector3(0, 0, 30),       // inside the grid, in the water
        new Vector3(200, 0, 200),    // off the grid past the island's corner
        new Vector3(-80, 0, 60),     // off the grid on the far side
        new Vector3(42, 0, -20),     // between the strip and the island
    };

    [Theory]
    [MemberData(nameof(FarPoints))]
    public void Nearest_ground_search_finds_the_nearest_cell_and_looks_only_at_ring_edges(Vector3 p)
    {
        NavSurface s = BigGridSmallIsland();
        Vector3 c = s.ClampToSurface(p);
        Assert.True(s.IsWalkable(c));
        // Brute force over a fine sweep of the two areas' walkable points.
        float best = float.MaxValue;
        for (float x = -50f; x <= 50f; x += 0.05f)
        {
            for (float z = -50f; z <= 50f; z += 0.05f)
            {
                if (s.IsWalkable(new Vector3(x, 0, z))) best = MathF.Min(best, Vector2.Distance(new(x, z), new(p.X, p.Z)));
            }
        }
        Assert.InRange(Vector2.Distance(new(c.X, c.Z), new(p.X, p.Z)), best - 0.06f, best + 0.06f);
        // Each ring costs its perimeter: reaching ground r rings out looks at no more than (2r + 1)^2 cells.
        int rings = (int)MathF.Ceiling(best / s.CellSize) + 2;
        Assert.InRange(s.LastRingSearchSteps, 1, (2 * rings + 1) * (2 * rings + 1));
    }

    [Fact]
    public void Each_point_belongs_to_the_surface_it_stands_on_and_off_ground_to_the_nearest()
    {
        NavSurface home = new NavSurfaceBuilder(0.5f).AddArea(Square(30f)).Build();
        NavSurface far = new NavSurfaceBuilder(0.5f).AddArea(new[] { new Vector2(200, -5), new Vector2(210, -5), new Vector2(210, 5), new Vector2(200, 5) }, 3f).Build();
        var world = new NavigationWorld();
        world.AddSurface(home);
        world.AddSurface(far);
        Assert.Same(far, world.SurfaceAt(new Vector3(205, 0, 0)));
        Assert.Equal(0, home.LastRingSearchSteps);
        var cases = new (Vector3 P, NavSurface Expected)[]
        {
            (new Vector3(205, 0, 0), far),   // on the far island: no search on the home grid
            (new Vector3(0, 0, 0), home),
            (new Vector3(212, 0, 0), far),   // in the water just off the far island
            (new Vector3(40, 0, 0), home),
            (new Vector3(150, 0, 0), far),
        };
        foreach ((Vector3 p, NavSurface expected) in cases)
            Assert.Same(expected, world.SurfaceAt(p));
        Assert.Equal(new Vector3(210, 3, 0).X, world.ClampToSurface(new Vector3(215, 0, 0)).X, 0.05f);
    }
}
