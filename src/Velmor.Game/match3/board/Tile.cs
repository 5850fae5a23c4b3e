using System.Numerics;
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>Something a tutorial can lift above its dark overlay.</summary>
public interface IHighlightable
{
    void Highlight();

    void Unhighlight();

    bool IsHighlighted();
}

/// <summary>
/// The base of every piece, layer and attachment on the board. A piece lives in a pool, stays on the board from
/// set-up (or spawn) until an explosion hands it back, and answers the board's explosion, layer, spreading, move
/// and highlight questions through the virtual members below.
/// </summary>
public abstract class Tile : Behaviour, IHighlightable, IComparable<Tile>
{
    /// <summary>The order in which everything on one cell explodes, lowest first.</summary>
    public enum DestructionPriority
    {
        BuoyRope = 0,
        Ice = 1,
        Honey = 2,
        SpecialBlock = 3,
        Jelly = 4,
        Booster = 5,
        Candy = 6,
        Collectable = 7,
        Grass = 8,
        Water = 9,
        Last = 10,
    }

    /// <summary>What the explosion of one piece did; the outcomes of one cell form a chain through <see cref="PreviousExplosion"/>.</summary>
    public sealed class ExplosionOutcome
    {
        public Tile? LastAffectedTile { get; set; }

        public bool SpawnedNewLayer { get; set; }

        public bool CurrentLayerWasDestroyed { get; set; }

        /// <summary>The pieces after this one on the cell are not exploded.</summary>
        public bool PreventFurtherDestruction { get; set; }

        public ExplosionOutcome? PreviousExplosion { get; set; }

        /// <summary>The explosion also reaches neighbouring obstacles and layers.</summary>
        public bool ElementsAndSpecialBlocksAreAffected { get; set; } = true;

        public int Score { get; set; }

        /// <summary>The first outcome, walking back along the chain from this one, that exploded <paramref name="tile"/>.</summary>
        public ExplosionOutcome? GetOutcomeAffecting(Tile? tile)
        {
            for (var outcome = this; outcome != null; outcome = outcome.PreviousExplosion)
            {
                if (ReferenceEquals(outcome.LastAffectedTile, tile))
                {
                    return outcome;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The identity of one stay of a piece on the board. A routine keeps the identifier it started with and tells
    /// by <see cref="IsValid"/> whether the piece has since gone back to its pool (and maybe come out again).
    /// Compared by reference: two stays of the same piece are different identifiers.
    /// </summary>
    public sealed class SpawnIdentifier
    {
        public readonly Tile tile;

        public SpawnIdentifier(Tile tile)
        {
            this.tile = tile;
        }

        public bool IsValid() => tile != null && ReferenceEquals(tile.identifier, this);

        public override string ToString() => $"{tile?.Name} ({(IsValid() ? "current" : "stale")})";
    }

    public GameBoard? board;
    public int x;
    public int y;
    private SpawnIdentifier? identifier;
    public int _currentLayer;
    public bool canExplode = true;
    public bool destructable = true;
    public int SpriteOrder;
    public bool _isHighlighted;
    public bool IsAnimating;
    public bool destructableByNeighbours;
    public bool flyToGoalUIWhenCompleted = true;

    /// <summary>The big tile this cell's piece belongs to, if any (set by the big-tile handler).</summary>
    public BigTile? ParentBigTile;

    /// <summary>The identity of the piece's current stay; a new one each time it returns to its pool.</summary>
    public SpawnIdentifier Identifier
    {
        get
        {
            // A copy made from a template starts with the template's identifier; it gets its own here.
            if (identifier == null || !ReferenceEquals(identifier.tile, this))
            {
                identifier = new SpawnIdentifier(this);
            }

            return identifier;
        }
    }

    public GridPosition Position => new(x, y);

    public int Layer
    {
        get => _currentLayer;
        set => _currentLayer = value;
    }

    public bool HasLayersToSpawn => Layer > 0;

    // --- the protocol -------------------------------------------------------------------------------------

    public abstract DestructionPriority Priority { get; }

    public virtual bool IsLayered => false;

    /// <summary>The piece is about to explode: the cells its explosion reaches (it may start its destruction animation).</summary>
    public abstract List<GridPosition> PrepareToExplodeAndGetAffectedTiles();

    /// <summary>The same cells without any side effect (previews and hints).</summary>
    public abstract List<GridPosition> GetAffectedTilesIfThisExplodes();

    public abstract void ShowExplosionFx(FxPool? pool);

    public abstract void PreloadExplosionFx(FxPool? pool);

    public abstract void UpdateGameState(GameState state);

    /// <summary>The object of the piece's next layer, or null for pieces without layers.</summary>
    public abstract GameObject? GetLayerObjectFromPool(TilePool pool);

    protected override void OnEnable() => ResetLook();

    protected override void OnDisable() => ResetLook();

    public virtual void Highlight()
    {
        RunAfterLoading(content =>
        {
            var renderer = content.GetComponentInChildren<SpriteRenderer>(true);
            if (renderer != null)
            {
                renderer.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
            }

            _isHighlighted = true;
        });
    }

    public virtual void Unhighlight()
    {
        RunAfterLoading(content =>
        {
            var renderer = content.GetComponentInChildren<SpriteRenderer>(true);
            if (renderer != null)
            {
                renderer.SortingLayerName = LayerSortingNames.DEFAULT;
            }

            _isHighlighted = false;
        });
    }

    public bool IsHighlighted() => _isHighlighted;

    public virtual bool CanContainElement(ElementType elementType) => !IsProtected();

    public virtual bool CanCreatePotFlower() => false;

    /// <summary>Explodes the piece together with everything on its cell, in ascending priority, until one stops the chain.</summary>
    public virtual ExplosionOutcome? OnExplode(GameState gameState, TileFactory? tileFactory, FxPool? fxPool, bool triggerFx)
    {
        var onCell = new List<Tile>(AttachedTiles);
        if (!onCell.Contains(this))
        {
            onCell.Add(this);
        }

        // A stable sort: pieces of equal priority keep the order they were listed in.
        var ordered = onCell.OrderBy(t => (int)t.Priority).ToList();
        ExplosionOutcome? last = null;
        foreach (var tile in ordered)
        {
            var outcome = tile.OnExplodeIgnoringAttachedTiles(last, gameState, tileFactory, fxPool, triggerFx);
            outcome.PreviousExplosion = last;
            last = outcome;
            if (outcome.PreventFurtherDestruction)
            {
                break;
            }
        }

        return last;
    }

    /// <summary>Explodes this piece alone: one layer per hit, the piece itself when no layer is left.</summary>
    public virtual ExplosionOutcome OnExplodeIgnoringAttachedTiles(ExplosionOutcome? lastOutcome, GameState gameState, TileFactory? tileFactory, FxPool? fxPool, bool triggerFx)
    {
        if (!destructable)
        {
            return IndestructibleOutcome();
        }

        Layer = Math.Max(0, Layer - 1);
        var outcome = Layer == 0 ? NoMoreLayersToSpawn() : SpawnNextLayer(tileFactory);
        if (triggerFx)
        {
            ShowExplosionFx(fxPool);
        }

        UpdateGameState(gameState);
        ReturnToPool();
        return outcome;
    }

    public virtual ExplosionOutcome IndestructibleOutcome() => new()
    {
        LastAffectedTile = this,
        SpawnedNewLayer = false,
        CurrentLayerWasDestroyed = false,
        PreventFurtherDestruction = true,
        ElementsAndSpecialBlocksAreAffected = AffectsSpecialBlocksWhenExploding(),
    };

    public virtual ExplosionOutcome DestroyedOutcome(bool spawnedLayer) => new()
    {
        LastAffectedTile = this,
        SpawnedNewLayer = spawnedLayer,
        CurrentLayerWasDestroyed = true,
        PreventFurtherDestruction = false,
        ElementsAndSpecialBlocksAreAffected = AffectsSpecialBlocksWhenExploding(),
    };

    public virtual ExplosionOutcome SpawnNextLayer(TileFactory? tileFactory) => DestroyedOutcome(true);

    public virtual ExplosionOutcome NoMoreLayersToSpawn() => DestroyedOutcome(false);

    /// <summary>Leaves the board: a new identifier, and the object goes back to the pool (and layer) that made it.</summary>
    public virtual void ReturnToPool()
    {
        board = null;
        IsAnimating = false;
        identifier = new SpawnIdentifier(this);

        // A fall or glide still running on the piece must not drag it about once it is handed out again.
        Velmor.Engine.Tweens.Tweening.Kill(Transform);
        if (GameObject.TryGetComponent<PooledLayeredObject>(out var layered) && layered.pool != null)
        {
            layered.pool.ReturnObject(GameObject, layered.Layer);
        }
        else if (GameObject.TryGetComponent<PooledObject>(out var pooled) && pooled.pool != null)
        {
            pooled.pool.ReturnObject(GameObject, 0);
        }
        else
        {
            Logger.LogError($"The piece {Name} has no pool to go back to; it is switched off");
            GameObject.SetActive(false);
        }
    }

    public virtual bool IsSwappable() => !IsProtected();

    public virtual bool CanExpandElement() => !IsProtected();

    public virtual bool AffectsSpecialBlocksWhenExploding() => destructable;

    /// <summary>Spreads the layer an explosion carries; the base only marks its cell as visited.</summary>
    public virtual void ExpandElementOnExplosion(GameBoard board, List<GridPosition> visited) => visited.Add(Position);

    public virtual void BeforePositionChanges(int newX, int newY)
    {
    }

    public virtual void AfterPositionChanges(int oldX, int oldY)
    {
    }

    /// <summary>Moves the attachments that travel with the piece to its new cell (layers only when asked).</summary>
    public virtual void MoveAttachedTilesTo(int newX, int newY, List<AttachableTile> attached, bool moveElements)
    {
        if (this is AttachableTile self && attached.Contains(self))
        {
            return;
        }

        foreach (var tile in attached)
        {
            if (tile.MovesWithTile() && (moveElements || tile is not ElementTile))
            {
                tile.SetPositionMovingAttachables(newX, newY, new List<AttachableTile>(), true);
            }
        }
    }

    // --- the rest ------------------------------------------------------------------------------------------

    /// <summary>Everything attached to the piece: the board's attachments tied to it and the layers on its cell.</summary>
    public List<AttachableTile> AttachedTiles => board == null ? new List<AttachableTile>() : board.GetTilesAttachedTo(this);

    /// <summary>Adds what <see cref="AttachedTiles"/> lists, in the same order, to <paramref name="list"/>.</summary>
    public void AddTilesAttachedTo(List<AttachableTile> list) => board?.AddTilesAttachedTo(this, list);

    public AttachableTile? ProtectorTile
    {
        get
        {
            foreach (var tile in AttachedTiles)
            {
                if (tile.ProtectsTile())
                {
                    return tile;
                }
            }

            return null;
        }
    }

    /// <summary>Whether an attachment or a layer shields the piece (as <see cref="ProtectorTile"/>, without listing them).</summary>
    public bool IsProtected() => board != null && board.AnyTileAttachedTo(this, Protects);

    private static readonly Func<AttachableTile, bool> Protects = static a => a.ProtectsTile();

    /// <summary>Pieces here are drawn from content made with the piece, so it is always loaded.</summary>
    public bool IsAsyncAndLoaded() => false;

    /// <summary>Runs an action on the piece's visual content (its own object), at once: the content is built with the piece.</summary>
    public void RunAfterLoading(Action<GameObject> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action(GameObject);
    }

    public T? GetChildComponent<T>()
        where T : class => GameObject.GetComponentInChildren<T>(true) as T;

    public void SetSortingOrder(int order) => RunAfterLoading(content =>
    {
        var renderer = content.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null)
        {
            renderer.SortingOrder = order;
        }
    });

    public void ResetSortingOrder() => SetSortingOrder(0);

    public void SetPosition(GridPosition cell, bool moveElements) => SetPosition(cell.x, cell.y, moveElements);

    public void SetPosition(int newX, int newY, bool moveElements) => SetPositionMovingAttachables(newX, newY, AttachedTiles, moveElements);

    public void SetPositionMovingAttachables(int newX, int newY, List<AttachableTile> attached, bool moveElements)
    {
        if (newX == x && newY == y)
        {
            x = newX;
            y = newY;
            return;
        }

        var oldX = x;
        var oldY = y;
        BeforePositionChanges(newX, newY);
        x = newX;
        y = newY;
        AfterPositionChanges(oldX, oldY);
        MoveAttachedTilesTo(newX, newY, attached, moveElements);
    }

    public void SetAnimationAsPressed()
    {
        if (GameObject.ActiveInHierarchy && GameObject.TryGetComponent<Animator>(out var animator))
        {
            animator.ResetTrigger("Unpressed");
            animator.SetTrigger("Pressed");
        }
    }

    public void SetAnimationAsUnpressed()
    {
        if (GameObject.ActiveInHierarchy && GameObject.TryGetComponent<Animator>(out var animator))
        {
            animator.ResetTrigger("Pressed");
            animator.SetTrigger("Unpressed");
        }
    }

    public int CompareTo(Tile? other) => other == null ? 1 : ((int)Priority).CompareTo((int)other.Priority);

    private void ResetLook()
    {
        var renderer = GameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null)
        {
            var c = renderer.Color;
            renderer.Color = new Color(c.R, c.G, c.B, 1f);
        }

        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = 0f;
    }
}
