using Velmor.Engine;

namespace Kestrava.Game.Common;

// The bases of what shares a cell with a piece (attachments and cell layers) and of the obstacles and
// collectables that stand in a cell. The board's explosion, swap and set-up code relies on these members; the
// obstacle, layer and attachment rules themselves are built on top of them.

/// <summary>Something attached to a cell's piece: a buoy rope, or a cell layer.</summary>
public abstract class AttachableTile : Tile
{
    /// <summary>The piece cannot fall away while this is attached.</summary>
    public abstract bool HoldsTileInPlace { get; }

    /// <summary>This follows the piece when it moves to another cell.</summary>
    public abstract bool MovesWithTile { get; }

    /// <summary>This takes the hits meant for the piece, which cannot be swapped meanwhile.</summary>
    public abstract bool ProtectsTile { get; }
}

/// <summary>A cell layer (honey, ice, jelly, water, grass), registered by cell index with the element manager.</summary>
public class ElementTile : AttachableTile
{
    public ElementType type;
    public bool _holdsTileInPlace;
    public bool _movesWithTile;
    public bool _protectsTile;

    public override bool HoldsTileInPlace => _holdsTileInPlace;

    public override bool MovesWithTile => _movesWithTile;

    public override bool ProtectsTile => _protectsTile;

    public override bool IsLayered => true;

    public override DestructionPriority Priority => type switch
    {
        ElementType.Ice => DestructionPriority.Ice,
        ElementType.Honey => DestructionPriority.Honey,
        ElementType.Jelly => DestructionPriority.Jelly,
        ElementType.Grass => DestructionPriority.Grass,
        ElementType.Water => DestructionPriority.Water,
        _ => DestructionPriority.Last,
    };

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new() { Position };

    public override void ShowExplosionFx(FxPool? pool)
    {
        var fx = pool?.GetElementExplosion(type)?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
        }
    }

    public override void PreloadExplosionFx(FxPool? pool) => pool?.GetElementExplosion(type)?.PreloadObject(0);

    public override void UpdateGameState(GameState state)
    {
        if (Layer == 0)
        {
            state.OnElementDestroyed(type);
        }
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => pool.GetElementPool(type).GetObject(Layer);
}

/// <summary>An obstacle standing in a cell in place of a piece.</summary>
public class SpecialBlock : Tile
{
    public SpecialBlockType type;

    public override DestructionPriority Priority => DestructionPriority.SpecialBlock;

    public override bool IsLayered => true;

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new();

    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new();

    public override void ShowExplosionFx(FxPool? pool)
    {
        var fx = pool?.GetSpecialBlockExplosion(type)?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
        }
    }

    public override void PreloadExplosionFx(FxPool? pool) => pool?.GetSpecialBlockExplosion(type)?.PreloadObject(0);

    public override void UpdateGameState(GameState state)
    {
        if (Layer == 0)
        {
            state.OnSpecialBlockDestroyed(type);
        }
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => pool.GetSpecialBlockPool(type).GetObject(Layer);

    public override bool CanContainElement(ElementType elementType) => false;

    /// <summary>The explosion of the cell ends at the block: a layer under it is not hit while it stands.</summary>
    public override ExplosionOutcome DestroyedOutcome(bool spawnedLayer)
    {
        var outcome = base.DestroyedOutcome(spawnedLayer);
        outcome.PreventFurtherDestruction = true;
        return outcome;
    }

    /// <summary>A layer went: the object of the layers left takes the cell.</summary>
    public override ExplosionOutcome SpawnNextLayer(TileFactory? tileFactory)
    {
        board?.UpdateSpecialBlock(this);
        return DestroyedOutcome(true);
    }

    /// <summary>The last layer went: the board clears the block (held cell, score, flight) and its sound plays.</summary>
    public override ExplosionOutcome NoMoreLayersToSpawn()
    {
        if (board != null)
        {
            board.DestroySpecialBlockTile(this);
            board.PlaySound(type.ToString());
        }

        return DestroyedOutcome(false);
    }
}

/// <summary>A piece the player brings down to the bottom of its column rather than destroys.</summary>
public class Collectable : Tile
{
    public CollectableType type;

    public override DestructionPriority Priority => DestructionPriority.Collectable;

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new() { Position };

    public override void ShowExplosionFx(FxPool? pool)
    {
    }

    public override void PreloadExplosionFx(FxPool? pool)
    {
    }

    /// <summary>A collectable counts when its flight lands, never when it is hit.</summary>
    public override void UpdateGameState(GameState state)
    {
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => null;
}

/// <summary>The board's attachments (buoy ropes), each tied to the piece it holds.</summary>
public class AttachableTilesManager
{
    private readonly Dictionary<Tile, List<AttachableTile>> attached = new();
    private GameBoard? board;

    public AttachableTilesManager(GameBoard? board = null)
    {
        this.board = board;
    }

    public void Initialize(GameBoard gameBoard) => board = gameBoard;

    public void Reset() => attached.Clear();

    /// <summary>Ties an attachment to a piece.</summary>
    public void Attach(Tile tile, AttachableTile attachable)
    {
        if (!attached.TryGetValue(tile, out var list))
        {
            list = new List<AttachableTile>();
            attached[tile] = list;
        }

        if (!list.Contains(attachable))
        {
            list.Add(attachable);
        }
    }

    public void Detach(AttachableTile attachable)
    {
        foreach (var list in attached.Values)
        {
            list.Remove(attachable);
        }
    }

    /// <summary>The attachments tied to a piece, in the order they were tied.</summary>
    public List<AttachableTile> GetTilesAttachedTo(Tile tile) =>
        attached.TryGetValue(tile, out var list) ? new List<AttachableTile>(list) : new List<AttachableTile>();

    /// <summary>Whether an attachment tied to the piece passes the test (no list is copied).</summary>
    public bool AnyAttachedTo(Tile tile, Func<AttachableTile, bool> test)
    {
        if (attached.TryGetValue(tile, out var list))
        {
            foreach (var attachable in list)
            {
                if (test(attachable))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The attachments of a cell's level record are placed by the attachment rules; the base places none.</summary>
    public virtual void InitializeAttachedTilesForTile(GameObject? piece, LevelTile? levelTile)
    {
        _ = board;
    }

    public void RunForHighlightableAt(int x, int y, Action<IHighlightable?> toRun)
    {
        foreach (var pair in attached)
        {
            if (pair.Key.x != x || pair.Key.y != y)
            {
                continue;
            }

            foreach (var attachable in pair.Value)
            {
                foreach (var highlightable in attachable.GameObject.GetComponentsInChildren<IHighlightable>(true))
                {
                    toRun(highlightable);
                }
            }
        }
    }
}

/// <summary>The cell layers of the board, registered by cell index.</summary>
public class ElementTileManager
{
    private GameBoard? board;

    /// <summary>The layers standing on each cell, by cell index.</summary>
    public Dictionary<int, List<ElementTile>> ElementTilesByIndex { get; } = new();

    public void Initialize(GameBoard gameBoard) => board = gameBoard;

    public void Reset() => ElementTilesByIndex.Clear();

    public void AddElementTile(ElementTile tile)
    {
        if (board == null)
        {
            return;
        }

        var index = board.GetIndexForTile(tile);
        if (!ElementTilesByIndex.TryGetValue(index, out var list))
        {
            list = new List<ElementTile>();
            ElementTilesByIndex[index] = list;
        }

        if (!list.Contains(tile))
        {
            list.Add(tile);
        }
    }

    public void RemoveElementTile(ElementTile tile)
    {
        foreach (var pair in ElementTilesByIndex)
        {
            pair.Value.Remove(tile);
        }

        foreach (var key in ElementTilesByIndex.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList())
        {
            ElementTilesByIndex.Remove(key);
        }
    }

    /// <summary>Moves a layer to another cell and registers it there.</summary>
    public void MoveElementTile(ElementTile tile, int x, int y)
    {
        RemoveElementTile(tile);
        tile.x = x;
        tile.y = y;
        AddElementTile(tile);
    }

    public bool HasElementTile(int index) => ElementTilesByIndex.TryGetValue(index, out var list) && list.Count > 0;

    public bool HasElementTile(GameObject? piece) =>
        piece != null && board != null && piece.TryGetComponent<Tile>(out var tile) && HasElementTile(board.GetIndexForTile(tile));

    public bool IsElementInTileOfType(GameObject? piece, ElementType elementType)
    {
        if (piece == null || board == null || !piece.TryGetComponent<Tile>(out var tile))
        {
            return false;
        }

        return IsElementAtIndexOfType(board.GetIndexForTile(tile), elementType);
    }

    public bool IsElementAtIndexOfType(int index, ElementType elementType) =>
        ElementTilesByIndex.TryGetValue(index, out var list) && list.Any(e => e.type == elementType);

    /// <summary>The layer a cell spreads: grass when it holds grass, else water when it holds water, else none.</summary>
    public ElementType GetExpandingElementTile(int index)
    {
        if (IsElementAtIndexOfType(index, ElementType.Grass))
        {
            return ElementType.Grass;
        }

        return IsElementAtIndexOfType(index, ElementType.Water) ? ElementType.Water : ElementType.None;
    }

    /// <summary>
    /// Hands a cell to the spread of a blast: the layer is placed there by the layer rules (nothing for none),
    /// then the cell's piece, when not yet visited, spreads in turn.
    /// </summary>
    public virtual void ExpandElementToPositionInCombo(GridPosition position, ElementType elementType, List<GridPosition> visited)
    {
        if (board == null || visited.Contains(position))
        {
            return;
        }

        var piece = board.GetTile(position.x, position.y);
        if (piece != null && piece.TryGetComponent<Tile>(out var tile))
        {
            tile.ExpandElementOnExplosion(board, visited);
        }
        else
        {
            visited.Add(position);
        }
    }

    /// <summary>Spreads a layer onto one cell (none spreads nothing); the spreading rules place it, the base places none.</summary>
    public virtual void ExpandElementToPosition(GridPosition position, ElementType elementType)
    {
        _ = position;
        _ = elementType;
    }

    /// <summary>The layers of a cell's level record are placed by the layer rules; the base places none.</summary>
    public virtual void InitializeElementBackgroundForTile(LevelTile? levelTile, System.Numerics.Vector3 position, int x, int y)
    {
    }

    public void HighlightAt(int x, int y) => RunAt(x, y, h => h.Highlight());

    public void UnhighlightAt(int x, int y) => RunAt(x, y, h => h.Unhighlight());

    public void RunAt(int x, int y, Action<IHighlightable> toRun)
    {
        if (board == null || !ElementTilesByIndex.TryGetValue(board.GetIndexForPosition(x, y), out var list))
        {
            return;
        }

        foreach (var element in list)
        {
            foreach (var highlightable in element.GameObject.GetComponentsInChildren<IHighlightable>(true))
            {
                toRun(highlightable);
            }
        }
    }
}
