/*
 * Runs the whole game at several window sizes and checks that the interface fits and can still be
 * used. StartIn sets the size and starts the scene; OnWindow turns an element's rectangle into
 * window coordinates, which both the bounds checks and the taps rely on. One test follows a player
 * through the counters, the settings panel and the joystick, another opens the panels in turn, and
 * the last measures the drawn size of the labels.
 */
using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.Player;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

/// <summary>The game in windows of other shapes than the phone's: wide, very wide, tall and at the smallest size.</summary>
public sealed class WindowShapeTests : PlayerFixture
{
    private void StartIn(int width, int height)
    {
        // The size is set before the start so that the first layout already uses it; the two
        // frames let the layout settle.
        Screen.SetSize(width, height);
        StartGame();
        Host.Step(2);
    }

    /// <summary>
    /// Reads Screen.Height at each call, so the flip from bottom-up to top-down coordinates fits
    /// the window under test. The cast means that only interface elements can be passed.
    /// </summary>
    private static Rect OnWindow(Transform t) => ((RectTransform)t).WorldRect.ToWindow(Screen.Height);

    private void TapOn(SceneObject target)
    {
        Rect r = OnWindow(target.Transform);
        Host.Pointer.Tap(r.Center.X, r.Center.Y);
        Host.Step(2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 720)]
    [InlineData(540, 1600)]
    [InlineData(Screen.MinWidth, Screen.MinHeight)]
    public void The_hud_stays_on_the_window_its_buttons_take_taps_and_the_joystick_steers(int width, int height)
    {
        StartIn(width, height);
        MenuManager menu = MenuManager.Instance!;
        var window = new Rect(0f, 0f, width, height);
        foreach (string part in new[] { "MoneyAsset", "IslandAsset", "Bag", "LevelProgress", "SettingsBtn", "MapBtn", "TargetBtn" })
        {
            Rect r = OnWindow(menu.Transform.Find(part)!);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= window.XMax && r.YMax <= window.YMax, $"{part} at {r} leaves the {width}x{height} window");
        }
        // Counters along the top never run into one another, whatever the width.
        Assert.True(OnWindow(menu.Transform.Find("IslandAsset")!).XMax < OnWindow(menu.Transform.Find("Bag")!).X);

        // A tap on the gear opens the settings, a tap on a switch inside flips it, the cross closes them.
        TapOn(menu.Transform.Find("SettingsBtn")!.SceneObject);
        // The panel needs time to open before its rectangle is measured; while closed it waits at
        // scale 0.
        Host.RunFor(0.6f);
        Canvas settings = menu.settingDetail!.GetComponent<Canvas>()!;
        Assert.True(settings.Enabled);
        Rect panel = OnWindow(menu.settingDetail.Transform.Find("Content")!);
        Assert.True(panel.Y >= 0f && panel.YMax <= height && panel.X >= 0f && panel.XMax <= width, $"the settings panel at {panel} leaves the window");
        TapOn(SettingsManager.Instance!.soundBtn!.SceneObject);
        // Sound is on in a fresh game, so a single tap that arrives leaves it off.
        Assert.False(SettingsManager.Instance.settingsData.sound);
        TapOn(menu.settingDetail.Transform.Find("Content/Close")!.SceneObject);
        Host.RunFor(0.6f);
        Assert.False(settings.Enabled);

        // A drag in the lower part of the window (above the joystick's resting ring, so it comes to the finger), right
        // and then up, pushes the knob that way and walks the player.
        var touch = new Vector2(width * 0.5f, height * 0.6f);
        float reach = height * 0.08f;
        HarvestIsles.Actors.DragController knob = Player.touch!;
        Vector3 start = Player.Transform.Position;
        Host.Pointer.Down(touch.X, touch.Y);
        // The press gets a frame of its own, so the joystick can settle under the finger before
        // the drag moves away from it.
        Host.Step();
        Host.Pointer.Drag(touch.X + reach, touch.Y);
        Host.RunFor(0.5f);
        // The finger moves along one axis only, so the other must stay at zero apart from
        // rounding.
        Assert.True(knob.horizontal > 0f && MathF.Abs(knob.vertical) < 1e-3f, $"a drag to the right put the knob at ({knob.horizontal}, {knob.vertical})");
        Vector3 right = Player.Transform.Position;
        // Window Y grows downwards, so up is a minus. The point is measured from where the finger
        // first touched, not from the drag to the right, which brings the horizontal part back to
        // zero.
        Host.Pointer.Drag(touch.X, touch.Y - reach);
        Host.RunFor(0.5f);
        Assert.True(knob.vertical > 0f && MathF.Abs(knob.horizontal) < 1e-3f, $"a drag up put the knob at ({knob.horizontal}, {knob.vertical})");
        Host.Pointer.Up();
        Host.Step();
        Vector3 up = Player.Transform.Position;
        // Each leg is measured from the end of the one before: right must add more than one unit
        // of X, up more than one unit of Z.
        Assert.True(right.X - start.X > 1f, $"a drag to the right moved the player from {start} to {right}");
        Assert.True(up.Z - right.Z > 1f, $"a drag up moved the player from {right} to {up}");

        // The view spans the whole window and the player stands in its middle, clear of the counters.
        Vector3 feet = Camera.Main!.WorldToScreenPoint(Player.Transform.Position);
        Assert.InRange(feet.X, width * 0.3f, width * 0.7f);
        // Counted from the top of the window, so the feet must lie below the lower edge of the
        // level bar.
        Assert.InRange(feet.Y, OnWindow(menu.Transform.Find("LevelProgress")!).YMax, height);
    }

    [Theory]
    [InlineData(2400, 720)]
    [InlineData(540, 1600)]
    [InlineData(Screen.MinWidth, Screen.MinHeight)]
    public void Every_panel_opens_whole_inside_the_window(int width, int height)
    {
        StartIn(width, height);
        // Each row ties a panel to its own open and close calls, so the loop can treat them alike.
        MenuManager menu = MenuManager.Instance!;
        (SceneObject Panel, Action Open, Action Close)[] panels =
        [
            (menu.weaponDetail!, menu.OpenWeaponDetail, menu.CloseWeaponDetail),
            (menu.petDetail!, menu.OpenPetDetail, menu.ClosePetDetail),
            (menu.missionDetail!, menu.OpenMissionDetail, menu.CloseMissionDetail),
            (menu.settingDetail!, menu.OpenSettingsPage, menu.CloseSettingsPage),
            (menu.targetDetail!, menu.OpenTargetDetail, menu.CloseTargetDetail),
            (menu.signIn!, menu.OpenSignIn, menu.CloseSignIn),
            (menu.sellDetail!, menu.OpenSellDetail, menu.CloseSellDetail),
        ];
        foreach ((SceneObject panel, Action open, Action close) in panels)
        {
            open();
            Host.RunFor(1f);
            Rect r = OnWindow(panel.Transform.Find("Content")!);
            // Up to half a pixel beyond the top or bottom edge is allowed; the sides have no such
            // tolerance.
            Assert.True(r.X >= 0f && r.Y >= -0.5f && r.XMax <= width && r.YMax <= height + 0.5f, $"{panel.Name} opens at {r} in the {width}x{height} window");
            // Closed again before the next one opens, so each panel is measured on its own.
            close();
            Host.RunFor(1f);
        }
    }

    [Theory]
    [InlineData(Localizer.English)]
    [InlineData(Localizer.Chinese)]
    public void At_1280_by_720_no_label_of_the_hud_or_its_panels_is_drawn_under_16_pixels(string language)
    {
        Localizer.SetCurrentLanguage(language);
        StartIn(1280, 720);
        var small = new List<string>();
        var texts = new List<Text>();
        foreach (SceneObject root in Host.Scenes.ActiveScene.Roots)
        {
            // Only roots with a screen overlay canvas are measured, as their scale factor turns
            // font units into window pixels.
            if (root.GetComponent<Canvas>() is not { RenderMode: RenderMode.ScreenSpaceOverlay } canvas) continue;
            // The list is shared between canvases and emptied first, so no text is measured with
            // another canvas's scale.
            texts.Clear();
            root.GetComponentsInChildren(texts, includeInactive: true);
            foreach (Text t in texts)
            {
                // Closed panels wait at scale 0: the size counted is the one they open at, in the canvas's scale.
                float size = t.GetLayout(ApproximateTextMeasure.Instance, ((RectTransform)t.Transform).Rect).FontSize * canvas.ScaleFactor;
                if (size < 16f) small.Add($"{t.SceneObject.Name} \"{t.Value}\" at {size:0.#} px");
            }
        }
        // Failing only after the loop lets one run name every label that is too small.
        Assert.True(small.Count == 0, string.Join("; ", small));
    }
}
