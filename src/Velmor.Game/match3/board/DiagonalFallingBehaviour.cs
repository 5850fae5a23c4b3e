using System.Collections;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

/// <summary>
/// The board's gravity: pieces drop one cell per step, slide diagonally into cells nothing above can reach, pass
/// through portals and passable holes, and new pieces appear at the top of the columns fed from above. Between
/// steps the board resolves the matches of pieces that have come to rest.
/// </summary>
public partial class DiagonalFallingBehaviour : IPiecesFallingBehaviour, IBoardState
{
    public GameBoard _gameBoard = null!;
    public readonly float[] _squashScale = { 0.8f, 1.15f, 0f };
    public Dictionary<int, List<Column>> _columns = new();
    public Dictionary<int, List<VerticalPassage>> _verticalPassages = new();
    public HashSet<GridPosition> _portalExitsTriggeringLoops = new();
    public Dictionary<GridPosition, HashSet<Tile.SpawnIdentifier>> _portalsTilesPassedThrough = new();
    private readonly CellStates _tileStates = new();
    public bool _priorizeLeft;
    public int _turn;

    private List<Column> _sortedColumns = new();

    // While a step is computed, cell snapshots are kept until their cell changes (a move into or out of it, a new
    // state), so the searches that restart after every move do not rebuild the whole board each time.
    private TempTile?[]? _stepSnapshots;
    private TempTile?[] _stepSnapshotBuffer = [];

    private static readonly List<MovingTile> NoMoves = new();

    // The moves of a settling step: none. Only read (the animation takes pieces out of the previous step's moves).
    private static readonly Dictionary<Tile.SpawnIdentifier, MovingTile> NoMovements = new();

    // Top columns that had no vertical move: such a column's answer depends only on its own board column, so it is
    // asked again only after a move touched that board column.
    private bool[] _noVerticalMove = Array.Empty<bool>();

    /// <summary>
    /// The steps of one fall run that may be followed by a match pass; later steps only let the pieces settle, so a
    /// move always ends. Far more than a cascade on a level of ordinary size takes (some 50 steps at most).
    /// </summary>
    public const int MaxMatchingSteps = 100;

    /// <summary>The bound in use (<see cref="MaxMatchingSteps"/>; a test lowers it to reach it on a small board).</summary>
    internal int MatchingStepLimit { get; set; } = MaxMatchingSteps;

    /// <summary>Skips the tweens of the steps (headless bots and benchmarks).</summary>
    public bool SkipAnimations { get; set; }

    public void Init(GameBoard gameBoard)
    {
        _turn = 0;
        _priorizeLeft = false;
        _gameBoard = gameBoard;
        Tweening.SetCapacity(2000, 2000);
    }

    public int GetTurn() => _turn;

    private int Width => _gameBoard.level?.width ?? 0;

    private int Height => _gameBoard.level?.height ?? 0;

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    private LevelTile? Description(int x, int y)
    {
        var tiles = _gameBoard.level!.tiles;
        var index = x + (y * Width);
        return index >= 0 && index < tiles.Count ? tiles[index] : null;
    }

    // --- the board as the columns see it ----------------------------------------------------------------------

    public bool PriorizeLeft() => _priorizeLeft;

    public bool IsTileBlocked(int x, int y)
    {
        var tile = GetTile(x, y);
        return tile == null || tile.IsBlockingTile || tile.IsHoleTile;
    }

    public bool IsPortalLooping(int x, int y, PortalType type)
    {
        if (!Inside(x, y) || Description(x, y)?.Portals is not { } portals || !portals.TryGetValue(type, out var other))
        {
            return true;
        }

        return type == PortalType.Exit ? _portalExitsTriggeringLoops.Contains(new GridPosition(x, y)) : _portalExitsTriggeringLoops.Contains(other);
    }

    public bool IsPortalCounterpartBlocked(int x, int y, PortalType type)
    {
        if (!Inside(x, y) || Description(x, y)?.Portals is not { } portals || !portals.TryGetValue(type, out var other))
        {
            return true;
        }

        return IsTileBlocked(other.x, other.y);
    }

    public Column? ColumnAtOtherSideOfPortal(int x, int y, PortalType type)
    {
        if (!Inside(x, y) || Description(x, y)?.Portals is not { } portals || !portals.TryGetValue(type, out var other))
        {
            return null;
        }

        return ColumnAt(other.x, other.y);
    }

    public Column? ColumnAt(int x, int y)
    {
        if (_columns.TryGetValue(x, out var list))
        {
            foreach (var c in list)
            {
                if (c.yMin <= y && y <= c.yMax)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public VerticalPassage? VerticalPassageAt(int x, int y) =>
        _verticalPassages.TryGetValue(x, out var list) ? list.FirstOrDefault(p => p.yMin <= y && y <= p.yMax) : null;

    public TempTile? GetTile(int x, int y)
    {
        if (!Inside(x, y))
        {
            return null;
        }

        var index = x + (y * Width);
        var cache = _stepSnapshots;
        if (cache != null && cache[index] is { } known)
        {
            return known;
        }

        var temp = MakeSnapshot(x, y, index);
        if (cache != null)
        {
            cache[index] = temp;
        }

        return temp;
    }

    public TempTile? GetTile(GridPosition pos) => GetTile(pos.x, pos.y);

    private TempTile MakeSnapshot(int x, int y, int index, bool lookUpState = true)
    {
        var description = Description(x, y);
        var piece = _gameBoard.tiles[index];
        var tile = _pieceTiles.Of(index, piece);
        var temp = NewSnapshot();
        temp.tileObject = piece;
        temp.piece = tile;
        temp.IsHoleTile = description is HoleTile;
        temp.IsBlockingTile = tile != null && IsBlocking(tile);
        temp.Index = index;
        temp.Position = new GridPosition(x, y);
        temp.HoleTileType = description is HoleTile hole ? hole.type : HoleTile.Type.VerticallyPassable;
        if (description?.Portals is { } portals)
        {
            temp.Portals = portals;
        }

        if (lookUpState && _tileStates.Count > 0 && _tileStates.TryGetValue(temp.Position, out var state))
        {
            temp.State = state;
        }

        return temp;
    }

    /// <summary>
    /// A blank snapshot. Inside a step it comes from the snapshots the last step made (none of which is used after
    /// its step: moves name cells, not snapshots), so a fall does not make a new object for every cell at every step.
    /// </summary>
    private TempTile NewSnapshot()
    {
        if (_stepSnapshots == null)
        {
            return new TempTile();
        }

        if (_snapshotsTaken < _snapshotPool.Count)
        {
            var reused = _snapshotPool[_snapshotsTaken++];
            reused.Clear();
            return reused;
        }

        var made = new TempTile();
        _snapshotPool.Add(made);
        _snapshotsTaken++;
        return made;
    }

    private readonly List<TempTile> _snapshotPool = new();
    private readonly List<AttachableTile> _attachedBuffer = new();
    private readonly List<MovingTile> _stepMoves = new();
    private readonly PieceTiles _pieceTiles = new();
    private int _snapshotsTaken;

    private bool IsBlocking(Tile tile) =>
        tile is SpecialBlock || tile is Collectable { type: CollectableType.PotFlower } || _gameBoard.AnyTileAttachedTo(tile, a => a.HoldsTileInPlace());

    /// <summary>Records a cell's state for this step; its snapshot is made again on the next query.</summary>
    private void SetTileState(GridPosition pos, TileState state)
    {
        _tileStates[pos] = state;
        ForgetSnapshot(pos);
    }

    private void ForgetSnapshot(GridPosition pos)
    {
        if (_stepSnapshots != null && Inside(pos.x, pos.y))
        {
            _stepSnapshots[pos.x + (pos.y * Width)] = null;
        }
    }

    public bool OnlyNonBlockingHolesHereAndAbove(int x, int y)
    {
        for (var row = y; row >= 0; row--)
        {
            if (Description(x, row) is not HoleTile hole || hole.type == HoleTile.Type.Blocker)
            {
                return false;
            }
        }

        return true;
    }

    // --- one step -----------------------------------------------------------------------------------------------

    public void ResetTileStates()
    {
        _tileStates.Reset(Width, Height);
        if (_stepSnapshots != null)
        {
            Array.Clear(_stepSnapshots);
        }

        var cells = Math.Min(_gameBoard.tiles.Count, Width * Height);
        for (var i = 0; i < cells; i++)
        {
            if (_gameBoard.tiles[i] == null)
            {
                continue;
            }

            // The snapshot made here is the one the step's searches read (it already knows the piece and whether
            // it blocks); outside a step it is dropped. The states were cleared above and each cell records only its
            // own, so there is none to look up yet.
            var snapshot = MakeSnapshot(i % Width, i / Width, i, lookUpState: false);
            if (snapshot.piece != null && !snapshot.IsBlockingTile)
            {
                snapshot.State = snapshot.piece.IsAnimating ? TileState.BlockedByAnimation : TileState.CanMove;
                _tileStates[snapshot.Position] = snapshot.State;
            }

            if (_stepSnapshots != null)
            {
                _stepSnapshots[i] = snapshot;
            }
        }
    }

    /// <summary>Computes one step and applies its moves to the grid; returns them in order.</summary>
    public List<MovingTile> CalculatePiecesToFallOnce() => CalculatePiecesToFallOnce(new List<MovingTile>());

    /// <summary>One step, its moves in <paramref name="moves"/> (cleared first).</summary>
    private List<MovingTile> CalculatePiecesToFallOnce(List<MovingTile> moves)
    {
        moves.Clear();
        // The step's cache of cell snapshots is one array kept from step to step, cleared at the start of each.
        var cells = Width * Height;
        if (_stepSnapshotBuffer.Length != cells)
        {
            _stepSnapshotBuffer = new TempTile?[cells];
        }

        _stepSnapshots = _stepSnapshotBuffer;
        _snapshotsTaken = 0;
        try
        {
            return CalculateStep(moves);
        }
        finally
        {
            _stepSnapshots = null;
        }
    }

    private List<MovingTile> CalculateStep(List<MovingTile> moves)
    {
        ResetTileStates();
        SplitBoardInColumns();
        if (_noVerticalMove.Length != _sortedColumns.Count)
        {
            _noVerticalMove = new bool[_sortedColumns.Count];
        }
        else
        {
            Array.Clear(_noVerticalMove);
        }

        var collectables = GetCollectablesAboveBlockingHoles();
        while (true)
        {
            var move = TryMovingCollectables(collectables);
            if (move == null)
            {
                var passageMoves = _verticalPassages.Count > 0 ? TryMovingTilesInVerticalPassages() : NoMoves;
                if (passageMoves.Count > 0)
                {
                    foreach (var m in passageMoves)
                    {
                        moves.Add(m);
                        MoveTileLogically(m);
                    }

                    continue;
                }

                move = TryMovingTilesVertically() ?? TryMovingTilesDiagonally() ?? TrySpawningTilesInLoopingPortalColumns();
            }

            if (move == null)
            {
                return moves;
            }

            if (PortalLoopingDetected(move))
            {
                continue;
            }

            moves.Add(move);
            MoveTileLogically(move);
        }
    }

    public MovingTile? TryMovingCollectables(List<Tile> collectables)
    {
        var i = 0;
        while (i < collectables.Count)
        {
            var tile = collectables[i];
            var state = GetTile(tile.x, tile.y);
            if (state == null || !state.CanMove || !ReferenceEquals(state.tileObject, tile.GameObject))
            {
                RemoveSwapLast(collectables, i);
                continue;
            }

            var destination = PickDiagonalDestinationFor(tile);
            if (destination != null)
            {
                RemoveSwapLast(collectables, i);
                return new DiagonallyMovingTile(tile.Position, destination.Value.x > tile.x);
            }

            i++;
        }

        return null;
    }

    private static void RemoveSwapLast(List<Tile> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    public GridPosition? PickDiagonalDestinationFor(Tile tile)
    {
        var left = ColumnAt(tile.x - 1, tile.y + 1);
        var right = ColumnAt(tile.x + 1, tile.y + 1);
        var leftOk = left != null && left.CanAcceptDiagonalPieceFrom(tile.x, tile.y);
        var rightOk = right != null && right.CanAcceptDiagonalPieceFrom(tile.x, tile.y);
        if (_priorizeLeft && leftOk)
        {
            return new GridPosition(tile.x - 1, tile.y + 1);
        }

        if (rightOk)
        {
            return new GridPosition(tile.x + 1, tile.y + 1);
        }

        return leftOk ? new GridPosition(tile.x - 1, tile.y + 1) : null;
    }

    public List<MovingTile> TryMovingTilesInVerticalPassages()
    {
        var moves = new List<MovingTile>();
        foreach (var passage in AllPassages())
        {
            if (!passage.HaveAllTilesFallVertically())
            {
                continue;
            }

            // Judged on the passage as it stands before this visit: bottom up, so a train moves by one.
            var before = new List<MovingTile>();
            for (var y = passage.yMax - 1; y >= passage.yMin; y--)
            {
                var tile = GetTile(passage.x, y);
                var below = GetTile(passage.x, y + 1);
                if (tile != null && tile.CanMove && below != null && below.IsEmpty)
                {
                    before.Add(new VerticallyMovingTile(new GridPosition(passage.x, y)));
                }
            }

            moves.AddRange(before);
        }

        return moves;
    }

    public MovingTile? TryMovingTilesFromColumns(Func<Column, MovingTile?> pick)
    {
        foreach (var column in _sortedColumns)
        {
            var move = pick(column);
            if (move != null)
            {
                return move;
            }
        }

        return null;
    }

    private IEnumerable<VerticalPassage> AllPassages()
    {
        if (_verticalPassages.Count == 0)
        {
            yield break;
        }

        foreach (var list in _verticalPassages.Values)
        {
            foreach (var passage in list)
            {
                yield return passage;
            }
        }
    }

    public MovingTile? TryMovingTilesVertically()
    {
        var memo = _noVerticalMove.Length == _sortedColumns.Count ? _noVerticalMove : null;
        for (var i = 0; i < _sortedColumns.Count; i++)
        {
            if (memo != null && memo[i])
            {
                continue;
            }

            var column = _sortedColumns[i];
            var move = column.PickOneTileToFallVertically();
            if (move != null)
            {
                return move;
            }

            if (memo != null && column is TopColumn)
            {
                memo[i] = true;
            }
        }

        return null;
    }

    /// <summary>A move changed board columns <paramref name="move"/> left and entered: their top columns are asked again.</summary>
    private void ForgetVerticalAnswers(MovingTile move)
    {
        if (_noVerticalMove.Length != _sortedColumns.Count)
        {
            return;
        }

        for (var i = 0; i < _sortedColumns.Count; i++)
        {
            var x = _sortedColumns[i].x;
            if (x == move.From.x || x == move.To.x)
            {
                _noVerticalMove[i] = false;
            }
        }
    }

    public MovingTile? TryMovingTilesDiagonally()
    {
        foreach (var column in _sortedColumns)
        {
            if (column.HasSource())
            {
                continue;
            }

            var move = column.PickOneTileToFallDiagonally();
            if (move != null)
            {
                BlockTilesForDiagonalMovement(move, column);
                return move;
            }
        }

        return null;
    }

    public void BlockTilesForDiagonalMovement(MovingTile move, Column column)
    {
        void BlockBelow(int x, int y)
        {
            for (var row = y + 1; row < Height; row++)
            {
                var pos = new GridPosition(x, row);
                if (_tileStates.TryGetValue(pos, out var state) && state == TileState.CanMove)
                {
                    SetTileState(pos, TileState.Blocked);
                }
            }
        }

        var source = ColumnAt(move.From.x, move.From.y);
        BlockBelow(move.From.x, source?.yMax is { } ymax ? Math.Min(move.From.y, ymax) : move.From.y);
        BlockBelow(column.x, move.To.y);
    }

    public MovingTile? TrySpawningTilesInLoopingPortalColumns()
    {
        foreach (var exit in _portalExitsTriggeringLoops)
        {
            if (ColumnAt(exit.x, exit.y) is PortalColumn column && column.yMin == exit.y && GetTile(exit) is { IsEmpty: true })
            {
                return new PortalSpawningTile(exit);
            }
        }

        return null;
    }

    public bool PortalLoopingDetected(MovingTile move)
    {
        if (move is not PortalMovingTile)
        {
            return false;
        }

        var tile = GetTile(move.From)?.tileObject?.GetComponent<Tile>();
        if (tile == null)
        {
            return false;
        }

        if (!_portalsTilesPassedThrough.TryGetValue(move.To, out var passed))
        {
            passed = new HashSet<Tile.SpawnIdentifier>();
            _portalsTilesPassedThrough[move.To] = passed;
        }

        if (passed.Add(tile.Identifier))
        {
            return false;
        }

        _portalExitsTriggeringLoops.Add(move.To);
        return true;
    }

    public void MoveTileLogically(MovingTile move)
    {
        _tileStates.Remove(move.From);
        _tileStates[move.To] = TileState.Moved;
        if (move is SpawnMovingTile)
        {
            _gameBoard.SetTile(_gameBoard.CreateTile(move.To.x, move.To.y, true), move.To.x, move.To.y);
        }
        else
        {
            var from = GetTile(move.From)!;
            var piece = from.tileObject;
            if (piece?.GetComponent<Tile>() is { } tile)
            {
                // The attachments as they stand before the move; the list is only read while the piece moves.
                var attached = _attachedBuffer;
                attached.Clear();
                from.piece?.AddTilesAttachedTo(attached);
                tile.SetPositionMovingAttachables(move.To.x, move.To.y, attached, true);
                attached.Clear();
            }
            _gameBoard.SetTile(null, move.From.x, move.From.y);
            _gameBoard.SetTile(piece, move.To.x, move.To.y);
        }

        ForgetSnapshot(move.From);
        ForgetSnapshot(move.To);
        ForgetVerticalAnswers(move);
    }

    // --- the run ------------------------------------------------------------------------------------------------

    public IEnumerator Fall(Func<Func<Tile, bool>, bool> handleMatchesAndCollectables, Func<bool> skipTurnIfStopping, Func<bool> shouldStopFalling)
    {
        _portalsTilesPassedThrough = new Dictionary<GridPosition, HashSet<Tile.SpawnIdentifier>>();
        _portalExitsTriggeringLoops = new HashSet<GridPosition>();
        _tileStates.Reset(Width, Height);
        ProcessVerticalPassages();
        var movedRecently = new Rotating<HashSet<Tile.SpawnIdentifier>>(3);
        var previousMovements = new Rotating<Dictionary<Tile.SpawnIdentifier, MovingTile>>(2);
        bool ValidForMatching(Tile tile) => tile != null && !movedRecently.Any(set => set.Contains(tile.Identifier));
        var steps = 0;

        while (true)
        {
            var paused = false;
            // The step's moves are read only until the next step is computed.
            var moves = CalculatePiecesToFallOnce(_stepMoves);
            steps++;
            if (moves.Count > 0)
            {
                _priorizeLeft = !_priorizeLeft;
                var map = previousMovements.Next;
                map.Clear();
                movedRecently.Rotate();
                movedRecently.Current.Clear();
                foreach (var move in moves)
                {
                    var tile = _gameBoard.GetTile(move.To)?.GetComponent<Tile>();
                    if (tile != null)
                    {
                        map[tile.Identifier] = move;
                        movedRecently.Current.Add(tile.Identifier);
                    }
                }

                yield return AnimateTilesFalling(previousMovements.Current, map);
                previousMovements.Rotate();
                paused = true;
            }

            // On a tall board the pieces landing at the bottom can match again and again while the pieces above are
            // still falling, so the cascade never dies out by itself: past its bound the run only lets the board
            // settle, as after the continue tap (but still waiting for pieces held by an animation). The lines the
            // settled board still holds then get new colours: left standing, they made the next move's cascade run
            // to the bound again, and every move after it.
            if (steps > MatchingStepLimit && !shouldStopFalling())
            {
                if (moves.Count > 0)
                {
                    _turn++;
                    continue;
                }

                if (skipTurnIfStopping())
                {
                    yield return new WaitForSeconds(GameplayConstants.TileFallingTime);
                    continue;
                }

                yield return AnimateTilesFalling(previousMovements.Current, NoMovements);
                _gameBoard.ReplaceCandiesInLines();
                yield break;
            }

            if (shouldStopFalling())
            {
                if (moves.Count == 0)
                {
                    yield return AnimateTilesFalling(previousMovements.Current, NoMovements);
                    yield break;
                }

                _turn++;
                continue;
            }

            var matched = handleMatchesAndCollectables(ValidForMatching);
            while (!matched && moves.Count == 0 && movedRecently.Any(set => set.Count > 0))
            {
                yield return AnimateTilesFalling(previousMovements.Current, NoMovements);
                previousMovements.Rotate();
                previousMovements.Current.Clear();
                movedRecently.Rotate();
                movedRecently.Current.Clear();
                matched = handleMatchesAndCollectables(ValidForMatching);
                paused = true;
            }

            if (moves.Count > 0 || matched)
            {
                if (!paused)
                {
                    yield return new WaitForSeconds(GameplayConstants.TileFallingTime);
                }

                _turn++;
                continue;
            }

            if (skipTurnIfStopping())
            {
                yield return new WaitForSeconds(GameplayConstants.TileFallingTime);
                continue;
            }

            yield return AnimateTilesFalling(previousMovements.Current, NoMovements);
            yield break;
        }
    }
}
