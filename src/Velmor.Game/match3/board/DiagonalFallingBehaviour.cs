using System.Collections;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

public static class GameplayConstants
{
    /// <summary>The time of one fall step in which pieces move.</summary>
    public const float TileFallingTime = 0.12f;

    /// <summary>The time of a step that only lets moving pieces settle.</summary>
    public const float TileSettlingTime = 0.048f;
}

/// <summary>The board's gravity: one fall run per request, stepped one cell per step.</summary>
public interface IPiecesFallingBehaviour
{
    void Init(GameBoard gameBoard);

    IEnumerator Fall(Func<Func<Tile, bool>, bool> handleMatchesAndCollectables, Func<bool> skipTurnIfStopping, Func<bool> shouldStopFalling);

    int GetTurn();
}

/// <summary>What the columns and passages may ask of the board during a step.</summary>
public interface IBoardState
{
    bool PriorizeLeft();

    bool IsTileBlocked(int x, int y);

    bool IsPortalLooping(int x, int y, PortalType type);

    bool IsPortalCounterpartBlocked(int x, int y, PortalType type);

    Column? ColumnAtOtherSideOfPortal(int x, int y, PortalType type);

    Column? ColumnAt(int x, int y);

    VerticalPassage? VerticalPassageAt(int x, int y);

    TempTile? GetTile(int x, int y);
}

public enum TileState
{
    BlockedByAnimation = 0,
    Blocked = 1,
    Moved = 2,
    CanMove = 3,
}

/// <summary>
/// A snapshot of one cell. Never changed while its step runs: when the cell changes, a new snapshot is made (the
/// objects of one fall step are filled again by the next). The portal map
/// and the attachment list are only looked up when asked for, since most queries never read them.
/// </summary>
public sealed class TempTile
{
    public GameObject? tileObject;
    public bool IsHoleTile;
    public bool IsBlockingTile;
    public int Index;
    public GridPosition Position;
    public MovingTile? FallingTile;
    public HoleTile.Type HoleTileType = HoleTile.Type.VerticallyPassable;
    public TileState State = TileState.CanMove;

    internal Tile? piece;
    private Dictionary<PortalType, GridPosition>? portals;
    private List<AttachableTile>? attachedTiles;

    public Dictionary<PortalType, GridPosition> Portals
    {
        get => portals ??= new Dictionary<PortalType, GridPosition>();
        set => portals = value;
    }

    public List<AttachableTile> AttachedTiles
    {
        get => attachedTiles ??= piece?.AttachedTiles ?? new List<AttachableTile>();
        set => attachedTiles = value;
    }

    public bool IsEmpty => tileObject == null;

    public bool CanMove => tileObject != null && State == TileState.CanMove;

    /// <summary>Back to a blank snapshot, for the next step to fill.</summary>
    internal void Clear()
    {
        tileObject = null;
        IsHoleTile = false;
        IsBlockingTile = false;
        Index = 0;
        Position = default;
        FallingTile = null;
        HoleTileType = HoleTile.Type.VerticallyPassable;
        State = TileState.CanMove;
        piece = null;
        portals = null;
        attachedTiles = null;
    }
}

/// <summary>
/// The states the cells were given in one fall step, held by cell index (the step asks for them at every snapshot); a
/// position off the grid, should one be named, is kept aside.
/// </summary>
internal sealed class CellStates
{
    private TileState[] states = Array.Empty<TileState>();
    private bool[] known = Array.Empty<bool>();
    private int width;
    private int height;
    private Dictionary<GridPosition, TileState>? offGrid;

    public int Count { get; private set; }

    /// <summary>No cell has a state; the grid is <paramref name="w"/> by <paramref name="h"/>.</summary>
    public void Reset(int w, int h)
    {
        var cells = Math.Max(0, w) * Math.Max(0, h);
        if (states.Length != cells)
        {
            states = new TileState[cells];
            known = new bool[cells];
        }
        else
        {
            Array.Clear(known);
        }

        width = Math.Max(0, w);
        height = Math.Max(0, h);
        Count = 0;
        offGrid?.Clear();
    }

    public bool TryGetValue(GridPosition pos, out TileState state)
    {
        if (Inside(pos))
        {
            var i = pos.x + (pos.y * width);
            state = states[i];
            return known[i];
        }

        if (offGrid != null && offGrid.TryGetValue(pos, out state))
        {
            return true;
        }

        state = default;
        return false;
    }

    public TileState this[GridPosition pos]
    {
        set
        {
            if (Inside(pos))
            {
                var i = pos.x + (pos.y * width);
                if (!known[i])
                {
                    known[i] = true;
                    Count++;
                }

                states[i] = value;
                return;
            }

            offGrid ??= new Dictionary<GridPosition, TileState>();
            if (offGrid.TryAdd(pos, value))
            {
                Count++;
            }
            else
            {
                offGrid[pos] = value;
            }
        }
    }

    public bool Remove(GridPosition pos)
    {
        if (Inside(pos))
        {
            var i = pos.x + (pos.y * width);
            if (!known[i])
            {
                return false;
            }

            known[i] = false;
            Count--;
            return true;
        }

        if (offGrid != null && offGrid.Remove(pos))
        {
            Count--;
            return true;
        }

        return false;
    }

    private bool Inside(GridPosition pos) => pos.x >= 0 && pos.y >= 0 && pos.x < width && pos.y < height;
}

/// <summary>One move of one piece in one step.</summary>
public abstract class MovingTile
{
    public GridPosition From;
    public GridPosition To;

    public override string ToString() => $"MovingTile {From} -> {To}";
}

public class VerticallyMovingTile : MovingTile
{
    public VerticallyMovingTile(GridPosition from)
    {
        From = from;
        To = new GridPosition(from.x, from.y + 1);
    }

    public override string ToString() => $"VerticallyMovingTile {From} -> {To}";
}

public class DiagonallyMovingTile : MovingTile
{
    public DiagonallyMovingTile(GridPosition from, bool fallTowardsRight)
    {
        From = from;
        To = new GridPosition(fallTowardsRight ? from.x + 1 : from.x - 1, from.y + 1);
    }

    public override string ToString() => $"DiagonallyMovingTile {From} -> {To}";
}

public class SpawnMovingTile : MovingTile
{
    public SpawnMovingTile(GridPosition to)
    {
        From = new GridPosition(to.x, -1);
        To = to;
    }

    public override string ToString() => $"SpawnMovingTile {From} -> {To}";
}

public class PortalSpawningTile : SpawnMovingTile
{
    public PortalSpawningTile(GridPosition to)
        : base(to)
    {
    }

    public override string ToString() => $"PortalSpawningTile{From} -> {To}";
}

public class PortalMovingTile : MovingTile
{
    public PortalMovingTile(GridPosition from, GridPosition to)
    {
        From = from;
        To = to;
    }

    public override string ToString() => $"PortalMovingTile {From} -> {To}";
}

/// <summary>A small ring of values, advanced one at a time.</summary>
public sealed class Rotating<T>
    where T : new()
{
    public readonly List<T> _list = new();
    public int _index;

    public Rotating(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            _list.Add(new T());
        }
    }

    public T Current => _list[_index];

    public T Next => _list[(_index + 1) % _list.Count];

    public Rotating<T> Rotate()
    {
        _index = (_index + 1) % _list.Count;
        return this;
    }

    public bool Any(Func<T, bool> test) => _list.Any(test);

    public bool Exists(Func<T, bool> test) => _list.Exists(e => test(e));
}

/// <summary>A vertical run of cells in one board column with no hole and no blocking piece.</summary>
public abstract class Column
{
    public readonly int x;
    public readonly int yMax;
    public readonly int yMin;
    protected readonly IBoardState board;

    protected Column(IBoardState board, int x, int yMax, int yMin)
    {
        this.board = board;
        this.x = x;
        this.yMax = yMax;
        this.yMin = yMin;
    }

    public abstract bool HasSource();

    public virtual MovingTile? PickOneTileToFallVertically()
    {
        var below = board.GetTile(x, yMax);
        for (var y = yMax - 1; y >= yMin; y--)
        {
            var tile = board.GetTile(x, y);
            if (tile != null && tile.CanMove && below != null && below.IsEmpty)
            {
                return new VerticallyMovingTile(new GridPosition(x, y));
            }

            below = tile;
        }

        return null;
    }

    public virtual MovingTile? PickOneTileToFallDiagonally()
    {
        for (var y = yMin; y <= yMax; y++)
        {
            var cell = board.GetTile(x, y);
            if (cell == null || !cell.IsEmpty)
            {
                break;
            }

            var left = board.PriorizeLeft();
            var move = CheckDiagonalTile(y, left) ?? CheckDiagonalTile(y, !left);
            if (move != null)
            {
                return move;
            }
        }

        return null;
    }

    public virtual bool CanAcceptDiagonalPieceFrom(int fromX, int fromY)
    {
        if (Math.Abs(fromX - x) != 1 || board.IsTileBlocked(x, fromY + 1))
        {
            return false;
        }

        var target = board.GetTile(x, fromY + 1);
        return target != null && target.IsEmpty;
    }

    public MovingTile? CheckDiagonalTile(int y, bool checkLeftColumn)
    {
        var sx = checkLeftColumn ? x - 1 : x + 1;
        var sy = y - 1;
        var source = board.GetTile(sx, sy);
        if (source == null || !source.CanMove || !CanAcceptDiagonalPieceFrom(sx, sy))
        {
            return null;
        }

        var sourceColumn = board.ColumnAt(sx, sy);
        if (sourceColumn == null || !sourceColumn.AreAllTilesBelowFilledIncluding(y))
        {
            return null;
        }

        return new DiagonallyMovingTile(new GridPosition(sx, sy), checkLeftColumn);
    }

    /// <summary>Whether every cell of the column from row y down to its lowest holds a piece.</summary>
    public bool AreAllTilesBelowFilledIncluding(int y)
    {
        for (var row = Math.Max(y, yMin); row <= yMax; row++)
        {
            var tile = board.GetTile(x, row);
            if (tile == null || tile.IsEmpty)
            {
                return false;
            }
        }

        return true;
    }

    public int PiecesInColumn()
    {
        var count = 0;
        for (var y = yMin; y <= yMax; y++)
        {
            if (board.GetTile(x, y) is { IsEmpty: false })
            {
                count++;
            }
        }

        return count;
    }

    public int Cells => yMax - yMin + 1;
}

/// <summary>A column fed by new pieces at its top cell.</summary>
public sealed class TopColumn : Column
{
    public TopColumn(IBoardState board, int x, int yMax, int yMin)
        : base(board, x, yMax, yMin)
    {
    }

    public override bool HasSource() => true;

    public override MovingTile? PickOneTileToFallVertically()
    {
        var move = base.PickOneTileToFallVertically();
        if (move == null && board.GetTile(x, yMin) is { IsEmpty: true })
        {
            move = new SpawnMovingTile(new GridPosition(x, yMin));
        }

        return move;
    }

    public override string ToString() => $"TopColumn - X:{x}, Y:[{yMin}, {yMax}]";
}

/// <summary>A column whose top cell is a portal exit, fed by the lowest piece of the entry's column.</summary>
public sealed class PortalColumn : Column
{
    public PortalColumn(IBoardState board, int x, int yMax, int yMin)
        : base(board, x, yMax, yMin)
    {
    }

    public override bool HasSource() =>
        !board.IsPortalCounterpartBlocked(x, yMin, PortalType.Exit)
        && !board.IsPortalLooping(x, yMin, PortalType.Exit)
        && !ReferenceEquals(board.ColumnAtOtherSideOfPortal(x, yMin, PortalType.Exit), this);

    public override MovingTile? PickOneTileToFallVertically()
    {
        var move = base.PickOneTileToFallVertically();
        if (move != null || board.GetTile(x, yMin) is not { IsEmpty: true })
        {
            return move;
        }

        var other = board.ColumnAtOtherSideOfPortal(x, yMin, PortalType.Exit);
        if (other == null || board.IsPortalLooping(x, yMin, PortalType.Exit))
        {
            return null;
        }

        var lowest = board.GetTile(other.x, other.yMax);
        return lowest != null && lowest.CanMove
            ? new PortalMovingTile(new GridPosition(other.x, other.yMax), new GridPosition(x, yMin))
            : null;
    }

    public override string ToString() => $"PortalColumn - X:{x}, Y:[{yMin}, {yMax}]";
}

/// <summary>A column cut off from the top; fed only through a passage of holes above it, if any.</summary>
public sealed class DisconnectedColumn : Column
{
    public DisconnectedColumn(IBoardState board, int x, int yMax, int yMin)
        : base(board, x, yMax, yMin)
    {
    }

    private VerticalPassage? PassageAbove => board.VerticalPassageAt(x, yMin - 1);

    public override bool HasSource()
    {
        var passage = PassageAbove;
        if (passage == null || passage.yMax != yMin - 1)
        {
            return false;
        }

        return board.ColumnAt(x, passage.yMin - 1)?.HasSource() ?? false;
    }

    public override MovingTile? PickOneTileToFallVertically()
    {
        var move = base.PickOneTileToFallVertically();
        var passage = PassageAbove;
        if (move != null || passage == null || passage.yMax != yMin - 1)
        {
            return move;
        }

        if (passage.PiecesInColumn() + PiecesInColumn() < Cells)
        {
            move = passage.PickTileFromSource();
            if (move != null)
            {
                return move;
            }
        }

        var lowest = board.GetTile(x, passage.yMax);
        return lowest != null && lowest.CanMove && board.GetTile(x, yMin) is { IsEmpty: true }
            ? new VerticallyMovingTile(new GridPosition(x, passage.yMax))
            : null;
    }

    public override bool CanAcceptDiagonalPieceFrom(int fromX, int fromY)
    {
        if (!base.CanAcceptDiagonalPieceFrom(fromX, fromY))
        {
            return false;
        }

        var passage = PassageAbove;
        return passage == null || passage.yMax != yMin - 1 || passage.PiecesInColumn() + PiecesInColumn() < Cells;
    }

    public override string ToString() => $"DisconnectedColumn - X:{x}, Y:[{yMin}, {yMax}]";
}

/// <summary>A run of passable holes that pieces fall straight through.</summary>
public sealed class VerticalPassage
{
    public readonly int x;
    public readonly int yMax;
    public readonly int yMin;
    private readonly IBoardState board;

    public VerticalPassage(IBoardState board, int x, int yMax, int yMin)
    {
        this.board = board;
        this.x = x;
        this.yMax = yMax;
        this.yMin = yMin;
    }

    /// <summary>Whether the passage can move its pieces on (its lowest cell is free).</summary>
    public bool HaveAllTilesFallVertically() => board.GetTile(x, yMax) is { IsEmpty: true };

    public MovingTile? PickTileFromSource()
    {
        var above = board.GetTile(x, yMin - 1);
        return board.GetTile(x, yMin) is { IsEmpty: true } && above != null && above.CanMove && !above.IsBlockingTile
            ? new VerticallyMovingTile(new GridPosition(x, yMin - 1))
            : null;
    }

    public int PiecesInColumn()
    {
        var count = 0;
        for (var y = yMin; y <= yMax; y++)
        {
            if (board.GetTile(x, y) is { IsEmpty: false })
            {
                count++;
            }
        }

        return count;
    }

    public override string ToString() => $"VerticallyPassable {x} [{yMin}, {yMax}]";
}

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

    // Top columns that had no vertical move: such a column's answer depends only on its own board column, so it is
    // asked again only after a move touched that board column.
    private bool[] _noVerticalMove = Array.Empty<bool>();

    /// <summary>
    /// The steps of one fall run that may be followed by a match pass; later steps only let the pieces settle, so a
    /// move always ends. Far more than a cascade on a level of ordinary size takes (some 50 steps at most).
    /// </summary>
    public const int MaxMatchingSteps = 100;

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
        var tile = piece?.GetComponent<Tile>();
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

    // --- passages and columns ----------------------------------------------------------------------------------

    public void ProcessVerticalPassages()
    {
        _verticalPassages = new Dictionary<int, List<VerticalPassage>>();
        for (var x = 0; x < Width; x++)
        {
            var list = new List<VerticalPassage>();
            var y = Height - 1;
            while (y >= 0)
            {
                if (IsSolid(x, y))
                {
                    y--;
                    continue;
                }

                // A run of holes from y upward.
                var bottom = y;
                var blocker = false;
                var passable = false;
                while (y >= 0 && !IsSolid(x, y))
                {
                    var type = (Description(x, y) as HoleTile)!.type;
                    blocker |= type == HoleTile.Type.Blocker;
                    passable |= type == HoleTile.Type.VerticallyPassable;
                    y--;
                }

                var top = y + 1;
                if (bottom < Height - 1 && y >= 0 && !blocker && passable)
                {
                    list.Add(new VerticalPassage(this, x, bottom, top));
                }
            }

            if (list.Count > 0)
            {
                _verticalPassages[x] = list;
            }
        }
    }

    private bool IsSolid(int x, int y)
    {
        var tile = GetTile(x, y)!;
        return !tile.IsHoleTile || tile.IsBlockingTile;
    }

    public void SplitBoardInColumns()
    {
        _columns = new Dictionary<int, List<Column>>(Width);
        for (var x = 0; x < Width; x++)
        {
            var list = new List<Column>();
            var y = Height - 1;
            while (y >= 0)
            {
                if (IsTileBlocked(x, y))
                {
                    y--;
                    continue;
                }

                var yMax = y;
                while (y >= 0 && !IsTileBlocked(x, y))
                {
                    y--;
                }

                list.Add(CreateColumnFrom(x, yMax, y + 1));
            }

            _columns[x] = list;
        }

        _sortedColumns = GroupSplitColumnsIntoList();
    }

    public Column CreateColumnFrom(int x, int yMax, int yMin)
    {
        if (Description(x, yMin)?.Portals?.ContainsKey(PortalType.Exit) == true)
        {
            return new PortalColumn(this, x, yMax, yMin);
        }

        return yMin == 0 || OnlyNonBlockingHolesHereAndAbove(x, yMin - 1)
            ? new TopColumn(this, x, yMax, yMin)
            : new DisconnectedColumn(this, x, yMax, yMin);
    }

    public List<Column> GroupSplitColumnsIntoList()
    {
        var keyed = _keyedColumns;
        keyed.Clear();
        foreach (var list in _columns.Values)
        {
            foreach (var c in list)
            {
                keyed.Add((c.HasSource() ? 1 : 0, _priorizeLeft ? -c.x : c.x, c.yMax, c));
            }
        }

        // The three keys tell any two columns apart, so the order is total.
        keyed.Sort((a, b) => a.Sourced != b.Sourced ? a.Sourced.CompareTo(b.Sourced) : a.X != b.X ? a.X.CompareTo(b.X) : a.YMax.CompareTo(b.YMax));
        var sorted = new List<Column>(keyed.Count);
        foreach (var entry in keyed)
        {
            sorted.Add(entry.Column);
        }

        keyed.Clear();
        return sorted;
    }

    // The sort keys of the columns, kept between steps (the columns are split again at every step).
    private readonly List<(int Sourced, int X, int YMax, Column Column)> _keyedColumns = new();

    public List<Tile> GetCollectablesAboveBlockingHoles()
    {
        var result = new List<Tile>();
        foreach (var column in _sortedColumns)
        {
            var lowest = GetTile(column.x, column.yMax);
            var below = GetTile(column.x, column.yMax + 1);
            if (lowest?.tileObject?.GetComponent<Tile>() is Collectable collectable && below is { IsHoleTile: true } && below.HoleTileType != HoleTile.Type.VerticallyPassable)
            {
                result.Add(collectable);
            }
        }

        return result;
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
    public List<MovingTile> CalculatePiecesToFallOnce()
    {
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
            return CalculateStep();
        }
        finally
        {
            _stepSnapshots = null;
        }
    }

    private List<MovingTile> CalculateStep()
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
        var moves = new List<MovingTile>();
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
            piece?.GetComponent<Tile>()?.SetPositionMovingAttachables(move.To.x, move.To.y, from.AttachedTiles, true);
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
            var moves = CalculatePiecesToFallOnce();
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
            // settle, as after the continue tap (but still waiting for pieces held by an animation), and what still
            // matches is resolved by the next move.
            if (steps > MaxMatchingSteps && !shouldStopFalling())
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

                yield return AnimateTilesFalling(previousMovements.Current, new Dictionary<Tile.SpawnIdentifier, MovingTile>());
                yield break;
            }

            if (shouldStopFalling())
            {
                if (moves.Count == 0)
                {
                    yield return AnimateTilesFalling(previousMovements.Current, new Dictionary<Tile.SpawnIdentifier, MovingTile>());
                    yield break;
                }

                _turn++;
                continue;
            }

            var matched = handleMatchesAndCollectables(ValidForMatching);
            while (!matched && moves.Count == 0 && movedRecently.Any(set => set.Count > 0))
            {
                yield return AnimateTilesFalling(previousMovements.Current, new Dictionary<Tile.SpawnIdentifier, MovingTile>());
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

            yield return AnimateTilesFalling(previousMovements.Current, new Dictionary<Tile.SpawnIdentifier, MovingTile>());
            yield break;
        }
    }
}
