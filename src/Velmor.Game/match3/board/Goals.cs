namespace Kestrava.Game.Common;

/// <summary>A level goal: a target (<see cref="GoalAmount"/>), a current amount (GameState) and a test.</summary>
public abstract class Goal
{
    /// <summary>The goal's target on a level.</summary>
    public virtual int GoalAmount(Level level) => 0;

    /// <summary>Whether the running state meets the goal.</summary>
    public abstract bool IsComplete(GameState state);
}

/// <summary>Collect an amount of candies of one colour.</summary>
public class CollectCandyGoal : Goal
{
    public CandyColor candyType;
    public int amount;

    public override int GoalAmount(Level level) => amount;

    public override bool IsComplete(GameState state) => state.collectedCandies.GetValueOrDefault(candyType) >= amount;

    public override string ToString() => "Collect " + amount + " " + candyType;
}

/// <summary>Collect an amount of element layers of one type.</summary>
public class CollectElementGoal : Goal
{
    public ElementType elementType;
    public int amount;

    public override int GoalAmount(Level level) => amount;

    public override bool IsComplete(GameState state) => state.collectedElements.GetValueOrDefault(elementType) >= amount;

    public override string ToString() => "Collect " + amount + " " + elementType;

    /// <summary>The level editor offers every element but water and grass for this goal.</summary>
    public static bool EnableElement(ElementType element) => element != ElementType.Water && element != ElementType.Grass;
}

/// <summary>Collect an amount of obstacles of one type.</summary>
public class CollectSpecialBlockGoal : Goal
{
    public SpecialBlockType specialBlockType;
    public int amount;

    public override int GoalAmount(Level level) => amount;

    public override bool IsComplete(GameState state) => state.collectedSpecialBlocks.GetValueOrDefault(specialBlockType) >= amount;

    public override string ToString() => "Collect " + amount + " " + specialBlockType;
}

/// <summary>Bring an amount of collectables of one type to the goal counter.</summary>
public class CollectCollectableGoal : Goal
{
    public CollectableType collectableType;
    public int amount;

    public override int GoalAmount(Level level) => amount;

    public override bool IsComplete(GameState state) => state.collectedCollectables.GetValueOrDefault(collectableType) >= amount;

    public override string ToString() => "Collect " + amount + " " + collectableType;
}

/// <summary>
/// Clear every piece of one kind from the board. Only the type field that <see cref="destroyAllType"/> names
/// counts; <see cref="completed"/> is carried in the file and never read.
/// </summary>
public class DestroyAllGoal : Goal
{
    public bool completed;
    public DestroyAllType destroyAllType;
    public ElementType elementType;
    public SpecialBlockType specialBlockType;
    public AttachableTileType attachableTileType;

    /// <summary>The kind and type number the goal counts, or null for <see cref="DestroyAllType.None"/>.</summary>
    public (DestroyAllType kind, int type)? GetTypeToDestroy() => destroyAllType switch
    {
        DestroyAllType.SpecialBlock => (DestroyAllType.SpecialBlock, (int)specialBlockType),
        DestroyAllType.Element => (DestroyAllType.Element, (int)elementType),
        DestroyAllType.Attachables => (DestroyAllType.Attachables, (int)attachableTileType),
        _ => null,
    };

    /// <summary>How many pieces of the target the level file holds; 0 without a target.</summary>
    public int GoalToDestroyInLevel(Level level) => destroyAllType switch
    {
        DestroyAllType.SpecialBlock => level.GetSpecialBlocksInLevel(specialBlockType),
        DestroyAllType.Element => level.GetElementsInLevel(elementType),
        DestroyAllType.Attachables => level.GetAttachablesInLevel(attachableTileType),
        _ => 0,
    };

    public override int GoalAmount(Level level) => GoalToDestroyInLevel(level);

    public override bool IsComplete(GameState state) => state.AmountOfGoalInBoard(this) == 0;

    public override string ToString()
    {
        var target = GetTypeToDestroy();
        if (target == null)
        {
            return "Destroy all \"\", \"\"";
        }

        return $"Destroy all {target.Value.kind}, {TargetName()} ";
    }

    /// <summary>The level editor offers every element but water and grass for this goal.</summary>
    public static bool EnableElement(ElementType element) => element != ElementType.Water && element != ElementType.Grass;

    private string TargetName() => destroyAllType switch
    {
        DestroyAllType.SpecialBlock => specialBlockType.ToString(),
        DestroyAllType.Element => elementType.ToString(),
        DestroyAllType.Attachables => attachableTileType.ToString(),
        _ => string.Empty,
    };
}

/// <summary>Reach a score.</summary>
public class ReachScoreGoal : Goal
{
    public int score;

    public override int GoalAmount(Level level) => score;

    public override bool IsComplete(GameState state) => state.score >= score;

    public override string ToString() => "Reach " + score + " points";
}

/// <summary>Cover every cell that allows grass with grass.</summary>
public class FillWithGrassGoal : Goal
{
    public override int GoalAmount(Level level)
    {
        var count = 0;
        foreach (var tile in level.tiles)
        {
            if (tile != null && tile.ExpandGrassIfTileDestroyed())
            {
                count++;
            }
        }

        return count;
    }

    public override bool IsComplete(GameState state) => state.IsBoardFilledWithGrass();

    public override string ToString() => "Fill board with Grass";
}
