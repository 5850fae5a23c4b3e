/*
 * Damages copies of the sample data files and checks that the readers either give a record or fail
 * in a controlled way. Two tables with the same file names as keys hold the text parser and the
 * byte parser of each file; Read and ReadBytes turn a served file into the input of each. Outcome
 * writes a record, or the kind of its failure, as a string, so that the two ways can be compared.
 * Other tests send damaged copies through the store and through LocalizationService, where a
 * failure must end in a log line or in the packaged table. The random generators have fixed seeds,
 * so a reported round can be repeated as long as the order of draws and the set of names stay the
 * same.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Serialization;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.API.Serialization;
using Velmor.ContentTool;

namespace Velmor.Tests.Data.Entities;

/// <summary>Feeds the store's readers and parsers thousands of damaged copies of the sample files.</summary>
public class DataFileFuzzTests
{
    /// <summary>
    /// The keys also select the sample files that the tests read from the content folder, so a new
    /// entry needs a file of that name there and a twin in BytesParsers. Localization needs a
    /// language as well and is fixed to French in both tables.
    /// </summary>
    private static readonly Dictionary<string, Func<string, object?>> Parsers = new(StringComparer.Ordinal)
    {
        ["custom_options.json"] = Velmor.API.Options.CustomOptions.FromJson,
        ["default_in_app_purchases.json"] = Velmor.API.IAP.DefaultInAppPurchases.FromJson,
        ["desires_details.json"] = Velmor.API.Options.DesiresConfiguration.FromJson,
        ["dialogs_en.json"] = Velmor.API.Narratives.Dialogs.FromJson,
        ["elementinfos_en.json"] = Velmor.API.Element.Elements.FromJson,
        ["exchange.json"] = Velmor.API.Exchange.Exchange.FromJson,
        ["flags.json"] = Velmor.API.Element.Flags.FromJson,
        ["generic.json"] = Velmor.API.Generic.Generic.FromJson,
        ["level_rewards.json"] = LevelRewards.FromJson,
        ["localization.json"] = text => LocalizationFile.FromJson(text, LanguageCode.fr),
        ["narrative.json"] = Velmor.API.Narratives.Narrative.FromJson,
        ["o-meter.json"] = Velmor.API.OMeter.OMeterConfig.FromJson,
        ["packoffers.json"] = Velmor.API.IAP.JsonPackOffer.FromJson,
        ["repairs.json"] = Velmor.API.RepairBuilding.RepairBuildingInfo.FromJson,
        ["rewards_generator.json"] = Velmor.API.Rewards.RewardsGeneratorInfo.FromJson,
        ["scenes.json"] = Velmor.API.Moments.Moment.FromJson,
        ["settings.json"] = Velmor.API.Entities.Settings.Settings.FromJson,
        ["startFilesNew.json"] = Velmor.API.Files.StartFiles.FromJson,
        ["xpvalues.json"] = Velmor.API.XP.XpValues.FromJson,
        ["zones_info.json"] = Velmor.API.Zones.ZonesInfo.FromJson,
    };

    /// <summary>The same readers taking the file's UTF-8 bytes, as the start load calls them.</summary>
    private static readonly Dictionary<string, Utf8Parse<object>> BytesParsers = new(StringComparer.Ordinal)
    {
        ["custom_options.json"] = static b => Velmor.API.Options.CustomOptions.FromJson(b),
        ["default_in_app_purchases.json"] = static b => Velmor.API.IAP.DefaultInAppPurchases.FromJson(b),
        ["desires_details.json"] = static b => Velmor.API.Options.DesiresConfiguration.FromJson(b),
        ["dialogs_en.json"] = static b => Velmor.API.Narratives.Dialogs.FromJson(b),
        ["elementinfos_en.json"] = static b => Velmor.API.Element.Elements.FromJson(b),
        ["exchange.json"] = static b => Velmor.API.Exchange.Exchange.FromJson(b),
        ["flags.json"] = static b => Velmor.API.Element.Flags.FromJson(b),
        ["generic.json"] = static b => Velmor.API.Generic.Generic.FromJson(b),
        ["level_rewards.json"] = static b => LevelRewards.FromJson(b),
        ["localization.json"] = static b => LocalizationFile.FromJson(b, LanguageCode.fr),
        ["narrative.json"] = static b => Velmor.API.Narratives.Narrative.FromJson(b),
        ["o-meter.json"] = static b => Velmor.API.OMeter.OMeterConfig.FromJson(b),
        ["packoffers.json"] = static b => Velmor.API.IAP.JsonPackOffer.FromJson(b),
        ["repairs.json"] = static b => Velmor.API.RepairBuilding.RepairBuildingInfo.FromJson(b),
        ["rewards_generator.json"] = static b => Velmor.API.Rewards.RewardsGeneratorInfo.FromJson(b),
        ["scenes.json"] = static b => Velmor.API.Moments.Moment.FromJson(b),
        ["settings.json"] = static b => Velmor.API.Entities.Settings.Settings.FromJson(b),
        ["startFilesNew.json"] = static b => Velmor.API.Files.StartFiles.FromJson(b),
        ["xpvalues.json"] = static b => Velmor.API.XP.XpValues.FromJson(b),
        ["zones_info.json"] = static b => Velmor.API.Zones.ZonesInfo.FromJson(b),
    };

    /// <summary>
    /// Gives the same bytes to both parsers of a file and requires the same outcome, be it an equal
    /// record or the same type of exception.
    /// </summary>
    [Fact]
    public void ReadingTheBytesGivesWhatReadingTheTextGaveForEveryDamagedCopy()
    {
        // The loop indexes both tables by the same name, so their keys are compared first; a
        // missing twin would otherwise show up as a lookup failure taken for a parse outcome.
        Assert.Equal(Parsers.Keys.Order(StringComparer.Ordinal), BytesParsers.Keys.Order(StringComparer.Ordinal));
        var random = new Random(20261229);
        // Sorting pins which file a round uses, so that the seed alone decides the sequence.
        var names = Parsers.Keys.Order(StringComparer.Ordinal).ToArray();
        // Each sample is brought into its served form first, with a header where its name calls
        // for one, so that edits can hit the header as well as the JSON.
        var sources = names.ToDictionary(
            name => name,
            name => GameDataFilesStep.ServedForm(name, File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, "data", name)), DataFixture.Salt),
            StringComparer.Ordinal);
        var read = 0;
        for (var round = 0; round < 3000; round++)
        {
            var name = names[round % names.Length];
            // The first pass over the 20 names uses undamaged files, which checks the parsers on
            // valid input too. With 3000 rounds, each file gets 150 turns.
            var bytes = round < names.Length ? sources[name] : Mutate(sources[name], random);
            // About one copy in eight also gets a byte-order mark, on top of any damage.
            if (random.Next(8) == 0)
            {
                bytes = WithMark(name, bytes, random);
            }

            var fromText = Outcome(() => Parsers[name](Read(name, bytes)));
            var fromBytes = Outcome(() => BytesParsers[name](ReadBytes(name, bytes).Span));
            Assert.True(fromText == fromBytes, $"round {round} ({name}): the text gave\n{fromText}\nthe bytes gave\n{fromBytes}");
            // Counts the copies that gave a record. Two readers that both failed on everything
            // would agree as well, so the floor below asks for more than 300 successes in 3000
            // rounds.
            read += fromText.StartsWith("failed", StringComparison.Ordinal) ? 0 : 1;
        }

        Assert.True(read > 300, $"only {read} copies were read at all");
    }

    [Theory]
    [InlineData("flags.json", "")]
    [InlineData("flags.json", " \t\r\n")]
    [InlineData("flags.json", "\u00A0\u2003")]
    [InlineData("flags.json", "{ \"DEPRECATED\": \"\u00E9t\u00E9 \uD83D\uDE00\" }")]
    [InlineData("flags.json", "{ \"deprecated\": \"a\", \"D\u0045PRECATED\": \"b\" }")]
    [InlineData("elementinfos_en.json", "[ { \"ID\": 4, \"Name\": \"x\", \"\\u0070rice\": 7 } ]")]
    [InlineData("elementinfos_en.json", "[ { \"id\": 4, \"n\u0101me\": \"x\" } ]")]
    [InlineData("localization.json", "{ \"k\": { \"en\": \"a\", \"FR\": \"b\", \"de\": \"c\" }, \"l\": { \"fr\": \"d\", \"Fr\": \"e\" } }")]
    [InlineData("localization.json", "{ \"k\": { \"\\u0066r\": \"a\", \"english\": 3, \"ru\": null, \"es\": \"\\u00e9\" } }")]
    [InlineData("localization.json", "{ \"k\": { \"FR\": 3 } }")]
    [InlineData("localization.json", "{ \"k\": { \"de\": \"\\uD800\" } }")]
    public void ReadingTheBytesOfAHandWrittenFileGivesWhatReadingItsTextGave(string name, string json)
    {
        // Tries each text in three encodings: bare UTF-8, UTF-8 with its mark, and UTF-16 with its
        // mark. The bytes go straight to the parsers without a header, even for names that are
        // served with one.
        foreach (var bytes in new[] { Encoding.UTF8.GetBytes(json), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(json)], Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(json)).ToArray() })
        {
            var fromText = Outcome(() => Parsers[name](new StreamReader(new MemoryStream(bytes), Encoding.UTF8, true).ReadToEnd()));
            var fromBytes = Outcome(() => BytesParsers[name](Utf8Text.FromFileBytes(bytes).Span));
            Assert.Equal(fromText, fromBytes);
        }
    }

    /// <summary>
    /// 0xC3 opens a two-byte sequence, but 0x28 can't continue it, so it becomes one replacement
    /// character and 0x28 stays as "("; 0xFF is never valid and becomes another. The text is
    /// therefore a, U+FFFD, (, U+FFFD, b, whichever way the bytes are read.
    /// </summary>
    [Fact]
    public void BytesThatAreNotUtf8ReadAsTheReplacementCharactersOfTheirText()
    {
        byte[] bytes = [.. "{ \"DEPRECATED\": \"a"u8, 0xC3, 0x28, 0xFF, .. "b\" }"u8];
        var flags = Velmor.API.Element.Flags.FromJson(Utf8Text.FromFileBytes(bytes).Span)!;
        Assert.Equal("a\uFFFD(\uFFFDb", flags.Deprecated);
        Assert.Equal(flags.Deprecated, Velmor.API.Element.Flags.FromJson(Encoding.UTF8.GetString(bytes))!.Deprecated);
    }

    /// <summary>
    /// Runs damaged copies through LoadJSON. Each round must end in one of two ways: the receiver
    /// got a record, or an error naming the file was logged.
    /// </summary>
    [Fact]
    public void DamagedFilesFailWithALoggedErrorAndNeverThrowOutOfTheStore()
    {
        var sources = Parsers.Keys.ToDictionary(
            name => name,
            name => GameDataFilesStep.ServedForm(name, File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, "data", name)), DataFixture.Salt),
            StringComparer.Ordinal);
        // No data folder is set, because each round supplies its own reader and nothing is looked
        // up on disk.
        var entities = new APIEntities { ErrorOutput = TextWriter.Null, RunOnWorker = DataFixture.RunHere };
        var random = new Random(20261227);
        var names = Parsers.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        var stored = 0;
        var failed = 0;
        using var logs = new LogCapture();
        for (var round = 0; round < 4000; round++)
        {
            var name = names[random.Next(names.Length)];
            var bytes = Mutate(sources[name], random);
            var errorsBefore = logs.ErrorCount;
            // A marker that only the receiver replaces. Null can't serve for this, since a null
            // record is a valid result of a load.
            var result = (object?)"untouched";
            // The reader ignores the path it is given and decodes the damaged bytes, so a failure
            // in decoding happens inside the load just like one in parsing.
            var routine = entities.LoadJSON(_ => Read(name, bytes), name, Parsers[name], record => result = record);
            var ex = Record.Exception(() => DataFixture.Run(routine));
            Assert.True(ex == null, $"round {round} ({name}) threw out of the store: {ex}");
            if (ReferenceEquals(result, "untouched"))
            {
                failed++;
                Assert.True(logs.ErrorCount > errorsBefore, $"round {round} ({name}) failed without an error line");
                // The last line must name this round's file, so that an error left by an earlier
                // round can't pass for it.
                Assert.Contains(name + " -- ", logs.LastError!, StringComparison.Ordinal);
            }
            else
            {
                stored++;
            }
        }

        // Both outcomes must occur, or the mutations are not exercising the readers.
        Assert.True(stored > 100 && failed > 100, $"stored {stored}, failed {failed}");
    }

    /// <summary>
    /// A damaged download is deleted and the packaged table takes over, so the game has texts in
    /// either case. Here the deletion serves as the sign that a copy was refused.
    /// </summary>
    [Fact]
    public void DamagedDownloadedLocalizationCopiesNeverStopTheStart()
    {
        // The file is used as it is on disk, because localization.json is one of the names read
        // without a header.
        var source = File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, "data", "localization.json"));
        var random = new Random(20261228);
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { PackagedDataPath = () => Path.Combine(DataFixture.ContentFolder, "StreamingAssets") });
        var downloaded = Path.Combine(fixture.JsonDir, "localization.json");
        var deleted = 0;
        for (var round = 0; round < 1000; round++)
        {
            // Written anew in each round, since the round before may have deleted it.
            File.WriteAllBytes(downloaded, Mutate(source, random));
            // Clears the table so that texts from an earlier round can't satisfy the lookup below.
            fixture.Entities.LocalizationFile = null;
            var ex = Record.Exception(() => DataFixture.Run(LocalizationService.Instance.LoadLocalizationFile()));
            Assert.True(ex == null, $"round {round} threw out of the localization load: {ex}");
            if (!File.Exists(downloaded))
            {
                // A copy that did not parse gave way to the packaged table.
                deleted++;
                Assert.Equal("OK", LocalizationService.Instance.LocalizeString("ok"));
            }
        }

        Assert.True(deleted > 100, $"only {deleted} damaged copies were refused");
    }

    /// <summary>Escapes that make no text (lone or reversed surrogates), broken escapes, and raw bytes that are no UTF-8.</summary>
    public static readonly string[] HostileEscapes =
    [
        "\\uD800", "\\uDFFF", "\\uD83D\\u0041", "\\uDC00\\uD800", "\\uD83D", "\\u12G4", "\\x41", "\\u00", "\\",
    ];

    /// <summary>The sample file with a hostile escape put into the text after its <paramref name="quote"/>-th quote mark.</summary>
    private static string WithEscape(string text, string escape, int quote)
    {
        // Counting starts at 0 and goes over all quote marks, closing ones too. In
        // {"k":{"en":"a"}}, quote 0 puts the escape inside the name k, quote 1 right after that
        // name, outside any text, and quote 2 inside en. A text with too few quotes comes back
        // unchanged.
        var at = -1;
        for (var i = 0; i <= quote; i++)
        {
            at = text.IndexOf('"', at + 1);
            if (at < 0)
            {
                return text;
            }
        }

        return text.Insert(at + 1, escape);
    }

    /// <summary>
    /// Pairs each of the 20 files with each of the 9 escapes, 180 cases in all, sorted so that the
    /// list has a stable order.
    /// </summary>
    public static TheoryData<string, string> EscapesByFile()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Parsers.Keys.Order(StringComparer.Ordinal))
        {
            foreach (var escape in HostileEscapes)
            {
                data.Add(name, escape);
            }
        }

        return data;
    }

    /// <summary>
    /// Puts the escape after each of the first twelve quote marks in turn. A parser may accept the
    /// text or throw a JsonException; another exception type fails the test, because it would mean
    /// that the damage was not recognised as bad JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(EscapesByFile))]
    public void ABrokenEscapeInAnyNameOrTextIsADamagedFileToEveryReader(string name, string escape)
    {
        // Decoded before the escape is inserted, so the damage falls in the JSON and not in the
        // header.
        var source = Read(name, GameDataFilesStep.ServedForm(name, File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, "data", name)), DataFixture.Salt));
        var refused = 0;
        for (var quote = 0; quote < 12; quote++)
        {
            var text = WithEscape(source, escape, quote);
            var ex = Record.Exception(() => Parsers[name](text));
            Assert.True(ex is null or System.Text.Json.JsonException, $"{name} with {escape} after quote {quote} threw {ex?.GetType().Name}: {ex?.Message}");
            refused += ex == null ? 0 : 1;
        }

        // One refusal is enough, because not each position does harm: a lone backslash put before
        // name turns its start into \n, which is a valid escape.
        Assert.True(refused > 0, $"{name}: no copy with {escape} was refused");
    }

    /// <summary>
    /// Goes through the whole Init instead of the file load alone. The service must end up ready,
    /// with the broken copy deleted, the parse error logged and the packaged text in use.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalizationEscapes))]
    public void ADownloadedLocalizationCopyWithABrokenEscapeGivesWayToThePackagedOne(string escape, int quote)
    {
        var source = File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "localization.json"));
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        fixture.UseServices(s => s with { PackagedDataPath = () => Path.Combine(DataFixture.ContentFolder, "StreamingAssets") });
        var downloaded = Path.Combine(fixture.JsonDir, "localization.json");
        File.WriteAllText(downloaded, WithEscape(source, escape, quote));

        DataFixture.Run(LocalizationService.Instance.Init());

        Assert.True(LocalizationService.Instance.IsReady);
        Assert.False(File.Exists(downloaded));
        Assert.Contains(logs.Errors, l => l.Contains("Error while parsing downloaded localization json: [", StringComparison.Ordinal));
        Assert.Equal("OK", LocalizationService.Instance.LocalizeString("ok"));
    }

    public static TheoryData<string, int> LocalizationEscapes()
    {
        var data = new TheoryData<string, int>();
        // Takes the five surrogate cases and the one with a bad hex digit, which at three
        // positions each makes 18 cases.
        foreach (var escape in HostileEscapes.Take(6))
        {
            // In an entry's id, a language name and a text.
            data.Add(escape, 0);
            data.Add(escape, 2);
            data.Add(escape, 3);
        }

        return data;
    }

    /// <summary>
    /// The text form of a served file. A checksummed name loses its header in DecodeJson, while a
    /// plain one goes through a StreamReader that picks the encoding from a byte-order mark and
    /// otherwise assumes UTF-8.
    /// </summary>
    private static string Read(string name, byte[] bytes) =>
        LocalApi.HasCRC(name) ? GameDataFile.DecodeJson(bytes) : new StreamReader(new MemoryStream(bytes), Encoding.UTF8, true).ReadToEnd();

    /// <summary>
    /// Must choose its branch by the same test as Read; if they differed, the comparison would
    /// report differences that don't come from the parsers.
    /// </summary>
    private static ReadOnlyMemory<byte> ReadBytes(string name, byte[] bytes) =>
        LocalApi.HasCRC(name) ? GameDataFile.DecodeJsonBytes(bytes) : Utf8Text.FromFileBytes(bytes);

    /// <summary>The file with a byte-order mark put before its text (UTF-8, or the whole text in UTF-16).</summary>
    private static byte[] WithMark(string name, byte[] bytes, Random random)
    {
        // The mark belongs to the text, so it goes after the header and not at the start of the
        // file. A damaged copy can be shorter than the header, hence the two Math.Min calls: the
        // whole copy then counts as header and the text after it is empty.
        var header = LocalApi.HasCRC(name) ? GameDataFile.HEADER_SIZE : 0;
        var text = bytes.AsSpan(Math.Min(header, bytes.Length));
        // An even chance between the two marks. For UTF-16 the bytes are decoded first, so invalid
        // ones have already become replacement characters when the text is encoded again.
        byte[] marked = random.Next(2) == 0
            ? [0xEF, 0xBB, 0xBF, .. text]
            : [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(text))];
        return [.. bytes.AsSpan(0, Math.Min(header, bytes.Length)), .. marked];
    }

    /// <summary>What a read gave: every public member of the record, or the kind of failure.</summary>
    private static string Outcome(Func<object?> read)
    {
        try
        {
            var text = new StringBuilder();
            Dump(read(), text, 0);
            return text.ToString();
        }
        catch (Exception ex)
        {
            // Keeps the type of the exception but not its message, since messages may give
            // positions that differ between text and bytes.
            return "failed: " + ex.GetType().Name;
        }
    }

    /// <summary>
    /// Writes a value recursively in a form where equal records give equal strings. The depth limit
    /// of 32 stops a record that refers back to itself from recursing without end.
    /// </summary>
    private static void Dump(object? value, StringBuilder text, int depth)
    {
        Assert.True(depth < 32, "the record nests deeper than any file does");
        // The order of the cases matters: a string is also a sequence of characters and a
        // dictionary is also a sequence of entries, so both must be matched before the general
        // list. A bool isn't IFormattable and so has a case of its own.
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case IFormattable formattable when value.GetType().IsPrimitive || value is decimal or Enum or Guid:
                // The invariant culture keeps numbers the same on machines with other decimal
                // separators.
                text.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool or Uri:
                text.Append(value);
                return;
            case IDictionary map:
                text.Append('{');
                foreach (DictionaryEntry entry in map)
                {
                    text.Append(entry.Key).Append(": ");
                    Dump(entry.Value, text, depth + 1);
                    text.Append(", ");
                }

                text.Append('}');
                return;
            case IEnumerable list:
                text.Append('[');
                foreach (var item in list)
                {
                    Dump(item, text, depth + 1);
                    text.Append(", ");
                }

                text.Append(']');
                return;
        }

        text.Append(value.GetType().Name).Append('(');
        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers are passed over because they can't be read without an argument, and
            // properties marked JsonIgnore because they aren't part of the file's data.
            if (property.GetIndexParameters().Length == 0 && !property.IsDefined(typeof(JsonIgnoreAttribute)))
            {
                text.Append(property.Name).Append('=');
                Dump(property.GetValue(value), text, depth + 1);
                text.Append(' ');
            }
        }

        text.Append(')');
    }

    /// <summary>
    /// Returns a damaged copy made by one to three random edits and leaves the source untouched, as
    /// it is shared by later rounds. Truncating at position 0 can empty the list, and the loop then
    /// stops, since there is no position left to pick.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        var edits = 1 + random.Next(3);
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(9))
            {
                case 0:
                    // Flips a single bit; with bit 0, for example, { (0x7B) becomes z (0x7A).
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    // A run of digits too long for a 64-bit integer, aimed at number parsing;
                    // inside a text it is harmless and the file may still be read.
                    bytes.InsertRange(at, Encoding.ASCII.GetBytes("99999999999999999999999"));
                    break;
                case 5:
                    Replace(bytes, random, Encoding.ASCII.GetBytes("null"));
                    break;
                case 6:
                    Replace(bytes, random, Encoding.ASCII.GetBytes("\"text\""));
                    break;
                case 7:
                    Replace(bytes, random, Encoding.ASCII.GetBytes("[{\"$type\":\"System.IO.File\"}]"));
                    break;
                default:
                    var length = Math.Min(bytes.Count - at, 1 + random.Next(64));
                    // Copies a stretch of up to 64 bytes to another place, which can repeat
                    // members or upset the nesting. GetRange makes its own list, so the insertion
                    // doesn't shift what is being inserted.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>Replaces the value after a random member name with the given JSON.</summary>
    private static void Replace(List<byte> bytes, Random random, byte[] value)
    {
        // Searches forward from a random position, so the colon found may also lie inside a text.
        // If none follows, the edit does nothing and the copy may come out unchanged.
        var colon = bytes.IndexOf((byte)':', random.Next(bytes.Count));
        if (colon < 0)
        {
            return;
        }

        var end = colon + 1;
        // The value is taken to end at the next comma or closing bracket, without regard to
        // nesting. Putting null after the first colon of {"a":{"b":1,"c":2}} removes {"b":1 and
        // leaves {"a":null,"c":2}}, with one brace too many, so this edit breaks structure as well
        // as types.
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'}' or (byte)']'))
        {
            end++;
        }

        bytes.RemoveRange(colon + 1, end - colon - 1);
        bytes.InsertRange(colon + 1, value);
    }
}
