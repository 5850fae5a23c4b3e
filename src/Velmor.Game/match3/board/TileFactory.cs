/*
 * Turns kinds, colours and layers into objects taken from one TilePool. The simple getters return
 * the object as the pool gives it, while the methods that take coordinates also place it in the
 * world and, for some kinds, set its cell, board and layer. The list of owed collectables is the
 * state that changes during a level: ResetForCurrentLevel fills it, and CreatingCollectibleTile
 * draws from it at random until it is empty, so the reset must come first. The level cell classes
 * further down choose their own starting piece through PickFromPool, straight from the pool and
 * without the factory.
 */
using System.Numerics;
using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>
/// Takes the board's pieces from its pools: every candy kind, obstacles, layers, attachments, portals, the
/// checkerboard squares, and the collectables the level still owes to the spawn. Made at each level load.
/// </summary>
public class TileFactory
{
    public readonly TilePool tilePool;

    /// <summary>The collectables still to fall in, one entry per piece.</summary>
    public readonly List<CollectableType> eligibleCollectables = new();

    public TileFactory(TilePool tilePool)
    {
        this.tilePool = tilePool ?? throw new ArgumentNullException(nameof(tilePool));
    }

    /// <summary>The square behind a cell: none for a hole, dark when x + y is even, light when odd.</summary>
    public GameObject? InitializeCheckboardBackgroundForTile(int x, int y, LevelTile? cell, float px, float py)
    {
        if (cell is HoleTile)
        {
            return null;
        }

        // Cell (2, 3) sums to 5 and is light, while (2, 4) sums to 6 and is dark, so neighbours
        // along a row or column always differ.
        var pool = (x + y) % 2 == 0 ? tilePool.darkBgTilePool : tilePool.lightBgTilePool;
        if (pool == null)
        {
            throw new InvalidOperationException($"no object pool for the {((x + y) % 2 == 0 ? "dark" : "light")} background square");
        }

        var square = pool.GetObject(0);
        if (square == null)
        {
            return null;
        }

        square.Transform.Position = new Vector3(px, py, 0f);
        square.GetComponentInChildren<BGTile>(true)?.SetPosition(x, y);
        return square;
    }

    /// <summary>
    /// Position, board, cell and layer are not set here or in the getters below; the caller
    /// receives the bare object.
    /// </summary>
    public GameObject? GetCandyTile(CandyColor color) => tilePool.GetCandyPool(color).GetObject(0);

    public GameObject? GetStripedCandyTile(StripeDirection direction, CandyColor color) => tilePool.GetStripedCandyPool(direction, color).GetObject(0);

    public GameObject? GetWrappedCandyTile(CandyColor color) => tilePool.GetWrappedCandyPool(color).GetObject(0);

    public GameObject? GetColorBombTile() => tilePool.GetColorBombPool().GetObject(0);

    public GameObject? GetSpecialBlockTile(SpecialBlockType type, int layer) => tilePool.GetSpecialBlockPool(type).GetObject(layer);

    public GameObject? GetCollectableTile(CollectableType type, int layer) => tilePool.GetCollectablePool(type).GetObject(layer);

    /// <summary>A collectable to fall in instead of a new candy, or none (never while the board is set up).</summary>
    public GameObject? CreatingCollectibleTile(bool runtime, Level level)
    {
        // During set-up the owed list is left untouched, so the whole amount is still there for
        // play.
        if (!runtime || eligibleCollectables.Count == 0)
        {
            return null;
        }

        var r = Velmor.Engine.Random.Range(1, 100);
        // A roll equal to the chance still succeeds: with a chance of 30, a roll of 30 gives a
        // collectable and 31 gives none. A chance of 0 never does, as the lowest roll is 1.
        if (level.collectableChance < r)
        {
            return null;
        }

        // The draw is over entries, not kinds: with three of one kind and one of another owed, the
        // first comes up three times in four.
        var index = Velmor.Engine.Random.Range(0, eligibleCollectables.Count);
        var type = eligibleCollectables[index];
        var obj = tilePool.GetCollectablePool(type).GetObject(0);
        // Removes just the drawn entry, so other pieces of the same kind stay owed. It goes even
        // when the pool returned no object.
        eligibleCollectables.RemoveAt(index);
        return obj;
    }

    /// <summary>Recounts the owed collectables: every collect goal's amount, except the kinds that never fall in.</summary>
    public void ResetForCurrentLevel(Level level)
    {
        // Without clearing, a second call would add the goals on top of what was still owed.
        eligibleCollectables.Clear();
        foreach (var goal in level.goals)
        {
            if (goal is not CollectCollectableGoal collect
                || collect.collectableType == CollectableType.PotFlower
                || collect.collectableType == CollectableType.Blanket)
            {
                continue;
            }

            for (var i = 0; i < collect.amount; i++)
            {
                // An amount of 3 gives three equal entries, each paid off by one spawn; zero adds
                // none.
                eligibleCollectables.Add(collect.collectableType);
            }
        }
    }

    /// <summary>The object of a layered piece's next layer, put on the piece's cell with the piece's board and layer.</summary>
    public GameObject? GetLayerTile(Tile tile, float px, float py, GameBoard? board)
    {
        // The piece itself chooses the pool, and null means it has no next layer. Some pieces,
        // such as PotSprout, throw instead, so ask only for pieces that have layers.
        var obj = tile.GetLayerObjectFromPool(tilePool);
        if (obj == null)
        {
            return null;
        }

        if (obj.TryGetComponent<Tile>(out var next))
        {
            // The board is set before the position because SetPosition asks the board for the
            // attachments to move along. Passing true lets element layers that travel with the
            // piece move as well.
            next.board = board;
            next.SetPosition(tile.x, tile.y, true);
            // The layer is copied as it stands, so any lowering for the current hit must already
            // have been done.
            next.Layer = tile.Layer;
        }

        obj.Transform.Position = new Vector3(px, py, 0f);
        return obj;
    }

    public GameObject? GetElement(GameBoard board, ElementType type, int layer, int x, int y, float px, float py)
    {
        var obj = tilePool.GetElementPool(type).GetObject(layer);
        if (obj == null)
        {
            return null;
        }

        // The search covers children and inactive objects. If no element is found, the object is
        // still placed and returned, but without board, cell or layer.
        var element = obj.GetComponentInChildren<ElementTile>(true);
        if (element != null)
        {
            element.board = board;
            element.SetPosition(x, y, true);
            element.Layer = layer;
        }

        obj.Transform.Position = new Vector3(px, py, 0f);
        return obj;
    }

    /// <summary>
    /// Sets the world position, layer and sorting order only; the board and cell of the attachment
    /// are not set here.
    /// </summary>
    public GameObject? GetAttachable(AttachableTileType type, int layer, float px, float py)
    {
        var obj = tilePool.GetAttachablesPool(type).GetObject(layer);
        if (obj == null)
        {
            return null;
        }

        obj.Transform.Position = new Vector3(px, py, 0f);
        var attachable = obj.GetComponentInChildren<AttachableTile>(true);
        if (attachable != null)
        {
            attachable.Layer = layer;
            // The action runs at once, so the sorting order is already in place when the object is
            // returned.
            attachable.RunAfterLoading(content =>
            {
                var renderer = content.GetComponentInChildren<SpriteRenderer>(true);
                if (renderer != null)
                {
                    renderer.SortingOrder = attachable.SpriteOrder;
                }
            });
        }

        return obj;
    }

    public GameObject? GetPortal(PortalType type, float px, float py)
    {
        var obj = tilePool.GetPortalPool(type).GetObject(0);
        if (obj != null)
        {
            obj.Transform.Position = new Vector3(px, py, 0f);
        }

        return obj;
    }

    public GameObject? GetTemporalFallBlocker(GameBoard board, int x, int y)
    {
        var obj = tilePool.GetTemporalFallBlockersPool().GetObject(0);
        var blocker = obj?.GetComponentInChildren<Tile>(true);
        if (blocker != null)
        {
            // The position is set while the board is still the old one. A piece back from its pool
            // has a null board, so its list of attachments is empty and nothing is moved along
            // with the blocker.
            blocker.SetPosition(x, y, true);
            blocker.board = board;
        }

        return obj;
    }
}

public partial class LevelTile
{
    /// <summary>The object of the cell's starting piece from the board's pools; none for a cell without a piece.</summary>
    public virtual GameObject? PickFromPool(TilePool pool) => null;
}

public partial class CandyTile
{
    public override GameObject? PickFromPool(TilePool pool)
    {
        if (type == CandyType.RandomCandy)
        {
            throw new InvalidOperationException("a random candy cell must get its colour before its piece is taken");
        }

        // The cast relies on the coloured values of CandyType having the same numbers as
        // CandyColor; reordering either enum would pick wrong pools.
        return pool.GetCandyPool((CandyColor)(int)type).GetObject(0);
    }
}

public partial class SpecialCandyTile
{
    /// <summary>
    /// The number of the type carries both shape and colour, in runs of six: 0 to 5 horizontal
    /// stripes, 6 to 11 vertical stripes, 12 to 17 wrapped, 18 the colour bomb. For 14, the
    /// remainder by 6 is colour 2 and the third arm matches, giving a wrapped candy. The arms are
    /// tested from the top, so their order matters, and the enum must keep this layout.
    /// </summary>
    public override GameObject? PickFromPool(TilePool pool)
    {
        var value = (int)type;
        var color = (CandyColor)(value % 6);
        return value switch
        {
            < 6 => pool.GetStripedCandyPool(StripeDirection.Horizontal, color).GetObject(0),
            < 12 => pool.GetStripedCandyPool(StripeDirection.Vertical, color).GetObject(0),
            < 18 => pool.GetWrappedCandyPool(color).GetObject(0),
            18 => pool.GetColorBombPool().GetObject(0),
            _ => throw new InvalidOperationException($"no object pool for special candy {value}"),
        };
    }
}

public partial class SpecialBlockTile
{
    /// <summary>
    /// A cell with layer 0 still asks for layer 1, while a layer of 3 is passed on as it is.
    /// </summary>
    public override GameObject? PickFromPool(TilePool pool) => pool.GetSpecialBlockPool(type).GetObject(Math.Max(1, Layer));
}

public partial class UmbrellaTile
{
    public override GameObject? PickFromPool(TilePool pool) => pool.GetUmbrellaPool(panelCount).GetObject(0);
}

public partial class CollectableTile
{
    public override GameObject? PickFromPool(TilePool pool) => pool.GetCollectablePool(type).GetObject(0);
}

public partial class AttachedLevelTile
{
    /// <summary>
    /// Uses the same minimum of layer 1 as the special blocks.
    /// </summary>
    public override GameObject? PickFromPool(TilePool pool) => pool.GetAttachablesPool(type).GetObject(Math.Max(1, Layer));
}
