/*
 * Checks the reader of levels and configurations by the errors it raises, and reader and writer
 * together by round trips. The error tests parse short hand-written texts, catch the
 * KitJsonException and compare its message or JsonPath with what the case names. The round-trip
 * tests read or build an object graph, write it, read it again and give both graphs to
 * AssertSameFields, which walks them by reflection. A field the writer drops is noticed only where
 * its value differs from the one a fresh object starts with, so the data of those tests matters as
 * much as their code.
 */
using System.Collections;
using System.Reflection;
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>Where the reader says an error is, how it words what it found, and that the writer leaves no field out.</summary>
public class LevelReaderPathTests
{
    /// <summary>
    /// A constant because the cases below join it into attribute arguments, which must be known at
    /// compile time.
    /// </summary>
    private const string NS = "Kestrava.Game.Common.";

    /// <summary>
    /// Wraps the members of one cell in a 1 x 1 level, so the size agrees with the tile count and
    /// the cell's place is $.tiles[0].
    /// </summary>
    private static string Tile(string members) => "{\"width\": 1, \"height\": 1, \"tiles\": [{" + members + "}]}";

    // Each error comes after siblings that were read without trouble, so a place left on the path shows.
    [Theory]
    [InlineData("{\"width\": 1, \"limitType\": \"Forever\"}", "$.limitType")]
    [InlineData("{\"goals\": [{\"$type\": \"" + NS + "ReachScoreGoal\", \"score\": 1}, {\"$type\": \"" + NS + "ReachScoreGoal\", \"goalId\": 1, \"score\": \"x\"}]}", "$.goals[1].score")]
    [InlineData("{\"blankets\": [{\"x\": 1, \"size\": 2}, {\"x\": 1, \"y\": \"no\"}]}", "$.blankets[1].y")]
    [InlineData("{\"stoneHeads\": [{\"x\": 0, \"y\": 0}, {\"x\": 1, \"layer\": \"z\"}]}", "$.stoneHeads[1].layer")]
    [InlineData("{\"CandyChancesByColumn\": [{\"Key\": 1, \"Value\": []}, {\"Key\": 2, \"Value\": [{\"CandyColor\": \"Blue\", \"Chance\": 1}, {\"CandyColor\": \"Blue\", \"Chance\": \"x\"}]}]}", "$.CandyChancesByColumn[1].Value[1].Chance")]
    [InlineData("{\"CandyChancesByColumn\": [{\"Key\": 1, \"Value\": []}, {\"Key\": 1, \"Value\": []}]}", "$.CandyChancesByColumn[1]")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"Portals\": {\"Entry\": {\"x\": 0, \"y\": 0}, \"Exit\": {\"x\": 0, \"y\": \"a\"}}}]}", "$.tiles[0].Portals.Exit.y")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"ElementsAndLayersSortedDictionary\": {\"Jelly\": 1, \"Lava\": 1}}]}", "$.tiles[0].ElementsAndLayersSortedDictionary.Lava")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"AttachedTile\": {\"Layer\": 1, \"elementType\": \"Lava\"}}]}", "$.tiles[0].AttachedTile.elementType")]
    [InlineData("{\"width\": 2, \"height\": 1, \"tiles\": [{\"Layer\": 1}, {\"$type\": \"" + NS + "UmbrellaTile\", \"panelCount\": true}]}", "$.tiles[1].panelCount")]
    [InlineData("{\"$type\": \"" + NS + "Level\"}", "$.$type")]
    public void AnErrorNamesThePlaceOfTheBadValue(string text, string path)
    {
        // The place is checked as a property and as the very end of the message, so nothing may be
        // worded after it. Indexes count from zero: the entry that repeats "Key": 1 is reported as
        // [1] because it is the second in the list, not because of its key.
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(text, "level_009.json"));
        Assert.Equal(path, error.JsonPath);
        Assert.EndsWith(" at " + path, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"blankets\": [5]}", "expected a blanket record")]
    [InlineData("{\"stoneHeads\": [true]}", "expected a stone-head record")]
    [InlineData("{\"goals\": [3]}", "expected a goal record")]
    [InlineData("{\"CandyChancesByColumn\": [[1, 2]]}", "expected a \"Key\"/\"Value\" entry")]
    [InlineData("{\"CandyChancesByColumn\": [{\"Key\": 1, \"Value\": [\"Blue\"]}]}", "expected a colour chance")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"ElementsAndLayersSortedDictionary\": [1]}]}", "expected an element map")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"Portals\": [1]}]}", "expected a portal map")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"AttachedTile\": 1}]}", "expected an attachment record")]
    public void AValueOfTheWrongKindIsNamedForWhatWasExpected(string text, string expected)
    {
        // Only the part that says what was expected is compared; the words about what was found
        // are left open.
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(text, "level_008.json"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[]", "expected a configuration record")]
    [InlineData("{\"$type\": \"X\"}", "where no tagged record may stand")]
    [InlineData("{\"scoreOverrides\": [7]}", "expected a score override")]
    [InlineData("{\"resolutionOverrides\": [\"Tablet\"]}", "expected a resolution override")]
    [InlineData("{\"numExtraTime\": 1, \"scoreOverrides\": [{\"$type\": \"" + NS + "TileScore\", \"score\": \"x\"}]}", "at $.scoreOverrides[0].score")]
    [InlineData("{\"resolutionOverrides\": [{\"name\": \"Tablet\"}, {\"name\": 3}]}", "at $.resolutionOverrides[1].name")]
    public void AConfigurationErrorIsNamedAndPlaced(string text, string expected)
    {
        // The expected text is either a piece of the wording or the place after "at", since both
        // stand in the one message.
        var error = Assert.Throws<KitJsonException>(() => new KitJsonSerializer().Deserialize<GameConfiguration>(text, "game_configuration"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WritingTheConfigurationAndReadingItBackGivesTheSameConfiguration()
    {
        var serializer = new KitJsonSerializer();
        var config = serializer.Deserialize<GameConfiguration>(
            File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "Resources", "game_configuration.json")), "game_configuration");
        // Two readings are compared, one of the file and one of the written text, so a difference
        // means that something was lost or changed on the way through the writer and back.
        AssertSameFields(config, serializer.Deserialize<GameConfiguration>(serializer.Serialize(config)), "$");
    }

    [Fact]
    public void AnErrorInATextWithoutANameSaysSo()
    {
        // A number in quotes is refused for width, which gives an error to look at. With no source
        // name passed, "<text>" takes its place at the front.
        var error = Assert.Throws<KitJsonException>(() => new KitJsonSerializer().Deserialize<Level>("{\"width\": \"7\"}"));
        Assert.StartsWith("<text>: ", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("3", "type tag '3' where")]
    [InlineData("{\"a\": 1}", "type tag '{\"a\": 1}' where")]
    [InlineData("\"Plain\"", "type tag 'Plain' where")]
    public void ATagWhereNoneMayStandIsQuotedAsFound(string tag, string expected)
    {
        // A string tag is quoted by its content, without its JSON quotes; a tag of another kind is
        // quoted as its JSON text, as {"a": 1} shows.
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse("{\"$type\": " + tag + "}"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(80, false)]
    [InlineData(81, true)]
    public void AnUnknownTagIsQuotedInFullUpToEightyCharacters(int length, bool shortened)
    {
        var tag = new string('T', length);
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(Tile("\"$type\": \"" + tag + "\"")));
        // The shortened form is itself 80 characters long: 77 of the tag and three dots. A tag of
        // 80 therefore stays whole, and one of 81 loses its last four.
        var quoted = shortened ? new string('T', 77) + "..." : tag;
        Assert.Contains("unknown type tag '" + quoted + "' in 'tiles'", error.Message, StringComparison.Ordinal);
    }

    // A cell's kind is its last "$type", wherever it stands among the cell's members; the leading tag the writer puts
    // first is only a short cut, never a different answer.
    [Theory]
    [InlineData("\"type\": \"Sand\", \"$type\": \"" + NS + "SpecialBlockTile\"", typeof(SpecialBlockTile))]
    [InlineData("\"Layer\": 2, \"\\u0024type\": \"" + NS + "SpecialBlockTile\", \"type\": \"Sand\"", typeof(SpecialBlockTile))]
    [InlineData("\"$type\": \"" + NS + "CandyTile\", \"type\": \"Sand\", \"$type\": \"" + NS + "SpecialBlockTile\"", typeof(SpecialBlockTile))]
    [InlineData("\"$type\": \"" + NS + "SpecialBlockTile\", \"type\": \"RandomCandy\", \"$type\": \"" + NS + "CandyTile\"", typeof(CandyTile))]
    [InlineData("\"$type\": \"" + NS + "CandyTile\", \"$type\": \"" + NS + "CandyTile\", \"type\": \"RandomCandy\"", typeof(CandyTile))]
    [InlineData("\"$type\": \"" + NS + "CandyTile\", \"Layer\": 2, \"$type\": \"" + NS + "HoleTile\"", typeof(HoleTile))]
    [InlineData("\"Layer\": 1", typeof(LevelTile))]
    public void ACellIsOfTheKindItsLastTagNames(string members, Type kind)
    {
        var tile = SampleLevels.Parse(Tile(members)).tiles[0]!;
        Assert.IsType(kind, tile);
        if (tile is SpecialBlockTile block)
        {
            // Sand is no name of CandyType, so this value also proves that "type" was read by the
            // rules of the last tag, even where it stood before that tag or after a CandyTile tag.
            Assert.Equal(SpecialBlockType.Sand, block.type);
        }
    }

    [Theory]
    [InlineData("\"$type\": \"" + NS + "CandyTile\", \"type\": \"Sand\"", "'Sand' is not a name of CandyType", "$.tiles[0].type")]
    [InlineData("\"$type\": \"" + NS + "SpecialBlockTile\", \"type\": \"Sand\", \"$type\": 4", "the type tag must be a string, found the number 4", "$.tiles[0].$type")]
    [InlineData("\"$type\": \"" + NS + "CandyTile\", \"type\": \"RandomCandy\", \"$type\": \"X\"", "unknown type tag 'X' in 'tiles'", "$.tiles[0]")]
    public void ACellErrorIsTheOneItsLastTagGives(string members, string expected, string path)
    {
        // A bad last tag wins over members that were fine under the first one. The place differs
        // by error: a tag that is not a string is reported at $type, while an unknown name is
        // reported at the cell itself.
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(Tile(members)));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(path, error.JsonPath);
    }

    // A text that is no JSON says so, even where a value read before the broken place is wrong as well.
    [Theory]
    [InlineData("{\"width\": \"seven\", \"height\": 1, \"tiles\": [")]
    [InlineData("{\"width\": 1, \"height\": 1, \"tiles\": [{\"$type\": \"" + NS + "CandyTile\", \"type\": \"Sand\"}]} {}")]
    [InlineData("{\"levelName\": \"\\ud800\", \"width\": }")]
    [InlineData("{\"width\": 0, \"height\": 0, \"tiles\": []} x")]
    public void ATextThatIsNoJsonIsReportedAsSuchBeforeAnyOtherError(string text)
    {
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(text, "broken.json"));
        Assert.StartsWith("broken.json: not valid JSON (", error.Message, StringComparison.Ordinal);
        // No place is given, because the error concerns the text as a whole and not one member. In
        // the first case the wrong width "seven" goes unmentioned, since the text breaks off
        // inside "tiles".
        Assert.Null(error.JsonPath);
    }

    // A text holding half of a surrogate pair as a character (not an escape) cannot be a file's text; it is refused
    // as one, and the logging reader gives no level, instead of an error escaping the reader.
    [Fact]
    public void ATextWithALoneSurrogateCharacterIsRefusedLikeAnyBrokenFile()
    {
        // The C# escape puts the lone surrogate itself into the text; the cases that write a
        // doubled backslash put a JSON escape there instead.
        var text = "{\"levelName\": \"a\uD800b\", \"width\": 0, \"height\": 0, \"tiles\": []}";
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(text, "odd.json"));
        Assert.Contains("text that is not valid Unicode", error.Message, StringComparison.Ordinal);
        // The same text through the logging reader must give null and not throw.
        Assert.Null(FileUtils.TryLoadJsonFromString<Level>(new KitJsonSerializer(), text, "odd.json"));
        // The other half of a pair, in a configuration: the refusal must not depend on which half
        // it is or on the type being read.
        Assert.Throws<KitJsonException>(() => new KitJsonSerializer().Deserialize<GameConfiguration>("{\"numExtraTime\": \"\uDC00\"}"));
    }

    [Fact]
    public void ALevelOfNoCellsReads()
    {
        // Zero cells agree with an empty tile list, so an empty board counts as a whole level and
        // not as a missing one.
        var level = SampleLevels.Parse("{\"width\": 0, \"height\": 0, \"tiles\": []}");
        Assert.Equal((0, 0), (level.width, level.height));
        Assert.Empty(level.tiles);
    }

    [Theory]
    [MemberData(nameof(LevelFileTests.SampleFiles), MemberType = typeof(LevelFileTests))]
    public void WritingASampleLevelAndReadingItBackGivesTheSameLevel(string fileName)
    {
        var level = SampleLevels.Read(fileName);
        // The file name is passed again so that an error in the second reading names the sample it
        // came from.
        var again = SampleLevels.Parse(new KitJsonSerializer().Serialize(level), fileName);
        AssertSameFields(level, again, "$");
    }

    [Fact]
    public void WritingALevelOfEveryKindAndReadingItBackGivesTheSameLevel()
    {
        // A field left at its default would compare equal even if the writer dropped it, so a
        // field added to Level should be set here to some other value. The size of 4 x 2 must
        // match the eight tiles added below, the null one included.
        var level = new Level
        {
            levelName = "All kinds",
            width = 4,
            height = 2,
            limitType = LimitType.Time,
            limit = 45,
            availableColors = [CandyColor.Purple, CandyColor.Orange],
            score1 = 1,
            score2 = 2,
            score3 = 3,
            awardSpecialCandies = true,
            awardedSpecialCandyType = AwardedSpecialCandyType.Wrapped,
            collectableChance = 7,
            CandyChancesByColumn = { [2] = [new CandyColorChance { CandyColor = CandyColor.Yellow, Chance = 30 }], [0] = [] },
            blankets = [new LevelBlanket { x = 1, y = 1, direction = BlanketDirection.Horizontal, size = 3 }],
            stoneHeads = [new LevelStoneHead { x = 2, y = 1, layer = 3 }],
        };
        // The base class itself, the kind a cell without a tag is read as. Its portals are entered
        // with the exit first, which does not matter to the comparison because maps are compared
        // by key.
        level.tiles.Add(new LevelTile
        {
            elementType = ElementType.Water,
            Layer = 2,
            Portals = new() { [PortalType.Exit] = new GridPosition(0, 1), [PortalType.Entry] = new GridPosition(3, 1) },
        });
        level.tiles.Add(new CandyTile { type = CandyType.PurpleCandy, AttachedTile = new AttachedLevelTile { Layer = 2 } });
        // The null map must come back as null; an empty map in its place counts as a difference.
        level.tiles.Add(new SpecialCandyTile { type = SpecialCandyType.YellowCandyVerticalStriped, ElementsAndLayersSortedDictionary = null });
        level.tiles.Add(new SpecialBlockTile { type = SpecialBlockType.Sand, Layer = 3, IsLayered = true });
        level.tiles.Add(new UmbrellaTile { panelCount = 6 });
        level.tiles.Add(new CollectableTile { type = CollectableType.PotFlower });
        level.tiles.Add(new HoleTile { type = HoleTile.Type.VerticallyPassable });
        // An empty cell has to keep its place in the list, and it is needed to make up the eighth
        // cell.
        level.tiles.Add(null);
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Orange, amount = 3 });
        level.goals.Add(new CollectElementGoal { elementType = ElementType.Jelly, amount = 4 });
        level.goals.Add(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Umbrella, amount = 5 });
        level.goals.Add(new CollectCollectableGoal { collectableType = CollectableType.Blanket, amount = 6 });
        level.goals.Add(new DestroyAllGoal { completed = true, destroyAllType = DestroyAllType.Element, elementType = ElementType.Honey });
        level.goals.Add(new ReachScoreGoal { score = 9000 });
        // Nothing is set on this goal, so what the round trip proves for it is that its type
        // survives.
        level.goals.Add(new FillWithGrassGoal());

        var again = SampleLevels.Parse(new KitJsonSerializer().Serialize(level));
        AssertSameFields(level, again, "$");
    }

    /// <summary>Every field of the two object graphs, public or not, compared value by value.</summary>
    private static void AssertSameFields(object? expected, object? actual, string path)
    {
        // Settled first because GetType below needs two objects. Null against an empty collection
        // fails here. The recursion keeps no record of objects already visited, so a graph that
        // refers back to itself would never end.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }

        var type = expected.GetType();
        // Runtime types must be equal, so a tile that came back as its base class fails here,
        // before any field is looked at.
        Assert.True(type == actual.GetType(), $"{path}: {type.Name} against {actual.GetType().Name}");
        // Strings are compared here as whole values; further down they would be taken for
        // sequences of characters.
        if (type.IsPrimitive || type.IsEnum || expected is string)
        {
            Assert.True(Equals(expected, actual), $"{path}: {expected} against {actual}");
            return;
        }

        // Tested before IEnumerable, which a dictionary also is, because there the order of the
        // entries would count. Equal counts and each expected key being present together mean that
        // the key sets are the same.
        if (expected is IDictionary expectedMap)
        {
            var actualMap = (IDictionary)actual;
            Assert.True(expectedMap.Count == actualMap.Count, $"{path}: {expectedMap.Count} entries against {actualMap.Count}");
            foreach (DictionaryEntry entry in expectedMap)
            {
                Assert.True(actualMap.Contains(entry.Key), $"{path}: no entry {entry.Key}");
                AssertSameFields(entry.Value, actualMap[entry.Key], $"{path}[{entry.Key}]");
            }

            return;
        }

        // Items are compared in order, by index. Returning here, as for maps, keeps the
        // collection's own private fields, such as a list's spare capacity, out of the comparison.
        if (expected is IEnumerable expectedItems)
        {
            var first = expectedItems.Cast<object?>().ToList();
            var second = ((IEnumerable)actual).Cast<object?>().ToList();
            Assert.True(first.Count == second.Count, $"{path}: {first.Count} items against {second.Count}");
            for (var i = 0; i < first.Count; i++)
            {
                AssertSameFields(first[i], second[i], $"{path}[{i}]");
            }

            return;
        }

        // GetFields on a subclass does not return the private fields of its base classes, so each
        // level of the inheritance chain is asked for the fields it declares itself. Backing
        // fields of automatic properties are private fields too and are compared this way.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                AssertSameFields(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name);
            }
        }
    }
}
