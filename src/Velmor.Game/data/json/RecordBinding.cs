// Kept as one file over 800 lines: the record reader's attribute, rules, converter and name tables work as one unit.
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmor.API.Serialization;

/// <summary>
/// Marks a server record read member by member: a JSON member binds to the record member whose JSON name
/// (<see cref="JsonPropertyNameAttribute"/>, else the member's own name) it spells, exactly first and then
/// ignoring letter case; unknown members, "$type"/"$id"/"$ref" included, are skipped; a missing member keeps
/// the record's constructor default; a member given twice takes the later value.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GameDataRecordAttribute : Attribute
{
}

/// <summary>The reader rules one file family reads its records with.</summary>
public sealed class RecordReadRules
{
    public RecordReadRules(bool skipNulls)
    {
        SkipNulls = skipNulls;
    }

    /// <summary>
    /// With null skipping a JSON null leaves the member at its default. Without it, a null for a number or
    /// flag member fails the read, and a null for a text, list or record member stores absent.
    /// </summary>
    public bool SkipNulls { get; }
}

/// <summary>Builds reader settings for the server records.</summary>
public static class RecordJson
{
    /// <summary>
    /// Reader settings with the record binding rules, null skipping as given, and extra converters in the order given.
    /// Texts are never turned into dates: date members do not exist in these records, and text stays text.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(bool skipNulls, params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions
        {
            // Bounded nesting keeps a hostile file from exhausting the stack; real files are a few levels deep.
            MaxDepth = 64,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
        };
        foreach (var converter in converters)
        {
            options.Converters.Add(converter);
        }

        options.Converters.Add(SharedTextConverter.Singleton);

        options.Converters.Add(new RecordConverterFactory(new RecordReadRules(skipNulls)));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// The current JSON text or member name. An escape that makes no text (a lone surrogate such as "\uD800") is
    /// a damaged file like any other: <see cref="JsonException"/>, not the reader's own exception.
    /// </summary>
    public static string ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonException("A text of the file cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Fails as <see cref="ReadText"/> fails on the current JSON text, without making the text: for a text that is
    /// read only to be dropped.
    /// </summary>
    public static void CheckText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            _ = ReadText(ref reader);
            return;
        }

        // An unescaped text has at most as many chars as its bytes.
        var length = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
        char[]? rented = null;
        var buffer = length <= 256 ? stackalloc char[256] : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(length));
        try
        {
            _ = reader.CopyString(buffer);
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonException("A text of the file cannot be read: " + ex.Message, ex);
        }
        finally
        {
            if (rented != null)
            {
                System.Buffers.ArrayPool<char>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// Decodes every member name and text of a parsed document, so that one holding an escape that makes no text
    /// (a lone surrogate) is found at once, not when a reader first touches that text. Throws
    /// <see cref="InvalidOperationException"/> for such a document.
    /// </summary>
    public static void CheckTexts(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckTexts(property.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CheckTexts(item);
                }

                break;
        }
    }

    /// <summary>Absent for an empty (or blank) text; otherwise the top-level value read with the settings.</summary>
    public static T? Parse<T>(string? json, JsonSerializerOptions options)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        return JsonSerializer.Deserialize<T>(json, options);
    }

    /// <summary><see cref="Parse{T}(string?, JsonSerializerOptions)"/> of a text given as its UTF-8 bytes.</summary>
    public static T? Parse<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions options)
        where T : class
    {
        if (Utf8Text.IsBlank(utf8))
        {
            return null;
        }

        return JsonSerializer.Deserialize<T>(Utf8Text.Valid(utf8), options);
    }

    /// <summary>
    /// A top-level JSON array of records; absent for an empty text. Null entries are left out, so that readers of
    /// the list never meet a record that is not there.
    /// </summary>
    public static List<T>? ParseList<T>(string? json, JsonSerializerOptions options)
        where T : class => WithoutNulls(Parse<List<T>>(json, options));

    /// <summary><see cref="ParseList{T}(string?, JsonSerializerOptions)"/> of a text given as its UTF-8 bytes.</summary>
    public static List<T>? ParseList<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions options)
        where T : class => Utf8Text.IsBlank(utf8) ? null : WithoutNulls(ReadList<T>(Utf8Text.Valid(utf8), options));

    /// <summary>
    /// A top-level JSON object read as a map from member name to record, in file order. Under null skipping a
    /// member whose value is null is left out; a member given twice keeps the later value in the first place.
    /// </summary>
    public static Dictionary<string, TValue>? ParseMap<TValue>(string? json, JsonSerializerOptions options)
        where TValue : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        return ReadMap<TValue>(System.Text.Encoding.UTF8.GetBytes(json), options, 0);
    }

    /// <summary><see cref="ParseMap{TValue}(string?, JsonSerializerOptions)"/> of a text given as its UTF-8 bytes.</summary>
    public static Dictionary<string, TValue>? ParseMap<TValue>(ReadOnlySpan<byte> utf8, JsonSerializerOptions options)
        where TValue : class => ParseMap<TValue>(utf8, options, 0);

    /// <summary>
    /// <see cref="ParseMap{TValue}(ReadOnlySpan{byte}, JsonSerializerOptions)"/> into a map made for about
    /// <paramref name="expectedEntries"/> entries at once.
    /// </summary>
    public static Dictionary<string, TValue>? ParseMap<TValue>(ReadOnlySpan<byte> utf8, JsonSerializerOptions options, int expectedEntries)
        where TValue : class => Utf8Text.IsBlank(utf8) ? null : ReadMap<TValue>(Utf8Text.Valid(utf8), options, expectedEntries);

    /// <summary>
    /// The top-level array read record by record with the records' own converter, instead of through the built-in
    /// collection reader. Anything else (another value, data after the array) and any failure is read again from
    /// the start by the built-in reader, so the result and the error are always the built-in reader's.
    /// </summary>
    private static List<T>? ReadList<T>(ReadOnlySpan<byte> bytes, JsonSerializerOptions options)
        where T : class
    {
        if (options.GetConverter(typeof(T)) is JsonConverter<T> element and ISingleValueConverter)
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions(options));
            try
            {
                if (reader.Read() && reader.TokenType == JsonTokenType.StartArray)
                {
                    var list = new List<T>();
                    while (reader.Read())
                    {
                        if (reader.TokenType == JsonTokenType.EndArray)
                        {
                            if (!reader.Read())
                            {
                                return list;
                            }

                            break;
                        }

                        // A null entry is left out, as the caller leaves out the built-in reader's.
                        if (reader.TokenType != JsonTokenType.Null)
                        {
                            list.Add(element.Read(ref reader, typeof(T), options)!);
                        }
                    }
                }
            }
            catch (Exception)
            {
                // Read once more below: the built-in reader gives its own error for it.
            }
        }

        return JsonSerializer.Deserialize<List<T>>(bytes, options);
    }

    /// <summary>The reader settings the serializer itself reads a text with under <paramref name="options"/>.</summary>
    private static JsonReaderOptions ReaderOptions(JsonSerializerOptions options) => new()
    {
        MaxDepth = options.MaxDepth,
        AllowTrailingCommas = options.AllowTrailingCommas,
        CommentHandling = options.ReadCommentHandling,
    };

    private static List<T>? WithoutNulls<T>(List<T>? list)
        where T : class
    {
        list?.RemoveAll(static entry => entry == null);
        return list;
    }

    private static Dictionary<string, TValue>? ReadMap<TValue>(ReadOnlySpan<byte> bytes, JsonSerializerOptions options, int expectedEntries)
        where TValue : class
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = options.MaxDepth, CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read())
        {
            return null;
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected a JSON object of {typeof(TValue).Name} entries, found {reader.TokenType}");
        }

        var converter = (JsonConverter<TValue>)options.GetConverter(typeof(TValue));
        var map = new Dictionary<string, TValue>(expectedEntries, StringComparer.Ordinal);
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                if (reader.Read())
                {
                    throw new JsonException("Unexpected data after the top-level object");
                }

                return map;
            }

            var key = ReadText(ref reader);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                map.Remove(key);
                continue;
            }

            map[key] = converter.Read(ref reader, typeof(TValue), options)!;
        }

        throw new JsonException("The JSON object is not closed");
    }
}

/// <summary>Creates the member-by-member converter of each type marked <see cref="GameDataRecordAttribute"/>.</summary>
public sealed class RecordConverterFactory : JsonConverterFactory
{
    private readonly RecordReadRules rules;

    public RecordConverterFactory(RecordReadRules rules)
    {
        this.rules = rules;
    }

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsClass && !typeToConvert.IsAbstract && typeToConvert.IsDefined(typeof(GameDataRecordAttribute), false);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var converterType = typeof(RecordConverter<>).MakeGenericType(typeToConvert);
        return (JsonConverter)Activator.CreateInstance(converterType, rules)!;
    }
}

/// <summary>Reads one record object member by member under the binding rules.</summary>
public sealed class RecordConverter<T> : JsonConverter<T>, ISingleValueConverter
    where T : class, new()
{
    private readonly RecordReadRules rules;
    private readonly RecordShape<T> shape;

    public RecordConverter(RecordReadRules rules)
    {
        this.rules = rules;
        shape = RecordShape<T>.Instance;
    }

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object for {typeof(T).Name}, found {reader.TokenType}");
        }

        var record = new T();
        MemberBinder<T>? previous = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return record;
            }

            var member = shape.Find(ref reader, previous);
            reader.Read();
            if (member == null)
            {
                reader.Skip();
                continue;
            }

            previous = member;

            member.Read(ref reader, record, options, rules);
        }

        throw new JsonException($"Unexpected end of data in {typeof(T).Name}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException($"{typeof(T).Name} is read-only data");
}

/// <summary>The bindable members of a record type, found once per type.</summary>
internal sealed class RecordShape<T>
    where T : class
{
    public static readonly RecordShape<T> Instance = new();

    private readonly Dictionary<string, MemberBinder<T>> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MemberBinder<T>> ignoreCase = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, MemberBinder<T>>.AlternateLookup<ReadOnlySpan<char>> exactSpan;
    private readonly Dictionary<string, MemberBinder<T>>.AlternateLookup<ReadOnlySpan<char>> ignoreCaseSpan;

    // The same members keyed on their UTF-8 names, exact and folded to ASCII lower case, so that a plain member
    // name of the file is found without decoding it. A name outside ASCII on either side takes the text path.
    private readonly Utf8NameTable<MemberBinder<T>> exactUtf8;
    private readonly Utf8NameTable<MemberBinder<T>> foldedUtf8;
    private readonly bool allNamesAscii = true;

    // The member a record of this type started with last time; each binder keeps the one that followed it.
    private MemberBinder<T>? first;

    private RecordShape()
    {
        var folded = new List<(string Name, MemberBinder<T> Binder)>();
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.SetMethod == null || !property.SetMethod.IsPublic || property.GetIndexParameters().Length > 0
                || property.IsDefined(typeof(JsonIgnoreAttribute)))
            {
                continue;
            }

            var name = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? property.Name;
            var binderType = typeof(MemberBinder<,>).MakeGenericType(typeof(T), property.PropertyType);
            var binder = (MemberBinder<T>)Activator.CreateInstance(binderType, property, name)!;
            exact[name] = binder;
            if (ignoreCase.TryAdd(name, binder))
            {
                folded.Add((name.ToLowerInvariant(), binder));
            }

            allNamesAscii &= System.Text.Ascii.IsValid(name);
        }

        exactSpan = exact.GetAlternateLookup<ReadOnlySpan<char>>();
        ignoreCaseSpan = ignoreCase.GetAlternateLookup<ReadOnlySpan<char>>();
        exactUtf8 = new Utf8NameTable<MemberBinder<T>>(exact.Select(pair => (pair.Key, pair.Value)));
        foldedUtf8 = new Utf8NameTable<MemberBinder<T>>(folded);
    }

    /// <summary>
    /// The binder of the member name the reader stands on. Records of one file mostly spell their members in the same
    /// order, so the member that followed <paramref name="previous"/> last time is tried first, on its exact name;
    /// the rest of the look-up is kept out of line so that this check stays small enough to inline into the loop.
    /// </summary>
    public MemberBinder<T>? Find(ref Utf8JsonReader reader, MemberBinder<T>? previous)
    {
        if (!reader.HasValueSequence && !reader.ValueIsEscaped)
        {
            var guess = previous == null ? first : previous.Next;
            if (guess != null && reader.ValueSpan.SequenceEqual(guess.Utf8Name))
            {
                return guess;
            }

            return FindPlain(ref reader, previous);
        }

        return FindText(ref reader);
    }

    // The member name in plain bytes that was not the guess: the name tables, exact and then folded.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private MemberBinder<T>? FindPlain(ref Utf8JsonReader reader, MemberBinder<T>? previous)
    {
        var name = reader.ValueSpan;
        if (exactUtf8.Find(name) is { } found)
        {
            Remember(previous, found);
            return found;
        }

        if (allNamesAscii && name.Length <= Utf8NameTable<MemberBinder<T>>.MAX_FOLDED_LENGTH && System.Text.Ascii.IsValid(name))
        {
            // Both sides in ASCII: ignoring case is folding ASCII letters.
            Span<byte> lower = stackalloc byte[Utf8NameTable<MemberBinder<T>>.MAX_FOLDED_LENGTH];
            System.Text.Ascii.ToLower(name, lower, out var written);
            return foldedUtf8.Find(lower[..written]);
        }

        return FindText(ref reader);
    }

    // An escaped or split name: decoded, then looked up on its text.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private MemberBinder<T>? FindText(ref Utf8JsonReader reader)
    {
        var text = RecordJson.ReadText(ref reader);
        return exactSpan.TryGetValue(text, out var binder) || ignoreCaseSpan.TryGetValue(text, out binder) ? binder : null;
    }

    // Only a guess: threads reading records of this type at once may overwrite each other's, which costs a look-up.
    private void Remember(MemberBinder<T>? previous, MemberBinder<T> found)
    {
        if (previous == null)
        {
            first = found;
        }
        else
        {
            previous.Next = found;
        }
    }
}

/// <summary>
/// A fixed table from UTF-8 names to values: open addressing on a power-of-two array, probed from a hash of the
/// name's bytes, so a lookup compares bytes and makes no text.
/// </summary>
internal sealed class Utf8NameTable<TValue>
    where TValue : class
{
    /// <summary>The longest name a caller folds on the stack before looking it up.</summary>
    public const int MAX_FOLDED_LENGTH = 256;

    private readonly byte[]?[] names;
    private readonly TValue?[] values;
    private readonly int mask;

    public Utf8NameTable(IEnumerable<(string Name, TValue Value)> entries)
    {
        var list = entries.Select(entry => (Utf8: System.Text.Encoding.UTF8.GetBytes(entry.Name), entry.Value)).ToList();
        var size = 8;
        while (size < list.Count * 2)
        {
            size *= 2;
        }

        names = new byte[]?[size];
        values = new TValue?[size];
        mask = size - 1;
        foreach (var (utf8, value) in list)
        {
            var slot = (int)Utf8NameHash.Of(utf8) & mask;
            while (names[slot] != null && !names[slot].AsSpan().SequenceEqual(utf8))
            {
                slot = (slot + 1) & mask;
            }

            // A name given twice keeps its first value, as the tables it mirrors do.
            if (names[slot] == null)
            {
                names[slot] = utf8;
                values[slot] = value;
            }
        }
    }

    public TValue? Find(ReadOnlySpan<byte> name)
    {
        var slot = (int)Utf8NameHash.Of(name) & mask;
        while (names[slot] is { } candidate)
        {
            if (name.SequenceEqual(candidate))
            {
                return values[slot];
            }

            slot = (slot + 1) & mask;
        }

        return null;
    }
}

/// <summary>A quick hash of a short UTF-8 name or text.</summary>
internal static class Utf8NameHash
{
    // The length and the first and last eight bytes, mixed: member names differ in their length, their start or
    // their end (collisionpoint1x / collisionpoint2x), and nothing is walked byte by byte.
    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        ulong head;
        ulong tail;
        if (bytes.Length >= sizeof(ulong))
        {
            head = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
            tail = BinaryPrimitives.ReadUInt64LittleEndian(bytes[^sizeof(ulong)..]);
        }
        else
        {
            head = 0;
            foreach (var b in bytes)
            {
                head = (head << 8) | b;
            }

            tail = 0;
        }

        var mixed = (head * 0x9E3779B97F4A7C15UL) ^ (tail * 0xC2B2AE3D27D4EB4FUL) ^ (ulong)bytes.Length;
        return (uint)(mixed ^ (mixed >> 29) ^ (mixed >> 41));
    }
}

/// <summary>
/// Marks a converter of the record readers that reads exactly one JSON value, the one it is given, and depends on
/// nothing but that value and the settings.
/// </summary>
internal interface ISingleValueConverter
{
}

/// <summary>Chooses the reader of a record's list members.</summary>
internal static class RecordListConverter
{
    /// <summary>
    /// The converter a record member reads with: for a list whose elements a single-value converter (or a built-in
    /// one of a number, flag or text) reads, a <see cref="RecordListConverter{TItem}"/> over the settings' own
    /// list converter; for any other member the settings' converter itself.
    /// </summary>
    public static JsonConverter<TValue> ForMember<TValue>(JsonConverter<TValue> converter, JsonSerializerOptions options)
    {
        var type = typeof(TValue);
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>) || converter.GetType().Assembly != typeof(JsonSerializer).Assembly)
        {
            return converter;
        }

        var item = type.GetGenericArguments()[0];
        var element = options.GetConverter(item);
        var plain = element is ISingleValueConverter
            || (element.GetType().Assembly == typeof(JsonSerializer).Assembly && (item.IsPrimitive || item.IsEnum || item == typeof(string) || item == typeof(decimal)));
        if (!plain)
        {
            return converter;
        }

        var listType = typeof(RecordListConverter<>).MakeGenericType(item);
        return (JsonConverter<TValue>)Activator.CreateInstance(listType, converter, element)!;
    }
}

/// <summary>
/// Reads a list member of a record element by element with the element's own converter, instead of through the
/// built-in collection reader, which sets up a read state of its own for every list it is handed. An array that
/// holds a null, or that fails anywhere, is read again from its start by the built-in reader, so the result and
/// the error are always the built-in reader's.
/// </summary>
internal sealed class RecordListConverter<TItem> : JsonConverter<List<TItem>>
{
    private readonly JsonConverter<List<TItem>> builtIn;
    private readonly JsonConverter<TItem> element;

    public RecordListConverter(JsonConverter<List<TItem>> builtIn, JsonConverter<TItem> element)
    {
        this.builtIn = builtIn;
        this.element = element;
    }

    public override List<TItem>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return builtIn.Read(ref reader, typeToConvert, options);
        }

        var start = reader;
        try
        {
            var list = new List<TItem>();
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndArray)
                {
                    return list;
                }

                if (reader.TokenType == JsonTokenType.Null)
                {
                    break;
                }

                list.Add(element.Read(ref reader, typeof(TItem), options)!);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            // Read once more below: the built-in reader gives its own error for it.
        }

        reader = start;
        return builtIn.Read(ref reader, typeToConvert, options);
    }

    public override void Write(Utf8JsonWriter writer, List<TItem> value, JsonSerializerOptions options) =>
        builtIn.Write(writer, value, options);
}

/// <summary>A converter that is handed JSON nulls itself instead of the record's null rules.</summary>
public interface INullReadingConverter
{
}

internal abstract class MemberBinder<TRecord>
    where TRecord : class
{
    protected MemberBinder(string jsonName)
    {
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(jsonName);
    }

    /// <summary>The member's own JSON name in UTF-8.</summary>
    public byte[] Utf8Name { get; }

    /// <summary>The member that came after this one in the record read last (a guess for the next record).</summary>
    public MemberBinder<TRecord>? Next { get; set; }

    public abstract void Read(ref Utf8JsonReader reader, TRecord record, JsonSerializerOptions options, RecordReadRules rules);
}

internal sealed class MemberBinder<TRecord, TValue> : MemberBinder<TRecord>
    where TRecord : class
{
    // Kept per binder rather than looked up in the type on every value (a shared generic type's static or typeof).
    private readonly bool nullIsError = typeof(TValue).IsValueType && Nullable.GetUnderlyingType(typeof(TValue)) == null;
    private readonly Type valueType = typeof(TValue);
    private readonly Action<TRecord, TValue> setter;
    private readonly string jsonName;
    private readonly JsonConverter<TValue>? memberConverter;
    private readonly ConcurrentDictionary<JsonSerializerOptions, ReadPlan> plans = new();

    // The plan of the settings read last: a file family reads all its records with one settings object.
    private ReadPlan? lastPlan;

    public MemberBinder(PropertyInfo property, string jsonName)
        : base(jsonName)
    {
        setter = property.SetMethod!.CreateDelegate<Action<TRecord, TValue>>();
        this.jsonName = jsonName;
        var attribute = property.GetCustomAttribute<JsonConverterAttribute>();
        if (attribute?.ConverterType != null)
        {
            memberConverter = (JsonConverter<TValue>)Activator.CreateInstance(attribute.ConverterType)!;
        }
    }

    public override void Read(ref Utf8JsonReader reader, TRecord record, JsonSerializerOptions options, RecordReadRules rules)
    {
        var plan = lastPlan;
        if (plan is null || !ReferenceEquals(plan.Options, options))
        {
            plan = PlanFor(options);
        }

        if (reader.TokenType == JsonTokenType.Null && !plan.ReadsNulls)
        {
            if (rules.SkipNulls)
            {
                return;
            }

            if (nullIsError)
            {
                throw new JsonException($"The member \"{jsonName}\" cannot be null");
            }

            setter(record, default!);
            return;
        }

        TValue value;
        try
        {
            value = plan.Direct ? ReadDirect(ref reader) : plan.Converter.Read(ref reader, valueType, options)!;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            throw new JsonException($"The member \"{jsonName}\" could not be read as {Describe(typeof(TValue))}: {ex.Message}", ex);
        }

        setter(record, value);
    }

    /// <summary>
    /// Reads the value as the settings' own converter of a number, flag or text does, without calling it: the
    /// built-in converters of these types read the token with the reader's own getter, and the text converter is
    /// <see cref="SharedTextConverter"/>. Only used where <see cref="ReadPlan.Direct"/> says so.
    /// </summary>
    private static TValue ReadDirect(ref Utf8JsonReader reader)
    {
        if (typeof(TValue) == typeof(long))
        {
            var number = reader.GetInt64();
            return Unsafe.As<long, TValue>(ref number);
        }

        if (typeof(TValue) == typeof(int))
        {
            var number = reader.GetInt32();
            return Unsafe.As<int, TValue>(ref number);
        }

        if (typeof(TValue) == typeof(double))
        {
            var number = reader.GetDouble();
            return Unsafe.As<double, TValue>(ref number);
        }

        if (typeof(TValue) == typeof(float))
        {
            var number = reader.GetSingle();
            return Unsafe.As<float, TValue>(ref number);
        }

        if (typeof(TValue) == typeof(bool))
        {
            var flag = reader.GetBoolean();
            return Unsafe.As<bool, TValue>(ref flag);
        }

        if (typeof(TValue) == typeof(string))
        {
            var text = SharedTextConverter.ReadText(ref reader);
            return Unsafe.As<string, TValue>(ref text!);
        }

        throw new System.Diagnostics.UnreachableException($"{typeof(TValue).Name} is not read directly");
    }

    private ReadPlan PlanFor(JsonSerializerOptions options)
    {
        var plan = plans.GetOrAdd(options, static (o, binder) => binder.MakePlan(o), this);
        lastPlan = plan;
        return plan;
    }

    private ReadPlan MakePlan(JsonSerializerOptions options)
    {
        var converter = memberConverter ?? RecordListConverter.ForMember((JsonConverter<TValue>)options.GetConverter(typeof(TValue)), options);
        return new ReadPlan(options, converter, converter is INullReadingConverter, memberConverter == null && ReadsDirectly(converter));
    }

    /// <summary>Whether <see cref="ReadDirect"/> reads a value exactly as <paramref name="converter"/> does.</summary>
    internal static bool ReadsDirectly(JsonConverter<TValue> converter)
    {
        if (typeof(TValue) == typeof(string))
        {
            return converter is SharedTextConverter;
        }

        var builtIn = converter.GetType().Assembly == typeof(JsonSerializer).Assembly;
        return builtIn && (typeof(TValue) == typeof(long) || typeof(TValue) == typeof(int) || typeof(TValue) == typeof(double)
            || typeof(TValue) == typeof(float) || typeof(TValue) == typeof(bool));
    }

    private static string Describe(Type type)
    {
        var inner = Nullable.GetUnderlyingType(type);
        return inner != null ? "optional " + inner.Name : type.Name;
    }

    /// <summary>How this member reads its values under one settings object.</summary>
    private sealed class ReadPlan(JsonSerializerOptions options, JsonConverter<TValue> converter, bool readsNulls, bool direct)
    {
        public JsonSerializerOptions Options { get; } = options;

        public JsonConverter<TValue> Converter { get; } = converter;

        /// <summary>The converter is handed JSON nulls itself.</summary>
        public bool ReadsNulls { get; } = readsNulls;

        /// <summary>The value is read by <see cref="ReadDirect"/> instead of a call to the converter.</summary>
        public bool Direct { get; } = direct;
    }
}

/// <summary>
/// Reads a number given either as a JSON number or as a JSON text that holds one (invariant culture); used by
/// the tuning records, whose server writes some numbers as text. A text that holds no number fails the read.
/// </summary>
public sealed class StringToNumberConverterFactory : JsonConverterFactory
{
    public static readonly StringToNumberConverterFactory Singleton = new();

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(int) || typeToConvert == typeof(long) || typeToConvert == typeof(float) || typeToConvert == typeof(double);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        if (typeToConvert == typeof(int))
        {
            return new NumberConverter<int>(static (ref Utf8JsonReader r) => (int)WholeNumber(ref r, int.MinValue, int.MaxValue), static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }

        if (typeToConvert == typeof(long))
        {
            return new NumberConverter<long>(static (ref Utf8JsonReader r) => (long)WholeNumber(ref r, long.MinValue, long.MaxValue), static s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }

        if (typeToConvert == typeof(float))
        {
            return new NumberConverter<float>(static (ref Utf8JsonReader r) => r.GetSingle(), static s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));
        }

        return new NumberConverter<double>(static (ref Utf8JsonReader r) => r.GetDouble(), static s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A JSON number for a whole-number option: written plainly (5), or in a form whose value is still whole
    /// (5.0, 1e1, 5E+0). A fraction or a value out of the option's range fails the read.
    /// </summary>
    private static decimal WholeNumber(ref Utf8JsonReader reader, decimal min, decimal max)
    {
        if (reader.TryGetInt64(out var plain) && plain >= min && plain <= max)
        {
            return plain;
        }

        var raw = System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);
        if (!decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            throw new JsonException($"The number {raw} is out of range for a whole-number option");
        }

        if (value != decimal.Truncate(value))
        {
            throw new JsonException($"The number {raw} is not a whole number");
        }

        if (value < min || value > max)
        {
            throw new JsonException($"The number {raw} is out of range for a whole-number option");
        }

        return value;
    }

    private delegate TNumber TokenReader<TNumber>(ref Utf8JsonReader reader);

    private sealed class NumberConverter<TNumber> : JsonConverter<TNumber>, ISingleValueConverter
        where TNumber : struct
    {
        private readonly TokenReader<TNumber> fromNumber;
        private readonly Func<string, TNumber> fromText;

        public NumberConverter(TokenReader<TNumber> fromNumber, Func<string, TNumber> fromText)
        {
            this.fromNumber = fromNumber;
            this.fromText = fromText;
        }

        public override TNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    return fromNumber(ref reader);
                case JsonTokenType.String:
                    var text = RecordJson.ReadText(ref reader).Trim();
                    try
                    {
                        return fromText(text);
                    }
                    catch (Exception ex) when (ex is FormatException or OverflowException)
                    {
                        throw new JsonException($"The text \"{text}\" is not a {typeof(TNumber).Name}", ex);
                    }

                default:
                    throw new JsonException($"Expected a number, found {reader.TokenType}");
            }
        }

        public override void Write(Utf8JsonWriter writer, TNumber value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value);
    }
}
