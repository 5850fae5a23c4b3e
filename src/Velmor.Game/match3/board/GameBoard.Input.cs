using System.Numerics;
using Velmor.Engine;

namespace Kestrava.Game.Common;

// The player's finger on the board: select a piece, drag it onto a neighbour, and the swap is either made (it
// makes a line) or refused (the pieces glide there and back, "gameplay_Error" plays, no move is spent). A made swap
// spends a move, and its matches start the turn: explosions, gravity and cascades until the board is still.
public partial class GameBoard
{
    /// <summary>Raised at the end of every gravity pass outside the award, when input unlocks.</summary>
    public event Action? OnInputUnlocked;

    /// <summary>Set when the scene hands the touches to the board itself (only while play runs and no screen covers it).</summary>
    public bool inputRoutedByScene;

    protected override void Update()
    {
        if (!inputRoutedByScene)
        {
            HandleInput();
        }
    }

    /// <summary>Reads this frame's touch: select, drag onto a neighbour, release.</summary>
    public void HandleInput()
    {
        if (!_isInitialized || inputLocked || _currentlyAwarding || camera == null || Velmor.Engine.Input.TouchCount == 0)
        {
            return;
        }

        var touch = Velmor.Engine.Input.GetTouch(0);
        var world = camera.ScreenToWorldPoint(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                TouchDown(world);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (drag)
                {
                    DragOver(world);
                }

                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                Release();
                break;
        }
    }

    /// <summary>
    /// The combo road: when the held piece and <paramref name="tileObj"/> form a combo, input locks, the combo's
    /// routine starts (after the swap glide when the combo asks for it), the pieces change cells in the grid at
    /// once and the selection clears. Input unlocks when the combo has finished; true when there was a combo.
    /// </summary>
    public bool SolveWithComboIfPossible(GameObject tileObj, Action? afterSolvingCombo)
    {
        var held = _selectedTile;
        var combo = held == null ? null : comboDetector.GetCombo(tileObj.GetComponent<Tile>(), held.GetComponent<Tile>());
        if (combo == null || held == null)
        {
            return false;
        }

        inputLocked = true;
        void AfterResolve()
        {
            inputLocked = false;
            afterSolvingCombo?.Invoke();
        }

        if (combo.PerformSwapBeforeResolve)
        {
            TilesSwapHelper.VisuallySwapTiles(held, tileObj, () => StartCoroutine(combo.Resolve(this, fxPool, AfterResolve)), true);
        }
        else
        {
            StartCoroutine(combo.Resolve(this, fxPool, AfterResolve));
        }

        TilesSwapHelper.LogicallySwapTiles(held, tileObj);
        ClearSelection();
        return true;
    }

    /// <summary>Selects the piece under a world point when it may be moved; returns whether one was selected.</summary>
    public bool TouchDown(Vector3 world)
    {
        if (TilesSwapHelper.CurrentlySwapping)
        {
            return false;
        }

        var cell = GetCellAtWorldPosition(world);
        return cell != null && TrySelect(cell.Value.x, cell.Value.y);
    }

    /// <summary>Selects the piece of a cell: not on ice, not an obstacle, not barred by the tutorial.</summary>
    public bool TrySelect(int x, int y)
    {
        if (inputLocked)
        {
            Logger.LogWarning($"A touch on ({x}, {y}) is ignored: the board is still resolving the last move");
            return false;
        }

        var piece = GetTile(x, y);
        var tile = piece?.GetComponent<Tile>();
        if (tile == null || HasIceAt(x, y) || tile is SpecialBlock || TilesSwapHelper.IsABlockedStartingMove(piece))
        {
            return false;
        }

        SelectTile(piece);
        drag = true;
        tile.SetAnimationAsPressed();
        return true;
    }

    /// <summary>While dragging, a neighbour under the finger becomes the swap's target.</summary>
    public void DragOver(Vector3 world)
    {
        var cell = GetCellAtWorldPosition(world);
        if (cell != null)
        {
            TrySwapSelectedWith(cell.Value.x, cell.Value.y);
        }
    }

    /// <summary>
    /// Tries the swap of the selected piece with the piece of a cell. Returns false when the target is ignored
    /// (not a neighbour, an obstacle, on ice, barred); true once the swap was made or refused.
    /// </summary>
    public bool TrySwapSelectedWith(int x, int y)
    {
        var selected = selectedTileComponent;
        if (inputLocked)
        {
            Logger.LogWarning($"A swap onto ({x}, {y}) is ignored: the board is still resolving the last move");
            return false;
        }

        if (selected == null || _selectedTile == null || TilesSwapHelper.CurrentlySwapping)
        {
            return false;
        }

        var target = GetTile(x, y);
        var targetTile = target?.GetComponent<Tile>();
        if (target == null || targetTile == null || ReferenceEquals(target, _selectedTile) || targetTile is SpecialBlock || TilesSwapHelper.IsABlockedSwap(_selectedTile, target))
        {
            return false;
        }

        // Past the obstacle checks the held piece lets go, even when the target then turns out to be on ice or
        // not a side neighbour (the drag itself goes on).
        selected.SetAnimationAsUnpressed();
        if (HasIceAt(x, y) || Math.Abs(selected.x - x) + Math.Abs(selected.y - y) != 1)
        {
            return false;
        }

        drag = false;
        if (SolveWithComboIfPossible(target, null))
        {
            SuggestedMatchHelper.StopSuggestMatchRoutine();
            StopNoMoveCheck();
            PerformMove();
            return true;
        }

        if (TilesSwapHelper.SolveSwappingIfPossible(target, () => OnPlayerMove()))
        {
            SuggestedMatchHelper.StopSuggestMatchRoutine();
            StopNoMoveCheck();
            PerformMove();
            return true;
        }

        TilesSwapHelper.VisuallySwapTilesBackAndForth(_selectedTile, target);
        ClearSelection();
        PlaySound("gameplay_Error");
        return true;
    }

    private void Release()
    {
        drag = false;
        selectedTileComponent?.SetAnimationAsUnpressed();
        ClearSelection();
    }
}
