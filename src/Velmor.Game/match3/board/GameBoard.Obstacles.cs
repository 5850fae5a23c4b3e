using System.Collections;
using Velmor.Engine;

namespace Kestrava.Game.Common;

// The board's side of the obstacles that are not plain pieces: cell layers (their score, goal counts and flights),
// big tiles, blankets and umbrellas.
public partial class GameBoard
{
    private BigTileHandler? _bigTileHandler;
    private BlanketManager? _blanketManager;
    private readonly UmbrellaManager _umbrellaManager = new();

    public BigTileHandler BigTileHandler => _bigTileHandler ??= GameObject.GetComponent<BigTileHandler>() ?? GameObject.AddComponent<BigTileHandler>();

    public BlanketManager BlanketManager => _blanketManager ??= GameObject.GetComponent<BlanketManager>() ?? GameObject.AddComponent<BlanketManager>();

    public UmbrellaManager UmbrellaManager => _umbrellaManager;

    public void UpdateElementTile(ElementTile element) => _elementTileManager.UpdateElementTile(element);

    public void DestroyElementTile(ElementTile element) => _elementTileManager.DestroyElementTile(element);

    public ElementType GetElementToExpandWhenSwappingWith(GameObject? piece) => _elementTileManager.GetElementToExpandWhenSwappingWith(piece);

    /// <summary>Each lost layer of an element scores once.</summary>
    public void AddScoreOnElementDestroyed(ElementTile element)
    {
        ArgumentNullException.ThrowIfNull(element);
        UpdateScore(_gameConfig?.GetElementScore(element.ElementType) ?? 0);
    }

    /// <summary>Shows the goal counters as they stand.</summary>
    public void UpdateGoalsUI() => RefreshGoals();

    /// <summary>Asks the scene whether the level has ended.</summary>
    public void RaiseEndCheck() => CheckEndGame();

    public void ExecuteMoveElementToGoalUI(MoveElementToGoalUI flight)
    {
        ArgumentNullException.ThrowIfNull(flight);
        waitingForCollectAnimationCount++;
        StartCoroutine(flight.MoveToGoal(OnElementMovedToGoal, null));
    }

    public void OnElementMovedToGoal(ElementType kind)
    {
        waitingForCollectAnimationCount = Math.Max(0, waitingForCollectAnimationCount - 1);
        gameState.OnElementDestroyed(kind);
        RefreshGoals();
        CheckEndGame();
    }

    /// <summary>
    /// A completed obstacle that nothing flies away with (an umbrella without a goal for it): it is counted now,
    /// shown for the clearing pause and then handed back to its pool with its cell.
    /// </summary>
    private IEnumerator ClearIndestructibleBlock(SpecialBlock block, GridPosition cell)
    {
        gameState.OnSpecialBlockDestroyed(block.type);
        RefreshGoals();
        var identifier = block.Identifier;
        yield return new WaitForSeconds(SPECIAL_BLOCK_CLEAR_DELAY);
        if (identifier.IsValid())
        {
            block.ReturnToPool();
        }

        OnTileClearedFromBoard(cell);
    }
}
