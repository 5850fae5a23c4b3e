/*
 * Starts the flights of goal items and follows each through two callbacks. The first empties the
 * cell the piece has left and calls ApplyGravity. The second runs on landing: it lowers
 * waitingForCollectAnimationCount, refreshes the goals where the state changed and asks for the
 * end check. Each flight must therefore raise that count once and lower it once. A cleared block
 * leaves a blocker piece in its cell meanwhile, and a timed wait can take the place of its flight.
 */
using System.Collections;
using Velmor.Engine;

namespace Kestrava.Game.Common;

// Goal items that leave the board by flying to their icon: collectables at the bottom of their column, pot
// flowers, cleared special blocks. While a flight is under way the cell is held and the fall waits.
public partial class GameBoard
{
    /// <summary>The wait before a cleared special block with no flight frees its cell.</summary>
    public const float SPECIAL_BLOCK_CLEAR_DELAY = 0.3f;

    public List<GameObject>? potFlowers;

    /// <summary>Raised when a flight lands: the scene checks whether the level ended.</summary>
    private void CheckEndGame() => EndCheckRequested?.Invoke();

    public bool CollectCollectables(bool playerMove)
    {
        var bottom = GetAllCollectablesAtTheBottom();
        foreach (var tile in bottom)
        {
            Collect((Collectable)tile, playerMove);
        }

        return bottom.Count > 0;
    }

    public List<Tile> GetAllCollectablesAtTheBottom()
    {
        var result = new List<Tile>();
        for (var x = 0; x < Width; x++)
        {
            var tile = GetBottomTileForRow(x);
            // Collect sets IsAnimating while the piece still occupies its cell, so this test keeps
            // a repeated scan from collecting and scoring the same piece twice.
            if (tile != null && AutoCollectWhenReachingBottom(tile) && !tile.IsAnimating)
            {
                result.Add(tile);
            }
        }

        return result;
    }

    /// <summary>The piece in the lowest cell of a column that is not a hole, or none.</summary>
    public Tile? GetBottomTileForRow(int x)
    {
        var bottom = GetBottomTilePositionForRow(x);
        return bottom == null ? null : GetTile(bottom.Value.x, bottom.Value.y)?.GetComponent<Tile>();
    }

    public bool AutoCollectWhenReachingBottom(Tile? tile)
    {
        // Pot flowers are refused because they leave through CollectPotFlowers instead, and a
        // protected piece has to stay.
        if (tile is not Collectable collectable || collectable.type == CollectableType.PotFlower || tile.IsProtected())
        {
            return false;
        }

        var index = GetIndexForTile(tile);
        var record = level != null && index >= 0 && index < level.tiles.Count ? level.tiles[index] : null;
        // Comparing with "!= true" lets a missing level, an index out of range and a cell without
        // portals all pass; only a portal entry in the cell refuses.
        return record?.Portals?.ContainsKey(PortalType.Entry) != true;
    }

    /// <summary>Scores a collectable and sends it flying to its goal icon; its cell empties once it has left.</summary>
    public void Collect(Collectable tile, bool playerMove)
    {
        UpdateScore(_gameConfig?.GetTileScore(tile) ?? 0);
        PlaySound("gameplay_Collectable");
        tile.IsAnimating = true;
        var identifier = tile.Identifier;
        _tilesBeingAnimated.Add(identifier);
        int x = tile.x, y = tile.y;
        void OnCleared(Tile? _)
        {
            tile.IsAnimating = false;
            // The cell is emptied only if it still holds this piece, so another piece that has
            // taken the place is not wiped out.
            if (ReferenceEquals(GetTile(x, y), tile.GameObject))
            {
                SetTile(null, x, y);
            }

            _tilesBeingAnimated.Remove(identifier);
            ApplyGravity(false);
        }

        var flight = tile.GameObject.GetComponent<MoveCollectableToGoalUI>() ?? tile.GameObject.AddComponent<MoveCollectableToGoalUI>();
        flight.hud = gameUi;
        flight.SetCollectableType(tile.type);
        ExecuteMoveCollectableToGoalUI(flight, OnCleared);
    }

    public void ExecuteMoveCollectableToGoalUI(MoveCollectableToGoalUI flight, Action<Tile?>? onTileClearedFromBoard)
    {
        waitingForCollectAnimationCount++;
        StartCoroutine(flight.MoveToGoal(OnCollectableMovedToGoal, onTileClearedFromBoard));
    }

    /// <summary>
    /// The item is recorded before the goals are refreshed and the end is checked, so both come
    /// after the new total. The floor of 0 keeps an extra landing from making the count negative.
    /// </summary>
    public void OnCollectableMovedToGoal(CollectableType type)
    {
        waitingForCollectAnimationCount = Math.Max(0, waitingForCollectAnimationCount - 1);
        gameState.AddCollectable(type);
        RefreshGoals();
        CheckEndGame();
    }

    public void AddPotFlower(GameObject piece)
    {
        potFlowers ??= new List<GameObject>();
        if (!potFlowers.Contains(piece))
        {
            potFlowers.Add(piece);
        }
    }

    /// <summary>
    /// Returns true whenever the list had entries, even if none could fly. Flowers without a valid
    /// cell are skipped but still dropped by Clear: of two listed with one gone, one flies and the
    /// list ends empty.
    /// </summary>
    public bool CollectPotFlowers(bool playerMove)
    {
        if (potFlowers == null || potFlowers.Count == 0)
        {
            return false;
        }

        for (var i = potFlowers.Count - 1; i >= 0; i--)
        {
            var index = GetIndexForTile(potFlowers[i]);
            if (index >= 0 && index < tiles.Count && potFlowers[i].GetComponent<Collectable>() is { } flower)
            {
                Collect(flower, playerMove);
                RefreshGoals();
            }
        }

        potFlowers.Clear();
        return true;
    }

    /// <summary>A special block whose last layer went: its cell is held until it has gone, then gravity runs.</summary>
    public void DestroySpecialBlockTile(SpecialBlock specialBlock)
    {
        int x = specialBlock.x, y = specialBlock.y;
        var cell = new GridPosition(x, y);
        var blocker = CreateTemporalFallBlockerFor(x, y);
        if (blocker != null)
        {
            // The blocker keeps the cell occupied until OnTileClearedFromBoard removes it; with no
            // blocker the cell is left as it was.
            SetTile(blocker, x, y);
        }

        UpdateScore(_gameConfig?.GetTileScore(specialBlock) ?? 0);
        // A flight needs a HUD, a goal for this type, the block's own fly flag and no parent big
        // tile. Failing that, destructable blocks and parts of a big tile take the timed wait, the
        // others ClearIndestructibleBlock.
        if (gameUi == null || !gameUi.HasSpecialBlockGoal(specialBlock.type) || !specialBlock.flyToGoalUIWhenCompleted || specialBlock.ParentBigTile != null)
        {
            StartCoroutine(specialBlock.destructable || specialBlock.ParentBigTile != null ? WaitForExplosionAnimation(cell) : ClearIndestructibleBlock(specialBlock, cell));
            return;
        }

        var flying = specialBlock.GameObject;
        // A destructable block sends a fresh pooled piece in its place, while an indestructible
        // one flies itself. If the pool gives nothing, the timed wait frees the cell.
        if (specialBlock.destructable && tilePool != null)
        {
            var fresh = tilePool.GetSpecialBlockPool(specialBlock.type).GetObject(1);
            if (fresh == null)
            {
                StartCoroutine(WaitForExplosionAnimation(cell));
                return;
            }

            fresh.GetComponent<Tile>()?.SetPosition(x, y, false);
            flying = fresh;
        }

        flying.Transform.Position = GetInitTilePosition(x, y);
        var flight = flying.GetComponent<MoveSpecialBlockToGoalUI>() ?? flying.AddComponent<MoveSpecialBlockToGoalUI>();
        flight.hud = gameUi;
        flight.SetSpecialBlock(flying.GetComponent<SpecialBlock>()!);
        ExecuteMoveSpecialBlockToGoalUI(flight, _ => OnTileClearedFromBoard(cell));
    }

    /// <summary>
    /// Gives null when there is no factory, and logs then gives null when the factory throws
    /// InvalidOperationException. Otherwise the blocker's tile is registered as being animated.
    /// </summary>
    public GameObject? CreateTemporalFallBlockerFor(int x, int y)
    {
        GameObject? blocker;
        try
        {
            blocker = _tileFactory?.GetTemporalFallBlocker(this, x, y);
        }
        catch (InvalidOperationException e)
        {
            Logger.LogError($"The cleared block at ({x}, {y}) cannot hold its cell: {e.Message}");
            return null;
        }

        var tile = blocker?.GetComponentInChildren<Tile>(true);
        if (tile != null)
        {
            _tilesBeingAnimated.Add(tile.Identifier);
        }

        return blocker;
    }

    public IEnumerator WaitForExplosionAnimation(GridPosition position)
    {
        yield return new WaitForSeconds(SPECIAL_BLOCK_CLEAR_DELAY);
        OnTileClearedFromBoard(position);
    }

    public void OnTileClearedFromBoard(GridPosition position)
    {
        var entry = GetTile(position);
        // Only a FallBlockerTile is removed, so any other piece in the cell stays; gravity runs
        // either way.
        if (entry?.GetComponentInChildren<FallBlockerTile>(true) is { } blocker)
        {
            SetTile(null, position.x, position.y);
            blocker.ReturnToPool();
        }

        ApplyGravity(false);
    }

    public void ExecuteMoveSpecialBlockToGoalUI(MoveSpecialBlockToGoalUI flight, Action<Tile?>? onTileClearedFromBoard)
    {
        waitingForCollectAnimationCount++;
        StartCoroutine(flight.MoveToGoal(OnSpecialBlockMovedToGoal, onTileClearedFromBoard));
    }

    /// <summary>
    /// Only an indestructible block is added to the game state here; a null or destructable one
    /// just lowers the count and asks for the end check.
    /// </summary>
    public void OnSpecialBlockMovedToGoal(SpecialBlock? block)
    {
        if (block != null && !block.destructable)
        {
            gameState.OnSpecialBlockDestroyed(block.type);
            RefreshGoals();
        }

        waitingForCollectAnimationCount = Math.Max(0, waitingForCollectAnimationCount - 1);
        CheckEndGame();
    }
}
