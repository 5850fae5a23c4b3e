using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Match3;

namespace Kestrava.Game.Common;

/// <summary>What the board needs of the scene for power-ups: leave power-up mode, fade its overlay, charge the player.</summary>
public interface IPowerUpHost
{
    void DisablePowerUpMode();

    void FadeOutPowerUpModeOverlay();

    /// <summary>Takes one power-up of the type from the player; the amount left.</summary>
    int ConsumePowerUp(PowerUpType type);
}

/// <summary>An in-level power-up that acts on one target cell.</summary>
public abstract class PowerUp
{
    public abstract PowerUpType Type { get; }

    public abstract void Resolve(GameBoard board, int x, int y, bool triggerFx);
}

/// <summary>Destroys the piece of one cell, as any explosion there would.</summary>
public sealed class OneTilePowerUp : PowerUp
{
    public override PowerUpType Type => PowerUpType.OneTile;

    public override void Resolve(GameBoard board, int x, int y, bool triggerFx)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.SolveTileExplosion(x, y, true, triggerFx);
    }
}

/// <summary>Clears the whole column and the whole row through a cell; the target's spreading layer goes to every hit cell first.</summary>
public sealed class CrossPowerUp : PowerUp
{
    public override PowerUpType Type => PowerUpType.Cross;

    /// <summary>The cells hit: the column from the top, then the row without the target cell.</summary>
    public static List<GridPosition> Cells(int width, int height, int x, int y)
    {
        var cells = new List<GridPosition>(width + height - 1);
        for (var row = 0; row < height; row++)
        {
            cells.Add(new GridPosition(x, row));
        }

        for (var column = 0; column < width; column++)
        {
            if (column != x)
            {
                cells.Add(new GridPosition(column, y));
            }
        }

        return cells;
    }

    public override void Resolve(GameBoard board, int x, int y, bool triggerFx)
    {
        ArgumentNullException.ThrowIfNull(board);
        var elementType = board.GetElementToExpandWhenSwappingWith(board.GetTile(x, y));
        foreach (var cell in board.FilterTilesWithRepeatedParentBigTiles(Cells(board.level!.width, board.level!.height, x, y)))
        {
            board.ExpandElementToPositionInCombo(cell, elementType, new List<GridPosition>());
            board.SolveTileExplosion(cell.x, cell.y, true, triggerFx);
        }
    }
}

/// <summary>
/// The looks and timings of the power-ups before they act: the one-tile strike (a copy of a plain candy flies off the
/// nearer side of the board), the cross's two sweeps (0.8 s each with two 0.1 s pauses), the swap's exchange.
/// </summary>
public sealed class PowerUpsFx
{
    /// <summary>From the start of the one-tile strike to its impact.</summary>
    public const float ONE_TILE_IMPACT = 0.35f;

    public const float AXIS_TIME = 0.8f;
    public const float CROSS_PAUSE = 0.1f;

    /// <summary>The swap effect's exchange and its end, from its start.</summary>
    public const float SWAP_EXCHANGE = 0.2f;
    public const float SWAP_END = 0.45f;

    /// <summary>Whether the one-tile strike on a piece shows the candy's own flight (a plain, uncovered, unprotected candy).</summary>
    public static bool OneTileTriggersFx(GameBoard board, GameObject? tile)
    {
        ArgumentNullException.ThrowIfNull(board);
        return GameBoard.IsTileHoldingANormalCandy(tile) && !board.HasElementTile(tile) && tile!.GetComponent<Tile>()?.IsProtected() != true;
    }

    // The four effects; a board made without them (headless tools) keeps the same timings without pictures.
    public OneTilePowerUpFxOnCandyTiles? _oneTileOnCandyTiles;
    public OneTilePowerUpFxOnSpecialTiles? _oneTileOnSpecialTiles;
    public CrossPowerUpFx? _cross;
    public SwapPowerUpFx? _swap;

    /// <summary>Every effect hidden (when the board wakes up).</summary>
    public void HideAll()
    {
        foreach (Behaviour? effect in new Behaviour?[] { _oneTileOnCandyTiles, _oneTileOnSpecialTiles, _cross, _swap })
        {
            if (effect != null && !effect.IsDestroyed)
            {
                effect.GameObject.SetActive(false);
            }
        }
    }

    public void UseOneTileAt(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        if (Usable(_oneTileOnCandyTiles))
        {
            _oneTileOnCandyTiles!.UseAt(tilePos, board, resolvePowerUp);
        }
        else
        {
            board.StartCoroutine(OneTileOnCandy(tilePos, board, resolvePowerUp));
        }
    }

    public void UseOneTileOnSpecialTilesAt(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        if (Usable(_oneTileOnSpecialTiles))
        {
            _oneTileOnSpecialTiles!.UseAt(tilePos, board, resolvePowerUp);
        }
        else
        {
            board.StartCoroutine(After(ONE_TILE_IMPACT, resolvePowerUp));
        }
    }

    public void UseCrossAt(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        if (Usable(_cross))
        {
            _cross!.UseAt(tilePos, board, resolvePowerUp);
        }
        else
        {
            board.StartCoroutine(After((2 * AXIS_TIME) + (2 * CROSS_PAUSE), resolvePowerUp));
        }
    }

    public void UseSwapBetween(GridPosition tilePos1, GridPosition tilePos2, GameBoard board, Action swapTiles, Action afterSwapping)
    {
        if (Usable(_swap))
        {
            _swap!.UseBetween(tilePos1, tilePos2, board, swapTiles, afterSwapping);
        }
        else
        {
            board.StartCoroutine(Swap(swapTiles, afterSwapping));
        }
    }

    private static bool Usable(Behaviour? effect) => effect != null && !effect.IsDestroyed;

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    private static IEnumerator Swap(Action swapTiles, Action afterSwapping)
    {
        yield return new WaitForSeconds(SWAP_EXCHANGE);
        swapTiles();
        yield return new WaitForSeconds(SWAP_END - SWAP_EXCHANGE);
        afterSwapping();
    }

    private static IEnumerator OneTileOnCandy(GridPosition tilePos, GameBoard board, Action resolvePowerUp)
    {
        yield return new WaitForSeconds(ONE_TILE_IMPACT);
        var piece = board.GetTile(tilePos.x, tilePos.y);
        var candy = piece?.GetComponent<Candy>();
        if (piece != null && candy != null)
        {
            FlyCopyOffTheBoard(board, piece, candy.color, tilePos);
        }

        resolvePowerUp();
    }

    // A copy of the candy leaves toward the nearer side edge, 2 units beyond it, and bursts there.
    internal static void FlyCopyOffTheBoard(GameBoard board, GameObject piece, CandyColor color, GridPosition cell)
    {
        var left = cell.x < board.level!.width / 2;
        var d = left ? cell.x : board.level!.width - 1 - cell.x;
        var p = piece.Transform.Position;
        var end = left ? new Vector3(p.X - (board.TileW * cell.x) - 2f, p.Y, p.Z) : new Vector3(p.X + (board.TileW * d) + 2f, p.Y, p.Z);
        var copy = GameObject.Instantiate(piece);
        copy.Transform.Position = p;
        foreach (var renderer in copy.GetComponentsInChildren<SpriteRenderer>(true))
        {
            renderer.SortingLayerName = Velmor.UI.LayerSortingNames.HIGHLIGHTED;
        }

        copy.Transform.TweenMove(end, (0.03f * d) + 0.25f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            var burst = board.FxPool?.GetCandyExplosionPool(color)?.GetObject(0);
            if (burst != null)
            {
                burst.Transform.Position = copy.Transform.Position;
            }

            GameObject.Destroy(copy);
        });
    }
}

// Power-ups on the board: the touch that picks the target in power-up mode, the use of one tile and cross, the
// swap power-up's exchange (no line needed), and the charge, which never touches a power-up free on this level.
public partial class GameBoard
{
    /// <summary>The scene's side of power-ups (mode, overlay, charge); none leaves the mode to nobody and charges nothing.</summary>
    public IPowerUpHost? powerUpHost;

    public PowerUpsFx powerUpsFx = new();

    /// <summary>Places the boosters the player brings; made with the board object.</summary>
    public InitBoostersHelper? _initBoostersHelper;

    /// <summary>The boosters helper (made at once when asked for before the board object woke).</summary>
    public InitBoostersHelper BoostersHelper
    {
        get
        {
            if (_initBoostersHelper == null)
            {
                _initBoostersHelper = new InitBoostersHelper();
                _initBoostersHelper.Initialize(this);
            }

            return _initBoostersHelper;
        }
    }

    /// <summary>Whether a power-up type is free on this level.</summary>
    public bool IsPowerUpFree(PowerUpType type) => _freePowerUps.Contains(type);

    /// <summary>Keeps one cell per big tile and drops empty cells.</summary>
    public List<GridPosition> FilterTilesWithRepeatedParentBigTiles(List<GridPosition> cells) =>
        BigTileHandler.FilterTilesWithRepeatedParentBigTiles(this, cells);

    /// <summary>One tile or cross at a cell: input locked, the effect, then the power-up, its charge and a fall.</summary>
    public void UsePowerUpAt(PowerUp powerUp, GridPosition tilePos)
    {
        ArgumentNullException.ThrowIfNull(powerUp);
        inputLocked = true;
        powerUpHost?.FadeOutPowerUpModeOverlay();
        var oneTileTriggersFx = PowerUpsFx.OneTileTriggersFx(this, GetTile(tilePos.x, tilePos.y));
        var triggerFx = !(powerUp.Type == PowerUpType.OneTile && oneTileTriggersFx);
        void Resolve()
        {
            try
            {
                powerUp.Resolve(this, tilePos.x, tilePos.y, triggerFx);
                ConsumePowerUp(powerUp.Type);
                ApplyGravity(false);
            }
            finally
            {
                powerUpHost?.DisablePowerUpMode();
                inputLocked = false;
                _powerUpsInUse = Math.Max(0, _powerUpsInUse - 1);
            }
        }

        if (powerUp.Type == PowerUpType.Cross)
        {
            powerUpsFx.UseCrossAt(tilePos, this, Resolve);
        }
        else if (oneTileTriggersFx)
        {
            powerUpsFx.UseOneTileAt(tilePos, this, Resolve);
        }
        else
        {
            powerUpsFx.UseOneTileOnSpecialTilesAt(tilePos, this, Resolve);
        }

        _powerUpsInUse++;
    }

    /// <summary>
    /// The swap power-up's exchange of the held piece with a side neighbour, line or not. False, with nothing started,
    /// for no target, a target the power-up may not move, a blocked exchange or a cell that is not a side neighbour.
    /// </summary>
    public bool HandleSwitchWithTileUsingCollider(GameObject? target, Match3PowerUpElement? powerUpElement)
    {
        var held = _selectedTile;
        var a = held?.GetComponent<Tile>();
        var b = target?.GetComponent<Tile>();
        if (held == null || target == null || a == null || b == null || !TilesSwapHelper.CanSwapTileWithSwapPowerUp(target) || TilesSwapHelper.IsABlockedSwap(held, target))
        {
            return false;
        }

        if (Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y) != 1)
        {
            a.SetAnimationAsUnpressed();
            return false;
        }

        _powerUpsInUse++;
        drag = false;
        powerUpsFx.UseSwapBetween(new GridPosition(a.x, a.y), new GridPosition(b.x, b.y), this,
            () =>
            {
                // The selection may have been cleared meanwhile; the exchange is of the two pieces chosen.
                _selectedTile = held;
                selectedTileComponent = a;
                TilesSwapHelper.SolveSwapping(target, null, true);
            },
            () =>
            {
                inputLocked = false;
                powerUpHost?.DisablePowerUpMode();
                OnPlayerMove();
                ConsumePowerUp(PowerUpType.Swap);
                _powerUpsInUse = Math.Max(0, _powerUpsInUse - 1);
            });
        inputLocked = true;
        OnSwappedWithPowerUp?.Invoke();
        return true;
    }

    /// <summary>Charges a power-up unless it is free on this level; the power-up bar hears the amount left.</summary>
    public void ConsumePowerUp(PowerUpType powerUpType)
    {
        if (_freePowerUps.Contains(powerUpType))
        {
            return;
        }

        var left = powerUpHost?.ConsumePowerUp(powerUpType) ?? 0;
        OnPowerUpConsumed?.Invoke(powerUpType, left);
    }

    /// <summary>The swap power-up's touch: hold a piece, drag it onto a side neighbour; a touch off the board leaves the mode.</summary>
    public void HandleSwapPowerUpInput(Match3PowerUpElement? powerUp)
    {
        if (camera == null || Velmor.Engine.Input.TouchCount == 0)
        {
            return;
        }

        var touch = Velmor.Engine.Input.GetTouch(0);
        var world = camera.ScreenToWorldPoint(touch.Position);
        if (touch.Phase == TouchPhase.Began)
        {
            SwapPowerUpTouchDown(world);
        }

        if (inputLocked)
        {
            return;
        }

        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            SwapPowerUpRelease();
        }
        else
        {
            SwapPowerUpDragOver(world, powerUp);
        }
    }

    /// <summary>The press of the swap power-up: holds the piece under it, or leaves the mode when off the board.</summary>
    public void SwapPowerUpTouchDown(Vector3 world)
    {
        var cell = GetCellAtWorldPosition(world);
        if (!inputLocked && cell != null)
        {
            var piece = GetTile(cell.Value.x, cell.Value.y);
            var index = GetIndexForPosition(cell.Value.x, cell.Value.y);
            if (piece != null && level != null && index < level.tiles.Count && level.tiles[index] != null)
            {
                drag = true;
                _selectedTile = piece;
                selectedTileComponent = piece.GetComponent<Tile>();
                selectedTileComponent?.SetAnimationAsPressed();
            }
        }
        else if (cell == null && CanExitPowerUpModeWithoutUsingIt)
        {
            powerUpHost?.DisablePowerUpMode();
        }
    }

    public void SwapPowerUpRelease()
    {
        drag = false;
        selectedTileComponent?.SetAnimationAsUnpressed();
    }

    public void SwapPowerUpDragOver(Vector3 world, Match3PowerUpElement? powerUp)
    {
        if (!drag || _selectedTile == null)
        {
            return;
        }

        var cell = GetCellAtWorldPosition(world);
        var piece = cell == null ? null : GetTile(cell.Value.x, cell.Value.y);
        if (piece != null && !ReferenceEquals(piece, _selectedTile))
        {
            HandleSwitchWithTileUsingCollider(piece, powerUp);
        }
    }

    /// <summary>One tile and cross: the press picks the target (it must be able to go); a press off the board leaves the mode.</summary>
    public void HandlePowerUpInput(Match3PowerUpElement? powerUpElement)
    {
        if (camera == null || Velmor.Engine.Input.TouchCount == 0)
        {
            return;
        }

        var touch = Velmor.Engine.Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            PowerUpTouchDown(camera.ScreenToWorldPoint(touch.Position), powerUpElement?.PowerUpType ?? PowerUpType.None);
        }
    }

    /// <summary>The press of one tile or cross at a world point; answers whether the power-up started.</summary>
    public bool PowerUpTouchDown(Vector3 world, PowerUpType type)
    {
        var cell = GetCellAtWorldPosition(world);
        if (cell == null)
        {
            if (TilesSwapHelper.ValidMoves.Count == 0)
            {
                powerUpHost?.DisablePowerUpMode();
            }

            return false;
        }

        return !inputLocked && UsePowerUpOnCell(cell.Value.x, cell.Value.y, type);
    }

    /// <summary>One tile or cross on the piece of a cell, when that piece may take it.</summary>
    public bool UsePowerUpOnCell(int x, int y, PowerUpType type)
    {
        var piece = GetTile(x, y);
        var tile = piece?.GetComponent<Tile>();
        if (piece == null || tile == null)
        {
            return false;
        }

        var index = GetIndexForPosition(x, y);
        if (level != null && index < level.tiles.Count && level.tiles[index] != null)
        {
            _selectedTile = piece;
            selectedTileComponent = tile;
        }

        if (!tile.canExplode)
        {
            return false;
        }

        if (!tile.destructable && !GetTilesAttachedTo(tile).Any(t => t.canExplode))
        {
            return false;
        }

        if (TilesSwapHelper.IsABlockedStartingMove(piece))
        {
            return false;
        }

        switch (type)
        {
            case PowerUpType.Cross:
                UsePowerUpAt(new CrossPowerUp(), new GridPosition(x, y));
                break;
            case PowerUpType.OneTile:
                UsePowerUpAt(new OneTilePowerUp(), new GridPosition(x, y));
                break;
            default:
                powerUpHost?.DisablePowerUpMode();
                break;
        }

        _selectedTile = piece;
        selectedTileComponent = tile;
        return type is PowerUpType.Cross or PowerUpType.OneTile;
    }
}
