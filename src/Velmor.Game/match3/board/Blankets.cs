using System.Numerics;
using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>A blanket lying under the pieces of a rectangle of cells: its top-left cell and its size in cells.</summary>
public class Blanket : Behaviour
{
    public int x;
    public int y;
    public int w;
    public int h;

    /// <summary>A vertical blanket of size s is s wide and 2s high, a horizontal one 2s wide and s high.</summary>
    public void LoadFromLevelBlanket(LevelBlanket levelBlanket)
    {
        ArgumentNullException.ThrowIfNull(levelBlanket);
        x = levelBlanket.x;
        y = levelBlanket.y;
        var s = Math.Max(1, levelBlanket.size);
        (w, h) = levelBlanket.direction == BlanketDirection.Vertical ? (s, 2 * s) : (2 * s, s);
    }

    /// <summary>
    /// Free when none of its cells holds honey, ice or jelly, a beach ball or floaty unicorn, a crate, sand or stone
    /// head, or a piece with a buoy rope. Candies, water, grass and the other obstacles leave it uncovered.
    /// </summary>
    public bool IsFree(GameBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        for (var i = x; i < x + w; i++)
        {
            for (var j = y; j < y + h; j++)
            {
                if (Covers(board, i, j))
                {
                    return false;
                }
            }
        }

        return true;
    }

    public bool IsAt(GridPosition cell) => IsAt(cell.x, cell.y);

    public bool IsAt(int cellX, int cellY) => cellX >= x && cellX < x + w && cellY >= y && cellY < y + h;

    public bool IsBehindTile(Tile? tile) => tile != null && IsAt(tile.x, tile.y);

    private static bool Covers(GameBoard board, int i, int j)
    {
        if (!board.IsOnBoard(i, j))
        {
            return false;
        }

        var index = board.GetIndexForPosition(i, j);
        var layers = board.ElementTileManager;
        if (layers.IsElementAtIndexOfType(index, ElementType.Honey) || layers.IsElementAtIndexOfType(index, ElementType.Ice) || layers.IsElementAtIndexOfType(index, ElementType.Jelly))
        {
            return true;
        }

        var tile = board.GetTile(i, j)?.GetComponent<Tile>();
        return tile switch
        {
            null => false,
            Collectable { type: CollectableType.BeachBall or CollectableType.FloatyUnicorn } => true,
            SpecialBlock { type: SpecialBlockType.WoodenCrate or SpecialBlockType.Sand or SpecialBlockType.StoneHead } => true,
            _ => board.AttachableTilesManager.GetTilesAttachedTo(tile).Any(a => a is BuoyRope),
        };
    }
}

/// <summary>The blankets of the board not yet freed, in level order, and their freeing.</summary>
public class BlanketManager : Behaviour
{
    public BlanketPool? _blanketPool;
    public GameBoard? _board;
    public List<Blanket> _blankets = new();

    /// <summary>Lays out the level's blankets, each picture centred over its rectangle of cells.</summary>
    public void InitializeBlankets(GameBoard board, Level level)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(level);
        _board = board;
        _blankets = new List<Blanket>();
        foreach (var record in level.blankets)
        {
            var s = Math.Max(1, record.size);
            var pool = _blanketPool?.GetPoolForSize(record.size) ?? throw new InvalidOperationException($"no object pool for blankets of size {record.size}");
            var picture = pool.GetObject(0) ?? throw new InvalidOperationException($"the blanket pool of size {record.size} gave no blanket");
            var p = board.GetInitTilePosition(record.x, record.y);
            var tw = board.TileW;
            var th = board.TileH;
            if (record.direction == BlanketDirection.Horizontal)
            {
                picture.Transform.Rotation = 90f;
                picture.Transform.Position = p + new Vector3((tw * (s - 1)) + (tw / 2f), -th * (s - 1) / 2f, 0f);
            }
            else
            {
                picture.Transform.Rotation = 0f;
                picture.Transform.Position = p + new Vector3(tw * (s - 1) / 2f, -((th * (s - 1)) + (th / 2f)), 0f);
            }

            var blanket = picture.GetComponent<Blanket>() ?? picture.AddComponent<Blanket>();
            blanket.LoadFromLevelBlanket(record);
            _blankets.Add(blanket);
        }
    }

    /// <summary>
    /// Frees every blanket nothing covers: each flies to its goal, then every cell over it explodes once (these
    /// explosions check no blankets). True when at least one was freed.
    /// </summary>
    public bool CheckIfAnyBlanketsAreFree()
    {
        if (_board == null || _blankets.Count == 0)
        {
            return false;
        }

        var freed = _blankets.Where(b => b.IsFree(_board)).ToList();
        foreach (var blanket in freed)
        {
            _blankets.Remove(blanket);
            var flight = blanket.GameObject.GetComponent<MoveBlanketToGoalUI>() ?? blanket.GameObject.AddComponent<MoveBlanketToGoalUI>();
            flight.hud = _board.gameUi;
            flight.SetBlanket(blanket.w, blanket.h);
            _board.ExecuteMoveCollectableToGoalUI(flight, null);
        }

        foreach (var blanket in freed)
        {
            ExplodeTilesOverBlanket(blanket);
        }

        return freed.Count > 0;
    }

    /// <summary>Every cell of the blanket, column by column, explodes once as a single blast.</summary>
    public void ExplodeTilesOverBlanket(Blanket blanket)
    {
        ArgumentNullException.ThrowIfNull(blanket);
        for (var i = blanket.x; i < blanket.x + blanket.w; i++)
        {
            for (var j = blanket.y; j < blanket.y + blanket.h; j++)
            {
                _board?.SolveTileExplosion(i, j, false, true);
            }
        }
    }

    public bool IsBlanketAt(int x, int y)
    {
        foreach (var blanket in _blankets)
        {
            if (blanket.IsAt(x, y))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsAnyBlanketBehindTile(Tile? tile) => tile != null && IsBlanketAt(tile.x, tile.y);

    public void RunForHighlightableAt(int x, int y, Action<IHighlightable?> toRun)
    {
        foreach (var blanket in _blankets.ToList())
        {
            if (!blanket.IsAt(x, y))
            {
                continue;
            }

            foreach (var highlightable in blanket.GameObject.GetComponentsInChildren<IHighlightable>(true))
            {
                toRun(highlightable);
            }
        }
    }
}
