/*
 * Holds the records nested inside a catalogue element (animations, character slots, skeleton
 * files, loot-box rules) and the JSON rules for reading and writing them. Reading starts from
 * Converter.Settings, which carries the converters for the values that come in two JSON shapes.
 * The records are plain data filled key by key, and a key missing from the JSON leaves the member
 * at its initial value. For a two-shaped value the converter looks at the token type and fills one
 * side of a small struct, leaving the other null. Writing reverses this: the side that is set is
 * written, and a value with neither side set throws a JsonException.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Element;

/// <summary>The shared reader settings of the element catalogue, built once when first used.</summary>
public static class Converter
{
    /// <summary>
    /// Lazy runs the factory once even when several threads ask at the same time.
    /// ParseStringConverter is deliberately absent from what this list covers: a converter
    /// registered in serializer options applies to long members in general, so adding it would also
    /// change how ids and amounts such as BinId are read.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(
        skipNulls: false,
        CharacterSwapConverter.Singleton,
        AnimConfUnionConverter.Singleton,
        CharacterSlotsConverter.Singleton));

    /// <summary>
    /// Callers share one instance. The serializer locks its options at first use, and changing them
    /// after that throws InvalidOperationException, so a new converter belongs in the factory
    /// above.
    /// </summary>
    public static JsonSerializerOptions Settings => settings.Value;
}

/// <summary>One animation of an element.</summary>
[GameDataRecord]
public sealed class Anim
{
    /// <summary>
    /// Marks an id the JSON did not give. Animationid and Framehandling start from it, so a written
    /// 0 stays distinct from a missing key, while a written -1 looks the same as a missing one.
    /// </summary>
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;

    /// <summary>
    /// The frame numbers have no marker of their own: a missing key leaves 0, just like a written
    /// 0.
    /// </summary>
    [JsonPropertyName("frameto")]
    public long Frameto { get; set; }

    [JsonPropertyName("framefrom")]
    public long Framefrom { get; set; }

    [JsonPropertyName("animationid")]
    public long Animationid { get; set; } = DEFAULT_ID;

    [JsonPropertyName("deltatime")]
    public double Deltatime { get; set; }

    [JsonPropertyName("framehandling")]
    public long Framehandling { get; set; } = DEFAULT_ID;

    /// <summary>
    /// Starts as empty text, so a missing key gives a string of length 0 and not null.
    /// </summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("specificframes")]
    public string Specificframes { get; set; } = string.Empty;
}

/// <summary>The movement configuration of a walking element; every member is optional.</summary>
[GameDataRecord]
public sealed class AnimConfClass
{
    /// <summary>
    /// Nullable so that a missing key (null) can be told from a written 0; code reading these
    /// members has to choose its own fallback for null.
    /// </summary>
    [JsonPropertyName("walk_speed")]
    public double? WalkSpeed { get; set; }

    [JsonPropertyName("turnHostileChance")]
    public long? TurnHostileChance { get; set; }

    [JsonPropertyName("convertItemRarity")]
    public long? ConvertItemRarity { get; set; }

    [JsonPropertyName("turnHostileEveryXmin")]
    public long? TurnHostileEveryXmin { get; set; }

    [JsonPropertyName("turnHostileID")]
    public long? TurnHostileId { get; set; }

    [JsonPropertyName("walk")]
    public string? Walk { get; set; }

    [JsonPropertyName("hunting_flags")]
    public List<string>? HuntingFlags { get; set; }

    /// <summary>
    /// Has three states: true, false, and null when the key is missing. A plain truth test does not
    /// compile, so compare with true or supply a default.
    /// </summary>
    [JsonPropertyName("hunting")]
    public bool? Hunting { get; set; }

    [JsonPropertyName("fleeID")]
    public long? FleeId { get; set; }

    [JsonPropertyName("turnAngryHostileEveryXmin")]
    public long? TurnAngryHostileEveryXmin { get; set; }

    [JsonPropertyName("turnAngryHostileID")]
    public long? TurnAngryHostileId { get; set; }

    [JsonPropertyName("max_time_to_idle")]
    public long? MaxTimeToIdle { get; set; }

    [JsonPropertyName("min_time_to_idle")]
    public long? MinTimeToIdle { get; set; }
}

/// <summary>The value of "anim_conf": a configuration object or a text.</summary>
public readonly record struct AnimConfUnion(AnimConfClass? AnimConfClass, string? String)
{
    /// <summary>
    /// Fills the object side only. The object is kept by reference, and record equality compares
    /// that reference, so two unions holding separate but identical configurations are not equal.
    /// </summary>
    public static implicit operator AnimConfUnion(AnimConfClass value) => new(value, null);

    /// <summary>
    /// A null text gives a union with both sides null, which AnimConfUnionConverter.Write refuses
    /// with an exception. An empty text is not null and is written back as an empty string.
    /// </summary>
    public static implicit operator AnimConfUnion(string value) => new(null, value);
}

/// <summary>One character slot of a building.</summary>
[GameDataRecord]
public sealed class CharacterSlot
{
    [JsonPropertyName("character_count")]
    public long CharacterCount { get; set; }

    [JsonPropertyName("repeat")]
    public bool Repeat { get; set; }

    /// <summary>
    /// Stays null when the key is missing, so test it before looping; an empty array in the JSON
    /// gives an empty list instead.
    /// </summary>
    [JsonPropertyName("character_pool")]
    public List<CharacterPool>? CharacterPool { get; set; }
}

/// <summary>One weighted choice of a character slot.</summary>
[GameDataRecord]
public sealed class CharacterPool
{
    [JsonPropertyName("chances")]
    public long Chances { get; set; }

    /// <summary>The element id of the character.</summary>
    [JsonPropertyName("bin_id")]
    public long BinId { get; set; }
}

/// <summary>The value of "character_slots": a list of slots or a text.</summary>
public readonly record struct CharacterSlots(List<CharacterSlot>? CharacterSlotArray, string? String)
{
    /// <summary>
    /// Wraps the list without copying it, so later changes to the list show through the struct.
    /// </summary>
    public static implicit operator CharacterSlots(List<CharacterSlot> value) => new(value, null);

    public static implicit operator CharacterSlots(string value) => new(null, value);
}

/// <summary>The value of "character_swap" and "npc_amount": an integer or a text.</summary>
public readonly record struct CharacterSwap(long? Integer, string? String)
{
    /// <summary>
    /// A 0 counts as a set value: Integer becomes 0, not null, and is written back as the number 0.
    /// </summary>
    public static implicit operator CharacterSwap(long value) => new(value, null);

    public static implicit operator CharacterSwap(string value) => new(null, value);
}

/// <summary>One skeletal-animation file of an element.</summary>
[GameDataRecord]
public sealed class SkeletonFile
{
    public const int DEFAULT_BOOL = 0;

    /// <summary>
    /// Cache behind Identifier. Setting Skeleton does not clear it, so Skeleton needs its final
    /// value before Identifier is first read. The match is case-sensitive: "cat.json" gives "cat",
    /// but "cat.JSON" stays whole. A null Skeleton gives an empty identifier.
    /// </summary>
    private string? identifier;

    [JsonPropertyName("forui")]
    public long Forui { get; set; } = DEFAULT_BOOL;

    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>The skeleton's file name.</summary>
    [JsonPropertyName("skeleton")]
    public string Skeleton { get; set; } = string.Empty;

    /// <summary>The skeleton's name without ".json", worked out on first read and kept.</summary>
    [JsonIgnore]
    public string Identifier => identifier ??= (Skeleton ?? string.Empty).Replace(".json", string.Empty, StringComparison.Ordinal);
}

/// <summary>Accepted and ignored: the element's "thumbnailrect" object has no members the game uses.</summary>
[GameDataRecord]
public sealed class Thumbnailrect
{
}

/// <summary>The content rules of a loot-box element ("lootboxv2").</summary>
[GameDataRecord]
public sealed class LootBoxConfigData
{
    /// <summary>
    /// Null when the key is missing, unlike the integer members beside it, which fall back to 0 and
    /// so cannot show whether their key was present.
    /// </summary>
    [JsonPropertyName("components")]
    public List<LootBoxComponentConfigData>? LootBoxComponentConfigs { get; set; }

    [JsonPropertyName("chance")]
    public int Chance { get; set; }

    [JsonPropertyName("oneRewardChance")]
    public int OneRewardChance { get; set; }

    [JsonPropertyName("twoRewardsChance")]
    public int TwoRewardsChance { get; set; }

    [JsonPropertyName("threeRewardsChance")]
    public int ThreeRewardsChance { get; set; }

    /// <summary>The highest player level for the box; the element's "levelrequired" is the lowest.</summary>
    [JsonPropertyName("maxLevelRequired")]
    public int MaxLevelRequired { get; set; }

    /// <summary>The box type; the loot-box side reads 0 as 1.</summary>
    [JsonPropertyName("lootBoxType")]
    public int LootBoxType { get; set; }
}

/// <summary>One component of a loot box.</summary>
[GameDataRecord]
public sealed class LootBoxComponentConfigData
{
    [JsonPropertyName("includeevents")]
    public int IncludeEvents { get; set; }

    [JsonPropertyName("currencytype")]
    public int CurrencyType { get; set; }

    /// <summary>
    /// Minimum and maximum arrive under separate keys and are stored as read, with no comparison
    /// between them here.
    /// </summary>
    [JsonPropertyName("currencymaxvalue")]
    public int CurrencyMaxValue { get; set; }

    [JsonPropertyName("chance")]
    public int Chance { get; set; }

    [JsonPropertyName("pointsvalue")]
    public int PointsValue { get; set; }

    [JsonPropertyName("itemrarity")]
    public int ItemRarity { get; set; }

    [JsonPropertyName("buildingflags")]
    public List<string>? BuildingFlags { get; set; }

    [JsonPropertyName("cardminvalue")]
    public int CardMinValue { get; set; }

    [JsonPropertyName("currencyminvalue")]
    public int CurrencyMinValue { get; set; }

    /// <summary>
    /// The JSON key differs from the property name. The attribute ties them together, so the
    /// property can be renamed freely but the key has to match the data.
    /// </summary>
    [JsonPropertyName("cardstars")]
    public int CardRarity { get; set; }

    [JsonPropertyName("comptype")]
    public int ComponentType { get; set; }

    [JsonPropertyName("itemminvalue")]
    public int ItemMinValue { get; set; }

    [JsonPropertyName("cardmaxvalue")]
    public int CardMaxValue { get; set; }

    [JsonPropertyName("itemmaxvalue")]
    public int ItemMaxValue { get; set; }

    [JsonPropertyName("powerupminvalue")]
    public int PowerUpMinValue { get; set; }

    [JsonPropertyName("powerupmaxvalue")]
    public int PowerUpMaxValue { get; set; }

    [JsonPropertyName("boosterminvalue")]
    public int BoosterMinValue { get; set; }

    [JsonPropertyName("boostermaxvalue")]
    public int BoosterMaxValue { get; set; }

    [JsonPropertyName("infinitelifeminvalue")]
    public int InfiniteLifeMinValue { get; set; }

    [JsonPropertyName("infinitelifemaxvalue")]
    public int InfiniteLifeMaxValue { get; set; }

    [JsonPropertyName("eventxpminvalue")]
    public int EventXpMinValue { get; set; }

    [JsonPropertyName("eventxpmaxvalue")]
    public int EventXpMaxValue { get; set; }
}

/// <summary>An item requirement record of the element namespace.</summary>
[GameDataRecord]
public sealed class Requirement
{
    [JsonPropertyName("itemid")]
    public long Itemid { get; set; }

    [JsonPropertyName("amount")]
    public long Amount { get; set; }
}

/// <summary>Reads "anim_conf": an object or a text; anything else (null included) fails the file.</summary>
public sealed class AnimConfUnionConverter : JsonConverter<AnimConfUnion?>, INullReadingConverter
{
    /// <summary>
    /// The converter keeps no state between calls, so one instance can serve several reads at once.
    /// </summary>
    public static readonly AnimConfUnionConverter Singleton = new();

    /// <summary>
    /// Without this the serializer would turn a JSON null into a null member by itself and Read
    /// would not run. With it, an explicit null reaches Read and fails there, while a missing key
    /// does not call the converter at all.
    /// </summary>
    public override bool HandleNull => true;

    public override AnimConfUnion? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                // Passes on the same reader, still standing on the opening brace. The inner
                // converter leaves it on the matching closing brace, which is where the serializer
                // expects a converter to stop. Taking the converter from the options keeps the
                // caller's settings in force for the nested object.
                var conf = ((JsonConverter<AnimConfClass>)options.GetConverter(typeof(AnimConfClass))).Read(ref reader, typeof(AnimConfClass), options);
                return new AnimConfUnion(conf, null);
            case JsonTokenType.String:
                return new AnimConfUnion(null, reader.GetString());
            default:
                throw new JsonException("Cannot unmarshal type AnimConfUnion");
        }
    }

    public override void Write(Utf8JsonWriter writer, AnimConfUnion? value, JsonSerializerOptions options)
    {
        // The text side is tested first, so a union built with both sides set is written as text
        // and its object is dropped.
        if (value?.String != null)
        {
            writer.WriteStringValue(value.Value.String);
            return;
        }

        if (value?.AnimConfClass != null)
        {
            JsonSerializer.Serialize(writer, value.Value.AnimConfClass, WriteOptions.Plain);
            return;
        }

        // Reached for a null value as well as for a union with both sides null.
        throw new JsonException("Cannot marshal type AnimConfUnion");
    }
}

/// <summary>Reads "character_slots": an array of slots or a text; anything else fails the file.</summary>
public sealed class CharacterSlotsConverter : JsonConverter<CharacterSlots?>, INullReadingConverter
{
    public static readonly CharacterSlotsConverter Singleton = new();

    public override bool HandleNull => true;

    public override CharacterSlots? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartArray:
                // The reader goes in on the opening bracket and comes out on the closing one, with
                // the slots and their pools read under the same options.
                var slots = ((JsonConverter<List<CharacterSlot>>)options.GetConverter(typeof(List<CharacterSlot>))).Read(ref reader, typeof(List<CharacterSlot>), options);
                return new CharacterSlots(slots, null);
            case JsonTokenType.String:
                return new CharacterSlots(null, reader.GetString());
            default:
                throw new JsonException("Cannot unmarshal type CharacterSlots");
        }
    }

    public override void Write(Utf8JsonWriter writer, CharacterSlots? value, JsonSerializerOptions options)
    {
        if (value?.String != null)
        {
            writer.WriteStringValue(value.Value.String);
            return;
        }

        // An empty list counts as set and is written as an empty array; only a null list falls
        // through to the exception.
        if (value?.CharacterSlotArray != null)
        {
            JsonSerializer.Serialize(writer, value.Value.CharacterSlotArray, WriteOptions.Plain);
            return;
        }

        throw new JsonException("Cannot marshal type CharacterSlots");
    }
}

/// <summary>Reads "character_swap" and "npc_amount": an integer or a text; anything else fails the file.</summary>
public sealed class CharacterSwapConverter : JsonConverter<CharacterSwap?>, INullReadingConverter
{
    public static readonly CharacterSwapConverter Singleton = new();

    public override bool HandleNull => true;

    /// <summary>
    /// The JSON token decides the side, not the content: 12 fills Integer, while "12" in quotes
    /// fills String and is not converted. Callers expecting a number therefore have to look at both
    /// sides.
    /// </summary>
    public override CharacterSwap? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            // The guard also filters numbers: 2.5, or a value beyond 64 bits, makes TryGetInt64
            // return false, and the token then falls to the default case and throws.
            case JsonTokenType.Number when reader.TryGetInt64(out var number):
                return new CharacterSwap(number, null);
            case JsonTokenType.String:
                return new CharacterSwap(null, reader.GetString());
            default:
                throw new JsonException("Cannot unmarshal type CharacterSwap");
        }
    }

    public override void Write(Utf8JsonWriter writer, CharacterSwap? value, JsonSerializerOptions options)
    {
        // The integer goes out before the text is considered, so it wins if both are set.
        if (value?.Integer != null)
        {
            writer.WriteNumberValue(value.Value.Integer.Value);
            return;
        }

        if (value?.String != null)
        {
            writer.WriteStringValue(value.Value.String);
            return;
        }

        throw new JsonException("Cannot marshal type CharacterSwap");
    }
}

/// <summary>
/// Reads a 64-bit integer that the server writes as decimal text ("productionbonus"). Null gives absent, which
/// leaves the member at 0; a text that is no decimal number fails the file.
/// </summary>
public sealed class ParseStringConverter : JsonConverter<long>, INullReadingConverter
{
    public static readonly ParseStringConverter Singleton = new();

    /// <summary>
    /// Lets a JSON null reach Read, which turns it into 0.
    /// </summary>
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return 0;
        }

        // Brings the token to text so that one parse below serves them all. A number is taken from
        // its raw characters, so 25 and "25" both give 25. The texts for true and false cannot
        // parse as integers and end in the exception, as does the null given for other tokens.
        string? text = reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.True => "True",
            JsonTokenType.False => "False",
            _ => null,
        };
        // The integer style accepts a leading sign and surrounding spaces, so " -5 " gives -5, but
        // it rejects a decimal point, an exponent and thousands separators. The invariant culture
        // keeps the result independent of the machine's locale. A value outside the 64-bit range
        // also fails.
        if (text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw new JsonException("Cannot unmarshal type long");
    }

    /// <summary>
    /// Writes quoted text whichever form was read: 25 becomes "25", and a null that was read as 0
    /// becomes "0".
    /// </summary>
    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
}

/// <summary>Writer settings for the few records that are written back (debug dumps, designer tools).</summary>
internal static class WriteOptions
{
    /// <summary>
    /// Carries none of the custom converters, so it suits records without two-shaped members, as
    /// AnimConfClass and CharacterSlot are; such a struct would otherwise be written as an object
    /// with both its sides. Null members are written out as null. Keeping one instance lets the
    /// serializer reuse the type metadata it caches per options object.
    /// </summary>
    public static readonly JsonSerializerOptions Plain = new() { WriteIndented = false };
}
