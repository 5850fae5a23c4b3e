using System.Collections;
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// The hint: five seconds after the board settles with no move made, the pieces of one good move play their hint
/// animation until the next move or cascade. Two neighbouring specials always win; then the best-scoring finger
/// swap; with none, a playable colour bomb.
/// </summary>
public sealed class SuggestedMatchHelper
{
    public const float HINT_DELAY = 5f;
    public const string SUGGESTED_MATCH_TRIGGER = "SuggestedMatch";
    public const string RESET_TRIGGER = "Reset";

    public GameBoard? _board;
    public readonly List<GameObject> suggestedMatch = new();
    public Coroutine? suggestedMatchRoutine;

    public SuggestedMatchHelper()
    {
    }

    public SuggestedMatchHelper(GameBoard board)
    {
        _board = board;
    }

    public void Initialize(GameBoard board) => _board = board;

    /// <summary>Whether a hint is on show.</summary>
    public bool IsShowing => suggestedMatch.Count > 0;

    private GameBoard Board => _board ?? throw new InvalidOperationException("the hint has no board");

    public void OnGameStarted() => suggestedMatchRoutine = Board.StartCoroutine(HighlightBestMatchAsync());

    public void RestartSuggestedMatchRoutine() => Board.GBRestartRoutine(ref suggestedMatchRoutine, HighlightBestMatchAsync());

    public void StopSuggestMatchRoutine()
    {
        if (_board != null)
        {
            _board.GBStopRoutine(ref suggestedMatchRoutine);
        }
    }

    public IEnumerator HighlightBestMatchAsync()
    {
        yield return new WaitForSeconds(HINT_DELAY);
        suggestedMatchRoutine = null;
        HighlightBestMatch();
    }

    public void HighlightBestMatch()
    {
        if (Board.CurrentlyAwarding)
        {
            return;
        }

        ClearSuggestedMatch();
        if (TryHighlightingABoosterComboSwap())
        {
            return;
        }

        var swaps = Board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();
        if (swaps.Count == 0)
        {
            TryHighlightingAColorBombSwap();
            return;
        }

        var best = swaps[0];
        var bestScore = Board.CalculateMatchScore(best);
        for (var i = 1; i < swaps.Count; i++)
        {
            var score = Board.CalculateMatchScore(swaps[i]);
            if (score > bestScore)
            {
                best = swaps[i];
                bestScore = score;
            }
        }

        HighlightSwap(best);
    }

    public bool TryHighlightingABoosterComboSwap()
    {
        if (!Board.TilesSwapHelper.IsBoosterComboSwapPossible(out var a, out var b))
        {
            return false;
        }

        suggestedMatch.Add(a!);
        suggestedMatch.Add(b!);
        TriggerAll(SUGGESTED_MATCH_TRIGGER);
        return true;
    }

    public bool TryHighlightingAColorBombSwap()
    {
        if (!Board.TilesSwapHelper.IsColorBombSwapPossible(out var bomb, out var neighbour))
        {
            return false;
        }

        suggestedMatch.Add(bomb!);
        suggestedMatch.Add(neighbour!);
        TriggerAll(SUGGESTED_MATCH_TRIGGER);
        return true;
    }

    public void HighlightSwap(Swap swap)
    {
        suggestedMatch.AddRange(Board.GetTilesThatWouldMatch(swap, ConsiderMatchMode.FirstMatchOnly));
        TriggerAll(SUGGESTED_MATCH_TRIGGER);
    }

    public void ClearSuggestedMatch()
    {
        if (_board != null)
        {
            TriggerAll(RESET_TRIGGER);
        }

        suggestedMatch.Clear();
    }

    private void TriggerAll(string trigger)
    {
        foreach (var piece in suggestedMatch)
        {
            Board.SetAnimationTriggerForTile(piece, trigger);
        }
    }
}

/// <summary>
/// A glint that sweeps diagonally across the board every 18 seconds (the first 4.5 s after start) and flashes
/// every piece standing on ice or jelly.
/// </summary>
public class TilesShine : Behaviour
{
    public const float DELAY = 18f;
    public const float STEP = 0.2f;

    public GameBoard? board;
    public FxPool? fxPool;
    public float timer;
    public bool isPaused = true;
    private readonly WaitForSeconds shineWait = new(STEP);

    public void Pause() => isPaused = true;

    public void Resume() => isPaused = false;

    protected override void Start() => timer = 13.5f;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer > DELAY)
        {
            BeginSweep();
            timer = 0f;
        }

        ContinueSweeps();
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // As a routine would be, a sweep under way is stopped with the behaviour.
        sweeps.Clear();
    }

    /// <summary>One sweep as a routine: a diagonal every <see cref="STEP"/> seconds, stopped by a pause.</summary>
    public IEnumerator Shine()
    {
        if (isPaused || board?.level == null)
        {
            yield break;
        }

        var w = board.level.width;
        var h = board.level.height;
        for (var i = 0; i < w + h; i++)
        {
            LightDiagonal(i, w, h);
            yield return shineWait;
            if (isPaused)
            {
                yield break;
            }
        }
    }

    // The sweeps under way (a long board's sweep can outlast the delay, so two may run), stepped from Update as the
    // routine above would be: a board at rest makes no new object each time it shines.
    private struct Sweep
    {
        public int Next;
        public int Width;
        public int Height;
        public double DueAt;
    }

    private readonly List<Sweep> sweeps = new();

    private void BeginSweep()
    {
        if (isPaused || board?.level == null)
        {
            return;
        }

        var sweep = new Sweep { Width = board.level.width, Height = board.level.height };
        if (sweep.Width + sweep.Height <= 0)
        {
            return;
        }

        LightDiagonal(0, sweep.Width, sweep.Height);
        sweep.Next = 1;
        sweep.DueAt = Time.TimeSinceStartAsDouble + STEP;
        sweeps.Add(sweep);
    }

    private void ContinueSweeps()
    {
        for (var i = 0; i < sweeps.Count; i++)
        {
            var sweep = sweeps[i];
            if (Time.TimeSinceStartAsDouble < sweep.DueAt)
            {
                continue;
            }

            // The wait after the last diagonal ends the sweep, as does a pause seen after any wait.
            if (isPaused || sweep.Next >= sweep.Width + sweep.Height)
            {
                sweeps.RemoveAt(i--);
                continue;
            }

            LightDiagonal(sweep.Next, sweep.Width, sweep.Height);
            sweep.Next++;
            sweep.DueAt = Time.TimeSinceStartAsDouble + STEP;
            sweeps[i] = sweep;
        }
    }

    /// <summary>Lights the cells of diagonal <paramref name="i"/> (counted from the bottom left corner), walking up and to the left.</summary>
    private void LightDiagonal(int i, int w, int h)
    {
        var x = Math.Min(i, w - 1);
        var y = h - 1 - Math.Max(0, i - w + 1);
        while (x >= 0 && y >= 0)
        {
            CheckCreateShineAt(x, y);
            x--;
            y--;
        }
    }

    public void CheckCreateShineAt(int x, int y)
    {
        var piece = board?.GetTile(x, y);
        if (piece == null || board == null)
        {
            return;
        }

        var index = board.GetIndexForPosition(x, y);
        if (board.ElementTileManager.IsElementAtIndexOfType(index, ElementType.Ice))
        {
            Place(fxPool?.iceShine, piece);
        }

        if (board.ElementTileManager.IsElementAtIndexOfType(index, ElementType.Jelly))
        {
            Place(fxPool?.jellyShine, piece);
        }
    }

    private static void Place(ObjectPool? pool, GameObject piece)
    {
        var fx = pool?.GetObject(0);
        if (fx != null)
        {
            fx.Transform.Position = piece.Transform.Position;
        }
    }
}
