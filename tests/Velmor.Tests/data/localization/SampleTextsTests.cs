/*
 * Reads the sample JSON files and collects each localized text that is blank in some language or
 * has other placeholders than the English one. Dialogs come in one file per language, so their
 * texts are matched by step key against the English file instead. Both paths reduce a text to the
 * same sorted list of placeholders, which lets a translation change their order but not their kind
 * or number.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmor.API.Localization;
using Velmor.Tests.Data;

namespace Velmor.Tests.Data.Localization;

/// <summary>The sample texts a player reads: every one in each of the game's languages, with the English text's placeholders.</summary>
public sealed partial class SampleTextsTests
{
    private static readonly string[] Languages = [.. LocalizationService.GetAllLanguagesStr()];

    public static TheoryData<string> TextFiles =>
        ["localization.json", "narrative.json", "generic.json", "scenes.json", "settings.json", .. Languages.Select(l => "elementinfos_" + l + ".json")];

    [Theory]
    [MemberData(nameof(TextFiles))]
    public void EveryTextOfTheFileIsWrittenInEveryLanguage(string file)
    {
        // Findings are gathered over the whole file before the check, so one failing run names
        // them all with their JSON paths.
        var missing = new List<string>();
        Walk(JsonNode.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", file))), "$", missing);
        Assert.True(missing.Count == 0, file + ":\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryLanguageHasItsDialogsWithTheSameStepsAndNames()
    {
        var english = Steps("en");
        Assert.NotEmpty(english);
        foreach (var language in Languages)
        {
            var steps = Steps(language);
            Assert.Equal(english.Keys.Order(), steps.Keys.Order());
            foreach (var (step, text) in english)
            {
                Assert.False(string.IsNullOrWhiteSpace(steps[step]), language + " " + step);
                Assert.Equal(Placeholders(text), Placeholders(steps[step]));
                // A text equal to the English one counts as untranslated, so even a word spelled
                // alike in both languages fails here. The walk over the other files has no such
                // check.
                Assert.True(language == "en" || steps[step] != text, $"{language} {step} is the English text");
            }
        }
    }

    private static Dictionary<string, string> Steps(string language)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "dialogs_" + language + ".json")))!;
        // The steps of all dialogs go into one dictionary, so a step key used twice in a
        // language's file makes ToDictionary throw.
        return root["dialog"]!.AsArray()
            .SelectMany(d => d!["dialogStep"]!.AsObject())
            .ToDictionary(s => s.Key, s => (string)s.Value!["text"]!);
    }

    // An object holding an English text is a localized text: each language has a text of its own, with the same
    // placeholders ("%i", "%s", "#NAME", tags) as the English one.
    private static void Walk(JsonNode? node, string path, List<string> missing)
    {
        // Nulls, plain values and other nodes match no case and are passed over, since a text
        // counts only as part of a localized object.
        switch (node)
        {
            // This case must come before the general object case: a localized text is a leaf, and
            // its members are not walked further.
            case JsonObject obj when obj["en"] is JsonValue en && en.TryGetValue<string>(out var english):
                // An empty English text means that there is nothing to translate, so the other
                // languages are not looked at.
                if (english.Length == 0)
                {
                    return;
                }

                foreach (var language in Languages)
                {
                    // A missing member and one that is not a string both become the empty text and
                    // are reported.
                    var text = obj[language] is JsonValue v && v.TryGetValue<string>(out var s) ? s : string.Empty;
                    if (text.Trim().Length == 0 || Placeholders(text) != Placeholders(english))
                    {
                        missing.Add($"{path}.{language}: \"{text}\" for \"{english}\"");
                    }
                }

                return;
            case JsonObject obj:
                foreach (var (name, child) in obj)
                {
                    Walk(child, path + "." + name, missing);
                }

                return;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    Walk(array[i], path + "[" + i + "]", missing);
                }

                return;
        }
    }

    /// <summary>
    /// Sorting makes the order irrelevant while repeats still count: "%s has %i" and "%i for %s"
    /// both give "%i,%s", but "%i of %i" gives "%i,%i".
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex("%[isj]|#NAME|<[^>]+>")]
    private static partial Regex PlaceholderPattern();
}
