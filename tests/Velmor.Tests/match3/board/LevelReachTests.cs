using System.Text.Json.Nodes;
using Velmor.Tests.Data;

namespace Velmor.Tests.Match3;

/// <summary>
/// The sample levels' shapes: every playable cell can be filled again once it empties. Pieces enter at the top of
/// a column (through passable holes), fall straight down or slide down to a neighbouring column; a piece held in
/// place (iced or in honey) and a block that never breaks pass nothing on. Blocks a match beside them breaks
/// (crates, sand, stones) do not stop the flow for good and are not held.
/// </summary>
public sealed class LevelReachTests
{
    public static TheoryData<string> Levels =>
        [.. Directory.EnumerateFiles(Path.Combine(DataFixture.ContentFolder, "levels"), "level_*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPlayableCellOfTheLevelIsReachedByAFallASlideOrASpawn(string file)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "levels", file)))!;
        var unreached = Unreached((int)level["width"]!, (int)level["height"]!, level["tiles"]!.AsArray());
        Assert.True(unreached.Count == 0, file + ": no piece can reach " + string.Join(", ", unreached));
    }

    [Theory]
    [InlineData(new[] { "..", "..", ".." }, "")]
    [InlineData(new[] { "...", "iii", "..." }, "(0,2) (1,2) (2,2)")]
    [InlineData(new[] { "...", "i.i", "..." }, "")]
    [InlineData(new[] { "...", "UUU", "..." }, "(0,2) (1,2) (2,2)")]
    [InlineData(new[] { "...", "CCC", "..." }, "")]
    [InlineData(new[] { "B..", "...", "..." }, "")]
    [InlineData(new[] { "BBB", "..." }, "(0,1) (1,1) (2,1)")]
    [InlineData(new[] { "vvv", "..." }, "")]
    public void TheCheckFindsCellsNoPieceReaches(string[] rows, string expected)
    {
        // "." a candy, "i" an iced candy, "U" an unbreakable block, "C" a crate, "B" a blocking hole, "v" a hole pieces fall through.
        var tiles = new JsonArray();
        foreach (var c in rows.SelectMany(r => r))
        {
            tiles.Add(c switch
            {
                'i' => Tile("CandyTile", "RandomCandy", ice: true),
                'U' => Tile("SpecialBlockTile", "Unbreakable"),
                'C' => Tile("SpecialBlockTile", "WoodenCrate"),
                'B' => Tile("HoleTile", "Blocker"),
                'v' => Tile("HoleTile", "VerticallyPassable"),
                _ => Tile("CandyTile", "RandomCandy"),
            });
        }

        Assert.Equal(expected, string.Join(" ", Unreached(rows[0].Length, rows.Length, tiles)));
    }

    private static JsonObject Tile(string kind, string type, bool ice = false)
    {
        var tile = new JsonObject { ["$type"] = "Kestrava.Game.Common." + kind, ["type"] = type };
        if (ice)
        {
            tile["ElementsAndLayersSortedDictionary"] = new JsonObject { ["Ice"] = 1 };
        }

        return tile;
    }

    /// <summary>The playable cells (column, row from the top) no piece can reach, in reading order.</summary>
    private static List<string> Unreached(int width, int height, JsonArray tiles)
    {
        JsonNode? At(int x, int y) => tiles[(y * width) + x];
        string Kind(JsonNode? t) => ((string?)t?["$type"])?.Split('.')[^1] ?? "HoleTile";
        bool Hole(JsonNode? t) => Kind(t) == "HoleTile";
        bool Blocker(JsonNode? t) => t == null || (Hole(t) && (string?)t["type"] == "Blocker");
        bool Permanent(JsonNode? t) => Kind(t) == "SpecialBlockTile" && (string?)t!["type"] == "Unbreakable";
        bool Held(JsonNode? t) => Permanent(t) || t?["ElementsAndLayersSortedDictionary"]?["Ice"] != null || (string?)t?["elementType"] == "Honey";

        var reached = new HashSet<(int X, int Y)>();
        bool Passes(int x, int y) => reached.Contains((x, y)) && !Held(At(x, y));
        for (var changed = true; changed;)
        {
            changed = false;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var tile = At(x, y);
                    if (Hole(tile) || Permanent(tile) || reached.Contains((x, y)))
                    {
                        continue;
                    }

                    // Straight down, through holes pieces fall through; at the top, from the column's spawn.
                    var above = y - 1;
                    while (above >= 0 && Hole(At(x, above)) && !Blocker(At(x, above)))
                    {
                        above--;
                    }

                    var fed = above < 0 ? Enumerable.Range(0, y).All(k => !Blocker(At(x, k))) : !Hole(At(x, above)) && Passes(x, above);
                    fed |= y > 0 && ((x > 0 && !Hole(At(x - 1, y - 1)) && Passes(x - 1, y - 1)) || (x < width - 1 && !Hole(At(x + 1, y - 1)) && Passes(x + 1, y - 1)));
                    if (fed)
                    {
                        reached.Add((x, y));
                        changed = true;
                    }
                }
            }
        }

        return [.. Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width).Select(x => (x, y)))
            .Where(c => !Hole(At(c.x, c.y)) && !Permanent(At(c.x, c.y)) && !reached.Contains(c))
            .Select(c => $"({c.x},{c.y})")];
    }
}
