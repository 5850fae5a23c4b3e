using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmor.API.Serialization;

/// <summary>
/// Short texts read from data files, shared: the catalogues repeat the same ids, kinds and words thousands of
/// times ("soft", "talk", a flag name), and each would otherwise be a string of its own for the life of the game.
/// A small table per thread remembers the last text read for each slot; a text is only shared when its bytes are
/// plain ASCII without escapes, so the shared string is exactly the one decoding would make.
/// </summary>
public static class SharedText
{
    /// <summary>The longest text, in bytes, that is shared.</summary>
    public const int MAX_LENGTH = 32;

    private const int SLOTS = 4096;

    [ThreadStatic]
    private static string?[]? table;

    /// <summary>
    /// The current JSON text, shared, when it is short and plain; false for any other token or text, which the
    /// caller reads its own way.
    /// </summary>
    public static bool TryRead(ref Utf8JsonReader reader, out string text)
    {
        if (reader.TokenType == JsonTokenType.String && !reader.HasValueSequence && !reader.ValueIsEscaped)
        {
            var bytes = reader.ValueSpan;
            if (bytes.Length == 0)
            {
                text = string.Empty;
                return true;
            }

            if (bytes.Length <= MAX_LENGTH && System.Text.Ascii.IsValid(bytes))
            {
                text = Find(bytes);
                return true;
            }
        }

        text = string.Empty;
        return false;
    }

    // Plain ASCII bytes: their string has one char per byte, so a remembered string is the same text exactly when
    // it equals the bytes char for char.
    private static string Find(ReadOnlySpan<byte> ascii)
    {
        var slots = table ??= new string?[SLOTS];
        var slot = (int)(Utf8NameHash.Of(ascii) & (SLOTS - 1));
        var known = slots[slot];
        if (known != null && System.Text.Ascii.Equals(ascii, known))
        {
            return known;
        }

        var text = System.Text.Encoding.ASCII.GetString(ascii);
        slots[slot] = text;
        return text;
    }
}

/// <summary>
/// The text converter of the record readers: short plain texts shared through <see cref="SharedText"/>, every other
/// token read (or failing) as the built-in text converter reads it.
/// </summary>
public sealed class SharedTextConverter : JsonConverter<string>, ISingleValueConverter
{
    public static readonly SharedTextConverter Singleton = new();

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadText(ref reader);

    /// <summary>What <see cref="Read"/> gives, for readers that call it without the converter.</summary>
    public static string? ReadText(ref Utf8JsonReader reader) =>
        SharedText.TryRead(ref reader, out var text) ? text : reader.GetString();

    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString()!;

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);
}
