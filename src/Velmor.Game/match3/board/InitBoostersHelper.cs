using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Match3;

namespace Kestrava.Game.Common;

/// <summary>
/// Puts the boosters the player brings into a level on the board: those chosen on the entry screen and the O-meter's
/// at the start of play, and those of a bought extra-moves bonus. Each becomes a special candy that flies in from the
/// bottom of the screen onto a chosen piece and takes its cell; it is charged to the player when it lands, unless
/// it is free (O-meter and bonus boosters, a tutorial's free booster).
/// </summary>
public class InitBoostersHelper
{
    public const string SELECTED_BOOSTER_KEY = "SelectedBooster_";
    public const string SELECTED_BOOSTERS_COUNT_KEY = "SelectedBoostersCount";
    public const string OMETER_BOOSTER_KEY = "OMeterBooster_";
    public const string OMETER_BOOSTERS_COUNT_KEY = "OMeterBoostersCount";

    /// <summary>The flight of a booster onto its piece, and the wait after the last one before play goes on.</summary>
    public const float FLY_TIME = 1f;

    private GameBoard? _board;

    public void Initialize(GameBoard board) => _board = board;

    private GameBoard Board => _board ?? throw new InvalidOperationException("The boosters helper has no board");

    /// <summary>The catalogue's boosters; empty while the catalogue is not ready.</summary>
    public static IReadOnlyList<Match3BoosterElement> Catalogue => Match3FlowHost.Current.Boosters;

    /// <summary>Play starts: the entry screen's boosters, then the O-meter's (free) when the scene uses them.</summary>
    public void OnGameStarted()
    {
        var list = ProcessBoosters(SELECTED_BOOSTER_KEY, SELECTED_BOOSTERS_COUNT_KEY);
        if (GameScene.LastInstance?.UseOMeterBoosters != false)
        {
            var oMeter = ProcessBoosters(OMETER_BOOSTER_KEY, OMETER_BOOSTERS_COUNT_KEY);
            foreach (var element in oMeter)
            {
                Board.SetFreeBooster(element.BoosterType, true);
            }

            list.AddRange(oMeter);
        }

        ApplyBoosters(list, null);
    }

    /// <summary>
    /// The boosters of a bought extra-moves bonus. They came with the purchase, so they are marked free before they
    /// are placed and never taken from the player's own stock.
    /// </summary>
    public void ApplyBoosters(IEnumerable<int>? boosterIds, Action? afterAnimation)
    {
        var list = ProcessBoosters(boosterIds);
        foreach (var element in list)
        {
            Board.SetFreeBooster(element.BoosterType, true);
        }

        if (!ApplyBoosters(list, afterAnimation))
        {
            // Nothing was placed: the marks must not make a later booster of the player's free.
            foreach (var element in list)
            {
                Board.SetFreeBooster(element.BoosterType, false);
            }
        }
    }

    /// <summary>Places the boosters, then calls back (after 1 s when anything flew); false when none could be placed.</summary>
    public bool ApplyBoosters(List<Match3BoosterElement> boosterElements, Action? afterAnimation)
    {
        ArgumentNullException.ThrowIfNull(boosterElements);
        var board = Board;
        if (boosterElements.Count == 0)
        {
            board.RecalculatePossibleSwaps();
            afterAnimation?.Invoke();
            return false;
        }

        var targets = GetTilesToApplySelectedBoosters(boosterElements.Count);
        if (targets.Count < boosterElements.Count)
        {
            Logger.LogWarning($"Only {targets.Count} pieces can take the {boosterElements.Count} boosters; none is placed");
            board.RecalculatePossibleSwaps();
            afterAnimation?.Invoke();
            return false;
        }

        var flights = 0;
        for (var i = 0; i < boosterElements.Count; i++)
        {
            var newBooster = MakeBooster(boosterElements[i].BoosterType, targets[i]);
            if (newBooster != null)
            {
                PerformFlyAnimation(newBooster, boosterElements[i], targets[i]);
                flights++;
            }
        }

        if (flights > 0)
        {
            board.StartCoroutine(WaitForFlyAnimation(afterAnimation));
        }
        else
        {
            board.RecalculatePossibleSwaps();
            afterAnimation?.Invoke();
        }

        return flights > 0;
    }

    /// <summary>The stored boosters under "{indexKey}{i}" for i below the count; each key read is deleted.</summary>
    public List<Match3BoosterElement> ProcessBoosters(string indexKey, string countKey)
    {
        var list = new List<Match3BoosterElement>();
        var catalogue = Catalogue;
        if (catalogue.Count == 0)
        {
            // The catalogue is not ready: the choice stays stored for the next start.
            return list;
        }

        var n = Preferences.GetInt(countKey, 0);
        for (var i = 0; i < n; i++)
        {
            var key = indexKey + i.ToString(CultureInfo.InvariantCulture);
            if (!Preferences.HasKey(key))
            {
                continue;
            }

            var type = (BoosterType)Preferences.GetInt(key, 0);
            var element = catalogue.FirstOrDefault(e => e != null && e.BoosterType == type);
            if (element != null)
            {
                list.Add(element);
            }

            Preferences.DeleteKey(key);
        }

        return list;
    }

    /// <summary>The catalogue's boosters of those ids, in order; an unknown id is logged and skipped.</summary>
    public List<Match3BoosterElement> ProcessBoosters(IEnumerable<int>? boosterIds)
    {
        var list = new List<Match3BoosterElement>();
        foreach (var id in boosterIds ?? [])
        {
            var element = Catalogue.FirstOrDefault(e => e != null && e.ID == id);
            if (element == null)
            {
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to grant booster of ID [{0}]", id));
                continue;
            }

            list.Add(element);
        }

        return list;
    }

    /// <summary>
    /// The pieces that take n boosters: plain candies that can make a line by a swap, then pieces on element layers,
    /// then special blocks, then special candies that can make a line by a swap; each test only for what is left.
    /// </summary>
    public List<GameObject> GetTilesToApplySelectedBoosters(int boosterAmount)
    {
        var board = Board;
        var chosen = new List<GameObject>();
        var tests = new Predicate<GameObject>[]
        {
            p => GameBoard.IsTileHoldingANormalCandy(p) && IsSwappableCandy(p),
            p => board.HasElementTile(p),
            p => p.GetComponent<SpecialBlock>() != null,
            p => GameBoard.IsTileHoldingASpecialCandy(p) && IsSwappableCandy(p),
        };
        var left = boosterAmount;
        foreach (var test in tests)
        {
            if (left <= 0)
            {
                break;
            }

            var before = chosen.Count;
            chosen.AddRange(GetRandomTilesToApplySelectedBoostersWithPredicate(left, test, chosen));
            left -= chosen.Count - before;
        }

        return chosen;
    }

    /// <summary>Up to count pieces that pass the test and are not chosen yet: all of them, or a uniform draw without repeats.</summary>
    public List<GameObject> GetRandomTilesToApplySelectedBoostersWithPredicate(int count, Predicate<GameObject> predicate, List<GameObject> avoidTiles)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        ArgumentNullException.ThrowIfNull(avoidTiles);
        var candidates = Board.tiles.Where(p => p != null && !avoidTiles.Contains(p) && predicate(p)).Select(p => p!).ToList();
        if (count >= candidates.Count)
        {
            return candidates;
        }

        var drawn = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            var at = Velmor.Engine.Random.Range(0, candidates.Count);
            drawn.Add(candidates[at]);
            candidates[at] = candidates[^1];
            candidates.RemoveAt(candidates.Count - 1);
        }

        return drawn;
    }

    /// <summary>A swap with some side neighbour would make a line through the piece's cell, and neither piece blocks swapping.</summary>
    public bool IsSwappableCandy(GameObject piece)
    {
        var board = Board;
        var tile = piece.GetComponent<Tile>();
        if (tile == null || board.TilesSwapHelper.TileBlocksSwapping(piece))
        {
            return false;
        }

        foreach (var neighbour in board.GetNeighbourTiles(piece))
        {
            if (neighbour == null || board.TilesSwapHelper.TileBlocksSwapping(neighbour))
            {
                continue;
            }

            if (board.HasMatch(tile.x, tile.y, new Swap(piece, neighbour)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Flies the new piece from the bottom middle of the screen onto its target, which it then replaces.</summary>
    public void PerformFlyAnimation(GameObject newBooster, Match3BoosterElement be, GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(newBooster);
        ArgumentNullException.ThrowIfNull(be);
        ArgumentNullException.ThrowIfNull(tile);
        var board = Board;
        var target = tile.GetComponent<Tile>()!;
        var h = board.camera?.OrthographicSize ?? 0f;
        newBooster.Transform.Position = new Vector3(0f, -h, 0f);
        var boosterTile = newBooster.GetComponent<Tile>();
        boosterTile?.SetSortingOrder(10);
        newBooster.Transform.TweenMove(tile.Transform.Position, FLY_TIME).SetEase(Ease.OutBack).OnComplete(() =>
        {
            boosterTile?.SetSortingOrder(0);
            if (ReferenceEquals(board.GetTile(target.x, target.y), tile))
            {
                board.InitializeSpawnedTileAt(newBooster, target.x, target.y);
            }
            else
            {
                // The target left its cell meanwhile (the board was set up again): the booster is not placed.
                newBooster.GetComponent<Tile>()?.ReturnToPool();
                return;
            }

            if (!board.SetFreeBooster(be.BoosterType, false))
            {
                Match3FlowHost.Current.Progress?.OnElementConsumed(be.BoosterType);
            }
        });
    }

    public IEnumerator WaitForFlyAnimation(Action? afterAnimation)
    {
        yield return new WaitForSeconds(FLY_TIME);
        Board.RecalculatePossibleSwaps();
        afterAnimation?.Invoke();
    }

    // The special candy of a booster type, coloured for the target's column; none for None.
    private GameObject? MakeBooster(BoosterType type, GameObject target)
    {
        var board = Board;
        var factory = board.TileFactory;
        var column = target.GetComponent<Tile>()?.x ?? 0;
        return type switch
        {
            BoosterType.Bomb => factory?.GetWrappedCandyTile(board.GetRandomCandyColor(column)),
            BoosterType.Firework => factory?.GetStripedCandyTile(
                Velmor.Engine.Random.Range(0, 2) == 0 ? StripeDirection.Horizontal : StripeDirection.Vertical,
                board.GetRandomCandyColor(column)),
            BoosterType.CrystalBall => factory?.GetColorBombTile(),
            _ => null,
        };
    }
}
