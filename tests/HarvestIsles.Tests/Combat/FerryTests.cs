/*
 * Sails the player between the home island and the combat island and checks what each crossing
 * moves, hides and restores. WalkOntoPier steers by dragging the pointer until the ferry sets
 * isSwitchScene, and the tests then wait for that flag and isEnterCombatScene to show the arrival.
 * The clearing test adds the level change: progress is stored at once, but the next island is
 * built only after the trip home.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.Player;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Combat;

public sealed class FerryTests : PlayerFixture
{
    /// <summary>
    /// The pier is chosen by where it leads: the one under "CombatPier" sails to combat, the one
    /// under "MainPier" sails home. Single throws unless exactly one switch is found.
    /// </summary>
    private CombatSwitch Pier(SwitchDirection to) =>
        FindAll<CombatSwitch>(Host.Scenes.ActiveScene.Find(to == SwitchDirection.Combat ? "CombatPier" : "MainPier")!.Transform).Single();

    /// <summary>Drags straight toward the pier's end until the ferry takes the player aboard (once the clouds of a last crossing have cleared).</summary>
    private void WalkOntoPier(CombatSwitch pier)
    {
        Host.RunFor(2.5f);
        // The target lies 4 units along the pier's local negative Z, so it follows the pier's own
        // rotation.
        Vector3 end = pier.Transform.TransformPoint(new Vector3(0f, 0f, -4f));
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        Assert.True(RunUntil(() =>
        {
            Vector3 d = end - Player.Transform.Position;
            Vector2 dir = Vector2.Normalize(new Vector2(d.X, d.Z));
            // The direction is worked out anew each frame, so the walk corrects itself on the way.
            // World Z maps to the opposite screen Y: an offset of 3 in X and 4 in Z normalises to
            // 0.6 and 0.8, and the pointer goes 0.6 of the reach right and 0.8 of it towards
            // smaller Y.
            Host.Pointer.Drag(TouchPoint.X + dir.X * DragReach, TouchPoint.Y - dir.Y * DragReach);
            return Gm.isSwitchScene;
        }, 20f), $"the ferry never took the player aboard (the player stands at {Player.Transform.Position})");
        Host.Pointer.Up();
    }

    /// <summary>
    /// Counts notifications, so the test can tell one announcement of the new level from none or
    /// several.
    /// </summary>
    private sealed class Observer : IBuildingUnlockObserver
    {
        public int calls;

        public void NotifyPlayerLevel() => calls++;
    }

    [Fact]
    public void Walking_onto_the_home_pier_sails_the_player_to_the_combat_island_and_the_other_pier_sails_home()
    {
        StartGame();
        CombatSwitch toCombat = Pier(SwitchDirection.Combat);
        // Vector3 is a value, so this keeps the mooring position while the ship moves; both the
        // departure and the return are measured against it.
        Vector3 shipHome = toCombat.shipModel!.Position;

        WalkOntoPier(toCombat);
        Vector3 waiting = Player.Transform.Position;
        // The body walks onto the ship and sails with it; the character waits on the pier, out of play.
        Assert.True(RunUntil(() => Player.Model!.Transform.Parent == toCombat.shipModel, 0.2f));
        Assert.True(RunUntil(() => toCombat.waterEffect!.ActiveSelf, 1f), "the ship did not leave");
        Host.RunFor(1f);
        Assert.True(Vector3.Distance(toCombat.shipModel.Position, shipHome) > 3f, "the ship did not sail");
        Assert.Equal(waiting, Player.Transform.Position);
        Assert.False(Player.Agent!.Enabled);

        Assert.True(RunUntil(() => Gm.isEnterCombatScene, 2f));
        // The crossing flag must already be down in the frame where the combat scene is entered.
        Assert.False(Gm.isSwitchScene);
        Assert.Equal(Gm.defaultCombatPos!.Position.X, Player.Transform.Position.X, 2);
        Assert.Equal(Gm.defaultCombatPos.Position.Z, Player.Transform.Position.Z, 2);
        Assert.Same(Player.Transform, Player.Model!.Transform.Parent);
        // A zero local position shows that the body is back exactly on the character, with no
        // offset left from the voyage.
        Assert.Equal(Vector3.Zero, Player.Model.Transform.LocalPosition);
        Assert.True(Player.Agent.Enabled);
        Assert.False(toCombat.waterEffect!.ActiveSelf);
        Assert.True(Vector3.Distance(toCombat.shipModel.Position, shipHome) < 0.01f, "the ship is not back at its mooring");
        // One more frame is stepped before the camera is compared, so that it can follow the rig
        // to the island.
        Host.Step();
        Vector3 rig = Gm.player!.Transform.Position;
        Assert.Equal(rig.Z - HarvestIsles.UI.MenuManager.Instance!.cameraFollow!.followDistance, Camera().Z, 1);

        // And back: the island's own pier takes the player home, beside the home pier.
        WalkOntoPier(Pier(SwitchDirection.Main));
        // Both flags are awaited, because the player is home only when the combat scene is left
        // and the crossing is over.
        Assert.True(RunUntil(() => !Gm.isEnterCombatScene && !Gm.isSwitchScene, 4f));
        Assert.Equal(Gm.defaultIslandPos!.Position.Z, Player.Transform.Position.Z, 2);
        Assert.False(toCombat.isSwitch);
    }

    private Vector3 Camera() => Host.Scenes.ActiveScene.Find("CameraRig")!.Transform.Position;

    [Fact]
    public void Clearing_the_first_island_raises_level_and_island_and_the_next_level_is_built_on_coming_home()
    {
        StartGame();
        var observer = new Observer();
        Gm.AddTimeSystemObserver(observer);
        // Kept from before the crossing, to show later that the cleared island is first retained
        // and then replaced.
        Transform level1 = Gm.curCombatLevel!;
        WalkOntoPier(Pier(SwitchDirection.Combat));
        Assert.True(RunUntil(() => Gm.isEnterCombatScene && !Gm.isSwitchScene, 4f));

        // Emptying the resource nodes directly clears this island without any walking or fighting.
        // The inner loop relies on each harvest lowering curLevel.
        foreach (Resource node in FindAll<Resource>(level1))
        {
            while (node.curLevel > 0) node.HarvestForRewards();
        }
        Host.Step();
        Assert.Equal(2, LocalData.level);
        // The store is read as well as the live counter, so the new level must be written at the
        // moment of clearing and not on the way home.
        Assert.Equal(2, GameState.Store.GetInt(Data.Level, 0));
        Assert.True(Gm.isClearLevel);
        Assert.Equal(1, observer.calls);
        // The cleared island stays until the player is home; the island counter changes when the icon lands.
        Assert.Same(level1, Gm.curCombatLevel);
        Assert.Equal(1, LocalData.island);

        WalkOntoPier(Pier(SwitchDirection.Main));
        Assert.True(RunUntil(() => !Gm.isEnterCombatScene && !Gm.isSwitchScene, 4f));
        Host.Step();
        Assert.False(Gm.isClearLevel);
        Assert.NotSame(level1, Gm.curCombatLevel);
        // The old island must really be destroyed, not just dropped from curCombatLevel while it
        // stays in the scene.
        Assert.True(level1.SceneObject.IsDestroyed);
        Assert.StartsWith("Level02", Gm.curCombatLevel!.SceneObject.Name);
        Assert.Equal(0f, Gm.curCombatLevel.SceneObject.GetComponent<CombatController>()!.Progress);
    }
}
