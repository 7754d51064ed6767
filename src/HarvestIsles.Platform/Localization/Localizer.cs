namespace HarvestIsles.Platform.Localization;

/// <summary>
/// The game's translations: the text of a term key in the current language. The table is read from
/// data/terms.json beside the program the first time a term is needed. A key with no text in the current
/// language falls back to English, then to the key itself, so a missing translation shows up on screen
/// instead of crashing; each missing key is logged once.
/// </summary>
public static class Localizer
{
    public const string English = "English";
    public const string Chinese = "Chinese";
    public const string ChineseTaiwan = "Chinese (Taiwan)";

    private static readonly object Gate = new();
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static TermTable? _table;
    private static string _current = English;

    // Labels start and stop listening whenever a panel opens or closes: a plain list takes them without
    // allocating, where an event's delegate would be copied whole on every change.
    private static readonly List<Action> Listeners = new();

    /// <summary>Raised after the current language changed; bound labels redraw themselves.</summary>
    public static event Action? LanguageChanged
    {
        add
        {
            if (value == null) return;
            lock (Listeners) Listeners.Add(value);
        }
        remove
        {
            if (value == null) return;
            lock (Listeners)
            {
                // As an event does: the latest subscription of that handler goes.
                int i = Listeners.LastIndexOf(value);
                if (i >= 0) Listeners.RemoveAt(i);
            }
        }
    }

    public static string CurrentLanguage => _current;

    /// <summary>Where the table is read from unless one was loaded explicitly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "terms.json");

    public static TermTable Terms
    {
        get
        {
            lock (Gate)
            {
                if (_table != null) return _table;
                _table = LoadDefault();
                return _table;
            }
        }
    }

    public static void Load(string path) => Use(TermTable.Load(path));

    /// <summary>Uses an already read table (tests, tools).</summary>
    public static void Use(TermTable table)
    {
        lock (Gate)
        {
            _table = table;
            Reported.Clear();
        }
        foreach (string p in table.Problems) Log.Warn($"terms: {p}");
    }

    /// <summary>
    /// Makes <paramref name="language"/> current ("English", "Chinese", "Chinese (Taiwan)"). A name the table
    /// does not know is logged and English is used instead.
    /// </summary>
    public static void SetCurrentLanguage(string language)
    {
        string chosen = language;
        IReadOnlyList<string> known = Terms.Languages;
        if (!Contains(known, language))
        {
            Log.Warn($"terms: no language \"{language}\"; using {English}");
            chosen = English;
        }
        if (chosen == _current) return;
        _current = chosen;
        // The handlers subscribed now, each once, even if one of them starts or stops another.
        Action[] handlers;
        lock (Listeners) handlers = Listeners.ToArray();
        foreach (Action handler in handlers) handler();
    }

    public static string Translate(string key) => Translate(key, _current);

    /// <summary>The text of <paramref name="key"/> in the current language, or <paramref name="fallback"/> where the table has no such term (the engine's own texts, before a game loads its terms).</summary>
    public static string TranslateOr(string key, string fallback) => Terms.HasKey(key) ? Translate(key) : fallback;

    public static string Translate(string key, string language)
    {
        TermTable table = Terms;
        string? text = table.Get(key, language) ?? table.Get(key, English);
        if (text != null) return text;
        lock (Gate)
        {
            if (Reported.Add(key)) Log.Warn($"terms: no text for \"{key}\"");
        }
        return key;
    }

    /// <summary>Back to English with the table unloaded and no listeners (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _table = null;
            _current = English;
            Reported.Clear();
        }
        lock (Listeners) Listeners.Clear();
    }

    private static TermTable LoadDefault()
    {
        string path = DefaultPath;
        try
        {
            TermTable table = TermTable.Load(path);
            foreach (string p in table.Problems) Log.Warn($"terms: {p}");
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Log.Error($"terms: cannot read {path}: {e.Message}; texts will show their keys");
            return TermTable.Parse("{\"languages\":[\"English\"],\"terms\":{}}");
        }
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == value) return true;
        }
        return false;
    }
}
