/*
 * Starts the real game scene through the fixture, drives the HUD through MenuManager's methods,
 * buttons and the Escape key, and reads the result back from the scene objects. Time moves only
 * when a test calls Host.RunFor or Host.Step, so an animation is checked by sampling just before
 * and just after the moment it should change. Counter tests change LocalData and compare the
 * labels. Panel tests look a panel up by name together with its open and close methods, so one
 * theory body serves several panels. StartGame has to come first, since the HUD is reached through
 * MenuManager.Instance.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.UI;

/// <summary>The HUD's counters, bars and panels in the running game scene.</summary>
public sealed class HudTests : GameSceneFixture
{
    /// <summary>
    /// Looked up again on each use, because the HUD exists only once a test has started the scene.
    /// Used too early, it fails with a clear message instead of a null reference.
    /// </summary>
    private MenuManager Menu => MenuManager.Instance ?? throw new InvalidOperationException("no HUD");

    /// <summary>
    /// A HUD counter is two Text objects holding the same string, the label and its shadow.
    /// Checking both catches an update that reaches only one of them, which would show as a ghost
    /// of the old number.
    /// </summary>
    private static void AssertPair(Text? main, Text? shadow, string expected)
    {
        Assert.Equal(expected, main!.Value);
        Assert.Equal(expected, shadow!.Value);
    }

    /// <summary>
    /// Follows the counters from the stored values through later changes in LocalData. The bag
    /// counts goods but not money: 7 wood + 3 corn = 10 of 200, a fill of 0.05, while the 1234
    /// money leaves it alone.
    /// </summary>
    [Fact]
    public void Counters_show_what_the_store_holds_and_goods_show_only_while_there_are_some()
    {
        // The values are written into the save before the scene runs, so the HUD must pick them up
        // while starting, without any Handle call to trigger a redraw.
        StartGame(save =>
        {
            save.SetInt(Data.Money, 1234);
            save.SetInt(Data.Island, 3);
            save.SetInt(Data.Level, 4);
            save.SetInt(Data.Wood, 7);
            save.SetInt(Data.Corn, 3);
        });

        AssertPair(Menu.moneyText, Menu.moneyTextShadow, "1234");
        AssertPair(Menu.islandText, Menu.islandTextShadow, "3");
        AssertPair(Menu.woodResourceText, Menu.woodResourceTextShadow, "7");
        AssertPair(Menu.cornResourceText, Menu.cornResourceTextShadow, "3");
        AssertPair(Menu.bagText, Menu.bagTextShadow, "10/200");
        AssertPair(Menu.levelText, Menu.levelTextShadow, "Lv.4");
        Assert.Equal(10f / 200f, Menu.bagProgress!.FillAmount, 5);
        Assert.True(Menu.woodResource!.ActiveSelf);
        Assert.True(Menu.cornResource!.ActiveSelf);
        Assert.False(Menu.oreResource!.ActiveSelf);
        Assert.False(Menu.fruitResource!.ActiveSelf);
        // Shown goods stack from the top without a gap where ore would be.
        var wood = (RectTransform)Menu.woodResource.Transform;
        var corn = (RectTransform)Menu.cornResource.Transform;
        // Y grows upwards, so the next row's anchor lies one row height plus the gap below wood's.
        // Ore holds nothing and must not reserve a place between them.
        Assert.Equal(wood.AnchoredPosition.Y - wood.SizeDelta.Y - HudPrefab.GoodsGap, corn.AnchoredPosition.Y, 3);

        // Ore goes 0 → 5 → 0. The row appears and the bag rises to 10 + 5 = 15; when the ore is
        // gone the row hides again, yet its text must still be brought to 0 and not keep the old
        // 5.
        LocalData.HandleOre(5);
        Assert.True(Menu.oreResource.ActiveSelf);
        AssertPair(Menu.oreResourceText, Menu.oreResourceTextShadow, "5");
        AssertPair(Menu.bagText, Menu.bagTextShadow, "15/200");
        LocalData.HandleOre(-5);
        Assert.False(Menu.oreResource.ActiveSelf);
        AssertPair(Menu.oreResourceText, Menu.oreResourceTextShadow, "0");

        // Money never hides, not even below zero.
        LocalData.HandleMoney(-1300);
        AssertPair(Menu.moneyText, Menu.moneyTextShadow, "-66");
        Assert.True(Menu.moneyAsset!.ActiveSelf);

        // The argument scales the capacity: 200 × 0.15 = 30. The 10 goods held stay as they are,
        // so both the label and the fill must be redrawn although no good changed.
        LocalData.HandleBagMaxCapacity(0.15f);
        AssertPair(Menu.bagText, Menu.bagTextShadow, "10/30");
        Assert.Equal(10f / 30f, Menu.bagProgress.FillAmount, 5);
    }

    [Fact]
    public void At_the_default_window_the_bag_bar_is_thick_enough_to_read_and_both_fills_have_rounded_ends()
    {
        StartGame();
        // The game's default window is 540 × 960: world units of the HUD canvas are its pixels.
        Assert.InRange(Menu.bagProgress!.RectTransform.WorldRect.Height, 10f, 40f);
        // A Filled image is cut off at its fill amount, so a small fill would show only a slice of
        // the sprite. The sprite's border is what lets the ends stay round, hence both conditions
        // are checked for both bars.
        foreach (Image fill in new[] { Menu.bagProgress, Menu.levelProgress! })
        {
            Assert.Equal(ImageType.Filled, fill.Type);
            Assert.True(fill.Sprite!.HasBorder, $"{fill.SceneObject.Name}: a fill sprite without rounded ends is cropped into a sliver");
        }
    }

    /// <summary>
    /// The label is the target in whole percent, rounded and capped: 0.456 gives 46%, and 1.3 gives
    /// 100%. The fill is compared exactly, so at 1.3 it must hold 1.3 and not the capped 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.456f, "46%")]
    [InlineData(1f, "100%")]
    [InlineData(1.3f, "100%")]
    public void Level_progress_keeps_the_fill_as_given_and_caps_the_label(float target, string label)
    {
        StartGame();
        Menu.SetLevelProgress(target);
        Assert.Equal(target, Menu.levelProgress!.FillAmount);
        Assert.Equal(label, Menu.levelProgressText!.Value);
    }

    /// <summary>
    /// Names stand in for the panels because xUnit gathers theory data before a test body has
    /// started the scene, when there are no panel objects to hand over. PanelOf turns a name into
    /// the live panel.
    /// </summary>
    public static TheoryData<string> DetailPanels => new() { "settings", "target", "signIn", "sell" };

    public static TheoryData<string> ListPanels => new() { "weapon", "pet", "mission" };

    /// <summary>
    /// Call it after StartGame: it reads the panel from the current Menu and binds both actions to
    /// that same instance. A name without an arm of its own ends up at the mission panel, so a new
    /// panel needs an arm here as well as an entry in the theory data.
    /// </summary>
    private (SceneObject Panel, Action Open, Action Close) PanelOf(string name) => name switch
    {
        "settings" => (Menu.settingDetail!, Menu.OpenSettingsPage, Menu.CloseSettingsPage),
        "target" => (Menu.targetDetail!, Menu.OpenTargetDetail, Menu.CloseTargetDetail),
        "signIn" => (Menu.signIn!, Menu.OpenSignIn, Menu.CloseSignIn),
        "sell" => (Menu.sellDetail!, Menu.OpenSellDetail, Menu.CloseSellDetail),
        "weapon" => (Menu.weaponDetail!, Menu.OpenWeaponDetail, Menu.CloseWeaponDetail),
        "pet" => (Menu.petDetail!, Menu.OpenPetDetail, Menu.ClosePetDetail),
        _ => (Menu.missionDetail!, Menu.OpenMissionDetail, Menu.CloseMissionDetail),
    };

    /// <summary>
    /// The dimming backdrop behind a panel's content; its alpha runs from 0 at rest to 0.5 when
    /// open.
    /// </summary>
    private static Image Bg(SceneObject panel) => panel.Transform.Find("Bg")!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// The part that moves: detail panels scale it, list panels slide it. It is found by child
    /// name, so renaming it in the prefab breaks these tests.
    /// </summary>
    private static RectTransform Content(SceneObject panel) => (RectTransform)panel.Transform.Find("Content")!;

    [Theory]
    [MemberData(nameof(DetailPanels))]
    public void A_detail_panel_rests_hidden_pops_open_on_real_time_and_closes_back_to_rest(string name)
    {
        StartGame();
        (SceneObject panel, Action open, Action close) = PanelOf(name);
        Canvas canvas = panel.GetComponent<Canvas>()!;
        // Rest means three things together: the canvas is off, the backdrop is transparent and the
        // content is scaled to zero in X and Y. Z stays 1, so the pop is flat.
        Assert.False(canvas.Enabled);
        Assert.Equal(0f, Bg(panel).Alpha);
        Assert.Equal(Vector3.Zero with { Z = 1f }, Content(panel).LocalScale);

        // Closing a panel that was never opened only clicks.
        close();
        Host.RunFor(0.2f);
        Assert.False(canvas.Enabled);

        // Panels run on real time: an ad's time scale of 0 does not hold them.
        GameTime.TimeScale = 0f;
        open();
        Host.RunFor(0.05f);
        // Opening does not switch the canvas on at once. It is still off after 0.05 s and must be
        // on, with the pop finished, by 0.65 s.
        Assert.False(canvas.Enabled);
        Host.RunFor(0.6f);
        Assert.True(canvas.Enabled);
        Assert.Equal(0.5f, Bg(panel).Alpha, 3);
        Assert.Equal(1f, Content(panel).LocalScale.X, 3);

        close();
        Host.RunFor(0.2f);
        // The canvas has to stay on while the closing animation plays, or the panel would vanish
        // instead of shrinking. At 0.2 s it is still drawn; at 0.6 s it is off and the content is
        // back at zero scale.
        Assert.True(canvas.Enabled);
        Host.RunFor(0.4f);
        Assert.False(canvas.Enabled);
        Assert.Equal(0f, Bg(panel).Alpha, 3);
        Assert.Equal(0f, Content(panel).LocalScale.X, 3);
        // The scale is set through the static GameTime and not on this scene, so it is put back to
        // normal speed before the test ends.
        GameTime.TimeScale = 1f;
    }

    [Theory]
    [MemberData(nameof(ListPanels))]
    public void A_list_panel_slides_up_by_half_its_height_and_scrolls_only_while_up(string name)
    {
        StartGame();
        (SceneObject panel, Action open, Action close) = PanelOf(name);
        Canvas canvas = panel.GetComponent<Canvas>()!;
        RectTransform content = Content(panel);
        ScrollView scroll = panel.Transform.Find("Content/ScrollView")!.SceneObject.GetComponent<ScrollView>()!;
        // The resting height is read from the scene before opening, as it is the place the panel
        // must return to. It is below zero, under the anchor the panel rises past.
        float rest = content.AnchoredPosition.Y;
        Assert.True(rest < 0f);
        Assert.False(canvas.Enabled);
        Assert.False(scroll.Enabled);

        Platform.Cameras.VirtualCamera closeUp = Menu.cameraFollow!.closeUpCamera!;
        open();
        // The camera priority is checked before any time runs: opening must start the close-up at
        // once, not when the slide ends. Closing gives it up just as promptly.
        Assert.Equal(CameraFollow.CloseUpOnPriority, closeUp.Priority);
        Host.RunFor(0.25f);
        Assert.True(canvas.Enabled);
        // While the panel is still sliding it is visible but must not scroll, so that a drag
        // cannot move the list under a moving panel. Scrolling is on once it has arrived, by 0.55
        // s.
        Assert.False(scroll.Enabled);
        Host.RunFor(0.3f);
        // Fully up, the content stands at half its own height: a panel 800 high ends at Y = 400.
        Assert.Equal(content.Size.Y * 0.5f, content.AnchoredPosition.Y, 2);
        Assert.True(scroll.Enabled);

        close();
        Assert.Equal(CameraFollow.CloseUpOffPriority, closeUp.Priority);
        Host.RunFor(0.4f);
        Assert.False(canvas.Enabled);
        Assert.False(scroll.Enabled);
        Assert.Equal(rest, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_panel_closed_halfway_reverses_from_where_it_stands()
    {
        StartGame();
        Menu.OpenSettingsPage();
        Host.RunFor(0.18f);
        float partway = Content(Menu.settingDetail!).LocalScale.X;
        // The wide range only makes sure that 0.18 s falls inside the pop. If the panel were still
        // at rest or already full size, the reversal below would prove nothing.
        Assert.InRange(partway, 0.05f, 0.95f);
        Menu.CloseSettingsPage();
        Host.RunFor(0.03f);
        Assert.True(Content(Menu.settingDetail!).LocalScale.X < partway);
        Host.RunFor(0.1f);
        // Only 0.13 s after the close call the canvas is already off, while a fully open detail
        // panel is still drawn after 0.2 s. Closing from halfway therefore takes a shorter way
        // back and does not replay the whole animation.
        Assert.False(Menu.settingDetail!.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// Goes through the same controls as a player, to prove that they are wired to the panel. The
    /// second round opens it again after Escape, which also shows that closing by key leaves the
    /// button working.
    /// </summary>
    [Fact]
    public void The_settings_button_opens_its_panel_and_escape_or_the_cross_closes_it()
    {
        StartGame();
        Canvas canvas = Menu.settingDetail!.GetComponent<Canvas>()!;
        Button open = Menu.Transform.Find("SettingsBtn")!.SceneObject.GetComponent<Button>()!;
        open.Press();
        Host.RunFor(0.6f);
        Assert.True(canvas.Enabled);
        Host.Keys.Press(Key.Escape);
        Host.RunFor(0.6f);
        Assert.False(canvas.Enabled);

        open.Press();
        Host.RunFor(0.6f);
        Menu.settingDetail.Transform.Find("Content/Close")!.SceneObject.GetComponent<Button>()!.Press();
        Host.RunFor(0.6f);
        Assert.False(canvas.Enabled);
    }

    /// <summary>
    /// The close cross and the NoThanks text stay transparent and dead for over two seconds after
    /// opening. They are still unusable at 2.3 s (0.5 + 1.8) and usable at 2.45 s.
    /// </summary>
    [Fact]
    public void The_sell_panel_controls_become_usable_only_after_their_late_fade_and_reset_when_closed()
    {
        StartGame();
        Transform content = Menu.sellDetail!.Transform.Find("Content")!;
        Button close = content.Find("Close")!.SceneObject.GetComponent<Button>()!;
        Button noThanks = content.Find("NoThanks")!.SceneObject.GetComponent<Button>()!;
        Image closeImage = close.GetComponent<Image>()!;
        Text noThanksText = noThanks.GetComponent<Text>()!;

        Menu.OpenSellDetail();
        Host.RunFor(0.5f); // fully open
        Host.RunFor(1.8f);
        Assert.False(close.Interactable);
        Assert.False(noThanks.Interactable);
        Host.RunFor(0.15f);
        Assert.True(close.Interactable);
        Assert.True(noThanks.Interactable);
        Assert.Equal(1f, closeImage.Alpha, 3);

        Menu.CloseSellDetail();
        Host.RunFor(0.6f);
        // Closing must undo the late fade as well, otherwise the next opening would show the
        // controls at once.
        Assert.False(close.Interactable);
        Assert.Equal(0f, noThanksText.Alpha);

        // Closed before the fade begins: the controls never appear, and the next opening starts them transparent.
        Menu.OpenSellDetail();
        Host.RunFor(1f);
        Menu.CloseSellDetail();
        // The wait runs well past the 2.45 s at which the fade would have finished, so a delayed
        // fade that survived the close would show up here.
        Host.RunFor(3f);
        Assert.Equal(0f, closeImage.Alpha);
        Assert.False(close.Interactable);
        Menu.OpenSellDetail();
        Host.RunFor(0.6f);
        Assert.Equal(0f, closeImage.Alpha);
    }

    [Fact]
    public void The_bag_warning_restarts_when_called_again_and_leaves_the_sign_hidden()
    {
        StartGame();
        Transform sign = Menu.bagFull!.Transform;
        // Taken before the first play because the sign does not come back to it: it ends
        // BagFullRise above.
        Vector3 home = sign.LocalPosition;
        Menu.BagFullAnim();
        Host.RunFor(0.5f);
        Assert.Equal(1f, sign.LocalScale.X, 3);
        // By now the sign is over 100 units up. After the second call it must be less than 60
        // above home, which is possible only if it went back to the start and did not carry on
        // from here.
        Assert.True(sign.LocalPosition.Y > home.Y + 100f);
        Menu.BagFullAnim();
        Host.RunFor(0.05f);
        // Started over from the sign's first place.
        Assert.True(sign.LocalPosition.Y < home.Y + 60f);
        Assert.True(AudioManager.Instance!.tip!.IsPlaying);
        Host.RunFor(1f);
        Assert.Equal(0f, sign.LocalScale.X, 3);
        Assert.Equal(home.Y + HudPrefab.BagFullRise, sign.LocalPosition.Y, 2);
        // The bag label must end up white again, even though the first run was cut off by the
        // second.
        Assert.Equal(Color.White, Menu.bagText!.Color);
    }

    [Fact]
    public void The_button_home_shows_only_on_a_combat_island_and_a_banner_rests_invisible_after_playing()
    {
        StartGame();
        SceneObject back = Gm.backBtn!.SceneObject;
        // The button's visibility is settled during a frame, so one step is run before reading it,
        // both here and after entering combat.
        Host.Step();
        Assert.False(back.ActiveSelf);
        Gm.PlayerEnterCombat();
        Host.Step();
        Assert.True(back.ActiveSelf);
        back.GetComponent<Button>()!.Press();
        // The press takes effect at once, without a step: the scene switch is flagged and the
        // return is counted.
        Assert.True(Gm.isSwitchScene);
        Assert.Equal(1, LocalData.backCount);

        CanvasGroup banner = Gm.islandClearAnim!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, banner.Alpha);
        // The banner stays active and is hidden by alpha alone, so playing it takes only the
        // trigger. It is opaque and full size after 0.5 s and must be transparent again once
        // ClearSeconds more have passed.
        Gm.islandClearAnim.SetTrigger(HudBanners.PlayTrigger);
        Host.RunFor(0.5f);
        Assert.Equal(1f, banner.Alpha);
        Assert.Equal(1f, Gm.islandClearAnim.Transform.LocalScale.X, 3);
        Host.RunFor(HudBanners.ClearSeconds);
        Assert.Equal(0f, banner.Alpha);
    }

    [Fact]
    public void The_cloud_transition_covers_the_screen_after_its_delay_and_clears_three_seconds_later()
    {
        StartGame();
        CanvasGroup clouds = Menu.cloudOverlay!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, clouds.Alpha);
        // With a delay of 1 s the clouds cover at 1 s and clear at 4 s. The samples sit around
        // both moments: 0.9 and 1.1 s, then 3.8 and 4.1 s.
        Menu.SwitchScene(1f);
        Host.RunFor(0.9f);
        Assert.Equal(0f, clouds.Alpha);
        Host.RunFor(0.2f);
        Assert.Equal(1f, clouds.Alpha);
        Host.RunFor(2.7f);
        Assert.Equal(1f, clouds.Alpha);
        Host.RunFor(0.3f);
        Assert.Equal(0f, clouds.Alpha);

        // A second call while the first runs starts the clouds over: they close again and clear 3 s after it.
        Platform.Animation.Animator animator = Menu.cloudOverlay.GetComponent<Platform.Animation.Animator>()!;
        // The first call, with no delay, would clear at 3 s and the second at 2 + 3 = 5 s. Finding
        // the screen still covered at 4.9 s shows that the first call's clearing was dropped; at
        // 5.1 s the clouds are gone.
        Menu.SwitchScene(0f);
        Menu.SwitchScene(2f);
        Host.RunFor(2.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName(CloudOverlay.CloseTrigger));
        Host.RunFor(2.8f);
        Assert.Equal(1f, clouds.Alpha);
        Host.RunFor(0.2f);
        Assert.Equal(0f, clouds.Alpha);
    }

    [Fact]
    public void Every_sprite_the_interface_shows_comes_from_the_one_interface_sheet_but_the_panels_icons()
    {
        StartGame();
        var images = new List<Image>();
        // Inactive objects are included because closed panels and hidden rows have sprites too,
        // and they would otherwise escape the check.
        foreach (SceneObject root in Host.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(images, includeInactive: true);
        // Equipment stages and pet faces keep textures of their own, made when a panel first shows one.
        static bool PanelIcon(string name) => name.StartsWith("IconPet", StringComparison.Ordinal)
            || Enum.GetNames<EquipmentType>().Any(kind => name.StartsWith($"Icon{kind}_", StringComparison.Ordinal));
        // Names are gathered instead of failing on the first one, so a single run lists the
        // sprites outside the sheet, sorted and without repeats.
        var missing = new SortedSet<string>();
        SpriteSheet? sheet = null;
        int shown = 0;
        foreach (Image img in images)
        {
            // The first sheet met becomes the reference and later sprites must belong to that same
            // object. A second sheet fails at once, a sprite with no sheet goes on the list.
            if (img.Sprite is not { } s || PanelIcon(s.Name)) continue;
            shown++;
            if (s.Sheet == null) missing.Add(s.Name);
            else sheet ??= s.Sheet;
            if (s.Sheet != null) Assert.Same(sheet, s.Sheet);
        }
        // Guards against an empty success: if the search found few or no images, the checks in the
        // loop would pass without having tested much.
        Assert.True(shown > 50, $"only {shown} images with sprites");
        Assert.True(missing.Count == 0, "drawn one by one: " + string.Join(", ", missing));
    }
}
