/*
 * Plays the combos of a colour bomb with a plain candy, with a striped or wrapped candy, and with
 * a second bomb. Each Resolve is a coroutine that finishes its animation, explodes the pieces,
 * applies gravity and then calls back, in that order. In the candy combos, sparks fly to the
 * targets and report through a callback that counts landings; the coroutine waits until that count
 * matches the number sent. Pieces are flagged as animating meanwhile and released through their
 * spawn identifiers, since a piece may be gone by then. With two bombs there are no sparks: a
 * radius grows frame by frame and cells go off once it passes them.
 */
using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.UI;

namespace Kestrava.Game.Common;

// The colour-bomb combos. The bomb is whichever of the two pieces is a colour bomb; the candy the other one (a
// striped or wrapped candy counts as a candy); the colour is the candy's. The effects come from the board's
// effect pools; a scene without one of them plays the combo all the same, only without that picture.

/// <summary>A colour bomb with a plain candy: every candy of that colour is hit by a spark and explodes.</summary>
public class ColorBombWithCandyCombo : Combo
{
    /// <summary>
    /// Filled by the landing callback and emptied at the end of PlayAnimation, when the glows go
    /// back to their pool.
    /// </summary>
    public List<GameObject> _candyGlows = new();
    public GameBoard _board = null!;
    public ElementType _elementToExpand;

    /// <summary>
    /// Raised by the landing callback and compared with the local count of sparks sent; it must be
    /// zeroed before the first spark leaves.
    /// </summary>
    private int _sparksLanded;

    public override bool PerformSwapBeforeResolve => true;

    /// <summary>
    /// Whatever is not a bomb in tileA makes tileB the bomb without a check, so the combo must be
    /// built with a bomb in one of the two places.
    /// </summary>
    private Tile Bomb => tileA is ColorBomb ? tileA : tileB;

    private Tile CandyTile => tileA is Candy ? tileA : tileB;

    /// <summary>
    /// The cast throws if neither piece is a candy.
    /// </summary>
    private CandyColor Color => ((Candy)CandyTile).color;

    /// <summary>Each umbrella beside a target gets a panel of the bomb's colour.</summary>
    public static void ColorNeighbourUmbrellas(GameBoard board, GameObject? tile, CandyColor color)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (tile == null)
        {
            return;
        }

        foreach (var neighbour in board.GetNeighbourTiles(tile))
        {
            // Empty neighbour cells and pieces without an Umbrella are passed over.
            neighbour?.GetComponent<Umbrella>()?.OnColorMatched(color);
        }
    }

    public override IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        _board = board;
        _elementToExpand = GetInitExpandingElement(board);
        // The list is taken once, before the animation, and used again for the explosion. It holds
        // cells, so what explodes later is whatever stands in them by then.
        var targets = GetTargets(board);
        var marked = new List<Tile.SpawnIdentifier>();
        foreach (var cell in targets)
        {
            if (board.GetTile(cell.x, cell.y)?.GetComponentInChildren<Tile>(true) is { } tile)
            {
                tile.IsAnimating = true;
                // The identifier is kept, not the tile, because the piece may have been handed
                // back after its explosion; IsValid below tells whether it is still the same
                // spawn.
                marked.Add(tile.Identifier);
            }
        }

        ExpandElementToMatchedTiles(board, GetInitExpandingElement(board));
        // Yielding the inner routine holds Resolve here until the sparks have landed and the glows
        // are returned.
        yield return PlayAnimation(board, fxPool, targets);
        ExplodeTiles(board, targets);
        foreach (var identifier in marked)
        {
            // Pieces that are gone are left alone, so a reused object does not lose a flag set for
            // its new life.
            if (identifier.IsValid())
            {
                identifier.tile.IsAnimating = false;
            }
        }

        // Comes after the explosions and after the flags are cleared, so the fall starts from the
        // final board; the caller is told last.
        board.ApplyGravity(true);
        afterResolveComplete?.Invoke();
    }

    /// <summary>The cells of the candies of the colour, from the bottom-right cell to the top-left; the swapped candy among them.</summary>
    public List<GridPosition> GetTargets(GameBoard board)
    {
        var targets = new List<GridPosition>();
        for (var i = board.tiles.Count - 1; i >= 0; i--)
        {
            if (CheckTileExplodesWithBomb(board.tiles[i]))
            {
                // The tile list runs row by row: on a board 9 wide, index 20 is column 20 % 9 = 2
                // and row 20 / 9 = 2.
                targets.Add(new GridPosition(i % board.level!.width, i / board.level.width));
            }
        }

        return targets;
    }

    /// <summary>
    /// Striped and wrapped candies derive from Candy, so those of the same colour are targets too.
    /// </summary>
    public bool CheckTileExplodesWithBomb(GameObject? tile) => tile != null && tile.GetComponent<Candy>() is { } candy && candy.color == Color;

    public void ExpandElementToMatchedTiles(GameBoard board, ElementType element)
    {
        board.ExpandElementToTile(tileA.GameObject, element);
        board.ExpandElementToTile(tileB.GameObject, element);
    }

    private IEnumerator PlayAnimation(GameBoard board, FxPool? fxPool, List<GridPosition> targets)
    {
        // Null when there is no such pool; the end of the routine checks for that before returning
        // it.
        var jar = PlaceEffect(fxPool?.jarActive, Bomb.Transform.Position);
        Bomb.PreloadExplosionFx(fxPool);
        // The bomb is hidden but still needed: its position is where the sparks start, and
        // ExplodeTiles solves it later.
        Bomb.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        _candyGlows = new List<GameObject>();
        _sparksLanded = 0;
        // A copy, since the loop empties it while the full list is still needed for the explosion.
        var pending = new List<GridPosition>(targets);
        // The swapped candy is the first spark's target, so it is taken out here to keep it from
        // being hit twice.
        pending.Remove(CandyTile.Position);
        var sent = 0;
        var first = true;
        // The flag makes the loop run once for the swapped candy even when no other candy of the
        // colour is left.
        while (first || pending.Count > 0)
        {
            GameObject? target;
            if (first)
            {
                target = CandyTile.GameObject;
                first = false;
            }
            else
            {
                // The result is used directly as an index, so this relies on the upper bound being
                // exclusive. Removing the entry afterwards keeps a cell from being drawn again.
                var index = Velmor.Engine.Random.Range(0, pending.Count);
                target = board.GetTile(pending[index].x, pending[index].y);
                pending.RemoveAt(index);
            }

            // A cell without a piece gets no spark and is not counted; counting it would leave the
            // wait below without an end.
            if (target?.GetComponent<Tile>() is not { } tile)
            {
                continue;
            }

            tile.PreloadExplosionFx(fxPool);
            // Counted even if no spark object can be had, because Send then reports the landing at
            // once and the two counts still agree.
            sent++;
            ColorBombTargetParticle.Send(fxPool, fxPool?.GetColorBombTargetParticlePool(Color), Color, false, Bomb.Transform.Position, target, 0.7f, OnParticleReachedTarget);
            // A short random pause spreads the launches out instead of sending the sparks in one
            // burst.
            yield return new WaitForSeconds(Velmor.Engine.Random.Range(0.01f, 0.12f));
        }

        // Looks again once per frame. A flight whose completion is not reported would hold the
        // combo here.
        while (_sparksLanded < sent)
        {
            yield return null;
        }

        yield return new WaitForSeconds(0.7f);
        // Asked for by the same colour as in the landing callback, so the glows go back where they
        // came from.
        var glowPool = fxPool?.GetColorBombCandyGlowPool(Color);
        foreach (var glow in _candyGlows)
        {
            glowPool?.ReturnObject(glow, 0);
        }

        _candyGlows.Clear();
        if (jar != null)
        {
            fxPool?.jarActive?.ReturnObject(jar, 0);
        }
    }

    private void OnParticleReachedTarget(GameObject? spark, FxPool? fxPool, GameObject target, Vector3 at)
    {
        // Counted first and without conditions, so a missing glow or a vanished target cannot hold
        // up the waiting coroutine.
        _sparksLanded++;
        if (PlaceEffect(fxPool?.GetColorBombCandyGlowPool(Color), at) is { } glow)
        {
            _candyGlows.Add(glow);
        }

        // The spark stays for another second before it returns to its pool.
        spark?.GetComponent<ColorBombTargetParticle>()?.StartReturn(1f);
        if (target.GetComponent<Tile>() is { } tile)
        {
            _board.ExpandElementToPosition(tile.Position, _elementToExpand);
        }
    }

    private void ExplodeTiles(GameBoard board, List<GridPosition> targets)
    {
        // Read once before anything is solved, since the candy it comes from is itself among the
        // cells exploded below.
        var color = Color;
        // Runs before the bomb is solved, while its object can still be used to find the
        // neighbours.
        board.DestroySpecialBlockNeighbours(Bomb.GameObject);
        board.SolveTileWithoutBoosterExpansion(Bomb.GameObject, true, true);
        foreach (var cell in targets)
        {
            // Fetched before the explosion because it is needed after it, for the umbrellas; the
            // cell may then no longer hold it. Null is accepted by ColorNeighbourUmbrellas.
            var piece = board.GetTile(cell.x, cell.y);
            if (piece != null)
            {
                board.DestroySpecialBlockNeighbours(piece);
            }

            // The element is spread before the cell is solved, while the cell's piece is still in
            // place.
            board.ExpandElementInPositionInCombo(cell, ComboCells());
            board.SolveTileExplosion(cell.x, cell.y, true, true);
            ColorNeighbourUmbrellas(board, piece, color);
        }

        board.PlaySound("gameplay_ColorBomb");
    }
}

/// <summary>
/// A colour bomb with a striped or wrapped candy: every other candy of the colour becomes a new special of that
/// kind, then they all explode one after another, the swapped special last.
/// </summary>
public abstract class ColorBombWithWrappedOrStripedCandyCombo : Combo
{
    public GameBoard _board = null!;
    public ElementType _elementToExpand;
    public List<GameObject> _glows = new();
    /// <summary>
    /// Cells of the new specials that are not protected, in the order their sparks landed; the
    /// swapped special is added at the end, which makes it explode last.
    /// </summary>
    public List<GridPosition> _positionsToExplode = new();
    /// <summary>
    /// Holds the old candies and the specials that replaced them. The identifiers of the replaced
    /// ones are sorted out by IsValid when the flags are cleared.
    /// </summary>
    public List<Tile.SpawnIdentifier> _tilesMarkedAsAnimated = new();

    private int _sparksLanded;

    public override bool PerformSwapBeforeResolve => true;

    private Tile Bomb => tileA is ColorBomb ? tileA : tileB;

    private Tile CandyTile => tileA is Candy ? tileA : tileB;

    protected CandyColor Color => ((Candy)CandyTile).color;

    /// <summary>Makes the special put on a converted cell; returns its piece object.</summary>
    public abstract GameObject? CreateNewTile(GameBoard board, GridPosition pos, CandyColor color);

    public override IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        // Kept in a field because the landing callback and GetTargets receive no board; neither
        // works before this is set.
        _board = board;
        _elementToExpand = GetInitExpandingElement(board);
        board.ExpandElementToTile(tileA.GameObject, _elementToExpand);
        board.ExpandElementToTile(tileB.GameObject, _elementToExpand);
        // The lists are fields, so they are emptied in case the same combo object is resolved more
        // than once.
        _glows.Clear();
        _positionsToExplode.Clear();
        _tilesMarkedAsAnimated.Clear();
        yield return PlayAnimation(fxPool);
        ExplodeTiles();
        // Runs after the explosions, so the flag stays on the specials for as long as they are
        // being solved.
        foreach (var identifier in _tilesMarkedAsAnimated)
        {
            if (identifier.IsValid())
            {
                identifier.tile.IsAnimating = false;
            }
        }

        board.ApplyGravity(true);
        afterResolveComplete?.Invoke();
    }

    /// <summary>The other candies of the colour, bottom-right first; the swapped special is not one of them.</summary>
    public List<GridPosition> GetTargets()
    {
        var targets = new List<GridPosition>();
        for (var i = _board.tiles.Count - 1; i >= 0; i--)
        {
            if (CheckTileConvertsToBooster(_board.tiles[i]))
            {
                // Same index arithmetic as in the plain combo: the remainder gives the column, the
                // quotient the row.
                targets.Add(new GridPosition(i % _board.level!.width, i / _board.level.width));
            }
        }

        return targets;
    }

    /// <summary>
    /// The swapped special is left out by reference, because it keeps its kind and explodes at the
    /// end. Other striped or wrapped candies of the colour do count and are replaced as well.
    /// </summary>
    public bool CheckTileConvertsToBooster(GameObject? tile) =>
        tile != null && !ReferenceEquals(tile, CandyTile.GameObject) && tile.GetComponent<Candy>() is { } candy && candy.color == Color;

    private IEnumerator PlayAnimation(FxPool? fxPool)
    {
        var targets = GetTargets();
        foreach (var cell in targets)
        {
            if (_board.GetTile(cell.x, cell.y)?.GetComponent<Tile>() is { } tile)
            {
                // Flagged before the first wait, so the candies are marked during the whole time
                // the sparks are on their way.
                tile.IsAnimating = true;
                _tilesMarkedAsAnimated.Add(tile.Identifier);
            }
        }

        Bomb.PreloadExplosionFx(fxPool);
        var jar = PlaceEffect(fxPool?.jarActive, Bomb.Transform.Position);
        Bomb.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.2f);
        var pending = new List<GridPosition>(targets);
        var sent = 0;
        _sparksLanded = 0;
        // With no other candy of the colour the loop is skipped, and after the pauses the swapped
        // special explodes alone with the bomb.
        while (pending.Count > 0)
        {
            var index = Velmor.Engine.Random.Range(0, pending.Count);
            var target = _board.GetTile(pending[index].x, pending[index].y);
            pending.RemoveAt(index);
            if (target?.GetComponent<Tile>() is not { } tile)
            {
                // Skipped before sent is raised, so an empty cell does not add a landing that
                // would never come.
                continue;
            }

            tile.PreloadExplosionFx(fxPool);
            sent++;
            // The true tells the spark which of the two particle pools to return to; it must match
            // the pool passed here.
            ColorBombTargetParticle.Send(fxPool, fxPool?.GetColorBombWithBoosterTargetParticlePool(Color), Color, true, Bomb.Transform.Position, target, 0.6f, OnParticleReachedTarget);
            yield return new WaitForSeconds(Velmor.Engine.Random.Range(0.01f, 0.12f));
        }

        while (_sparksLanded < sent)
        {
            yield return null;
        }

        yield return new WaitForSeconds(1f);
        var glowPool = fxPool?.GetColorBombWithBoosterGlowPool(Color);
        foreach (var glow in _glows)
        {
            glowPool?.ReturnObject(glow, 0);
        }

        _glows.Clear();
        if (jar != null)
        {
            fxPool?.jarActive?.ReturnObject(jar, 0);
        }
    }

    private void OnParticleReachedTarget(GameObject? spark, FxPool? fxPool, GameObject target, Vector3 at)
    {
        // Raised before the early exits below, since the coroutine waits for this count whatever
        // becomes of the target.
        _sparksLanded++;
        if (PlaceEffect(fxPool?.GetColorBombWithBoosterGlowPool(Color), at) is { } glow)
        {
            _glows.Add(glow);
        }

        spark?.GetComponent<ColorBombTargetParticle>()?.StartReturn(1f);

        // The target may have gone meanwhile (nothing else runs on the board while the combo plays, but be safe).
        if (target.GetComponent<Tile>() is not { } old || !ReferenceEquals(_board.GetTile(old.x, old.y), target))
        {
            return;
        }

        // Read before the special is made, because the old candy may be handed back during that
        // call and its position could no longer be relied on.
        var cell = old.Position;
        var created = CreateNewTile(_board, cell, Color);
        if (!ReferenceEquals(_board.GetTile(cell.x, cell.y), target))
        {
            // The creator put the new piece in the cell and handed the old one back already.
            old = null;
        }

        // If the cell still holds the target, the creator left the old candy alone and it is
        // returned here. Otherwise the variable is null, which prevents a second return to the
        // pool.
        old?.ReturnToPool();
        // When no special could be made, the cell is not added to the explosions.
        if (created?.GetComponent<Tile>() is not { } fresh)
        {
            return;
        }

        fresh.IsAnimating = true;
        _tilesMarkedAsAnimated.Add(fresh.Identifier);
        // A protected special is still flagged as animating, but it is neither listed for the
        // explosion nor given the element.
        if (!fresh.IsProtected())
        {
            _positionsToExplode.Add(cell);
            _board.ExpandElementToTile(created, _elementToExpand);
        }
    }

    private void ExplodeTiles()
    {
        _board.SolveTileWithoutBoosterExpansion(Bomb.GameObject, true, true);
        // Added after the sparks have landed, so it stands behind the converted cells.
        _positionsToExplode.Add(CandyTile.Position);
        // Neighbouring blocks are dealt with for the whole list before the first special goes off,
        // because the explosions may clear pieces that later cells need for this step.
        foreach (var cell in _positionsToExplode)
        {
            if (_board.GetTile(cell.x, cell.y) is { } piece)
            {
                _board.DestroySpecialBlockNeighbours(piece);
            }
        }

        _board.ExplodeGeneratedTiles(_positionsToExplode, _elementToExpand);
    }
}

/// <summary>Colour bomb with a striped candy: the converted candies become striped candies of a random direction.</summary>
public class ColorBombWithStripedCandyCombo : ColorBombWithWrappedOrStripedCandyCombo
{
    /// <summary>
    /// A coin toss: the range yields 0 or 1, with 1 for vertical and 0 for horizontal.
    /// </summary>
    public override GameObject? CreateNewTile(GameBoard board, GridPosition pos, CandyColor color) =>
        Velmor.Engine.Random.Range(0, 2) == 1
            ? board.CreateVerticalStripedTile(pos.x, pos.y, color)
            : board.CreateHorizontalStripedTile(pos.x, pos.y, color, null);
}

/// <summary>Colour bomb with a wrapped candy: the converted candies become wrapped candies.</summary>
public class ColorBombWithWrappedCandyCombo : ColorBombWithWrappedOrStripedCandyCombo
{
    public override GameObject? CreateNewTile(GameBoard board, GridPosition pos, CandyColor color) => board.CreateWrappedTile(pos.x, pos.y, color);
}

/// <summary>Two colour bombs: they slide together and a blast ring grows from the first one's cell over the whole board.</summary>
public class TwoColorBombCombo : Combo
{
    /// <summary>How fast the blast ring grows, in world units per second.</summary>
    public const float EXPLOSION_SPEED = 19f;

    /// <summary>
    /// Placed by the joining animation and returned at the end of Explode, so the two routines must
    /// run in that order.
    /// </summary>
    private GameObject? _joinedEffect;

    public override IEnumerator Resolve(GameBoard board, FxPool? fxPool, Action? afterResolveComplete)
    {
        // Taken before the bombs move, so the effect and the blast are centred on the first bomb's
        // cell and not on where it slides to.
        var start = tileA.Transform.Position;
        yield return PlayJoinColorBombsAnimation(board, fxPool, start);
        yield return Explode(board, start);
        board.ApplyGravity(true);
        afterResolveComplete?.Invoke();
    }

    private IEnumerator PlayJoinColorBombsAnimation(GameBoard board, FxPool? fxPool, Vector3 start)
    {
        // A quarter of a tile to either side leaves the two bombs half a tile apart, overlapping.
        var q = board.tileW * 0.25f;
        var a = tileA.Transform;
        var b = tileB.Transform;
        var sameColumn = tileA.x == tileB.x;
        if (sameColumn)
        {
            // Bombs from one column end up side by side at the first one's height. With a tile
            // width of 1 and the first bomb at the higher y, it moves 0.25 right and the other
            // 0.25 left.
            var s = tileA.y > tileB.y ? 1f : -1f;
            a.TweenMove(new Vector3(a.Position.X + (s * q), a.Position.Y, a.Position.Z), 0.2f);
            b.TweenMove(new Vector3(b.Position.X - (s * q), a.Position.Y, b.Position.Z), 0.2f);
        }
        else
        {
            // In the same row the pair closes in around the first bomb's start. If it has the
            // lower x, it moves a quarter tile left and the other ends a quarter tile to its
            // right.
            var s = tileA.x < tileB.x ? 1f : -1f;
            a.TweenMove(new Vector3(a.Position.X - (s * q), a.Position.Y, a.Position.Z), 0.2f).SetEase(Ease.InOutSine);
            b.TweenMove(new Vector3(a.Position.X + (s * q), a.Position.Y, b.Position.Z), 0.2f).SetEase(Ease.InOutSine);
        }

        // The bomb with the lower row or column is drawn beneath the other while they overlap;
        // both orders are reset once the bombs are hidden.
        var aFirst = sameColumn ? tileA.y < tileB.y : tileA.x < tileB.x;
        tileA.SetSortingOrder(aFirst ? 1 : 2);
        tileB.SetSortingOrder(aFirst ? 2 : 1);
        // Placed now but played after the slide, when the bombs disappear.
        _joinedEffect = PlaceEffect(fxPool?.twoColorBombExplosion, start);
        yield return new WaitForSeconds(0.2f);
        PlayEffect(_joinedEffect);
        tileA.GameObject.SetActive(false);
        tileB.GameObject.SetActive(false);
        tileA.ResetSortingOrder();
        tileB.ResetSortingOrder();
        board.ExpandElementToTile(tileB.GameObject, GetInitExpandingElement(board));
        // An effect with this component decides when the blast begins; without it the combo goes
        // straight on to the explosion.
        if (_joinedEffect?.GetComponentInChildren<JarWithJarAnimation>(true) is { } animation)
        {
            var started = false;
            void OnStarted() => started = true;
            // Added before the wait begins. If the animation does not raise the event, the combo
            // stays in this loop.
            animation.explosionStarted.Add(OnStarted);
            while (!started)
            {
                yield return null;
            }

            // The effect may be used again from its pool, so this combo's listener must not stay
            // on it.
            animation.explosionStarted.Remove(OnStarted);
        }
    }

    private IEnumerator Explode(GameBoard board, Vector3 start)
    {
        board.PlaySound("gameplay_ColorBomb");
        // The bombs' own cells are taken out because both are solved separately below; holes are
        // not in the board's list to begin with.
        var pending = board.tilesBoardPosNoHoles.Where(p => p != tileA.Position && p != tileB.Position).ToList();
        var element = GetInitExpandingElement(board);
        board.ExpandElementToTile(tileA.GameObject, element);
        board.SolveTileWithoutBoosterExpansion(tileA.GameObject, false, true);
        board.SolveTileWithoutBoosterExpansion(tileB.GameObject, false, true);
        board.DestroySpecialBlockNeighbours(tileB.GameObject);
        var radius = 0f;
        var bigTilesExploded = new HashSet<BigTile>();
        while (pending.Count > 0)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var cell = pending[i];
                // Squared values spare a square root. With radius 0 the first pass explodes
                // nothing. At 60 frames a second the ring grows about 0.32 units a frame, so a
                // cell 2 units away goes off in the eighth pass.
                if (Vector3.DistanceSquared(start, board.GetInitTilePosition(cell)) >= radius * radius)
                {
                    continue;
                }

                pending.RemoveAt(i);
                // The next cell has moved into this index; without stepping back it would be
                // skipped until the following frame.
                i--;
                if (element != ElementType.None)
                {
                    // Reaches empty cells as well and comes before the piece is solved.
                    board.ExpandElementToPositionInCombo(cell, element, ComboCells());
                }

                var piece = board.GetTile(cell.x, cell.y);
                var parent = piece?.GetComponent<Tile>()?.ParentBigTile;
                if (piece?.GetComponent<Umbrella>() is { } umbrella)
                {
                    // Two bombs colour an umbrella's panel instead of exploding it.
                    umbrella.AddRandomColor();
                }
                else if (parent == null || bigTilesExploded.Add(parent))
                {
                    // Add answers false for a big tile already in the set, so one that covers four
                    // cells takes a single hit. Pieces without such a parent, and empty cells, are
                    // solved cell by cell.
                    board.SolveTileExplosion(cell.x, cell.y, true, true);
                }
            }

            // Grows by elapsed time, so the ring's speed does not depend on the frame rate. The
            // loop ends when the ring has passed the last pending cell.
            radius += EXPLOSION_SPEED * Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }

        yield return new WaitForSeconds(0.5f);

        // The joined-bombs effect goes back to its pool once its blast is over, unless it returns itself.
        if (_joinedEffect != null && _joinedEffect.GetComponent<AutoKillPooled>() == null && _joinedEffect.ActiveSelf)
        {
            // The pool is found through the object itself; an effect without a PooledObject or
            // pool is left where it is.
            _joinedEffect.GetComponent<PooledObject>()?.pool?.ReturnObject(_joinedEffect, 0);
        }
    }
}

/// <summary>The spark that flies from a colour bomb to one of its targets along a curve, then goes back to its pool.</summary>
public class ColorBombTargetParticle : Behaviour
{
    /// <summary>
    /// Start of the curve, with p2 as the control point that bends it and p3 as its end; the three
    /// are fixed when the flight begins.
    /// </summary>
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;
    public CandyColor color;
    public FxPool? fxPool;
    public GameObject? particle;
    public GameObject? target;
    public bool isColorBombMatchedWithBooster;

    public void Initialize(CandyColor color, FxPool? fxPool, GameObject? particle, bool isColorBombMatchedWithBooster)
    {
        this.color = color;
        this.fxPool = fxPool;
        this.particle = particle;
        this.isColorBombMatchedWithBooster = isColorBombMatchedWithBooster;
    }

    /// <summary>Flies from where the spark is to where the target is now; the callback gets the spark and the pools.</summary>
    public void MoveToTarget(GameObject target, float time, Action<GameObject?, FxPool?> onReachedTarget)
    {
        this.target = target;
        p1 = Transform.Position;
        // Read once at launch: if the target moves during the flight, the spark still goes to this
        // place.
        p3 = target.Transform.Position;
        p2 = ControlPoint(p1, p3);
        // Linear easing makes t follow time evenly. The callback reads particle and fxPool, so
        // Initialize must have run before the flight completes.
        Tweening.Value(0f, 1f, time, t => Transform.Position = Bezier(p1, p2, p3, t))
            .SetEase(Ease.Linear)
            .SetTarget(Transform)
            .CompleteAction = () => onReachedTarget(particle, fxPool);
    }

    /// <summary>Sends a spark from a pool to a target; without a spark object the target is reached at once.</summary>
    internal static void Send(FxPool? fxPool, ObjectPool? pool, CandyColor color, bool withBooster, Vector3 from, GameObject target, float time, Action<GameObject?, FxPool?, GameObject, Vector3> landed)
    {
        var spark = pool?.GetObject(0);
        var flight = spark?.GetComponent<ColorBombTargetParticle>();
        if (spark == null || flight == null)
        {
            // The callback runs inside this call, before Send returns. It receives the object if
            // the pool gave one without a flight component, otherwise null.
            landed(spark, fxPool, target, target.Transform.Position);
            return;
        }

        // The spark must be moved before MoveToTarget, which takes the current position as the
        // start of the curve.
        spark.Transform.Position = from;
        flight.Initialize(color, fxPool, spark, withBooster);
        // The landing place is read when the flight completes, so the glow appears where the spark
        // really ended.
        flight.MoveToTarget(target, time, (s, f) => landed(s, f, target, spark.Transform.Position));
    }

    public IEnumerator ReturnObjectRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Must choose the same pool the sender took the spark from; colour and flag were stored by
        // Initialize for this.
        var pool = isColorBombMatchedWithBooster ? fxPool?.GetColorBombWithBoosterTargetParticlePool(color) : fxPool?.GetColorBombTargetParticlePool(color);
        if (particle != null && pool != null)
        {
            pool.ReturnObject(particle, 0);
        }
    }

    internal void StartReturn(float delay)
    {
        // A coroutine needs an active, enabled component; a spark switched off meanwhile is not
        // returned from here.
        if (IsActiveAndEnabled)
        {
            StartCoroutine(ReturnObjectRoutine(delay));
        }
    }

    private static Vector3 ControlPoint(Vector3 from, Vector3 to)
    {
        var sign = Velmor.Engine.Random.Range(0f, 1f) < 0.5f ? -1f : 1f;
        var length = Velmor.Engine.Random.Range(0.5f, 1f);
        var along = new Vector2(to.X - from.X, to.Y - from.Y);

        // Square to the straight path, in the board's plane, so the spark arcs to one side.
        var side = along.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
        // For a path from (0, 0) to (4, 0) the control point is (2, h), with h between 0.5 and 1
        // up or down. The curve passes at half that height, 0.25 to 0.5. A path of no length uses
        // the vertical as its side.
        return ((from + to) * 0.5f) + (new Vector3(side, 0f) * (sign * length));
    }

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        var u = 1f - t;
        // Quadratic Bézier: t = 0 gives a, t = 1 gives c, and t = 0.5 gives a quarter of a, half
        // of b and a quarter of c.
        return (u * u * a) + (2f * u * t * b) + (t * t * c);
    }
}
