/*
 * Checks the skip button and the skip popup against a fake economy, with the engine stepped by the
 * tests. A helper builds the component on an inactive object, activates it and calls Setup or
 * Init; the seconds left come from game.Timers for the button and from an argument for the popup.
 * Results are read from the wallet, from the texts in game.Calls, and from skipped, which the
 * success callback raises. The wallet starts with 1000 hard currency, so a balance of 980 means
 * that 20 was paid.
 */
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Tests.Data.Economy;

public sealed class SkipTests : IDisposable
{
    private const int Timer = 41;
    private readonly TestEngine engine = TestEngine.Start();
    private readonly FakeEconomy game = new();
    private int skipped;

    /// <summary>
    /// Adding through the wallet can itself write to game.Calls, so the tests here look for single
    /// entries or filter the list instead of comparing all of it.
    /// </summary>
    public SkipTests() => game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(1000, CurrencyType.Hard, string.Empty));

    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The root stays inactive until the price, button and icon references are assigned, so code
    /// that runs on activation finds them filled. The timer entry is written first, so that it is
    /// there when Setup prices the skip.
    /// </summary>
    private SkipPopupButton Button(double secondsLeft)
    {
        game.Timers[Timer] = (secondsLeft, 0.5f);
        var root = new GameObject("Skip Button");
        root.SetActive(false);
        var button = root.AddComponent<SkipPopupButton>();
        var priceObject = new GameObject("Price", root.Transform);
        var price = priceObject.AddComponent<CurrencyDisplay>();
        price._amount = new GameObject("Amount", priceObject.Transform).AddComponent<Label>();
        button._currencyDisplay = price;
        button._button = root.AddComponent<Button>();
        button._videoIcon = new GameObject("Video Icon", root.Transform);
        root.SetActive(true);
        button.Setup(SpendSource.Unknown, VideoSource.SpeedUpTask, Timer, () => skipped++);
        return button;
    }

    private static bool PriceShown(SkipPopupButton button) => button._currencyDisplay!._amount!.GameObject.ActiveSelf;

    /// <summary>
    /// The limit is 300 whole seconds, rounded up: 299.2 counts as 300 and still gets the video,
    /// while 300.4 counts as 301 and gets the price. The 299 row is within the limit but has no
    /// video ready, so it falls back to the price.
    /// </summary>
    [Theory]
    [InlineData(299.2, true, false)]
    [InlineData(300, true, false)]
    [InlineData(300.4, false, true)]
    [InlineData(299, false, true)]
    public void TheButtonOffersTheVideoUpToTheLimitWhenOneIsAvailable(double left, bool video, bool priceShown)
    {
        // For 300.4 a video is made available although the row expects none, so that row is
        // decided by the time alone and not by a missing video.
        game.VideoAvailable = video || left > 300;
        var button = Button(left);

        Assert.Equal(video, button.CanSkipWithVideo());
        Assert.Equal(priceShown, PriceShown(button));

        // Where no price shows, the video the press offers does: the button is never blank.
        Assert.Equal(video, button._videoIcon!.ActiveSelf);
    }

    [Fact]
    public void PressingWithoutAVideoPaysTheTimePriceAtOnce()
    {
        var button = Button(3601);
        Assert.Equal("20", button._currencyDisplay!._amount!.Text);

        button.OnClick();

        Assert.Equal(980, game.Profile.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Contains($"skip {Timer} SkippedUsingHC", game.Calls);
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void AFreeSkipNeverPaysNorOpensThePopup()
    {
        game.VideoAvailable = true;
        var button = Button(100);
        button.AllowFreeSkipping();

        button.OnClick();

        // Comparing the whole filtered list proves two things at once: exactly one skip was
        // logged, and no purchase call came with it.
        Assert.Equal([$"skip {Timer} SkippedForFree"], game.Calls.Where(c => c.StartsWith("skip", StringComparison.Ordinal) || c.StartsWith("purchase", StringComparison.Ordinal)));
        Assert.False(PriceShown(button));
        Assert.False(button._videoIcon!.ActiveSelf);
        Assert.Equal(1000, game.Profile.Wallet.GetCurrency(CurrencyType.Hard).Amount);
    }

    [Fact]
    public void TheButtonRepricesAsTheWholeSecondsRunDown()
    {
        // 3600.5 rounds up to 3601 and costs 20. One second later 3599.5 rounds up to 3600, where
        // the price drops to 10.
        var button = Button(3600.5);
        Assert.Equal("20", button._currencyDisplay!._amount!.Text);

        engine.RunFor(1, fps: 10);

        Assert.Equal(3600, button.currTimeInSecs);
        Assert.Equal("10", button._currencyDisplay._amount.Text);
    }

    /// <summary>
    /// The tiny formula base brings the price of 60 seconds down to zero, which the button shows as
    /// it is. The popup raises the same price to 1.
    /// </summary>
    [Fact]
    public void ATimePriceOfZeroShowsZeroOnTheButton()
    {
        game.Conversion.SpeedUpFormulaBase = 0.01;
        var button = Button(60);
        Assert.Equal("0", button._currencyDisplay!._amount!.Text);
    }

    /// <summary>
    /// The video choice follows the time argument: the limit test below calls this without any
    /// entry in game.Timers.
    /// </summary>
    private SkipPopup Popup(int time)
    {
        var root = new GameObject("Skip Popup");
        root.SetActive(false);
        var popup = root.AddComponent<SkipPopup>();
        popup._videoAdRoot = new GameObject("Video", root.Transform);
        root.SetActive(true);
        popup.Init(SpendSource.Unknown, VideoSource.SpeedUpTask, Timer, time, () => skipped++);
        return popup;
    }

    /// <summary>
    /// The limit is exclusive here: at exactly 300 seconds the popup has no video, while the button
    /// still offers one.
    /// </summary>
    [Theory]
    [InlineData(299, true)]
    [InlineData(300, false)]
    public void ThePopupOffersTheVideoOnlyBelowTheLimit(int time, bool video) =>
        Assert.Equal(video, Popup(time)._videoAdRoot!.ActiveSelf);

    [Fact]
    public void ThePopupAsksAtLeastOneAndPaysThePriceItOpenedWith()
    {
        game.Conversion.SpeedUpFormulaBase = 0.01;
        game.Timers[Timer] = (60, 0.5f);
        var popup = Popup(60);
        Assert.Equal(1, popup._hardCurrencyToSubtract.Amount);

        popup.UseHardCurrency();

        Assert.Equal(999, game.Profile.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Contains($"skip {Timer} SkippedUsingHC", game.Calls);
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void AFailedVideoLeavesThePopupOpenAndAWatchedOneSkips()
    {
        game.Timers[Timer] = (120, 0.5f);
        var popup = Popup(120);

        // PendingVideo holds the callback of the requested video, and invoking it plays the
        // outcome. After a failure ViewAd has to work a second time, which shows that the popup
        // was not used up.
        popup.ViewAd();
        game.PendingVideo!(false);
        Assert.DoesNotContain(game.Calls, c => c.StartsWith("skip", StringComparison.Ordinal));

        popup.ViewAd();
        game.PendingVideo!(true);
        Assert.Contains($"skip {Timer} SkippedUsingAds", game.Calls);
        Assert.Equal(1, skipped);
    }

    // The popup as the game builds it: the price's currency picture, big, between the title and the choices
    // (its own image, not the price line's small one), with the price and, below the limit, the video.
    [Theory]
    [InlineData(120, true)]
    [InlineData(3600, false)]
    public void ThePopupFromItsTemplateShowsTheBigCurrencyPictureAndThePrice(int time, bool video)
    {
        var gem = Sprite.Create(new Texture2D(2, 2, "gem"));
        // The sprite has to be registered before Init, because both icons are expected to hold it
        // right afterwards.
        game.CurrencySprites[CurrencyType.Hard] = gem;
        var root = EconomyTemplates.BuildSkipPopup(null);
        var popup = root.GetComponent<SkipPopup>()!;
        root.SetActive(true);

        popup.Init(SpendSource.Unknown, VideoSource.SpeedUpTask, Timer, time, null);

        Assert.NotSame(popup._currencySmallIcon, popup._currencyBigIcon);
        Assert.True(popup._currencyBigIcon!.GameObject.ActiveInHierarchy);
        Assert.Same(gem, popup._currencyBigIcon.Sprite);
        Assert.Same(gem, popup._currencySmallIcon!.Sprite);
        Assert.Equal(popup._hardCurrencyToSubtract.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), popup._currencyDisplay!._amount!.Text);
        Assert.Equal(video, popup._videoAdRoot!.ActiveSelf);
    }
}
