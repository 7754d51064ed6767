/*
 * Starts the game, works the settings panel and checks what follows: toggle states, stored JSON
 * records, the language in use and which audio sources play. Tests act through toggle values,
 * button presses or pointer taps, then read the outcome from the manager singletons. Where
 * persistence matters, the test keeps one in-memory store and hands it to StartGame and then to
 * Restart, so the second start can only know what the first one wrote. Settings and Audio look
 * their singleton up at each use and so serve on both sides of a restart.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

/// <summary>The settings panel's switches, the language choice and the sound gate.</summary>
public sealed class SettingsTests : GameSceneFixture
{
    private static SettingsManager Settings => SettingsManager.Instance!;

    private static AudioManager Audio => AudioManager.Instance!;

    public override void Dispose()
    {
        // The override is static, so a value left behind would choose the language of whichever
        // test starts a game next.
        SystemLanguage.Override = null;
        base.Dispose();
    }

    [Fact]
    public void Switches_are_stored_at_once_and_come_back_on_the_toggles_at_the_next_start()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(store: store);
        Assert.Equal((true, true, true), (Settings.musicBtn!.IsOn, Settings.soundBtn!.IsOn, Settings.vibrateBtn!.IsOn));
        Assert.True(Audio.background!.IsPlaying);

        // A click on the switch, as the player makes it.
        Settings.musicBtn.IsOn = false;
        // No frame is stepped in between, so the music has to stop within the toggle's own change,
        // not at a later update.
        Assert.False(Audio.background.IsPlaying);
        Settings.vibrateBtn.IsOn = false;
        // The whole record is written at each change, the untouched sound flag included. The exact
        // text also pins the field names and their order.
        Assert.Equal("{\"music\":false,\"sound\":true,\"vibrate\":false}", store.GetString(Data.Settings));

        Restart(store);
        // The loaded record and the toggles are checked apart, because a start could read the
        // flags correctly and still leave the toggles at their defaults.
        Assert.Equal((false, true, false), (Settings.settingsData.music, Settings.settingsData.sound, Settings.settingsData.vibrate));
        Assert.Equal((false, true, false), (Settings.musicBtn!.IsOn, Settings.soundBtn!.IsOn, Settings.vibrateBtn!.IsOn));
        Assert.False(Audio.background!.IsPlaying);
        // This scene began with the music silent, so switching it on has to start playback, not
        // merely resume something already running.
        Settings.musicBtn.IsOn = true;
        Assert.True(Audio.background.IsPlaying);
    }

    private void Tap(SceneObject target)
    {
        // The pointer works in window coordinates, so the element's world rectangle is converted
        // with the screen height before its centre is tapped. The two frames let the game handle
        // the tap before the caller asserts.
        Rect r = ((RectTransform)target.Transform).WorldRect.ToWindow(Platform.Hosting.Screen.Height);
        Host.Pointer.Tap(r.Center.X, r.Center.Y);
        Host.Step(2);
    }

    [Fact]
    public void A_player_taps_the_gear_flips_a_switch_steps_the_language_and_closes_the_panel_with_the_cross()
    {
        StartGame();
        MenuManager menu = MenuManager.Instance!;
        Tap(menu.Transform.Find("SettingsBtn")!.SceneObject);
        // Leaves the panel time to open; the next tap lands on a switch inside it.
        Host.RunFor(0.6f);
        Assert.True(menu.settingDetail!.GetComponent<Canvas>()!.Enabled);

        Tap(Settings.soundBtn!.SceneObject);
        Assert.False(Settings.settingsData.sound);
        Assert.False(Settings.soundBtn.IsOn);
        Assert.Contains("\"sound\":false", GameState.Store.GetString(Data.Settings));
        // The start language is English, the end of the cycle, so one step forward wraps round to
        // Chinese.
        Tap(Settings.nextBtn!.SceneObject);
        Assert.Equal(LanguageItem.Chinese, Config.language);

        Tap(menu.settingDetail.Transform.Find("Content/Close")!.SceneObject);
        Host.RunFor(0.6f);
        Assert.False(menu.settingDetail.GetComponent<Canvas>()!.Enabled);
        // With the panel shut, the same spot no longer reaches the switch.
        Tap(Settings.soundBtn.SceneObject);
        // The flag was already false, so a tap that still got through would have flipped it back
        // to true.
        Assert.False(Settings.settingsData.sound);
    }

    [Fact]
    public void Sound_off_clicks_one_last_time_then_every_effect_is_silent_and_sound_on_clicks_none()
    {
        StartGame();
        Settings.soundBtn!.IsOn = false;
        Assert.True(Audio.check!.IsPlaying);
        // Lets the farewell click run out. Otherwise the later check that this source is silent
        // could fail on the old click.
        Host.RunFor(2f);

        Audio.GetTreeSound();
        Audio.GetTipSound();
        Audio.PlayMoneySound();
        MenuManager.Instance!.OpenSettingsPage();
        Assert.False(Audio.tree!.IsPlaying);
        Assert.False(Audio.tip!.IsPlaying);
        Assert.False(Audio.money!.IsPlaying);
        Assert.False(Audio.check.IsPlaying);
        // The music has a switch of its own.
        Assert.True(Audio.background!.IsPlaying);

        Settings.soundBtn.IsOn = true;
        Assert.False(Audio.check.IsPlaying);
        Audio.GetTreeSound();
        Assert.True(Audio.tree.IsPlaying);
    }

    [Fact]
    public void Without_a_settings_component_every_sound_and_the_music_play()
    {
        StartGame();
        SceneObject.Destroy(Settings.SceneObject);
        // The step lets the destruction take effect, after which Instance is null and the audio
        // manager has no flags to ask. Both gates then answer true.
        Host.Step();
        Assert.Null(SettingsManager.Instance);
        Assert.True(Audio.GetSoundAudio());
        Assert.True(Audio.GetBackAudio());
        Audio.GetSwordSound();
        Audio.GetBackground();
        Assert.True(Audio.sword!.IsPlaying);
        Assert.True(Audio.background!.IsPlaying);
    }

    /// <summary>
    /// Plain and simplified Chinese share one language, traditional has its own, and a name outside
    /// these, such as Japanese, ends up as English.
    /// </summary>
    [Theory]
    [InlineData("ChineseSimplified", LanguageItem.Chinese, Localizer.Chinese)]
    [InlineData("Chinese", LanguageItem.Chinese, Localizer.Chinese)]
    [InlineData("ChineseTraditional", LanguageItem.ChineseTw, Localizer.ChineseTaiwan)]
    [InlineData("Japanese", LanguageItem.English, Localizer.English)]
    [InlineData("English", LanguageItem.English, Localizer.English)]
    public void Until_the_player_picks_one_the_device_language_decides_and_nothing_is_stored(string device, LanguageItem expected, string packageName)
    {
        // Set before the start, since the device language is read while the game starts.
        SystemLanguage.Override = device;
        StartGame();
        Assert.Equal(expected, Config.language);
        Assert.Equal(packageName, Localizer.CurrentLanguage);
        // With no record and isSetLanguage false, the device still decides at the next start.
        Assert.False(GameState.Store.HasKey(Data.LanguageData));
        Assert.False(LanguageManager.Instance!.languageInfo.isSetLanguage);
    }

    [Fact]
    public void The_language_buttons_cycle_through_the_three_languages_store_the_choice_and_relabel_the_panel()
    {
        SystemLanguage.Override = "ChineseSimplified";
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(store: store);
        Text languageName = MenuManager.Instance!.settingDetail!.Transform.Find("Content/Language/Name")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("简体中文", languageName.Value);

        Settings.nextBtn!.Press();
        Assert.Equal(LanguageItem.ChineseTw, Config.language);
        Assert.Equal(Localizer.ChineseTaiwan, Localizer.CurrentLanguage);
        // The 2 is the stored number of ChineseTw, and isSetLanguage marks the language as the
        // player's own choice.
        Assert.Equal("{\"language\":2,\"isSetLanguage\":true}", store.GetString(Data.LanguageData));
        Assert.Equal("繁體中文", languageName.Value);
        Assert.True(Audio.check!.IsPlaying);
        // The level badge is remade at once, shadow and all.
        Assert.Equal("等級1", MenuManager.Instance.levelText!.Value);
        Assert.Equal("等級1", MenuManager.Instance.levelTextShadow!.Value);

        Settings.nextBtn.Press();
        Assert.Equal(LanguageItem.English, Config.language);
        Assert.Equal("English", languageName.Value);
        Assert.Equal("Lv.1", MenuManager.Instance.levelText.Value);
        Settings.prevBtn!.Press();
        Assert.Equal(LanguageItem.ChineseTw, Config.language);
        // Two steps back from ChineseTw: the first reaches Chinese, the second wraps to English.
        Settings.prevBtn.Press();
        Settings.prevBtn.Press();
        Assert.Equal(LanguageItem.English, Config.language);

        // The stored choice wins over the device at the next start.
        Restart(store);
        // The device override still says ChineseSimplified, so English can only have come from the
        // store.
        Assert.Equal(LanguageItem.English, Config.language);
        Assert.Equal(Localizer.English, Localizer.CurrentLanguage);
        Assert.Equal("Lv.1", MenuManager.Instance!.levelText!.Value);
    }
}
