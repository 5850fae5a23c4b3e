/*
 * Drives the season pass pack popup through a whole fake event world that has a local store, from
 * opening to the payout after closing. Open refreshes the pack offers, shows the popup for the
 * golden pack and steps the engine until it is up, so a test must start the pass and set its data
 * first. Purchases go through the scripted local store, and the results are read back from the
 * pass status, the save, the wallet and the log. Time moves only when a test runs the engine or
 * waits on the shop, which lets states in the middle of a payment be checked.
 */
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine.Services;
using Velmor.SpecialEvents;
using static Velmor.Tests.Events.Screens.EventScreensWorld;

namespace Velmor.Tests.Events.Screens;

public sealed class SeasonPassPackScreenTests : IDisposable
{
    private readonly EventScreensWorld world = new(store: true);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up again on each use, so the tests always act on the pack the shop holds now.
    /// </summary>
    private SeasonPassPack Pack => (SeasonPassPack)world.Shop.Pack(GOLDEN_PACK);

    private SeasonPassPackScreen Open()
    {
        world.Shop.Packs.UpdateAvailablePackOffers();
        SeasonPassPackScreen.ShowSeasonPassPackPopup(Pack);
        // Opening takes engine time, so the clock is stepped until the popup reports that it is
        // showing; a popup that never gets there fails here instead of as a null later.
        Assert.True(world.Engine.StepUntil(() => world.UI.GetOpenedPopupScreen<SeasonPassPackScreen>() is { IsShowing: true }, 30), "the popup never opened");
        world.Engine.RunFor(0.5);
        return world.UI.GetOpenedPopupScreen<SeasonPassPackScreen>()!;
    }

    [Fact]
    public void TheGoldenPassBoughtThroughTheStoreIsGrantedByThePackAndFliesHomeWhenThePopupCloses()
    {
        world.StartPass(PassRewards(5));
        var popup = Open();
        Assert.True(popup.Initialized);
        Assert.Equal("text:seasonPassPack_popup_buy_btn", popup._buyButtonText!.Text);
        // The outcome has to be scripted before the click, because the click itself starts the
        // purchase.
        world.Shop.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.Succeed);

        popup._buyButton!.OnClick.Invoke();
        Assert.True(world.Shop.Store!.IsPurchaseRunning);

        // While the payment runs, the popup's buttons do nothing.
        popup._closeButton!.OnClick.Invoke();
        popup.Buy();
        Assert.True(popup.IsShowing);
        // The purchase ends only during this wait, so the close click and the second Buy above
        // both fall within the payment.
        world.Shop.Wait(5);

        Assert.True(popup.HasBeenBought);
        Assert.True(world.PassStatus.GoldenPassActive);
        Assert.Contains(GOLDEN_PACK, world.Save.FinishedUniquePackIds);
        Assert.Equal("text:seasonPassPack_popup_ok_btn", popup._buyButtonText.Text);
        Assert.True(popup.RewardAnimationPending);
        // The pass is already active here, but the currency is not yet paid out: the wallet stays
        // at 0 until the popup has closed and the engine has run, then holds 30 hard and 500 soft.
        Assert.Equal(0, world.Wallet(CurrencyType.Hard));

        popup._buyButton.OnClick.Invoke();
        Assert.False(popup.IsOpen);
        world.Engine.RunFor(1);
        Assert.Equal(30, world.Wallet(CurrencyType.Hard));
        Assert.Equal(500, world.Wallet(CurrencyType.Soft));
    }

    [Fact]
    public void APaidPackIsGrantedEvenWhenItStoppedBeingOfferedWhileTheStoreWorked()
    {
        world.StartPass(PassRewards(5));
        var popup = Open();
        // Cleared after opening, so the popup is up while CanBeBought already answers false.
        // OnPackBought is then called directly, as if the payment had just come through.
        world.Save.ActivePackIds.Clear();
        Assert.False(world.Shop.Packs.CanBeBought(Pack));

        popup.OnPackBought();

        Assert.True(world.PassStatus.GoldenPassActive);
        Assert.True(popup.HasBeenBought);
        Assert.True(popup.RewardAnimationPending);
    }

    [Fact]
    public void OpeningWithTheGoldenPassOwnedShowsOkAndItsButtonClosesWithoutAPurchaseOrARewardAnimation()
    {
        world.StartPass(PassRewards(5));
        world.PassStatus.GoldenPassActive = true;
        var popup = Open();

        Assert.Equal("text:seasonPassPack_popup_ok_btn", popup._buyButtonText!.Text);
        Assert.True(popup.HasBeenBought);
        popup._buyButton!.OnClick.Invoke();

        Assert.False(popup.IsOpen);
        world.Engine.RunFor(1);
        Assert.False(world.Shop.Store!.IsPurchaseRunning);
        Assert.Null(world.Shop.LocalStore.AwaitingConfirmation);
        // A full run of the engine after closing still leaves both currencies at 0, whereas a
        // bought pack would have paid out by then.
        Assert.Equal((0, 0), (world.Wallet(CurrencyType.Hard), world.Wallet(CurrencyType.Soft)));
    }

    [Fact]
    public void SixContentsInFourPlacesShowTheFirstFourInOrder()
    {
        world.StartPass(PassRewards(5));
        var popup = Open();

        Assert.Equal(6, Pack.OfferContent.Length);
        Assert.Equal(4, popup.ContentSlots.Count);
        // The fifth and sixth contents have no slot and are left out; the order of the pack is
        // kept.
        Assert.Equal(["x25", "x500", "x40", "x4"], popup.ContentSlots.Select(s => s.AmountText));
        for (var i = 0; i < popup.ContentSlots.Count; i++)
        {
            Assert.Same(popup._slotParents[i].Transform, popup.ContentSlots[i].Transform.Parent);
        }
    }

    // the localised discount text, the percentage: what shows
    [Theory]
    [InlineData("%i%", 30, "30%")]
    [InlineData("-%i% today", 30, "-30% today")]
    [InlineData("Save %i%!", 5, "Save 5%!")]
    [InlineData("no number", 30, "no number")]
    public void TheDiscountReplacesItsMarkWithThePercentage(string localized, int percentage, string shown) =>
        Assert.Equal(shown, SeasonPassPackScreen.DiscountText(localized, percentage));

    // a picture id of the pass: its part shows
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(5005, true)]
    public void AGoldenPassPictureIdOfZeroOrBelowHidesThatPicture(int textureId, bool shown)
    {
        world.StartPass(PassRewards(5));
        var data = world.Events.CurrentSeasonPassEventData!;
        // Both ids are set before the popup opens and get the same value, so one case covers the
        // dashboard picture and the ticket in the button.
        data.GT_DashboardTextureId = textureId;
        data.GT_GoldenTicketInButtonTextureId = textureId;

        var popup = Open();

        Assert.Equal(shown, popup._goldenPassDashboardImage!.GameObject.ActiveSelf);
        Assert.Equal(shown, popup._goldenTicketInButtonImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePopupClosesWhenThePackStopsBeingOffered()
    {
        world.StartPass(PassRewards(5));
        var popup = Open();
        Pack.IsHidden = true;

        // The popup closes inside this call: no engine step lies between the trigger and the
        // check.
        GameEvents.TriggerOnPackOffersUpdate();

        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void WithoutItsStoreProductOrItsRunningPassThePopupLogsAndItsButtonOnlyCloses()
    {
        // No pass was started, so the popup opens but stays uninitialised, and Buy then closes it
        // without reaching the store.
        var popup = Open();
        Assert.False(popup.Initialized);
        Assert.Contains(world.Log.Errors, l => l.Contains("Season Pass Event with ID [1] is not in progress", StringComparison.Ordinal));
        popup.Buy();
        Assert.False(popup.IsOpen);
        world.Engine.RunFor(1);
        Assert.False(world.Shop.Store!.IsPurchaseRunning);

        // This second world has a running pass but an empty product list, so the missing product
        // is the only cause left. Open works on the shared world, which is why the popup is shown
        // by hand here.
        using var bare = new EventScreensWorld(products: "[]");
        bare.StartPass(PassRewards(3));
        SeasonPassPackScreen.ShowSeasonPassPackPopup((SeasonPassPack)bare.Shop.Pack(GOLDEN_PACK));
        Assert.True(bare.Engine.StepUntil(() => bare.UI.GetOpenedPopupScreen<SeasonPassPackScreen>() != null, 30));
        Assert.False(bare.UI.GetOpenedPopupScreen<SeasonPassPackScreen>()!.Initialized);
        Assert.Contains(bare.Log.Errors, l => l.Contains("Iap with ID [61] not found", StringComparison.Ordinal));
    }
}
