using System.Collections;
using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>The compliments the scene shows for long cascades.</summary>
public enum ComplimentType
{
    Good = 0,
    Super = 1,
    Yummy = 2,
}

// One turn of the board: the move spent, the matches resolved, the gravity pass with its cascades until the board
// is still, then the spreading steps, the new possible swaps, input unlocked and the end check.
public partial class GameBoard
{
    /// <summary>The wait between the request for gravity and the first fall step.</summary>
    public const float GRAVITY_DELAY = 0.2f;

    public IPiecesFallingBehaviour piecesFallingBehaviour = new DiagonalFallingBehaviour();
    public bool _askedToReApplyGravity;
    public bool _wasPlayerMove;
    public int _powerUpsInUse;
    public int waitingForCollectAnimationCount;

    /// <summary>Set once the player tapped through the end-of-level award: pieces only fall, nothing matches.</summary>
    public bool continueWasTapped;

    private Coroutine? gravityRoutine;
    private bool fallingInitialized;

    /// <summary>Raised when a cascade earns a compliment; the scene shows it.</summary>
    public event Action<ComplimentType>? ComplimentRequested;

    /// <summary>Raised at the end of every gravity pass outside the award: the scene checks whether the level ended.</summary>
    public event Action? EndCheckRequested;

    public event Action? OnSwappedWithPowerUp;

    public event Action<PowerUpType, int>? OnPowerUpConsumed;

    public bool ArePiecesFalling() => gravityRoutine != null;

    /// <summary>
    /// Whether a move is still being worked out: the player's own match being resolved, or the gravity pass that
    /// follows it (which asks for the end check once the board is still).
    /// </summary>
    public bool IsResolvingMove => _resolvingPlayerMove || gravityRoutine != null;

    private bool _resolvingPlayerMove;

    public bool AreCollectingAnimationsInProgress() => waitingForCollectAnimationCount > 0;

    public bool IsWaitingForCollectAnimation => waitingForCollectAnimationCount > 0;

    public bool ArePowerUpsInUse() => _powerUpsInUse > 0;

    public bool InputLocked => inputLocked;

    public DiagonalFallingBehaviour? FallingBehaviour => piecesFallingBehaviour as DiagonalFallingBehaviour;

    private IPiecesFallingBehaviour Falling
    {
        get
        {
            if (!fallingInitialized)
            {
                piecesFallingBehaviour.Init(this);
                fallingInitialized = true;
            }

            return piecesFallingBehaviour;
        }
    }

    /// <summary>
    /// Starts the gravity over for a new level (or the same one again): which side a piece slides to first and the
    /// step count begin as on a fresh board, so a level plays the same whatever was played on this board before.
    /// </summary>
    private void RestartFalling()
    {
        piecesFallingBehaviour.Init(this);
        fallingInitialized = true;
    }

    public void RaiseSwappedWithPowerUp() => OnSwappedWithPowerUp?.Invoke();

    public void RaisePowerUpConsumed(PowerUpType type, int amount) => OnPowerUpConsumed?.Invoke(type, amount);

    /// <summary>Side neighbours (or the same cell): columns and rows each differ by at most one, not both.</summary>
    public bool AreTileIndicesNextToEachOther(int indexA, int indexB)
    {
        var w = Width;
        var dx = Math.Abs((indexA % w) - (indexB % w));
        var dy = Math.Abs((indexA / w) - (indexB / w));
        return dx <= 1 && dy <= 1 && !(dx == 1 && dy == 1);
    }

    /// <summary>Spends a move of a moves level (never below zero) and shows what is left.</summary>
    public void PerformMove()
    {
        SuggestedMatchHelper.ClearSuggestedMatch();
        if (level == null || level.limitType == LimitType.Time)
        {
            return;
        }

        currentLimit--;
        if (currentLimit < 0)
        {
            currentLimit = 0;
        }
        else
        {
            MoveSpentEvent?.Invoke();
        }

        gameUi?.SetLimit(currentLimit);
    }

    /// <summary>Resolves the player's matches and, when something happened, lets the board fall.</summary>
    public bool OnPlayerMove()
    {
        _resolvingPlayerMove = true;
        try
        {
            if (!HandleMatchesAndCollectables(true, null))
            {
                return false;
            }

            ApplyGravity(true);
            return true;
        }
        finally
        {
            _resolvingPlayerMove = false;
        }
    }

    /// <summary>One resolution step: matches, collectables due, pot flowers due.</summary>
    public bool HandleMatchesAndCollectables(bool playerMove, Func<Tile, bool>? tileIsValidForMatches)
    {
        var matched = HandleMatches(playerMove, tileIsValidForMatches);
        var collected = CollectCollectables(playerMove);
        var flowers = CollectPotFlowers(playerMove);
        var blankets = BlanketManager.CheckIfAnyBlanketsAreFree();
        return matched | collected | flowers | blankets;
    }

    /// <summary>Counts the cascade: 0 for the player's own match, one more for each further resolution.</summary>
    public void HandleMatchCascading(bool isPlayerMatch)
    {
        if (isPlayerMatch)
        {
            consecutiveCascades = 0;
        }
        else
        {
            var n = consecutiveCascades;
            consecutiveCascades = n + 1;
            ComplimentType? compliment = n switch
            {
                1 => ComplimentType.Good,
                3 => ComplimentType.Super,
                5 => ComplimentType.Yummy,
                _ => null,
            };
            if (compliment != null)
            {
                ComplimentRequested?.Invoke(compliment.Value);
            }
        }

        CascadeMatchEvent?.Invoke(consecutiveCascades);
    }

    /// <summary>Starts a gravity pass, or asks the running one for another turn.</summary>
    public void ApplyGravity(bool treatAsPlayerMove)
    {
        _wasPlayerMove = _wasPlayerMove || treatAsPlayerMove;
        if (gravityRoutine != null)
        {
            _askedToReApplyGravity = true;
            return;
        }

        tilesShine?.Pause();
        gravityRoutine = StartCoroutine(GravityPass());
    }

    private IEnumerator GravityPass()
    {
        inputLocked = true;
        yield return new WaitForSeconds(GRAVITY_DELAY);
        inputLocked = true;
        SuggestedMatchHelper.ClearSuggestedMatch();
        SuggestedMatchHelper.StopSuggestMatchRoutine();
        StopNoMoveCheck();
        var treatAsPlayerMove = _wasPlayerMove;
        _wasPlayerMove = false;
        _lastSelectedTile = null;
        _lastOtherSelectedTile = null;

        yield return Falling.Fall(
            filter => HandleMatchesAndCollectables(false, filter),
            SkipTurnIfStopping,
            () => continueWasTapped);

        gravityRoutine = null;
        _askedToReApplyGravity = false;
        _wasPlayerMove = false;
        if (!_currentlyAwarding)
        {
            if (treatAsPlayerMove)
            {
                ExpandSand();
            }

            _elementTileManager.ExpandHoney();
            RecalculatePossibleSwaps();
            SuggestedMatchHelper.RestartSuggestedMatchRoutine();
            RestartNoMoveCheck();
            tilesShine?.Resume();
            inputLocked = false;
            explodedSand = false;
            _elementTileManager._honeyDestroyed = false;
            OnInputUnlocked?.Invoke();
            EndCheckRequested?.Invoke();
        }
    }

    private bool SkipTurnIfStopping()
    {
        if (AreTilesBeingAnimated())
        {
            return true;
        }

        if (_askedToReApplyGravity)
        {
            _askedToReApplyGravity = false;
            return true;
        }

        return false;
    }

    /// <summary>Whether a collect flight or a temporary hold must still end; stale entries are purged lazily.</summary>
    public bool AreTilesBeingAnimated()
    {
        if (_tilesBeingAnimated.Count == 0)
        {
            return false;
        }

        if (!_tilesBeingAnimated.First().IsValid())
        {
            _tilesBeingAnimated.RemoveWhere(id => !id.IsValid());
        }

        return _tilesBeingAnimated.Count > 0;
    }

    /// <summary>Stops a running gravity pass (the level is being left or reloaded).</summary>
    private void StopGravity()
    {
        GBStopRoutine(ref gravityRoutine);
        _askedToReApplyGravity = false;
        _wasPlayerMove = false;
        continueWasTapped = false;
        waitingForCollectAnimationCount = 0;
        _powerUpsInUse = 0;
        _tilesBeingAnimated.Clear();
    }

    public void OnSandExploded() => explodedSand = true;

    /// <summary>After a player's move in which no sand was destroyed, one cell next to some sand turns into sand.</summary>
    public void ExpandSand()
    {
        if (explodedSand || _tileFactory == null)
        {
            return;
        }

        // The cells in a random order (the whole board is shuffled, as ever, whether there is sand or not); the
        // first sand that can spread does, so the cells after it are never looked at.
        var order = sandOrder;
        order.Clear();
        for (var i = 0; i < tiles.Count; i++)
        {
            order.Add(i);
        }

        ListShuffle.Shuffle(order);
        foreach (var cell in order)
        {
            var piece = tiles[cell];
            if (piece == null || piece.GetComponent<SpecialBlock>() is not { type: SpecialBlockType.Sand })
            {
                continue;
            }

            var empty = GetEmptyNeighbourTiles(piece);
            if (empty.Count > 0)
            {
                SpreadSandTo(empty[0].x, empty[0].y);
                return;
            }

            foreach (var neighbour in GetNeighbourTiles(piece))
            {
                var tile = neighbour?.GetComponent<Tile>();
                if (tile == null || tile is SpecialBlock || tile is Collectable || tile.IsProtected())
                {
                    continue;
                }

                var index = GetIndexForTile(tile);
                var layers = ElementTilesByIndex.GetValueOrDefault(index);
                if (layers != null && layers.Count > 0 && !layers.Any(l => l.ElementType == ElementType.Jelly))
                {
                    continue;
                }

                int x = tile.x, y = tile.y;
                SetTile(null, x, y);
                tile.ReturnToPool();
                SpreadSandTo(x, y);
                return;
            }
        }
    }

    private readonly List<int> sandOrder = new();

    private void SpreadSandTo(int x, int y)
    {
        CreateSand(x, y);
        gameState.OnSpecialBlockExpand(SpecialBlockType.Sand, 1);

        // A goal of clearing the sand now has one more block to go: the display shows it at once.
        RefreshGoals();
        PlaySound("gameplay_SandExpand");
    }
}
