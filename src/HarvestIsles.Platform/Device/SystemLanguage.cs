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
    public static string Current => Override ?? NameOf(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The name for a culture. Chinese splits by script: traditional for zh-Hant and the regions that write it
    /// (Taiwan, Hong Kong, Macao), simplified otherwise.
    /// </summary>
    public static string NameOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Equals(CultureInfo.InvariantCulture)) return Unknown;
        string iso = culture.TwoLetterISOLanguageName;
        if (iso.Equals("zh", StringComparison.OrdinalIgnoreCase)) return IsTraditional(culture) ? "ChineseTraditional" : "ChineseSimplified";
        return ByIsoCode.TryGetValue(iso, out string? name) ? name : Unknown;
    }

    /// <summary>The name for a culture tag such as "zh-TW"; unknown or malformed tags give "Unknown".</summary>
    public static string NameOf(string cultureTag)
    {
        try
        {
            return NameOf(CultureInfo.GetCultureInfo(cultureTag));
        }
        catch (CultureNotFoundException)
        {
            return Unknown;
        }
    }

    private static bool IsTraditional(CultureInfo culture)
    {
        for (CultureInfo c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            string n = c.Name;
            if (n.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (n.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return false;
            if (n.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || n.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
