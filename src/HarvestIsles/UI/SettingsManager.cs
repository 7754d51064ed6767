using HarvestIsles.Core;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>The settings panel's switches (music, sound, vibration) and language buttons, kept in the save.</summary>
public class SettingsManager : Singleton<SettingsManager>
{
    /// <summary>Number of <see cref="LanguageItem"/> values the language buttons cycle through.</summary>
    public const int LanguageCount = 3;

    public SettingsData settingsData = new();
    public Toggle? musicBtn;
    public Toggle? soundBtn;
    public Toggle? vibrateBtn;
    public Button? prevBtn;
    public Button? nextBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        string text = GameState.Store.GetString(Data.Settings, RecordSerializer.ToJson(settingsData));
        RecordSerializer.FromJsonOverwrite(text, settingsData, Data.Settings);
    }

    protected override void OnStart()
    {
        // Restored before any listener is attached, so setting them changes nothing.
        musicBtn?.SetIsOnWithoutNotify(settingsData.music);
        soundBtn?.SetIsOnWithoutNotify(settingsData.sound);
        vibrateBtn?.SetIsOnWithoutNotify(settingsData.vibrate);
        musicBtn?.OnValueChanged.AddListener(_ => HandleSetting(SettingItem.Music));
        soundBtn?.OnValueChanged.AddListener(_ => HandleSetting(SettingItem.Sound));
        vibrateBtn?.OnValueChanged.AddListener(_ => HandleSetting(SettingItem.Vibrate));
        prevBtn?.OnClick.AddListener(() => SwitchLanguage(-1));
        nextBtn?.OnClick.AddListener(() => SwitchLanguage(1));
        AudioManager.Instance?.GetBackground();
    }

    /// <summary>Flips one switch and stores the settings at once. Each change of a toggle flips the stored switch.</summary>
    public void HandleSetting(SettingItem current)
    {
        // The click is heard with the switches as they were, so turning sound off still clicks.
        AudioManager.Instance?.GetCheckSound();
        switch (current)
        {
            case SettingItem.Music:
                settingsData.music = !settingsData.music;
                AudioManager.Instance?.GetBackground();
                break;
            case SettingItem.Sound:
                settingsData.sound = !settingsData.sound;
                break;
            case SettingItem.Vibrate:
                settingsData.vibrate = !settingsData.vibrate;
                break;
        }
        RecordSerializer.Store(GameState.Store, Data.Settings, settingsData);
    }

    /// <summary>Steps the language by <paramref name="target"/> (−1 or +1), wrapping round.</summary>
    public void SwitchLanguage(int target)
    {
        AudioManager.Instance?.GetCheckSound();
        LanguageManager? languages = LanguageManager.Instance;
        if (languages == null) return;
        int n = (int)languages.languageInfo.language + target;
        if (n >= LanguageCount) n = 0;
        else if (n < 0) n = LanguageCount - 1;
        languages.SetLanguage((LanguageItem)n);
    }
}
