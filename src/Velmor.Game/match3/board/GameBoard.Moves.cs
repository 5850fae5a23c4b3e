using System.Collections;
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

// The board's side of moves: the possible-swap list, the last swapped pieces, the no-move check with its
// reshuffle, and the power-up mode's pause of the hint and the check.
public partial class GameBoard
{
    public const float NO_MOVE_CHECK_DELAY = 1f;
    public const float RESHUFFLE_DELAY = 1f;

    /// <summary>Recomputes the possible swaps and preloads the explosion effects of every piece they would match.</summary>
    public List<Swap> RecalculatePossibleSwaps()
    {
        var swaps = TilesSwapHelper.RecalculatePossibleSwaps();
        PreloadParticleEffectsFor(swaps);
        return swaps;
    }

    /// <summary>
    /// Has the explosion effects of every piece some swap would clear ready before the player moves: the earlier
    /// preloads are handed back, then each swap of a piece not yet seen preloads the pieces it would put in lines.
    /// </summary>
    public void PreloadParticleEffectsFor(List<Swap> swaps)
    {
        ArgumentNullException.ThrowIfNull(swaps);
        if (fxPool == null)
        {
            return;
        }

        var pools = PoolsUnder(fxPool);
        foreach (var pool in pools)
        {
            pool.ReturnPreloadedObjects(false);
        }

        // A pool preloads only when its effects carry packaged content: with none that can, every preload below
        // would do nothing, and the search of what each swap would clear is not made.
        if (!Array.Exists(pools, static p => p.canPreload))
        {
            return;
        }

        var seen = preloadSeen;
        seen.Clear();
        foreach (var swap in swaps)
        {
            if (swap.tileA == null || seen.Contains(swap.tileA))
            {
                continue;
            }

            foreach (var piece in GetTilesThatWouldMatch(swap, ConsiderMatchMode.AllMatches))
            {
                piece.GetComponent<Tile>()?.PreloadExplosionFx(fxPool);
            }

            seen.Add(swap.tileA);
            if (swap.tileB != null)
            {
                seen.Add(swap.tileB);
            }
        }

        seen.Clear();
    }

    // The pieces already judged by the preload pass above; kept between passes, empty outside one.
    private readonly HashSet<GameObject> preloadSeen = new();

    public void SetLastSelectedTile(GameObject tile, int x, int y)
    {
        _lastSelectedTile = tile;
        _lastSelectedTileX = x;
        _lastSelectedTileY = y;
    }

    public void SetLastOtherSelectedTile(GameObject tile, int x, int y)
    {
        _lastOtherSelectedTile = tile;
        _lastOtherSelectedTileX = x;
        _lastOtherSelectedTileY = y;
    }

    public void SetLastSelectedCandyColor(CandyColor color) => _lastSelectedCandyColor = color;

    public void SetLastOtherSelectedCandyColor(CandyColor color) => _lastOtherSelectedCandyColor = color;

    /// <summary>Whether the piece is one of the two the player moved in the last swap.</summary>
    public bool WasTileJustMovedByPlayer(GameObject tile) =>
        ReferenceEquals(tile, _lastSelectedTile) || ReferenceEquals(tile, _lastOtherSelectedTile);

    /// <summary>Selects a piece under the finger.</summary>
    public void SelectTile(GameObject? piece)
    {
        _selectedTile = piece;
        selectedTileComponent = piece?.GetComponent<Tile>();
    }

    public void ClearSelection()
    {
        _selectedTile = null;
        selectedTileComponent = null;
    }

    // --- the no-move check -----------------------------------------------------------------------------------

    /// <summary>Stops the pending check, if any, and starts a new one a second from now.</summary>
    public void RestartNoMoveCheck() => GBRestartRoutine(ref noMoveCheckRoutine, RegenerateLevelIfNeededAsync());

    public void StopNoMoveCheck() => GBStopRoutine(ref noMoveCheckRoutine);

    public IEnumerator RegenerateLevelIfNeededAsync()
    {
        yield return new WaitForSeconds(NO_MOVE_CHECK_DELAY);
        noMoveCheckRoutine = null;
        RegenerateLevelIfNeeded();
    }

    /// <summary>Reshuffles when the player has no move left (never while the end-of-level award runs).</summary>
    public void RegenerateLevelIfNeeded()
    {
        if (_currentlyAwarding || !_isInitialized || !TilesSwapHelper.BoardNeedsToRegenerate())
        {
            return;
        }

        RegenLevelPopupRequested?.Invoke();
        StartCoroutine(RegenerateLevel());
    }

    /// <summary>
    /// A second after the popup, every plain, swappable candy is replaced with a new one whose colour makes no line
    /// with the pieces to its left and above; specials, obstacles, collectables and layers stay.
    /// </summary>
    public IEnumerator RegenerateLevel()
    {
        yield return new WaitForSeconds(RESHUFFLE_DELAY);
        ReplacePlainCandies();
        RecalculatePossibleSwaps();
        SuggestedMatchHelper.RestartSuggestedMatchRoutine();
        RestartNoMoveCheck();
    }

    /// <summary>The reshuffle's walk: column by column, top to bottom.</summary>
    public void ReplacePlainCandies()
    {
        if (level == null || _tileFactory == null)
        {
            return;
        }

        for (var x = 0; x < level.width; x++)
        {
            for (var y = 0; y < level.height; y++)
            {
                var piece = GetTile(x, y);
                var old = piece?.GetComponent<Candy>();
                if (old == null || old is StripedCandy || old is WrappedCandy || !old.IsSwappable())
                {
                    continue;
                }

                var replacement = CreateTile(x, y, false);
                if (replacement == null)
                {
                    continue;
                }

                replacement.Transform.Position = piece!.Transform.Position;
                old.ReturnToPool();
                SetTile(replacement, x, y);
            }
        }
    }

    /// <summary>
    /// Gives the plain, swappable candies that stand in a line of three or more a new colour that completes no line
    /// through their cell, so the board rests with nothing left to match. Column by column, top to bottom, as the
    /// reshuffle; each candy is looked at as the board stands when it is reached, and only its own cell changes, so
    /// the walk makes no new line. Lines with no such candy in them (striped and wrapped candies alone) stay.
    /// The number of candies replaced.
    /// </summary>
    public int ReplaceCandiesInLines()
    {
        if (level == null || _tileFactory == null)
        {
            return 0;
        }

        var replaced = 0;
        var colours = new List<CandyColor>(level.availableColors.Count);
        for (var x = 0; x < level.width; x++)
        {
            for (var y = 0; y < level.height; y++)
            {
                var piece = GetTile(x, y);
                var old = piece?.GetComponent<Candy>();
                if (old == null || old is StripedCandy || old is WrappedCandy || !LineThrough(x, y, (int)old.color) || !old.IsSwappable())
                {
                    continue;
                }

                colours.Clear();
                foreach (var colour in level.availableColors)
                {
                    if (!colours.Contains(colour) && !LineThrough(x, y, (int)colour))
                    {
                        colours.Add(colour);
                    }
                }

                // On a level of one or two colours every colour may make a line: the level's colours are drawn from.
                var replacement = _tileFactory.GetCandyTile(level.GetRandomCandyColorForColumn(x, colours));
                if (replacement == null || !replacement.TryGetComponent<Tile>(out var tile))
                {
                    continue;
                }

                tile.board = this;
                tile.SetPosition(x, y, true);
                tile.Layer = 0;
                replacement.Transform.Position = piece!.Transform.Position;
                old.ReturnToPool();
                SetTile(replacement, x, y);
                replaced++;
            }
        }

        return replaced;
    }

    /// <summary>Whether a candy of <paramref name="colour"/> on the cell would stand in a row or column of three or more.</summary>
    private bool LineThrough(int x, int y, int colour)
    {
        int Run(int dx, int dy)
        {
            var n = 0;
            for (int cx = x + dx, cy = y + dy; CandyColourAt(cx, cy) == colour; cx += dx, cy += dy)
            {
                n++;
            }

            return n;
        }

        return Run(-1, 0) + Run(1, 0) >= 2 || Run(0, -1) + Run(0, 1) >= 2;
    }

    /// <summary>The colour of the candy on a cell as the match search reads it; −1 off the board or for anything else.</summary>
    private int CandyColourAt(int x, int y) =>
        level == null || x < 0 || y < 0 || x >= level.width || y >= level.height || GetTile(x, y) is not { } piece || !piece.TryGetComponent<Candy>(out var candy)
            ? -1
            : (int)candy.color;

    /// <summary>
    /// A new candy for a cell, of a colour that completes no line with the pieces to its left or above. A collectable
    /// the level still owes may come instead when <paramref name="runtime"/> is set.
    /// </summary>
    public GameObject? CreateTile(int x, int y, bool runtime)
    {
        var piece = runtime ? _tileFactory!.CreatingCollectibleTile(true, level!) : null;
        piece ??= _tileFactory!.GetCandyTile(GetRandomColorTile(x, y));
        if (piece != null && piece.TryGetComponent<Tile>(out var tile))
        {
            tile.board = this;
            tile.SetPosition(x, y, true);
            tile.Layer = 0;
        }

        return piece;
    }

    // --- power-up mode ----------------------------------------------------------------------------------------

    public void OnPowerUpModeEnabled()
    {
        SuggestedMatchHelper.StopSuggestMatchRoutine();
        StopNoMoveCheck();
        SuggestedMatchHelper.ClearSuggestedMatch();
    }

    public void OnPowerUpModeDisabled()
    {
        SuggestedMatchHelper.RestartSuggestedMatchRoutine();
        RestartNoMoveCheck();
    }
}
