using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

public sealed class Match3HUDTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static Match3HUD MakeHud() => Match3HUD.Build(RectTransform.Create("Canvas"));

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(60, "01:00")]
    [InlineData(125, "02:05")]
    [InlineData(6000, "100:00")]
    [InlineData(-3, "00:00")]
    public void TimeLeftReadsMinutesAndSeconds(int seconds, string expected) => Assert.Equal(expected, Match3HUD.FormatTime(seconds));

    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(500, 0, 1f)]
    [InlineData(500, -10, 1f)]
    [InlineData(0, 1000, 0f)]
    [InlineData(250, 1000, 0.25f)]
    [InlineData(5000, 1000, 1f)]
    public void ScoreBarNeverDividesByZeroAndStaysWithinTheBar(int score, int score3, float expected)
    {
        var hud = MakeHud();
        hud.InitializeProgressBar(score3 / 3, score3 * 2 / 3, score3);
        hud.UpdateScore(score);

        Assert.Equal(expected, hud.ScoreProgress, 3);
        Assert.False(float.IsNaN(hud.ScoreProgress));
    }

    [Theory]
    [InlineData(LimitType.Moves, 12, "Moves", "12")]
    [InlineData(LimitType.Time, 90, "Time", "01:30")]
    [InlineData(LimitType.Moves, -1, "Moves", "0")]
    public void TheLimitShowsMovesOrTime(LimitType type, int limit, string caption, string text)
    {
        var hud = MakeHud();
        hud.SetLimitType(type);
        hud.SetLimit(limit);

        Assert.Equal(caption, hud.limitCaption!.Text);
        Assert.Equal(text, hud.limitText!.Text);
    }

    [Fact]
    public void GoalWidgetsCountDownAndTickWhenDone()
    {
        var hud = MakeHud();
        var level = new Level { limitType = LimitType.Time, score3 = 300 };
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 5 });
        level.goals.Add(new CollectCollectableGoal { collectableType = CollectableType.BeachBall, amount = 2 });
        var state = new GameState();

        hud.SetGoals(level, state);
        Assert.Equal("Time", hud.limitCaption!.Text);
        Assert.Equal([5, 2], hud.GoalWidgets.Select(w => w.Remaining));
        Assert.True(hud.HasCollectableGoal(CollectableType.BeachBall));
        Assert.NotNull(hud.GetCollectableGoalIcon(CollectableType.BeachBall));
        Assert.False(hud.HasElementGoal(ElementType.Ice));
        Assert.Null(hud.GetElementGoalIcon(ElementType.Ice));

        state.collectedCandies[CandyColor.Red] = 7;
        state.collectedCollectables[CollectableType.BeachBall] = 1;
        hud.PunchCollectableGoalIcon(CollectableType.BeachBall);

        Assert.Equal([0, 1], hud.GoalWidgets.Select(w => w.Remaining));
        Assert.Equal([true, false], hud.GoalWidgets.Select(w => w.Complete));
    }
}
