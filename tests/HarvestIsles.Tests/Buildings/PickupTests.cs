/*
 * Tests the tools that lie in the world as pickups: they turn while they wait, walking into one
 * gives the tool, and the next start no longer has a pickup for a tool already owned. The player
 * is moved by WalkTo, by a drag or by the autopilot. The outcome is read from the ItemController,
 * the player's CharacterStats and the stored equipment.
 */
using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.Player;

namespace HarvestIsles.Tests.Buildings;

public sealed class PickupTests : PlayerFixture
{
    /// <summary>
    /// Switched-off pickups are included by default, so one missing from this list is really gone
    /// and not just hidden. Those marked destroyed are left out even if the search still returns
    /// them.
    /// </summary>
    private List<ItemController> HomePickups(bool includeInactive = true) =>
        FindAll<ItemController>(Host.Scenes.ActiveScene.Find("Pickups")!.Transform, includeInactive).Where(p => !p.IsDestroyed).ToList();

    [Fact]
    public void Walking_into_the_pick_gives_it_for_good_with_the_banner_and_it_is_gone_at_the_next_start()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(store: store);
        ItemController pick = HomePickups().Single(p => p.equipType == EquipmentType.Pick);
        Assert.False(Player.CharacterStats.IsUnlockPick);

        // It turns on the spot while it waits.
        Quaternion before = pick.Model!.Transform.LocalRotation;
        Host.RunFor(0.5f);
        Assert.True(pick.IsSpinning);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.95 means a turn of more than about 36 degrees in the half second.
        Assert.True(Quaternion.Dot(before, pick.Model.Transform.LocalRotation) < 0.95f, "the pickup did not turn");

        WalkTo(pick.Transform.Position, 0.3f);
        Host.Step(2);

        Assert.False(pick.SceneObject.ActiveSelf);
        Assert.False(pick.IsSpinning);
        Assert.True(Player.CharacterStats.IsUnlockPick);
        Assert.Contains("\"isUnlockPick\":true", store.GetString(Data.EquipFor + Player.SceneObject.Name));
        // The banner pops up with the first pick icon.
        Assert.Equal("Play", Gm.newUnlockAnim!.GetCurrentStateInfo().Name);
        Assert.Same(Gm.pickIcons[0], Gm.newUnlockAnim.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite);

        Restart(store);
        Assert.True(Player.CharacterStats.IsUnlockPick);
        Assert.DoesNotContain(HomePickups(), p => p.equipType == EquipmentType.Pick);
        // The tools not found yet still lie there, turning.
        Assert.Contains(HomePickups(includeInactive: false), p => p.equipType == EquipmentType.Sickle && p.IsSpinning);
    }

    [Fact]
    public void The_sword_on_the_first_combat_island_is_found_there_and_the_guide_speaks_of_it()
    {
        StartGame(save => save.SetInt(Data.FirstGame, 3));
        // Single also checks that this island holds exactly one pickup.
        ItemController sword = FindAll<ItemController>(Gm.curCombatLevel!).Single();
        Assert.Equal(EquipmentType.Sword, sword.equipType);
        Gm.PlayerEnterCombat();
        Host.Step(2);
        Assert.True(sword.IsSpinning);
        Assert.False(ItemController.IsOwned(EquipmentType.Sword));

        // The guide stops the walk as soon as the sword is taken.
        Assert.True(DragUntil(sword.Transform.Position, () => Player.CharacterStats.IsUnlockSword, 5f), "walking into the sword did not give it");
        Assert.True(HarvestIsles.UI.Npc.Instance!.IsShowing);
        Assert.Equal(HarvestIsles.UI.DialogueType.Sword, HarvestIsles.UI.Npc.Instance.Current);
    }

    [Fact]
    public void The_pilot_walks_into_the_tools_lying_near_it()
    {
        StartGame();
        bool found = false;
        for (float t = 0f; t < 30f && !found; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            // The order of finding does not matter, since a tool once taken stays unlocked.
            found = Player.CharacterStats.IsUnlockPick && Player.CharacterStats.IsUnlockSickle && Player.CharacterStats.IsUnlockShovel;
        }
        Assert.True(found, "the pilot left tools lying on the home island");
    }
}
