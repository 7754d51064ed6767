/*
 * Compares a built NavSurface with a slow but simple reference. Two irregular islands are
 * generated from a seed and built into one surface. The test then works out each cell's centre for
 * itself, asks Polygon whether that point is inside and far enough from the edges, and expects the
 * same walkability and height.
 */
using System.Numerics;
using HarvestIsles.Platform.Navigation;

namespace HarvestIsles.Platform.Tests.Navigation;

/// <summary>The builder rasterises row by row; every cell must come out as testing it against every edge would say.</summary>
public class NavRasterTests
{
    // Wobbly star-shaped islands, some with a concave bite, two overlapping; the seed makes each case repeatable.
    private static Vector2[] Island(Random rng, Vector2 centre, float radius, int points)
    {
        var outline = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.Tau * i / points;
            // Between 0.6 and 1 times the radius. As the angle only grows, the outline cannot
            // cross itself however the radii fall.
            float r = radius * (0.6f + 0.4f * (float)rng.NextDouble());
            outline[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return outline;
    }

    [Theory]
    [InlineData(1, 0f, 0.5f)]
    [InlineData(2, 0.4f, 0.5f)]
    [InlineData(3, 1.3f, 0.5f)]
    [InlineData(4, 0.4f, 0.25f)]
    [InlineData(5, 0.4f, 1f)]
    public void Every_cell_matches_the_test_against_every_edge(int seed, float margin, float cell)
    {
        // Both islands draw from this one generator, so swapping the two calls would change every
        // case.
        var rng = new Random(seed);
        Vector2[] home = Island(rng, new Vector2(3f, -2f), 14f, 24 + seed * 9);
        Vector2[] neighbour = Island(rng, new Vector2(16f, 6f), 7f, 13);
        NavSurface surface = new NavSurfaceBuilder(cell, margin).AddArea(home, 0f).AddArea(neighbour, 2f).Build();

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Polygon.GetBounds(home, ref min, ref max);
        Polygon.GetBounds(neighbour, ref min, ref max);
        // The grid starts one cell outside the common bounds of both areas; the centres below
        // match the surface's cells only with the same origin.
        min -= new Vector2(cell);
        int walkable = 0;
        for (int z = 0; z < surface.Depth; z++)
        for (int x = 0; x < surface.Width; x++)
        {
            var p = new Vector2(min.X + (x + 0.5f) * cell, min.Y + (z + 0.5f) * cell);
            // With no margin the distance to the edges does not count. Otherwise it is measured to
            // this area's own outline, even where the other area overlaps it.
            bool InArea(Vector2[] o) => Polygon.Contains(o, p) && (margin <= 0f || Polygon.DistanceToEdges(o, p) >= margin);
            bool expected = InArea(neighbour) || InArea(home);
            var at = new Vector3(p.X, 0f, p.Y);
            Assert.True(expected == surface.IsWalkable(at), $"cell ({x}, {z}) at {p}: expected walkable {expected}");
            if (expected)
            {
                walkable++;
                // Where the islands overlap, the area added last sets the height, so the
                // neighbour's 2 wins over 0.
                Assert.Equal(InArea(neighbour) ? 2f : 0f, surface.HeightAt(at));
            }
        }
        Assert.Equal(walkable, surface.WalkableCellCount);
        // Guards against a pass on an almost empty grid, where the comparison would prove little.
        Assert.True(walkable > 100);
    }
}
