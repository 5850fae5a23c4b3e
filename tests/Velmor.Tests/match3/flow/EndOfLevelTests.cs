/*
 * Drives a real board from BoardFixture on the test engine's clock to check how a level finishes.
 * LimitRecorder takes the display's place and runs a callback at each limit written, which lets a
 * test look at the board, or tap, in the middle of the award. Load builds a level from text rows
 * and passes it through JSON into the board; a test then starts the award or the countdown and
 * steps the engine. The award tests wait in RunAward for the board's AwardFinished event, while
 * the countdown tests run the clock for set spans and compare the texts shown.
 */
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>A display that writes down every limit it is given, with a look at the board at that moment.</summary>
internal sealed class LimitRecorder : IMatch3Hud
{
    public readonly List<string> Limits = new();
    /// <summary>
    /// Runs inside the board's own call, so a handler sees the board half way through the award or
    /// countdown and can act on it there.
    /// </summary>
    public Action<string>? OnLimit;

    public void SetLevel(int level)
    {
    }

    public void SetLimitType(LimitType limitType)
    {
    }

    public void SetLimit(int limit) => Record(limit.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetLimit(string text) => Record(text);

    private void Record(string text)
    {
        // The text is stored before the callback runs, so a handler that reads Limits.Count
        // already counts the current one.
        Limits.Add(text);
        OnLimit?.Invoke(text);
    }

    public void SetGoals(Level level, GameState gameState)
    {
    }

    public void InitializeProgressBar(int score1, int score2, int score3)
    {
    }

    public void UpdateGoals(GameState gameState)

    {

    }


    public void SetProgressBar(int score)

    {

    }

    public void StopLimitTextAnimation()
    {
    }

    public bool HasCollectableGoal(CollectableType type) => false;

    public bool HasElementGoal(ElementType type) => false;

    public bool HasSpecialBlockGoal(SpecialBlockType type) => false;

    public Transform? GetCollectableGoalIcon(CollectableType type) => null;

    public Transform? GetElementGoalIcon(ElementType type) => null;

    public Transform? GetSpecialBlockGoalIcon(SpecialBlockType type) => null;

    public void PunchCollectableGoalIcon(CollectableType type)
    {
    }

    public void PunchElementGoalIcon(ElementType type)
    {
    }

    public void PunchSpecialBlockGoalIcon(SpecialBlockType type)
    {
    }
}

/// <summary>The award of the moves left and the countdown of time levels, on the fake clock.</summary>
public sealed class EndOfLevelTests : IDisposable
{
    // Ten plain candies and no line of three anywhere.
    private static readonly string[] TenCandies = ["R G B O Y", "G B O Y R"];

    private readonly BoardFixture fx = new();
    private readonly LimitRecorder hud = new();
    private int finished;
    private int tapRequests;

    /// <summary>
    /// The display has to be in place before a level is loaded or started, or its first limits
    /// would go unrecorded. xUnit builds a new instance for each test case, so both counters start
    /// at zero.
    /// </summary>
    public EndOfLevelTests()
    {
        fx.Board.gameUi = hud;
        fx.Board.AwardFinished += () => finished++;
        fx.Board.TapToContinueRequested += () => tapRequests++;
    }

    public void Dispose()
    {
        // The time scale is static and the award raises it; a test that fails half way would
        // otherwise leave later tests running fast.
        Time.TimeScale = 1f;
        fx.Dispose();
    }

    /// <summary>
    /// The level goes through the serializer because LoadLevel takes text, so the settings made
    /// here must survive the JSON round trip.
    /// </summary>
    private void Load(string[] rows, AwardedSpecialCandyType type = AwardedSpecialCandyType.Striped, LimitType limitType = LimitType.Moves, int limit = 20)
    {
        var level = BoardFixture.LevelFrom(rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange, CandyColor.Yellow);
        level.awardedSpecialCandyType = type;
        level.limitType = limitType;
        level.limit = limit;
        fx.Board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
    }

    private int Specials() => fx.Board.tiles.Count(GameBoard.IsTileHoldingASpecialCandy);

    /// <summary>
    /// Ends as soon as AwardFinished has been raised once. The bound of 20,000 turns an award that
    /// hangs into a failure instead of an endless loop.
    /// </summary>
    private void RunAward()
    {
        Assert.True(fx.Engine.StepUntil(() => finished > 0, 20_000), "the award never ended");
    }

    // moves left, then: conversions, the counter shown from the start of the award, the count handed to the result
    [Theory]
    [InlineData(3, 3, new[] { "2", "1", "0" }, 3)]
    [InlineData(12, 10, new[] { "11", "10", "9", "8", "7", "6", "5", "4", "3", "2" }, 10)]
    public void EveryMoveLeftTurnsOnePlainCandyWhileThereAreAny(int movesLeft, int conversions, string[] counter, int counted)
    {
        Load(TenCandies);
        fx.Board.currentLimit = movesLeft;
        hud.Limits.Clear();
        var specialsWhenDone = -1;
        hud.OnLimit = text =>
        {
            // The last conversion is the moment to count: later the new candies are fired and the
            // number drops. With 12 moves and ten plain candies this happens at the tenth text,
            // "2", when two moves are left without a candy to turn.
            if (hud.Limits.Count == conversions)
            {
                specialsWhenDone = Specials();
            }
        };

        fx.Board.AwardSpecialCandies();
        // Checked before the engine takes a step, so the call itself must speed up the clock.
        Assert.Equal(GameBoard.AWARD_TIME_SCALE, Time.TimeScale);
        RunAward();

        Assert.Equal(counter, hud.Limits.Take(conversions));
        Assert.Equal(conversions, specialsWhenDone);
        Assert.Equal(movesLeft - conversions, fx.Board.currentLimit);
        Assert.Equal(counted, fx.Board.AmountOfBoostersInBoard());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(conversions, fx.Sounds.Count(s => s == "gameplay_BoosterAward"));

        // Every special candy has been fired by the time the result is shown.
        Assert.Equal(0, Specials());
    }

    [Fact]
    public void TheCountAddsTheSpecialCandiesAlreadyOnTheBoard()
    {
        // The third row brings two special candies of its own; with the two moves turned into
        // candies the count is 4.
        Load(["R G B O Y", "G B O Y R", "* R| . . ."]);
        fx.Board.currentLimit = 2;

        fx.Board.AwardSpecialCandies();
        RunAward();

        Assert.Equal(2 + 2, fx.Board.AmountOfBoostersInBoard());
    }

    [Theory]
    [InlineData(AwardedSpecialCandyType.Wrapped)]
    [InlineData(AwardedSpecialCandyType.Striped)]
    public void TheLevelChoosesWhichSpecialCandyTheMovesBecome(AwardedSpecialCandyType type)
    {
        Load(TenCandies, type);
        fx.Board.currentLimit = 4;
        var made = new List<string>();
        // A picture of the whole board is kept at each limit shown, so the last one holds the
        // result of all four conversions before any firing.
        hud.OnLimit = _ => made.Add(string.Join(' ', fx.Rows()));

        fx.Board.AwardSpecialCandies();
        RunAward();

        var tokens = made.Last().Split(' ');
        Assert.Equal(4, tokens.Count(t => t.Length == 2));
        // One comparison serves both cases: for Wrapped each two-character token must end in '@',
        // for Striped none may.
        Assert.All(tokens.Where(t => t.Length == 2), t => Assert.Equal(type == AwardedSpecialCandyType.Wrapped, t.EndsWith('@')));
    }

    [Fact]
    public void ATapStopsTheFiringAndTheResultFollows()
    {
        Load(TenCandies);
        fx.Board.currentLimit = 3;
        hud.OnLimit = text =>
        {
            // Three moves are shown as "2", "1", "0", so the tap arrives with the last conversion,
            // before the firing begins.
            if (text == "0")
            {
                fx.Board.OnContinueTapped();
            }
        };

        fx.Board.AwardSpecialCandies();
        RunAward();

        // Nothing was fired: the three new special candies are still on the board.
        Assert.Equal(3, Specials());
        Assert.Equal(3, fx.Board.AmountOfBoostersInBoard());
    }

    [Fact]
    public void TheTapInvitationNeverComesAfterTheAwardHasEnded()
    {
        Load(TenCandies);
        fx.Board.currentLimit = 1;

        fx.Board.AwardSpecialCandies();
        RunAward();
        // Runs a second beyond the invitation's delay, so one still pending from the award would
        // show up in the count.
        fx.Engine.RunFor(GameBoard.TAP_TO_CONTINUE_DELAY + 1);

        Assert.Equal(0, tapRequests);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ATimeLevelResumesTheShineBeforeItsCountdownStarts()
    {
        Load(TenCandies, limitType: LimitType.Time, limit: 75);
        var shine = fx.Board.tilesShine!;
        shine.Pause();
        bool? pausedAtFirstTick = null;
        // The ??= keeps the state seen at the first tick and ignores later ones. Should no tick
        // come, the value stays null and Assert.False fails on that too.
        hud.OnLimit = _ => pausedAtFirstTick ??= shine.isPaused;

        fx.Board.StartGame();

        Assert.False(pausedAtFirstTick);
        Assert.False(shine.isPaused);
    }

    /// <summary>
    /// The first second is taken off within StartGame, so 75 shows as 01:14 at once. Zero is
    /// reached 74 seconds later, and the end is announced one second after that, not together with
    /// "00:00".
    /// </summary>
    [Fact]
    public void ATimeLevelCountsDownOncePerSecondAndEndsAtZero()
    {
        Load(TenCandies, limitType: LimitType.Time, limit: 75);
        var ended = 0;
        fx.Board.CountdownEnded += () => ended++;
        hud.Limits.Clear();

        fx.Board.StartGame();
        Assert.Equal(["01:14"], hud.Limits);

        fx.Engine.RunFor(1.01);
        Assert.Equal(["01:14", "01:13"], hud.Limits);

        fx.Engine.RunFor(73);
        Assert.Equal("00:00", hud.Limits.Last());
        Assert.Equal(0, ended);

        fx.Engine.RunFor(1.1);
        Assert.Equal(1, ended);
        Assert.False(fx.Board.IsCountingDown);
        fx.Engine.RunFor(3);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void EndingTheGameStopsTheCountdown()
    {
        Load(TenCandies, limitType: LimitType.Time, limit: 10);
        fx.Board.StartGame();
        // Stops half way between two ticks, so a countdown still running would change the limit
        // during the three seconds that follow.
        fx.Engine.RunFor(2.5);

        fx.Board.EndGame();
        var left = fx.Board.currentLimit;
        fx.Engine.RunFor(3);

        Assert.Equal(left, fx.Board.currentLimit);
        Assert.False(fx.Board.IsCountingDown);
    }

    /// <summary>
    /// Minutes do not roll over into hours, so 3600 reads 60:00, and a negative number of seconds
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(60, "01:00")]
    [InlineData(5, "00:05")]
    [InlineData(0, "00:00")]
    [InlineData(-3, "00:00")]
    [InlineData(3600, "60:00")]
    public void TheCountdownReadsMinutesAndSeconds(int seconds, string text) => Assert.Equal(text, GameBoard.FormatCountdown(seconds));
}
