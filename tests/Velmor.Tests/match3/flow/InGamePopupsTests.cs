/*
 * Tests the popups that cover a match-3 board, the table behind the bonus of each out-of-moves
 * purchase, and the fit of a goal's amount text. The popup tests run a real GameScene on a stepped
 * engine clock: the constructor installs fake services and the UI manager, Start or OutOfMoves
 * brings the scene to the wanted state, and Press clicks a button and lets time pass. Outcomes are
 * read from the invoker's recorded calls, the in-memory wallet, the host's counters and the
 * manager's current popup. Services and some flags are static, so Dispose has to reset them after
 * each test.
 */
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Match3;

public sealed class ExtraMovesBonusTests
{
    private static Match3ExtraMovesBonus Table(string json) => Match3ExtraMovesBonus.FromJson(json);

    /// <summary>
    /// Entries 1 and 2 both give 5 moves, so the booster count is what tells them apart in the
    /// theory below.
    /// </summary>
    private const string Full = """
        { "1": { "Moves": 5, "BoosterIds": [] }, "2": { "Moves": 5, "BoosterIds": [8201] }, "3": { "Moves": 10, "BoosterIds": [] } }
        """;

    /// <summary>
    /// Key 2 is missing and entry 1 has no BoosterIds. The theory still reads a count of 0 for
    /// entry 1, so an omitted list must come out empty, not null.
    /// </summary>
    private const string Gap = """{ "1": { "Moves": 5 }, "3": { "Moves": 10, "BoosterIds": [7, 8] } }""";

    // table, purchase, moves given, boosters given
    [Theory]
    [InlineData(Full, 1, 5, 0)]
    [InlineData(Full, 2, 5, 1)]
    [InlineData(Full, 3, 10, 0)]
    [InlineData(Full, 4, 10, 0)]
    [InlineData(Full, 40, 10, 0)]
    [InlineData(Gap, 1, 5, 0)]
    [InlineData(Gap, 2, 10, 2)]
    [InlineData(Gap, 5, 10, 2)]
    [InlineData("{}", 1, 0, 0)]
    public void EachPurchaseGetsItsEntryTheNextOneInAGapAndTheLastBeyondTheTable(string json, int purchase, int moves, int boosters)
    {
        // Purchases count from 1. With Gap, purchase 2 has no entry and takes entry 3 (10 moves,
        // two boosters), and purchase 5 lies past the end and takes entry 3 as well. An empty
        // table must still return a bonus object, with 0 moves and no boosters.
        var bonus = Table(json).GetBonus(purchase);

        Assert.Equal(moves, bonus.Moves);
        Assert.Equal(boosters, bonus.BoosterIds.Count);
    }

    [Fact]
    public void TheTableKeepsTheFilesOrderThroughAWriteAndARead()
    {
        // Key 3 stands before key 1 on purpose: a table that sorted its keys would come back as 1,
        // 3 and fail the order check, while lookup by purchase number still has to find entry 1.
        var table = Table("""{ "3": { "Moves": 10 }, "1": { "Moves": 5, "BoosterIds": [4] } }""");
        var again = Table(Match3ExtraMovesBonus.ToJson(table));

        Assert.Equal([3, 1], again.Bonuses.Select(e => e.Key));
        Assert.Equal([4], again.GetBonus(1).BoosterIds);
    }

    /// <summary>
    /// The cases break the table at a different level each: the root is not an object, a key is not
    /// a number, an entry is not an object, a field has the wrong type, and the text does not
    /// parse. ThrowsAny also accepts types derived from JsonException, which the System.Text.Json
    /// parser throws for broken syntax.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{ "first": { "Moves": 5 } }""")]
    [InlineData("""{ "1": 5 }""")]
    [InlineData("""{ "1": { "Moves": "many" } }""")]
    [InlineData("{ not json")]
    public void AMalformedTableIsRefused(string json) => Assert.ThrowsAny<System.Text.Json.JsonException>(() => Table(json));
}

/// <summary>The popups over the board, with the scene's match-3 UI manager on the fake clock.</summary>
public sealed class InGamePopupsTests : IDisposable
{
    // Red at (2, 1) swapped up makes a row of three, so the board never needs a reshuffle.
    private static readonly string[] Rows = ["R R G B", "G B R O", "B O G R", "O G B R"];

    private readonly BoardFixture fx = new();
    private readonly TestEconomy economy = new();
    private readonly FakePopups purchasePopups = new();
    private readonly GameServices.Scope services;
    private readonly TestHost host = new();
    /// <summary>
    /// Lives owned, infinite lives, and lives held by the running attempt, in that order. The
    /// services read this field through lambdas, so a test may change it after the constructor has
    /// run.
    /// </summary>
    private (int, int, int) lives = (3, 0, 1);
    private readonly Match3UIManager manager;
    private readonly List<string> leftForCity = new();
    /// <summary>
    /// Stays null until Start creates it, so tests may read the recorded calls only after Start or
    /// OutOfMoves.
    /// </summary>
    private RecordingInvoker? invoker;

    /// <summary>
    /// xUnit builds a new instance for each test, so this setup and Dispose surround every one. The
    /// economy and the swapped services go in before the UI manager is created, and the step lets
    /// the engine take up the new component.
    /// </summary>
    public InGamePopupsTests()
    {
        EconomyServices.Current = economy;
        services = GameServices.Swap(s => s with
        {
            PurchasePopups = purchasePopups,
            Match3Flow = host,
            Match3Lives = () => lives,
        });
        // The host writes into the test's own list, so an entry in leftForCity means the flow
        // asked to go to the city.
        host.Left = leftForCity;
        host.Lives = () => lives;
        manager = new GameObject("Match3 UI").AddComponent<Match3UIManager>();
        fx.Engine.Step();
    }

    /// <summary>
    /// CanExit is static and one test turns it off; left that way it would disable the exit in
    /// later tests. The fixture goes last because it owns the engine the other objects run on. The
    /// invoker is still null if a test failed before Start.
    /// </summary>
    public void Dispose()
    {
        invoker?.StopListening();
        GameScene.CanExit = true;
        EconomyServices.Current = null!;
        services.Dispose();
        fx.Dispose();
    }

    /// <summary>
    /// Keeps the profile in memory and only counts the saves, so a test can check how often a
    /// purchase stored the profile.
    /// </summary>
    private sealed class TestEconomy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public int Saves { get; private set; }

        public override ProfileData? Save => Data;

        public override void SaveProfile() => Saves++;
    }

    /// <summary>The level flow's services: a price of 30 hard currency, the lives of the test, the way to the city written down.</summary>
    private sealed class TestHost : Match3FlowHost
    {
        /// <summary>
        /// The price of 30 is what the wallet figures in the tests rest on: 100 becomes 70 after
        /// one play-on and 40 after two.
        /// </summary>
        private readonly Velmor.API.APIEntities entities = new()
        {
            CustomOptions = new Velmor.API.Options.CustomOptions { Match3_OOMCurrencyAmount = 30, Match3_OOMCurrencyType = "Hard" },
        };

        public List<string> Left = new();
        public Func<(int Lives, int Infinite, int Held)> Lives = () => (0, 0, 0);
        public bool MilestoneReached;
        public int LivesScreens;

        public override Velmor.API.APIEntities? Entities => entities;

        public override Wallet? Wallet => EconomyServices.Current.Save?.Wallet;

        /// <summary>
        /// The comparison is strict because the running attempt already holds a life: 2 lives with
        /// 1 held allow a retry, 1 with 1 held does not, and any infinite amount allows it
        /// regardless.
        /// </summary>
        public override bool CanPlayMinigame => Lives().Lives > Lives().Held || Lives().Infinite > 0;

        public override void ShowLivesScreen() => LivesScreens++;

        /// <summary>
        /// One record is enough, since the tests only need the list to be non-empty for a milestone
        /// to count as reached.
        /// </summary>
        public override IReadOnlyList<Velmor.Item.Record> ReachedOMeterMilestoneRewards => MilestoneReached ? [new Velmor.Item.PointsRecord()] : [];

        public override void BackToCityBuilder() => Left.Add("city");
    }

    private sealed class FakePopups : IUIPurchasePopups
    {
        public int NotEnough;

        /// <summary>
        /// Neither callback runs, so a purchase that waited for this confirmation would go no
        /// further.
        /// </summary>
        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
        }

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose) => NotEnough++;
    }

    /// <summary>
    /// Builds a level with 5 moves and a single red-candy goal, funds the wallet and creates the
    /// scene. Play has not begun on return: the goals screen still has to close, so callers step on
    /// until gameStarted is true.
    /// </summary>
    private GameScene Start(int hard = 100, int goal = 3, bool award = false)
    {
        economy.Data.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(hard, CurrencyType.Hard, string.Empty));
        var level = BoardFixture.LevelFrom(Rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.limit = 5;
        level.awardSpecialCandies = award;
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = goal });
        // The level is passed on as JSON text, so limit, award flag and goals must be set before
        // this point; later changes to the object would not reach the scene.
        invoker = new RecordingInvoker(new KitJsonSerializer().Serialize(level));
        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene.gameBoard = fx.Board;
        scene.invokerFactory = () => invoker;
        // The two entries differ, 5 and then 7 moves, so a test can see which purchase number was
        // looked up.
        scene.extraMovesBonusTable = () => Match3ExtraMovesBonus.FromJson("""{ "1": { "Moves": 5 }, "2": { "Moves": 7 } }""");
        fx.Engine.Step();
        return scene;
    }

    /// <summary>
    /// Brings the scene to the lost state without playing a move: no red candy is collected, the
    /// goal of 3 stays open, and the limit is forced to 0 before the end check. The extra 0.3 s
    /// past the end-screen delay gives the offer time to open.
    /// </summary>
    private GameScene OutOfMoves(int hard = 100)
    {
        var scene = Start(hard);
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400), "play never started");
        fx.Board.currentLimit = 0;
        scene.CheckEndGame();
        fx.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.3);
        return scene;
    }

    /// <summary>
    /// The cast gives null for a popup of any other type as well as for none, so the check fails in
    /// both cases.
    /// </summary>
    private NoMovesOrTimePopup Offer()
    {
        var popup = manager.CurrentPopup as NoMovesOrTimePopup;
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>
    /// A click takes effect only after CLICK_DELAY, and the popup it opens or closes then needs a
    /// transition. Running through both, with 0.2 s to spare, lets the caller check the settled
    /// result straight away.
    /// </summary>
    private void Press(AnimatedButton? button)
    {
        Assert.NotNull(button);
        button!.SimulateClick();
        fx.Engine.RunFor(AnimatedButton.CLICK_DELAY + BaseScreen.DEFAULT_TRANSITION_TIME + 0.2);
    }

    /// <summary>
    /// The first 0.2 s shows that the screen does open and holds play back. Running CLOSE_AFTER on
    /// top of that takes the clock just past the closing time. The exact list of calls also fixes
    /// their order.
    /// </summary>
    [Fact]
    public void TheGoalsScreenClosesItselfAfterTwoSecondsAndPlayStarts()
    {
        var scene = Start();
        fx.Engine.RunFor(0.2);
        Assert.NotNull(manager.GetOpenedMenuScreen<LevelGoalsPopup>());
        Assert.False(scene.gameStarted);

        fx.Engine.RunFor(LevelGoalsPopup.CLOSE_AFTER);

        Assert.True(scene.gameStarted);
        Assert.Null(manager.GetCurrentMenu());
        Assert.Equal(["init", "loaded", "started"], invoker!.Calls);
    }

    [Fact]
    public void TheOutOfMovesOfferShowsTheOpenGoalsTheBonusAndTheLivesLeft()
    {
        OutOfMoves();
        var popup = Offer();

        Assert.Equal("Out of moves!", popup._title!.Text);
        Assert.Equal(5, popup.ShownBonus!.Moves);
        Assert.Equal("+5", popup._bonus!._movesAmount!.Text);
        // 3 lives less the 1 held by this attempt.
        Assert.Equal("2", popup.LivesShown);
        Assert.Single(popup._instantiatedGoals!);
        Assert.Contains(popup._instantiatedGoals![0].GameObject.GetComponentsInChildren<Velmor.Engine.UI.Label>(), l => l.Text == "0/3");
        // Running out of moves is not yet a loss. It is recorded once the player turns the offer
        // down, by a retry or by closing it.
        Assert.DoesNotContain(invoker!.Calls, c => c.StartsWith("loss", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starting from 100, the purchases leave 70 and then 40, so the price does not rise. The limit
    /// goes from 0 to 5 and, on the second round, from 0 to 7, which shows that the purchase count
    /// picks the table entry.
    /// </summary>
    [Fact]
    public void TwoPlayOnsPayTheSamePriceAndEachResumesPlayOnce()
    {
        var scene = OutOfMoves();

        Press(Offer()._playOnButton);
        fx.Engine.RunFor(0.5);
        Assert.False(scene.IsGameFinished);
        Assert.Equal(1, scene.ExtraMovesPurchased);
        Assert.Equal(5, fx.Board.currentLimit);
        Assert.Equal(70, economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(1, economy.Saves);
        Assert.False(manager._waitPopup!.IsOpen);

        // Runs out of moves a second time on the same scene. Calling OutOfMoves again would create
        // a new scene and lose the purchase count.
        fx.Board.currentLimit = 0;
        scene.CheckEndGame();
        fx.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.3);
        Press(Offer()._playOnButton);
        fx.Engine.RunFor(0.5);

        Assert.Equal(2, scene.ExtraMovesPurchased);
        Assert.Equal(7, fx.Board.currentLimit);
        Assert.Equal(40, economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(["purchased 1", "purchased 2"], invoker!.Calls.Where(c => c.StartsWith("purchased", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 10 hard currency is below the price of 30, so the purchase stops before the wallet is
    /// touched, the game stays finished, and the offer remains open for another choice.
    /// </summary>
    [Fact]
    public void AShortWalletOpensTheNotEnoughPopupAndSpendsNothing()
    {
        var scene = OutOfMoves(hard: 10);

        Press(Offer()._playOnButton);

        Assert.Equal(1, purchasePopups.NotEnough);
        Assert.Equal(10, economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.True(scene.IsGameFinished);
        Assert.Same(Offer(), manager.CurrentPopup);
    }

    // lives, infinite lives, life held by the attempt -> lives shown, the retry goes through
    [Theory]
    [InlineData(2, 0, 1, "1", true)]
    [InlineData(1, 0, 1, "0", false)]
    [InlineData(0, 3, 0, null, true)]
    public void ARetryNeedsALifeBeyondTheOneTheAttemptHolds(int lives, int infinite, int held, string? shown, bool retried)
    {
        // The parameter hides the field, hence the qualifier. It has to be set before the popup
        // opens, because the popup shows the numbers. For example, 2 lives with 1 held shows "1"
        // and retries, while 1 with 1 held shows "0" and opens the lives screen. With infinite
        // lives no number is shown.
        this.lives = (lives, infinite, held);
        var scene = OutOfMoves();
        var popup = Offer();
        Assert.Equal(shown, popup.LivesShown);
        Assert.Equal(infinite > 0, popup.InfiniteLivesShown);

        Press(popup._retryButton);

        Assert.Equal(retried, invoker!.Calls.Contains("loss 0"));
        Assert.Equal(retried, scene._isEntryScreenDefault);
        Assert.Equal(retried ? 0 : 1, host.LivesScreens);
        // Neither a retry nor a refused one leaves for the city; only closing the offer does.
        Assert.Empty(leftForCity);
    }

    /// <summary>
    /// When a failure would reset the meter, the first press only reveals the warning and the
    /// second one retries. When it would not, there is nothing to warn about and the first press
    /// goes through.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void AReachedMilestoneIsWarnedAboutOnceBeforeARetry(bool resetOnFailure, int pressesToRetry)
    {
        host.MilestoneReached = true;
        var scene = OutOfMoves();
        // The offer is already open here, so the flag has to be read when retry is pressed, not
        // when the popup is built.
        scene.ResetOMeterOnFailure = resetOnFailure;
        var popup = Offer();

        Press(popup._retryButton);
        Assert.Equal(pressesToRetry == 1, invoker!.Calls.Contains("loss 0"));
        Assert.Equal(resetOnFailure, popup._oMeterBonus!.ActiveSelf);

        if (pressesToRetry == 2)
        {
            fx.Engine.RunFor(0.6);
            Press(popup._retryButton);
            Assert.Contains("loss 0", invoker.Calls);
        }
    }

    /// <summary>
    /// Closing records the same loss as a retry, but goes to the city instead of starting the level
    /// again.
    /// </summary>
    [Fact]
    public void ClosingTheOfferLeavesTheLevelAsALoss()
    {
        OutOfMoves();

        Press(Offer()._closeButton);

        Assert.Contains("loss 0", invoker!.Calls);
        Assert.Equal(["city"], leftForCity);
    }

    [Fact]
    public void TheSettingsExitIsInertWhileTheLevelMayNotBeLeft()
    {
        var scene = Start();
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));
        // Set before the settings open, so the popup is built with its exit disabled.
        GameScene.CanExit = false;
        var settingsPicture = Sprite.Create(new Texture2D(4, 4));
        // The popup takes its button pictures from the manager's settings button, so the test
        // supplies one with a known sprite to compare by reference.
        manager._settingsButton = Velmor.Engine.UI.RectTransform.Create("Settings Button").GameObject;
        manager._settingsButton.AddComponent<Velmor.Engine.UI.Image>().Sprite = settingsPicture;

        scene.OnPauseButtonPressed();
        fx.Engine.RunFor(0.3);
        var settings = manager.GetOpenedPopupScreen<InGameSettingsPopup>();
        Assert.NotNull(settings);
        Assert.False(settings!.ExitEnabled);

        // The exit wears the disabled look; the three buttons wear the settings button's picture.
        var exitImage = settings.exitButtonContainerImage!;
        Assert.True(exitImage.Greyscale);
        Assert.Equal(Velmor.Match3.Match3PopupTemplates.Stop * settings.disableMaterial!.Color, exitImage.Color);
        Assert.Same(settingsPicture, settings.soundButtonContainerImage!.Sprite);
        Assert.Same(settingsPicture, settings.musicButtonContainerImage!.Sprite);
        // The exit is tried both through the button and by calling its handler directly, so the
        // handler itself must refuse too and not rely on the button being disabled.
        Press(settings.exitButton);
        settings.OnExitPressed();
        fx.Engine.RunFor(0.3);

        Assert.Null(manager.GetOpenedPopupScreen<ExitGamePopup>());
        Assert.True(settings.IsOpen);

        // The settings button closes what it opened.
        scene.OnPauseButtonPressed();
        fx.Engine.RunFor(0.3);
        Assert.Null(manager.CurrentPopup);
    }

    /// <summary>
    /// Play on must close the whole stack, settings included, which is why no current popup is
    /// left. Nothing is recorded as a loss, and the attempt goes on.
    /// </summary>
    [Fact]
    public void PlayingOnFromTheExitConfirmationLeavesTheLevelUntouched()
    {
        var scene = Start();
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));
        scene.OnPauseButtonPressed();
        fx.Engine.RunFor(0.3);
        var settings = manager.GetOpenedPopupScreen<InGameSettingsPopup>()!;
        Assert.True(settings.ExitEnabled);

        Press(settings.exitButton);
        var confirm = manager.CurrentPopup as ExitGamePopup;
        Assert.NotNull(confirm);
        Press(confirm!._playButton);

        Assert.Null(manager.CurrentPopup);
        Assert.False(scene.IsGameFinished);
        Assert.DoesNotContain(invoker!.Calls, c => c.StartsWith("loss", StringComparison.Ordinal));
        Assert.Empty(leftForCity);
    }

    [Fact]
    public void QuittingFromTheExitConfirmationBooksTheLossAndGoesToTheCity()
    {
        var scene = Start();
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));
        // Opens the confirmation directly, without the settings popup, so this covers only what
        // quitting does.
        ExitGamePopup.ShowExitGamePopup(scene.level!, scene);
        fx.Engine.RunFor(0.3);

        Press((manager.CurrentPopup as ExitGamePopup)!._quitButton);

        Assert.Contains("loss 0", invoker!.Calls);
        Assert.Equal(["city"], leftForCity);
    }

    [Fact]
    public void TheInterfaceIsLockedWhileTheBoardIsBusyAndAgainAfterAPlayOn()
    {
        var scene = Start();
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));
        fx.Engine.Step();
        Assert.Equal(0, manager.ScreenLocks);

        // The scene compares the board's state once per step, so the lock count changes on the
        // step after the counter does, not at once.
        fx.Board._powerUpsInUse = 1;
        fx.Engine.Step();
        Assert.Equal(1, manager.ScreenLocks);
        fx.Board._powerUpsInUse = 0;
        fx.Engine.Step();
        Assert.Equal(0, manager.ScreenLocks);

        // The end of the game lets go; a play-on takes the watch up again.
        fx.Board.currentLimit = 0;
        scene.CheckEndGame();
        // The board is made busy after the game has ended, and the count must stay at 0. The
        // counter is left at 1, so the first step after Continue takes the lock again.
        fx.Board._powerUpsInUse = 1;
        fx.Engine.Step();
        Assert.Equal(0, manager.ScreenLocks);
        scene.Continue(null);
        fx.Engine.Step();
        Assert.Equal(1, manager.ScreenLocks);
        fx.Board._powerUpsInUse = 0;
        fx.Engine.Step();
        Assert.Equal(0, manager.ScreenLocks);
    }

    /// <summary>
    /// The clock is read at 0.2 s with no dot, at 0.5 s with one dot, and at 1.1 s, when the popup
    /// must be gone.
    /// </summary>
    [Fact]
    public void TheReshuffleNoticeClosesItselfAfterASecond()
    {
        Start();
        RegenLevelPopup.ShowRegenLevelPopup();
        fx.Engine.RunFor(0.2);
        var popup = manager.CurrentPopup as RegenLevelPopup;
        Assert.NotNull(popup);
        Assert.Equal("Shuffling", popup!.text!.Text);

        fx.Engine.RunFor(0.3);
        Assert.Equal("Shuffling.", popup.text.Text);
        fx.Engine.RunFor(0.6);
        Assert.Null(manager.CurrentPopup);
    }

    [Fact]
    public void TheHudStaysUpWhileTheMovesLeftAreAwardedAndHidesWithTheWinPanel()
    {
        var hud = Match3HUD.Build(Velmor.Engine.UI.RectTransform.Create("HUD Canvas"));
        fx.Engine.Step();
        hud.QuickTransitionIn();
        // A goal of 1 can be met by a single collected candy, and the award flag makes the
        // leftover moves count down after the win.
        var scene = Start(goal: 1, award: true);
        scene.hud = hud;
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400), "play never started");
        fx.Engine.RunFor(BaseScreen.DEFAULT_TRANSITION_TIME + 0.1);
        Assert.False(hud.IsHidingOrHidden);

        var shownWhileHudUp = new List<bool>();
        // Samples the HUD at the very moment the win panel is announced. The list's length also
        // tells whether the event has fired.
        scene.WinPopUpShown += () => shownWhileHudUp.Add(!hud.IsHidingOrHidden);
        fx.Board.currentLimit = 3;
        // Meets the goal directly, so the end check finds a win with 3 moves left and no move has
        // to be played.
        fx.Board.gameState.collectedCandies[CandyColor.Red] = 1;
        scene.CheckEndGame();
        fx.Engine.RunFor(GameScene.END_SCREEN_DELAY + 0.3);
        Assert.IsType<Match3CompleteLevelScreen>(manager.GetCurrentMenu());
        Assert.False(hud.IsHidingOrHidden);


        // From the banner to the end of the award the counter goes down on a HUD that is up.
        var seen = new List<(int Moves, bool HudUp)>();
        // The condition doubles as a sampler, recording the moves and the HUD state on each check.
        // It returns before sampling once the win panel has been announced, so the later hiding of
        // the HUD does not enter the list.
        Assert.True(fx.Engine.StepUntil(() =>
        {
            if (shownWhileHudUp.Count == 1)
            {
                return true;
            }

            seen.Add((fx.Board.currentLimit, !hud.IsHidingOrHidden));
            return false;
        }, 20_000), "the award never ended");

        // Many samples share a move count; Distinct reduces them to the values in the order first
        // seen.
        Assert.Equal([3, 2, 1, 0], seen.Select(s => s.Moves).Distinct());
        Assert.All(seen, s => Assert.True(s.HudUp));
        Assert.True(shownWhileHudUp[0]);
        // The HUD was still up when the panel was announced, so its hiding is checked only after a
        // full transition.
        fx.Engine.RunFor(BaseScreen.DEFAULT_TRANSITION_TIME + 0.1);
        Assert.True(hud.IsHidingOrHidden);
    }
}

/// <summary>The goal items of the popups over the board.</summary>
public sealed class PopupGoalItemTests
{
    // amount shown, whether it keeps the full font size
    [Theory]
    [InlineData("0/3", true)]
    [InlineData("2460/3000", false)]
    [InlineData("124600/300000", false)]
    public void TheAmountStaysOnOneLineInsideItsSquare(string amount, bool fullSize)
    {
        using var engine = TestEngine.Start();
        var parent = Velmor.Engine.UI.RectTransform.Create("Goals", null);
        parent.SizeDelta = new System.Numerics.Vector2(640f, 130f);

        // The amount is passed as ready text and need not match the goal's score, which lets long
        // amounts be tried on one goal.
        var item = Match3PopupTemplates.GoalItem(parent, new ReachScoreGoal { score = 3000 }, null, amount, 130f);
        var label = item.GameObject.GetComponentsInChildren<Velmor.Engine.UI.Label>().Single(l => l.GameObject.Name == "Amount");

        Assert.Equal(amount, label.Text);
        // For an item of 130 px the line is 110 px wide and the box 130 × 0.32 = 41.6 px high.
        // Holding both limits rules out text that runs over the side or wraps. Full size is 130 ×
        // 0.25 = 32.5; "0/3" must keep it and the longer amounts must shrink.
        Assert.True(label.PreferredWidth <= 110f, $"{label.PreferredWidth} px of text in a 110 px line");
        Assert.True(label.PreferredHeightFor(110f) <= 130f * 0.32f, $"{label.PreferredHeightFor(110f)} px of text in a {130f * 0.32f} px box");
        Assert.Equal(fullSize, label.FontSize == 130f * 0.25f);
    }
}
