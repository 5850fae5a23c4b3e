using Velmor.Engine;

namespace Kestrava.Game.Common;

// The bases of what shares a cell with a piece (attachments and cell layers) and of the obstacles and
// collectables that stand in a cell. The board's explosion, swap and set-up code relies on these members; the
// obstacle, layer and attachment rules themselves are built on top of them.

/// <summary>Something attached to a cell's piece: a buoy rope, or a cell layer.</summary>
public abstract class AttachableTile : Tile
{
    /// <summary>The piece cannot fall away while this is attached.</summary>
    public abstract bool HoldsTileInPlace();

    /// <summary>This follows the piece when it moves to another cell.</summary>
    public abstract bool MovesWithTile();

    /// <summary>This takes the hits meant for the piece, which cannot be swapped meanwhile.</summary>
    public abstract bool ProtectsTile();

    /// <summary>A protecting attachment ends the explosion of its cell, even when its last layer breaks.</summary>
    public override ExplosionOutcome DestroyedOutcome(bool spawnedLayer) => new()
    {
        LastAffectedTile = this,
        SpawnedNewLayer = spawnedLayer,
        CurrentLayerWasDestroyed = true,
        PreventFurtherDestruction = ProtectsTile(),
        ElementsAndSpecialBlocksAreAffected = AffectsSpecialBlocksWhenExploding(),
    };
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

/// <summary>The board's attachments that are not cell layers (buoy ropes), each standing on its piece's cell.</summary>
public class AttachableTilesManager
{
    public GameBoard? _board;
    public List<AttachableTile> _nonElementAttachableTiles = new();

    public AttachableTilesManager(GameBoard? board = null)
    {
        _board = board;
    }

    public void Initialize(GameBoard gameBoard) => _board = gameBoard;

    public void Reset() => _nonElementAttachableTiles.Clear();

    public void AddNonElementAttachableTile(AttachableTile? attachable)
    {
        if (attachable != null && !_nonElementAttachableTiles.Contains(attachable))
        {
            _nonElementAttachableTiles.Add(attachable);
        }
    }

    public void RemoveNonElementAttachableTile(AttachableTile? attachable)
    {
        if (attachable != null)
        {
            _nonElementAttachableTiles.Remove(attachable);
        }
    }

    /// <summary>The attachments on the piece's cell, in the order they were added.</summary>
    public List<AttachableTile> GetTilesAttachedTo(Tile tile)
    {
        var result = new List<AttachableTile>();
        AddTilesAttachedTo(tile, result);
        return result;
    }

    /// <summary>Adds the attachments on the piece's cell, in the order they were added, to <paramref name="list"/>.</summary>
    public void AddTilesAttachedTo(Tile tile, List<AttachableTile> list)
    {
        foreach (var attachable in _nonElementAttachableTiles)
        {
            if (attachable.x == tile.x && attachable.y == tile.y && !ReferenceEquals(attachable, tile))
            {
                list.Add(attachable);
            }
        }
    }

    /// <summary>Whether an attachment on the piece's cell passes the test (no list is made).</summary>
    public bool AnyAttachedTo(Tile tile, Func<AttachableTile, bool> test)
    {
        foreach (var attachable in _nonElementAttachableTiles)
        {
            if (attachable.x == tile.x && attachable.y == tile.y && !ReferenceEquals(attachable, tile) && test(attachable))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>At set-up: the attachment of a cell's record, tied to the cell's piece (a cell without a piece gets none).</summary>
    public void InitializeAttachedTilesForTile(GameObject? piece, LevelTile? levelTile)
    {
        if (piece == null || levelTile?.AttachedTile == null || _board?.TileFactory == null || !piece.TryGetComponent<Tile>(out var tile))
        {
            return;
        }

        var at = piece.Transform.Position;
        var obj = _board.TileFactory.GetAttachable(levelTile.AttachedTile.type, Math.Max(1, levelTile.AttachedTile.Layer), at.X, at.Y);
        var attachable = obj?.GetComponentInChildren<AttachableTile>(true);
        if (attachable == null)
        {
            return;
        }

        attachable.SetPosition(tile.x, tile.y, false);
        attachable.board = _board;
        AddNonElementAttachableTile(attachable);
    }

    public void RunForHighlightableAt(int x, int y, Action<IHighlightable?> toRun)
    {
        foreach (var attachable in _nonElementAttachableTiles.ToList())
        {
            if (attachable.x != x || attachable.y != y)
            {
                continue;
            }

            foreach (var highlightable in attachable.GameObject.GetComponentsInChildren<IHighlightable>(true))
            {
                toRun(highlightable);
            }
        }
    }
}

/// <summary>
/// A buoy rope tied to a cell's piece: hit first on its cell, one layer per hit; while it stands the piece does not
/// fall or swap and is not hit.
/// </summary>
public class BuoyRope : AttachableTile
{
    public override DestructionPriority Priority => DestructionPriority.BuoyRope;

    public override bool IsLayered => true;

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new() { Position };

    public override void ShowExplosionFx(FxPool? pool)
    {
        var fx = pool?.GetBuoyRopeExplosion(Layer)?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
        }
    }

    public override void PreloadExplosionFx(FxPool? pool)
    {
    }

    public override void UpdateGameState(GameState state)
    {
        if (Layer == 0)
        {
            state.OnAttachableDestroyed(AttachableTileType.BuoyRope);
        }
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => pool.GetAttachablesPool(AttachableTileType.BuoyRope).GetObject(Layer);

    /// <summary>The rope of the layers left takes this one's place on the cell.</summary>
    public override ExplosionOutcome SpawnNextLayer(TileFactory? tileFactory)
    {
        var factory = tileFactory ?? board?.TileFactory;
        var at = Transform.Position;
        var obj = factory?.GetAttachable(AttachableTileType.BuoyRope, Layer, at.X, at.Y);
        var next = obj?.GetComponentInChildren<AttachableTile>(true);
        if (next != null && board != null)
        {
            next.SetPosition(x, y, false);
            next.board = board;
            board.AttachableTilesManager.AddNonElementAttachableTile(next);
        }

        return DestroyedOutcome(true);
    }

    public override void ReturnToPool()
    {
        board?.AttachableTilesManager.RemoveNonElementAttachableTile(this);
        base.ReturnToPool();
    }

    public override bool AffectsSpecialBlocksWhenExploding() => false;

    public override bool HoldsTileInPlace() => true;

    public override bool MovesWithTile() => false;

    public override bool ProtectsTile() => true;
}
