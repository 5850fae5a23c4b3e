/*
 * Feeds randomly damaged copies of the sample levels, the game configuration and the level
 * catalogue to their readers and accepts two outcomes: a result that holds together, or the
 * reader's own exception with the source name at the front of its message. Another kind of
 * exception is not caught and fails the test. Each test passes one seeded generator through all
 * its rounds, so the same input texts give the same mutations, and adding or removing a single
 * draw changes the rounds after it. The outcomes are counted and checked at the end.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>Mutated sample levels: the reader either reads a whole level or fails with its own error.</summary>
public class LevelReaderFuzzTests
{
    private static readonly string[] Tokens =
    [
        "null", "true", "false", "0", "-1", "2147483648", "1e99", "0.5", "\"\"", "\"Blue\"", "\"Nope\"", "{}", "[]", "[null]",
        "{\"$type\": \"Kestrava.Game.Common.CandyTile\"}", "\"$type\"", "\"Kestrava.Game.Common.HoleTile\"", "\"Kestrava.Game.Common.FillWithGrassGoal\"",
        "\"System.Object\"", "{\"Key\": 1}", "\"\\u0000\"", "\"\\ud800\"", ",", ":", "{", "}", "[", "]", "\"",
    ];

    // Names of the vocabulary: right in some places, wrong in others.
    private static readonly string[] Names =
    [
        "\"RedCandy\"", "\"Red\"", "\"Jelly\"", "\"Time\"", "\"ColorBomb\"", "\"WoodenCrate\"", "\"Blocker\"", "\"BuoyRope\"", "\"Wrapped\"", "6", "1",
    ];

    [Fact]
    public void MutatedSampleLevelsNeverEscapeTheReader()
    {
        var samples = SampleLevels.LevelFiles().Select(File.ReadAllText).ToArray();
        var random = new System.Random(20261227);
        var serializer = new KitJsonSerializer();
        var read = 0;
        var failed = 0;
        for (var round = 0; round < 4000; round++)
        {
            var text = Mutate(samples[random.Next(samples.Length)], random);
            try
            {
                var level = serializer.Deserialize<Level>(text, "fuzz.json");
                // Multiplied as long because a mutation can produce huge sizes: 65536 x 65536
                // wraps to 0 in int and would then agree with an empty tile list.
                Assert.Equal((long)level.width * level.height, level.tiles.Count);
                Assert.All(level.goals, goal => Assert.NotNull(goal));
                // The text is thrown away; the point is that a level the reader accepted can also
                // be written. The round counts as read only after that.
                _ = serializer.Serialize(level);
                read++;
            }
            catch (KitJsonException e)
            {
                Assert.Equal("fuzz.json", e.SourceName);
                Assert.StartsWith("fuzz.json: ", e.Message);
                failed++;
            }
        }

        // Both outcomes must really occur, or the mutations are not reaching the reader's rules.
        Assert.True(read > 100, $"only {read} mutated levels read");
        Assert.True(failed > 1000, $"only {failed} mutated levels failed");
    }

    [Fact]
    public void MutatedConfigurationAndCatalogueNeverEscapeTheirReaders()
    {
        var config = File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "Resources", "game_configuration.json"));
        var catalogue = File.ReadAllText(Path.Combine(SampleLevels.LevelsFolder, Velmor.Match3.Match3LevelData.FILE_NAME));
        var random = new System.Random(7);
        // Slots 0 and 1 count configurations read and refused, 2 and 3 catalogues read and
        // refused. A round adds one to each pair.
        var outcomes = new int[4];
        for (var round = 0; round < 2000; round++)
        {
            try
            {
                _ = new KitJsonSerializer().Deserialize<GameConfiguration>(Mutate(config, random), "game_configuration");
                outcomes[0]++;
            }
            catch (KitJsonException e)
            {
                Assert.StartsWith("game_configuration: ", e.Message);
                outcomes[1]++;
            }

            try
            {
                Assert.All(Velmor.Match3.Match3LevelData.FromJson(Mutate(catalogue, random)), entry => Assert.NotNull(entry.Name));
                outcomes[2]++;
            }
            catch (FormatException e) when (e is not KitJsonException)
            {
                // The filter lets a KitJsonException pass uncaught, which fails the test: the
                // catalogue reader has to report a broken text as a FormatException of its own.
                Assert.StartsWith("match3Levels.json: ", e.Message);
                outcomes[3]++;
            }
        }

        Assert.All(outcomes, count => Assert.True(count > 50, string.Join(", ", outcomes)));
    }

    /// <summary>
    /// Applies one to three edits, each to the result of the one before. Some edits find nothing to
    /// replace, so the text can come back unchanged. A cut at 0 leaves it empty, and the loop then
    /// stops because the edits index into the text.
    /// </summary>
    private static string Mutate(string text, System.Random random)
    {
        var steps = random.Next(1, 4);
        for (var i = 0; i < steps && text.Length > 0; i++)
        {
            var at = random.Next(text.Length);
            switch (random.Next(10))
            {
                case 8:
                    // A digit for a digit: mostly still a valid file, now with other numbers.
                    var digit = text.IndexOfAny("0123456789".ToCharArray(), at);
                    // Takes the first digit at or after the drawn place. The result can still be
                    // invalid: 10 may become 00, and JSON allows no leading zero.
                    text = digit < 0 ? text : text[..digit] + (char)('0' + random.Next(10)) + text[(digit + 1)..];
                    break;
                case 9:
                    text = ReplaceNth(text, "\"RandomCandy\"", Names[random.Next(Names.Length)], random);
                    break;
                case 0:
                    text = text[..at];
                    break;
                case 1:
                    text = text.Remove(at, Math.Min(random.Next(1, 12), text.Length - at));
                    break;
                case 2:
                    text = text.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 3:
                    text = text[..at] + (char)random.Next(32, 127) + text[(at + 1)..];
                    break;
                case 4:
                    text = ReplaceValue(text, random);
                    break;
                case 5:
                    text = ReplaceNth(text, "\"RandomCandy\"", Tokens[random.Next(Tokens.Length)], random);
                    break;
                case 6:
                    text = ReplaceNth(text, "Kestrava.Game.Common.", random.Next(2) == 0 ? "Kestrava.Game.Other." : string.Empty, random);
                    break;
                default:
                    // Reached for 7 only. Copies a run of up to 199 characters, clipped at the end
                    // of the text, to another place, which can double members or whole records.
                    var length = Math.Min(random.Next(1, 200), text.Length - at);
                    text = text.Insert(random.Next(text.Length), text.Substring(at, length));
                    break;
            }
        }

        return text;
    }

    // Replaces the value after one key with a token of another JSON kind.
    private static string ReplaceValue(string text, System.Random random)
    {
        // Relies on the files having a space after the colon. The search does not wrap round, so a
        // start behind the last key changes nothing.
        var colon = text.IndexOf("\": ", random.Next(text.Length), StringComparison.Ordinal);
        if (colon < 0)
        {
            return text;
        }

        var start = colon + 3;
        var end = start;
        // The value is taken to end at the first comma, closing brace or line end, even inside an
        // array: with the token null, "x": [1, 2] becomes "x": null, 2].
        while (end < text.Length && text[end] != ',' && text[end] != '}' && text[end] != '\n')
        {
            end++;
        }

        return text[..start] + Tokens[random.Next(Tokens.Length)] + text[end..];
    }

    private static string ReplaceNth(string text, string find, string with, System.Random random)
    {
        // A random start picks among the occurrences; one behind the last occurrence leaves the
        // text as it is.
        var at = text.IndexOf(find, random.Next(text.Length), StringComparison.Ordinal);
        return at < 0 ? text : text[..at] + with + text[(at + find.Length)..];
    }
}
