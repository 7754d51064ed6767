using System.Globalization;

namespace HarvestIsles.Platform.Device;

/// <summary>The operating system's language as a name: "English", "ChineseSimplified", "ChineseTraditional", "Japanese", ...</summary>
public static class SystemLanguage
{
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    /// <summary>Overrides what the system reports (a setting, or a test of the language choice at start).</summary>
    public static string? Override { get; set; }

    /// <summary>The language the player's system is set to.</summary>
    public static string Current => Override ?? NameOf(CurrentTag());

    /// <summary>
    /// The system's language tag. Where the runtime carries no culture data of its own (the game runs without the
    /// system's Unicode library on Linux, which saves memory) the user's culture is the invariant one, and the
    /// tag is read from the locale settings the way the C library reads them for messages.
    /// </summary>
    public static string CurrentTag()
    {
        string name = CultureInfo.CurrentUICulture.Name;
        if (name.Length > 0) return name;
        foreach (string variable in LocaleVariables)
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return "";
    }

    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The name for a culture.</summary>
    public static string NameOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return NameOf(culture.Name);
    }

    /// <summary>
    /// The name for a language tag such as "zh-TW", or a locale such as "zh_TW.UTF-8"; unknown or malformed ones
    /// give "Unknown". Chinese splits by script: traditional for zh-Hant and the regions that write it (Taiwan,
    /// Hong Kong, Macao), simplified otherwise.
    /// </summary>
    public static string NameOf(string cultureTag)
    {
        ArgumentNullException.ThrowIfNull(cultureTag);
        // A locale's encoding and modifier ("zh_TW.UTF-8", "de_DE@euro") say nothing of the language.
        int end = cultureTag.IndexOfAny(LocaleSuffixes);
        string[] parts = (end < 0 ? cultureTag : cultureTag[..end]).Split('-', '_');
        string iso = parts[0];
        if (iso.Length is < 2 or > 3) return Unknown;
        foreach (char c in iso)
        {
            if (!char.IsAsciiLetter(c)) return Unknown;
        }
        if (iso.Equals("zh", StringComparison.OrdinalIgnoreCase)) return IsTraditional(parts) ? "ChineseTraditional" : "ChineseSimplified";
        return ByIsoCode.TryGetValue(iso, out string? name) ? name : Unknown;
    }

    private static readonly char[] LocaleSuffixes = { '.', '@' };

    private static bool IsTraditional(string[] parts)
    {
        // The script decides when it is given ("zh-Hans-HK" is simplified); otherwise the region.
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Equals("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (parts[i].Equals("Hans", StringComparison.OrdinalIgnoreCase)) return false;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].ToUpperInvariant() is "TW" or "HK" or "MO") return true;
        }
        return false;
    }
}
