/*
 * Tests the pure helpers for arc paths, facing, calendar days and random draws. Expected points
 * and angles are worked out by hand and compared with a small tolerance where float rounding
 * matters. The random tests reseed the shared generator before each draw and check properties of
 * the result, such as range and distinctness, instead of fixed numbers.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Core;

public sealed class UtilsTests : CoreTestBase
{
    [Fact]
    public void A_path_of_five_points_runs_t_from_0_2_to_1_and_ends_on_the_end_point()
    {
        // From (0,0,0) to (10,0,0) bent 4 up at the middle: the arc's control point is (5,4,0), so at t the
        // point is (10t, 8t(1-t), 0); worked out by hand for t = 0.2, 0.4, 0.6, 0.8, 1.
        Vector3[] path = Utils.CreatePath(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 4, 0), 5);

        // At t = 0.2 the height is 8 × 0.2 × 0.8 = 1.28. The start point is not in the path, since
        // the first of the five steps is already a fifth of the way along.
        Vector3[] expected = { new(2, 1.28f, 0), new(4, 1.92f, 0), new(6, 1.92f, 0), new(8, 1.28f, 0), new(10, 0, 0) };
        Assert.Equal(expected.Length, path.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], path[i]) < 1e-5f, $"point {i}: {path[i]}, expected {expected[i]}");
        }
        // Compared exactly, unlike the loop above: the last point must be the end itself and not
        // merely close to it.
        Assert.Equal(new Vector3(10, 0, 0), path[4]);
        // Halfway along, a quadratic arc reaches half of its control point's height.
        Assert.Equal(new Vector3(5, 2, 0), Utils.GetBezierPoint(0.5f, Vector3.Zero, new Vector3(5, 4, 0), new Vector3(10, 0, 0)));
    }

    /// <summary>
    /// 59 and 61 degrees lie on either side of the limit, and the negative angle checks the other
    /// side. Exactly 60 is left out, as rounding could decide it either way.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(-59f, true)]
    [InlineData(61f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void A_target_counts_as_faced_within_60_degrees_of_straight_ahead(float degrees, bool facing)
    {
        var self = new SceneObject("Enemy");
        self.Transform.Position = new Vector3(3, 0, 3);
        self.Transform.LookAt(new Vector3(3, 0, 10)); // facing +Z
        float rad = degrees * MathF.PI / 180f;
        var target = new SceneObject("Player");
        // Since the enemy looks along +Z, the sine goes to X and the cosine to Z: 0 degrees puts
        // the player 2 units ahead, 90 degrees 2 units to the side.
        target.Transform.Position = self.Transform.Position + new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * 2f;
        Assert.Equal(facing, Utils.IsFacingTarget(self.Transform, target.Transform));
    }

    /// <summary>
    /// Two minutes across midnight are different days, while almost 24 hours within one date are
    /// the same. The last two rows differ only in the year or only in the month.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T23:59:00", "2026-12-24T00:01:00", false)]
    [InlineData("2026-12-23T00:00:00", "2026-12-23T23:59:00", true)]
    [InlineData("2026-12-23T12:00:00", "2025-12-23T12:00:00", false)]
    [InlineData("2026-11-23T12:00:00", "2026-12-23T12:00:00", false)]
    public void Same_day_compares_only_the_date_fields(string a, string b, bool same)
    {
        var t1 = DateTime.Parse(a, System.Globalization.CultureInfo.InvariantCulture);
        var t2 = DateTime.Parse(b, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(same, Utils.IsOneDay(t1, t2));
        // SpecifyKind relabels a time without shifting its clock, so the answer must stay the same
        // when one is UTC and the other local.
        Assert.Equal(same, Utils.IsOneDay(DateTime.SpecifyKind(t1, DateTimeKind.Utc), DateTime.SpecifyKind(t2, DateTimeKind.Local)));
    }

    /// <summary>
    /// The second number is an exclusive end: 1, 5, 4 has to draw all of 1 to 4. A count of 0 gives
    /// an empty array.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 4)]
    [InlineData(0, 10, 3)]
    [InlineData(2, 3, 1)]
    [InlineData(0, 6, 0)]
    public void A_random_sequence_draws_distinct_values_from_the_range(int startIndex, int total, int count)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            // A fixed seed for each pass makes a failure repeatable, while twenty of them cover
            // varied draws.
            Rng.Seed(seed);
            int[] drawn = Utils.GetRandomSequence(startIndex, total, count);
            Assert.Equal(count, drawn.Length);
            Assert.Equal(count, drawn.Distinct().Count());
            Assert.All(drawn, v => Assert.InRange(v, startIndex, total - 1));
        }
    }

    [Fact]
    public void Drawing_all_of_one_to_four_gives_each_once_in_varying_orders()
    {
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            int[] drawn = Utils.GetRandomSequence(1, 5, 4);
            // Order returns a sorted sequence and leaves the array alone, so the text added below
            // still has the drawn order.
            Assert.Equal(new[] { 1, 2, 3, 4 }, drawn.Order());
            orders.Add(string.Join(",", drawn));
        }
        // Four values have 24 orders, so 20 draws will repeat some; more than five different ones
        // is enough to rule out a fixed order.
        Assert.True(orders.Count > 5, $"only {orders.Count} orders in 20 draws");
    }
}
