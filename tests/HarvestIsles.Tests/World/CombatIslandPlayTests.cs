using HarvestIsles.Core;
using HarvestIsles.Tests.Player;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

public sealed class CombatIslandPlayTests : PlayerFixture
{
    [Fact]
    public void On_the_first_combat_island_the_player_walks_to_a_tree_and_fells_it_to_the_end()
    {
        StartGame(options: new GameOptions { StartInCombat = true });
        Assert.True(Gm.isEnterCombatScene);
        CombatController level = Gm.curCombatLevel!.SceneObject.GetComponent<CombatController>()!;
        Resource tree = FindAll<Resource>(Gm.curCombatLevel!)
            .Where(r => r.resourceType == ResourceType.Tree)
            .OrderBy(r => FlatDistance(r.Transform.Position, Player.Transform.Position))
            .First();

        WalkTo(tree.Transform.Position, 1.2f);

        Assert.True(RunUntil(() => tree.curLevel == 0, 15f), $"the tree still has {tree.curLevel} stages");
        Assert.Equal(1, level.curResourcesNum);
        Assert.True(RunUntil(() => LocalData.wood == tree.resourceLevel, 3f));
    }
}
