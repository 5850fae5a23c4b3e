using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmor.Data;

/// <summary>
/// The JSON mapper of the save: public fields by name, recursively; enumerations and flag sets as numbers;
/// dates as "MM/dd/yyyy HH:mm:ss"; unknown members skipped; a missing member keeps the field's initial value;
/// a text that is not JSON, or whose values do not fit the fields, fails as a whole. The same text travels to
/// the server as the cloud copy, so these rules must not drift.
/// </summary>
public static class ProfileJson
{
    public const string DATE_PATTERN = "MM/dd/yyyy HH:mm:ss";

    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> when the text does not fit.</summary>
    public static T Deserialize<T>(string json)
        where T : class
        => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The text holds no record");

    /// <summary>A deep copy made by writing the record and reading it back with the same mapper.</summary>
    public static T DeepCopy<T>(T value)
        where T : class
        => Deserialize<T>(Serialize(value));

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyProperties = true,
            IgnoreReadOnlyFields = false,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            WriteIndented = false,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(ProfileJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        options.Converters.Add(new InvariantDateConverter());
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new FiniteDoubleConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// A number too large for a 32-bit float (1e400 reads as an infinity) does not fit the field: the text fails as
    /// a whole, so a record that loads can always be written back.
    /// </summary>
    private sealed class FiniteSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) && float.IsFinite(value)
                ? value
                : throw new JsonException("A number that does not fit a 32-bit float");

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>The same for 64-bit floats.</summary>
    private sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value)
                ? value
                : throw new JsonException("A number that does not fit a 64-bit float");

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class InvariantDateConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString() ?? throw new JsonException("A date must be a text");
            if (DateTime.TryParseExact(text, DATE_PATTERN, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
            {
                return exact;
            }

            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var loose))
            {
                return loose;
            }

            throw new JsonException($"'{text}' is not a date");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
            => writer.WriteStringValue(value.ToString(DATE_PATTERN, CultureInfo.InvariantCulture));
    }
}

/// <summary>Compiled serialisation metadata for the save, so writing and reading it needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(ProfileData))]
internal sealed partial class ProfileJsonContext : JsonSerializerContext
{
}
