/*
 * Checks the counters a GameState keeps for a level and the goals that read them. The tests build
 * a Level, put its tiles and goals in place, call Reset, then report events and ask the goals
 * whether they are complete. Reset has to come after the tiles and goals, because the amounts left
 * for destroy-all goals are taken from the level there. Collect, score and grass goals count up to
 * an amount, while destroy-all goals count down to zero.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

public class GameStateTests
{
    [Fact]
    public void CollectGoalsCompleteAtTheirAmountAndShowTheCount()
    {
        var level = new Level();
        var state = new GameState();
        state.Reset(level);
        var candies = new CollectCandyGoal { candyType = CandyColor.Red, amount = 10 };
        var elements = new CollectElementGoal { elementType = ElementType.Jelly, amount = 2 };
        var blocks = new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Sand, amount = 1 };
        var collectables = new CollectCollectableGoal { collectableType = CollectableType.Blanket, amount = 1 };

        // Nine reds are one short of the ten wanted. The blue candy that follows must not fill the
        // gap; the tenth red does.
        for (var i = 0; i < 9; i++)
        {
            state.AddCandy(CandyColor.Red);
        }

        state.AddCandy(CandyColor.Blue);
        Assert.False(candies.IsComplete(state));
        state.AddCandy(CandyColor.Red);
        Assert.True(candies.IsComplete(state));
        // Counting goes on past the goal: 10 + 2 = 12 reds are reported while the wanted amount
        // stays 10. Completion therefore has to test for at least the amount, not for equality.
        state.AddCandy(CandyColor.Red);
        state.AddCandy(CandyColor.Red);
        Assert.True(candies.IsComplete(state));
        Assert.Equal(12, state.GetGoalStateAmount(candies));
        Assert.Equal(10, candies.GoalAmount(level));

        // The goal wants two, so the first destroyed jelly leaves it open and the second completes
        // it.
        state.OnElementDestroyed(ElementType.Jelly);
        Assert.False(elements.IsComplete(state));
        state.OnElementDestroyed(ElementType.Jelly);
        Assert.True(elements.IsComplete(state));

        Assert.False(blocks.IsComplete(state));
        state.OnSpecialBlockDestroyed(SpecialBlockType.Sand);
        Assert.True(blocks.IsComplete(state));
        Assert.Equal(1, state.GetGoalStateAmount(blocks));

        Assert.False(collectables.IsComplete(state));
        state.AddCollectable(CollectableType.Blanket);
        Assert.True(collectables.IsComplete(state));
    }

    [Fact]
    public void ReachScoreIsCompleteAtExactlyItsScore()
    {
        var state = new GameState();
        state.Reset(new Level());
        var goal = new ReachScoreGoal { score = 5000 };
        // The score is set directly, on both sides of the limit: 4999 is not enough, 5000 is. For
        // this goal the state amount is the score itself.
        state.score = 4999;
        Assert.False(goal.IsComplete(state));
        state.score = 5000;
        Assert.True(goal.IsComplete(state));
        Assert.Equal(5000, state.GetGoalStateAmount(goal));
        Assert.Equal("Reach 5000 points", goal.ToString());
    }

    [Fact]
    public void DestroyAllCountsDownFromTheFileAndNeverBelowZero()
    {
        var level = LevelWith(6, SpecialBlockType.WoodenCrate);
        // A tile of another kind among the six crates, which must not raise the crate count to
        // seven.
        level.tiles.Add(new SpecialBlockTile { type = SpecialBlockType.Sand });
        // destroyAllType decides which target field is read. The elementType set here has no
        // effect on the amount or on the description.
        var goal = new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.WoodenCrate, elementType = ElementType.Ice };
        level.goals.Add(goal);
        // A second goal with the same target must not count the crates twice: the amount left
        // stays 6, not 12, and six reports bring it to 0.
        level.goals.Add(new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.WoodenCrate });
        var state = new GameState();
        state.Reset(level);

        Assert.Equal(6, goal.GoalAmount(level));
        Assert.Equal(6, state.GetGoalStateAmount(goal));
        // Five of six crates leave one, so the goal is still open until the next report.
        for (var i = 0; i < 5; i++)
        {
            state.OnSpecialBlockDestroyed(SpecialBlockType.WoodenCrate);
        }

        Assert.False(goal.IsComplete(state));
        state.OnSpecialBlockDestroyed(SpecialBlockType.WoodenCrate);
        Assert.True(goal.IsComplete(state));
        // A seventh report for six crates: the amount left stops at 0 instead of going to -1,
        // while the collected count still rises to 7.
        state.OnSpecialBlockDestroyed(SpecialBlockType.WoodenCrate);
        Assert.Equal(0, state.GetGoalStateAmount(goal));
        Assert.Equal(7, state.collectedSpecialBlocks[SpecialBlockType.WoodenCrate]);

        // An obstacle no destroy-all goal names changes only the collected count.
        state.OnSpecialBlockDestroyed(SpecialBlockType.Sand);
        Assert.Equal(1, state.collectedSpecialBlocks[SpecialBlockType.Sand]);
        Assert.Equal(0, state.GetGoalStateAmount(new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.Sand }));
        // The space at the end belongs to the expected text.
        Assert.Equal("Destroy all SpecialBlock, WoodenCrate ", goal.ToString());
    }

    [Fact]
    public void SpreadingRaisesTheOnBoardCounts()
    {
        var level = LevelWith(1, SpecialBlockType.Sand);
        var sand = new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.Sand };
        var honey = new DestroyAllGoal { destroyAllType = DestroyAllType.Element, elementType = ElementType.Honey };
        level.goals.Add(sand);
        level.goals.Add(honey);
        // Honey lies on a candy tile as its element, so this count comes from elementType and not
        // from the tile's own kind.
        level.tiles.Add(new CandyTile { elementType = ElementType.Honey });
        var state = new GameState();
        state.Reset(level);

        // One sand from the level plus two spread gives 3 left to destroy.
        state.OnSpecialBlockExpand(SpecialBlockType.Sand, 2);
        Assert.Equal(3, state.GetGoalStateAmount(sand));
        // Honey goes 1 + 1 - 1 = 1, so destroying as many as the level began with is not enough;
        // the spread one has to go too.
        state.OnElementExpand(ElementType.Honey, 1);
        state.OnElementDestroyed(ElementType.Honey);
        Assert.Equal(1, state.GetGoalStateAmount(honey));
        Assert.False(honey.IsComplete(state));
        state.OnElementDestroyed(ElementType.Honey);
        Assert.True(honey.IsComplete(state));
    }

    [Fact]
    public void DestroyAllOfStoneHeadsAndRopes()
    {
        // Four StoneHead tiles make an amount of 1, and a single destruction report completes the
        // goal. Counting tile by tile would give 4 and leave the goal open.
        var level = LevelWith(4, SpecialBlockType.StoneHead);
        // The attached tile has Layer 2 but adds 1 to the amount, so the layer number is not used
        // as a count.
        level.tiles.Add(new CandyTile { AttachedTile = new AttachedLevelTile { Layer = 2 } });
        var heads = new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.StoneHead };
        var ropes = new DestroyAllGoal { destroyAllType = DestroyAllType.Attachables, attachableTileType = AttachableTileType.BuoyRope };
        level.goals.Add(heads);
        level.goals.Add(ropes);
        var state = new GameState();
        state.Reset(level);

        Assert.Equal(1, state.GetGoalStateAmount(heads));
        Assert.Equal(1, state.GetGoalStateAmount(ropes));
        state.OnAttachableDestroyed(AttachableTileType.BuoyRope);
        Assert.True(ropes.IsComplete(state));
        state.OnSpecialBlockDestroyed(SpecialBlockType.StoneHead);
        Assert.True(heads.IsComplete(state));
    }

    [Fact]
    public void DestroyAllWithoutTargetIsCompleteFromTheStart()
    {
        // With the type None there is no target, and the specialBlockType beside it is ignored.
        // The three sand tiles give an amount of 0, and nothing left to destroy means complete.
        var goal = new DestroyAllGoal { destroyAllType = DestroyAllType.None, specialBlockType = SpecialBlockType.Sand };
        var level = LevelWith(3, SpecialBlockType.Sand);
        level.goals.Add(goal);
        var state = new GameState();
        state.Reset(level);
        Assert.Null(goal.GetTypeToDestroy());
        Assert.Equal(0, goal.GoalAmount(level));
        Assert.True(goal.IsComplete(state));
        Assert.Equal("Destroy all \"\", \"\"", goal.ToString());
    }

    [Fact]
    public void FillWithGrassCountsAllowedCellsAndCompletesWhenCovered()
    {
        // Of the five entries two count. The tile that already has grass, the unbreakable block
        // and the null entry are left out, so the goal amount is 2.
        var level = new Level();
        level.tiles.Add(new CandyTile());
        level.tiles.Add(new CandyTile());
        level.tiles.Add(new CandyTile { elementType = ElementType.Grass });
        level.tiles.Add(new SpecialBlockTile { type = SpecialBlockType.Unbreakable });
        level.tiles.Add(null);
        var goal = new FillWithGrassGoal();
        level.goals.Add(goal);
        var state = new GameState();
        state.Reset(level);

        Assert.Equal(2, goal.GoalAmount(level));
        // Progress starts at 0 although one tile has grass already: that tile is missing from the
        // goal amount, so it must be missing here too. Two expansions of one cell then reach 2.
        Assert.Equal(0, state.GetGoalStateAmount(goal));
        Assert.False(goal.IsComplete(state));
        state.OnElementExpand(ElementType.Grass, 1);
        Assert.False(goal.IsComplete(state));
        state.OnElementExpand(ElementType.Grass, 1);
        Assert.True(goal.IsComplete(state));
        Assert.Equal(2, state.GetGoalStateAmount(goal));
    }

    [Fact]
    public void ResetStartsEveryCountAfresh()
    {
        // Leaves something behind in several counters before the second Reset: a score of 700, one
        // green candy, one collected crate and one crate still to destroy.
        var first = LevelWith(2, SpecialBlockType.WoodenCrate);
        first.goals.Add(new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.WoodenCrate });
        var state = new GameState();
        state.Reset(first);
        state.score = 700;
        state.AddCandy(CandyColor.Green);
        state.OnSpecialBlockDestroyed(SpecialBlockType.WoodenCrate);

        var second = new Level();
        second.goals.Add(new ReachScoreGoal { score = 1 });
        state.Reset(second);
        Assert.Equal(0, state.score);
        Assert.All(state.collectedCandies.Values, count => Assert.Equal(0, count));
        // After Reset the dictionaries hold one entry per enum value, so a count can be read by
        // its key before anything of that kind was collected. A new enum value must get its entry
        // as well.
        Assert.Equal(Enum.GetValues<CandyColor>().Length, state.collectedCandies.Count);
        Assert.Equal(Enum.GetValues<ElementType>().Length, state.collectedElements.Count);
        Assert.Equal(Enum.GetValues<SpecialBlockType>().Length, state.collectedSpecialBlocks.Count);
        Assert.Equal(Enum.GetValues<CollectableType>().Length, state.collectedCollectables.Count);
        // The goal of the first level had one crate left. After Reset with a level that lacks this
        // goal, the old amount must be gone and the answer is 0.
        Assert.Equal(0, state.GetGoalStateAmount(first.goals[0]));
    }

    [Fact]
    public void UnknownGoalsAndAFreshStateAnswerZero()
    {
        // Reset is left out on purpose here: a fresh state must answer 0 for a null goal and for a
        // goal with no progress, and must accept a candy, without throwing.
        var state = new GameState();
        Assert.Equal(0, state.GetGoalStateAmount(null));
        Assert.Equal(0, state.GetGoalStateAmount(new CollectCandyGoal { candyType = CandyColor.Red, amount = 3 }));
        Assert.False(new CollectCandyGoal { candyType = CandyColor.Red, amount = 3 }.IsComplete(state));
        state.AddCandy(CandyColor.Red);
        Assert.Equal(1, state.collectedCandies[CandyColor.Red]);
    }

    [Theory]
    [InlineData(ElementType.Ice, true)]
    [InlineData(ElementType.Honey, true)]
    [InlineData(ElementType.Water, false)]
    [InlineData(ElementType.Grass, false)]
    public void EditorOffersNoWaterOrGrassGoals(ElementType element, bool offered)
    {
        // The two goal classes have a method each for this, so both are asked and must agree on
        // every element listed.
        Assert.Equal(offered, CollectElementGoal.EnableElement(element));
        Assert.Equal(offered, DestroyAllGoal.EnableElement(element));
    }

    [Fact]
    public void GoalDescriptions()
    {
        // The texts are put together from the amount and the enum name, so renaming an enum value
        // changes them.
        Assert.Equal("Collect 10 Red", new CollectCandyGoal { candyType = CandyColor.Red, amount = 10 }.ToString());
        Assert.Equal("Collect 3 Ice", new CollectElementGoal { elementType = ElementType.Ice, amount = 3 }.ToString());
        Assert.Equal("Collect 2 Sand", new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Sand, amount = 2 }.ToString());
        Assert.Equal("Collect 1 PotFlower", new CollectCollectableGoal { collectableType = CollectableType.PotFlower, amount = 1 }.ToString());
        Assert.Equal("Fill board with Grass", new FillWithGrassGoal().ToString());
    }

    /// <summary>
    /// Makes a level with the given number of equal blocks. It fills the tile list and leaves width
    /// and height as Level sets them, which is enough for counting but not for code that finds a
    /// cell by x + y * width.
    /// </summary>
    private static Level LevelWith(int count, SpecialBlockType type)
    {
        var level = new Level();
        for (var i = 0; i < count; i++)
        {
            level.tiles.Add(new SpecialBlockTile { type = type });
        }

        return level;
    }
}
