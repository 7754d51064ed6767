/*
 * Plays the first combat level in the running game, started straight into combat through
 * StartInCombat. StartGame has to come first in each test, because the level, the player and the
 * navigation service are all read from the scene it starts. One test walks to the nearest tree and
 * waits for felling and wood, the other asks the navigation world which ground lies under and
 * beside the player.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Navigation;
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

        // The test makes no harvest call: arriving near the trunk must be enough for every stage
        // to go within 15 seconds.
        Assert.True(RunUntil(() => tree.curLevel == 0, 15f), $"the tree still has {tree.curLevel} stages");
        Assert.Equal(1, level.curResourcesNum);
        Assert.True(RunUntil(() => LocalData.wood == tree.resourceLevel, 3f));
    }

    [Fact]
    public void On_a_combat_island_the_ground_under_the_player_and_off_its_shore_is_that_island_s()
    {
        StartGame(options: new GameOptions { StartInCombat = true });
        IslandGround combat = FindAll<IslandGround>(Gm.curCombatLevel!).Single();
        NavigationWorld nav = Host.Services.Get<NavigationWorld>();
        Assert.True(nav.Surfaces.Count >= 2, "the home island's ground stays registered beside the combat island's");
        Vector3 here = Player.Transform.Position;
        Assert.Same(combat.Surface, nav.SurfaceAt(here));
        // A step out into the water beside the combat island is put back on that island, not on home's shore
        // (off the west shore: the south shore has the island's pier, whose planks are walkable too).
        Vector3 shore = combat.Surface!.ClampToSurface(here + new Vector3(-200f, 0f, 0f));
        // A point 1.5 west of the clamped shore, so SurfaceAt has to choose an island for a place
        // outside the ground.
        Vector3 offshore = shore + new Vector3(-1.5f, 0f, 0f);
        Assert.Same(combat.Surface, nav.SurfaceAt(offshore));
        Assert.True(combat.Surface.IsWalkable(nav.ClampToSurface(offshore)));
    }
}
