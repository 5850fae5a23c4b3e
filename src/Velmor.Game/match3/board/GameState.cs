/*
 * Tallies what a level's play destroys and collects, and tells how far each goal has come. Reset
 * must run first: it zeroes the collected tallies and seeds the on-board counts from the level's
 * destroy-all goals. Destroy, collect and spread events then move the counters, and goals read
 * them back in their IsComplete tests. Collected tallies climb towards a target, while on-board
 * counts must fall to 0 for a destroy-all goal or, for grass, climb to the number of cells that
 * allow it.
 */
namespace Kestrava.Game.Common;

/// <summary>
/// The running score and goal counters of one level. Collected counts only grow; on-board counts are kept only for
/// the kinds a destroy-all goal names (or that spread during play) and never fall below 0.
/// </summary>
public class GameState
{
    public int score;
    public Dictionary<CandyColor, int> collectedCandies = new();
    public Dictionary<ElementType, int> collectedElements = new();
    public Dictionary<SpecialBlockType, int> collectedSpecialBlocks = new();
    public Dictionary<CollectableType, int> collectedCollectables = new();
    /// <summary>
    /// Holds an entry only for a type that a destroy-all goal named at Reset or that has spread
    /// since. A missing type reads as 0, which a destroy-all goal takes as met.
    /// </summary>
    private readonly Dictionary<ElementType, int> _elementsInBoard = new();
    private readonly Dictionary<AttachableTileType, int> _attachablesInBoard = new();
    private readonly Dictionary<SpecialBlockType, int> _specialBlocksInBoard = new();
    /// <summary>
    /// The grass count at which the board is full, fixed at Reset with the same cell test as
    /// FillWithGrassGoal.GoalAmount, so the goal's target and its completion test agree.
    /// </summary>
    private int _expandableGrassTiles;

    /// <summary>Prepares the state for a level, from its cell records as they are before the board is built.</summary>
    public void Reset(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        score = 0;
        collectedCandies.Clear();
        collectedElements.Clear();
        collectedSpecialBlocks.Clear();
        collectedCollectables.Clear();
        _elementsInBoard.Clear();
        _attachablesInBoard.Clear();
        _specialBlocksInBoard.Clear();

        // Each colour gets an entry at 0, so a reader that lists or indexes the public dictionary
        // also finds colours not collected yet.
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            collectedCandies[color] = 0;
        }

        foreach (var element in Enum.GetValues<ElementType>())
        {
            collectedElements[element] = 0;
        }

        foreach (var block in Enum.GetValues<SpecialBlockType>())
        {
            collectedSpecialBlocks[block] = 0;
        }

        foreach (var collectable in Enum.GetValues<CollectableType>())
        {
            collectedCollectables[collectable] = 0;
        }

        foreach (var goal in level.goals)
        {
            if (goal is not DestroyAllGoal destroyAll)
            {
                continue;
            }

            // Assigning rather than adding lets two goals on the same type share one count instead
            // of doubling it. A kind of None matches no case and leaves no entry.
            switch (destroyAll.destroyAllType)
            {
                case DestroyAllType.SpecialBlock:
                    _specialBlocksInBoard[destroyAll.specialBlockType] = level.GetSpecialBlocksInLevel(destroyAll.specialBlockType);
                    break;
                case DestroyAllType.Element:
                    _elementsInBoard[destroyAll.elementType] = level.GetElementsInLevel(destroyAll.elementType);
                    break;
                case DestroyAllType.Attachables:
                    _attachablesInBoard[destroyAll.attachableTileType] = level.GetAttachablesInLevel(destroyAll.attachableTileType);
                    break;
            }
        }

        _expandableGrassTiles = 0;
        foreach (var tile in level.tiles)
        {
            if (tile != null && tile.ExpandGrassIfTileDestroyed())
            {
                _expandableGrassTiles++;
            }
        }
    }

    public void AddCandy(CandyColor color) => Increment(collectedCandies, color);

    /// <summary>
    /// One call moves both counters, so collect and destroy-all goals can follow the same type:
    /// with 5 on the board and 2 collected, it leaves 4 and 3.
    /// </summary>
    public void OnElementDestroyed(ElementType element)
    {
        Increment(collectedElements, element);
        DecrementOnBoard(_elementsInBoard, element);
    }

    public void OnSpecialBlockDestroyed(SpecialBlockType block)
    {
        Increment(collectedSpecialBlocks, block);
        DecrementOnBoard(_specialBlocksInBoard, block);
    }

    /// <summary>
    /// Attachables have no collected tally; only a destroy-all goal follows them.
    /// </summary>
    public void OnAttachableDestroyed(AttachableTileType attachable) => DecrementOnBoard(_attachablesInBoard, attachable);

    public void AddCollectable(CollectableType collectable) => Increment(collectedCollectables, collectable);

    /// <summary>Sand spread onto n new cells.</summary>
    public void OnSpecialBlockExpand(SpecialBlockType block, int n) => _specialBlocksInBoard[block] = _specialBlocksInBoard.GetValueOrDefault(block) + n;

    /// <summary>An element spread onto n new cells.</summary>
    public void OnElementExpand(ElementType element, int n) => _elementsInBoard[element] = _elementsInBoard.GetValueOrDefault(element) + n;

    /// <summary>
    /// False while grass has no entry, even if no cell allows grass and the count needed is 0. With
    /// 10 such cells, 9 grass is not enough and 10 is.
    /// </summary>
    public bool IsBoardFilledWithGrass() =>
        _elementsInBoard.TryGetValue(ElementType.Grass, out var grass) && grass >= _expandableGrassTiles;

    /// <summary>The goal's current amount; 0 for null and for kinds this state does not measure.</summary>
    public int GetGoalStateAmount(Goal? goal) => goal switch
    {
        CollectCandyGoal candy => collectedCandies.GetValueOrDefault(candy.candyType),
        CollectElementGoal element => collectedElements.GetValueOrDefault(element.elementType),
        CollectSpecialBlockGoal block => collectedSpecialBlocks.GetValueOrDefault(block.specialBlockType),
        CollectCollectableGoal collectable => collectedCollectables.GetValueOrDefault(collectable.collectableType),
        DestroyAllGoal destroyAll => AmountOfGoalInBoard(destroyAll),
        ReachScoreGoal => score,
        FillWithGrassGoal => _elementsInBoard.GetValueOrDefault(ElementType.Grass),
        _ => 0,
    };

    /// <summary>How many pieces of a destroy-all goal's target are still on the board.</summary>
    public int AmountOfGoalInBoard(DestroyAllGoal goal)
    {
        ArgumentNullException.ThrowIfNull(goal);
        return goal.destroyAllType switch
        {
            DestroyAllType.SpecialBlock => _specialBlocksInBoard.GetValueOrDefault(goal.specialBlockType),
            DestroyAllType.Element => _elementsInBoard.GetValueOrDefault(goal.elementType),
            DestroyAllType.Attachables => _attachablesInBoard.GetValueOrDefault(goal.attachableTileType),
            _ => 0,
        };
    }

    /// <summary>
    /// A missing key counts from 0, so its first call stores 1.
    /// </summary>
    private static void Increment<T>(Dictionary<T, int> map, T key)
        where T : notnull => map[key] = map.GetValueOrDefault(key) + 1;

    private static void DecrementOnBoard<T>(Dictionary<T, int> map, T key)
        where T : notnull
    {
        // A type without an entry stays untracked. A count of 1 drops to 0 and a further call
        // keeps it there, which matters because a destroy-all goal tests for exactly 0 and would
        // fail on -1.
        if (map.TryGetValue(key, out var count))
        {
            map[key] = Math.Max(0, count - 1);
        }
    }
}
