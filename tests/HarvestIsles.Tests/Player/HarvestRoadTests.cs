using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Player;

public sealed class HarvestRoadTests : PlayerFixture
{
    [Fact]
    public void Walking_to_a_tree_and_letting_go_chops_it_at_the_ax_rhythm_and_each_log_lands_in_the_bag_after_its_flight()
    {
        StartGame();
        Vector3 start = Player.Transform.Position;
        Resource tree = HomeNode(ResourceType.Tree, start);
        Assert.Equal(3, tree.curLevel);

        WalkTo(tree.Transform.Position, 1.5f);
        Assert.True(FlatDistance(Player.Transform.Position, start) > 2f, "the drag walked the player away from the start");
        Assert.Equal(ConfigEnum.Default, Player.touch!.downType);

        // Record every stroke (a stage lost) and every landing (the wood count rising), frame by frame.
        var strokes = new List<float>();
        var landings = new List<float>();
        int level = tree.curLevel, wood = LocalData.wood;
        SceneObject? ax = null;
        for (float t = 0f; t < 5f; t += Host.FrameTime)
        {
            Host.Step();
            ax ??= Player.curTool;
            if (tree.curLevel < level) strokes.Add(t);
            if (LocalData.wood > wood)
            {
                Assert.Equal(1, LocalData.wood - wood);
                landings.Add(t);
            }
            level = tree.curLevel;
            wood = LocalData.wood;
        }

        Assert.NotNull(ax);
        Assert.Equal("Ax_0", PoolOf(ax!));
        Assert.Same(Player.ax, ax!.Transform.Parent);
        Assert.Equal(0, tree.curLevel);
        Assert.Equal(3, strokes.Count);
        // Level 1 ax from the shop table: a stroke every 1.2 s / 1.5.
        Assert.Equal(0.8f, strokes[1] - strokes[0], 0.05f);
        Assert.Equal(0.8f, strokes[2] - strokes[1], 0.05f);
        Assert.Equal(3, landings.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(0.8f, landings[i] - strokes[i], 0.05f);
        Assert.Equal(3, LocalData.wood);
        Assert.Equal(3, LocalData.bagCurCapacity);
        Assert.Equal(3, GameState.Store.GetInt(Data.Wood));
        HarvestIsles.UI.MenuManager hud = HarvestIsles.UI.MenuManager.Instance!;
        Assert.Equal("3", hud.woodResourceText!.Value);
        Assert.Equal("3/200", hud.bagText!.Value);

        // Nothing left in reach (the stump is no target): the ax shrinks back into the pool and the figure idles.
        Host.RunFor(1.5f);
        Assert.False(Player.IsRoutineRunning);
        Assert.False(ax!.ActiveSelf);
        Assert.Equal(Vector3.One, ax.Transform.LocalScale);
        Assert.Equal("Idle", Player.Anim!.GetCurrentStateInfo().Name);
        Assert.Equal(3, LocalData.wood);
    }

    [Fact]
    public void A_full_bag_stops_the_work_and_the_goods_already_flying_still_land()
    {
        StartGame();
        LocalData.bagMaxCapacity = 1;
        Resource tree = HomeNode(ResourceType.Tree, Player.Transform.Position);
        WalkTo(tree.Transform.Position, 1.5f);

        // The first log still in the air fills the bag as far as the next decision is concerned: no second
        // stroke, the log lands, and the bag ends exactly full with the tree keeping two stages.
        Assert.True(RunUntil(() => LocalData.wood == 1, 6f));
        Host.RunFor(3f);
        Assert.Equal(2, tree.curLevel);
        Assert.Equal(1, LocalData.wood);
        Assert.Equal(0, LocalData.goodsOnTheWay);
        Assert.False(Player.isAttack);
        Assert.True(Player.curTool is null or { ActiveSelf: false });
        // Standing by the tree with a full bag, the warning over the bag counter keeps coming back.
        HarvestIsles.UI.MenuManager hud = HarvestIsles.UI.MenuManager.Instance!;
        Assert.NotNull(hud.bagFullAnim);
        Assert.True(RunUntil(() => hud.bagFullAnim!.IsPlaying, 1f));

        // Room in the bag again: the search starts the work at once.
        LocalData.bagMaxCapacity = 10;
        Assert.True(RunUntil(() => tree.curLevel == 0, 3f));
    }

    [Fact]
    public void Keys_and_the_stick_steer_like_a_finger_and_letting_go_stops_the_player()
    {
        StartGame();
        Vector3 start = Player.Transform.Position;
        Host.Keys.Hold(Platform.Input.Key.W);
        Host.RunFor(1f);
        DragController touch = Player.touch!;
        Assert.Equal(ConfigEnum.Move, touch.downType);
        Assert.True(touch.vertical > 0f && MathF.Abs(touch.horizontal) < 1e-3f);
        Assert.True(Player.Transform.Position.Z - start.Z > 2f);
        Assert.Equal("Run", Player.Anim!.GetCurrentStateInfo().Name);

        Host.Keys.Release(Platform.Input.Key.W);
        Host.Step(3);
        Assert.Equal(ConfigEnum.Default, touch.downType);
        Assert.True(Player.isStopping);
        Vector3 stopped = Player.Transform.Position;
        Host.RunFor(0.5f);
        Assert.Equal(stopped, Player.Transform.Position);
        Assert.Equal(0f, touch.horizontal);
        Assert.Equal(0f, touch.vertical);

        // A gamepad stick pushed right steers the same way.
        Host.Stick = new Vector2(0.9f, 0f);
        Host.RunFor(1f);
        Assert.Equal(ConfigEnum.Move, touch.downType);
        Assert.True(touch.horizontal > 0f);
        Assert.True(Player.Transform.Position.X - stopped.X > 2f);
        Host.Stick = Vector2.Zero;
        Host.Step(3);
        Assert.Equal(ConfigEnum.Default, touch.downType);
    }

    /// <summary>Home trees of level 3 around a clear spot, each <paramref name="distance"/> from the player.</summary>
    private List<Resource> TreesAround(int count, float distance)
    {
        Player.Transform.Position = new Vector3(6f, 0f, -2f);
        var trees = new List<Resource>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var node = new SceneObject("TestTree" + i) { Layer = MainSceneBuilder.NodeLayer };
            node.Transform.Position = Player.Transform.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * distance;
            Resource r = node.AddComponent<Resource>();
            r.resourceType = ResourceType.Tree;
            r.resourceLevel = r.curLevel = 3;
            r.isRegeneration = true;
            r.CreateResource(true);
            trees.Add(r);
        }
        return trees;
    }

    [Fact]
    public void One_swing_works_every_tree_in_reach_at_once_one_log_each()
    {
        StartGame();
        List<Resource> trees = TreesAround(3, 1.3f);
        Tap();
        Assert.True(RunUntil(() => trees[0].curLevel < 3, 3f));
        Assert.All(trees, t => Assert.Equal(2, t.curLevel));
        Assert.True(RunUntil(() => LocalData.wood > 0, 1f));
        Assert.Equal(3, LocalData.wood);
    }

    [Fact]
    public void With_the_bag_one_short_of_full_a_swing_works_one_of_two_trees_and_the_bag_ends_full_not_over()
    {
        StartGame();
        List<Resource> trees = TreesAround(2, 1.3f);
        LocalData.bagMaxCapacity = 1;
        Tap();
        Assert.True(RunUntil(() => trees.Exists(t => t.curLevel < 3), 3f));
        // The first log on its way takes the last place in the bag, so the second tree is left for later.
        Assert.Equal(1, trees.Count(t => t.curLevel == 2));
        Assert.Equal(1, trees.Count(t => t.curLevel == 3));
        Host.RunFor(3f);
        Assert.Equal(1, LocalData.wood);
        Assert.Equal(LocalData.bagMaxCapacity, LocalData.bagCurCapacity);
        Assert.False(Player.isAttack);
        Host.RunFor(3f);
        Assert.Equal(1, LocalData.wood);
    }
}
