/*
 * Feeds damaged JSON to the game's text readers and fails if an exception gets out that the reader
 * does not declare. Readers pairs each reader with a well-formed seed text, Mutate damages a seed
 * in one to four random steps, and the main test takes the readers in turn and collects what
 * escapes. The random seed is fixed, so a failing run repeats with the same inputs. A separate
 * test pins the outcome for tips that hold half of a surrogate pair.
 */
using System.Text;
using Velmor.API;
using Velmor.Assets;
using Velmor.Boot;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.SDK;

namespace Velmor.Tests.Data;

/// <summary>
/// Seeded random damage to the texts the game reads from files and replies (lone surrogates raw and escaped,
/// numbers out of range, cut and doubled pieces, stray brackets): every reader answers with its own failure, and
/// nothing its decoder or parser throws escapes it.
/// </summary>
public sealed class TextReaderFuzzTests : IDisposable
{
    /// <summary>
    /// Shared by ten readers in turn, so each one gets 10,000 inputs.
    /// </summary>
    private const int INPUTS = 100_000;
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>A reader, a well-formed text it reads, and the one failure its contract lets it throw (if any).</summary>
    private sealed record Reader(string Name, string Seed, Action<string> Read, Type? Declared = null);

    /// <summary>
    /// Seeds must be well formed: damage to an already broken text would stop at the first error
    /// and not reach the deeper steps of a reader. Adding or moving an entry changes which input
    /// each reader gets.
    /// </summary>
    private static readonly Reader[] Readers =
    [
        new("splash tips", "{\"tips\":[\"Build roads\",\"Match three\"]}", t => SplashTips.Parse(t)),
        new("city layout", "{\"decorationGroups\":[{\"zone\":2,\"marker\":[1,2],\"decorations\":[{\"kind\":\"tree\",\"cell\":[3,4]}]}]}", t => CityLayoutData.Parse(t, "fuzz")),
        new("file date reply", "{\"result\":true,\"filedate\":1700000000}", t => AssetDownloadHandler.ReadFileDate(t)),
        new("skeleton list", "[{\"name\":\"hero\",\"format\":\"png\",\"files\":[\"a.png\"]}]", t => SpineResourceLoader.FromJson(t), typeof(FormatException)),
        new("server reply", "{\"result\":true,\"tarnid\":\"abc\",\"sidtoken\":\"x\"}", t => ReplyJson.ParseObject(t)),
        new("game configuration", "{\"GameVersion\":\"1.2.0\",\"DataVersion\":3.5}", t => GameConfigData.FromJson(t)),
        new("clock reply", "{\"result\":true,\"time\":1700000000.5}", t => GameTimeServerResponse.FromJson(t)),
        new("save from outside", "{\"SaveVersion\":1,\"CloudsaveTimestamp\":5,\"Wallet\":{},\"City\":{},\"Stats\":{},\"IAPPaidAmount\":1.5}", t => Profile.RemoteSaveProblem(t)),
        new("plain data file", "{\"a\":[1,2,{\"b\":\"c\"}]}", t => GameDataFile.IsWholePlainJson(Encoding.UTF8.GetBytes(t))),
        new("skeleton", "{\"skeleton\":{\"spine\":\"4.1\"},\"bones\":[{\"name\":\"root\"}],\"slots\":[],\"animations\":{}}", t => SkeletonJson.Read(t, null), typeof(SkeletonDataException)),
    ];

    /// <summary>
    /// Double backslashes put a JSON escape into the text, single ones put in the character itself.
    /// The numbers include one beyond the range of a double (1e400) and one beyond 64 bits, and the
    /// opening fragments leave brackets unclosed.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "\\ud800", "\\udc00", "\\udbff\\u0041", "\ud800", "\udfff", "\\u0000", "\0", "\uFFFE", "\"", "\\", "{", "}", "[", "]", ",", ":",
        "1e400", "-1e400", "1e-400", "99999999999999999999", "-0", "null", "true", "\"tips\"", "{\"tips\":", "[[[[[[[[", "\u00e9", "\U0001F600",
    ];

    private static string Mutate(System.Random random, string seed)
    {
        var text = new StringBuilder(seed);
        var steps = 1 + random.Next(4);
        for (var i = 0; i < steps; i++)
        {
            // The upper bound is exclusive, so the extra 1 lets a step append at the end.
            var at = random.Next(text.Length + 1);
            // Two of the five values insert a piece, so that damage is twice as likely as each of
            // the others.
            switch (random.Next(5))
            {
                case 0:
                case 1:
                    text.Insert(at, Pieces[random.Next(Pieces.Length)]);
                    break;
                case 2:
                    // The length is clamped to what is left: in 10 characters, at 8 with a draw of
                    // 5, two go, and at 10 none.
                    text.Remove(Math.Min(at, text.Length), Math.Min(random.Next(1, 8), text.Length - Math.Min(at, text.Length)));
                    break;
                case 3:
                    // Covers the full range of UTF-16 units, control characters and lone
                    // surrogates included.
                    text.Insert(at, (char)random.Next(0, 0x10000));
                    break;
                default:
                    var from = random.Next(text.Length + 1);
                    // Repeats 1 to 15 characters from a random place, fewer near the end, and none
                    // when from is the length.
                    text.Insert(at, text.ToString(from, Math.Min(random.Next(1, 16), text.Length - from)));
                    break;
            }
        }

        return text.ToString();
    }

    [Fact]
    public void NoDamagedTextEscapesAReader()
    {
        using var log = new LogCapture();
        var random = new System.Random(56);
        var escapes = new List<string>();
        for (var i = 0; i < INPUTS; i++)
        {
            var reader = Readers[i % Readers.Length];
            var input = Mutate(random, reader.Seed);
            try
            {
                // The result is ignored; a damaged text may still be readable, and what counts
                // here is which exception gets out.
                reader.Read(input);
            }
            catch (Exception ex) when (reader.Declared != null && reader.Declared.IsInstanceOfType(ex))
            {
                // The failure this reader's callers expect.
            }
            catch (Exception ex)
            {
                // Keeps the first five for the message. One is enough to fail the test, so the
                // list is not a total.
                if (escapes.Count < 5)
                {
                    escapes.Add($"{reader.Name}: {ex.GetType().Name} ({ex.Message}) for {JsonQuote(input)}");
                }
            }
        }

        Assert.True(escapes.Count == 0, string.Join(System.Environment.NewLine, escapes));
    }

    [Theory]
    [InlineData("{\"tips\":[\"fine\",\"\\ud800 lone\"]}")]
    [InlineData("{\"tips\":[\"\\udc00\"]}")]
    [InlineData("{\"tips\":[\"raw \ud800 surrogate\"]}")]
    public void TipsWithALoneSurrogateAreLoggedAndTheSplashGoesOn(string text)
    {
        using var log = new LogCapture();
        var tips = SplashTips.Parse(text);
        Assert.True(tips.Count == 0 || tips.All(t => t.Length > 0));
        // True for the two rows with an escaped surrogate. They must lose the whole list, the good
        // tip included, and log an error naming splashTips.json. The row with the raw character
        // may give tips or none, as long as no tip is empty.
        if (text.Contains("\\u", StringComparison.Ordinal))
        {
            Assert.Empty(tips);
            Assert.Contains(log.Errors, e => e.Contains("splashTips.json", StringComparison.Ordinal));
        }
    }

    private static string JsonQuote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
