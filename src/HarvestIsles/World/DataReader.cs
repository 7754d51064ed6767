/*
 * Wraps one parsed JSON value together with the file and path it came from, so that a failed read
 * can name the exact spot in a GameDataException. Reading starts at Open or Parse; the indexer,
 * Items and Members then step down, each handing out new readers whose Place is extended by a name
 * or an index. The typed readers end such a walk by checking kind and limits before they return a
 * value. A reader does not change after construction, so readers can be kept and read in any
 * order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace HarvestIsles.World;

/// <summary>
/// One value of a designer data file with its place ("nodes[3].level"), so every complaint can say
/// exactly where the designer has to look.
/// </summary>
public readonly struct DataReader
{
    private readonly JsonElement _element;

    private DataReader(string file, string place, JsonElement element)
    {
        File = file;
        Place = place;
        _element = element;
    }

    public string File { get; }

    public string Place { get; }

    /// <summary>Reads and parses <paramref name="path"/>; <paramref name="shownName"/> is how messages name it.</summary>
    public static DataReader Open(string path, string shownName)
    {
        string text;
        // The two "missing" cases derive from IOException, so they must be caught before the
        // general clause or their clearer messages would be lost.
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            throw new GameDataException(shownName, "", "the file is missing");
        }
        catch (DirectoryNotFoundException)
        {
            throw new GameDataException(shownName, "", "the file is missing (its folder does not exist)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(shownName, "", $"the file cannot be read ({e.Message})");
        }
        return Parse(text, shownName);
    }

    public static DataReader Parse(string text, string shownName)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Clone so the reader outlives the document.
            return new DataReader(shownName, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new GameDataException(shownName, $"line {line}, column {column}", "this is not valid JSON");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it; callers write "throw r.Error(...)", which also
    /// lets the compiler see that the path ends there.
    /// </summary>
    public GameDataException Error(string problem) => new(File, Place, problem);

    /// <summary>
    /// The root has an empty Place, so its members get no leading dot: "nodes" at the root, then
    /// "nodes[3].level" below it.
    /// </summary>
    private string Child(string name) => Place.Length == 0 ? name : $"{Place}.{name}";

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private void Expect(JsonValueKind kind, string what)
    {
        if (_element.ValueKind != kind) throw Error($"expected {what}, found {Describe(_element)}");
    }

    /// <summary>
    /// A member written as null still counts as present, so the Or readers reject it rather than
    /// use their fallback. On anything but an object this is false, not an error.
    /// </summary>
    public bool Has(string name) => _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out _);

    /// <summary>The member <paramref name="name"/> of this object; missing is an error.</summary>
    public DataReader this[string name]
    {
        get
        {
            Expect(JsonValueKind.Object, "an object");
            // TryGetProperty throws its own exception on a non-object, hence the check before it.
            // For a name written twice it finds the last one, while Members lists both.
            if (!_element.TryGetProperty(name, out JsonElement value)) throw Error($"the value \"{name}\" is missing");
            return new DataReader(File, Child(name), value);
        }
    }

    /// <summary>The list at this place, item by item.</summary>
    public List<DataReader> Items()
    {
        Expect(JsonValueKind.Array, "a list");
        var items = new List<DataReader>(_element.GetArrayLength());
        int i = 0;
        foreach (JsonElement e in _element.EnumerateArray()) items.Add(new DataReader(File, $"{Place}[{i++}]", e));
        return items;
    }

    /// <summary>The members of this object in file order.</summary>
    public List<(string Name, DataReader Value)> Members()
    {
        Expect(JsonValueKind.Object, "an object");
        var members = new List<(string, DataReader)>();
        foreach (JsonProperty p in _element.EnumerateObject()) members.Add((p.Name, new DataReader(File, Child(p.Name), p.Value)));
        return members;
    }

    public string String()
    {
        Expect(JsonValueKind.String, "a text");
        string s = _element.GetString()!;
        // Enum relies on this check when it looks at the first character.
        if (s.Length == 0) throw Error("expected a text, found an empty one");
        return s;
    }

    public bool Bool()
    {
        if (_element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"expected true or false, found {Describe(_element)}");
        return _element.GetBoolean();
    }

    public int Int(int min = int.MinValue, int max = int.MaxValue)
    {
        // TryGetInt32 throws on a non-number, so the kind is tested first. It returns false for
        // 2.5 and for 3000000000, which is beyond int.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out int v)) throw Error($"expected a whole number, found {Describe(_element)}");
        if (v < min || v > max) throw Error(RangeText("a whole number", v.ToString(CultureInfo.InvariantCulture), min, max));
        return v;
    }

    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        Expect(JsonValueKind.Number, "a number");
        float v = (float)_element.GetDouble();
        // A number too large for float, such as 1e39, turns infinite in the cast and is refused
        // here even with the default limits. The message quotes the raw text, so the designer sees
        // the number as written.
        if (!float.IsFinite(v) || v < min || v > max) throw Error(RangeText("a number", _element.GetRawText(), min, max));
        return v;
    }

    private static string RangeText(string what, string found, float min, float max)
    {
        string lo = min.ToString(CultureInfo.InvariantCulture), hi = max.ToString(CultureInfo.InvariantCulture);
        // Limits of a billion or more either way count as open and are left out: Int(1) reading 0
        // gives "expected a whole number of at least 1, found 0".
        if (min <= -1e9f) return $"expected {what} of at most {hi}, found {found}";
        if (max >= 1e9f) return $"expected {what} of at least {lo}, found {found}";
        return $"expected {what} from {lo} to {hi}, found {found}";
    }

    /// <summary>An enumeration value written by its name ("Green").</summary>
    public T Enum<T>() where T : struct, Enum
    {
        string s = String();
        // TryParse also accepts numbers, so "1" would pass as EnemyKind.Archer without the digit
        // test.
        if (System.Enum.TryParse(s, ignoreCase: false, out T value) && System.Enum.IsDefined(value) && !char.IsDigit(s[0])) return value;
        throw Error($"\"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>How far from the world's origin a point may lie: further out, positions lose the precision walking and searches need.</summary>
    public const float WorldLimit = 1000f;

    /// <summary>A point written as [x, y, z].</summary>
    public Vector3 Vector3()
    {
        List<DataReader> items = Items();
        if (items.Count != 3) throw Error($"expected a point [x, y, z], found a list of {items.Count}");
        return new Vector3(items[0].Float(-WorldLimit, WorldLimit), items[1].Float(-WorldLimit, WorldLimit), items[2].Float(-WorldLimit, WorldLimit));
    }

    /// <summary>A ground point written as [x, z].</summary>
    public Vector2 Vector2()
    {
        List<DataReader> items = Items();
        if (items.Count != 2) throw Error($"expected a ground point [x, z], found a list of {items.Count}");
        // The Y of the result holds the world's z, as EnemyRig.Place uses it.
        return new Vector2(items[0].Float(-WorldLimit, WorldLimit), items[1].Float(-WorldLimit, WorldLimit));
    }

    /// <summary>
    /// The limits apply to a value in the file, not to the fallback, which is returned unchecked.
    /// </summary>
    public float FloatOr(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Has(name) ? this[name].Float(min, max) : fallback;

    public int IntOr(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Has(name) ? this[name].Int(min, max) : fallback;

    public bool BoolOr(string name, bool fallback) => Has(name) ? this[name].Bool() : fallback;
}
