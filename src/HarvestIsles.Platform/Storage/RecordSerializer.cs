using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace HarvestIsles.Platform.Storage;

/// <summary>
/// Writes records (plain classes or structs with public fields) as JSON objects of their fields, in
/// declaration order with base-class fields first, and reads them back. Enumerations are integers,
/// nested records are objects, lists and arrays are JSON arrays. Fields marked [NonSerialized],
/// read-only fields and properties are not part of a record.
/// </summary>
/// <remarks>
/// Reading never throws on bad text: the record keeps its default (or current) values and the failure
/// goes to the log with the key, so one damaged record cannot stop the game from starting.
/// </remarks>
public static class RecordSerializer
{
    private static readonly ConcurrentDictionary<Type, ValueShape> Shapes = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The text is stored, never put in a page: keep Chinese names readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    // One buffer and writer per thread, kept: a record written again and again (a count saved every few
    // seconds) then builds nothing on its way to the store.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    public static string ToJson(object record) => System.Text.Encoding.UTF8.GetString(Utf8(record));

    /// <summary>Writes <paramref name="record"/> under <paramref name="key"/> as the text <see cref="ToJson"/> gives, without building it as a string.</summary>
    public static void Store(KeyValueStore store, string key, object record)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetText(key, Utf8(record));
    }

    /// <summary>
    /// Starts compiling the writers of a record that may be written before it was ever read (nothing stored
    /// yet), on a worker; its first write in play would otherwise read every field through reflection (about
    /// 13 KB for the missions). Does nothing for a record already known.
    /// </summary>
    public static void Expect(Type recordType) => ShapeOf(recordType);

    /// <summary>Waits until writing a <paramref name="recordType"/> and the records in it builds nothing (their writers are compiled).</summary>
    public static void Prepare(Type recordType)
    {
        ValueShape shape = ShapeOf(recordType);
        shape.Compiling.GetAwaiter().GetResult();
        for (int i = 0; shape.FieldShapes != null && i < shape.FieldShapes.Length; i++)
        {
            ValueShape field = shape.FieldShapes[i].Element ?? shape.FieldShapes[i];
            if (field.Kind == ValueKind.Record) Prepare(field.Type);
        }
    }

    /// <summary>The record's JSON in the thread's kept buffer, valid until the next write on this thread.</summary>
    private static ReadOnlySpan<byte> Utf8(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ValueShape shape = ShapeOf(record.GetType());
        if (shape.Kind != ValueKind.Record) throw new ArgumentException($"{record.GetType()} is not a record.", nameof(record));
        ArrayBufferWriter<byte> buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        Utf8JsonWriter writer = _writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);
        WriteValue(writer, record, shape);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// A fresh record read from <paramref name="text"/>; fields absent from the text keep the values a new
    /// record starts with. Text that cannot be read gives a new default record and a log line naming <paramref name="key"/>.
    /// </summary>
    public static T FromJson<T>(string? text, string? key = null) where T : new()
    {
        if (TryRead(text, typeof(T), existing: null, key, out object? record)) return (T)record!;
        return new T();
    }

    /// <summary>
    /// Reads <paramref name="text"/> over <paramref name="record"/>: fields in the text replace the record's
    /// values (lists and arrays are replaced whole, nested records are read over in place), fields absent
    /// from the text keep theirs. Text that cannot be read leaves the record untouched, logs the failure
    /// with <paramref name="key"/> and returns false.
    /// </summary>
    public static bool FromJsonOverwrite(string? text, object record, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.GetType().IsValueType)
        {
            throw new ArgumentException("A struct cannot be read over in place; use FromJson.", nameof(record));
        }
        return TryRead(text, record.GetType(), record, key, out _);
    }

    private static bool TryRead(string? text, Type type, object? existing, string? key, out object? record)
    {
        ValueShape shape = ShapeOf(type);
        if (shape.Kind != ValueKind.Record) throw new ArgumentException($"{type} is not a record.", nameof(type));
        record = null;
        try
        {
            if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the text is empty");
            using JsonDocument document = JsonDocument.Parse(text, ReaderOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object, found {root.ValueKind}");

            // Read a fresh copy first: if any field is wrong, nothing of the existing record has been touched.
            record = ReadValue(root, shape, existing: null);
            if (existing != null)
            {
                ReadValue(root, shape, existing);
                record = existing;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException
            or InvalidCastException or ArgumentException)
        {
            string name = key == null ? type.Name : $"\"{key}\"";
            Log.Warn($"The stored record {name} ({type.Name}) could not be read, keeping its default values: {e.Message}");
            record = null;
            return false;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, ValueShape shape)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }

        switch (shape.Kind)
        {
            case ValueKind.Bool:
                writer.WriteBooleanValue((bool)value);
                break;
            case ValueKind.Integer:
                if (value is ulong u) writer.WriteNumberValue(u);
                else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                float f = (float)value;
                if (float.IsFinite(f)) writer.WriteNumberValue(f);
                else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case ValueKind.Double:
                double d = (double)value;
                if (double.IsFinite(d)) writer.WriteNumberValue(d);
                else writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case ValueKind.String:
                writer.WriteStringValue((string)value);
                break;
            case ValueKind.List:
            case ValueKind.Array:
                // By index: a list's enumerator would be boxed.
                var list = (IList)value;
                writer.WriteStartArray();
                for (int i = 0; i < list.Count; i++) WriteValue(writer, list[i], shape.Element!);
                writer.WriteEndArray();
                break;
            case ValueKind.Record:
                if (value is IRecordHooks hooks) hooks.OnBeforeWrite();
                writer.WriteStartObject();
                Action<Utf8JsonWriter, object>[]? fields = shape.FieldWriters;
                for (int i = 0; i < shape.Names!.Length; i++)
                {
                    writer.WritePropertyName(shape.Names[i]);
                    if (fields != null) fields[i](writer, value);
                    else WriteValue(writer, shape.Fields![i].GetValue(value), shape.FieldShapes![i]);
                }
                writer.WriteEndObject();
                break;
        }
    }

    /// <summary>Reads one value; for a record with <paramref name="existing"/> set, reads over it in place.</summary>
    private static object? ReadValue(JsonElement element, ValueShape shape, object? existing)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            if (shape.Type.IsValueType) throw new FormatException($"null is not a {shape.Type.Name}");
            return null;
        }

        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new FormatException($"expected true or false, found {element.ValueKind}"),
                };
            case ValueKind.Integer:
                return ReadInteger(element, shape.Type);
            case ValueKind.Enum:
                if (element.ValueKind == JsonValueKind.String
                    && Enum.TryParse(shape.Type, element.GetString(), ignoreCase: false, out object? named))
                {
                    return named;
                }
                return Enum.ToObject(shape.Type, ReadInteger(element, Enum.GetUnderlyingType(shape.Type)));
            case ValueKind.Float:
                return (float)ReadDouble(element);
            case ValueKind.Double:
                return ReadDouble(element);
            case ValueKind.String:
                if (element.ValueKind != JsonValueKind.String) throw new FormatException($"expected a text, found {element.ValueKind}");
                return element.GetString();
            case ValueKind.List:
            case ValueKind.Array:
                return ReadSequence(element, shape);
            default:
                return ReadRecord(element, shape, existing);
        }
    }

    private static object ReadRecord(JsonElement element, ValueShape shape, object? existing)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object for {shape.Type.Name}, found {element.ValueKind}");
        object record = existing ?? shape.Create!();
        FieldInfo[] fields = shape.Fields!;
        for (int i = 0; i < fields.Length; i++)
        {
            if (!element.TryGetProperty(fields[i].Name, out JsonElement member)) continue;
            ValueShape fieldShape = shape.FieldShapes![i];
            object? current = existing != null && fieldShape.Kind == ValueKind.Record ? fields[i].GetValue(record) : null;
            object? value = ReadValue(member, fieldShape, current);
            fields[i].SetValue(record, value);
        }
        if (record is IRecordHooks hooks) hooks.OnAfterRead();
        return record;
    }

    private static object ReadSequence(JsonElement element, ValueShape shape)
    {
        if (element.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a list, found {element.ValueKind}");
        int count = element.GetArrayLength();
        ValueShape elementShape = shape.Element!;
        if (shape.Kind == ValueKind.Array)
        {
            var array = Array.CreateInstance(elementShape.Type, count);
            int i = 0;
            foreach (JsonElement item in element.EnumerateArray()) array.SetValue(ReadValue(item, elementShape, null), i++);
            return array;
        }

        var list = (IList)shape.Create!();
        foreach (JsonElement item in element.EnumerateArray()) list.Add(ReadValue(item, elementShape, null));
        return list;
    }

    private static object ReadInteger(JsonElement element, Type type)
    {
        if (element.ValueKind != JsonValueKind.Number) throw new FormatException($"expected a whole number, found {element.ValueKind}");
        if (element.TryGetInt64(out long l)) return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        if (element.TryGetUInt64(out ulong u)) return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
        // 3.0 is a whole number written by a tool that knows only doubles.
        double d = element.GetDouble();
        if (d != Math.Floor(d)) throw new FormatException($"expected a whole number, found {element.GetRawText()}");
        return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
    }

    private static double ReadDouble(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            string? text = element.GetString();
            if (text is "NaN" or "Infinity" or "-Infinity") return double.Parse(text, CultureInfo.InvariantCulture);
        }
        if (element.ValueKind != JsonValueKind.Number) throw new FormatException($"expected a number, found {element.ValueKind}");
        return element.GetDouble();
    }

    [ThreadStatic]
    private static HashSet<Type>? _building;

    private static ValueShape ShapeOf(Type type)
    {
        if (Shapes.TryGetValue(type, out ValueShape? shape)) return shape;
        _building ??= new HashSet<Type>();
        // A record that contains itself would recurse without end, when it is described and when it is written.
        if (!_building.Add(type)) throw new NotSupportedException($"{type} cannot be stored by the record serializer: it contains itself.");
        try
        {
            return Shapes.GetOrAdd(type, new ValueShape(type));
        }
        finally
        {
            _building.Remove(type);
        }
    }

    private static readonly MethodInfo WriteBool = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteBooleanValue), new[] { typeof(bool) })!;
    private static readonly MethodInfo WriteLong = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), new[] { typeof(long) })!;
    private static readonly MethodInfo WriteULong = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), new[] { typeof(ulong) })!;
    private static readonly MethodInfo WriteBoxed = typeof(RecordSerializer).GetMethod(nameof(WriteValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WriteItemsOf = typeof(RecordSerializer).GetMethod(nameof(WriteItems), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo ItemWriterOf = typeof(ValueShape).GetProperty(nameof(ValueShape.ItemWriter))!.GetGetMethod()!;

    /// <summary>
    /// A writer of <paramref name="type"/> values, compiled: (shape, writer, value) => the value written without
    /// boxing, closed over <paramref name="shape"/> (the value's own). <paramref name="load"/> puts the value on
    /// the stack from the third argument (a field of a record, or the argument itself for a list's items).
    /// </summary>
    private static Delegate CompileWriter(Type delegateType, Type argument, Type type, ValueShape shape, Action<ILGenerator> load)
    {
        var method = new DynamicMethod("write " + type.Name, null, new[] { typeof(ValueShape), typeof(Utf8JsonWriter), argument }, typeof(RecordSerializer).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        load(il);
        EmitWrite(il, type, shape);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate(delegateType, shape);
    }

    /// <summary>With the writer and a <paramref name="type"/> value on the stack (and the value's shape as the first argument), writes it.</summary>
    private static void EmitWrite(ILGenerator il, Type type, ValueShape shape)
    {
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                il.Emit(OpCodes.Call, WriteBool);
                return;
            case ValueKind.Integer when type == typeof(ulong):
                il.Emit(OpCodes.Call, WriteULong);
                return;
            case ValueKind.Integer:
            case ValueKind.Enum:
                Type number = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
                // Widened as the number's own sign says (a uint or a byte is never negative).
                if (number == typeof(byte) || number == typeof(ushort) || number == typeof(uint)) il.Emit(OpCodes.Conv_U8);
                else if (number != typeof(long) && number != typeof(ulong)) il.Emit(OpCodes.Conv_I8);
                il.Emit(OpCodes.Call, WriteLong);
                return;
            case ValueKind.Float:
            case ValueKind.Double:
            case ValueKind.String:
                il.Emit(OpCodes.Call, typeof(RecordSerializer).GetMethod(nameof(WriteScalar), BindingFlags.NonPublic | BindingFlags.Static, new[] { typeof(Utf8JsonWriter), type })!);
                return;
            case ValueKind.List or ValueKind.Array when shape.Element!.Type.IsValueType:
            {
                // A list of numbers: each item through a compiled writer of its own type, kept on the list's shape.
                Type item = shape.Element.Type;
                Type itemWriter = typeof(Action<,>).MakeGenericType(typeof(Utf8JsonWriter), item);
                shape.ItemWriter ??= CompileWriter(itemWriter, item, item, shape.Element, static il => il.Emit(OpCodes.Ldarg_2));
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Call, ItemWriterOf);
                il.Emit(OpCodes.Castclass, itemWriter);
                il.Emit(OpCodes.Call, WriteItemsOf.MakeGenericMethod(item));
                return;
            }
            default:
                // Records and lists of them are objects already; only a struct record is boxed here.
                if (type.IsValueType) il.Emit(OpCodes.Box, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Call, WriteBoxed);
                return;
        }
    }

    private static void WriteScalar(Utf8JsonWriter writer, float f)
    {
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteScalar(Utf8JsonWriter writer, double d)
    {
        if (double.IsFinite(d)) writer.WriteNumberValue(d);
        else writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteScalar(Utf8JsonWriter writer, string? text)
    {
        if (text == null) writer.WriteNullValue();
        else writer.WriteStringValue(text);
    }

    private static void WriteItems<T>(Utf8JsonWriter writer, IList<T>? list, Action<Utf8JsonWriter, T> item)
    {
        if (list == null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        for (int i = 0; i < list.Count; i++) item(writer, list[i]);
        writer.WriteEndArray();
    }

    private enum ValueKind
    {
        Bool,
        Integer,
        Enum,
        Float,
        Double,
        String,
        List,
        Array,
        Record,
    }

    /// <summary>How one type is written and read, worked out once per type.</summary>
    private sealed class ValueShape
    {
        public ValueShape(Type type)
        {
            Type = type;
            if (type == typeof(bool)) Kind = ValueKind.Bool;
            else if (type.IsEnum) Kind = ValueKind.Enum;
            else if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
                || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            {
                Kind = ValueKind.Integer;
            }
            else if (type == typeof(float)) Kind = ValueKind.Float;
            else if (type == typeof(double)) Kind = ValueKind.Double;
            else if (type == typeof(string)) Kind = ValueKind.String;
            else if (type.IsArray)
            {
                if (type.GetArrayRank() != 1) throw Unsupported(type, "only one-dimensional arrays are records' lists");
                Kind = ValueKind.Array;
                Element = ShapeOf(type.GetElementType()!);
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                Kind = ValueKind.List;
                Element = ShapeOf(type.GetGenericArguments()[0]);
                Create = () => Activator.CreateInstance(type)!;
            }
            else
            {
                Kind = ValueKind.Record;
                InitRecord(type);
            }
        }

        public Type Type { get; }

        public ValueKind Kind { get; }

        public ValueShape? Element { get; }

        public Func<object>? Create { get; private set; }

        public FieldInfo[]? Fields { get; private set; }

        public JsonEncodedText[]? Names { get; private set; }

        public ValueShape[]? FieldShapes { get; private set; }

        private void InitRecord(Type type)
        {
            if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface
                || typeof(Delegate).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)
                || type == typeof(decimal) || type == typeof(object))
            {
                throw Unsupported(type, "it is not a record of plain fields (wrap dictionaries in a record of two lists)");
            }

            if (type.IsValueType)
            {
                Create = () => Activator.CreateInstance(type)!;
            }
            else
            {
                ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (constructor == null) throw Unsupported(type, "it has no parameterless constructor");
                Create = () => constructor.Invoke(null);
            }

            // Base-class fields first, then each class's own in the order they are written in the source
            // (metadata tokens follow declaration order).
            var chain = new List<Type>();
            for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
            var fields = new List<FieldInfo>();
            foreach (Type t in chain)
            {
                FieldInfo[] own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (FieldInfo field in own)
                {
                    if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                    fields.Add(field);
                }
            }

            Fields = fields.ToArray();
            Names = new JsonEncodedText[Fields.Length];
            FieldShapes = new ValueShape[Fields.Length];
            for (int i = 0; i < Fields.Length; i++)
            {
                Names[i] = JsonEncodedText.Encode(Fields[i].Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
                FieldShapes[i] = ShapeOf(Fields[i].FieldType);
            }
            Compiling = Task.Run(CompileFieldWriters);
        }

        private volatile Action<Utf8JsonWriter, object>[]? _fieldWriters;

        /// <summary>
        /// One compiled writer per field, or null while they are still being compiled (a write then reads the
        /// fields through reflection, boxing numbers): a field read through reflection boxes every number, and a
        /// list of numbers every item. Compiling takes tens of milliseconds, so it runs on a worker as soon as
        /// the record's shape is known (its first read at start-up) instead of holding up a frame at the first write.
        /// </summary>
        public Action<Utf8JsonWriter, object>[]? FieldWriters => _fieldWriters;

        public Task Compiling { get; private set; } = Task.CompletedTask;

        private void CompileFieldWriters()
        {
            var writers = new Action<Utf8JsonWriter, object>[Fields!.Length];
            for (int i = 0; i < writers.Length; i++)
            {
                FieldInfo field = Fields[i];
                Type owner = Type;
                writers[i] = (Action<Utf8JsonWriter, object>)CompileWriter(typeof(Action<Utf8JsonWriter, object>), typeof(object), field.FieldType, FieldShapes![i], il =>
                {
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                });
            }
            WarmWriters(writers);
            _fieldWriters = writers;
        }

        /// <summary>
        /// Runs each compiled writer once, into a throwaway writer, on a record made without its constructor
        /// (every field its default, so no code of the record's runs), so that the JIT compiles them here on the
        /// worker: a compiled writer is only compiled to machine code at its first call, which would otherwise be
        /// the first write of the record in the middle of play (about a millisecond a field). A long string is
        /// written the same way, for the encoder's search for characters to escape.
        /// </summary>
        private void WarmWriters(Action<Utf8JsonWriter, object>[] writers)
        {
            try
            {
                var buffer = new ArrayBufferWriter<byte>(256);
                using var writer = new Utf8JsonWriter(buffer, WriterOptions);
                object blank = RuntimeHelpers.GetUninitializedObject(Type);
                writer.WriteStartArray();
                for (int i = 0; i < writers.Length; i++)
                {
                    writers[i](writer, blank);
                    ValueShape field = FieldShapes![i];
                    if (field.ItemWriter is { } item) item.DynamicInvoke(writer, Activator.CreateInstance(field.Element!.Type));
                }
                writer.WriteStringValue(WarmText);
                writer.WriteEndArray();
            }
            catch (Exception e)
            {
                // The writers work all the same; the first write compiles them.
                Log.Warn($"warming up the writers of {Type.Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }

        private const string WarmText = "a text long enough for the widest search for characters to escape, 中文名字 too";

        /// <summary>For a list or array of a value type: the compiled writer of one item (an Action of the writer and the item).</summary>
        public Delegate? ItemWriter { get; set; }

        private static NotSupportedException Unsupported(Type type, string why) =>
            new($"{type} cannot be stored by the record serializer: {why}.");
    }
}
