using System.Collections;
using System.Numerics;
using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>An obstacle covering several cells; the pieces of its cells name it as their parent.</summary>
public class BigTile : IHighlightable
{
    public readonly List<GridPosition> _tilePositions = new();

    public event Action<BigTile>? OnDestroyed;

    public virtual void Highlight()
    {
    }

    public virtual void Unhighlight()
    {
    }

    public virtual bool IsHighlighted() => false;

    /// <summary>Adds a piece's cell to the big tile and makes the big tile the piece's parent.</summary>
    public virtual void AddTile(GameObject? piece)
    {
        if (piece != null && piece.TryGetComponent<Tile>(out var tile))
        {
            _tilePositions.Add(tile.Position);
            tile.ParentBigTile = this;
        }
    }

    /// <summary>A match beside the big tile hit it.</summary>
    public virtual void OnExplode()
    {
    }

    /// <summary>A blast reached one of its cells in fall turn <paramref name="consecutiveMatches"/>.</summary>
    public virtual void OnExplode(int consecutiveMatches)
    {
    }

    public bool IsAt(GridPosition cell) => _tilePositions.Contains(cell);

    protected void RaiseDestroyed() => OnDestroyed?.Invoke(this);
}

/// <summary>
/// A stone head: a 2 × 2 block with layers. Blasts take at most one layer per fall turn, each match beside it one;
/// when the last goes, its cells are held until its picture has flown to the goal, then they open.
/// </summary>
public class StoneHeadBigTile : BigTile
{
    public const float MOVE_TO_GOAL_UI_DELAY = 0.4f;

    public int _layer;
    public GameObject? _asset;
    public int _x;
    public int _y;
    public GameBoard _board;
    public int _currentGravityCounter = -1;

    public StoneHeadBigTile(GameBoard board, LevelStoneHead record)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(record);
        _board = board;
        _x = record.x;
        _y = record.y;
        _layer = record.layer;
        AddTile(board.GetTile(_x, _y));
        AddTile(board.GetTile(_x, _y + 1));
        AddTile(board.GetTile(_x + 1, _y));
        AddTile(board.GetTile(_x + 1, _y + 1));
        LoadAsset();
    }

    public override void OnExplode(int consecutiveMatches)
    {
        if (consecutiveMatches == _currentGravityCounter)
        {
            return;
        }

        _currentGravityCounter = consecutiveMatches;
        Explode();
    }

    public override void OnExplode() => Explode();

    public override void Highlight() => ForHighlightables(h => h.Highlight());

    public override void Unhighlight() => ForHighlightables(h => h.Unhighlight());

    public override bool IsHighlighted() =>
        _asset != null && _asset.GetComponentsInChildren<IHighlightable>(true).Any(h => !ReferenceEquals(h, this) && h.IsHighlighted());

    /// <summary>Shows picture number <c>_layer + 1</c> over the centre of the block and preloads the next look.</summary>
    public void LoadAsset()
    {
        var pool = _board.BigTilePool?.StoneHeadPool ?? throw new InvalidOperationException("no object pool for stone heads");
        _asset = pool.GetObject(_layer + 1);
        if (_asset != null)
        {
            _asset.Transform.Position = _board.GetInitTilePosition(_x, _y) + new Vector3(_board.TileW / 2f, -_board.TileH / 2f, 0f);
        }

        if (_layer >= 0)
        {
            pool.PreloadObject(_layer);
        }
    }

    private void Explode()
    {
        if (_layer <= 0)
        {
            return;
        }

        var pool = _board.BigTilePool?.StoneHeadPool;
        if (_asset != null)
        {
            pool?.ReturnObject(_asset, _layer + 1);
        }

        _layer--;
        LoadAsset();
        if (_layer != 0)
        {
            return;
        }

        // Each cell is held by a fall blocker until the picture has left; the stone pieces themselves go back.
        foreach (var cell in _tilePositions)
        {
            var piece = _board.GetTile(cell)?.GetComponent<Tile>();
            var blocker = _board.CreateTemporalFallBlockerFor(cell.x, cell.y);
            if (blocker != null)
            {
                _board.SetTile(blocker, cell.x, cell.y);
            }

            if (piece != null && ReferenceEquals(piece.ParentBigTile, this))
            {
                piece.ParentBigTile = null;
                piece.ReturnToPool();
            }
        }

        _board.BlanketManager.CheckIfAnyBlanketsAreFree();
        var asset = _asset;
        if (asset != null)
        {
            var block = asset.GetComponent<SpecialBlock>() ?? asset.AddComponent<SpecialBlock>();
            block.type = SpecialBlockType.StoneHead;
            block.destructable = false;
            block.x = _x;
            block.y = _y;
            var flight = asset.GetComponent<MoveSpecialBlockToGoalUI>() ?? asset.AddComponent<MoveSpecialBlockToGoalUI>();
            flight.hud = _board.gameUi;
            flight.SetSpecialBlock(block);
            _board.StartCoroutine(FlyToGoal(flight));
            _board.UpdateScore(_board.GameConfig?.GetTileScore(block) ?? 0);
        }
        else
        {
            _board.StartCoroutine(FlyToGoal(null));
        }

        _asset = null;
        RaiseDestroyed();
    }

    private IEnumerator FlyToGoal(MoveSpecialBlockToGoalUI? flight)
    {
        yield return new WaitForSeconds(MOVE_TO_GOAL_UI_DELAY);
        if (flight != null && _board.gameUi != null && _board.gameUi.HasSpecialBlockGoal(SpecialBlockType.StoneHead))
        {
            _board.ExecuteMoveSpecialBlockToGoalUI(flight, OnClearingAnimation);
            yield break;
        }

        // No goal icon to fly to: the stone head is counted now and its picture goes back.
        _board.gameState.OnSpecialBlockDestroyed(SpecialBlockType.StoneHead);
        _board.UpdateGoalsUI();
        if (flight != null)
        {
            flight.ReturnObject();
        }

        OnClearingAnimation(null);
        _board.RaiseEndCheck();
    }

    /// <summary>The picture has left: the four cells empty and the fall fills them.</summary>
    public void OnClearingAnimation(Tile? _)
    {
        foreach (var cell in _tilePositions)
        {
            _board.OnTileClearedFromBoard(cell);
        }
    }

    private void ForHighlightables(Action<IHighlightable> action)
    {
        if (_asset == null)
        {
            return;
        }

        foreach (var highlightable in _asset.GetComponentsInChildren<IHighlightable>(true))
        {
            action(highlightable);
        }
    }
}

/// <summary>The piece on each cell of a stone head; hits go to the stone head itself.</summary>
public class StoneHead : SpecialBlock
{
    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override bool CanContainElement(ElementType elementType) => elementType is ElementType.Honey or ElementType.Jelly;
}

/// <summary>The big tiles still on the board, and the hits that reach them.</summary>
public class BigTileHandler : Behaviour
{
    public GameBoard? _board;
    public List<BigTile> _bigTiles = new();

    /// <summary>Makes the level's stone heads over the pieces already laid out.</summary>
    public void Initialize(GameBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        foreach (var bigTile in _bigTiles)
        {
            bigTile.OnDestroyed -= OnBigTileDestroyed;
        }

        _board = board;
        _bigTiles = new List<BigTile>();
        foreach (var record in board.level?.stoneHeads ?? new List<LevelStoneHead>())
        {
            var stoneHead = new StoneHeadBigTile(board, record);
            stoneHead.OnDestroyed += OnBigTileDestroyed;
            _bigTiles.Add(stoneHead);
        }
    }

    /// <summary>Each big tile beside the match (through a piece hit by neighbours) takes one hit.</summary>
    public void DestroyBigTileNeighbours(List<GameObject> matched)
    {
        foreach (var bigTile in GetBigTileNeighbours(matched.Cast<GameObject?>().ToList(), true))
        {
            bigTile.OnExplode();
        }
    }

    /// <summary>The distinct big tiles of the pieces beside the given pieces, in order of discovery.</summary>
    public List<BigTile> GetBigTileNeighbours(List<GameObject?> pieces, bool onlyDestructableByNeighbours)
    {
        var result = new List<BigTile>();
        if (_board == null)
        {
            return result;
        }

        foreach (var piece in pieces)
        {
            foreach (var neighbour in _board.GetNeighbourTiles(piece))
            {
                var tile = neighbour?.GetComponent<Tile>();
                if (tile?.ParentBigTile == null || (onlyDestructableByNeighbours && !tile.destructableByNeighbours))
                {
                    continue;
                }

                if (!result.Contains(tile.ParentBigTile))
                {
                    result.Add(tile.ParentBigTile);
                }
            }
        }

        return result;
    }

    public void OnBigTileDestroyed(BigTile bigTile)
    {
        bigTile.OnDestroyed -= OnBigTileDestroyed;
        _bigTiles.Remove(bigTile);
    }

    public void RunForHighlightableAt(int x, int y, Action<IHighlightable?> toRun)
    {
        foreach (var bigTile in _bigTiles.ToList())
        {
            if (bigTile.IsAt(new GridPosition(x, y)))
            {
                toRun(bigTile);
            }
        }
    }

    /// <summary>
    /// The cells in order, leaving out cells without a piece and cells whose big tile is already kept, so that a
    /// blast hits each big tile once.
    /// </summary>
    public static List<GridPosition> FilterTilesWithRepeatedParentBigTiles(GameBoard board, List<GridPosition> cells)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(cells);
        var kept = new List<GridPosition>();
        var seen = new HashSet<BigTile>();
        foreach (var cell in cells)
        {
            var tile = board.GetTile(cell)?.GetComponent<Tile>();
            if (tile == null || (tile.ParentBigTile != null && !seen.Add(tile.ParentBigTile)))
            {
                continue;
            }

            kept.Add(cell);
        }

        return kept;
    }

    protected override void OnDestroy()
    {
        foreach (var bigTile in _bigTiles)
        {
            bigTile.OnDestroyed -= OnBigTileDestroyed;
        }
    }
}
