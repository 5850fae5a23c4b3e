/*
 * Checks that texts shared between records still read as written, and that list members read
 * element by element match the list converter of the options. Sharing is tested by reference with
 * Assert.Same, and content by value. For lists, ReadBuiltIn and ReadFast pick a converter and hand
 * it to Read, which drives it over the JSON and renders items, end position or exception as text
 * for comparison.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.API.Options;
using Velmor.API.Serialization;

namespace Velmor.Tests.Data.Records;

/// <summary>
/// Record readers share short plain texts and read list members element by element; both must give exactly what
/// reading each text on its own and the built-in list reader give, errors included.
/// </summary>
public class RecordTextAndListTests
{
    private static readonly JsonSerializerOptions Plain = RecordJson.CreateOptions(skipNulls: false);
    private static readonly JsonSerializerOptions Numbers = RecordJson.CreateOptions(skipNulls: false, StringToNumberConverterFactory.Singleton);

    [Fact]
    public void ARepeatedShortTextIsOneStringAndEveryTextReadsAsWritten()
    {
        var list = Elements.FromJson(Encoding.UTF8.GetBytes("""
            [ { "name": "bench", "orig": "bench", "flags": [ "MapDecoration", "MapDecoration", "" ] },
              { "name": "b\u0065nch", "orig": "café", "skinname": "a name well over thirty-two bytes long", "flags": [ "MapDecoration" ] } ]
            """))!;
        // Sharing holds between two members of one record, and the next line checks it between two
        // records.
        Assert.Same(list[0].Name, list[0].Orig);
        Assert.Same(list[0].Flags![0], list[1].Flags![0]);
        Assert.Same(string.Empty, list[0].Flags![2]);
        Assert.Equal("bench", list[1].Name);
        Assert.Equal("café", list[1].Orig);
        Assert.Equal("a name well over thirty-two bytes long", list[1].SkinName);
    }

    [Fact]
    public void ManyDistinctTextsSharingSlotsEachReadAsWritten()
    {
        // More texts than the table has slots, so slots are taken over again and again.
        var names = Enumerable.Range(0, 10_000).Select(i => "el_" + i.ToString("x", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The names run from "el_0" to "el_270f" and then all come again, so 20,000 records are
        // read. A lookup that trusted a slot without comparing the text would return another name
        // here.
        var json = "[" + string.Join(",", names.Concat(names).Select(n => $$"""{ "name": "{{n}}" }""")) + "]";
        var list = Elements.FromJson(Encoding.UTF8.GetBytes(json))!;
        Assert.Equal(names.Concat(names), list.Select(e => e.Name));
    }

    [Fact]
    public void KeptLocalizationTextsAreSharedAndOthersDropped()
    {
        var table = LocalizationFile.FromJson("""{ "a": { "en": "OK", "fr": "OK" }, "b": { "en": "OK", "de": "Gut" } }"""u8, LanguageCode.fr)!;
        Assert.Same(table["a"].En, table["b"].En);
        Assert.Same(table["a"].En, table["a"].Fr);
        // German is neither English nor the filter language, so "Gut" is dropped and the member
        // reads as an empty text, not null.
        Assert.Equal(string.Empty, table["b"].De);
    }

    [Theory]
    [InlineData("""[ { "name": 5 } ]""", "name")]
    [InlineData("""[ { "name": "\uD800" } ]""", "name")]
    [InlineData("""[ { "name": [ "x" ] } ]""", "name")]
    public void ATextMemberGivenSomethingElseFailsTheFile(string json, string member)
    {
        var ex = Assert.ThrowsAny<JsonException>(() => Elements.FromJson(Encoding.UTF8.GetBytes(json)));
        // The message has to name the member, so that whoever reads the error can find the faulty
        // entry.
        Assert.Contains(member, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MapKeysOfARecordMemberStillRead()
    {
        // The second key is escaped and must be found under its unescaped form "idle2". Its empty
        // array must give an empty list, not null.
        var element = Elements.FromJson("""[ { "otherImages": { "idle": [ 1, 2 ], "i\u0064le2": [] } } ]"""u8)![0];
        Assert.Equal([1, 2], element.OtherImages!["idle"]);
        Assert.Empty(element.OtherImages["idle2"]);
    }

    /// <summary>
    /// Each text is read as a list of int, long, string and Anim, so most fit some types and fail
    /// others: 4294967296 is too large for an int but fits a long.
    /// </summary>
    public static TheoryData<string> Arrays => new()
    {
        "[]",
        "[ 1, 2, 3 ]",
        "[ 1, null, 3 ]",
        "[ 1, \"2\", 3 ]",
        "[ 1.5 ]",
        "[ 4294967296 ]",
        "[ [ 1 ] ]",
        "[ { } ]",
        "{ }",
        "\"text\"",
        "7",
        "[ \"a\", \"b\\u0063\", null, \"\\uD800\" ]",
        "[ \"a\", 1 ]",
        "[ { \"animationid\": 4 }, null, { \"frameto\": \"x\" } ]",
        "[ { \"frameto\": 2, \"animationid\": 9 }, 3 ]",
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void AListMemberReadsAsTheBuiltInListReaderReadsIt(string json)
    {
        // Both option sets are run because the element converters come from the options, and an
        // entry such as "2" among numbers may read differently under each.
        foreach (var options in new[] { Plain, Numbers })
        {
            Assert.Equal(ReadBuiltIn<int>(json, options), ReadFast<int>(json, options));
            Assert.Equal(ReadBuiltIn<long>(json, options), ReadFast<long>(json, options));
            Assert.Equal(ReadBuiltIn<string>(json, options), ReadFast<string>(json, options));
            Assert.Equal(ReadBuiltIn<Anim>(json, options), ReadFast<Anim>(json, options));
        }
    }

    [Fact]
    public void ListsOfOtherElementsKeepTheSettingsOwnReader()
    {
        var builtIn = (JsonConverter<List<List<int>>>)Plain.GetConverter(typeof(List<List<int>>));
        // For an element type it does not handle, such as a nested list, ForMember must return the
        // very converter it was given.
        Assert.Same(builtIn, RecordListConverter.ForMember(builtIn, Plain));
        var ints = (JsonConverter<List<int>>)Plain.GetConverter(typeof(List<int>));
        Assert.NotSame(ints, RecordListConverter.ForMember(ints, Plain));
    }

    private static string ReadBuiltIn<TItem>(string json, JsonSerializerOptions options) =>
        Read(json, options, (JsonConverter<List<TItem>>)options.GetConverter(typeof(List<TItem>)));

    private static string ReadFast<TItem>(string json, JsonSerializerOptions options)
    {
        var converter = RecordListConverter.ForMember((JsonConverter<List<TItem>>)options.GetConverter(typeof(List<TItem>)), options);
        // Makes sure the converter was really replaced; otherwise the comparison would set the
        // built-in reader against itself.
        Assert.IsType<RecordListConverter<TItem>>(converter);
        return Read(json, options, converter);
    }

    // The outcome of reading one list, and where the reader stands after it, as text.
    private static string Read<TItem>(string json, JsonSerializerOptions options, JsonConverter<List<TItem>> converter)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        // A converter expects the reader to stand on the first token of its value, and a new
        // reader stands before it.
        reader.Read();
        try
        {
            var list = converter.Read(ref reader, typeof(List<TItem>), options);
            var items = list == null ? "none" : string.Join("|", list.Select(item => item is Anim anim ? $"anim {anim.Animationid} {anim.Frameto}" : item?.ToString() ?? "null"));
            return $"{items} @{reader.BytesConsumed} {reader.TokenType}";
        }
        catch (Exception ex)
        {
            return ex.GetType().Name + ": " + ex.Message;
        }
    }
}
