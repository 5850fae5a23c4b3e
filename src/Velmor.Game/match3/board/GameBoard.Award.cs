using System.Collections;
using System.Globalization;
using Velmor.Engine;

namespace Kestrava.Game.Common;

// The end of a level: the countdown of time levels, the limit text, and the award of the moves left on a won
// moves level: each move left turns a plain candy into a special one, then every special candy is fired in turn,
// at 1.4 times the game speed, and the result follows. A tap on "tap to continue" skips the rest of the firing.
public partial class GameBoard
{
    /// <summary>The game speed during the award.</summary>
    public const float AWARD_TIME_SCALE = 1.4f;

    /// <summary>The wait after each converted candy, in game seconds.</summary>
    public const float AWARD_STEP_TIME = 0.2f;

    /// <summary>The wait before the tap-to-continue invitation opens, in game seconds.</summary>
    public const float TAP_TO_CONTINUE_DELAY = 2f;

    private Coroutine? awardRoutine;
    private bool awardEnded;

    /// <summary>The countdown of a time level reached 0: the scene checks whether the level ended.</summary>
    public event Action? CountdownEnded;

    /// <summary>The award may be skipped now: the scene opens the tap-to-continue invitation and forwards the tap.</summary>
    public event Action? TapToContinueRequested;

    /// <summary>The award has fired its last special candy (or was skipped): the result can be shown.</summary>
    public event Action? AwardFinished;

    /// <summary>The award routine is running (set at its start, cleared when the result is handed over).</summary>
    public bool IsAwardRunning => awardRoutine != null;

    /// <summary>Stops an award under way (the board is set up again) and puts the game speed back.</summary>
    private void StopAward()
    {
        if (awardRoutine != null)
        {
            GBStopRoutine(ref awardRoutine);
            Time.TimeScale = 1f;
        }

        awardEnded = true;
    }

    /// <summary>The limit on the display: "mm:ss" of the seconds left on a time level, the moves left otherwise.</summary>
    public void UpdateLimitText()
    {
        if (level?.limitType == LimitType.Time)
        {
            gameUi?.SetLimit(FormatCountdown(currentLimit));
        }
        else
        {
            gameUi?.SetLimit(currentLimit);
        }
    }

    /// <summary>Minutes and seconds of a number of seconds, two digits each (75 is "01:15"); below 0 reads "00:00".</summary>
    public static string FormatCountdown(int seconds)
    {
        var s = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);
    }

    /// <summary>Starts (or restarts) the countdown of a time level: one second off at once, then one per second.</summary>
    public void StartCountdown() => GBRestartRoutine(ref countdownRoutine, Countdown());

    public bool IsCountingDown => countdownRoutine != null;

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (currentLimit <= 0)
            {
                countdownRoutine = null;
                CountdownEnded?.Invoke();
                yield break;
            }

            currentLimit--;
            UpdateLimitText();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// The special candies the result counts: those on the board now plus one per move left, as far as there are
    /// plain candies to turn.
    /// </summary>
    public int AmountOfRewardedSpecialCandies(IEnumerable<GameObject?> replaceableCandies)
    {
        ArgumentNullException.ThrowIfNull(replaceableCandies);
        var special = tiles.Count(IsTileHoldingASpecialCandy);
        return special + Math.Min(Math.Max(0, currentLimit), replaceableCandies.Count());
    }

    public int AmountOfBoostersInBoard() => specialCandiesOnBoardOnGameFinish;

    public void OnContinueTapped() => continueWasTapped = true;

    /// <summary>Starts the award of the moves left (the scene does so once the level-complete screen has opened).</summary>
    public void AwardSpecialCandies()
    {
        if (awardRoutine != null || level == null)
        {
            Logger.LogWarning("The award of the moves left is already running or there is no level; ignored");
            return;
        }

        awardRoutine = StartCoroutine(AwardSpecialCandiesAsync());
    }

    private IEnumerator AwardSpecialCandiesAsync()
    {
        _currentlyAwarding = true;
        awardEnded = false;

        // One random order, taken once: the count and the conversions walk the same plain candies.
        var replaceable = RandomTilesThatFit(IsTileHoldingANormalCandy).ToList();
        specialCandiesOnBoardOnGameFinish = AmountOfRewardedSpecialCandies(replaceable);
        Time.TimeScale = AWARD_TIME_SCALE;
        try
        {
            yield return GenerateAwardedCandies(replaceable);
            StartCoroutine(TapToContinue());
            yield return ExplodeSpecialCandies();
        }
        finally
        {
            Time.TimeScale = 1f;
            awardEnded = true;
            awardRoutine = null;
        }

        AwardFinished?.Invoke();
    }

    private IEnumerator GenerateAwardedCandies(List<GameObject?> replaceable)
    {
        foreach (var piece in replaceable)
        {
            if (currentLimit <= 0)
            {
                yield break;
            }

            var candy = piece?.GetComponent<Candy>();
            if (candy == null || piece!.IsDestroyed || !IsTileHoldingANormalCandy(piece) || GetTile(candy.x, candy.y) != piece)
            {
                continue;
            }

            int x = candy.x, y = candy.y;
            SetTile(null, x, y);
            candy.ReturnToPool();
            if (level!.awardedSpecialCandyType == AwardedSpecialCandyType.Wrapped)
            {
                CreateWrappedTile(x, y, GetRandomCandyColor(x));
            }
            else
            {
                var vertical = Velmor.Engine.Random.Range(0, 2) == 1;
                var color = GetRandomCandyColor(x);
                if (vertical)
                {
                    CreateVerticalStripedTile(x, y, color);
                }
                else
                {
                    CreateHorizontalStripedTile(x, y, color, null);
                }
            }

            PlaySound("gameplay_BoosterAward");
            currentLimit--;
            UpdateLimitText();
            yield return new WaitForSeconds(AWARD_STEP_TIME);
        }
    }

    private IEnumerator ExplodeSpecialCandies()
    {
        while (!continueWasTapped)
        {
            var index = tiles.FindIndex(IsTileHoldingASpecialCandy);
            if (index < 0)
            {
                yield break;
            }

            var piece = tiles[index];
            var tile = piece!.GetComponent<Tile>()!;
            SolveTileExplosion(tile.x, tile.y, true, true);
            ApplyGravity(false);
            while (ArePiecesFalling())
            {
                yield return null;
            }

            if (index < tiles.Count && ReferenceEquals(tiles[index], piece) && IsTileHoldingASpecialCandy(piece))
            {
                // A special candy that would not go off would keep the award firing at it for ever.
                Logger.LogError($"The special candy at ({tile.x}, {tile.y}) did not explode; the award stops here");
                yield break;
            }
        }
    }

    // Two seconds into the firing the player may skip it; once the award is over nothing opens any more, so the
    // invitation never covers the result.
    private IEnumerator TapToContinue()
    {
        yield return new WaitForSeconds(TAP_TO_CONTINUE_DELAY);
        if (!awardEnded)
        {
            TapToContinueRequested?.Invoke();
        }
    }
}
