/*
 * Builds the level tutorials from JSON by reflection and switches them on and off together.
 * FromTutorialFile parses the text and hands one object to FromJson, which creates an instance for
 * each level member found there and lets Fill copy its keys into the instance's properties. The
 * property names are therefore the file's keys, and renaming one changes what is read. After
 * loading, Init registers the levels for their notifications; Release stops running scripts and
 * unregisters them.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.ScriptedExplanation.Match3;

/// <summary>
/// The level tutorials of the tutorial file's object "Match3Tutorial": one member per tutorial level, null where the
/// file has no object for that level (the level then has no tutorial).
/// </summary>
public sealed class Match3Tutorial
{
    public const string FILE_KEY = "Match3Tutorial";

    /// <summary>
    /// The property's name is the key looked up in the file and its type is the class created. A
    /// new level needs a property like this and an entry in Match3Levels; without the entry it
    /// would be filled from the file but Init would pass it over.
    /// </summary>
    public Match3Level1? Level1 { get; set; }

    public Match3Level2? Level2 { get; set; }

    public Match3Level3? Level3 { get; set; }

    public Match3Level4? Level4 { get; set; }

    public Match3Level5? Level5 { get; set; }

    public Match3Level6? Level6 { get; set; }

    public Match3Level7? Level7 { get; set; }

    public Match3Level8? Level8 { get; set; }

    public Match3Level10? Level10 { get; set; }

    public Match3Level12? Level12 { get; set; }

    public Match3Level14? Level14 { get; set; }

    public Match3Level16? Level16 { get; set; }

    public Match3Level19? Level19 { get; set; }

    public Match3Level25? Level25 { get; set; }

    public Match3Level37? Level37 { get; set; }

    public Match3Level73? Level73 { get; set; }

    public Match3Level120? Level120 { get; set; }

    public Match3Level189? Level189 { get; set; }

    public Match3Level288? Level288 { get; set; }

    public Match3Level402? Level402 { get; set; }

    public Match3Level522? Level522 { get; set; }

    public Match3Level650? Level650 { get; set; }

    /// <summary>The 22 members in level order, nulls included.</summary>
    public Match3LevelTutorial?[] Match3Levels =>
    [
        Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level10, Level12, Level14, Level16,
        Level19, Level25, Level37, Level73, Level120, Level189, Level288, Level402, Level522, Level650,
    ];

    public void Init()
    {
        foreach (var level in Match3Levels)
        {
            level?.Init();
        }
    }

    public void Release()
    {
        foreach (var level in Match3Levels)
        {
            level?.Release();
        }
    }

    /// <summary>The level tutorials of a whole tutorial file's text; none when it has no "Match3Tutorial" object.</summary>
    public static Match3Tutorial? FromTutorialFile(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Elements can be read only until the document is disposed, so FromJson must copy what it
        // needs into the tutorials before this method returns. Malformed text throws a
        // JsonException to the caller.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // The kind is tested first because TryGetProperty throws on a root that is not an object.
        // This key must match in letter case, unlike the keys below it.
        return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(FILE_KEY, out var member)
            ? FromJson(member)
            : null;
    }

    /// <summary>
    /// Reads the "Match3Tutorial" object: each member from the object of its name, its keys the level class's
    /// properties. A member absent or null stays null; a key of the wrong kind keeps its default, logged.
    /// </summary>
    public static Match3Tutorial? FromJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            if (element.ValueKind != JsonValueKind.Null)
            {
                Logger.LogError($"tutorial.json - \"{FILE_KEY}\" is not an object; no level has a tutorial");
            }

            return null;
        }

        var tutorial = new Match3Tutorial();
        // The loop goes over the class's members and not the file's keys, so a level the class
        // does not know is ignored without a log.
        foreach (var member in Members)
        {
            if (!TryGet(element, member.Name, out var levelObject) || levelObject.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            if (levelObject.ValueKind != JsonValueKind.Object)
            {
                Logger.LogError($"tutorial.json - \"{FILE_KEY}.{member.Name}\" is not an object; level {member.Name} has no tutorial");
                continue;
            }

            // Needs a concrete class with a public parameterless constructor; otherwise
            // CreateInstance throws and the whole load fails.
            var level = (Match3LevelTutorial)Activator.CreateInstance(member.PropertyType)!;
            Fill(level, levelObject, member.Name);
            member.SetValue(tutorial, level);
        }

        return tutorial;
    }

    /// <summary>
    /// Match3Levels is left out, having no setter and an array type.
    /// </summary>
    private static readonly PropertyInfo[] Members = typeof(Match3Tutorial).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite && typeof(Match3LevelTutorial).IsAssignableFrom(p.PropertyType)).ToArray();

    private static void Fill(Match3LevelTutorial level, JsonElement obj, string memberName)
    {
        // The runtime type is asked, so properties inherited from the level's kind, such as
        // Move1DialogueStepId, are filled too. Properties without a setter, such as IsRunning, are
        // skipped, and types other than the three below are passed over without a log.
        foreach (var property in level.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || !TryGet(obj, property.Name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            if (property.PropertyType == typeof(string))
            {
                // Step ids are digits; a number written without quotes is read as its digits.
                if (value.ValueKind is JsonValueKind.String or JsonValueKind.Number)
                {
                    // The raw text keeps the number as written: 100010 gives "100010", while 1e5
                    // stays "1e5", which IsDialogStepId later refuses.
                    property.SetValue(level, value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText());
                }
                else
                {
                    Logger.LogError($"tutorial.json - {memberName}.{property.Name} is not a text; it is left empty");
                }
            }
            else if (property.PropertyType == typeof(float))
            {
                // A plain 0.5 is taken; -1 and the quoted "0.5" are refused, and the property
                // keeps its default.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && double.IsFinite(seconds) && seconds >= 0)
                {
                    property.SetValue(level, (float)seconds);
                }
                else
                {
                    Logger.LogError($"tutorial.json - {memberName}.{property.Name} is not a number of seconds; it is 0");
                }
            }
            else if (property.PropertyType == typeof(BoosterType))
            {
                property.SetValue(level, ReadBooster(value, memberName, property.Name));
            }
        }
    }

    private static BoosterType ReadBooster(JsonElement value, string memberName, string key)
    {
        // IsDefined refuses a number that has no member in the enum, which the cast below would
        // let through.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined(typeof(BoosterType), number))
        {
            return (BoosterType)number;
        }

        // TryParse also accepts digits in quotes, so the int check turns them away: "3" is refused
        // even if 3 is a defined value. Names must match in letter case.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<BoosterType>(value.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(named) && !int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return named;
        }

        Logger.LogError($"tutorial.json - {memberName}.{key} {value.GetRawText()} is no booster; the level has no free booster");
        return BoosterType.None;
    }

    /// <summary>The exact key first, then one that differs only in letter case.</summary>
    private static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        if (obj.TryGetProperty(name, out value))
        {
            return true;
        }

        // Reached only without an exact match, so "level1" serves for Level1 unless "Level1" is
        // there too. An exact key holding null also counts as found, and the callers then treat
        // the member as absent. Among several spellings the first in the file wins.
        foreach (var property in obj.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }

        value = default;
        return false;
    }
}
