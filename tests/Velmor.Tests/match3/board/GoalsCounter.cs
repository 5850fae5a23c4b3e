using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>A display that counts how often the board asks it to show the goal counters anew (and what one watched goal stood at each time).</summary>
internal sealed class GoalsCounter : IMatch3Hud
{
    public int Refreshes;

    /// <summary>With a goal to watch: the amount of it the board counted at each refresh, in order.</summary>
    public Goal? Watched;
    public readonly List<int> Shown = new();

    public void SetLevel(int level)
    {
    }

    public void SetLimitType(LimitType limitType)
    {
    }

    public void SetLimit(int limit)
    {
    }

    public void SetGoals(Level level, GameState gameState)
    {
    }

    public void UpdateGoals(GameState gameState)
    {
        Refreshes++;
        if (Watched != null)
        {
            Shown.Add(gameState.GetGoalStateAmount(Watched));
        }
    }

    public void InitializeProgressBar(int score1, int score2, int score3)
    {
    }

    public void SetProgressBar(int score)
    {
    }

    public void StopLimitTextAnimation()
    {
    }

    public bool HasCollectableGoal(CollectableType type) => false;

    public bool HasElementGoal(ElementType type) => false;

    public bool HasSpecialBlockGoal(SpecialBlockType type) => false;

    public Velmor.Engine.Transform? GetCollectableGoalIcon(CollectableType type) => null;

    public Velmor.Engine.Transform? GetElementGoalIcon(ElementType type) => null;

    public Velmor.Engine.Transform? GetSpecialBlockGoalIcon(SpecialBlockType type) => null;

    public void PunchCollectableGoalIcon(CollectableType type)
    {
    }

    public void PunchElementGoalIcon(ElementType type)
    {
    }

    public void PunchSpecialBlockGoalIcon(SpecialBlockType type)
    {
    }
}
