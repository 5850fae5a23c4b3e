/*
 * Checks the match-3 in-game display: the limit text, score bar, goal widgets, icon lookups and
 * difficulty skin. A test builds a display on a fresh canvas, feeds it a level and a GameState,
 * then changes the state and calls UpdateGoals, since the widgets are expected to follow the state
 * at that call. Where an effect needs engine time, the test steps or runs the engine before
 * asserting.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.Tests.Data;

namespace Velmor.Tests.Match3;

public sealed class Match3HUDTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the engine starts before
    /// the display is built and is disposed afterwards, with no objects carried between cases.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static Match3HUD MakeHud() => Match3HUD.Build(RectTransform.Create("Canvas"));

    /// <summary>
    /// The star thresholds are fixed filler here; the score bar tests pass their own numbers to
    /// InitializeProgressBar.
    /// </summary>
    private static Level LevelWith(params Goal[] goals)
    {
        var level = new Level { score1 = 100, score2 = 200, score3 = 300 };
        level.goals.AddRange(goals);
        return level;
    }

    [Fact]
    public void TheLimitShowsTheNumberAndDrivesItsAnimatorUntilTheGameStops()
    {
        var hud = MakeHud();
        var animator = hud.limitText!.GameObject.GetComponent<Animator>()!;
        // Taken before the limit type is set, so the later comparison proves that a moves limit
        // keeps the size the display was built with, whereas a time limit switches to 200.
        var movesSize = hud.limitText.FontSize;

        hud.SetLimitType(LimitType.Moves);
        hud.SetLimit(12);
        Assert.Equal("12", hud.limitText.Text);
        Assert.Equal(12, animator.GetInteger(Match3HUD.MOVES_LEFT_PARAMETER));
        Assert.Equal(movesSize, hud.limitText.FontSize);
        Assert.False(animator.GetBool(Match3HUD.STOPPED_PARAMETER));

        hud.StopLimitTextAnimation();
        Assert.True(animator.GetBool(Match3HUD.STOPPED_PARAMETER));

        hud.SetLimitType(LimitType.Time);
        hud.SetLimit("01:30");
        Assert.Equal(200f, hud.limitText.FontSize);
        Assert.Equal("01:30", hud.limitText.Text);
    }

    [Fact]
    public void AHiddenDisplayWritesTheLimitButLeavesItsAnimatorAlone()
    {
        var hud = MakeHud();
        var animator = hud.limitText!.GameObject.GetComponent<Animator>()!;
        // Deactivated before the first limit is set, so the animator should still hold its
        // defaults, 0 and false, while the text has changed.
        hud.GameObject.SetActive(false);

        hud.SetLimit(7);
        hud.StopLimitTextAnimation();

        Assert.Equal("7", hud.limitText.Text);
        Assert.Equal(0, animator.GetInteger(Match3HUD.MOVES_LEFT_PARAMETER));
        Assert.False(animator.GetBool(Match3HUD.STOPPED_PARAMETER));
    }

    /// <summary>
    /// The fill uses integer percent of the third threshold: 999 * 100 / 3000 is 33, hence 0.33,
    /// and 2999 gives 99, just short of full. At 4500 the progress value is 150, yet the fill stays
    /// at 1. Medals light on reaching a threshold exactly, as 2000 and 3000 show.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(999, 0.33f, 0)]
    [InlineData(1500, 0.5f, 1)]
    [InlineData(2000, 0.66f, 2)]
    [InlineData(2999, 0.99f, 2)]
    [InlineData(3000, 1f, 3)]
    [InlineData(4500, 1f, 3)]
    public void TheScoreBarFillsInWholePercentOfTheThirdStarAndLightsMedals(int score, float fill, int lit)
    {
        var hud = MakeHud();
        hud.InitializeProgressBar(1000, 2000, 3000);
        hud.SetProgressBar(score);
        engine.RunFor(0.1);

        var bar = hud.progressBar!;
        Assert.Equal(fill, bar.FillAmount, 3);
        Assert.Equal(score * 100 / 3000, bar.GetProgressValue(score));
        // The bar's own flag and the medal's visible state are counted separately, so the two
        // cannot drift apart unnoticed.
        Assert.Equal(lit, bar._medalProgress.Count(m => m.alreadyActive));
        Assert.Equal(lit, bar._medalProgress.Count(m => m.medal!.IsLit));
    }

    [Fact]
    public void MedalsNeverGoOutAndANewLevelStartsThemOff()
    {
        var hud = MakeHud();
        hud.InitializeProgressBar(1000, 2000, 3000);
        hud.SetProgressBar(2500);
        // The score falls from 2500 to 100, below the first threshold, yet the medals for 1000 and
        // 2000 must stay lit.
        hud.SetProgressBar(100);
        engine.RunFor(0.1);
        Assert.Equal([true, true, false], hud.progressBar!._medalProgress.Select(m => m.medal!.IsLit));

        // A retry fills the bar again: three medals, all off, the old thresholds gone.
        hud.InitializeProgressBar(10, 20, 40);
        // Comparing the whole list also catches thresholds being appended to the old ones, which
        // would leave six entries.
        Assert.Equal([10, 20, 40], hud.progressBar._medalProgress.Select(m => m.scoreToUnlock));
        Assert.All(hud.progressBar._medalProgress, m => Assert.False(m.medal!.IsLit));
        Assert.Equal(0f, hud.progressBar.FillAmount);
    }

    /// <summary>
    /// Zero would otherwise be a division by zero, and -5 would turn a score of 50 into -1000
    /// percent. Both cases must read 100 percent.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AScoreBarWithoutAPositiveThirdThresholdReadsFull(int score3)
    {
        var hud = MakeHud();
        hud.InitializeProgressBar(0, 0, score3);
        hud.SetProgressBar(50);

        Assert.Equal(100, hud.progressBar!.GetProgressValue(50));
        Assert.Equal(1f, hud.progressBar.FillAmount);
    }

    /// <summary>
    /// With the target shown the widget counts up, so 4 of 10 reads "4/10"; without it the widget
    /// counts down and reads "6".
    /// </summary>
    [Theory]
    [InlineData(true, "0/10", "4/10")]
    [InlineData(false, "10", "6")]
    public void ACollectWidgetCountsUpOrDownAndTheTickReplacesTheCount(bool showTarget, string filled, string afterFour)
    {
        var hud = MakeHud();
        var level = LevelWith(new CollectCandyGoal { candyType = CandyColor.Red, amount = 10 });
        var state = new GameState();
        // Three candies are already collected before the widget is filled, so a fill that read the
        // state would show "3/10" or "7".
        state.collectedCandies[CandyColor.Red] = 3;
        hud.SetGoals(level, state);
        var widget = Assert.IsType<CollectGoalUIElement>(Assert.Single(hud.GoalElements));
        widget.showTargetAmount = showTarget;
        // SetGoals ran before showTargetAmount was changed, so the widget is filled again to write
        // its text in the chosen style.
        widget.Fill(level.goals[0], hud.spritesBinder, state, level);

        // Filling does not read the state: nothing counted yet.
        Assert.Equal(filled, widget.amountText!.Text);
        Assert.False(widget.tickImage!.GameObject.ActiveSelf);
        Assert.False(widget.crossImage!.GameObject.ActiveSelf);

        state.collectedCandies[CandyColor.Red] = 4;
        hud.UpdateGoals(state);
        Assert.Equal(afterFour, widget.amountText.Text);
        Assert.True(widget.amountText.GameObject.ActiveSelf);
        Assert.False(widget.IsCompleted);

        state.collectedCandies[CandyColor.Red] = 10;
        hud.UpdateGoals(state);
        Assert.True(widget.IsCompleted);
        Assert.False(widget.amountText.GameObject.ActiveSelf);
        Assert.True(widget.tickImage.GameObject.ActiveSelf);
        Assert.False(widget.crossImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void CollectingPastTheTargetInOneStepCompletesAndStopsAtTheTarget()
    {
        var hud = MakeHud();
        var level = LevelWith(new CollectCollectableGoal { collectableType = CollectableType.BeachBall, amount = 3 });
        var state = new GameState();
        hud.SetGoals(level, state);
        var widget = hud.GoalElements[0];

        // Jumps from 0 to 7 against a target of 3, so completion cannot depend on hitting the
        // target exactly, and the stored amount must be capped at 3.
        state.collectedCollectables[CollectableType.BeachBall] = 7;
        hud.UpdateGoals(state);

        Assert.True(widget.IsCompleted);
        Assert.Equal(3, widget.currentAmount);
        Assert.False(widget.amountText!.GameObject.ActiveSelf);

        // A completed widget never turns back.
        state.collectedCollectables[CollectableType.BeachBall] = 0;
        hud.UpdateGoals(state);
        Assert.True(widget.IsCompleted);
    }

    [Fact]
    public void ADestroyAllWidgetWritesGroupedCountsAndTicksAtOnceWhenNothingIsLeft()
    {
        var hud = MakeHud();
        var iceGoal = new DestroyAllGoal { destroyAllType = DestroyAllType.Element, elementType = ElementType.Ice };
        var crateGoal = new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.WoodenCrate };
        var state = new GameState();
        // Only ice gets a count. The crates have nothing to destroy, so their widget must be
        // complete straight after SetGoals, with no UpdateGoals call.
        state.OnElementExpand(ElementType.Ice, 1234);

        hud.SetGoals(LevelWith(iceGoal, crateGoal), state);
        var (ice, crates) = (hud.GoalElements[0], hud.GoalElements[1]);

        Assert.IsType<DestroyAllGoalUIElement>(ice);
        // The thousands separator appears in this widget's text; the score widget below writes
        // 5000 without one.
        Assert.Equal("1,234", ice.amountText!.Text);
        Assert.False(ice.IsCompleted);
        Assert.True(crates.IsCompleted);
        Assert.True(crates.tickImage!.GameObject.ActiveSelf);
        Assert.False(crates.amountText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AScoreWidgetShowsItsTargetAndTicksOnceTheScoreGetsThere()
    {
        var hud = MakeHud();
        var state = new GameState();
        hud.SetGoals(LevelWith(new ReachScoreGoal { score = 5000 }), state);
        var widget = Assert.IsType<ScoreGoalUIElement>(hud.GoalElements[0]);
        Assert.Equal("5000", widget.amountText!.Text);
        Assert.Equal("match3_goalpoup_goalelement_item_points", ScoreGoalUIElement.POINTS_KEY);

        // One point short must not complete the goal. At 5200 it completes, and the text still
        // shows the target, not the score reached.
        state.score = 4999;
        hud.UpdateGoals(state);
        Assert.False(widget.IsCompleted);
        state.score = 5200;
        hud.UpdateGoals(state);
        Assert.True(widget.IsCompleted);
        Assert.Equal("5000", widget.amountText.Text);
    }

    /// <summary>
    /// Three goals is the last count at full size; the fourth brings the scale of all widgets down
    /// to 0.85.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(4, 0.85f)]
    public void MoreThanThreeGoalsShrinkEveryWidget(int goals, float scale)
    {
        var hud = MakeHud();
        var level = LevelWith([.. Enumerable.Range(0, goals).Select(i => new CollectCandyGoal { candyType = (CandyColor)i, amount = 5 })]);
        hud.SetGoals(level, new GameState());

        Assert.Equal(goals, hud.GoalElements.Count);
        Assert.All(hud.GoalElements, e => Assert.Equal(scale, e.Transform.LocalScale.X, 3));
        // Compares goals in sequence, so widgets must follow the level's order as well as its
        // number of goals.
        Assert.Equal(level.goals, hud.GoalElements.Select(e => e.currentGoal));
    }

    [Fact]
    public void SettingGoalsAgainReplacesTheWidgets()
    {
        var hud = MakeHud();
        var state = new GameState();
        hud.SetGoals(LevelWith(new CollectCandyGoal { candyType = CandyColor.Red, amount = 5 }, new CollectCandyGoal { candyType = CandyColor.Blue, amount = 5 }), state);
        var second = LevelWith(new CollectCandyGoal { candyType = CandyColor.Green, amount = 2 });
        hud.SetGoals(second, state);
        // The engine steps once before the children are counted, which leaves room for the two old
        // widgets to be removed at the end of a frame. One child must remain, for the green goal.
        engine.Step();

        Assert.Equal(second.goals, hud.GoalElements.Select(e => e.currentGoal));
        Assert.Equal(1, hud.goalGroup!.Transform.ChildCount);
    }

    [Fact]
    public void IconLookupsPreferCollectWidgetsThenDestroyAllAndLogWhatIsMissing()
    {
        var hud = MakeHud();
        var destroyIce = new DestroyAllGoal { destroyAllType = DestroyAllType.Element, elementType = ElementType.Ice };
        var collectIce = new CollectElementGoal { elementType = ElementType.Ice, amount = 4 };
        var destroyCrates = new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.WoodenCrate };
        var balls = new CollectCollectableGoal { collectableType = CollectableType.BeachBall, amount = 2 };
        var state = new GameState();
        // Gives both destroy-all goals something left to destroy, so they do not start out
        // completed.
        state.OnElementExpand(ElementType.Ice, 1);
        state.OnSpecialBlockExpand(SpecialBlockType.WoodenCrate, 1);
        hud.SetGoals(LevelWith(destroyIce, collectIce, destroyCrates, balls), state);
        var widgets = hud.GoalElements;

        // Ice has two widgets, destroy-all at index 0 and collect at index 1. The lookup must
        // return index 1 although the other comes first. Crates have just a destroy-all widget, so
        // that one is used.
        Assert.Same(widgets[1].image, hud.GetElementGoalIcon(ElementType.Ice));
        Assert.Same(widgets[2].image, hud.GetSpecialBlockGoalIcon(SpecialBlockType.WoodenCrate));
        Assert.Same(widgets[3].image, hud.GetCollectableGoalIcon(CollectableType.BeachBall));
        Assert.True(hud.HasElementGoal(ElementType.Ice));
        Assert.True(hud.HasSpecialBlockGoal(SpecialBlockType.WoodenCrate));

        // Capture starts after the successful lookups. The four calls below must log three errors,
        // so asking whether the unicorn goal exists and then fetching its icon gives one message,
        // not two.
        using var log = new LogCapture();
        Assert.False(hud.HasCollectableGoal(CollectableType.FloatyUnicorn));
        Assert.Null(hud.GetCollectableGoalIcon(CollectableType.FloatyUnicorn));
        Assert.Null(hud.GetElementGoalIcon(ElementType.Honey));
        Assert.Null(hud.GetSpecialBlockGoalIcon(SpecialBlockType.Sand));
        Assert.Equal(["FloatyUnicorn goal not found", "Honey goal not found", "Sand goal not found"], log.Errors);

        // A punch for a missing widget does nothing; a punch for one swells its icon and settles back.
        hud.PunchElementGoalIcon(ElementType.Honey);
        hud.PunchCollectableGoalIcon(CollectableType.BeachBall);
        // Halfway through the punch the beach ball icon must be visibly larger, while the ice icon
        // stays at exactly 1. The second run brings the total to one and a half punch times, past
        // the end of the effect.
        engine.RunFor(BaseGoalUIElement.PUNCH_TIME / 2);
        Assert.True(widgets[3].image!.Transform.LocalScale.X > 1.05f);
        Assert.Equal(1f, widgets[1].image!.Transform.LocalScale.X);
        engine.RunFor(BaseGoalUIElement.PUNCH_TIME);
        Assert.Equal(1f, widgets[3].image!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheDifficultySkinPutsItsPicturesOnTheDisplayOnceLoaded()
    {
        var hud = MakeHud();
        // Two separate sprites are needed because the checks compare references: the background
        // goes to the left bar and goals panel, the button sprite to the moves box and settings
        // button.
        var panel = Sprite.Create(new Texture2D(4, 4));
        var button = Sprite.Create(new Texture2D(4, 4));
        var items = new ItemsByDifficulty { Difficulty = Difficulty.Hard, BackgroundSprite = panel, ActionButtonBackSprite = button };
        items.ItemsByDifficultyInGameUIAsync = Match3HudTemplates.BuildInGameUITemplate(items);

        hud.LoadItemsByDifficultyPackaged(items);
        // The skin must not be applied within the call itself; the two engine steps that follow
        // give the load time to finish.
        Assert.NotSame(panel, hud.leftBarImage!.Sprite);
        engine.Step();
        engine.Step();

        Assert.Same(panel, hud.leftBarImage.Sprite);
        Assert.Same(panel, hud.goalsImage!.Sprite);
        Assert.Same(button, hud.movesBoxImage!.Sprite);
        Assert.Same(button, hud.settingsButtonImage!.Sprite);
    }
}
