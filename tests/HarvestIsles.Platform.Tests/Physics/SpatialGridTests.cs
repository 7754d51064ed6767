/*
 * Checks the grid that narrows down candidates by cell, using integer ids and bounds. One test
 * follows entries through insert, update and removal; the other walks a ray through the cells.
 * Results go into a list supplied by the caller, which the tests clear between queries.
 */
using System.Numerics;
using HarvestIsles.Platform.Physics;

namespace HarvestIsles.Platform.Tests.Physics;

public class SpatialGridTests
{
    private static Bounds At(float x, float z, float r = 0.5f) => new(new Vector3(x, 0, z), new Vector3(r));

    [Fact]
    public void Queries_see_inserts_moves_and_removals_once_each()
    {
        var grid = new SpatialGrid(2f);
        grid.Insert(0, At(0, 0));
        grid.Insert(1, At(1.9f, 0, 1.5f)); // spans several cells
        grid.Insert(2, At(20, 20));
        grid.Insert(3, new Bounds(Vector3.Zero, new Vector3(500, 1, 500))); // an island floor

        var found = new List<int>();
        grid.Query(At(0, 0, 1f), found);
        // Sorted so that the test pins down which ids come back, and how often, but not their
        // order.
        found.Sort();
        Assert.Equal(new[] { 0, 1, 3 }, found);

        grid.Update(2, At(0.5f, 0.5f));
        grid.Remove(0);
        found.Clear();
        grid.Query(At(0, 0, 1f), found);
        found.Sort();
        // Entry 2 has come from (20, 20) into the queried area, and entry 0 is gone.
        Assert.Equal(new[] { 1, 2, 3 }, found);
        Assert.Equal(3, grid.Count);

        // A query wider than everything walks the occupied cells instead.
        found.Clear();
        grid.Query(new Bounds(Vector3.Zero, new Vector3(1e6f)), found);
        Assert.Equal(3, found.Count);
    }

    [Fact]
    public void Ray_walk_reaches_entries_along_the_ray_only()
    {
        var grid = new SpatialGrid(1f);
        grid.Insert(0, At(5, 0));
        grid.Insert(1, At(-5, 0));
        grid.Insert(2, At(5, 3));
        var found = new List<int>();
        // Entry 1 is behind the start and entry 2 lies three units to the side, so neither is
        // reached.
        grid.QueryRay(Vector3.Zero, Vector3.UnitX, 10f, found);
        Assert.Equal(new[] { 0 }, found);
        found.Clear();
        // Length 3 stops short of the entry at x = 5.
        grid.QueryRay(Vector3.Zero, Vector3.UnitX, 3f, found);
        Assert.Empty(found);
    }
}
