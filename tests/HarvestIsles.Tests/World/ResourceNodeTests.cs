/*
 * Checks the life of a resource node: the pooled model it shows for its level, harvesting,
 * regrowth, the progress it gives its combat level, and what happens to its models when that level
 * is destroyed or rebuilt. Tests harvest by calling HarvestForRewards directly and move time on
 * with the host for anything delayed, such as regrowth or shrinking. They judge reuse through the
 * static ObjectPool, by asking which pool a model belongs to or by comparing the number of pooled
 * models before and after.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

public sealed class ResourceNodeTests : GameSceneFixture
{
    /// <summary>
    /// Needs a started game. First throws when no green tree of that level stands on the island, so
    /// a changed scene fails here and not later on a null.
    /// </summary>
    private Resource HomeTree(int level)
    {
        Transform home = Host.Scenes.ActiveScene.Find("Resources")!.Transform;
        return FindAll<Resource>(home).First(r => r.resourceType == ResourceType.Tree && r.treeType == TreeType.Green && r.resourceLevel == level);
    }

    /// <summary>
    /// Counts pooled objects, active or not, in pools with "Model" in their name, which leaves out
    /// effect pools such as "TreeGreenEffect". Equal counts before and after an action mean that no
    /// model was added to the pools.
    /// </summary>
    private static int NodeModelCount() =>
        ObjectPool.Instance.poolsDict.Where(kv => kv.Key.Contains("Model", StringComparison.Ordinal)).Sum(kv => kv.Value.Count);

    /// <summary>The level progress the HUD's bar shows.</summary>
    private static float HudProgress => MenuManager.Instance!.levelProgress!.FillAmount;

    /// <summary>
    /// Throws for a node whose model has shrunk away; tests that expect an empty node call Find
    /// themselves.
    /// </summary>
    private static SceneObject Model(Resource node) => node.Transform.Find("Model")!.SceneObject;

    [Fact]
    public void A_home_tree_of_level_3_shows_models_2_1_0_and_is_full_again_60_seconds_after_the_last_harvest()
    {
        StartGame();
        Resource tree = HomeTree(3);
        Assert.Equal("TreeGreenModel_3", PoolOf(Model(tree)));

        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            tree.HarvestForRewards();
            // Read before the frame is run, so the model must already have been swapped inside the
            // harvest call.
            seen.Add(PoolOf(Model(tree)));
            Host.Step();
        }
        Assert.Equal(new[] { "TreeGreenModel_2", "TreeGreenModel_1", "TreeGreenModel_0" }, seen);
        // Only one model hangs under the node; the old ones went back to the pool.
        Assert.Single(Enumerable.Range(0, tree.Transform.ChildCount), i => tree.Transform.GetChild(i).SceneObject.Name == "Model");

        // A fourth harvest, on a depleted tree, must neither take the level below 0 nor swap the
        // model. The reference is also kept to follow this model back to the pool later.
        SceneObject depleted = Model(tree);
        tree.HarvestForRewards();
        Assert.Equal(0, tree.curLevel);
        Assert.Same(depleted, Model(tree));

        // The two runs straddle the 60 seconds: at 59.5 the tree is still bare, at about 60.5 it
        // is full again, going from 0 straight to 3.
        Host.RunFor(59.5f);
        Assert.Equal("TreeGreenModel_0", PoolOf(Model(tree)));
        Host.RunFor(1f);
        Assert.Equal(3, tree.curLevel);
        Assert.Equal("TreeGreenModel_3", PoolOf(Model(tree)));
        Assert.False(depleted.ActiveSelf);
        // A model handed back is inactive and hangs under resourceParent, not under its node, so
        // it no longer depends on the node's life.
        Assert.Same(Gm.resourceParent, depleted.Transform.Parent);
        Assert.True(Model(tree).GetComponent<Collider>()!.Enabled);
        Assert.Equal(BaseUtils.TreeScale, Model(tree).Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The pool names are not uniform ("OreBlackModels_" but "OrePurpleModel_"), so each prefix is
    /// spelled out here and has to match exactly.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Tree, (int)TreeType.Purple, "TreePurpleModel_")]
    [InlineData(ResourceType.Tree, (int)TreeType.Orange, "TreeOrangeModel_")]
    [InlineData(ResourceType.Tree, (int)TreeType.Blue, "TreeBlueModel_")]
    [InlineData(ResourceType.Tree, (int)TreeType.Green, "TreeGreenModel_")]
    [InlineData(ResourceType.Ore, (int)OreType.Black, "OreBlackModels_")]
    [InlineData(ResourceType.Ore, (int)OreType.Purple, "OrePurpleModel_")]
    [InlineData(ResourceType.Ore, (int)OreType.Red, "OreRedModel_")]
    [InlineData(ResourceType.Corn, 0, "CornModels_")]
    [InlineData(ResourceType.Fruit, 0, "FruitModels_")]
    public void Node_models_come_from_the_pool_named_after_kind_colour_and_level(ResourceType type, int colour, string prefix)
    {
        StartGame();
        var node = new SceneObject("TestNode");
        Resource r = node.AddComponent<Resource>();
        // The fields are set before CreateResource, which picks the pool from them. The colour
        // number goes into both treeType and oreType, and the resource type decides which one
        // counts; corn and fruit have no colour in their pool name.
        r.resourceType = type;
        r.resourceLevel = r.curLevel = 4;
        r.treeType = (TreeType)colour;
        r.oreType = (OreType)colour;
        r.CreateResource(true);
        Assert.Equal(prefix + "4", PoolOf(Model(r)));
    }

    [Fact]
    public void A_level_of_twelve_nodes_moves_its_progress_in_twelfths_and_is_cleared_by_the_twelfth_depleted_node()
    {
        StartGame(save => save.SetInt(Data.Level, 4));
        List<Resource> nodes = FindAll<Resource>(Gm.curCombatLevel!);
        Assert.Equal(12, nodes.Count);
        CombatController level = Gm.curCombatLevel!.SceneObject.GetComponent<CombatController>()!;
        // Every model the harvests show was made with the level: harvesting makes none.
        int models = NodeModelCount();

        // Partly harvested nodes count for nothing.
        foreach (Resource n in nodes) n.HarvestForRewards();
        // One harvest each leaves all twelve nodes above level 0, so none is counted yet.
        Assert.Equal(0, level.curResourcesNum);
        Assert.Equal(0f, HudProgress);

        for (int i = 0; i < nodes.Count; i++)
        {
            while (nodes[i].curLevel > 0) nodes[i].HarvestForRewards();
            // Progress moves once per depleted node: after the third it is 3 / 12 = 0.25. Only the
            // twelfth, at i = 11, clears the level and raises it from 4 to 5.
            Assert.Equal((i + 1) / 12f, HudProgress, 5);
            Assert.Equal(i == 11, Gm.isClearLevel);
            Assert.Equal(i == 11 ? 5 : 4, LocalData.level);
        }
        Assert.Equal(models, NodeModelCount());
        Assert.Equal(1, LocalData.island);
        Assert.Equal(5, GameState.Store.GetInt(Data.Level));

        // A depleted combat node shrinks away after 1.15 s and leaves its node empty.
        Host.RunFor(1.3f);
        // Find is used directly because the child itself must be gone, not merely hidden.
        Assert.All(nodes, n => Assert.Null(n.Transform.Find("Model")));
        Assert.All(nodes, n => Assert.True(n.isUnSpawn));
    }

    [Fact]
    public void A_branch_level_counts_its_nodes_but_leaves_the_progress_and_the_level_alone()
    {
        StartGame();
        CombatController level = Gm.curCombatLevel!.SceneObject.GetComponent<CombatController>()!;
        // Set before the first node is depleted, since each depletion would otherwise move the
        // progress.
        level.IsBranch = true;
        foreach (Resource n in FindAll<Resource>(Gm.curCombatLevel!))
        {
            while (n.curLevel > 0) n.HarvestForRewards();
        }
        // The count still reaches the full total, so the unchanged progress and level come from
        // the branch flag and not from missed harvests.
        Assert.Equal(level.levelResourcesNum, level.curResourcesNum);
        Assert.Equal(0f, HudProgress);
        Assert.Equal(1, LocalData.level);
        Assert.False(Gm.isClearLevel);
    }

    [Fact]
    public void Destroying_a_level_leaves_every_node_model_in_the_pool_inactive_and_the_next_level_reuses_them()
    {
        StartGame(save => save.SetInt(Data.Level, 4));
        List<Resource> nodes = FindAll<Resource>(Gm.curCombatLevel!);
        // Full, partly harvested, depleted and shrunk away, and depleted with the shrink still to come.
        nodes[1].HarvestForRewards();
        while (nodes[2].curLevel > 0) nodes[2].HarvestForRewards();
        // Longer than the 1.15 s shrink, so nodes[2] is empty by now. nodes[3] is depleted only
        // afterwards, so its shrink is still pending when the level goes; nodes[0] is left full.
        Host.RunFor(1.3f);
        while (nodes[3].curLevel > 0) nodes[3].HarvestForRewards();
        int pooled = NodeModelCount();

        SceneObject.Destroy(Gm.curCombatLevel!.SceneObject);
        // The frame lets the destruction run its course before the nodes and pools are examined.
        Host.Step();

        Assert.All(nodes, n => Assert.True(n.IsDestroyed));
        foreach ((string name, List<SceneObject> pool) in ObjectPool.Instance.poolsDict)
        {
            if (!name.Contains("Model", StringComparison.Ordinal)) continue;
            foreach (SceneObject model in pool)
            {
                Assert.False(model.IsDestroyed, $"a model of {name} was destroyed with its level");
                // An inactive model must be parked under resourceParent. An active one is allowed
                // only beneath a living node, such as those on the home island.
                if (!model.ActiveSelf) Assert.Same(Gm.resourceParent, model.Transform.Parent);
                else Assert.True(model.Transform.Parent!.SceneObject.GetComponent<Resource>() != null, $"{name} {model.Name} under {model.Transform.Parent.SceneObject.Name}");
            }
        }
        // The same level again: its full models come out of the pool instead of being made anew.
        Gm.CreateLevelModel();
        // An unchanged count shows that the new level was filled wholly from models the destroyed
        // one gave back.
        Assert.Equal(pooled, NodeModelCount());
        Assert.Equal(12, FindAll<Resource>(Gm.curCombatLevel!).Count(n => n.Transform.Find("Model") != null));
    }

    [Fact]
    public void Rebuilding_the_level_in_one_go_takes_its_models_from_the_pool_again()
    {
        StartGame(save => save.SetInt(Data.Level, 4));
        List<Resource> nodes = FindAll<Resource>(Gm.curCombatLevel!);
        nodes[0].HarvestForRewards();
        int pooled = NodeModelCount();

        // Called twice with no frame between, so the second build must be able to reuse the first
        // one's models without waiting for a frame to pass.
        Gm.CreateLevelModel();
        Gm.CreateLevelModel();
        Host.Step();

        Assert.Equal(pooled, NodeModelCount());
        Assert.All(nodes, n => Assert.True(n.IsDestroyed));
        // Also asks that each model is active: one taken from the pool but left switched off would
        // keep the count right and still be invisible.
        Assert.Equal(12, FindAll<Resource>(Gm.curCombatLevel!).Count(n => n.Transform.Find("Model") is { SceneObject.ActiveSelf: true }));
    }

    [Fact]
    public void A_harvest_plays_the_effect_of_the_nodes_colour_over_it_and_the_effect_frees_itself_when_done()
    {
        StartGame();
        Resource tree = HomeTree(3);
        tree.HarvestForRewards();
        // Single with a condition fails on none or several, and returns the one active effect, so
        // the object can be followed through the pool.
        SceneObject fx = Assert.Single(ObjectPool.Instance.poolsDict["TreeGreenEffect"], o => o.ActiveSelf);
        Assert.True(fx.ActiveSelf);
        Assert.Same(Gm.resourceParent, fx.Transform.Parent);
        Assert.Equal(tree.Transform.Position + Resource.EffectOffset, fx.Transform.Position);

        Host.RunFor(6f);
        Assert.False(fx.ActiveSelf);
        tree.HarvestForRewards();
        // The same object must come back for the second harvest, which proves that the finished
        // effect was reused and no second one is playing.
        Assert.Same(fx, Assert.Single(ObjectPool.Instance.poolsDict["TreeGreenEffect"], o => o.ActiveSelf));
        Assert.True(fx.ActiveSelf);
    }
}
