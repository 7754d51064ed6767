/*
 * Drives the game's start in the headless host and checks what the player meets: the loading
 * screen, the frame that opens Main, the combat level chosen from save or options, the shore by
 * the piers, developer keys and unlock observers. Loading screen tests install the game themselves
 * and step from its first scene. The others call StartGame, which jumps to Main and runs one
 * frame, and only after that can they read Gm or the level. Key presses also need a step before
 * their effect is asserted.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

public sealed class GameStartTests : GameSceneFixture
{
    [Fact]
    public void The_loading_screen_fills_in_steps_of_two_and_opens_Main_after_at_least_fifty()
    {
        GameSetup.Install(Host, new GameOptions());
        var shown = new List<int>();
        LoadingManager? loading = null;
        double activatedAt = -1;
        // The 600 frames are a cap: if Main never opens, activatedAt stays -1 and the range check
        // below fails instead of the test hanging.
        for (int frame = 0; frame < 600 && activatedAt < 0; frame++)
        {
            Host.Step();
            // Looked at before the loading manager, so the frame that has already switched to Main
            // ends the loop without reading a manager whose scene is gone.
            if (Host.Scenes.ActiveScene.Name == GameSetup.MainScene)
            {
                activatedAt = GameTime.UnscaledTime;
                break;
            }
            loading ??= Host.Scenes.ActiveScene.FindFirst<LoadingManager>();
            // Records a percentage only when it differs from the last one recorded, so frames that
            // repeat a value add nothing and the starting 0 is left out. A skipped or repeated
            // step would then show up as a wrong list.
            if (loading != null && (shown.Count == 0 || shown[^1] != loading.Shown) && loading.Shown > 0)
            {
                shown.Add(loading.Shown);
                Assert.Equal($"{loading.Shown}%", loading.progressText!.Value);
                Assert.Equal(loading.Shown / 100f, loading.progress!.FillAmount, 4);
            }
        }

        // The list must be exactly 2, 4, 6 up to 100, which also proves that 100 was on screen for
        // at least one frame before Main opened.
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i * 2), shown);
        // 50 steps of 0.05 s and the 0.25 s hold, however fast the scene was ready.
        Assert.InRange(activatedAt, 2.5f + 0.25f, 3.5f);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(GameSetup.MainScene, Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_loading_screen_moves_its_waves_runs_a_shine_inside_the_fill_and_turns_its_hint_in_the_current_language()
    {
        GameSetup.Install(Host, new GameOptions());
        Host.Step();
        LoadingLife life = Host.Scenes.ActiveScene.FindFirst<LoadingLife>()!;
        Platform.UI.Text hint = life.hint!.SceneObject.GetComponent<Platform.UI.Text>()!;
        Assert.Equal(Platform.Localization.Localizer.Translate("loading_hint_0"), hint.Value);
        // Vector2 is a value type, so this keeps the starting position while the wave itself moves
        // on.
        Vector2 wave = life.waves[0].AnchoredPosition;

        var hints = new HashSet<string> { hint.Value };
        // Stops when Main opens, because the fill and shine are only meaningful while the loading
        // scene is up.
        for (int frame = 0; frame < 200 && Host.Scenes.ActiveScene.Name != GameSetup.MainScene; frame++)
        {
            // The shine's limit moves with the bar: with a bar 400 wide and a fill of 0.5 it may
            // stand anywhere from 0 to 200, plus 0.01 for rounding.
            float filled = life.fill!.RectTransform.Rect.Width * life.fill.FillAmount;
            Assert.InRange(life.shine!.RectTransform.AnchoredPosition.X, 0f, filled + 0.01f);
            hints.Add(hint.Value);
            Host.Step();
        }
        // The set holds distinct texts and began with the first hint, so two entries mean at least
        // one change.
        Assert.True(hints.Count >= 2, "the hint never changed");
        Assert.NotEqual(wave, life.waves[0].AnchoredPosition);
    }

    [Fact]
    public void A_language_switch_on_the_loading_screen_changes_its_hint_at_once()
    {
        GameSetup.Install(Host, new GameOptions());
        Host.Step();
        LoadingLife life = Host.Scenes.ActiveScene.FindFirst<LoadingLife>()!;
        Platform.UI.Text hint = life.hint!.SceneObject.GetComponent<Platform.UI.Text>()!;
        string english = hint.Value;
        // The current language is static, so English is put back even when an assertion in between
        // fails.
        try
        {
            Platform.Localization.Localizer.SetCurrentLanguage(Platform.Localization.Localizer.Chinese);
            // No frame is run after the switch: the text has to change through the switch itself,
            // not through a later update. The hint is still number 0, as only one frame has passed
            // since the start.
            Assert.NotEqual(english, hint.Value);
            Assert.Equal(Platform.Localization.Localizer.Translate("loading_hint_0"), hint.Value);
        }
        finally
        {
            Platform.Localization.Localizer.SetCurrentLanguage(Platform.Localization.Localizer.English);
        }
    }

    [Fact]
    public void The_frame_that_opens_Main_already_shows_the_started_scene_not_its_placeholders()
    {
        // That frame is drawn: the counters must be written and the player's health bar over the head.
        GameSetup.Install(Host, new GameOptions());
        // The host is not stepped again after this, so the assertions see the scene just as the
        // opening frame left it.
        Assert.True(Host.RunUntil(() => Host.Scenes.ActiveScene.Name == GameSetup.MainScene, 10f));
        HarvestIsles.UI.MenuManager hud = HarvestIsles.UI.MenuManager.Instance!;
        Assert.Equal("0/200", hud.bagText!.Value);
        Assert.Equal("0/200", hud.bagTextShadow!.Value);
        HarvestIsles.Actors.HealthBar bar = Gm.player!.SceneObject.GetComponent<HarvestIsles.Actors.HealthBar>()!;
        Assert.NotNull(bar.uiBar);
        Assert.Equal(bar.barPoint!.Transform.Position, bar.uiBar!.Transform.Position);
    }

    [Fact]
    public void An_empty_save_starts_at_level_1_with_template_0_placed_on_the_combat_island()
    {
        StartGame();

        Assert.Equal(1, LocalData.level);
        // The template count matters beyond this test: the level cycling below is worked out for
        // 20.
        Assert.Equal(20, Gm.combatModels.Count);
        // Only the level in play has its template built; the others wait until a level of theirs is made.
        Assert.Equal(1, Gm.combatModels.BuiltCount);
        Assert.NotNull(Gm.curCombatLevel);
        // The level in play is matched to its template by name, as it is a separate object placed
        // under combatPos.
        Assert.Equal(Gm.combatModels[0].SceneObject.Name, Gm.curCombatLevel!.SceneObject.Name);
        Assert.Same(Gm.combatPos, Gm.curCombatLevel.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, Gm.curCombatLevel.LocalPosition);
        CombatController level = Gm.curCombatLevel.SceneObject.GetComponent<CombatController>()!;
        Assert.Equal(Gm.curCombatLevel.Find("Resources")!.ChildCount, level.levelResourcesNum);
        Assert.All(FindAll<Resource>(Gm.curCombatLevel), r => Assert.Same(level, r.Parent));
    }

    /// <summary>
    /// Up to level 20 the index is level - 1. Beyond that the rows fit (level - 1) % 13, with 13
    /// being 20 templates less seven: level 21 gives 20 % 13 = 7, level 26 gives 12 and level 27
    /// wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 19)]
    [InlineData(21, 7)]
    [InlineData(26, 12)]
    [InlineData(27, 0)]
    public void Levels_past_the_last_template_cycle_through_all_but_the_last_seven(int level, int template)
    {
        StartGame(save => save.SetInt(Data.Level, level));

        Assert.Equal(template, GameManager.LevelTemplateIndex(level, 20));
        Assert.Equal(Gm.combatModels[template].SceneObject.Name, Gm.curCombatLevel!.SceneObject.Name);
    }

    [Fact]
    public void A_developer_start_plays_the_asked_level_on_the_combat_island_and_leaves_the_save_alone()
    {
        GameOptions options = CommandLine.Parse(new[] { "--start-level", "4", "--combat" }, TextWriter.Null, TextWriter.Null, out _)!;
        // The save says level 2 before the game is installed, so the 4 in LocalData can only come
        // from the options, and the 2 still in the store shows it was not written back. Level 4
        // uses template index 3.
        StartGame(save => save.SetInt(Data.Level, 2), options: options);

        Assert.Equal(4, LocalData.level);
        Assert.Equal(2, GameState.Store.GetInt(Data.Level));
        Assert.Equal(Gm.combatModels[3].SceneObject.Name, Gm.curCombatLevel!.SceneObject.Name);
        Assert.True(Gm.isEnterCombatScene);
        Assert.Equal(Gm.defaultCombatPos!.Position, Gm.player!.Transform.Position);
    }

    [Fact]
    public void The_way_onto_each_pier_is_free_of_the_rims_stones()
    {
        StartGame();
        Transform home = Host.Scenes.ActiveScene.Find("HomeIsland")!.Transform;
        Transform combat = Gm.curCombatLevel!.Find("Island")!;
        // Pairs each island with the pier whose foot its decoration must keep clear of.
        foreach ((Transform island, string pier) in new[] { (home, "CombatPier"), (combat, "MainPier") })
        {
            Vector3 foot = Host.Scenes.ActiveScene.Find(pier)!.Transform.Position;
            List<MeshRenderer> decor = FindAll<MeshRenderer>(island.Find("Decor")!);
            // Without this an island with no decoration would pass, as the loop below would check
            // nothing.
            Assert.NotEmpty(decor);
            foreach (MeshRenderer piece in decor)
            {
                foreach (Vector3 v in piece.Mesh!.Positions)
                {
                    Vector3 w = piece.Transform.TransformPoint(v);
                    // Each vertex is taken to world space and measured on X and Z alone, so height
                    // does not count. One that is 1 away on both axes is about 1.41 from the foot
                    // and fails.
                    Assert.True(Vector2.Distance(new Vector2(w.X, w.Z), new Vector2(foot.X, foot.Z)) > 1.5f, $"decoration at {w} by the foot of {pier}");
                }
            }
        }
    }

    [Fact]
    public void Developer_keys_speed_time_up_and_down_and_credit_100_of_everything()
    {
        StartGame();

        Host.Keys.Press(Key.F5);
        Host.Step();
        Assert.Equal(3f, GameTime.TimeScale);
        Host.Keys.Press(Key.F6);
        Host.Step();
        Assert.Equal(1f, GameTime.TimeScale);

        Host.Keys.Press(Key.F12);
        Host.Step();
        // One press credits all five at once. The bag then holds 400, which is wood, ore, corn and
        // fruit at 100 each; money takes no room, and the credit goes past the 200 shown as the
        // bag's limit on a fresh save.
        Assert.Equal((100, 100, 100, 100, 100), (LocalData.money, LocalData.wood, LocalData.ore, LocalData.corn, LocalData.fruit));
        Assert.Equal(100, GameState.Store.GetInt(Data.Money));
        Assert.Equal(400, LocalData.bagCurCapacity);
    }

    /// <summary>
    /// Registering a, b, a gives "a", "b", "a" on the first check. Removing a drops only its first
    /// entry, leaving b, a, so the second check adds "b", "a"; had the last copy gone, it would
    /// have added "a", "b".
    /// </summary>
    [Fact]
    public void Unlock_observers_are_told_in_order_of_registration_and_the_first_copy_is_removed()
    {
        StartGame();
        var calls = new List<string>();
        var a = new Observer("a", calls);
        var b = new Observer("b", calls);
        Gm.AddTimeSystemObserver(a);
        Gm.AddTimeSystemObserver(b);
        Gm.AddTimeSystemObserver(a);
        Gm.CheckBuildIsUnlock();
        Gm.RemoveTimeSystemObserver(a);
        Gm.CheckBuildIsUnlock();

        Assert.Equal(new[] { "a", "b", "a", "b", "a" }, calls);
    }

    /// <summary>
    /// Both observers write to the same list, which is what makes the order between them visible.
    /// </summary>
    private sealed class Observer(string name, List<string> calls) : IBuildingUnlockObserver
    {
        public void NotifyPlayerLevel() => calls.Add(name);
    }
}
