/*
 * Compares two ways of reading the same JSON by turning each result into one string. Outcome runs
 * a read and renders the value it returns, or the exception it throws, as text, so failures are
 * compared as strictly as successes. Plain member values are read into Probe under two option
 * sets, and PassThrough keeps the second set off the direct path. Top-level lists are checked
 * against a parse into a List, while localization entries are mostly checked against written-out
 * results.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.API.Serialization;

namespace Velmor.Tests.Data.Records;

/// <summary>
/// The record readers take short cuts for plain member values, top-level lists and localization members; each must
/// give exactly what the general path gives, errors included.
/// </summary>
public class RecordReadPathTests
{
    private static readonly JsonSerializerOptions Plain = RecordJson.CreateOptions(skipNulls: false);

    // The same rules, but every plain value goes through a converter of its own that hands it to the built-in
    // converter (and texts to the text converter), so nothing is read directly.
    private static readonly JsonSerializerOptions ThroughConverters = RecordJson.CreateOptions(
        skipNulls: false,
        PassThrough<long>.OfBuiltIn(),
        PassThrough<int>.OfBuiltIn(),
        PassThrough<double>.OfBuiltIn(),
        PassThrough<float>.OfBuiltIn(),
        PassThrough<bool>.OfBuiltIn(),
        new PassThrough<string>(SharedTextConverter.Singleton));

    /// <summary>
    /// The numbers sit on and just past the type limits: 2147483647 is the largest int, 2147483648
    /// fits only a long, and 3.5e39 is too large for a float but not for a double. The other tokens
    /// cover escapes, a lone surrogate and tokens of the wrong kind.
    /// </summary>
    public static TheoryData<string> Tokens => new()
    {
        "0", "5", "-5", "-0", "5.0", "1e2", "1.5", "-1.5e-3", "2147483647", "2147483648", "-2147483649",
        "9223372036854775807", "9223372036854775808", "3.4e38", "3.5e39", "1e400", "123456789012345678901234567890",
        "\"5\"", "\"text\"", "\"\"", "\"t\\u0065xt\"", "\"\\uD800\"", "\"caf\u00e9\"", "true", "false", "null", "[]", "{}", "[ 1 ]",
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void APlainMemberValueReadsAsItsConverterReadsIt(string token)
    {
        // Each token is tried on every member type, so "5" as a text is a mismatch for the number
        // members and a plain value for the text member.
        foreach (var member in new[] { "big", "small", "real", "single", "flag", "text" })
        {
            // The member "after" shows that the reader stands in the right place once the value is
            // read; a wrong position would lose its 1 or fail the read.
            var json = $$"""{ "{{member}}": {{token}}, "after": 1 }""";
            Assert.Equal(ReadProbe(json, ThroughConverters), ReadProbe(json, Plain));
        }
    }

    /// <summary>
    /// Guards the comparison above: if the wrapped converters were read directly too, both sides
    /// would take the same path and agree whatever it did.
    /// </summary>
    [Fact]
    public void OnlyTheBuiltInConvertersOfPlainValuesAreReadDirectly()
    {
        Assert.True(MemberBinder<Probe, long>.ReadsDirectly((JsonConverter<long>)Plain.GetConverter(typeof(long))));
        Assert.True(MemberBinder<Probe, string>.ReadsDirectly((JsonConverter<string>)Plain.GetConverter(typeof(string))));
        Assert.False(MemberBinder<Probe, long>.ReadsDirectly((JsonConverter<long>)ThroughConverters.GetConverter(typeof(long))));
        Assert.False(MemberBinder<Probe, string>.ReadsDirectly((JsonConverter<string>)ThroughConverters.GetConverter(typeof(string))));
        // A nullable number does not count as a plain value, even with the converter the plain
        // options give for it.
        Assert.False(MemberBinder<Probe, long?>.ReadsDirectly((JsonConverter<long?>)Plain.GetConverter(typeof(long?))));
    }

    /// <summary>
    /// No result is written out here, since the parse into a List sets the expectation. The cases
    /// cover null entries, a root that is not a list, content after the closing bracket, a trailing
    /// comma, a missing bracket and a comment.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData(" [ { \"id\": 1 }, null, { \"id\": 2 } ] ")]
    [InlineData("[ null ]")]
    [InlineData("null")]
    [InlineData("{ \"id\": 1 }")]
    [InlineData("7")]
    [InlineData("[ 7 ]")]
    [InlineData("[ [ ] ]")]
    [InlineData("[ { \"id\": 1 } ] [ ]")]
    [InlineData("[ { \"id\": 1 } ] x")]
    [InlineData("[ { \"id\": 1 }, ]")]
    [InlineData("[ { \"id\": 1 }")]
    [InlineData("[ { \"id\": \"one\" } ]")]
    [InlineData("[ { \"id\": 1, \"price\": null } ]")]
    [InlineData("[ { \"id\": 1 } /* note */ ]")]
    [InlineData("[ { \"name\": \"\\uD800\" } ]")]
    public void ATopLevelListReadsAsTheBuiltInListReaderReadsIt(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var builtIn = Outcome(() =>
        {
            var list = RecordJson.Parse<List<Elements>>(bytes, Converter.Settings);
            // Elements.FromJson leaves out null entries, so they are removed here before
            // comparing: "[ null ]" must give an empty list, which prints as an empty string,
            // while a bare "null" gives "none".
            list?.RemoveAll(entry => entry == null);
            return list;
        });
        Assert.Equal(builtIn, Outcome(() => Elements.FromJson(bytes)));
    }

    [Fact]
    public void ATopLevelListDeeperThanTheLimitFailsAsTheBuiltInReaderFails()
    {
        // The outer list, the element and the otherImages object add three levels to the 70
        // arrays, making 73 in all.
        var json = "[ { \"otherImages\": { \"a\": " + new string('[', 70) + new string(']', 70) + " } } ]";
        var bytes = Encoding.UTF8.GetBytes(json);
        var builtIn = Outcome(() => RecordJson.Parse<List<Elements>>(bytes, Converter.Settings));
        // Without this check the test would also pass if both reads succeeded, and the limit would
        // go untested.
        Assert.StartsWith("JsonException", builtIn, StringComparison.Ordinal);
        Assert.Equal(builtIn, Outcome(() => Elements.FromJson(bytes)));
    }

    [Theory]
    [InlineData(LanguageCode.fr, """{ "en": "a", "fr": "b", "de": "c" }""", "a||b||||")]
    [InlineData(LanguageCode.en, """{ "en": "a", "fr": "b" }""", "a||||||")]
    [InlineData(LanguageCode.ru, """{ "ru": "a", "es": "b", "en": "c" }""", "c||||||a")]
    [InlineData(LanguageCode.pt, """{ "it": "a", "pt": "b", "de": "c" }""", "|||||b|")]
    [InlineData(LanguageCode.fr, """{ "EN": "a", "Fr": "b", "fR": "c" }""", "||||||")]
    [InlineData(LanguageCode.fr, """{ "\u0066r": "a", "\u0065n": "b" }""", "b||a||||")]
    [InlineData(LanguageCode.fr, """{ "fra": "a", "f": "b", "": "c", "fr": null, "en": "d" }""", "d||||||")]
    [InlineData(LanguageCode.de, """{ "de": "caf\u00e9", "en": "\u00e9t\u00e9 \ud83d\ude00" }""", "été 😀|||café|||")]
    [InlineData(LanguageCode.fr, """{ "fr": 3 }""", "JsonException: The text \"fr\" must be a JSON text, found Number")]
    [InlineData(LanguageCode.fr, """{ "de": [ ] }""", "JsonException: The text \"de\" must be a JSON text, found StartArray")]
    [InlineData(LanguageCode.fr, """{ "Fr": { } }""", "JsonException: The text \"Fr\" must be a JSON text, found StartObject")]
    public void ALocalizationEntryKeepsEnglishAndTheFilterLanguage(LanguageCode language, string entry, string expected)
    {
        var outcome = Outcome(() => LocalizationFile.FromJson(Encoding.UTF8.GetBytes("{ \"k\": " + entry + " }"), language));
        Assert.Equal(expected, outcome);
    }

    [Theory]
    [InlineData("\\uD800")]
    [InlineData("a\\uDC00b")]
    [InlineData("\\uD83D\\u0041")]
    public void ADroppedTextWithABrokenEscapeFailsAsAKeptOneDoes(string text)
    {
        // The paddings put the broken escape after 0, 300 and 400 bytes, since each "é" takes two
        // bytes in UTF-8. The failure must not depend on the length of the text.
        foreach (var padding in new[] { string.Empty, new string('x', 300), new string('\u00e9', 200) })
        {
            var kept = Outcome(() => LocalizationFile.FromJson(Encoding.UTF8.GetBytes($$"""{ "k": { "fr": "{{padding}}{{text}}" } }"""), LanguageCode.fr));
            // With French as the filter, "de" is not kept, yet its text must be checked as
            // thoroughly as the kept one.
            var dropped = Outcome(() => LocalizationFile.FromJson(Encoding.UTF8.GetBytes($$"""{ "k": { "de": "{{padding}}{{text}}" } }"""), LanguageCode.fr));
            Assert.StartsWith("JsonException: A text of the file cannot be read: ", kept, StringComparison.Ordinal);
            Assert.Equal(kept, dropped);
        }

        // A long dropped text with good escapes reads.
        var good = Outcome(() => LocalizationFile.FromJson(Encoding.UTF8.GetBytes($$"""{ "k": { "de": "{{new string('x', 300)}}\u00e9\ud83d\ude00", "en": "a" } }"""), LanguageCode.fr));
        Assert.Equal("a||||||", good);
    }

    private static string ReadProbe(string json, JsonSerializerOptions options) => Outcome(() => RecordJson.Parse<Probe>(Encoding.UTF8.GetBytes(json), options));

    /// <summary>
    /// Gives a read's result as comparable text. A null result becomes "none", distinct from an
    /// empty list. In localization rows a null text and an empty one look alike, because
    /// string.Join writes both as nothing.
    /// </summary>
    private static string Outcome(Func<object?> read)
    {
        try
        {
            return read() switch
            {
                null => "none",
                Probe p => $"{p.Big} {p.Small} {p.Real} {p.Single} {p.Flag} [{p.Text ?? "null"}] {p.After}",
                List<Elements> list => string.Join(",", list.Select(e => $"{e.Id}:{e.Price}")),
                Dictionary<string, LanguageEntry> table => string.Join(";", table.Select(pair => string.Join("|", pair.Value.En, pair.Value.Es, pair.Value.Fr, pair.Value.De, pair.Value.It, pair.Value.Pt, pair.Value.Ru))),
                var other => other.ToString() ?? "?",
            };
        }
        catch (Exception ex)
        {
            // The message is part of the result, so two reads that fail with the same exception
            // type but different messages count as different.
            return ex.GetType().Name + ": " + ex.Message;
        }
    }

    /// <summary>
    /// The defaults of -1 and "default" tell a member that was never set from one read as 0 or
    /// null. Reading 5 into "small" gives "-1 5 -1 -1 False [default] 1".
    /// </summary>
    [GameDataRecord]
    public sealed class Probe
    {
        [JsonPropertyName("big")]
        public long Big { get; set; } = -1;

        [JsonPropertyName("small")]
        public int Small { get; set; } = -1;

        [JsonPropertyName("real")]
        public double Real { get; set; } = -1;

        [JsonPropertyName("single")]
        public float Single { get; set; } = -1;

        [JsonPropertyName("flag")]
        public bool Flag { get; set; }

        [JsonPropertyName("text")]
        public string? Text { get; set; } = "default";

        [JsonPropertyName("after")]
        public int After { get; set; }
    }

    private sealed class PassThrough<T>(JsonConverter<T> inner) : JsonConverter<T>
    {
        /// <summary>
        /// Takes the inner converter from the default options. Asking options that hold this
        /// wrapper would return the wrapper itself, and Read would call itself without end.
        /// </summary>
        public static PassThrough<T> OfBuiltIn() => new((JsonConverter<T>)JsonSerializerOptions.Default.GetConverter(typeof(T)));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => inner.Read(ref reader, typeToConvert, options)!;

        /// <summary>
        /// The tests only read, so a call to this would be a mistake and fails at once.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
