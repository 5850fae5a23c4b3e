/*
 * Tests how a level scene runs from its goals popup to a win, a loss or a play-on, and how the
 * bridge behind it books the result. The scene gets its level text and reports its progress
 * through a GameSceneInvoker; the recording bridge notes those calls, while CityBuilder changes a
 * Match3Data and asks for it to be saved. StartScene wires a board and a bridge into a scene and
 * steps the engine once to load it, then Play runs past the goals popup. Tests then set the
 * collected candies and the limit directly and call CheckEndGame, instead of playing whole levels.
 * Win and status events are static, so handlers must be taken off again after each test.
 */
using Kestrava.Game.Common;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Tests.Match3;

/// <summary>A bridge that books nothing and hands over a given level text, recording what the scene asks of it.</summary>
internal sealed class RecordingInvoker(string levelText) : GameSceneInvoker
{
    /// <summary>
    /// Kept in order of arrival, since tests compare the whole list and thereby the order of the
    /// scene's calls.
    /// </summary>
    public readonly List<string> Calls = new();

    public override string GetLevelContentsToLoad() => levelText;

    public override void Init() => Calls.Add("init");

    public override bool CanUseQAMenu() => false;

    public override bool ShowPowerUps() => false;

    // The headless engine's scene is the active one, so the goals open at once.
    public override string SceneName() => SceneManager.ActiveSceneName;

    public override void GameStarted(GameScene scene) => Calls.Add("started");

    public override void GameSceneLoaded(GameScene scene) => Calls.Add("loaded");

    public override void OnLoss(int score) => Calls.Add("loss " + score);

    public override void OnGameFinished() => StopListening();

    public override List<Match3PowerUpElement> GetPowerUps() => new();

    public override int GetPowerUpAvailableAmount(PowerUpType type) => 0;

    public override int ConsumePowerUp(PowerUpType type) => 0;

    /// <summary>
    /// Writes down the number it is handed, which lets a test tell a running total from a plain
    /// "one more".
    /// </summary>
    public override void PurchasedExtraMoves(int extraMovesUsed) => Calls.Add("purchased " + extraMovesUsed);
}

/// <summary>A bridge that shows a given catalogue of power-ups (or no bar), with the stock and use the test gives.</summary>
internal sealed class PowerUpStockInvoker(string levelText, bool showPowerUps, List<Match3PowerUpElement> powerUps, Func<PowerUpType, int> available, Func<PowerUpType, int> consume) : GameSceneInvoker
{
    public override string GetLevelContentsToLoad() => levelText;

    public override void Init()
    {
    }

    public override bool CanUseQAMenu() => false;

    public override bool ShowPowerUps() => showPowerUps;

    public override string SceneName() => SceneManager.ActiveSceneName;

    public override void GameStarted(GameScene scene)
    {
    }

    public override void GameSceneLoaded(GameScene scene)
    {
    }

    public override void OnLoss(int score)
    {
    }

    public override void OnGameFinished() => StopListening();

    public override List<Match3PowerUpElement> GetPowerUps() => powerUps;

    /// <summary>
    /// The stock is asked for through the test's function at each call, so its answer may change
    /// while the scene runs.
    /// </summary>
    public override int GetPowerUpAvailableAmount(PowerUpType type) => available(type);

    public override int ConsumePowerUp(PowerUpType type) => consume(type);

    public override void PurchasedExtraMoves(int extraMovesUsed)
    {
    }
}

/// <summary>The game's bridge on a given progress and level text, its goals opening in the headless engine's scene.</summary>
internal sealed class HeadlessCityBuilder(Match3Data progress, string levelText) : CityBuilder(() => progress, _ => levelText)
{
    /// <summary>
    /// CityBuilder's own name is that of a scene which is not active here; without this override
    /// the goals would stay closed and Play would fail.
    /// </summary>
    public override string SceneName() => SceneManager.ActiveSceneName;
}

public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// Four reds and no line of three in any direction, so the board stays as it is until a test
    /// changes it.
    /// </summary>
    private static readonly string[] Rows =
    [
        "R G B O",
        "G B O R",
        "B O R G",
        "O R G B",
    ];

    private readonly BoardFixture fixture = new();
    private readonly List<string> outcomes = new();
    /// <summary>
    /// The recording bridge of the latest StartScene call; null in tests that never call it or that
    /// build their scene by hand.
    /// </summary>
    private RecordingInvoker? invoker;

    public GameSceneTests()
    {
        // These events belong to the class and not to one scene, so Dispose has to remove the
        // handlers or the next tests would write into this list as well.
        GameScene.WinEvent += OnWin;
        GameScene.OnGameFinishedStatusUpdate += OnStatus;
    }

    public void Dispose()
    {
        GameScene.WinEvent -= OnWin;
        GameScene.OnGameFinishedStatusUpdate -= OnStatus;
        invoker?.StopListening();
        fixture.Dispose();
    }

    private void OnWin() => outcomes.Add("win");

    private void OnStatus(int status) => outcomes.Add("status " + status);

    /// <summary>
    /// Gives a scene that has loaded its level but has not started play. A levelText that is not
    /// null is used as it stands, and the goal, limit and limit type are then ignored; an empty
    /// string counts as given. With a bridge function the scene gets that bridge, and the recording
    /// one is created but left out.
    /// </summary>
    private GameScene StartScene(int candyGoal = 3, int limit = 5, LimitType limitType = LimitType.Moves, string? levelText = null, Func<string, GameSceneInvoker>? bridge = null)
    {
        if (levelText == null)
        {
            var level = BoardFixture.LevelFrom(Rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
            level.limit = limit;
            level.limitType = limitType;
            level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = candyGoal });
            levelText = new KitJsonSerializer().Serialize(level);
        }

        invoker = new RecordingInvoker(levelText);
        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        // Board and factory must be set before the step below, in which the scene creates its
        // bridge and loads the level.
        scene.gameBoard = fixture.Board;
        var text = levelText;
        scene.invokerFactory = bridge == null ? () => invoker : () => bridge(text);
        fixture.Engine.Step();
        return scene;
    }

    /// <summary>
    /// Lets the goals popup run out with a tenth of a second to spare. The assert stops a test
    /// early if play did not begin, as the end checks would otherwise fail for a reason that is
    /// hard to see.
    /// </summary>
    private void Play(GameScene scene)
    {
        fixture.Engine.RunFor(GameScene.GOALS_POPUP_TIME + 0.1);
        Assert.True(scene.gameStarted);
    }

    [Fact]
    public void ALevelLeftWithoutAnEndBooksNothingWhenALaterLevelIsWon()
    {
        var left = new Match3Data();
        var played = new Match3Data();
        using var services = GameServices.Swap(s => s with { Match3SaveProfile = static () => { }, Match3InfiniteLives = static () => false });
        var first = StartScene(bridge: text => new HeadlessCityBuilder(left, text));
        Play(first);
        // The scene goes away without a win, a loss or an exit, so nothing has told its bridge
        // that the game is over.
        GameObject.DestroyImmediate(first.GameObject);

        var second = StartScene(bridge: text => new HeadlessCityBuilder(played, text));
        Play(second);
        // The win is announced to all listeners of the static event, so a first bridge still
        // listening would move its own progress on too. The first must stay at level 1 while the
        // second goes from 1 to 2.
        second.ForceWinLevel();
        // The fixture's field holds the unused recording bridge, so the scene's real one has to be
        // stopped here.
        second.invoker?.StopListening();

        Assert.Equal(1, left.Level.CurrentLevel);
        Assert.Equal(2, played.Level.CurrentLevel);
    }

    [Fact]
    public void GoalsStayUpForTwoSecondsThenPlayStarts()
    {
        var scene = StartScene();
        Assert.Equal(["init", "loaded"], invoker!.Calls);
        Assert.True(scene.GoalsPopupOpen);

        // The two runs lie on either side of the popup's time: 0.2 seconds before it play has not
        // begun, 0.1 seconds after it play has.
        fixture.Engine.RunFor(GameScene.GOALS_POPUP_TIME - 0.2);
        Assert.False(scene.gameStarted);

        fixture.Engine.RunFor(0.3);
        Assert.True(scene.gameStarted);
        Assert.False(scene.GoalsPopupOpen);
        Assert.Equal(["init", "loaded", "started"], invoker.Calls);
    }

    // goals done, moves left, goal items in flight -> what the end check does
    [Theory]
    [InlineData(true, 0, 0, "win")]
    [InlineData(true, 2, 0, "win")]
    [InlineData(true, 0, 1, "win")]
    [InlineData(false, 0, 0, "loss")]
    [InlineData(false, 0, 1, "none")]
    [InlineData(false, 3, 0, "none")]
    public void EndCheckLooksAtGoalsBeforeTheLimitAndWaitsForFlights(bool goalsDone, int movesLeft, int flying, string expected)
    {
        var scene = StartScene(candyGoal: 3);
        Play(scene);
        if (goalsDone)
        {
            // Fills the goal of three reds straight in the game state, so no move has to be made
            // and the limit stays under the test's control.
            fixture.Board.gameState.collectedCandies[CandyColor.Red] = 3;
        }

        fixture.Board.currentLimit = movesLeft;
        for (var i = 0; i < flying; i++)
        {
            // None of these flights ever lands, which keeps the scene waiting in the case of no
            // moves and an open goal.
            scene.CollectFlightStarted();
        }

        var lossOffers = 0;
        scene.NoMovesOrTimePopupRequested += () => lossOffers++;
        scene.CheckEndGame();
        // The offer after a loss comes with the end screen's delay, so counting it sooner would
        // report "none" for a lost level.
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);

        // Only a single offer reads as a loss; two offers would come out as "none" and fail the
        // case.
        var outcome = outcomes.Contains("win") ? "win" : lossOffers == 1 ? "loss" : "none";
        Assert.Equal(expected, outcome);
        Assert.Equal(expected != "none", scene.IsGameFinished);
    }

    /// <summary>
    /// With no moves left and one item in flight the first check must leave the level open. The
    /// landing then settles it: a win if the goal was filled meanwhile, a loss if not.
    /// </summary>
    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "loss")]
    public void ALandingFlightDecidesTheLevelOnceNoMovesAreLeft(bool completesGoal, string expected)
    {
        var scene = StartScene(candyGoal: 3);
        Play(scene);
        var lossOffers = 0;
        scene.NoMovesOrTimePopupRequested += () => lossOffers++;
        fixture.Board.currentLimit = 0;
        scene.CollectFlightStarted();
        scene.CheckEndGame();
        Assert.False(scene.IsGameFinished);

        if (completesGoal)
        {
            fixture.Board.gameState.collectedCandies[CandyColor.Red] = 3;
        }

        // No check is asked for after this, so the landing itself has to make the scene look at
        // goals and limit again.
        scene.CollectFlightLanded();
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);
        Assert.True(scene.IsGameFinished);
        Assert.Equal(expected, outcomes.Contains("win") ? "win" : lossOffers == 1 ? "loss" : "none");
    }

    // The last move makes a row of three reds, one of them iced: with no goal for ice, the ice that breaks asks for
    // the end check at once, in the middle of the move, before the reds of the very same match are counted. The
    // level was lost there although the move completes its goal.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheLastMoveThatBreaksAnIceOnItsWayToTheGoalWinsTheLevel(int icedColumn)
    {
        var level = BoardFixture.LevelFrom(["R R G O", "G B R B", "B O G R", "O G B G"], CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.limit = 1;
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 2 });
        // Tiles run row by row from the top, so index 0 or 1 puts the ice on one of the two reds
        // already standing in the first row.
        level.tiles[icedColumn]!.ElementsAndLayersSortedDictionary = new() { [ElementType.Ice] = 1 };
        var scene = StartScene(levelText: new KitJsonSerializer().Serialize(level));
        Play(scene);
        var lossOffers = 0;
        scene.NoMovesOrTimePopupRequested += () => lossOffers++;

        // Picks the red in the third column of the second row and swaps it with the green above
        // it, which makes the first row R R R. This spends the level's one move, and two of the
        // three reds are enough for the goal.
        Assert.True(fixture.Board.TrySelect(2, 1));
        Assert.True(fixture.Board.TrySwapSelectedWith(2, 0));
        // Waits for both conditions, because the game can be marked finished while pieces are
        // still falling.
        Assert.True(fixture.Engine.StepUntil(() => scene.IsGameFinished && !fixture.Board.ArePiecesFalling(), 3000));
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);

        Assert.Equal(0, fixture.Board.currentLimit);
        Assert.True(level.goals[0].IsComplete(fixture.Board.gameState));
        Assert.Contains("win", outcomes);
        Assert.Equal(0, lossOffers);
    }

    // A cascade still running when the last move's check comes in (a goal item landing, a cell layer cleared) may
    // yet complete the goals: the loss waits for the board to come to rest, which checks again.
    [Fact]
    public void NoLossIsDeclaredWhileTheBoardIsStillFalling()
    {
        var scene = StartScene(candyGoal: 3);
        Play(scene);
        var lossOffers = 0;
        scene.NoMovesOrTimePopupRequested += () => lossOffers++;
        fixture.Board.currentLimit = 0;
        // Sets the pieces moving without a match or a move; the assert below makes sure that the
        // end check really meets a board in motion.
        fixture.Board.ApplyGravity(false);
        Assert.True(fixture.Board.ArePiecesFalling());

        scene.CheckEndGame();
        Assert.False(scene.IsGameFinished);

        // The test does not call CheckEndGame again: the board coming to rest must bring the check
        // that declares the loss.
        Assert.True(fixture.Engine.StepUntil(() => !fixture.Board.ArePiecesFalling(), 3000));
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);
        Assert.True(scene.IsGameFinished);
        Assert.Equal(1, lossOffers);
    }

    /// <summary>
    /// A finished level must ignore both a repeated check and a forced win, or the win would be
    /// booked and its screen asked for more than once.
    /// </summary>
    [Fact]
    public void ChecksAfterTheEndChangeNothing()
    {
        var scene = StartScene(candyGoal: 1);
        Play(scene);
        var screens = 0;
        scene.CompleteLevelScreenRequested += () => screens++;
        fixture.Board.gameState.collectedCandies[CandyColor.Red] = 1;

        scene.CheckEndGame();
        scene.CheckEndGame();
        scene.ForceWinLevel();
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);

        // The exact list shows two things: the status changes before the win is announced, and
        // neither is raised a second time.
        Assert.Equal(["status 1", "win"], outcomes);
        Assert.Equal(1, screens);
    }

    [Fact]
    public void TheResultWaitsOneSecondAfterTheWin()
    {
        var scene = StartScene(candyGoal: 1);
        Play(scene);
        var screens = 0;
        scene.CompleteLevelScreenRequested += () => screens++;
        fixture.Board.gameState.collectedCandies[CandyColor.Red] = 1;
        scene.CheckEndGame();

        // Stops 0.2 seconds short of the delay and then goes 0.1 seconds past it, so a screen that
        // comes too early fails as surely as one that never comes.
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY - 0.2);
        Assert.Equal(0, screens);
        fixture.Engine.RunFor(0.3);
        Assert.Equal(1, screens);
    }

    /// <summary>
    /// Three things must hold together for the award: a limit in moves, the level's permission and
    /// at least one move left. Each of the last three cases breaks one of them; the time level has
    /// 20 seconds left and still gets nothing.
    /// </summary>
    [Theory]
    [InlineData(LimitType.Moves, true, 2, true)]
    [InlineData(LimitType.Moves, true, 0, false)]
    [InlineData(LimitType.Moves, false, 2, false)]
    [InlineData(LimitType.Time, true, 20, false)]
    public void OnlyAMovesLevelThatAllowsItAwardsTheMovesLeft(LimitType limitType, bool allowed, int left, bool awarded)
    {
        var level = BoardFixture.LevelFrom(Rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.limitType = limitType;
        level.awardSpecialCandies = allowed;
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 1 });
        var scene = StartScene(levelText: new KitJsonSerializer().Serialize(level));
        Play(scene);
        fixture.Board.currentLimit = left;
        fixture.Board.gameState.collectedCandies[CandyColor.Red] = 1;

        scene.CheckEndGame();

        // Read without stepping the engine, so the choice must be made during the end check and
        // not when the award would start.
        Assert.Equal(awarded, scene._awardSpecialCandiesEnabled);
    }

    [Fact]
    public void PlayOnCountsEachPurchaseAndResumes()
    {
        var scene = StartScene(candyGoal: 3);
        Play(scene);
        fixture.Board.currentLimit = 0;
        scene.CheckEndGame();
        Assert.True(scene.IsGameFinished);

        var resumed = 0;
        // Continuing reopens the finished game within the call: the flag is already down on the
        // next line, with no step between.
        scene.Continue(() => resumed++);
        Assert.False(scene.IsGameFinished);
        // The statuses expected below need this check to end the game again, so that the second
        // purchase also follows a loss.
        scene.CheckEndGame();
        scene.Continue(() => resumed++);

        Assert.Equal(2, scene.ExtraMovesPurchased);
        Assert.Equal(2, resumed);
        // The bridge is told the total so far, 1 and then 2, and not one for each purchase.
        Assert.Equal(["purchased 1", "purchased 2"], invoker!.Calls.Where(c => c.StartsWith("purchased", StringComparison.Ordinal)));
        // Status 1 stands for a finished game and 0 for a resumed one, so two rounds of loss and
        // play-on give 1, 0, 1, 0.
        Assert.Equal(["status 1", "status 0", "status 1", "status 0"], outcomes);
    }

    /// <summary>
    /// This loss skips the end check, so the offer opens although moves are left, and the game is
    /// not marked as finished.
    /// </summary>
    [Fact]
    public void ATestMenuLossOpensTheOfferWithoutEndingTheGame()
    {
        var scene = StartScene();
        Play(scene);
        var offers = 0;
        scene.NoMovesOrTimePopupRequested += () => offers++;

        scene.ForceLoseLevel();
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);

        Assert.Equal(1, offers);
        Assert.False(scene.IsGameFinished);
    }

    /// <summary>
    /// Covers a level with no text at all and one whose text is not valid JSON. Both must end in a
    /// log line and a flag, with no exception leaving the engine's step.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not a level")]
    public void AMissingOrBrokenLevelIsLoggedAndTheSceneStaysIdle(string levelText)
    {
        var scene = StartScene(levelText: levelText);
        fixture.Engine.RunFor(GameScene.GOALS_POPUP_TIME + 0.5);

        Assert.True(scene.LoadFailed);
        Assert.False(scene.gameStarted);
        Assert.Contains(fixture.Engine.Log.Lines, l => l.Message.StartsWith("Match-3 level 1 could not be loaded", StringComparison.Ordinal));
        // Calls that reach a scene without a level must do nothing: no win and no status may be
        // raised, and a null callback must be accepted.
        scene.CheckEndGame();
        scene.Continue(null);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void PowerUpModeKeepsTheFirstPowerUpAndTellsListenersWhenItEnds()
    {
        var scene = StartScene();
        Play(scene);
        var first = new Match3PowerUpElement();
        var ended = 0;
        scene.powerUpModeDisabled += () => ended++;

        scene.EnablePowerUpMode(first);
        // A second power-up must not replace the one in use; the mode has to be ended first.
        scene.EnablePowerUpMode(new Match3PowerUpElement());
        Assert.Same(first, scene.currentPowerUp);

        scene.DisablePowerUpMode();
        Assert.False(scene.PowerUpMode);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheGamesBridgeBooksTheWinBeforeTheResultIsShown()
    {
        var progress = new Match3Data();
        progress.Level.CurrentLevel = 7;
        var level = BoardFixture.LevelFrom(Rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 1 });
        var text = new KitJsonSerializer().Serialize(level);
        var saves = new List<int>();
        // Notes the level number at the moment of each save, so the list tells when progress was
        // written and not just how often.
        using var services = GameServices.Swap(s => s with { Match3SaveProfile = () => saves.Add(progress.Level.CurrentLevel), Match3InfiniteLives = () => false });
        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene.gameBoard = fixture.Board;
        CityBuilder? city = null;
        // Uses the plain CityBuilder, whose scene name differs from the headless one, and hands
        // out text for level 7 alone. The bridge is kept in a local because the fixture's field
        // stays null in this test.
        scene.invokerFactory = () => city = new CityBuilder(() => progress, n => n == 7 ? text : null);
        fixture.Engine.Step();
        // The level already counts as lost, and is saved so, before play has begun; a win has to
        // undo this later.
        Assert.True(progress.AssumeLoss);
        Assert.Equal([7], saves);

        // The goals wait for the scene named "GameScene" to be the active one; the headless scene is not.
        fixture.Engine.RunFor(GameScene.GOALS_POPUP_TIME + 0.5);
        Assert.False(scene.gameStarted);
        // Starts play by hand, since the popup's time has passed without doing it.
        scene.StartGame();

        var levelAtWin = 0;
        // Reads the progress at the very moment the result screen is asked for, where it must
        // already show the next level.
        scene.CompleteLevelScreenRequested += () => levelAtWin = progress.Level.CurrentLevel;
        fixture.Board.gameState.collectedCandies[CandyColor.Red] = 1;
        scene.CheckEndGame();
        // No time has passed since the check, so the win is booked and saved at once, ahead of the
        // delayed result.
        Assert.Equal(8, progress.Level.CurrentLevel);
        Assert.Equal([7, 8], saves);
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);
        Assert.Equal(8, levelAtWin);

        GameScene.RaiseGameFinished();
        Assert.Null(GameSceneInvoker.lastInstance);
        city!.StopListening();
    }

    /// <summary>
    /// A four-second level takes its first second at the start and ends after four, so 4.2 seconds
    /// plus the screen's delay covers the loss and its offer.
    /// </summary>
    [Fact]
    public void ATimeLevelIsLostWhenItsCountdownEndsAndCountsDownAgainAfterAPlayOn()
    {
        var scene = StartScene(candyGoal: 3, limit: 4, limitType: LimitType.Time);
        // Fixes the first purchase at 3, so the expected limits do not depend on the game's own
        // table. In a time level the "Moves" value is added as seconds.
        scene.extraMovesBonusTable = () => Match3ExtraMovesBonus.FromJson("""{ "1": { "Moves": 3 } }""");
        var offers = 0;
        scene.NoMovesOrTimePopupRequested += () => offers++;
        Play(scene);

        fixture.Engine.RunFor(4.2 + GameScene.END_SCREEN_DELAY);
        Assert.True(scene.IsGameFinished);
        Assert.Equal(1, offers);

        scene.Continue(null);
        // The bonus raises the limit from 0 to 3 and the restarted countdown takes one second off
        // at once, which leaves 2.
        Assert.Equal(2, fixture.Board.currentLimit);
        fixture.Engine.RunFor(1.05);
        Assert.Equal(1, fixture.Board.currentLimit);
        // Together with the 1.05 seconds above this makes 3.25, just past the three seconds
        // bought, so the second offer must have come.
        fixture.Engine.RunFor(2.2 + GameScene.END_SCREEN_DELAY);
        Assert.True(scene.IsGameFinished);
        Assert.Equal(2, offers);
    }

    // award allowed (moves left), then: the award ran before the result was handed over
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void TheResultFollowsTheAwardWhenMovesAreLeft(int movesLeft, bool awarded)
    {
        var level = BoardFixture.LevelFrom(Rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.awardSpecialCandies = true;
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 1 });
        var scene = StartScene(levelText: new KitJsonSerializer().Serialize(level));
        Play(scene);
        var shown = new List<int>();
        // Takes the count when the result is shown, which is the number the player gets to see.
        scene.WinPopUpShown += () => shown.Add(fixture.Board.AmountOfBoostersInBoard());
        fixture.Board.currentLimit = movesLeft;
        fixture.Board.gameState.collectedCandies[CandyColor.Red] = 1;
        scene.CheckEndGame();
        fixture.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.1);

        // The end of the win animation decides what follows: with moves left the award starts and
        // the result waits for it, without any the result is shown inside this call.
        scene.OnCompleteLevelAnimation();
        Assert.Equal(awarded ? 0 : 1, shown.Count);
        Assert.True(fixture.Engine.StepUntil(() => shown.Count == 1, 20_000));

        // Three moves left turn into three special candies and are counted as 3; without an award
        // the count is 0.
        Assert.Equal(awarded ? movesLeft : 0, shown[0]);
        // The awarding flag stays up when the result is shown after an award, while the clock is
        // back at normal speed.
        Assert.Equal(awarded, fixture.Board.CurrentlyAwarding);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// No scene is created here, so the static queries have nothing to ask and must answer with an
    /// empty list and zeros instead of failing on null.
    /// </summary>
    [Fact]
    public void StaticPowerUpQueriesAnswerNothingWithoutAScene()
    {
        Assert.Null(GameScene.LastInstance);
        Assert.Empty(GameScene.GetPowerUps());
        Assert.Equal(0, GameScene.GetPowerUpAvaliableAmount(PowerUpType.OneTile));
        Assert.Equal(0, GameScene.ConsumePowerUp(PowerUpType.OneTile));
    }
}

/// <summary>
/// Tests the game's bridge by itself, without a scene or board: events are raised or its methods
/// called directly, and the progress and saves are compared.
/// </summary>
public sealed class CityBuilderTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Match3Data data = new();
    private readonly GameServices.Scope services;
    private readonly List<string> saved = new();
    private int losses;
    private CityBuilder? bridge;

    public CityBuilderTests()
    {
        // The texts are put together when a save is asked for, so each shows the progress as it
        // was then and not as it ended up.
        services = GameServices.Swap(s => s with
        {
            Match3SaveProfile = () => saved.Add($"level {data.Level.CurrentLevel} assumeLoss {data.AssumeLoss} life {data.LifeConsumed}"),
            Match3InfiniteLives = () => false,
        });
        GameEvents.OnMatch3LevelLose += OnLose;
    }

    public void Dispose()
    {
        GameEvents.OnMatch3LevelLose -= OnLose;
        bridge?.StopListening();
        // Some tests leave their bridge as the last instance; clearing the static field keeps it
        // from reaching the next test.
        GameSceneInvoker.lastInstance = null;
        services.Dispose();
        engine.Dispose();
    }

    private void OnLose() => losses++;

    /// <summary>
    /// The level number is set before Init because Init saves the progress as the level's start.
    /// The text source knows level 4 alone and gives null for any other.
    /// </summary>
    private CityBuilder StartBridge()
    {
        data.Level.CurrentLevel = 4;
        bridge = new CityBuilder(() => data, n => n == 4 ? "level four" : null);
        bridge.Init();
        return bridge;
    }

    [Fact]
    public void TheStartIsSavedSoAClosedAppIsNoFreeRetry()
    {
        var city = StartBridge();

        Assert.Same(city, GameSceneInvoker.lastInstance);
        // A single save must already hold both the assumed loss and the spent life; closing the
        // app after it leaves the level lost.
        Assert.Equal(["level 4 assumeLoss True life True"], saved);
        Assert.Equal("level four", city.GetLevelContentsToLoad());
    }

    /// <summary>
    /// The exit is raised twice with the same score. The first books the loss and ends the
    /// listening, so the second must find no one to book it again.
    /// </summary>
    [Fact]
    public void AnExitBooksTheLossOnceAndStopsListening()
    {
        var city = StartBridge();

        BaseInGamePopup.RaiseExit(1234);
        BaseInGamePopup.RaiseExit(1234);

        Assert.Equal(1, losses);
        // A streak of 1 that is not a win streak means one loss in a row; the score is kept and
        // the level number does not move.
        Assert.Equal(1, data.Streak);
        Assert.False(data.IsWinStreak);
        Assert.Equal(1234, data.Level.LevelScore);
        Assert.Equal(4, data.Level.CurrentLevel);
        Assert.Null(GameSceneInvoker.lastInstance);
        Assert.Equal(0, city.MovesMade);
    }

    [Fact]
    public void AMissingLevelFileIsLoggedAndGivesNoText()
    {
        var city = StartBridge();
        // Changed after Init, so the bridge must look up the current level when the text is asked
        // for and not remember the one it started with.
        data.Level.CurrentLevel = 9;

        Assert.Equal(string.Empty, city.GetLevelContentsToLoad());
        Assert.Contains(engine.Log.Lines, l => l.Message == "No level file for match-3 level 9");
    }

    /// <summary>
    /// The result is the longest cascade plus one for the first match, provided a move was made: 3
    /// moves with a cascade of 2 give 3, with no cascade 1, and no moves give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 3)]
    public void LongestMatchSequenceCountsTheFirstMatchOnceAnythingWasPlayed(int moves, int cascades, int expected)
    {
        var city = StartBridge();
        for (var i = 0; i < moves; i++)
        {
            city.OnMoveEvent();
        }

        city.OnCascadeMatch(cascades);
        // A shorter cascade afterwards must not lower the record. In the cases without cascades
        // this passes -1, which must not count either.
        city.OnCascadeMatch(cascades - 1);

        Assert.Equal(expected, city.LongestMatchSequence);
    }
}
