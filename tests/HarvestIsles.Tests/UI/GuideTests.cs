/*
 * Plays the game through GameSceneFixture to check when the guide's dialogue appears, what it says
 * and what it holds back. A test starts the game with a prepared save, brings up a line by playing
 * or by calling SetDialogue, lets 0.6 s of game time pass, then reads the canvas and text through
 * the helpers. A closed line is given the same 0.6 s before the canvas is read again. What has
 * been said lives in the key-value store, so a test that restarts must hand the same store to
 * Restart.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

/// <summary>The guide's lines: when they are said, that most are said once in the game's life, and what they stop.</summary>
public sealed class GuideTests : GameSceneFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the flag is set before StartGame runs. Tests
    /// that need a later stage write it into the save themselves.
    /// </summary>
    public GuideTests() => NewPlayer = true;

    /// <summary>
    /// Looked up through Instance on each use, so after a Restart it gives the current guide and
    /// not one kept from the earlier run.
    /// </summary>
    private static Npc Guide => Npc.Instance!;

    /// <summary>
    /// Visibility is read from the Canvas component's Enabled flag, not from whether its object is
    /// active.
    /// </summary>
    private static bool Shown => Guide.canvas!.GetComponent<Canvas>()!.Enabled;

    private static string Line => Guide.contentText!.Value;

    /// <summary>
    /// The run after the tap gives the line time to close, so a caller can check Shown or ask for
    /// another line straight away.
    /// </summary>
    private void TapLineAway()
    {
        TapOn(Guide.content!.Transform.Find("Close")!);
        Host.RunFor(0.6f);
    }

    [Fact]
    public void A_new_player_is_welcomed_over_the_dim_cannot_walk_meanwhile_and_then_gets_the_days_reward()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(store: store);
        // The day's reward has to wait for the welcome: its panel is closed here and opens only
        // after the line is tapped away below.
        Assert.False(SignInManager.Instance!.IsOpen);
        Host.RunFor(0.6f);
        Assert.True(Shown);
        Assert.Equal(Localizer.Translate("npc_first"), Line);
        Assert.StartsWith("Welcome", Line);
        Assert.Equal(Npc.BgAlpha, Guide.canvas!.Transform.Find("Bg")!.SceneObject.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(new Vector2(0f, 400f), Guide.frameSize!.AnchoredPosition);
        Assert.Equal(600f, Guide.frameSize.Size.Y, 3);
        // The stage is already stored while the welcome is still on screen, not only once it has
        // been closed.
        Assert.Equal(1, store.GetInt(Data.FirstGame));

        // A drag across the screen moves nobody while the line is up.
        Vector3 at = Player.Transform.Position;
        Host.Pointer.Down(270, 700);
        for (int i = 0; i < 30; i++)
        {
            // The pointer is held 100 pixels from where it went down for 30 steps. The position is
            // then compared exactly, so even a small move fails.
            Host.Pointer.Drag(270, 600);
            Host.Step();
        }
        Host.Pointer.Up();
        Host.Step();
        Assert.Equal(at, Player.Transform.Position);
        Assert.False(Gm.playerDrag!.ActiveSelf);

        Host.Pointer.Tap(270, 480);
        Host.Step(2);
        Host.RunFor(0.6f);
        Assert.False(Shown);
        Assert.True(Gm.playerDrag.ActiveSelf);
        Assert.True(SignInManager.Instance.IsOpen);

        // The welcome is said once: the next start goes straight to the day's reward.
        Restart(store);
        Host.RunFor(0.6f);
        Assert.False(Shown);
        Assert.True(SignInManager.Instance!.IsOpen);
    }

    [Fact]
    public void A_one_shot_line_is_said_once_also_after_a_restart_and_a_line_left_out_of_the_list_every_time()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        // Stage 3 is what the save holds once the shop line has been said, so the welcome and the
        // first-clear lines are already behind this player.
        StartGame(save => save.SetInt(Data.FirstGame, 3), store);
        foreach (DialogueType type in new[] { DialogueType.Ax, DialogueType.Sword, DialogueType.Bow })
        {
            Guide.SetDialogue(type);
            Host.RunFor(0.6f);
            Assert.True(Shown, $"{type} was not said");
            Assert.Equal(Localizer.Translate(Npc.TermOf(type)), Line);
            Assert.Equal(new Vector2(0f, 300f), Guide.frameSize!.AnchoredPosition);
            Assert.Equal(450f, Guide.frameSize.Size.Y, 3);
            if (type == DialogueType.Bow)
            {
                // Escape sends a line away like a tap.
                Host.Keys.Press(Platform.Input.Key.Escape);
                Host.RunFor(0.6f);
            }
            else
            {
                TapLineAway();
            }
            Assert.False(Shown);
            Guide.SetDialogue(type);
            Host.RunFor(0.6f);
            Assert.False(Shown, $"{type} was said twice");
        }
        // The exact JSON matters because saves hold it: renaming a field or reordering them fails
        // here. The 1 is the stored number of DialogueType.Ax.
        Assert.Contains("{\"name\":\"First ax\",\"dialogueType\":1,\"isDone\":true}", store.GetString(Data.NpcGuide));

        Restart(store);
        // Sword was said before the restart, so its silence now shows that the done mark was read
        // back from the store.
        Guide.SetDialogue(DialogueType.Sword);
        Host.RunFor(0.6f);
        Assert.False(Shown);
        // Not in the list: said whenever asked.
        Guide.npcDialogueList.RemoveAll(l => l.dialogueType == DialogueType.ClearLevel);
        // Asked for twice, since a one-shot line would also pass the first round.
        for (int i = 0; i < 2; i++)
        {
            Guide.SetDialogue(DialogueType.ClearLevel);
            Host.RunFor(0.6f);
            Assert.True(Shown);
            TapLineAway();
        }
    }

    [Fact]
    public void The_first_clears_bring_the_island_line_then_the_docks_then_the_shop_and_the_line_follows_the_language()
    {
        StartGame(save =>
        {
            save.SetInt(Data.FirstGame, 1);
            // A sign-in time long past makes the day's reward due, so the panel is open at the
            // start and its first card can be tapped.
            save.SetString(Data.SignInTime, "2000010100:00:00");
        });
        Host.RunFor(0.6f);
        TapOn(SignInManager.Instance!.Cards[0].Transform);
        Host.RunFor(3f);
        TapOn(SignInManager.Instance.noThanksBtn!.Transform);
        Host.RunFor(0.6f);
        Assert.True(SignInManager.Instance.isReceiveReward);

        Gm.IslandClearDone(false);
        Host.RunFor(0.6f);
        Assert.Equal(Localizer.Translate("npc_clearLevel"), Line);
        // The language changes while the line is still open, so the text has to be replaced in
        // place. The NotEqual check below rules out a pass that comes only from both languages
        // having the same text.
        LanguageManager.Instance!.SetLanguage(LanguageItem.Chinese);
        Assert.Equal(Localizer.Translate("npc_clearLevel", Localizer.Chinese), Line);
        Assert.NotEqual(Localizer.Translate("npc_clearLevel", Localizer.English), Line);
        TapLineAway();
        // At guide stage 1 a closed line asks for the day's reward; today's was taken.
        Assert.False(SignInManager.Instance.IsOpen);

        // Returning to the main island after a clear moves the guide on one stage: from 1 it says
        // the docks line and leaves 2, from 2 it says the shop line and leaves 3, and from 3 it
        // says nothing.
        Gm.PlayerEnterMain();
        Host.RunFor(0.6f);
        Assert.Equal(Localizer.Translate("npc_conversion"), Line);
        Assert.Equal(2, LocalData.firstGame);
        TapLineAway();

        Gm.IslandClearDone(false);
        Host.RunFor(0.6f);
        Assert.False(Shown, "the island line was said twice");
        Gm.PlayerEnterMain();
        Host.RunFor(0.6f);
        Assert.Equal(Localizer.Translate("npc_shop"), Line);
        Assert.Equal(3, GameState.Store.GetInt(Data.FirstGame));
        TapLineAway();

        Gm.IslandClearDone(false);
        Gm.PlayerEnterMain();
        Host.RunFor(0.6f);
        Assert.False(Shown);
    }

    [Fact]
    public void Finding_the_sword_brings_its_line_once_and_the_pick_none()
    {
        StartGame(save => save.SetInt(Data.FirstGame, 3));
        // Single throws unless exactly one pick lies among the pickups.
        HarvestIsles.Buildings.ItemController pick = FindAll<HarvestIsles.Buildings.ItemController>(Host.Scenes.ActiveScene.Find("Pickups")!.Transform).Single(p => p.equipType == EquipmentType.Pick);
        // Standing on the item is enough to collect it; the steps after the move let the game
        // notice the player there.
        Player.Transform.Position = pick.Transform.Position;
        Host.Step(3);
        Assert.True(Player.CharacterStats.IsUnlockPick);
        Host.RunFor(0.6f);
        Assert.False(Shown);

        Gm.PlayerEnterCombat();
        Host.Step(3);
        // The sword is searched for under the current combat level, so the player has to enter
        // combat first.
        HarvestIsles.Buildings.ItemController sword = FindAll<HarvestIsles.Buildings.ItemController>(Gm.curCombatLevel!).Single();
        Player.Transform.Position = sword.Transform.Position;
        Host.Step(3);
        Assert.True(Player.CharacterStats.IsUnlockSword);
        Host.RunFor(0.6f);
        Assert.True(Shown);
        Assert.Equal(Localizer.Translate("npc_sword"), Line);
    }

    [Fact]
    public void The_mission_board_built_before_the_players_eyes_brings_its_line_and_one_standing_at_start_none()
    {
        StartGame(save => save.SetInt(Data.FirstGame, 3));
        HarvestIsles.Buildings.Mission board = HarvestIsles.Buildings.Mission.Instance!;
        // The board is set to Show before InitStates, so the argument is what the test varies:
        // false places it silently, true brings the line.
        board.States = BuildingStates.Show;
        board.InitStates(false);
        Host.RunFor(0.6f);
        Assert.False(Shown);
        board.InitStates(true);
        Host.RunFor(0.6f);
        Assert.True(Shown);
        Assert.Equal(Localizer.Translate("npc_pet"), Line);
    }

    /// <summary>
    /// The first record cannot be parsed, so both lines are said afresh. The second parses but
    /// holds type 42: its done mark for Ax survives, and Sword, which it lacks, is added back. The
    /// third is valid without Sword, which is therefore listed twice to show that it is said each
    /// time.
    /// </summary>
    [Theory]
    [InlineData("not a record", new[] { DialogueType.Ax, DialogueType.Sword }, new DialogueType[0])]
    [InlineData("{\"target\":[{\"name\":\"a\",\"dialogueType\":1,\"isDone\":true},{\"name\":\"x\",\"dialogueType\":42,\"isDone\":true}]}", new[] { DialogueType.Sword }, new[] { DialogueType.Ax })]
    [InlineData("{\"target\":[{\"name\":\"a\",\"dialogueType\":1,\"isDone\":true}]}", new[] { DialogueType.Sword, DialogueType.Sword }, new[] { DialogueType.Ax })]
    public void A_damaged_guide_record_is_logged_and_mended_from_the_designers_list(string stored, DialogueType[] saidOnce, DialogueType[] silent)
    {
        // Taken before StartGame, because the stored record is read, and any damage logged, during
        // the start.
        int lines = Log.LineCount;
        StartGame(save =>
        {
            save.SetInt(Data.FirstGame, 3);
            save.SetString(Data.NpcGuide, stored);
        });
        // Matches the third case by its text, so damaged is true for the first two records.
        bool damaged = !stored.StartsWith("{\"target\":[{\"name\":\"a\",\"dialogueType\":1,\"isDone\":true}]}", StringComparison.Ordinal);
        if (damaged) Assert.True(Log.LineCount > lines);
        foreach (DialogueType type in silent)
        {
            Guide.SetDialogue(type);
            Host.RunFor(0.6f);
            Assert.False(Shown, $"{type} was said again");
        }
        // A valid list stands as stored: a line it leaves out is said every time (Sword twice).
        foreach (DialogueType type in saidOnce)
        {
            Guide.SetDialogue(type);
            Host.RunFor(0.6f);
            Assert.True(Shown, $"{type} was not said");
            TapLineAway();
        }
        if (damaged)
        {
            // The loop above has already said Sword once, so a list that was mended must now hold
            // it as done.
            Guide.SetDialogue(DialogueType.Sword);
            Host.RunFor(0.6f);
            Assert.False(Shown, "a mended list says the sword line once");
        }
    }
}
