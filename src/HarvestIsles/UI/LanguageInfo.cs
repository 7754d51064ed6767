using HarvestIsles.Core;

namespace HarvestIsles.UI;

/// <summary>The display language, stored as JSON under the key LanguageData.</summary>
public class LanguageInfo
{
    public LanguageItem language;

    /// <summary>The player chose the language; while false the device's language decides at every start.</summary>
    public bool isSetLanguage;
}
