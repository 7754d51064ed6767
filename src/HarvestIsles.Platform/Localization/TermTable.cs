using System.Text.Json;

namespace HarvestIsles.Platform.Localization;

/// <summary>
/// Every term key with its text in each language, read from a JSON file of the form
/// { "languages": ["English", ...], "terms": { "key": { "English": "...", ... } } }.
/// </summary>
public sealed class TermTable
{
    private readonly Dictionary<string, Dictionary<string, string>> _terms = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();

    public IReadOnlyList<string> Languages => _languages;

    public IEnumerable<string> Keys => _terms.Keys;

    public int Count => _terms.Count;

    /// <summary>Problems found while reading (a missing translation, an unknown language); empty for a clean file.</summary>
    public List<string> Problems { get; } = new();

    public bool HasKey(string key) => _terms.ContainsKey(key);

    /// <summary>The text of a key in a language; null when the key or that language's text is missing.</summary>
    public string? Get(string key, string language) =>
        _terms.TryGetValue(key, out Dictionary<string, string>? byLanguage) && byLanguage.TryGetValue(language, out string? text) ? text : null;

    /// <summary>Every text the table holds, in all languages (the font atlas is built from them).</summary>
    public IEnumerable<string> AllTexts()
    {
        foreach (Dictionary<string, string> byLanguage in _terms.Values)
        {
            foreach (string text in byLanguage.Values) yield return text;
        }
    }

    public static TermTable Parse(string json)
    {
        var table = new TermTable();
        using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("terms", out JsonElement terms) || terms.ValueKind != JsonValueKind.Object)
            throw new FormatException("terms file needs an object with a \"terms\" object");
        if (root.TryGetProperty("languages", out JsonElement langs) && langs.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement l in langs.EnumerateArray())
            {
                if (l.ValueKind == JsonValueKind.String && l.GetString() is { Length: > 0 } name) table._languages.Add(name);
            }
        }
        foreach (JsonProperty term in terms.EnumerateObject())
        {
            if (term.Value.ValueKind != JsonValueKind.Object)
            {
                table.Problems.Add($"term \"{term.Name}\" is not an object of translations");
                continue;
            }
            var byLanguage = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty t in term.Value.EnumerateObject())
            {
                if (t.Value.ValueKind != JsonValueKind.String)
                {
                    table.Problems.Add($"term \"{term.Name}\" has a non-text {t.Name} entry");
                    continue;
                }
                byLanguage[t.Name] = t.Value.GetString()!;
                if (table._languages.Count > 0 && !table._languages.Contains(t.Name))
                    table.Problems.Add($"term \"{term.Name}\" names unknown language \"{t.Name}\"");
            }
            foreach (string lang in table._languages)
            {
                if (!byLanguage.ContainsKey(lang)) table.Problems.Add($"term \"{term.Name}\" has no {lang} text");
            }
            table._terms[term.Name] = byLanguage;
        }
        if (table._languages.Count == 0)
        {
            // No list given: whatever languages the terms use, in first-seen order.
            foreach (Dictionary<string, string> byLanguage in table._terms.Values)
            {
                foreach (string lang in byLanguage.Keys)
                {
                    if (!table._languages.Contains(lang)) table._languages.Add(lang);
                }
            }
        }
        return table;
    }

    public static TermTable Load(string path) => Parse(File.ReadAllText(path));
}
