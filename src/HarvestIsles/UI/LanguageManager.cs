using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.UI;

/// <summary>Picks the display language at start, from the player's stored choice or the device's language.</summary>
public class LanguageManager : Singleton<LanguageManager>
{
    public LanguageInfo languageInfo = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        ReadStored(languageInfo);
        GetLanguage();
    }

    private static void ReadStored(LanguageInfo info)
    {
        string text = GameState.Store.GetString(Data.LanguageData, RecordSerializer.ToJson(info));
        RecordSerializer.FromJsonOverwrite(text, info, Data.LanguageData);
    }

    /// <summary>Speaks the player's language before any manager runs, so the loading screen's words are theirs too.</summary>
    public static void ApplyStoredLanguage()
    {
        var info = new LanguageInfo();
        ReadStored(info);
        Apply(info.isSetLanguage ? info.language : DeviceLanguage());
    }

    /// <summary>Decides the language and hands it to the translations.</summary>
    public void GetLanguage()
    {
        if (languageInfo.isSetLanguage) Config.language = languageInfo.language;
        else CheckLanguage();
        Apply(Config.language);
    }

    private static void Apply(LanguageItem language)
    {
        Config.language = language;
        Localizer.SetCurrentLanguage(language switch
        {
            LanguageItem.Chinese => Localizer.Chinese,
            LanguageItem.ChineseTw => Localizer.ChineseTaiwan,
            _ => Localizer.English,
        });
    }

    /// <summary>The device's language; nothing is stored, so it is read again at every start until the player picks one.</summary>
    public void CheckLanguage()
    {
        LanguageItem result = DeviceLanguage();
        Config.language = result;
        languageInfo.language = result;
    }

    private static LanguageItem DeviceLanguage()
    {
        string system = SystemLanguage.Current;
        Log.Info(system);
        LanguageItem result;
        if (system.Contains("ChineseSimplified", StringComparison.Ordinal) || system == "Chinese")
        {
            result = LanguageItem.Chinese;
            Log.Info("简体中文");
        }
        else if (system.Contains("ChineseTraditional", StringComparison.Ordinal))
        {
            result = LanguageItem.ChineseTw;
            Log.Info("繁体中文");
        }
        else
        {
            result = LanguageItem.English;
        }
        return result;
    }

    /// <summary>The player's choice: stored and applied.</summary>
    public void SetLanguage(LanguageItem target)
    {
        languageInfo.language = target;
        languageInfo.isSetLanguage = true;
        RecordSerializer.Store(GameState.Store, Data.LanguageData, languageInfo);
        GetLanguage();
    }
}
