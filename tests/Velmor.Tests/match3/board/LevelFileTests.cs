/*
 * Guards the level file format from two sides: the sample levels must be playable and read as
 * written, and the reader and writer must keep to strict format rules. Sample files pass through
 * SampleLevels into a Level, whose cells, goals and layers are compared with known values or
 * checked against each other. Round trips write a level with KitJsonSerializer, read it back and
 * write it again. The type tag tables are compared with the classes found by reflection. Malformed
 * texts come from small helpers at the end of the class, and their errors must name the file and
 * the problem.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

public class LevelFileTests
{
    /// <summary>
    /// The prefix that every type tag in a level file carries before the class name.
    /// </summary>
    private const string NS = "Kestrava.Game.Common.";

    public static TheoryData<string> SampleFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in SampleLevels.LevelFiles())
        {
            // Passes only the file name, which is what SampleLevels.Read takes.
            data.Add(Path.GetFileName(path));
        }

        return data;
    }

    [Fact]
    public void ThereAreTenSampleLevelsWithSaneThresholdsAndColours()
    {
        var files = SampleLevels.LevelFiles().ToList();
        Assert.True(files.Count >= 10, $"only {files.Count} sample levels");
        // Counts the levels that set candy chances per column, so that the samples keep at least
        // one example of that feature.
        var weighted = 0;
        foreach (var file in files)
        {
            var level = SampleLevels.Read(Path.GetFileName(file));
            // The star thresholds must rise strictly; two equal scores would fail here.
            Assert.True(level.score1 > 0 && level.score1 < level.score2 && level.score2 < level.score3, file);
            Assert.InRange(level.availableColors.Count, 4, 6);
            // A colour listed twice would make the distinct count smaller than the list.
            Assert.Equal(level.availableColors.Count, level.availableColors.Distinct().Count());
            Assert.NotEmpty(level.goals);
            Assert.True(level.limit > 0, file);
            weighted += level.CandyChancesByColumn.Count > 0 ? 1 : 0;
        }

        Assert.True(weighted >= 1);
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void SampleGoalsCanBeReached(string fileName)
    {
        // For each goal, compares the amount asked for with what the level can supply. A goal kind
        // without a case here passes unchecked, so a new kind needs its own branch.
        var level = SampleLevels.Read(fileName);
        foreach (var goal in level.goals)
        {
            switch (goal)
            {
                case CollectCandyGoal candy:
                    Assert.Contains(candy.candyType, level.availableColors);
                    break;
                case CollectSpecialBlockGoal block:
                    // Sprouts leave the board as pot flowers and unbreakable blocks never leave: neither is counted.
                    Assert.DoesNotContain(block.specialBlockType, new[] { SpecialBlockType.PotSprout, SpecialBlockType.Unbreakable });
                    // The range is inclusive and starts at 1, so a goal for a block that the level
                    // does not contain fails whatever its amount.
                    Assert.InRange(block.amount, 1, level.GetSpecialBlocksInLevel(block.specialBlockType));
                    break;
                case CollectElementGoal element:
                    // Adds up the layers of one element over all cells. A cell's dictionary entry
                    // counts first; otherwise a matching elementType counts its Layer, but at
                    // least 1. Jelly with 2 in the dictionary gives 2, a jelly elementType with
                    // Layer 0 gives 1, and a null cell gives 0.
                    var layers = level.tiles.Sum(t => t?.ElementsAndLayersSortedDictionary?.TryGetValue(element.elementType, out var count) == true
                        ? count
                        : t?.elementType == element.elementType ? Math.Max(1, t.Layer) : 0);
                    Assert.InRange(element.amount, 1, layers);
                    break;
                case DestroyAllGoal destroyAll:
                    // The amount is worked out from the level itself, so zero would mean there is
                    // nothing to destroy.
                    Assert.True(destroyAll.GoalAmount(level) > 0, goal.ToString());
                    // The "or" belongs to the pattern after "is", so both block types are tested
                    // only when the goal targets special blocks.
                    Assert.False(
                        destroyAll.destroyAllType == DestroyAllType.SpecialBlock && destroyAll.specialBlockType is SpecialBlockType.PotSprout or SpecialBlockType.Unbreakable,
                        goal.ToString());
                    break;
                case CollectCollectableGoal collectable:
                    var onBoard = level.tiles.Count(t => t is CollectableTile c && c.type == collectable.collectableType);
                    switch (collectable.collectableType)
                    {
                        case CollectableType.PotFlower:
                            // Pot flowers never fall in: each grows from a watered sprout.
                            Assert.True(level.GetSpecialBlocksInLevel(SpecialBlockType.PotSprout) >= collectable.amount, goal.ToString());
                            break;
                        case CollectableType.Blanket:
                            Assert.True(level.blankets.Count >= collectable.amount, goal.ToString());
                            break;
                        default:
                            // Either enough of them lie on the board from the start, or a chance
                            // above zero lets more fall in during play.
                            Assert.True(onBoard >= collectable.amount || level.collectableChance > 0, goal.ToString());
                            break;
                    }

                    break;
            }
        }
    }

    [Fact]
    public void PlainCandyLevelReadsAsWritten()
    {
        var level = SampleLevels.Read("level_001.json");
        Assert.Equal("Beach Start", level.levelName);
        Assert.Equal((7, 7), (level.width, level.height));
        Assert.Equal(49, level.tiles.Count);
        // Every cell holds the candy the file names (level 1 lays its board out for its tutorial's moves).
        using var file = System.Text.Json.JsonDocument.Parse(SampleLevels.Text("level_001.json"));
        var written = file.RootElement.GetProperty("tiles").EnumerateArray().Select(t => Enum.Parse<CandyType>(t.GetProperty("type").GetString()!)).ToList();
        // Assert.IsType demands the exact class, so a cell read as another tile kind fails even
        // when its candy would match.
        Assert.Equal(written, level.tiles.Select(tile => Assert.IsType<CandyTile>(tile).type));
        Assert.Contains(CandyType.RedCandy, written);
        Assert.Equal(LimitType.Moves, level.limitType);
        Assert.Equal(20, level.limit);
        var goal = Assert.IsType<CollectCandyGoal>(Assert.Single(level.goals));
        Assert.Equal((CandyColor.Red, 15), (goal.candyType, goal.amount));
        Assert.Equal([CandyColor.Blue, CandyColor.Green, CandyColor.Red, CandyColor.Yellow], level.availableColors);
        Assert.Equal((1000, 2500, 4000), (level.score1, level.score2, level.score3));
        Assert.False(level.awardSpecialCandies);
        Assert.Equal(AwardedSpecialCandyType.Striped, level.awardedSpecialCandyType);
        Assert.Empty(level.CandyChancesByColumn);
        Assert.Empty(level.blankets);

        // Absent base keys keep the record's defaults.
        var first = level.tiles[0]!;
        // A missing key leaves an empty dictionary. An explicit null stays null, as
        // RoundTripKeepsEveryKindAndField shows, so code that reads cells has to cope with both.
        Assert.NotNull(first.ElementsAndLayersSortedDictionary);
        Assert.Empty(first.ElementsAndLayersSortedDictionary!);
        Assert.Equal((ElementType.None, 0, false), (first.elementType, first.Layer, first.IsLayered));
        Assert.Null(first.AttachedTile);
        Assert.Null(first.Portals);
    }

    [Fact]
    public void TimeLevelCarriesColumnWeights()
    {
        var level = SampleLevels.Read("level_002.json");
        Assert.Equal(LimitType.Time, level.limitType);
        Assert.Equal(60, level.limit);
        Assert.Equal(3000, Assert.IsType<ReachScoreGoal>(Assert.Single(level.goals)).score);
        // Only the columns listed in the file get an entry; the columns between 0 and 7 are absent
        // rather than empty.
        Assert.Equal([0, 7], level.CandyChancesByColumn.Keys.Order());
        var red = Assert.Single(level.CandyChancesByColumn[0]);
        Assert.Equal((CandyColor.Red, 60), (red.CandyColor, red.Chance));
        Assert.Equal([(CandyColor.Blue, 50), (CandyColor.Green, 30)], level.CandyChancesByColumn[7].Select(c => (c.CandyColor, c.Chance)));
    }

    [Fact]
    public void ObstacleLevelReadsCratesSandAndUmbrellas()
    {
        var level = SampleLevels.Read("level_003.json");
        // Cells are stored row by row, so (x, y) sits at x + y * width. In this level of width 8,
        // cell (3, 4) is index 35, the one ErrorNamesWhereInTheFile expects to see named.
        var crate = Assert.IsType<SpecialBlockTile>(level.tiles[3 + (4 * 8)]);
        Assert.Equal((SpecialBlockType.WoodenCrate, 2, true), (crate.type, crate.Layer, crate.IsLayered));
        Assert.Equal(6, level.GetSpecialBlocksInLevel(SpecialBlockType.WoodenCrate));
        Assert.Equal(2, level.GetSpecialBlocksInLevel(SpecialBlockType.Sand));
        var umbrella = Assert.IsType<UmbrellaTile>(level.tiles[0]);
        Assert.Equal((SpecialBlockType.Umbrella, 5), (umbrella.type, umbrella.panelCount));
        Assert.Equal(2, level.GetSpecialBlocksInLevel(SpecialBlockType.Umbrella));
        var destroyAll = Assert.IsType<DestroyAllGoal>(level.goals[1]);
        // The second value is a plain int because the enum it belongs to depends on the first
        // value.
        Assert.Equal((DestroyAllType.SpecialBlock, (int)SpecialBlockType.Sand), destroyAll.GetTypeToDestroy());
        // The goal's amount is not stored in the goal: it equals the two sand blocks counted
        // above.
        Assert.Equal(2, destroyAll.GoalAmount(level));
    }

    [Fact]
    public void LayerLevelReadsBothElementForms()
    {
        var level = SampleLevels.Read("level_004.json");
        // Ice and jelly are read here from the dictionary form, while the honey cell below uses
        // the elementType and Layer pair. Both forms must stay readable, because a cell may use
        // either.
        Assert.Equal(1, level.tiles[8 * 3]!.ElementsAndLayersSortedDictionary![ElementType.Ice]);
        Assert.Equal(2, level.tiles[0]!.ElementsAndLayersSortedDictionary![ElementType.Jelly]);
        var honey = level.tiles[3]!;
        Assert.Equal((ElementType.Honey, 1), (honey.elementType, honey.Layer));
        Assert.Equal(16, level.GetElementsInLevel(ElementType.Ice));
        Assert.Equal(4, level.GetElementsInLevel(ElementType.Jelly));
        Assert.Equal(4, level.GetElementsInLevel(ElementType.Honey));
    }

    [Fact]
    public void WaterGrassAndCollectableLevelsRead()
    {
        var water = SampleLevels.Read("level_005.json");
        Assert.Equal(2, water.GetSpecialBlocksInLevel(SpecialBlockType.PotSprout));
        Assert.Equal(8, water.GetElementsInLevel(ElementType.Water));
        Assert.Equal(6, water.availableColors.Count);
        var flowers = Assert.IsType<CollectCollectableGoal>(water.goals[0]);
        // Matches the two sprouts counted above, since each flower grows from one sprout.
        Assert.Equal((CollectableType.PotFlower, 2), (flowers.collectableType, flowers.amount));

        var grass = SampleLevels.Read("level_006.json");
        Assert.IsType<FillWithGrassGoal>(Assert.Single(grass.goals));
        // 49 cells, less two unbreakable blocks and the three that are already grass.
        Assert.Equal(44, grass.goals[0].GoalAmount(grass));

        var toys = SampleLevels.Read("level_007.json");
        Assert.Equal(10, toys.collectableChance);
        Assert.Equal(CollectableType.FloatyUnicorn, Assert.IsType<CollectableTile>(toys.tiles[3]).type);
        Assert.Equal(4, Assert.IsType<CollectCollectableGoal>(toys.goals[0]).amount);
    }

    [Fact]
    public void HolesPortalsStoneHeadsBlanketsAndRopesRead()
    {
        var tunnels = SampleLevels.Read("level_008.json");
        Assert.Equal(HoleTile.Type.Blocker, Assert.IsType<HoleTile>(tunnels.tiles[0]).type);
        Assert.Equal(HoleTile.Type.VerticallyPassable, Assert.IsType<HoleTile>(tunnels.tiles[2 + (4 * 8)]).type);
        // Each end of a portal stores the position of the other: the entry at (1, 3) points to (6,
        // 5), and the exit there points back to (1, 3).
        Assert.Equal(new GridPosition(6, 5), tunnels.tiles[1 + (3 * 8)]!.Portals![PortalType.Entry]);
        Assert.Equal(new GridPosition(1, 3), tunnels.tiles[6 + (5 * 8)]!.Portals![PortalType.Exit]);

        var statue = SampleLevels.Read("level_009.json");
        Assert.Equal(1, statue.GetSpecialBlocksInLevel(SpecialBlockType.StoneHead));
        var head = Assert.Single(statue.stoneHeads);
        Assert.Equal((3, 0, 2), (head.x, head.y, head.layer));
        var blanket = Assert.Single(statue.blankets);
        Assert.Equal((2, 6, BlanketDirection.Horizontal, 2), (blanket.x, blanket.y, blanket.direction, blanket.size));
        // The rope is not a cell of its own; it hangs on the cell at (1, 5) as an attachment with
        // its own type and layer.
        var rope = statue.tiles[1 + (5 * 8)]!.AttachedTile!;
        Assert.Equal((AttachableTileType.BuoyRope, 1), (rope.type, rope.Layer));
        Assert.Equal(2, statue.GetAttachablesInLevel(AttachableTileType.BuoyRope));

        var festival = SampleLevels.Read("level_010.json");
        Assert.Equal((9, 9, 81), (festival.width, festival.height, festival.tiles.Count));
        // Index 40 is 4 + 4 * 9, the centre cell of the 9 x 9 board.
        Assert.Equal(SpecialCandyType.ColorBomb, Assert.IsType<SpecialCandyTile>(festival.tiles[40]).type);
        Assert.True(festival.awardSpecialCandies);
        Assert.Equal(AwardedSpecialCandyType.Wrapped, festival.awardedSpecialCandyType);
        Assert.Equal(5, festival.goals[0].GoalAmount(festival));
        Assert.Equal(5, festival.goals[1].GoalAmount(festival));
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void SamplePortalsJoinTheEndsOfColumns(string fileName)
    {
        // The fall feeds a column through a portal only when the exit is the column's top cell, and takes the
        // entry column's lowest piece; a portal anywhere else never moves a piece.
        var level = SampleLevels.Read(fileName);
        for (var index = 0; index < level.tiles.Count; index++)
        {
            var portals = level.tiles[index]?.Portals;
            if (portals == null)
            {
                continue;
            }

            // Turns the list index back into a cell: with width 8, index 25 gives x = 1 and y = 3.
            var (x, y) = (index % level.width, index / level.width);
            var cell = $"{fileName} ({x}, {y})";
            // The portal cell itself has to hold falling pieces, so it cannot be a hole, a
            // blocking obstacle or a pot flower.
            Assert.False(EndsColumn(level, x, y), cell + " is a portal end but no cell of a column");
            // The value under Entry is where the piece comes out, hence the name exit; under Exit
            // it is the other way round.
            if (portals.TryGetValue(PortalType.Entry, out var exit))
            {
                // Rows count downwards, so y + 1 is the cell below. The bottom row passes because
                // a position outside the board also ends a column.
                Assert.True(EndsColumn(level, x, y + 1), cell + ": a portal entry must be the lowest cell of its column");
                // The link must hold in both directions: the cell this entry points to needs an
                // exit that points back here. A partner without portals yields null and fails.
                Assert.Equal(new GridPosition(x, y), level.tiles[exit.x + (exit.y * level.width)]?.Portals?.GetValueOrDefault(PortalType.Exit));
            }

            if (portals.TryGetValue(PortalType.Exit, out var entry))
            {
                Assert.True(EndsColumn(level, x, y - 1), cell + ": a portal exit must be the top cell of its column");
                Assert.Equal(new GridPosition(x, y), level.tiles[entry.x + (entry.y * level.width)]?.Portals?.GetValueOrDefault(PortalType.Entry));
            }
        }
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void SampleBlanketsStartCovered(string fileName)
    {
        // A blanket with nothing over it is freed by the first settled match, so its goal would be won for free.
        var level = SampleLevels.Read(fileName);
        foreach (var blanket in level.blankets)
        {
            // A blanket is twice as long as it is wide, and size is the short side. Size 2 covers
            // 4 x 2 cells when horizontal and 2 x 4 when vertical.
            var (w, h) = blanket.direction == BlanketDirection.Vertical ? (blanket.size, 2 * blanket.size) : (2 * blanket.size, blanket.size);
            // The largest allowed start leaves room for the whole blanket: one that is 4 cells
            // wide on a board of width 8 may start at x = 4 at the latest.
            Assert.InRange(blanket.x, 0, level.width - w);
            Assert.InRange(blanket.y, 0, level.height - h);
            var covered = 0;
            for (var x = blanket.x; x < blanket.x + w; x++)
            {
                for (var y = blanket.y; y < blanket.y + h; y++)
                {
                    covered += CoversBlanket(level.tiles[x + (y * level.width)]) ? 1 : 0;
                }
            }

            // One covered cell is enough; the blanket need not be hidden completely.
            Assert.True(covered > 0, $"{fileName}: the blanket at ({blanket.x}, {blanket.y}) starts with nothing over it");
        }
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void SampleLevelsRoundTrip(string fileName)
    {
        var serializer = new KitJsonSerializer();
        var first = serializer.Serialize(SampleLevels.Read(fileName));
        // Compares two written texts rather than the written text with the sample file, because
        // the file may leave out keys that have defaults.
        var again = serializer.Serialize(SampleLevels.Parse(first, fileName));
        Assert.Equal(first, again);
        Assert.Contains("\"$type\": \"Kestrava.Game.Common.", first);
    }

    [Fact]
    public void RoundTripKeepsEveryKindAndField()
    {
        // Sets values that differ from one another and are unlikely to be defaults, so a lost or
        // swapped field can be noticed. They need not make a playable level: a horizontal blanket
        // of size 3 would span 6 x 3 cells on this 4 x 2 board.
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
            CandyChancesByColumn = { [2] = [new CandyColorChance { CandyColor = CandyColor.Yellow, Chance = 30 }] },
            blankets = [new LevelBlanket { x = 1, y = 1, direction = BlanketDirection.Horizontal, size = 3 }],
            stoneHeads = [new LevelStoneHead { x = 2, y = 0, layer = 3 }],
        };
        // Exactly eight cells follow, because the reader rejects a list whose length is not width
        // times height. Their order matters, since the checks at the end address them by index.
        level.tiles.Add(new LevelTile { elementType = ElementType.Water, Layer = 2, Portals = new() { [PortalType.Entry] = new GridPosition(3, 1) } });
        level.tiles.Add(new CandyTile { type = CandyType.PurpleCandy, AttachedTile = new AttachedLevelTile { Layer = 2 } });
        // An explicit null, which must not come back as the empty dictionary that a missing key
        // produces.
        level.tiles.Add(new SpecialCandyTile { type = SpecialCandyType.YellowCandyVerticalStriped, ElementsAndLayersSortedDictionary = null });
        level.tiles.Add(new SpecialBlockTile { type = SpecialBlockType.Sand, Layer = 3, IsLayered = true });
        level.tiles.Add(new UmbrellaTile { panelCount = 6 });
        level.tiles.Add(new CollectableTile { type = CollectableType.PotFlower });
        level.tiles.Add(new HoleTile { type = HoleTile.Type.VerticallyPassable });
        // A null cell is allowed and keeps its place in the list, whereas a null goal is refused.
        level.tiles.Add(null);
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Orange, amount = 3 });
        level.goals.Add(new CollectElementGoal { elementType = ElementType.Jelly, amount = 4 });
        level.goals.Add(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Umbrella, amount = 5 });
        level.goals.Add(new CollectCollectableGoal { collectableType = CollectableType.Blanket, amount = 6 });
        level.goals.Add(new DestroyAllGoal { completed = true, destroyAllType = DestroyAllType.Element, elementType = ElementType.Honey });
        level.goals.Add(new ReachScoreGoal { score = 9000 });
        level.goals.Add(new FillWithGrassGoal());

        var serializer = new KitJsonSerializer();
        var text = serializer.Serialize(level);
        var read = SampleLevels.Parse(text);
        // Equal texts alone would not reveal a field that the writer leaves out, since it would be
        // missing from both. The checks below therefore look at the values that were read.
        Assert.Equal(text, serializer.Serialize(read));

        Assert.Equal(new GridPosition(3, 1), read.tiles[0]!.Portals![PortalType.Entry]);
        Assert.Equal((ElementType.Water, 2), (read.tiles[0]!.elementType, read.tiles[0]!.Layer));
        Assert.Equal(2, read.tiles[1]!.AttachedTile!.Layer);
        Assert.Null(read.tiles[2]!.ElementsAndLayersSortedDictionary);
        Assert.Equal(SpecialCandyType.YellowCandyVerticalStriped, Assert.IsType<SpecialCandyTile>(read.tiles[2]).type);
        Assert.Equal(6, Assert.IsType<UmbrellaTile>(read.tiles[4]).panelCount);
        Assert.Null(read.tiles[7]);
        Assert.Equal(level.goals.Select(g => g.GetType()), read.goals.Select(g => g.GetType()));
        Assert.True(Assert.IsType<DestroyAllGoal>(read.goals[4]).completed);
        Assert.Equal(30, read.CandyChancesByColumn[2][0].Chance);
        Assert.Equal(3, read.stoneHeads[0].layer);
    }

    [Fact]
    public void TagTablesHoldExactlyTheFileFormatsNames()
    {
        // Compares complete key sets, so both a missing tag and an additional one fail. Ordinal
        // sorting makes the result independent of the machine's culture.
        Assert.Equal(
            new[] { "CandyTile", "CollectableTile", "HoleTile", "SpecialBlockTile", "SpecialCandyTile", "UmbrellaTile" }.Select(n => NS + n),
            KitTypeTags.TileKinds.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(
            new[] { "CollectCandyGoal", "CollectCollectableGoal", "CollectElementGoal", "CollectSpecialBlockGoal", "DestroyAllGoal", "FillWithGrassGoal", "ReachScoreGoal" }.Select(n => NS + n),
            KitTypeTags.GoalKinds.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { NS + "ElementScore", NS + "TileScore" }, KitTypeTags.ScoreOverrideKinds.Keys.Order(StringComparer.Ordinal));

        // Each tag makes its own kind, and the writer gives every kind back its tag.
        foreach (var (tag, make) in KitTypeTags.TileKinds)
        {
            // Ties the tag to the class name: renaming a tile class without changing its tag fails
            // here, while files already written keep using the tag.
            Assert.Equal(tag, NS + make().GetType().Name);
            Assert.Equal(tag, KitTypeTags.TagOf(make()));
        }

        foreach (var (tag, make) in KitTypeTags.GoalKinds)
        {
            Assert.Equal(tag, KitTypeTags.TagOf(make()));
        }

        // A plain cell has no tag; the reader turns an untagged cell record into a LevelTile.
        Assert.Null(KitTypeTags.TagOf(new LevelTile()));
    }

    public static TheoryData<Type> ConcreteKinds()
    {
        var data = new TheoryData<Type>();
        // Finds the kinds by reflection, so a new tile, goal or score override class in that
        // assembly becomes a test case without being listed here. It then fails until it has an
        // entry in its tag table.
        foreach (var type in typeof(LevelTile).Assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false }))
        {
            // A plain cell is written untagged; an attachment lives inside its cell and carries no tag of its own.
            var cell = typeof(LevelTile).IsAssignableFrom(type) && type != typeof(LevelTile) && type != typeof(AttachedLevelTile);
            if (cell || typeof(Goal).IsAssignableFrom(type) || typeof(ScoreOverride).IsAssignableFrom(type))
            {
                data.Add(type);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ConcreteKinds))]
    public void EveryConcreteCellGoalAndOverrideKindHasATagThatMakesItAgain(Type kind)
    {
        // Needs a public parameterless constructor on each kind; a class without one fails here
        // with an exception.
        var instance = Activator.CreateInstance(kind)!;
        // The three tables hold makers of different types, so each is copied into one with
        // Func<object> values. That lets the last assertion treat them alike.
        var (tag, tables) = instance switch
        {
            LevelTile tile => (KitTypeTags.TagOf(tile), KitTypeTags.TileKinds.ToDictionary(p => p.Key, p => (Func<object>)p.Value)),
            Goal goal => (KitTypeTags.TagOf(goal), KitTypeTags.GoalKinds.ToDictionary(p => p.Key, p => (Func<object>)p.Value)),
            ScoreOverride entry => (KitTypeTags.TagOf(entry), KitTypeTags.ScoreOverrideKinds.ToDictionary(p => p.Key, p => (Func<object>)p.Value)),
            _ => throw new InvalidOperationException(kind.Name),
        };

        Assert.NotNull(tag);
        // Looks the tag up in the table of the kind's own family and requires the exact class
        // back, so a tag that leads to a base or sibling class fails.
        Assert.IsType(kind, tables[tag]());
    }

    /// <summary>
    /// Has no entry in the tag table on purpose. It must stay outside the assembly of LevelTile,
    /// where ConcreteKinds would find it and demand a tag.
    /// </summary>
    private sealed class UnlistedTile : LevelTile
    {
    }

    private sealed class UnlistedGoal : Goal
    {
        public override bool IsComplete(GameState state) => false;
    }

    [Fact]
    public void TheWriterRefusesACellGoalOrOverrideKindWithoutATag()
    {
        var cells = new Level { width = 1, height = 1 };
        cells.tiles.Add(new UnlistedTile());
        // The writer has to stop at an unknown kind. Writing the cell without a tag would let it
        // be read back as a plain LevelTile and silently lose its type.
        var cellError = Assert.Throws<ArgumentException>(() => new KitJsonSerializer().Serialize(cells));
        Assert.Contains("UnlistedTile", cellError.Message, StringComparison.Ordinal);

        var goals = new Level { width = 1, height = 1 };
        goals.goals.Add(new UnlistedGoal());
        Assert.Throws<ArgumentException>(() => new KitJsonSerializer().Serialize(goals));
    }

    [Fact]
    public void FormatRulesOfThePlainReader()
    {
        // With two dollar signs only doubled braces insert a value, so the single braces stay part
        // of the JSON. The text mixes several lenient rules: unknown keys are skipped even when
        // nested, keys that belong to another tile or goal kind are ignored, and enums may be
        // given as numbers.
        var level = SampleLevels.Parse($$"""
            {
              "width": 2, "height": 1, "limitType": 1, "unknownKey": {"deep": [1, 2, 3]},
              "tiles": [ { "elementType": 2, "Layer": 1 }, { "$type": "{{NS}}CandyTile", "type": "RandomCandy", "panelCount": 5 } ],
              "goals": [ { "$type": "{{NS}}ReachScoreGoal", "score": 10, "amount": 3 } ],
              "CandyChancesByColumn": [ { "Key": 1, "Value": null } ],
              "blankets": null
            }
            """);
        Assert.Equal(LimitType.Time, level.limitType);
        // IsType would reject a derived tile, so this shows that a record without a tag becomes
        // the base class.
        var plain = Assert.IsType<LevelTile>(level.tiles[0]);
        Assert.Equal(ElementType.Jelly, plain.elementType);
        Assert.True(level.tiles[1]!.IsRandomCandy());
        // A null list under a key is read as an empty one, and the column itself is kept. The null
        // blankets below are likewise read as an empty list.
        Assert.Empty(level.CandyChancesByColumn[1]);
        Assert.Empty(level.blankets);
    }

    /// <summary>
    /// Each case breaks one rule and gives a piece of the message it must cause. A tag is valid
    /// only in its own list, so a goal's tag fails among the tiles although it is known. Names must
    /// match in letter case, and a number must belong to a defined value. Duplicates are found by
    /// value and not by spelling: "Jelly" and "2" are the same element. A new case should have a
    /// single defect, or another error may be reported first.
    /// </summary>
    public static TheoryData<string, string, string> MalformedLevels() => new()
    {
        // name, text, a piece of the expected message
        { "unknown tile tag", Tile($"\"$type\": \"{NS}MagicTile\""), $"unknown type tag '{NS}MagicTile' in 'tiles'" },
        { "goal tag in the tile list", Tile($"\"$type\": \"{NS}ReachScoreGoal\""), $"unknown type tag '{NS}ReachScoreGoal' in 'tiles'" },
        { "tile tag in the goal list", Goals($"{{\"$type\": \"{NS}CandyTile\"}}"), $"unknown type tag '{NS}CandyTile' in 'goals'" },
        { "a CLR type name", Tile("\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\""), "unknown type tag 'System.IO.FileInfo" },
        { "assembly-qualified tag", Tile($"\"$type\": \"{NS}CandyTile, Assembly-CSharp\""), "unknown type tag" },
        { "tag in other letter case", Tile("\"$type\": \"kestrava.game.common.CandyTile\""), "unknown type tag" },
        { "goal without a tag", Goals("{\"score\": 5}"), "goal record without \"$type\"" },
        { "tag that is not a string", Tile("\"$type\": 3"), "type tag must be a string" },
        { "tag on an attachment", Tile($"\"AttachedTile\": {{\"$type\": \"{NS}CandyTile\"}}"), "where no tagged record may stand" },
        { "tag on the level", "{\"$type\": \"Kestrava.Game.Common.Level\"}", "where no tagged record may stand" },
        { "tag on a blanket", $"{{\"blankets\": [{{\"$type\": \"{NS}CandyTile\", \"x\": 0}}]}}", "where no tagged record may stand" },
        { "tag on a stone head", $"{{\"stoneHeads\": [{{\"$type\": \"{NS}CandyTile\", \"x\": 0}}]}}", "where no tagged record may stand" },
        { "tag on a colour chance", $"{{\"CandyChancesByColumn\": [{{\"Key\": 0, \"Value\": [{{\"$type\": \"{NS}CandyTile\", \"Chance\": 5}}]}}]}}", "where no tagged record may stand" },
        { "tag on a portal end", Tile($"\"Portals\": {{\"Entry\": {{\"$type\": \"{NS}CandyTile\", \"x\": 0}}}}"), "where no tagged record may stand" },
        { "unknown enum name", "{\"limitType\": \"Forever\"}", "'Forever' is not a name of LimitType" },
        { "enum name in other case", "{\"limitType\": \"time\"}", "not a name of LimitType" },
        { "undefined enum number", "{\"limitType\": 7}", "7 is not a value of LimitType" },
        { "flag list as an enum", "{\"availableColors\": [\"Blue, Red\"]}", "not a name of CandyColor" },
        { "unknown element key", Tile("\"ElementsAndLayersSortedDictionary\": {\"Lava\": 1}"), "'Lava' is not a name of ElementType" },
        { "string for an int", "{\"width\": \"7\"}", "expected an integer" },
        { "fraction for an int", "{\"limit\": 2.5}", "not a 32-bit integer" },
        { "huge number", "{\"score3\": 1e40}", "not a 32-bit integer" },
        { "number for a bool", "{\"awardSpecialCandies\": 1}", "expected true or false" },
        { "object for a list", "{\"goals\": {}}", "expected an array" },
        { "number for a cell", Level1x1("5"), "expected a cell record" },
        { "int map in object form", "{\"CandyChancesByColumn\": {\"0\": []}}", "array of \"Key\"/\"Value\" entries" },
        { "map entry without Key", "{\"CandyChancesByColumn\": [{\"Value\": []}]}", "without \"Key\"" },
        { "map entry without Value", "{\"CandyChancesByColumn\": [{\"Key\": 1}]}", "without \"Value\"" },
        { "map entry with a third key", "{\"CandyChancesByColumn\": [{\"Key\": 1, \"Value\": [], \"Weight\": 2}]}", "unexpected key 'Weight'" },
        { "column listed twice", "{\"CandyChancesByColumn\": [{\"Key\": 1, \"Value\": []}, {\"Key\": 1, \"Value\": []}]}", "column 1 is listed twice" },
        { "element listed twice", Tile("\"ElementsAndLayersSortedDictionary\": {\"Jelly\": 1, \"2\": 1}"), "listed twice" },
        { "null goal", Goals("null"), "null entry" },
        { "null portal end", Tile("\"Portals\": {\"Entry\": null}"), "expected a cell position" },
        { "fewer cells than the size", "{\"width\": 2, \"height\": 2, \"tiles\": [{}, {}, {}]}", "holds 3 cells where a 2 x 2 level needs 4" },
        { "negative size", "{\"width\": -1, \"height\": 0}", "negative" },
        { "truncated text", "{\"width\": 1, \"height\": 1, \"tiles\": [{\"$type\": \"Kestra", "not valid JSON" },
        { "trailing comma", "{\"width\": 0,}", "not valid JSON" },
        { "array at the root", "[]", "expected a level record" },
        { "empty text", "", "not valid JSON" },
        { "lone surrogate", "{\"levelName\": \"\\ud800\"}", "not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(MalformedLevels))]
    public void MalformedLevelsFailNamingTheFile(string name, string text, string expected)
    {
        // Also requires one exception type for all of these, including text that is not JSON at
        // all, so callers need to catch only KitJsonException.
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(text, "broken_level.json"));
        Assert.StartsWith("broken_level.json: ", error.Message);
        // The case name is used only in this failure message, where it tells which entry of the
        // table went wrong.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{name}: {error.Message}");
        Assert.Equal("broken_level.json", error.SourceName);
    }

    [Fact]
    public void ErrorNamesWhereInTheFile()
    {
        // Depends on the exact spacing in the sample file. If the file were reformatted, nothing
        // would be replaced, the level would load, and the test would fail for want of an
        // exception.
        var text = SampleLevels.Text("level_003.json").Replace("\"WoodenCrate\", \"Layer\": 2", "\"Crate\", \"Layer\": 2", StringComparison.Ordinal);
        var error = Assert.Throws<KitJsonException>(() => SampleLevels.Parse(text, "level_003.json"));
        // The path counts cells by list index: 35 is the crate at (3, 4) in a level 8 cells wide.
        Assert.Equal("$.tiles[35].type", error.JsonPath);
    }

    [Fact]
    public void TryLoadLogsTheErrorAndReturnsNull()
    {
        // The log is shared by the whole process, so the sink is removed in the finally block.
        // Otherwise it would keep collecting lines from later tests when an assertion fails.
        var sink = new Velmor.Engine.MemoryLogSink();
        Velmor.Engine.PlatformLog.AddSink(sink);
        try
        {
            Assert.Null(FileUtils.TryLoadJsonFromString<Level>(new KitJsonSerializer(), "{\"limitType\": \"Forever\"}", "level_404.json"));
            // Missing text is treated like a broken file: the result is null and the log names the
            // source, with no exception for the caller.
            Assert.Null(FileUtils.TryLoadJsonFromString<Level>(new KitJsonSerializer(), null, "level_405.json"));
            Assert.True(sink.Contains("level_404.json: 'Forever' is not a name of LimitType"));
            Assert.True(sink.Contains("level_405.json: no text to read"));
            Assert.All(sink.Lines, line => Assert.Equal(Velmor.Engine.LogLevel.Error, line.Level));
        }
        finally
        {
            Velmor.Engine.PlatformLog.RemoveSink(sink);
        }
    }

    // Outside the board, a hole or a blocking obstacle: the cells that split a board column into columns.
    private static bool EndsColumn(Level level, int x, int y)
    {
        // Has to come before the lookup: callers ask for the rows just above and below a cell, and
        // y = -1 or y = height would give an index outside the list.
        if (x < 0 || y < 0 || x >= level.width || y >= level.height)
        {
            return true;
        }

        // A null cell matches none of these patterns and so does not end a column. Among the
        // collectables only the pot flower does.
        return level.tiles[x + (y * level.width)] is HoleTile or SpecialBlockTile or CollectableTile { type: CollectableType.PotFlower };
    }

    // Honey, ice or jelly, a beach ball or floaty unicorn, a crate, sand or stone head, or a buoy rope.
    private static bool CoversBlanket(LevelTile? tile)
    {
        // An empty cell covers nothing, and the property reads below rely on the tile not being
        // null.
        if (tile == null)
        {
            return false;
        }

        var layers = new[] { ElementType.Honey, ElementType.Ice, ElementType.Jelly };
        // The dictionary may be null when the file says so, and an empty sequence then lets the
        // search below simply find nothing.
        var elements = tile.ElementsAndLayersSortedDictionary?.Keys ?? Enumerable.Empty<ElementType>();
        // The element may stand in either form, so both are searched. Water is not in the list, so
        // a blanket under water alone counts as uncovered.
        return layers.Contains(tile.elementType) || elements.Any(layers.Contains) || tile.AttachedTile?.type == AttachableTileType.BuoyRope
            || tile is CollectableTile { type: CollectableType.BeachBall or CollectableType.FloatyUnicorn }
            || tile is SpecialBlockTile { type: SpecialBlockType.WoodenCrate or SpecialBlockType.Sand or SpecialBlockType.StoneHead };
    }

    /// <summary>
    /// Takes the cell as raw JSON, so a case can also pass something that is not a record, such as
    /// the number 5. The size matches the single cell, which keeps the cell count check out of the
    /// way.
    /// </summary>
    private static string Level1x1(string tile) => "{\"width\": 1, \"height\": 1, \"tiles\": [" + tile + "]}";

    /// <summary>
    /// Wraps the given members in braces, so a case writes only the keys it wants to break.
    /// </summary>
    private static string Tile(string members) => Level1x1("{" + members + "}");

    /// <summary>
    /// Leaves out the size and the tiles, so the goal is the only thing the reader can object to.
    /// </summary>
    private static string Goals(string goal) => "{\"goals\": [" + goal + "]}";
}
