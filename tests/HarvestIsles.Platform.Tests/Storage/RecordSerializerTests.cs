/*
 * Tests how records are turned into JSON and back: which fields are written, how reading over an
 * existing object behaves, what happens to bad text, when hooks run and which types are refused.
 * The nested classes are sample records whose initial values serve as the defaults that reading
 * must keep or replace. Records are mostly compared through their JSON text, since the sample
 * classes define no equality of their own. Log lines are collected per test to check that failures
 * are reported and good input stays silent.
 */
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Platform.Tests.Storage;

public sealed class RecordSerializerTests : IDisposable
{
    private readonly List<string> _log = new();

    public RecordSerializerTests()
    {
        Log.LineWritten += _log.Add;
    }

    /// <summary>
    /// The event is static, so a handler left behind would keep this object alive and collecting
    /// lines.
    /// </summary>
    public void Dispose() => Log.LineWritten -= _log.Add;

    public enum Kind
    {
        Money = 0,
        Wood = 1,
        /// <summary>
        /// The value 4 breaks the run on purpose of the checks: as third member it would be 2 by
        /// position, so the JSON shows that the value is written.
        /// </summary>
        Fruit = 4,
    }

    public class Base
    {
        public string id = "base";
    }

    public class Item
    {
        public Kind kind;
        public int count;
    }

    /// <summary>
    /// Mixes the kinds of member that are stored with those that are not, and gives them non-zero
    /// starting values so that a lost default shows up.
    /// </summary>
    public class Sample : Base
    {
        public int level = 1;
        public float speed = 0.1f;
        public bool open;
        public Kind kind = Kind.Fruit;
        public string? name = "名字";
        public Item item = new() { kind = Kind.Wood, count = 3 };
        public List<Item> items = new() { new Item { kind = Kind.Money, count = 5 } };
        public int[] scores = { 1, 2 };
        /// <summary>
        /// This and the members below it stay out of the JSON: a field marked NonSerialized, a
        /// readonly field, a property and a private field. Without the attribute the dictionary
        /// would make the whole type unsupported.
        /// </summary>
        [NonSerialized] public Dictionary<string, int> cache = new();
        public readonly int fixedValue = 9;
        public int Property { get; set; } = 8;
        private int _hidden = 7;

        public int Hidden => _hidden;
    }

    public class Hooked : IRecordHooks
    {
        public List<int> values = new();
        [NonSerialized] public int sum;
        [NonSerialized] public int writes;

        public void OnBeforeWrite()
        {
            writes++;
            // The sum itself is not stored; it travels in this list, which is rebuilt just before
            // writing.
            values = new List<int> { sum };
        }

        /// <summary>
        /// A sum of 4 is written as [4] and comes back as 40. The factor shows that the hook ran,
        /// and -1 shows that it ran on an empty list.
        /// </summary>
        public void OnAfterRead() => sum = values.Count == 0 ? -1 : values[0] * 10;
    }

    /// <summary>
    /// Has no hooks of its own, so the serializer has to find those of the nested record.
    /// </summary>
    public class Holder
    {
        public Hooked inner = new();
    }

    [Fact]
    public void A_record_stored_straight_from_its_bytes_reads_back_as_its_text_and_a_second_write_allocates_nothing()
    {
        using KeyValueStore store = KeyValueStore.OpenInMemory();
        var sample = new Sample { level = 12, name = null };
        RecordSerializer.Store(store, "sample", sample);
        Assert.Equal(RecordSerializer.ToJson(sample), store.GetString("sample"));

        // A changed value proves that the second, measured write really took place.
        sample.level = 13;
        // Gets the compiled writers ready, so that the cost of making them does not fall inside
        // the measurement.
        RecordSerializer.Prepare(typeof(Sample));
        long before = GC.GetAllocatedBytesForCurrentThread();
        RecordSerializer.Store(store, "sample", sample);
        // Taken before the checks below, because reading the text back allocates. The counter
        // covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(13, RecordSerializer.FromJson<Sample>(store.GetString("sample")).level);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_record_is_written_as_its_public_fields_in_declaration_order_with_enums_as_numbers()
    {
        string json = RecordSerializer.ToJson(new Sample());
        // The base class's id comes first, then Sample's own fields. The float appears as 0.1, its
        // shortest exact text, not as the longer digits of its double value.
        Assert.Equal(
            "{\"id\":\"base\",\"level\":1,\"speed\":0.1,\"open\":false,\"kind\":4,\"name\":\"名字\","
            + "\"item\":{\"kind\":1,\"count\":3},\"items\":[{\"kind\":0,\"count\":5}],\"scores\":[1,2]}",
            json);
    }

    [Fact]
    public void Reading_a_fresh_record_round_trips_and_absent_fields_keep_new_record_values()
    {
        var written = new Sample { id = "dock", level = 12, speed = 2.75f, open = true, kind = Kind.Wood, name = null };
        written.items.Add(new Item { kind = Kind.Fruit, count = -4 });
        written.scores = Array.Empty<int>();
        Sample read = RecordSerializer.FromJson<Sample>(RecordSerializer.ToJson(written));
        Assert.Equal(RecordSerializer.ToJson(written), RecordSerializer.ToJson(read));

        // The unknown field holds nested values that must be skipped whole, without a log line.
        Sample partial = RecordSerializer.FromJson<Sample>("{\"level\":5,\"unknown\":[1,{\"x\":2}]}");
        Assert.Equal(5, partial.level);
        Assert.Equal("base", partial.id);
        Assert.Equal(Kind.Fruit, partial.kind);
        Assert.Empty(_log);
    }

    [Fact]
    public void Reading_over_a_record_keeps_absent_fields_replaces_lists_and_reads_nested_records_in_place()
    {
        var record = new Sample { level = 3, name = "kept" };
        // Kept to check that reading fills this same object, so that references held elsewhere in
        // a game stay valid.
        Item nested = record.item;
        // The list now has two entries and the text has one; adding to it or merging by position
        // would leave more than one.
        record.items.Add(new Item { count = 6 });

        bool ok = RecordSerializer.FromJsonOverwrite(
            "{\"level\":4,\"item\":{\"count\":30},\"items\":[{\"kind\":4,\"count\":1}],\"scores\":[]}", record, "Shop");

        Assert.True(ok);
        Assert.Equal(4, record.level);
        Assert.Equal("kept", record.name);
        Assert.Same(nested, record.item);
        // The text gives only a count for the nested item, so its kind stays as it was.
        Assert.Equal(Kind.Wood, record.item.kind);
        Assert.Equal(30, record.item.count);
        Item only = Assert.Single(record.items);
        Assert.Equal((Kind.Fruit, 1), (only.kind, only.count));
        Assert.Empty(record.scores);
        Assert.Equal(7, record.Hidden);
    }

    /// <summary>
    /// Covers missing and broken text, a wrong outer type, and values that do not fit their field,
    /// such as 99999999999, which is beyond the int maximum of 2147483647. Some entries begin with
    /// a good value before the bad one, so a reader that assigned fields as it went would be
    /// caught.
    /// </summary>
    public static TheoryData<string?> Unreadable => new()
    {
        null,
        "",
        "not json",
        "{\"level\":2,",
        "[1,2]",
        "{\"level\":\"two\"}",
        "{\"level\":1.5}",
        "{\"open\":1}",
        "{\"level\":99999999999}",
        "{\"items\":[{\"count\":1},{\"count\":\"x\"}]}",
        "{\"item\":[]}",
        "{\"level\":7,\"kind\":\"NoSuchKind\"}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_text_keeps_the_default_record_untouched_and_logs_the_key(string? text)
    {
        Sample fresh = RecordSerializer.FromJson<Sample>(text, "Pet");
        Assert.Equal(RecordSerializer.ToJson(new Sample()), RecordSerializer.ToJson(fresh));

        var existing = new Sample { level = 3 };
        string before = RecordSerializer.ToJson(existing);
        // Failure is reported by the return value here, while FromJson hands back a default record
        // instead.
        Assert.False(RecordSerializer.FromJsonOverwrite(text, existing, "Pet"));
        Assert.Equal(before, RecordSerializer.ToJson(existing));

        // One line for each of the two failed reads, both naming the key they were given.
        Assert.Equal(2, _log.Count);
        Assert.All(_log, line => Assert.Contains("\"Pet\"", line));
    }

    [Fact]
    public void Hooks_run_before_writing_and_after_reading_also_for_nested_records()
    {
        var holder = new Holder();
        holder.inner.sum = 4;
        string json = RecordSerializer.ToJson(holder);
        Assert.Equal("{\"inner\":{\"values\":[4]}}", json);
        Assert.Equal(1, holder.inner.writes);

        Holder read = RecordSerializer.FromJson<Holder>(json);
        Assert.Equal(40, read.inner.sum);

        var over = new Holder();
        RecordSerializer.FromJsonOverwrite("{\"inner\":{}}", over);
        // The nested object is present but has no fields, and its hook still runs on the empty
        // starting list.
        Assert.Equal(-1, over.inner.sum);
    }

    [Fact]
    public void Floats_keep_their_value_including_values_json_has_no_number_for()
    {
        var record = new FloatRecord { a = 1.333f, b = float.NaN, c = float.NegativeInfinity, d = 1e-7 };
        // JSON has no number for NaN or the infinities, so they have to travel in another form and
        // come back as the same values.
        FloatRecord read = RecordSerializer.FromJson<FloatRecord>(RecordSerializer.ToJson(record));
        Assert.Equal(1.333f, read.a);
        Assert.True(float.IsNaN(read.b));
        Assert.Equal(float.NegativeInfinity, read.c);
        Assert.Equal(1e-7, read.d);
        // A number without a decimal point is accepted for a float field.
        Assert.Equal(3f, RecordSerializer.FromJson<FloatRecord>("{\"a\":3}").a);
    }

    public class FloatRecord
    {
        public float a;
        public float b;
        public float c;
        public double d;
    }

    /// <summary>
    /// Contains a list of its own type, so its nesting has no fixed depth.
    /// </summary>
    public class Node
    {
        public List<Node> children = new();
    }

    /// <summary>
    /// Without a parameterless constructor, a reader has no plain way to make a new one.
    /// </summary>
    public class NoDefaultConstructor
    {
        public int x;

        public NoDefaultConstructor(int x) => this.x = x;
    }

    public class WithDictionary
    {
        public Dictionary<string, int> map = new();
    }

    [Fact]
    public void Types_that_are_not_records_are_refused_loudly_rather_than_stored_wrong()
    {
        // The list is empty, so the refusal rests on the type and not on the data. The same holds
        // for the empty dictionary below.
        Assert.Throws<NotSupportedException>(() => RecordSerializer.ToJson(new Node()));
        Assert.Throws<NotSupportedException>(() => RecordSerializer.ToJson(new WithDictionary()));
        Assert.Throws<NotSupportedException>(() => RecordSerializer.ToJson(new NoDefaultConstructor(1)));
    }
}

/// <summary>
/// Pins the exact text for the field kinds a record may hold, using values at the edges of their
/// ranges, where a conversion through too small a type would change them.
/// </summary>
public sealed class RecordSerializerFieldKindTests
{
    public enum Small : byte { Low = 1, High = 255 }

    /// <summary>
    /// Lies below the int minimum of -2147483648, so the enum has to be written through its own
    /// 64-bit type.
    /// </summary>
    public enum Wide : long { Far = -5_000_000_000 }

    public enum Unsigned : uint { Top = uint.MaxValue }

    public struct Point
    {
        public float x;
        public int y;
    }

    /// <summary>
    /// A record nested in the one below, both directly and in a list.
    /// </summary>
    public class Counts
    {
        public List<string> names = new() { "a", "名" };
    }

    /// <summary>A field of every kind a record may hold, at the edges of each type's range.</summary>
    public class EveryKind
    {
        public bool flag = true;
        public sbyte tiny = sbyte.MinValue;
        public byte octet = byte.MaxValue;
        public short half = short.MinValue;
        public ushort uhalf = ushort.MaxValue;
        public int whole = int.MinValue;
        public uint uwhole = uint.MaxValue;
        public long big = long.MinValue;
        public ulong ubig = ulong.MaxValue;
        public Small small = Small.High;
        public Wide wide = Wide.Far;
        public Unsigned top = Unsigned.Top;
        public float f = -0.25f;
        public float nan = float.NaN;
        public double d = 1e300;
        public double inf = double.PositiveInfinity;
        public string? none;
        public string text = "\"quoted\" \\ 雪";
        public Point point = new() { x = 1.5f, y = -2 };
        public Point[] points = { new() { x = 0f, y = 1 } };
        public List<int> ints = new() { -1, 0, int.MaxValue };
        public List<float> floats = new() { float.NegativeInfinity, 2.5f };
        public uint[] uints = { uint.MaxValue };
        public List<Small> smalls = new() { Small.Low, Small.High };
        public List<int>? missing;
        public Counts counts = new();
        public List<Counts> nested = new() { new Counts { names = new List<string>() } };
    }

    /// <summary>
    /// Non-finite floats are written as strings, enums as numbers, null strings and lists as null,
    /// and non-ASCII characters as they are. The fields follow the order in which EveryKind
    /// declares them.
    /// </summary>
    private const string Expected =
        "{\"flag\":true,\"tiny\":-128,\"octet\":255,\"half\":-32768,\"uhalf\":65535,\"whole\":-2147483648,"
        + "\"uwhole\":4294967295,\"big\":-9223372036854775808,\"ubig\":18446744073709551615,\"small\":255,"
        + "\"wide\":-5000000000,\"top\":4294967295,\"f\":-0.25,\"nan\":\"NaN\",\"d\":1E+300,\"inf\":\"Infinity\","
        + "\"none\":null,\"text\":\"\\\"quoted\\\" \\\\ 雪\",\"point\":{\"x\":1.5,\"y\":-2},\"points\":[{\"x\":0,\"y\":1}],"
        + "\"ints\":[-1,0,2147483647],\"floats\":[\"-Infinity\",2.5],\"uints\":[4294967295],\"smalls\":[1,255],"
        + "\"missing\":null,\"counts\":{\"names\":[\"a\",\"名\"]},\"nested\":[{\"names\":[]}]}";

    [Fact]
    public void Every_kind_of_field_is_written_the_same_before_and_after_its_writers_are_compiled()
    {
        var record = new EveryKind();
        // The first write may still read the fields through reflection; after Prepare the compiled writers run.
        string first = RecordSerializer.ToJson(record);
        RecordSerializer.Prepare(typeof(EveryKind));
        Assert.Equal(Expected, RecordSerializer.ToJson(record));
        Assert.Equal(Expected, first);
        // Reads the expected text and writes it again, so a kind that is written correctly but
        // read wrongly shows up too.
        Assert.Equal(Expected, RecordSerializer.ToJson(RecordSerializer.FromJson<EveryKind>(Expected)));
    }
}
