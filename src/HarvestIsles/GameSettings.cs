/*
 * Turns the designer's JSON text into a GameSettings, or stops at the first problem with a
 * SettingsException. Load reads the text and hands it to Parse, which walks the root object's
 * sections and passes "ads" to ReadAds. There a Reader, carrying the path and section name for its
 * messages, checks each value's type and range before it is stored. Keys absent from the text keep
 * the defaults of AdSettings, and the settings are returned only after the whole text has passed.
 */
using System.Text.Json;
using HarvestIsles.Ads;

namespace HarvestIsles;

/// <summary>
/// Designer settings read at start from data/settings.json: one section per subsystem. Unknown
/// sections are left to whoever reads them; inside a known section every key must be one we know.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>
    /// Stays a default AdSettings when the text has no "ads" section.
    /// </summary>
    public AdSettings Ads { get; private set; } = new();

    /// <summary>
    /// Lets a hand-edited file keep comments and a comma after the last entry, which the parser
    /// refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads <paramref name="path"/>; a missing or bad file throws <see cref="SettingsException"/> naming the file and the problem.</summary>
    public static GameSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both "missing" exceptions derive from IOException, so the one filter catches them
            // and the message tells them apart here.
            throw new SettingsException(path, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : $"cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The path only labels error messages; nothing is read from it.
    /// </summary>
    public static GameSettings Parse(string text, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new SettingsException(path, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}");
        }
        // The elements are readable only until the document is disposed, so the settings must keep
        // plain values and strings, not a JsonElement.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SettingsException(path, "the file must hold one JSON object, { ... }");
            var settings = new GameSettings();
            foreach (JsonProperty section in root.EnumerateObject())
            {
                // Names match by exact case. If "ads" appears twice, the later section replaces
                // the earlier one whole.
                switch (section.Name)
                {
                    case "ads":
                        settings.Ads = ReadAds(section.Value, new Reader(path, "ads"));
                        break;
                }
            }
            return settings;
        }
    }

    private static AdSettings ReadAds(JsonElement section, Reader r)
    {
        r.RequireObject(section);
        var ads = new AdSettings();
        // A repeated key is checked each time, and the last value wins.
        foreach (JsonProperty p in section.EnumerateObject())
        {
            switch (p.Name)
            {
                case "adIsRelease": ads.AdIsRelease = r.Bool(p); break;
                case "isNotAd": ads.IsNotAd = r.Bool(p); break;
                case "rewardedAdUnitId": ads.RewardedAdUnitId = r.UnitId(p); break;
                case "interstitialAdUnitId": ads.InterstitialAdUnitId = r.UnitId(p); break;
                case "testRewardedAdUnitId": ads.TestRewardedAdUnitId = r.UnitId(p); break;
                case "testInterstitialAdUnitId": ads.TestInterstitialAdUnitId = r.UnitId(p); break;
                case "fillRate": ads.FillRate = r.Number(p, 0f, 1f); break;
                case "loadDelaySeconds": ads.LoadDelaySeconds = r.Number(p, 0f, 600f); break;
                case "rewardSeconds": ads.RewardSeconds = r.Number(p, 0.5f, 600f); break;
                default: throw r.Fail(p.Name, "is not a setting (the ads settings are adIsRelease, isNotAd, rewardedAdUnitId, interstitialAdUnitId, testRewardedAdUnitId, testInterstitialAdUnitId, fillRate, loadDelaySeconds, rewardSeconds)");
            }
        }
        return ads;
    }

    /// <summary>Typed reads of one section's values, failing with the key's full name.</summary>
    private readonly struct Reader(string path, string section)
    {
        /// <summary>
        /// Returned rather than thrown, so callers can write it in a throw expression.
        /// </summary>
        public SettingsException Fail(string key, string problem) => new(path, $"'{section}.{key}' {problem}");

        public void RequireObject(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new SettingsException(path, $"'{section}' must be an object, {{ ... }}");
        }

        public bool Bool(JsonProperty p) => p.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(p.Name, $"must be true or false (found {Shown(p.Value)})"),
        };

        public float Number(JsonProperty p, float min, float max)
        {
            // The kind is tested first because TryGetDouble throws on anything but a number; a
            // quoted "0.5" is refused.
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double v)) throw Fail(p.Name, $"must be a number (found {Shown(p.Value)})");
            // Both bounds are allowed. The comparison is made before narrowing to float, so a
            // fillRate of 1.00000001 fails although it would round to 1.
            if (v < min || v > max) throw Fail(p.Name, FormattableString.Invariant($"must be between {min} and {max} (found {v})"));
            return (float)v;
        }

        public string UnitId(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw Fail(p.Name, $"must be a text (found {Shown(p.Value)})");
            // Trimmed before the check: outer spaces are dropped, an inner one fails, and a blank
            // text ends up with length 0 and is refused.
            string id = p.Value.GetString()!.Trim();
            if (!IsUnitId(id)) throw Fail(p.Name, "must be an ad unit identifier: 1 to 200 letters, digits and - _ / . : ~");
            return id;
        }

        private static string Shown(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"\"{e.GetString()}\"",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => e.GetRawText(),
        };
    }

    /// <summary>Unit identifiers are plain tokens; a space or a quote in one is a typo.</summary>
    public static bool IsUnitId(string id)
    {
        if (id.Length is 0 or > 200) return false;
        foreach (char c in id)
        {
            // ASCII only, so accented letters and full-width digits fail too.
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/' or '.' or ':' or '~')) return false;
        }
        return true;
    }
}

/// <summary>The settings file is missing or wrong; the game does not start (exit status 4).</summary>
public sealed class SettingsException(string path, string problem) : Exception($"{path}: {problem}")
{
    public const int ExitStatus = 4;

    public string FilePath { get; } = path;
}
