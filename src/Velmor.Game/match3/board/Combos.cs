using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// Two special pieces swapped together (or a colour bomb with any candy): they fire a combo instead of a line.
/// <see cref="tileA"/> is the piece the player dragged onto, <see cref="tileB"/> the piece the player dragged.
/// By the time the cells explode the board has exchanged the two pieces, so <see cref="tileB"/> stands in the
/// target cell, the centre of every combo.
/// </summary>
public class Combo
{
    public Tile tileA = null!;
    public Tile tileB = null!;

    /// <summary>Whether the board plays the ordinary swap glide before it starts <see cref="Resolve"/>.</summary>
    public virtual bool PerformSwapBeforeResolve => false;

    public virtual IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        yield return null;
    }

    /// <summary>The layer the combo spreads: the one of <see cref="tileA"/>'s cell, else the one of <see cref="tileB"/>'s.</summary>
    public ElementType GetInitExpandingElement(GameBoard board)
    {
        var fromA = board.GetExpandingElementTile(board.GetIndexForPosition(tileA.x, tileA.y));
        return fromA != ElementType.None ? fromA : board.GetExpandingElementTile(board.GetIndexForPosition(tileB.x, tileB.y));
    }

    /// <summary>The two combo cells, the list every spread of this combo starts from so they are not spread into again.</summary>
    protected List<GridPosition> ComboCells() => new() { tileA.Position, tileB.Position };

    protected static bool IsHole(GameBoard board, int x, int y) => board.level!.tiles[x + (y * board.level.width)] is HoleTile;

    protected static bool Inside(GameBoard board, int x, int y) => x >= 0 && y >= 0 && x < board.level!.width && y < board.level.height;

    /// <summary>Places an effect from a pool at a point; none when the scene has no such effect.</summary>
    protected static GameObject? PlaceEffect(ObjectPool? pool, Vector3 position)
    {
        var effect = pool?.GetObject(0);
        if (effect != null)
        {
            effect.Transform.Position = position;
        }

        return effect;
    }

    /// <summary>Plays the effect's animation (on itself or a child), when it has one.</summary>
    protected static void PlayEffect(GameObject? effect)
    {
        if (effect?.GetComponentInChildren<Animator>(true) is { Controller.DefaultState: { } state } animator)
        {
            animator.Play(state, 0, 0f);
        }
    }

    /// <summary>The piece further left (for a swap in one column, <see cref="tileB"/>) and the other, on their cells before the swap.</summary>
    protected (Tile Left, Tile Right) LeftAndRight() => tileA.x < tileB.x ? (tileA, tileB) : (tileB, tileA);

    protected static void Hide(Tile tile) => tile.GameObject.SetActive(false);

    /// <summary>An umbrella on the cell gets a panel of each of the two combined candies' colours.</summary>
    public static void CheckUmbrella(GameBoard board, GridPosition pos, CandyColor colorA, CandyColor colorB)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.GetTile(pos)?.GetComponent<Umbrella>() is { } umbrella)
        {
            umbrella.OnColorMatched(colorA);
            umbrella.OnColorMatched(colorB);
        }
    }

    /// <summary>The colours of the two combined pieces (a piece without one counts as blue, as a colourless default).</summary>
    protected (CandyColor A, CandyColor B) Colors() => ((tileA as Candy)?.color ?? default, (tileB as Candy)?.color ?? default);

    /// <summary>Keeps one cell per big tile and drops cells without a piece.</summary>
    public static List<GridPosition> FilterTilesWithRepeatedParentBigTiles(GameBoard board, List<GridPosition> positions) =>
        BigTileHandler.FilterTilesWithRepeatedParentBigTiles(board, positions);
}

/// <summary>Decides whether a swapped pair is a combo, and which.</summary>
public class ComboDetector
{
    /// <summary>A new combo for the pair (the board passes the target first, then the dragged piece), or none.</summary>
    public Combo? GetCombo(Tile? tileA, Tile? tileB)
    {
        if (tileA == null || tileB == null)
        {
            return null;
        }

        Combo? combo = (tileA, tileB) switch
        {
            (ColorBomb, ColorBomb) => new TwoColorBombCombo(),
            (ColorBomb, WrappedCandy) or (WrappedCandy, ColorBomb) => new ColorBombWithWrappedCandyCombo(),
            (ColorBomb, StripedCandy) or (StripedCandy, ColorBomb) => new ColorBombWithStripedCandyCombo(),
            (ColorBomb, Candy) or (Candy, ColorBomb) => new ColorBombWithCandyCombo(),
            (WrappedCandy, WrappedCandy) => new TwoWrappedCandyCombo(),
            (WrappedCandy, StripedCandy) or (StripedCandy, WrappedCandy) => new WrappedWithStripedCandyCombo(),
            (StripedCandy, StripedCandy) => new TwoStripedCandyCombo(),
            _ => null,
        };
        if (combo != null)
        {
            combo.tileA = tileA;
            combo.tileB = tileB;
        }

        return combo;
    }
}

/// <summary>Two striped candies: the whole row and the whole column through the target cell.</summary>
public class TwoStripedCandyCombo : Combo
{
    public override IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        yield return PlayAnimation(board, fxPool);
        ExpandElement(board);
        ExplodeTiles(board);
        board.ApplyGravity(true);
        afterResolveComplete?.Invoke();
    }

    public IEnumerator PlayAnimation(GameBoard board, FxPool? fxPool)
    {
        var (left, right) = LeftAndRight();
        var target = tileA.Transform.Position;
        var quarter = new Vector3(board.tileW * 0.25f, 0f, 0f);
        left.Transform.TweenMove(target - quarter, 0.2f);
        right.Transform.TweenMove(target + quarter, 0.2f);
        left.Transform.TweenRotate(Horizontal(left) ? 120f : 30f, 0.2f);
        right.Transform.TweenRotate(Horizontal(right) ? 90f : 180f, 0.2f);
        tileA.SetSortingOrder(1);
        tileB.SetSortingOrder(2);
        var effect = PlaceEffect(fxPool?.twoJamExplosion, target);
        yield return new WaitForSeconds(0.2f);
        PlayEffect(effect);
        tileA.ResetSortingOrder();
        tileB.ResetSortingOrder();
        Hide(tileA);
        Hide(tileB);
        board.ExpandElementToTile(tileB.GameObject, GetInitExpandingElement(board));
        yield return new WaitForSeconds(0.65f);
    }

    private static bool Horizontal(Tile tile) => tile is StripedCandy { direction: StripeDirection.Horizontal };

    public void ExpandElement(GameBoard board)
    {
        int bx = tileB.x, by = tileB.y;
        ExpandElementInDirectLine(board, new GridPosition(bx - 1, by), new GridPosition(0, by), new GridPosition(-1, 0));
        ExpandElementInDirectLine(board, new GridPosition(bx + 1, by), new GridPosition(board.level!.width - 1, by), new GridPosition(1, 0));
        ExpandElementInDirectLine(board, new GridPosition(bx, by - 1), new GridPosition(bx, 0), new GridPosition(0, -1));
        ExpandElementInDirectLine(board, new GridPosition(bx, by + 1), new GridPosition(bx, board.level.height - 1), new GridPosition(0, 1));
    }

    /// <summary>Spreads along one half-line; a layer met on the way is carried on instead.</summary>
    public void ExpandElementInDirectLine(GameBoard board, GridPosition from, GridPosition to, GridPosition direction)
    {
        var carried = GetInitExpandingElement(board);
        for (var p = from; Inside(board, p.x, p.y); p = new GridPosition(p.x + direction.x, p.y + direction.y))
        {
            var own = board.GetExpandingElementTile(board.GetIndexForPosition(p));
            if (own != ElementType.None)
            {
                carried = own;
            }

            board.ExpandElementToPositionInCombo(p, carried, ComboCells());
            if (p == to)
            {
                break;
            }
        }
    }

    public void ExplodeTiles(GameBoard board)
    {
        board.SolveTileWithoutBoosterExpansion(tileA.GameObject, false, true);
        board.SolveTileWithoutBoosterExpansion(tileB.GameObject, false, true);
        board.DestroySpecialBlockNeighbours(tileB.GameObject);
        var (colorA, colorB) = Colors();
        foreach (var cell in FilterTilesWithRepeatedParentBigTiles(board, GetTilesToExplode(board)))
        {
            board.SolveTileExplosion(cell.x, cell.y, true, true);
            CheckUmbrella(board, cell, colorA, colorB);
        }

        board.PlaySound("gameplay_LineVerticalHorizontal");
    }

    /// <summary>The row of the target cell from left to right, then its column from the top; holes and the two combo cells left out.</summary>
    public List<GridPosition> GetTilesToExplode(GameBoard board)
    {
        var tiles = new List<GridPosition>();
        GetTilesInRow(board, tiles, tileB.y);
        GetTilesInColumn(board, tiles, tileB.x);
        tiles.Remove(tileA.Position);
        tiles.Remove(tileB.Position);
        return tiles;
    }

    public void GetTilesInRow(GameBoard board, List<GridPosition> tiles, int y)
    {
        for (var x = 0; x < board.level!.width; x++)
        {
            AddOnce(board, tiles, x, y);
        }
    }

    public void GetTilesInColumn(GameBoard board, List<GridPosition> tiles, int x)
    {
        for (var y = 0; y < board.level!.height; y++)
        {
            AddOnce(board, tiles, x, y);
        }
    }

    internal static void AddOnce(GameBoard board, List<GridPosition> tiles, int x, int y)
    {
        var cell = new GridPosition(x, y);
        if (Inside(board, x, y) && !IsHole(board, x, y) && !tiles.Contains(cell))
        {
            tiles.Add(cell);
        }
    }
}

/// <summary>A wrapped candy with a striped one: three rows and three columns through the target cell.</summary>
public class WrappedWithStripedCandyCombo : Combo
{
    public override IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        yield return PlayAnimation(board, fxPool);
        var tilesToExplode = GetTilesToExplode(board, tileB.x, tileB.y);
        ExpandElement(board, tilesToExplode);
        ExplodeTiles(board, FilterTilesWithRepeatedParentBigTiles(board, tilesToExplode));
        yield return new WaitForSeconds(0.2f);
        board.ApplyGravity(true);
        afterResolveComplete?.Invoke();
    }

    public IEnumerator PlayAnimation(GameBoard board, FxPool? fxPool)
    {
        var start = tileA.Transform.Position;
        var (wrapped, striped) = tileA is WrappedCandy ? (tileA, tileB) : (tileB, tileA);
        striped.SetSortingOrder(1);
        wrapped.SetSortingOrder(2);
        wrapped.Transform.TweenMove(start + new Vector3(0.3f * board.tileW, -0.2f * board.tileH, 0f), 0.2f).SetEase(Ease.InOutSine);
        striped.Transform.TweenMove(start + new Vector3(-0.3f * board.tileW, 0.2f * board.tileH, 0f), 0.2f).SetEase(Ease.InOutSine);
        striped.Transform.TweenRotate(striped is StripedCandy { direction: StripeDirection.Horizontal } ? 130f : 40f, 0.2f);
        yield return new WaitForSeconds(0.2f);
        var effect = PlaceEffect(fxPool?.jamWithWrappedCandyExplosion, start);
        yield return new WaitForSeconds(0.2f);
        PlayEffect(effect);
        Hide(tileA);
        Hide(tileB);
        striped.ResetSortingOrder();
        wrapped.ResetSortingOrder();
        board.ExpandElementToTile(tileB.GameObject, GetInitExpandingElement(board));
        yield return new WaitForSeconds(0.4f);
    }

    public void ExpandElement(GameBoard board, List<GridPosition> tilesToExplode)
    {
        var initial = GetInitExpandingElement(board);
        foreach (var cell in tilesToExplode)
        {
            board.ExpandElementToPositionInCombo(cell, initial, ComboCells());
        }

        int bx = tileB.x, by = tileB.y;
        for (var i = -1; i <= 1; i++)
        {
            for (var d = -1; d <= 1; d += 2)
            {
                ExpandElementTowards(board, bx + d, by + i, d, 0);
                ExpandElementTowards(board, bx + i, by + d, 0, d);
            }
        }
    }

    public void ExpandElementTowards(GameBoard board, int x, int y, int dx, int dy)
    {
        var carried = GetInitExpandingElement(board);
        for (; Inside(board, x, y); x += dx, y += dy)
        {
            var own = board.GetExpandingElementTile(board.GetIndexForPosition(x, y));
            if (own != ElementType.None)
            {
                carried = own;
            }

            board.ExpandElementToPositionInCombo(new GridPosition(x, y), carried, ComboCells());
        }
    }

    public void ExplodeTiles(GameBoard board, List<GridPosition> tilesToExplode)
    {
        board.ExpandElementToTile(tileA.GameObject, GetInitExpandingElement(board));
        board.SolveTileWithoutBoosterExpansion(tileA.GameObject, false, true);
        board.SolveTileWithoutBoosterExpansion(tileB.GameObject, false, true);
        board.DestroySpecialBlockNeighbours(tileB.GameObject);
        var (colorA, colorB) = Colors();
        foreach (var cell in tilesToExplode)
        {
            board.SolveTileExplosion(cell.x, cell.y, true, true);
            CheckUmbrella(board, cell, colorA, colorB);
        }

        board.PlaySound("gameplay_LineVerticalHorizontal");
    }

    /// <summary>Rows y − 1, y, y + 1 from left to right, then columns x − 1, x, x + 1 from the top; each cell once, no holes, no combo cells.</summary>
    public List<GridPosition> GetTilesToExplode(GameBoard board, int x, int y)
    {
        var tiles = new List<GridPosition>();
        for (var row = y - 1; row <= y + 1; row++)
        {
            ExplodeRow(board, tiles, row);
        }

        for (var column = x - 1; column <= x + 1; column++)
        {
            ExplodeColumn(board, tiles, column);
        }

        tiles.Remove(tileA.Position);
        tiles.Remove(tileB.Position);
        return tiles;
    }

    public void ExplodeRow(GameBoard board, List<GridPosition> tilesToExplode, int y)
    {
        if (y < 0 || y >= board.level!.height)
        {
            return;
        }

        for (var x = 0; x < board.level.width; x++)
        {
            TwoStripedCandyCombo.AddOnce(board, tilesToExplode, x, y);
        }
    }

    public void ExplodeColumn(GameBoard board, List<GridPosition> tilesToExplode, int x)
    {
        if (x < 0 || x >= board.level!.width)
        {
            return;
        }

        for (var y = 0; y < board.level.height; y++)
        {
            TwoStripedCandyCombo.AddOnce(board, tilesToExplode, x, y);
        }
    }
}

/// <summary>A blast that grows outward from the target cell and carries the cells' layers from the middle out.</summary>
public abstract class ExpandingExplosionCombo : Combo
{
    /// <summary>Cells nearer the centre (in the sense of max offset over squared distance) first.</summary>
    public int FromMiddleToCornersSort(GridPosition pos1, GridPosition pos2)
    {
        var k1 = Key(pos1);
        var k2 = Key(pos2);
        return k1 > k2 ? -1 : k1 < k2 ? 1 : 0;
    }

    private float Key(GridPosition p)
    {
        float dx = p.x - tileB.x, dy = p.y - tileB.y;
        var squared = (dx * dx) + (dy * dy);
        return squared == 0f ? float.MaxValue : MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) / squared;
    }

    /// <summary>The layer to spread into a cell: the first one met on the way from the cell back to the centre.</summary>
    public ElementType GetElementFromInnerTiles(GameBoard board, GridPosition pos)
    {
        var centre = tileB.Position;
        while (true)
        {
            if (pos == centre)
            {
                return GetElementFromPos(board, centre);
            }

            int dx = pos.x - centre.x, dy = pos.y - centre.y;
            int a = Math.Abs(dx), b = Math.Abs(dy), sx = Math.Sign(dx), sy = Math.Sign(dy);
            var diagonal = new GridPosition(pos.x - sx, pos.y - sy);
            ElementType found;
            if (a == b)
            {
                found = GetElementFromPos(board, diagonal);
            }
            else if (a > b)
            {
                found = GetElementFromPos(board, new GridPosition(pos.x - sx, pos.y));
                if (found == ElementType.None && dy != 0)
                {
                    found = GetElementFromPos(board, diagonal);
                }
            }
            else
            {
                found = GetElementFromPos(board, new GridPosition(pos.x, pos.y - sy));
                if (found == ElementType.None && dx != 0)
                {
                    found = GetElementFromPos(board, diagonal);
                }
            }

            if (found != ElementType.None)
            {
                return found;
            }

            if (a <= 1 && b <= 1)
            {
                return ElementType.None;
            }

            pos = diagonal;
        }
    }

    /// <summary>The spreading layer of a cell; none outside the board.</summary>
    public ElementType GetElementFromPos(GameBoard board, GridPosition pos) =>
        Inside(board, pos.x, pos.y) ? board.GetExpandingElementTile(board.GetIndexForPosition(pos)) : ElementType.None;
}

/// <summary>Two wrapped candies: the 5 × 5 block round the target cell, reached by a growing blast.</summary>
public class TwoWrappedCandyCombo : ExpandingExplosionCombo
{
    /// <summary>How fast the blast grows, in world units per second.</summary>
    public const float EXPLOSION_SPEED = 15f;

    public override IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        var tileAInitPos = tileA.Transform.Position;
        yield return PlayAnimation(board, fxPool, tileAInitPos);
        yield return ExplodeTiles(board, tileAInitPos);
        board.ApplyGravity(true);
        afterResolveComplete?.Invoke();
    }

    public IEnumerator PlayAnimation(GameBoard board, FxPool? fxPool, Vector3 tileAInitPos)
    {
        var (left, right) = LeftAndRight();
        var quarter = new Vector3(board.tileW * 0.25f, 0f, 0f);
        left.Transform.TweenMove(tileAInitPos - quarter, 0.2f);
        right.Transform.TweenMove(tileAInitPos + quarter, 0.2f);
        tileA.SetSortingOrder(1);
        tileB.SetSortingOrder(2);
        var effect = PlaceEffect(fxPool?.twoWrappedCandyExplosion, tileAInitPos);
        yield return new WaitForSeconds(0.2f);
        PlayEffect(effect);
        Hide(tileA);
        Hide(tileB);
        tileA.ResetSortingOrder();
        tileB.ResetSortingOrder();
        board.ExpandElementToTile(tileB.GameObject, GetInitExpandingElement(board));
        yield return new WaitForSeconds(0.7f);
    }

    public IEnumerator ExplodeTiles(GameBoard board, Vector3 tileAInitPos)
    {
        var initial = GetInitExpandingElement(board);
        board.ExpandElementToTile(tileA.GameObject, initial);
        board.SolveTileWithoutBoosterExpansion(tileA.GameObject, false, true);
        board.SolveTileWithoutBoosterExpansion(tileB.GameObject, false, true);
        board.DestroySpecialBlockNeighbours(tileB.GameObject);
        board.PlaySound("gameplay_CandyWrap");
        var tilesNotExploded = GetTilesToExplode(tileB.x, tileB.y);
        tilesNotExploded.Sort(FromMiddleToCornersSort);
        var tilesInExplosion = new List<GridPosition>(tilesNotExploded);
        var explosionRadius = board.tileW;
        var explosionCenter = tileB.Position;
        var bigTilesExploded = new HashSet<BigTile>();
        while (tilesNotExploded.Count > 0)
        {
            for (var i = 0; i < tilesNotExploded.Count; i++)
            {
                var cell = tilesNotExploded[i];
                var layer = GetElementFromInnerTiles(board, cell);
                if (Vector3.Distance(tileAInitPos, board.GetInitTilePosition(cell)) >= explosionRadius)
                {
                    continue;
                }

                tilesNotExploded.RemoveAt(i);
                i--;
                if (!Inside(board, cell.x, cell.y))
                {
                    continue;
                }

                var parent = board.GetTile(cell.x, cell.y)?.GetComponent<Tile>()?.ParentBigTile;
                if (parent != null)
                {
                    if (bigTilesExploded.Add(parent))
                    {
                        board.SolveTileExplosion(cell.x, cell.y, true, true);
                    }
                }
                else
                {
                    board.SolveTileExplosion(cell.x, cell.y, true, true);
                    var (colorA, colorB) = Colors();
                    CheckUmbrella(board, cell, colorA, colorB);
                }

                board.ExpandElementToPositionInCombo(cell, layer, ComboCells());
            }

            FillInnerEmptyTiles(board, explosionCenter, tilesInExplosion);
            explosionRadius += EXPLOSION_SPEED * Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }

        yield return new WaitForSeconds(0.15f);
    }

    /// <summary>The 25 cells from (x − 2, y − 2) to (x + 2, y + 2) row by row, outside ones included, without the combo cells.</summary>
    public List<GridPosition> GetTilesToExplode(int x, int y)
    {
        var tiles = new List<GridPosition>();
        for (var row = y - 2; row <= y + 2; row++)
        {
            for (var column = x - 2; column <= x + 2; column++)
            {
                tiles.Add(new GridPosition(column, row));
            }
        }

        tiles.Remove(tileA.Position);
        tiles.Remove(tileB.Position);
        return tiles;
    }

    /// <summary>A block cell off the centre's row and column, between two inner cells that both carry a layer, gets the horizontal one's.</summary>
    public void FillInnerEmptyTiles(GameBoard board, GridPosition explosionCenter, List<GridPosition> tilesInExplosion)
    {
        foreach (var p in tilesInExplosion)
        {
            if (p.x == explosionCenter.x || p.y == explosionCenter.y || !Inside(board, p.x, p.y) || GetElementFromPos(board, p) != ElementType.None)
            {
                continue;
            }

            int sx = Math.Sign(p.x - explosionCenter.x), sy = Math.Sign(p.y - explosionCenter.y);
            var h = GetElementFromPos(board, new GridPosition(p.x - sx, p.y));
            var v = GetElementFromPos(board, new GridPosition(p.x, p.y - sy));
            if (h != ElementType.None && v != ElementType.None)
            {
                board.ExpandElementToPosition(p, h);
            }
        }
    }

    public ElementType GetElementFromAdjacentInnerTiles(GameBoard board, GridPosition pos, GridPosition explosionCenter)
    {
        int sx = Math.Sign(pos.x - explosionCenter.x), sy = Math.Sign(pos.y - explosionCenter.y);
        var h = GetElementFromPos(board, new GridPosition(pos.x - sx, pos.y));
        return h != ElementType.None ? h : GetElementFromPos(board, new GridPosition(pos.x, pos.y - sy));
    }
}
