/*
 * Tests the pet house and the companion in the running game scene. The tests start the game from
 * stored values, bring the house to its built state with BuildHouse, then tap rows of the panel,
 * choose a pet directly with RefreshSelectedItem, or let the autopilot play. Results are read from
 * the pet records, the children of a row, the body mesh and the companion's position. House and
 * Companion are looked up at each use, so they stay right after Restart.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.Player;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Buildings;

/// <summary>The pet house and the companion: availability by level, having a pet through an ad, choosing, following and riding.</summary>
public sealed class PetTests : PlayerFixture
{
    private Pet House => Gm.petManager ?? throw new InvalidOperationException("no pet house");

    private PetController Companion => Gm.pet ?? throw new InvalidOperationException("no companion");

    /// <summary>The house built, as after paying for it.</summary>
    private void BuildHouse()
    {
        House.States = BuildingStates.Show;
        House.InitStates(false);
    }

    /// <summary>
    /// Single makes a test fail when the loaded record lacks the id or lists it twice.
    /// </summary>
    private PetInfo Info(string id) => House.petData!.petInfos.Single(p => p.id == id);

    private Transform Row(string id) => House.RowTransform(Info(id))!;

    private static bool Shown(Transform row, string path) => row.Find(path)!.SceneObject.ActiveSelf;

    /// <summary>
    /// Turns the element's y into the pointer's by taking it from the screen height. Press and
    /// release get a step each, so the game sees one after the other.
    /// </summary>
    private void TapOn(Transform element)
    {
        Vector3 p = element.Position;
        Host.Pointer.Down(p.X, Screen.Height - p.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>
    /// The mesh on the body bone tells the pets' looks apart. The tests compare it by reference, so
    /// the same look has to mean the same mesh object.
    /// </summary>
    private Mesh? BodyMesh() => Companion.model!.Transform.Find(FigureBones.Body)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh;

    /// <summary>
    /// Starts at level 2, where ginger can be had and snow, which opens at 3, is still locked.
    /// Ginger is had through a tapped ad, snow by a direct call, and then ginger is chosen again.
    /// </summary>
    [Fact]
    public void A_pet_becomes_available_at_its_level_is_had_through_the_ad_and_chosen_and_the_choice_is_stored()
    {
        var store = KeyValueStore.OpenInMemory();
        StartGame(save => save.SetInt(Data.Level, 2), store);
        BuildHouse();
        // "snow" opens at level 3: locked with its level shown.
        Transform snow = Row("snow");
        Assert.True(Shown(snow, "Lock"));
        Assert.True(Shown(snow, "LockIcon"));
        Assert.False(Shown(snow, "AdBtn"));
        Assert.Equal("Lv. 3", snow.Find("Lock/Text")!.SceneObject.GetComponent<Text>()!.Value);
        // Clearing an island that is not a branch raises the level from 2 to 3. That has to open
        // snow at once, in its row and in the store, with the panel still closed.
        Gm.IslandClearDone(isBranch: false);
        Assert.Equal(3, LocalData.level);
        Assert.False(Shown(snow, "Lock"));
        Assert.True(Shown(snow, "AdBtn"));
        Assert.Contains("\"snow\"", store.GetString(Data.Pet, ""));

        // Opening the panel before any pet is chosen puts the hidden companion at the player's pet spot.
        Assert.False(Companion.IsShown);
        House.OpenDetail();
        Host.RunFor(0.7f);
        Vector3 spot = Player.Transform.Find("PetPosition")!.Position;
        Assert.True(FlatDistance(Companion.Transform.Position, spot) < 0.3f);

        // Gives 0 when no pet target is listed yet, so the check for one more holds whether the
        // target existed before or not.
        int petGoal = TargetManager.Instance!.targetData.Where(t => t.type == TargetType.Pet).Select(t => t.completion).FirstOrDefault();
        TapOn(Row("ginger").Find("AdBtn")!);
        // Time for the ad to end, the pet to be given and the panel to close.
        Host.RunFor(0.7f);
        Assert.True(Info("ginger").isGet && Info("ginger").isUse);
        Assert.True(Companion.IsShown);
        Assert.False(House.isOpenDetail);
        Assert.True(Shown(Row("ginger"), "Selected"));
        Assert.False(Shown(Row("ginger"), "AdBtn"));
        Assert.Equal(petGoal + 1, TargetManager.Instance.targetData.First(t => t.type == TargetType.Pet).completion);
        Mesh? gingerBody = BodyMesh();

        // Another pet had: the first goes back to "Choose"; choosing it again swaps the look back and counts again.
        House.curAdRewardPetInfo = Info("snow");
        // The waiting pet was set by hand just above, so this call alone gives snow, with no tap
        // and no ad.
        House.RewardAdFinish(HarvestIsles.Ads.ShowAdType.Pet);
        Assert.True(Shown(Row("ginger"), "Select"));
        Assert.False(Shown(Row("ginger"), "Selected"));
        Assert.NotSame(gingerBody, BodyMesh());
        // An ad of the Mission type must leave the pets alone: ginger's row still has to offer
        // Select for the tap below.
        House.RewardAdFinish(HarvestIsles.Ads.ShowAdType.Mission);
        House.OpenDetail();
        Host.RunFor(0.7f);
        TapOn(Row("ginger").Find("Select")!);
        Assert.Same(gingerBody, BodyMesh());
        Assert.True(Info("ginger").isUse);
        Assert.False(Info("snow").isUse);
        Assert.True(Info("snow").isGet);

        Restart(store);
        BuildHouse();
        Assert.True(Companion.IsShown);
        // Compared with the mesh that PetMeshes gives for ginger, since gingerBody was read before
        // the restart.
        Assert.Same(PetMeshes.Get(PetColor.Ginger).Body, BodyMesh());
        Assert.True(Info("ginger").isUse);
        Assert.True(Info("snow").isGet && !Info("snow").isUse);
    }

    /// <summary>
    /// Chooses ginger without ad or panel, walks the player for 90 frames and then lets go. The pet
    /// has to run at some time during the walk and end within one unit of the player's pet spot.
    /// </summary>
    [Fact]
    public void The_companion_runs_after_the_walking_player_and_sits_when_the_player_stops()
    {
        StartGame(save => save.SetInt(Data.Level, 2));
        BuildHouse();
        House.RefreshSelectedItem(Info("ginger"));
        Host.RunFor(1f);
        Animator anim = Companion.anim!;
        // The player has stood once (as after any first release), so walking off is heard as a start.
        Tap();
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        bool ran = false;
        for (int i = 0; i < 90; i++)
        {
            // Dragged anew each frame towards +x and 0.6 as much towards +z. The pointer's y is
            // subtracted because it falls as the direction turns to +z.
            Host.Pointer.Drag(TouchPoint.X + DragReach, TouchPoint.Y - DragReach * 0.6f);
            Host.Step();
            // One frame with the flag set is enough, so a pet that pauses on the way still passes.
            ran |= anim.GetBool(Animator.StringToHash("Run"));
        }
        Assert.True(ran, $"the pet never ran (player at {Player.Transform.Position}, pet at {Companion.Transform.Position}, shown {Companion.IsShown}, moving {Companion.isMove})");
        Host.Pointer.Up();
        // Time for the pet to catch up and settle before its run flag is read.
        Host.RunFor(2f);
        Assert.False(anim.GetBool(Animator.StringToHash("Run")));
        Assert.True(FlatDistance(Companion.Transform.Position, Player.Transform.Find("PetPosition")!.Position) < 1f,
            $"the pet stopped at {Companion.Transform.Position}, the player at {Player.Transform.Position}");
    }

    [Fact]
    public void The_chosen_pet_rides_the_ferry_with_the_player_and_lands_beside_it()
    {
        StartGame(save => save.SetInt(Data.Level, 2));
        BuildHouse();
        House.RefreshSelectedItem(Info("ginger"));
        CombatSwitch pier = FindAll<CombatSwitch>(Host.Scenes.ActiveScene.Find("CombatPier")!.Transform).Single();
        Host.RunFor(2.5f);
        // Four units along the pier's own -z axis, turned into a world position, is where the
        // player is steered.
        Vector3 end = pier.Transform.TransformPoint(new Vector3(0f, 0f, -4f));
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        // The direction is worked out again on each pass, since it changes as the player moves.
        // The walk ends as soon as the change of scene begins.
        Assert.True(RunUntil(() =>
        {
            Vector3 d = end - Player.Transform.Position;
            Vector2 dir = Vector2.Normalize(new Vector2(d.X, d.Z));
            Host.Pointer.Drag(TouchPoint.X + dir.X * DragReach, TouchPoint.Y - dir.Y * DragReach);
            return Gm.isSwitchScene;
        }, 20f));
        Host.Pointer.Up();
        // Boarding shows in the model's parent: it hangs under the ship's model during the
        // crossing.
        Assert.True(RunUntil(() => Companion.model!.Transform.Parent == pier.shipModel, 0.3f), "the pet did not board");
        Assert.True(RunUntil(() => Gm.isEnterCombatScene, 8f));
        Host.RunFor(0.5f);
        // After landing, the model has to be back under the companion, or it would no longer move
        // with it.
        Assert.Same(Companion.Transform, Companion.model!.Transform.Parent);
        Assert.True(FlatDistance(Companion.Transform.Position, Player.Transform.Position) < 2f,
            $"the pet is at {Companion.Transform.Position}, the player at {Player.Transform.Position}");
    }

    /// <summary>
    /// Text that cannot be read, a null list, an id the game does not know, and two pets both in
    /// use. Each has to leave the full list of eight pets with no more than one in use.
    /// </summary>
    public static TheoryData<string> BadRecords => new()
    {
        "not a record",
        "{\"petInfos\":null}",
        "{\"petInfos\":[{\"id\":\"dragon\",\"isUnlock\":true,\"isGet\":true,\"isUse\":true}]}",
        "{\"petInfos\":[{\"id\":\"ginger\",\"isUnlock\":true,\"isGet\":true,\"isUse\":true},{\"id\":\"snow\",\"isUnlock\":true,\"isGet\":true,\"isUse\":true}]}",
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_stored_pet_record_that_cannot_be_read_or_names_an_unknown_pet_is_logged_and_ignored(string stored)
    {
        int warned = 0;
        void Count(string line)
        {
            if (line.Contains(Data.Pet, StringComparison.Ordinal)) warned++;
        }
        Log.LineWritten += Count;
        try
        {
            StartGame(save => save.SetString(Data.Pet, stored));
            // Kept inside the try, so a warning written while the house is built counts as well.
            BuildHouse();
        }
        finally
        {
            Log.LineWritten -= Count;
        }
        Assert.True(warned >= 1);
        Assert.True(House.petData!.petInfos.Count(p => p.isUse) <= 1);
        Assert.Equal(8, House.petData.petInfos.Count);
    }

    /// <summary>
    /// Ginger is open at level 2 but not had yet. With true, the list is first shifted by 900 so
    /// that the pet's row is out of view, and the pilot has to bring it back before it can tap.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_autopilot_walks_to_the_built_house_and_has_the_pet_that_opened(bool listScrolledAway)
    {
        StartGame(save => save.SetInt(Data.Level, 2));
        BuildHouse();
        // A list left scrolled so the pet's row stands above the view: the pilot drags it back before its tap.
        if (listScrolledAway) ((HarvestIsles.Platform.UI.RectTransform)House.commonContent!.Transform.Parent!).AnchoredPosition += new System.Numerics.Vector2(0f, 900f);
        bool had = false;
        // Ends when ginger is had and the panel is closed again, within 40 seconds of game time.
        for (float t = 0f; t < 40f && !had; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            had = Info("ginger").isGet && !House.isOpenDetail;
        }
        Assert.True(had, $"the pilot did not have the pet (player at {Player.Transform.Position})");
        Assert.True(Companion.IsShown);
    }
}
