/*
 * Sends goods flying to the player and to a target, and checks their path, the moment they land
 * and the call that follows. The flying objects come from ObjectPool, so the tests find them as
 * the active entries of a named pool and expect them to be inactive after landing. Time is
 * advanced in steps that stop just before and just after the expected landing.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Player;

public sealed class GoodsFlightTests : PlayerFixture
{
    /// <summary>
    /// A pool appears in the dictionary only once something has been taken from it, so a missing
    /// one is read as empty.
    /// </summary>
    private List<SceneObject> Pool(string name) =>
        ObjectPool.Instance.poolsDict.TryGetValue(name, out List<SceneObject>? pool) ? pool : new List<SceneObject>();

    [Fact]
    public void Ten_goods_sent_at_once_fly_up_and_land_in_the_bag_together_after_0_8_s_and_go_back_to_their_pool()
    {
        StartGame();
        Vector3 node = Player.Transform.Position + new Vector3(-3f, 0f, 0f);
        int landed = 0;
        for (int i = 0; i < 10; i++) Gm.CreateResourceToMoveToPlayer(node, AssetType.Wood, () => landed++);
        List<SceneObject> pool = Pool(GameManager.WoodResourcePool);
        int made = pool.Count;
        // The active logs are copied to a list now, because after landing they could no longer be
        // told apart from the rest of the pool.
        List<SceneObject> logs = pool.Where(g => g.ActiveSelf).ToList();
        Assert.Equal(10, logs.Count);
        Assert.All(logs, g => Assert.Equal(0.4f, g.Transform.LocalScale.X, 4));
        Assert.All(logs, g => Assert.InRange(g.Transform.Position.Y - node.Y, 2f, 3f));

        Host.RunFor(0.4f);
        // Risen by 2.5 over the start (the ease overshoots a little on the way).
        Assert.All(logs, g => Assert.InRange(g.Transform.Position.Y - node.Y, 4.3f, 5.6f));
        Host.RunFor(0.35f);
        // 0.4 + 0.35 = 0.75 s have passed, just short of the 0.8 s flight; the next 0.1 s carries
        // the goods past it.
        Assert.Equal(0, landed);
        Host.RunFor(0.1f);
        Assert.Equal(10, landed);
        Assert.All(logs, g => Assert.False(g.ActiveSelf));

        // The next flight of the same kind takes a landed log again.
        Gm.CreateResourceToMoveToPlayer(node, AssetType.Wood);
        // An unchanged pool size with one active entry shows that a landed log was used again and
        // no new one was made.
        Assert.Equal(made, pool.Count);
        Assert.Single(pool, g => g.ActiveSelf);
    }

    [Fact]
    public void A_flight_of_money_takes_nothing_and_never_calls_back()
    {
        StartGame();
        bool called = false;
        Gm.CreateResourceToMoveToPlayer(Vector3.Zero, AssetType.Money, () => called = true);
        Gm.CreateResourceToMoveToTarget(Vector3.Zero, AssetType.Money, () => called = true);
        // Longer than both kinds of flight, 0.8 s and 1 s, so a callback that was going to come
        // would have come by now.
        Host.RunFor(1.5f);
        Assert.False(called);
        Assert.DoesNotContain(ObjectPool.Instance.poolsDict.Keys, k => k.Contains("Money", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_leaving_the_bag_arcs_high_and_arrives_at_the_target_after_a_second()
    {
        StartGame();
        Vector3 box = Player.Transform.Position + new Vector3(6f, 0f, 2f);
        bool arrived = false;
        Gm.CreateResourceToMoveToTarget(box, AssetType.Ore, () => arrived = true);
        // Single also checks that one call sends exactly one good.
        SceneObject ore = Pool(GameManager.OreResourcePool).Single(g => g.ActiveSelf);
        Vector3 from = ore.Transform.Position;
        Assert.True(Vector3.Distance(from, Player.Bag!.Position) < 0.75f);

        float top = float.MinValue;
        // Stops before the full second, so the top of the arc is caught while the good is still on
        // its way.
        for (float t = 0f; t < 0.95f; t += Host.FrameTime)
        {
            Host.Step();
            top = MathF.Max(top, ore.Transform.Position.Y);
        }
        // The arc's control point lies 10 above the middle, so it tops out about 5 over the straight line.
        float middle = (from.Y + box.Y) * 0.5f;
        // Halfway along a quadratic curve the height is half the middle plus half the control
        // point: middle / 2 + (middle + 10) / 2 = middle + 5. The upper limit leaves 0.1 for a top
        // slightly off the centre.
        Assert.InRange(top - middle, 4f, 5.1f);
        Assert.False(arrived);
        Host.RunFor(0.1f);
        Assert.True(arrived);
        Assert.False(ore.ActiveSelf);
        // The good keeps its last position when it is switched off, so the landing point can still
        // be read.
        Assert.True(Vector3.Distance(box, ore.Transform.Position) < 0.01f);
    }
}
