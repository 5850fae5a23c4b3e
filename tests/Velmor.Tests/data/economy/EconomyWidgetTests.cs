/*
 * Drives the economy widgets, from wallet counters, badges and price labels to the panel of a
 * running job, on a test engine with a FakeEconomy supplying wallet, pictures, texts and timers.
 * Helpers build each larger widget by hand, switched off until its parts are attached, and the
 * tests then change the fake game and let engine time pass. Both classes hold an engine and a fake
 * game as fields; xUnit creates a new instance for each test, so nothing carries over between
 * tests.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.Data.Economy;

public sealed class EconomyWidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the engine is running before FakeEconomy is
    /// created. Keep this order; Dispose undoes it in reverse.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly FakeEconomy game = new();

    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Builds a counter for one currency. The root stays inactive until the label and badge are
    /// assigned, so the display is never switched on without them. The closing UpdateCurrency
    /// writes the wallet's present amount, which is the starting point for later counting.
    /// </summary>
    private WalletDisplay Counter(CurrencyType type)
    {
        var root = new GameObject(type + " Counter");
        root.SetActive(false);
        var display = root.AddComponent<WalletDisplay>();
        display._currencyType = type;
        display._amount = new GameObject("Amount", root.Transform).AddComponent<Label>();
        display._notification = new GameObject("Badge", root.Transform);
        root.SetActive(true);
        display.UpdateCurrency();
        return display;
    }

    // Before the catalogue has its currency pictures a counter shows the game's own picture of that currency
    // (never a blank square); once the catalogue has one, that one.
    [Theory]
    [InlineData(CurrencyType.Soft)]
    [InlineData(CurrencyType.Hard)]
    [InlineData(CurrencyType.Event)]
    public void ACounterIsNeverLeftWithoutItsCurrencyPicture(CurrencyType type)
    {
        var counter = Counter(type);
        // The icon is attached after Counter has already refreshed the display, so a further
        // UpdateCurrency is needed before it gets a picture.
        counter._icon = new GameObject("Icon", counter.Transform).AddComponent<Image>();

        counter.UpdateCurrency();
        Assert.Same(Velmor.City.HudArt.Currency(type), counter._icon.Sprite);

        var catalogue = FakeEconomy.TestSprite("catalogue " + type);
        game.CurrencySprites[type] = catalogue;
        counter.UpdateCurrency();
        Assert.Same(catalogue, counter._icon.Sprite);
    }

    [Fact]
    public void TheCounterCountsUpOverHalfASecondAndASecondGainStartsASecondCount()
    {
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Soft, string.Empty));
        var counter = Counter(CurrencyType.Soft);
        Assert.Equal("100", counter._amount!.Text);

        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(50, CurrencyType.Soft, string.Empty));
        // This is halfway through the half-second count from 100 to 150. The range leaves out both
        // ends, proving that the number is moving without fixing the curve it follows.
        engine.RunFor(0.25, fps: 20);
        var midway = int.Parse(counter._amount.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 101, 149);

        // This gain arrives while the first count is still running. The end value of 100 + 50 + 20
        // = 170 shows that neither gain is lost when they overlap.
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(20, CurrencyType.Soft, string.Empty));
        engine.RunFor(1, fps: 20);
        Assert.Equal("170", counter._amount.Text);
    }

    [Fact]
    public void GainsOfAnotherCurrencyOrOfTheShownAmountChangeNothing()
    {
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Soft, string.Empty));
        var counter = Counter(CurrencyType.Soft);

        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(40, CurrencyType.Hard, string.Empty));
        // This gain ends on 100, which the label already shows, so no count from 90 may start.
        counter.OnCurrencyGain(CurrencyType.Soft, 90, 100);
        engine.RunFor(1, fps: 20);

        Assert.Equal("100", counter._amount!.Text);
    }

    /// <summary>
    /// The Soft badge goes away only when tab 2 and the new discount have both been seen; either
    /// one unseen keeps it. Having seen tab 2 does not clear the Hard badge. The Event row has
    /// everything unseen and still shows none.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Soft, new int[0], true, true)]
    [InlineData(CurrencyType.Soft, new[] { 2 }, true, false)]
    [InlineData(CurrencyType.Soft, new[] { 2 }, false, true)]
    [InlineData(CurrencyType.Hard, new[] { 2 }, true, true)]
    [InlineData(CurrencyType.Event, new int[0], false, false)]
    public void TheBadgeShowsUnseenBankNewsButNeverForTheEventCurrency(CurrencyType type, int[] viewedTabs, bool viewedDiscount, bool badge)
    {
        game.Profile.BankState.ViewedTabs = [.. viewedTabs];
        game.Profile.BankState.ViewedNewDiscount = viewedDiscount;
        var counter = Counter(type);

        counter.UpdateNotification();

        Assert.Equal(badge, counter._notification!.ActiveSelf);
    }

    [Fact]
    public void ANewDiscountBringsTheBadgeBackWhileAnOpenedTabOnlyClearsAShowingOne()
    {
        game.Profile.BankState.ViewedTabs = [2];
        game.Profile.BankState.ViewedNewDiscount = true;
        var counter = Counter(CurrencyType.Soft);
        counter.UpdateNotification();
        Assert.False(counter._notification!.ActiveSelf);

        // There is unseen news again, but opening a tab does not bring back a hidden badge. Only
        // OnDiscountUpdated does so below.
        game.Profile.BankState.ViewedNewDiscount = false;
        counter.OnTabOpened(2);
        Assert.False(counter._notification.ActiveSelf);

        counter.OnDiscountUpdated();
        Assert.True(counter._notification.ActiveSelf);

        // Now the badge is showing and nothing is left unseen, so the same OnTabOpened call clears
        // it.
        game.Profile.BankState.ViewedNewDiscount = true;
        counter.OnTabOpened(2);
        Assert.False(counter._notification.ActiveSelf);
    }

    /// <summary>
    /// A fill of 0.5 gives 40 of a full width of 80. Values outside 0 to 1 are held at the ends, so
    /// 2 gives 80 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 40f)]
    [InlineData(2f, 80f)]
    [InlineData(-1f, 0f)]
    public void TheRewardBarFillsBetweenItsWidths(float fill, float width)
    {
        var root = new GameObject("Reward");
        var display = root.AddComponent<RewardPercentageDisplay>();
        display.fillMask = RectTransform.Create("Fill");
        // The starting width of 10 equals none of the expected results, so a bar that was left
        // alone would be noticed. The height of 12 must stay.
        display.fillMask.SizeDelta = new Vector2(10f, 12f);
        display.solidRoot = new GameObject("Solid");
        display.barRoot = new GameObject("Bar");

        display.SetupBar(null, "50%", fill);

        Assert.Equal(new Vector2(width, 12f), display.fillMask.SizeDelta);
        Assert.Equal((false, true), (display.solidRoot.ActiveSelf, display.barRoot.ActiveSelf));
    }

    [Fact]
    public void ACurrencyDisplayWritesPrefixAmountAndSuffix()
    {
        var display = new GameObject("Price").AddComponent<CurrencyDisplay>();
        display._amount = new GameObject("Amount").AddComponent<Label>();
        // The label starts hidden so that the test proves Set switches it on.
        display._amount.GameObject.SetActive(false);

        display.Set(Currency.CreateCurrency(25, CurrencyType.Hard, string.Empty), true, "+", " gems");

        Assert.Equal(("+25 gems", true, 25), (display._amount.Text, display._amount.GameObject.ActiveSelf, display._currencyAmount));
    }
}

/// <summary>
/// Covers the panel of a running job: Setup takes the job's data and callbacks, the time left comes
/// from the fake game's timers, and the panel changes from the skip button to the collect button
/// when the job ends or is skipped.
/// </summary>
public sealed class InProgressDisplayTests : IDisposable
{
    /// <summary>
    /// Used both as the key in game.Timers and as the ActionId of a job; the two must match for the
    /// panel to find its time.
    /// </summary>
    private const int Timer = 77;
    private readonly TestEngine engine = TestEngine.Start();
    private readonly FakeEconomy game = new();

    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    private sealed class Job(ActionProgressData data) : IProgressCheckable
    {
        public ActionProgressData GetProgressData() => data;

        public SpendSource SkipSpendSource() => SpendSource.Unknown;

        public VideoSource SkipVideoSource() => VideoSource.SpeedUpTask;
    }

    /// <summary>
    /// Builds a panel with the given number of reward slots, zero included, and hands back an empty
    /// list in which the callbacks record their calls. As with the counter, the root is activated
    /// only once all parts are attached.
    /// </summary>
    private InProgressDisplay Panel(int slots, out List<string> calls)
    {
        var root = new GameObject("Panel");
        root.SetActive(false);
        var panel = root.AddComponent<InProgressDisplay>();
        panel._progressText = new GameObject("Time", root.Transform).AddComponent<Label>();
        var bar = new GameObject("Bar", root.Transform);
        panel._progressBar = bar.AddComponent<Velmor.UI.ProgressBar>();
        panel._progressBar.fillImage = bar.AddComponent<Image>();
        panel._secondaryImage = new GameObject("Second", root.Transform).AddComponent<Image>();
        panel._imageTitle = new GameObject("Image Title", root.Transform).AddComponent<Label>();
        panel._rewardsPanel = new GameObject("Rewards", root.Transform);
        panel._rewardDisplays = [.. Enumerable.Range(0, slots).Select(i =>
        {
            var slot = new GameObject("Reward " + i, panel._rewardsPanel.Transform).AddComponent<RewardDisplay>();
            slot.amount = new GameObject("Amount", slot.GameObject.Transform).AddComponent<Label>();
            return slot;
        })];
        var skipObject = new GameObject("Skip", root.Transform);
        panel._skipButton = skipObject.AddComponent<SkipPopupButton>();
        panel._collectButton = new GameObject("Collect", root.Transform).AddComponent<Button>();
        root.SetActive(true);
        calls = [];
        return panel;
    }

    [Fact]
    public void ThePanelCountsDownEverySecondAndOffersTheCollectAtTheEnd()
    {
        game.Texts["SKIP_BTN_READY"] = "Ready!";
        // The pair holds the seconds left and the share done: 90 is shown as "1m 30s" and 0.25
        // goes to the bar.
        game.Timers[Timer] = (90, 0.25f);
        var panel = Panel(2, out var calls);
        var data = new ActionProgressData { ActionId = Timer, Title = "Baking", Rewards = [(null, "x3")] };

        panel.Setup(new Job(data), 5, d => calls.Add("finished"), null, null);
        engine.Step();

        Assert.Equal("1m 30s", panel._progressText!.Text);
        Assert.Equal(0.25f, panel._progressBar!.GetCurrentValue());
        // The data carry no second picture and no picture title, so both parts are hidden. The
        // same goes for the second slot, as there is only one reward.
        Assert.False(panel._secondaryImage!.GameObject.ActiveSelf);
        Assert.False(panel._imageTitle!.GameObject.ActiveSelf);
        Assert.Equal((true, false), (panel._rewardDisplays[0].GameObject.ActiveSelf, panel._rewardDisplays[1].GameObject.ActiveSelf));
        Assert.True(panel._skipButton!.GameObject.ActiveSelf);
        Assert.False(panel._collectButton!.GameObject.ActiveSelf);

        game.Timers[Timer] = (0, 1f);
        // Just over one second is enough for the next refresh, which is where the panel notices
        // that the timer has reached zero.
        engine.RunFor(1.1, fps: 10);

        Assert.Equal("Ready!", panel._progressText.Text);
        Assert.Equal(1f, panel._progressBar.GetCurrentValue());
        // The list must hold exactly one entry, so a callback repeated on a later refresh would
        // fail here.
        Assert.Equal(["finished"], calls);
        Assert.True(panel._collectButton.GameObject.ActiveSelf);
        Assert.False(panel._skipButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASkipShowsTheCollectButtonAtOnce()
    {
        game.Timers[Timer] = (500, 0.1f);
        var panel = Panel(0, out var calls);
        panel.Setup(new Job(new ActionProgressData { ActionId = Timer }), 5, null, null, d => calls.Add("skipped"));
        // The wallet gets Hard currency before the click so that the skip can be paid for.
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Hard, string.Empty));

        // No engine time passes between the click and the assertions, so the change of buttons has
        // to come from the skip itself and not from the next refresh.
        panel._skipButton!.OnClick();

        Assert.Equal(["skipped"], calls);
        Assert.True(panel._collectButton!.GameObject.ActiveSelf);
        Assert.False(panel._skipButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void MoreRewardsThanSlotsShowTheFirstOnesAndReportTheFault()
    {
        using var log = new LogCapture();
        game.Timers[Timer] = (50, 0.1f);
        var panel = Panel(1, out _);

        // Two rewards meet one slot: "a" is shown, "b" is left out, and the mismatch is logged as
        // an error without an exception.
        panel.Setup(new Job(new ActionProgressData { ActionId = Timer, Rewards = [(null, "a"), (null, "b")] }), 5, null, null, null);

        Assert.Equal("a", panel._rewardDisplays[0].amount!.Text);
        Assert.Contains(log.Errors, e => e.Contains("1 reward slots for 2 rewards", StringComparison.Ordinal));
    }
}
