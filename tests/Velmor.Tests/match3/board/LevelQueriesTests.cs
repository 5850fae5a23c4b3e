/*
 * Checks the queries a level and its tiles answer: stars and progress from a score, counts of
 * blocks, elements and attachables, tile equality, where grass may grow, and the colour drawn for
 * a column. Each test builds its own levels or tiles in memory, so no board is needed. The colour
 * tests mostly fill one column's chances through WeightedLevel, then either fix the roll through
 * Draw or pass a seeded generator's Next. Only the test of the default draw touches shared state,
 * the engine's generator, and it seeds that before each pass.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

public class LevelQueriesTests
{
    /// <summary>
    /// Thresholds are inclusive: 999 earns nothing and 1000 earns the first star. Negative scores
    /// give 0, and scores far beyond the last threshold stay at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(2499, 1)]
    [InlineData(2500, 2)]
    [InlineData(3999, 2)]
    [InlineData(4000, 3)]
    [InlineData(1_000_000, 3)]
    [InlineData(-5, 0)]
    public void StarsFromScore(int score, int stars)
    {
        var level = new Level { score1 = 1000, score2 = 2500, score3 = 4000 };
        Assert.Equal(stars, level.GetStarsFromScore(score));
    }

    /// <summary>
    /// A threshold of 0 counts as reached, and the highest reached one decides: with 100, 200, 0 a
    /// score of 50 gets 3 stars though it misses the first two. Progress is measured against the
    /// third threshold, so 100 of 400 is 0.25; it is held between 0 and 1, and is 1 when that
    /// threshold is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 3, 1f)]
    [InlineData(0, 0, 0, 500, 3, 1f)]
    [InlineData(100, 200, 0, 50, 3, 1f)]
    [InlineData(100, 200, 400, 100, 1, 0.25f)]
    [InlineData(100, 200, 400, 800, 3, 1f)]
    [InlineData(100, 200, 400, -10, 0, 0f)]
    public void ZeroThresholdsNeverDivideByZero(int s1, int s2, int s3, int score, int stars, float progress)
    {
        var level = new Level { score1 = s1, score2 = s2, score3 = s3 };
        Assert.Equal(stars, level.GetStarsFromScore(score));
        // The last argument is the number of decimal places compared, not a tolerance.
        Assert.Equal(progress, level.GetScoreProgress(score), 3);
    }

    /// <summary>
    /// A stone head covers four cells, so the count is cells / 4 rounded down: 7 cells make 1 head.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(3, 0)]
    [InlineData(8, 2)]
    [InlineData(7, 1)]
    public void FourStoneHeadCellsMakeOneStoneHead(int cells, int heads)
    {
        var level = new Level();
        for (var i = 0; i < cells; i++)
        {
            level.tiles.Add(new SpecialBlockTile { type = SpecialBlockType.StoneHead });
        }

        // One lone Sand cell must count as 1, which shows that the division by four is not applied
        // to this type.
        level.tiles.Add(new SpecialBlockTile { type = SpecialBlockType.Sand });
        Assert.Equal(heads, level.GetSpecialBlocksInLevel(SpecialBlockType.StoneHead));
        Assert.Equal(1, level.GetSpecialBlocksInLevel(SpecialBlockType.Sand));
    }

    /// <summary>
    /// Each tile adds at most one to an element's count: the Ice entry with value 2 counts once,
    /// and so does the tile naming Ice both in its map and in elementType. That gives 1 + 1 + 1 =
    /// 3. A null map and a null tile must both be tolerated.
    /// </summary>
    [Fact]
    public void ElementCountsJoinTheMapAndTheSingleForm()
    {
        var level = new Level();
        level.tiles.Add(new LevelTile { ElementsAndLayersSortedDictionary = new() { [ElementType.Ice] = 2 } });
        level.tiles.Add(new LevelTile { ElementsAndLayersSortedDictionary = null, elementType = ElementType.Ice });
        level.tiles.Add(new CandyTile { elementType = ElementType.Ice, ElementsAndLayersSortedDictionary = new() { [ElementType.Ice] = 1 } });
        level.tiles.Add(new CandyTile { elementType = ElementType.Jelly });
        level.tiles.Add(null);
        // No type is set here, so the BuoyRope count below depends on that being the type a new
        // AttachedLevelTile starts with.
        level.tiles.Add(new CandyTile { AttachedTile = new AttachedLevelTile() });
        Assert.Equal(3, level.GetElementsInLevel(ElementType.Ice));
        Assert.Equal(1, level.GetElementsInLevel(ElementType.Jelly));
        Assert.Equal(1, level.GetAttachablesInLevel(AttachableTileType.BuoyRope));
    }

    [Fact]
    public void EqualTypeAndLayerComparesKindTypeAndForBlocksLayer()
    {
        var candy = new CandyTile { type = CandyType.RedCandy };
        Assert.True(candy.EqualTypeAndLayer(candy));
        // Layer is ignored for candies, unlike the crates further down, where a differing Layer
        // breaks equality.
        Assert.True(candy.EqualTypeAndLayer(new CandyTile { type = CandyType.RedCandy, Layer = 4 }));
        Assert.False(candy.EqualTypeAndLayer(new CandyTile { type = CandyType.BlueCandy }));
        Assert.False(candy.EqualTypeAndLayer(null));
        // Plain LevelTiles do not match even each other, whereas two HoleTiles do.
        Assert.False(new LevelTile().EqualTypeAndLayer(new LevelTile()));

        var crate = new SpecialBlockTile { type = SpecialBlockType.WoodenCrate, Layer = 2 };
        Assert.True(crate.EqualTypeAndLayer(new SpecialBlockTile { type = SpecialBlockType.WoodenCrate, Layer = 2 }));
        Assert.False(crate.EqualTypeAndLayer(new SpecialBlockTile { type = SpecialBlockType.WoodenCrate, Layer = 1 }));
        Assert.False(new SpecialBlockTile { type = SpecialBlockType.Umbrella }.EqualTypeAndLayer(new UmbrellaTile()));
        Assert.True(new HoleTile().EqualTypeAndLayer(new HoleTile()));
        Assert.False(new CollectableTile().EqualTypeAndLayer(new CandyTile()));
    }

    /// <summary>
    /// For candies the element decides: Water and Grass stop growth, none leaves it open. For
    /// blocks the type decides. The method must stay public and static, because MemberData looks it
    /// up by name.
    /// </summary>
    public static TheoryData<LevelTile, bool> GrassCells() => new()
    {
        { new LevelTile(), true },
        { new CandyTile(), true },
        { new CandyTile { elementType = ElementType.Water }, false },
        { new SpecialCandyTile { elementType = ElementType.Grass }, false },
        { new CollectableTile { elementType = ElementType.Ice }, true },
        { new SpecialBlockTile { type = SpecialBlockType.WoodenCrate }, true },
        { new SpecialBlockTile { type = SpecialBlockType.Unbreakable }, false },
        { new SpecialBlockTile { type = SpecialBlockType.PotSprout }, false },
        { new UmbrellaTile(), true },
        { new HoleTile(), false },
        { new AttachedLevelTile(), false },
    };

    [Theory]
    [MemberData(nameof(GrassCells))]
    public void WhereGrassMayGrow(LevelTile tile, bool grows) => Assert.Equal(grows, tile.ExpandGrassIfTileDestroyed());

    [Fact]
    public void WeightedColumnWalksHeaviestFirst()
    {
        // {Red: 60} with Blue, Green, Red eligible: Red 60, Blue 20, Green 20.
        var level = WeightedLevel(0, (CandyColor.Red, 60));
        // Red is last here on purpose, so drawing it first can only come from its weight.
        var eligible = new List<CandyColor> { CandyColor.Blue, CandyColor.Green, CandyColor.Red };
        // Dictionary equality ignores order, so this checks the weights alone; the draws below
        // check the order.
        Assert.Equal(new Dictionary<CandyColor, int> { [CandyColor.Red] = 60, [CandyColor.Blue] = 20, [CandyColor.Green] = 20 }, level.GetAllAvailableColorsChance(0, eligible));
        // The rolls are the first and last of each colour's slot, 0-59, 60-79 and 80-99, so a
        // boundary shifted by one fails.
        Assert.Equal(CandyColor.Red, Draw(level, 0, eligible, 0));
        Assert.Equal(CandyColor.Red, Draw(level, 0, eligible, 59));
        Assert.Equal(CandyColor.Blue, Draw(level, 0, eligible, 60));
        Assert.Equal(CandyColor.Blue, Draw(level, 0, eligible, 79));
        Assert.Equal(CandyColor.Green, Draw(level, 0, eligible, 80));
        Assert.Equal(CandyColor.Green, Draw(level, 0, eligible, 99));
    }

    /// <summary>
    /// Among equal weights, listed colours come first in listed order, then unlisted eligible ones
    /// in eligible order. Yellow is drawn although it is not eligible, because it is listed. A sort
    /// that reorders ties would break this.
    /// </summary>
    [Fact]
    public void EqualWeightsKeepListedThenEligibleOrder()
    {
        // Green and Yellow listed at 25 each; Blue and Red share the other 50: all four weigh 25.
        var level = WeightedLevel(1, (CandyColor.Yellow, 25), (CandyColor.Green, 25));
        var eligible = new List<CandyColor> { CandyColor.Red, CandyColor.Blue, CandyColor.Green };
        var expected = new[] { CandyColor.Yellow, CandyColor.Green, CandyColor.Red, CandyColor.Blue };
        for (var slot = 0; slot < 4; slot++)
        {
            // Rolls 24, 49, 74 and 99 are the last of each 25-wide slot.
            Assert.Equal(expected[slot], Draw(level, 1, eligible, (slot * 25) + 24));
        }
    }

    [Fact]
    public void SeededDrawFollowsTheWeights()
    {
        // Purple is listed at 0, so it takes no share of the remaining 40, which Blue and Green
        // split evenly.
        var level = WeightedLevel(2, (CandyColor.Red, 60), (CandyColor.Purple, 0));
        var eligible = new List<CandyColor> { CandyColor.Blue, CandyColor.Green, CandyColor.Red, CandyColor.Purple };
        var random = new System.Random(1234);
        var counts = new Dictionary<CandyColor, int>();
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            var color = level.GetRandomCandyColorForColumn(2, eligible, random.Next);
            counts[color] = counts.GetValueOrDefault(color) + 1;
        }

        // With 20,000 draws the standard deviation is below 0.004, so a band of 0.02 either way
        // leaves ample room if the seed or draw order changes.
        Assert.InRange(counts[CandyColor.Red] / (double)draws, 0.58, 0.62);
        Assert.InRange(counts[CandyColor.Blue] / (double)draws, 0.18, 0.22);
        Assert.InRange(counts[CandyColor.Green] / (double)draws, 0.18, 0.22);
        Assert.False(counts.ContainsKey(CandyColor.Purple), "a colour of weight 0 was drawn");
    }

    [Fact]
    public void UnweightedColumnDrawsUniformlyFromEligibles()
    {
        // The weights sit on column 0 while the draws ask for column 5, which has no entry, so Red
        // must not appear.
        var level = WeightedLevel(0, (CandyColor.Red, 100));
        var eligible = new List<CandyColor> { CandyColor.Orange, CandyColor.Yellow, CandyColor.Purple };
        var random = new System.Random(99);
        // Indexed by the enum's numeric value; a colour numbered above 5 would throw.
        var counts = new int[6];
        for (var i = 0; i < 9000; i++)
        {
            counts[(int)level.GetRandomCandyColorForColumn(5, eligible, random.Next)]++;
        }

        foreach (var color in eligible)
        {
            Assert.InRange(counts[(int)color], 2700, 3300);
        }

        // A full sum over the eligible colours proves that nothing else was drawn.
        Assert.Equal(9000, eligible.Sum(color => counts[(int)color]));
    }

    [Fact]
    public void FullListedChancesStarveTheUnlistedColours()
    {
        // 70 + 40 exceeds 100, so the remainder must stop at 0 instead of giving the unlisted
        // colours -5 each.
        var level = WeightedLevel(0, (CandyColor.Orange, 70), (CandyColor.Purple, 40));
        var eligible = new List<CandyColor> { CandyColor.Blue, CandyColor.Green };
        var chances = level.GetAllAvailableColorsChance(0, eligible);
        Assert.Equal(0, chances[CandyColor.Blue]);
        Assert.Equal(0, chances[CandyColor.Green]);

        // Listed colours are drawn even though they are not eligible; the starved ones never.
        var random = new System.Random(5);
        for (var i = 0; i < 2000; i++)
        {
            Assert.Contains(level.GetRandomCandyColorForColumn(0, eligible, random.Next), new[] { CandyColor.Orange, CandyColor.Purple });
        }
    }

    [Fact]
    public void AllZeroWeightsGiveTheFirstColourWithoutDrawing()
    {
        var level = WeightedLevel(0, (CandyColor.Yellow, 0), (CandyColor.Red, 0), (CandyColor.Blue, 100));
        var eligible = new List<CandyColor> { CandyColor.Blue };
        Assert.Equal(CandyColor.Blue, Draw(level, 0, eligible, 99));

        var allZero = WeightedLevel(0, (CandyColor.Purple, 0), (CandyColor.Red, 0));
        // The generator throws when called, so passing proves that a zero total returns Purple,
        // first in both lists, without a roll.
        Assert.Equal(CandyColor.Purple, allZero.GetRandomCandyColorForColumn(0, [CandyColor.Purple, CandyColor.Red], (_, _) => throw new InvalidOperationException("drew from an empty total")));
    }

    [Fact]
    public void EmptyEligiblesFallBackToTheLevelColours()
    {
        var level = new Level { availableColors = [CandyColor.Green, CandyColor.Orange] };
        var random = new System.Random(3);
        for (var i = 0; i < 200; i++)
        {
            Assert.Contains(level.GetRandomCandyColorForColumn(0, [], random.Next), level.availableColors);
            Assert.Contains(level.GetRandomCandyColorForColumn(0, null, random.Next), level.availableColors);
        }

        // A weighted column with nothing eligible still answers.
        level.CandyChancesByColumn[0] = [];
        Assert.Contains(level.GetRandomCandyColorForColumn(0, [], random.Next), level.availableColors);

        // A level without colours at all draws from every colour instead of failing.
        var bare = new Level();
        Assert.True(Enum.IsDefined(bare.GetRandomCandyColorForColumn(3, [], random.Next)));
    }

    [Fact]
    public void HugeWeightsDoNotOverflowTheDraw()
    {
        // The two weights add up to 4,294,967,294, which would wrap to -2 in an int and give the
        // generator an invalid range. Seeing both colours also shows that neither swallows the
        // other.
        var level = WeightedLevel(0, (CandyColor.Red, int.MaxValue), (CandyColor.Blue, int.MaxValue));
        var random = new System.Random(11);
        var seen = new HashSet<CandyColor>();
        for (var i = 0; i < 200; i++)
        {
            seen.Add(level.GetRandomCandyColorForColumn(0, [CandyColor.Green], random.Next));
        }

        Assert.Equal(new HashSet<CandyColor> { CandyColor.Red, CandyColor.Blue }, seen);
    }

    [Fact]
    public void ColourListedTwiceKeepsItsFirstWeight()
    {
        // Red's first weight of 30 leaves 70 for Blue; using the later 90 would leave 10, and
        // adding both would leave 0.
        var level = WeightedLevel(0, (CandyColor.Red, 30), (CandyColor.Red, 90));
        var chances = level.GetAllAvailableColorsChance(0, [CandyColor.Red, CandyColor.Blue]);
        Assert.Equal(30, chances[CandyColor.Red]);
        Assert.Equal(70, chances[CandyColor.Blue]);
    }

    [Fact]
    public void DefaultDrawUsesTheEnginesSharedGenerator()
    {
        var level = WeightedLevel(1, (CandyColor.Red, 50));
        var eligible = new List<CandyColor> { CandyColor.Blue, CandyColor.Green, CandyColor.Red };
        Velmor.Engine.Random.InitState(42);
        // Columns 0 and 2 have no chances and column 1 has, so both ways of drawing are covered.
        // ToList matters: a lazy query would draw only when compared, after the second InitState.
        var first = Enumerable.Range(0, 50).Select(i => level.GetRandomCandyColorForColumn(i % 3, eligible)).ToList();
        Velmor.Engine.Random.InitState(42);
        var second = Enumerable.Range(0, 50).Select(i => level.GetRandomCandyColorForColumn(i % 3, eligible)).ToList();
        Assert.Equal(first, second);
        Assert.All(first, color => Assert.Contains(color, eligible));
        // Rules out a constant answer, which would also make the two passes equal.
        Assert.True(first.Distinct().Count() > 1);
    }

    /// <summary>
    /// Replaces the generator with a fixed roll and checks the range asked for: it must start at 0
    /// and its exclusive upper bound must lie above r. A roll of 99 therefore also asserts that the
    /// weights total at least 100.
    /// </summary>
    private static CandyColor Draw(Level level, int column, List<CandyColor> eligible, int r) =>
        level.GetRandomCandyColorForColumn(column, eligible, (min, max) =>
        {
            Assert.Equal(0, min);
            Assert.InRange(r, min, max - 1);
            return r;
        });

    /// <summary>
    /// Keeps the pairs in the given order and keeps repeated colours, since the tests on ties and
    /// duplicates depend on both. Other columns get no entry.
    /// </summary>
    private static Level WeightedLevel(int column, params (CandyColor color, int chance)[] chances)
    {
        var level = new Level();
        level.CandyChancesByColumn[column] = chances.Select(c => new CandyColorChance { CandyColor = c.color, Chance = c.chance }).ToList();
        return level;
    }
}
