/*
 * Holds the pieces a board match is made of, the checkerboard squares behind them and the sprites
 * a tutorial lifts. A candy's blast is a list of cells: a protecting tile is asked first and
 * answers in the candy's place, otherwise CellsReached gives the cells, and the special candies
 * change their reach by overriding it. Preparing an explosion may also start an animation, while
 * the query for affected cells has no such step in this code. Spreading an element over the board
 * is a separate walk, which reads the element from the candy's own cell and notes that cell as
 * visited before anything else.
 */
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>A plain candy of one colour; striped and wrapped candies are candies too and match with it.</summary>
public class Candy : Tile
{
    public CandyColor color;

    public override DestructionPriority Priority => DestructionPriority.Candy;

    /// <summary>
    /// With a protector present, the protector is prepared instead and the candy's own
    /// OnPrepareToExplode is not run, so the candy starts no animation while it is covered.
    /// </summary>
    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles()
    {
        var protector = ProtectorTile;
        if (protector != null)
        {
            return protector.PrepareToExplodeAndGetAffectedTiles();
        }

        OnPrepareToExplode();
        return CellsReached();
    }

    /// <summary>
    /// Gives the cells without the animator trigger that preparing sets, which is why Explodes can
    /// call it merely to ask. Keep side effects out of this path.
    /// </summary>
    public override List<GridPosition> GetAffectedTilesIfThisExplodes()
    {
        var protector = ProtectorTile;
        return protector != null ? protector.GetAffectedTilesIfThisExplodes() : CellsReached();
    }

    /// <summary>
    /// A missing pool at either step ends in PlaceFx(null), which places nothing, so the explosion
    /// itself does not depend on having a picture.
    /// </summary>
    public override void ShowExplosionFx(FxPool? pool) => PlaceFx(pool?.GetCandyExplosionPool(color));

    public override void PreloadExplosionFx(FxPool? pool) => pool?.GetCandyExplosionPool(color)?.PreloadObject(0);

    public override void UpdateGameState(GameState state) => state.AddCandy(color);

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => null;

    /// <summary>Whether the object is a piece on a cell this candy's explosion reaches.</summary>
    public bool Explodes(GameObject? tile)
    {
        // Null and objects without a Tile component count as not hit. The out variable is needed
        // below for its cell.
        if (tile == null || !tile.TryGetComponent<Tile>(out var other))
        {
            return false;
        }

        // Compares cells, not objects: the piece counts as hit if its position is in the list. For
        // a protected candy that list is the protector's, not the candy's own reach.
        return GetAffectedTilesIfThisExplodes().Contains(other.Position);
    }

    /// <summary>The cells the explosion reaches when nothing protects the candy.</summary>
    protected virtual List<GridPosition> CellsReached() => new() { Position };

    protected virtual void OnPrepareToExplode()
    {
        // The trigger is set on an object that is active in the scene and has an Animator;
        // otherwise the step is skipped and the explosion goes on.
        if (GameObject.ActiveInHierarchy && GameObject.TryGetComponent<Animator>(out var animator))
        {
            animator.SetTrigger("Kill");
        }
    }

    /// <summary>Takes one effect from the pool and puts it on the candy; the effect returns itself.</summary>
    protected void PlaceFx(ObjectPool? pool)
    {
        var fx = pool?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
        }
    }

    protected void PlaySound(string name) => board?.PlaySound(name);
}

/// <summary>A candy that clears its whole row or column.</summary>
public class StripedCandy : Candy
{
    /// <summary>
    /// Picks both the line that is cleared and the effect pool, so set it before the effects are
    /// preloaded or shown.
    /// </summary>
    public StripeDirection direction;

    public override DestructionPriority Priority => DestructionPriority.Booster;

    public override void ShowExplosionFx(FxPool? pool)
    {
        PlaceFx(pool?.GetJamExplosionPool(color, direction));
        PlaySound("gameplay_LineVerticalHorizontal");
    }

    public override void PreloadExplosionFx(FxPool? pool) => pool?.GetJamExplosionPool(color, direction)?.PreloadObject(0);

    protected override List<GridPosition> CellsReached()
    {
        var cells = new List<GridPosition>();
        var level = board?.level;
        // Without a board or level there is no line length to go by, so the candy falls back to
        // its own cell.
        if (level == null)
        {
            cells.Add(Position);
            return cells;
        }

        // A horizontal candy at (3, 2) on a board 9 wide gives (0, 2) to (8, 2), its own cell
        // included. Holes are not filtered out here.
        if (direction == StripeDirection.Horizontal)
        {
            for (var i = 0; i < level.width; i++)
            {
                cells.Add(new GridPosition(i, y));
            }
        }
        else
        {
            for (var j = 0; j < level.height; j++)
            {
                cells.Add(new GridPosition(x, j));
            }
        }

        return cells;
    }

    /// <summary>
    /// Empty on purpose of the override: it keeps the base class from setting the "Kill" trigger
    /// for striped candies.
    /// </summary>
    protected override void OnPrepareToExplode()
    {
    }

    public override void ExpandElementOnExplosion(GameBoard gameBoard, List<GridPosition> visited)
    {
        // Noted before the checks below, so the cell counts as visited even when nothing spreads.
        visited.Add(Position);
        // The spread needs this candy to be still the object in its cell, since the element read
        // below is looked up by cell and not by candy.
        if (!ReferenceEquals(gameBoard.GetTile(x, y), GameObject) || !CanExpandElement() || gameBoard.level == null)
        {
            return;
        }

        var horizontal = direction == StripeDirection.Horizontal;
        var own = gameBoard.GetSpreadingElementAt(x, y);
        var start = horizontal ? x : y;
        var last = horizontal ? gameBoard.level.width - 1 : gameBoard.level.height - 1;
        // The line is walked outwards in two halves, both starting with the candy's own element.
        // With x = 3 and width 9 the first half visits 2, 1, 0 and stops at -1, the second visits
        // 4 to 8 and stops at 9. At x = 0 the first half starts on its end value and does nothing.
        Walk(gameBoard, visited, own, horizontal, start - 1, -1, -1);
        Walk(gameBoard, visited, own, horizontal, start + 1, last + 1, 1);
    }

    /// <summary>
    /// The end is exclusive and is tested with !=, so it must lie in the direction of step, or
    /// equal from; otherwise the loop would run past it.
    /// </summary>
    private void Walk(GameBoard gameBoard, List<GridPosition> visited, ElementType carried, bool horizontal, int from, int end, int step)
    {
        for (var i = from; i != end; i += step)
        {
            var cell = horizontal ? new GridPosition(i, y) : new GridPosition(x, i);
            // A cell with an element tile replaces what is carried, and the new element goes on to
            // the cells beyond it. Starting with None, a walk that meets such a cell two steps out
            // spreads from there onwards. This test must come before the spread so that the cell
            // gets its own element.
            if (gameBoard.HasElementTile(gameBoard.GetIndexForPosition(cell)))
            {
                carried = gameBoard.GetSpreadingElementAt(cell.x, cell.y);
            }

            if (carried != ElementType.None)
            {
                gameBoard.ExpandElementToPositionInCombo(cell, carried, visited);
            }
        }
    }
}

/// <summary>A candy that clears the 3 × 3 block around it.</summary>
public class WrappedCandy : Candy
{
    public override DestructionPriority Priority => DestructionPriority.Booster;

    public override void ShowExplosionFx(FxPool? pool)
    {
        PlaceFx(pool?.GetWrappedCandyExplosionPool(color));
        PlaySound("gameplay_CandyWrap");
    }

    public override void PreloadExplosionFx(FxPool? pool) => pool?.GetWrappedCandyExplosionPool(color)?.PreloadObject(0);

    protected override List<GridPosition> CellsReached()
    {
        // Cells off the board are listed as well; they hold nothing.
        var cells = new List<GridPosition>(9);
        // Goes column by column, so the candy's own cell is the fifth of the nine. At (0, 0) the
        // list runs from (-1, -1) to (1, 1).
        for (var i = x - 1; i <= x + 1; i++)
        {
            for (var j = y - 1; j <= y + 1; j++)
            {
                cells.Add(new GridPosition(i, j));
            }
        }

        return cells;
    }

    /// <summary>
    /// Leaves out the base class's "Kill" trigger, as the striped candy does.
    /// </summary>
    protected override void OnPrepareToExplode()
    {
    }

    public override void ExpandElementOnExplosion(GameBoard gameBoard, List<GridPosition> visited)
    {
        visited.Add(Position);
        // CanExpandElement can stop the spread while this candy is still the object in its cell.
        // If the cell holds something else, the spread goes on with that cell's element.
        if (ReferenceEquals(gameBoard.GetTile(x, y), GameObject) && !CanExpandElement())
        {
            return;
        }

        // One element, read at the centre, is offered to the eight neighbours; unlike the striped
        // candy's walk, it is not replaced by elements met on the way.
        var own = gameBoard.GetSpreadingElementAt(x, y);
        for (var i = x - 1; i <= x + 1; i++)
        {
            for (var j = y - 1; j <= y + 1; j++)
            {
                if (i != x || j != y)
                {
                    gameBoard.ExpandElementToPositionInCombo(new GridPosition(i, j), own, visited);
                }
            }
        }
    }
}

/// <summary>The colour bomb: no colour of its own; alone it takes the colour the board holds most of.</summary>
public class ColorBomb : Tile
{
    public override DestructionPriority Priority => DestructionPriority.Booster;

    /// <summary>
    /// The bomb has no preparing step, so this gives the same list as the plain query.
    /// </summary>
    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => GetAffectedTilesIfThisExplodes();

    public override List<GridPosition> GetAffectedTilesIfThisExplodes()
    {
        var protector = ProtectorTile;
        if (protector != null)
        {
            return protector.GetAffectedTilesIfThisExplodes();
        }

        var cells = new List<GridPosition>();
        if (board != null)
        {
            // With no candy left on the board the bomb reaches only its own cell.
            var color = board.GetColorWithMostCandies();
            // The colour is looked up at the time of the call, so two calls can give different
            // cells if the board changed between them.
            if (color != null)
            {
                foreach (var tile in board.GetTilesWithCandyOfColor(color.Value))
                {
                    // Relies on the board listing existing objects that carry a Tile; a null or a
                    // missing component would throw here.
                    var candy = tile!.GetComponent<Tile>()!;
                    cells.Add(candy.Position);
                }
            }
        }

        // Added outside the board check, so an unprotected bomb reaches at least its own cell.
        // With 12 candies of the chosen colour the list has 13 cells, the bomb's last.
        cells.Add(Position);
        return cells;
    }

    public override void ShowExplosionFx(FxPool? pool)
    {
        var fx = pool?.colorBombExplosion?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
        }

        board?.PlaySound("gameplay_ColorBomb");
    }

    public override void PreloadExplosionFx(FxPool? pool) => pool?.colorBombExplosion?.PreloadObject(0);

    /// <summary>
    /// The empty body means an exploding bomb adds to no colour count in the game state.
    /// </summary>
    public override void UpdateGameState(GameState state)
    {
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => null;
}

/// <summary>Marks background squares, which the background highlight leaves alone.</summary>
public interface INonHighlightableBGTile
{
}

/// <summary>One square of the checkerboard behind the pieces.</summary>
public class BGTile : Behaviour, INonHighlightableBGTile
{
    public int x;
    public int y;
    public SpriteRenderer? tileRenderer;
    public bool started;

    /// <summary>The cell's shading values ("_X" = x, "_Y" = −y) once the square has started.</summary>
    public Dictionary<string, float> MaterialFloats { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// May be called before Start: the cell is stored at once, and the shading values are written
    /// when Start runs.
    /// </summary>
    public void SetPosition(int i, int j)
    {
        x = i;
        y = j;
        UpdateMaterial();
    }

    protected override void Awake() => tileRenderer = GameObject.GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        // Must be set before UpdateMaterial, which does nothing until the square has started.
        started = true;
        UpdateMaterial();
    }

    private void UpdateMaterial()
    {
        if (!started)
        {
            return;
        }

        MaterialFloats["_X"] = x;
        // The row is negated: cell (2, 3) gives "_X" = 2 and "_Y" = -3.
        MaterialFloats["_Y"] = -y;
    }
}

/// <summary>A sprite a tutorial can lift above its overlay.</summary>
public class HighlightableSprite : Behaviour, IHighlightable
{
    public bool _isHighlighted;
    private string? _layerBefore;

    public void Highlight()
    {
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        // The flag keeps a second Highlight from storing the highlighted layer as the one to go
        // back to, which would leave the sprite lifted for good.
        if (renderer != null && !_isHighlighted)
        {
            _layerBefore = renderer.SortingLayerName;
            renderer.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        }

        _isHighlighted = true;
    }

    /// <summary>Back to the layer it was drawn on before it was lifted.</summary>
    public void Unhighlight()
    {
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (renderer != null && _isHighlighted)
        {
            // DEFAULT serves when no layer was noted, for instance when the object had no renderer
            // at its first Highlight.
            renderer.SortingLayerName = _layerBefore ?? LayerSortingNames.DEFAULT;
        }

        _isHighlighted = false;
    }

    public bool IsHighlighted() => _isHighlighted;
}

/// <summary>Lifts every sprite of a cell's background object, except the checkerboard squares themselves.</summary>
public class HighlightableBGTile : Behaviour, IHighlightable
{
    public bool _isHighlighted;

    public void Highlight()
    {
        // No earlier layer is remembered here, unlike in HighlightableSprite: Unhighlight puts the
        // sprites on DEFAULT, whatever layer they were on before.
        Move(LayerSortingNames.HIGHLIGHTED);
        _isHighlighted = true;
    }

    public void Unhighlight()
    {
        Move(LayerSortingNames.DEFAULT);
        _isHighlighted = false;
    }

    public bool IsHighlighted() => _isHighlighted;

    private void Move(string layer)
    {
        // The argument includes inactive children, so sprites hidden now are on the right layer
        // when they are shown later.
        var renderers = GameObject.GetComponentsInChildren<SpriteRenderer>(true);
        for (var i = renderers.Length - 1; i >= 0; i--)
        {
            // The marker is looked for on the renderer's own object; a sprite that is merely a
            // child of a marked square is still moved.
            if (renderers[i].GameObject.GetComponent<INonHighlightableBGTile>() != null)
            {
                continue;
            }

            renderers[i].SortingLayerName = layer;
        }
    }
}

/// <summary>A cell named by column and row, as the level tutorials give it.</summary>
public readonly record struct TileIndex(int x, int y)
{
    /// <summary>
    /// Copies the cell the tile is in now; the index does not follow the tile when it moves.
    /// </summary>
    public TileIndex(Tile tile)
        : this(tile.x, tile.y)
    {
    }

    public TileIndex(GridPosition position)
        : this(position.x, position.y)
    {
    }
}
