namespace HarvestIsles.Core;

/// <summary>Process-wide settings that are not progress.</summary>
public static class Config
{
    /// <summary>The language in force; set at start from the stored choice or the device language.</summary>
    public static LanguageItem language = LanguageItem.English;

    internal static void ResetToInitial() => language = LanguageItem.English;
}
