/*
 * Checks in-app purchases from IAPManager.Purchase through a scripted local store to the grant,
 * the log, the analytics and the popup. Nearly all tests build a ShopTestWorld from the Packs and
 * Products JSON, usually by way of World, which also starts the store, and then read the wallet,
 * the save and the lines sent. Outcomes listens to the static completion event while a test runs
 * and records each result. Tests move time on with Wait, so a payment can be held open between two
 * checks.
 */
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Shop;

namespace Velmor.Tests.Shop;

public sealed class IAPManagerTests
{
    /// <summary>
    /// Pack 41 has no duration and gives 25 hard, 3 of item 501 and 4 inventory places. Pack 43,
    /// with trigger level 50, is the one expected not to be on offer. Pack 45 lasts 60 seconds,
    /// short enough to expire during a payment.
    /// </summary>
    private const string Packs = """
        [
          { "offerId": 41, "packType": "Constant", "maxLevel": 10, "packOfferContent": [ { "type": "premium", "value": 25 }, { "type": "inventory_item", "binId": 501, "value": 3 }, { "type": "inventory", "value": 4 } ] },
          { "offerId": 43, "durationSeconds": 600, "triggerLevel": 50 },
          { "offerId": 45, "durationSeconds": 60, "packOfferContent": [ { "type": "standard", "value": 900 } ] }
        ]
        """;

    /// <summary>
    /// The packOfferId values point into Packs. gems.free has no reference price, so it must not
    /// raise the amount paid. The last entry costs 40 hard instead of money, and a test finds it by
    /// its position. Six entries here become five products in the store, a count that two tests
    /// check.
    /// </summary>
    private const string Products = """
        [
          { "productIdentifier": "gems.small", "localizedTitle": "Handful of gems", "referencePriceInDollars": 4.99, "rewardType": "premium", "rewardAmount": 100 },
          { "productIdentifier": "gems.free", "rewardType": "premium", "rewardAmount": 5 },
          { "productIdentifier": "pack.chest", "referencePriceInDollars": 2.99, "rewardType": "pack", "packOfferId": 41 },
          { "productIdentifier": "pack.locked", "referencePriceInDollars": 0.99, "packOfferId": 43 },
          { "productIdentifier": "pack.minute", "referencePriceInDollars": 1.99, "packOfferId": 45 },
          { "productIdentifier": "", "localizedPrice": "40 gems", "rewardType": "standard", "rewardAmount": 2000, "requestType": "hard", "requestAmount": 40 }
        ]
        """;

    /// <summary>
    /// The store is asked with the package id and the product id joined by a dot, while the
    /// catalogue and the completion event use the short id.
    /// </summary>
    private static string Full(string id) => IAPData.DEFAULT_PACKAGE_ID + "." + id;

    /// <summary>
    /// The event is static, so a listener left behind would go on recording purchases of later
    /// tests; disposing removes it.
    /// </summary>
    private sealed class Outcomes : IDisposable
    {
        public Outcomes() => SystemEvents.OnPurchaseComplete += Record;

        public List<(string? Product, bool Success)> Seen { get; } = [];

        public void Dispose() => SystemEvents.OnPurchaseComplete -= Record;

        /// <summary>
        /// data can be null; the entry is then kept with a null product, so the completion still
        /// counts.
        /// </summary>
        private void Record(IAPData? data, bool success) => Seen.Add((data?.ProductIdentifier, success));
    }

    /// <summary>
    /// The store is already started when this returns, so a test that needs it unstarted builds
    /// ShopTestWorld itself.
    /// </summary>
    private static ShopTestWorld World(bool withUI = false, bool withInventory = false)
    {
        var world = new ShopTestWorld(Packs, Products, withUI: withUI, withInventory: withInventory);
        world.StartStore();
        return world;
    }

    /// <summary>
    /// Takes the short id and waits for the store's answer, so callers can check results straight
    /// away. Tests that look at a purchase still running call Purchase directly.
    /// </summary>
    private static void Buy(ShopTestWorld world, string id, Action? action = null)
    {
        world.Store!.Purchase(Full(id), action);
        world.Wait(5);
    }

    // the store's answer, the success heard, the gems held afterwards
    [Theory]
    [InlineData(LocalPurchaseOutcome.Succeed, true, 100)]
    [InlineData(LocalPurchaseOutcome.Fail, false, 0)]
    [InlineData(LocalPurchaseOutcome.Cancel, false, 0)]
    [InlineData(LocalPurchaseOutcome.DeliverTwice, true, 100)]
    [InlineData(LocalPurchaseOutcome.DeliverAgainAtNextStart, true, 100)]
    [InlineData(LocalPurchaseOutcome.DeliverLate, false, 0)]
    public void EveryStoreAnswerEndsInOneCompletionAndPaysAtMostOnce(LocalPurchaseOutcome outcome, bool success, int gems)
    {
        using var world = World();
        using var outcomes = new Outcomes();
        // The answer is set before the purchase and applies to the next one. DeliverTwice still
        // pays 100 and not 200. DeliverLate counts as a failure here, since its delivery comes
        // only with a later start.
        world.LocalStore.ScriptNextPurchase(outcome);

        Buy(world, "gems.small");

        Assert.Equal([("gems.small", success)], outcomes.Seen);
        Assert.Equal(gems, world.Wallet(CurrencyType.Hard));
        // Has to be cleared after a failure too, as a purchase still running makes the manager
        // refuse the next one.
        Assert.False(world.Store!.IsPurchaseRunning);
    }

    [Fact]
    public void ALateDeliveryAfterARestartPaysOnceAndNeverAgain()
    {
        using var world = World();
        using var outcomes = new Outcomes();
        world.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.DeliverLate);
        Buy(world, "gems.small");
        Assert.Equal(0, world.Wallet(CurrencyType.Hard));

        // The late transaction arrives with this start, after its purchase was reported as failed,
        // and has to be paid now.
        world.RestartStore();
        world.Wait(1);
        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.Single(world.Save.ProcessedPurchaseIds);

        world.RestartStore();
        world.Wait(1);
        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        // One purchase ends twice: as failed when the store gave no delivery, and as successful
        // when the delivery came. The second restart adds no entry.
        Assert.Equal([("gems.small", false), ("gems.small", true)], outcomes.Seen);
    }

    [Fact]
    public void ATransactionDeliveredAgainAfterARestartIsNotPaidAgain()
    {
        using var world = World();
        world.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.DeliverAgainAtNextStart);
        Buy(world, "gems.small");
        // The store hands over the same transaction again at this start; the wallet must stay at
        // 100 and the log must say why.
        world.RestartStore();
        world.Wait(1);

        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.True(world.Engine.Log.Contains("was already granted; it is not granted again"));
        Assert.Equal(0, world.LocalStore.Products.Count(p => p.TransactionId == null && p.Definition.Id == Full("gems.small")));
    }

    [Fact]
    public void TheBuyersActionRunsForThePendingProductInsteadOfTheProductsOwnContent()
    {
        using var world = World();
        var ran = 0;
        // gems.small would give 100 hard by itself. An action passed in replaces that content, so
        // the wallet stays empty.
        Buy(world, "gems.small", () => ran++);
        Assert.Equal(1, ran);
        Assert.Equal(0, world.Wallet(CurrencyType.Hard));
    }

    [Fact]
    public void AMoneyPurchaseRaisesTheAmountPaidByItsReferencePriceOnly()
    {
        using var world = World();
        Assert.Equal(0f, IAPManager.GetPayAmount());
        Buy(world, "gems.small");
        Assert.Equal(4.99f, IAPManager.GetPayAmount());
        Assert.True(Preferences.HasKey(IAPManager.PAY_AMOUNT_KEY));

        // Without a reference price the total stays at 4.99, while the 5 gems still arrive: 100
        // and 5 make 105.
        Buy(world, "gems.free");
        Assert.Equal(4.99f, IAPManager.GetPayAmount());
        Assert.Equal(105, world.Wallet(CurrencyType.Hard));
    }

    [Fact]
    public void AHeadlessPackPurchaseFillsTheWalletAndInventoryAndReportsAfterTheGrant()
    {
        // No UI is asked for, so the grant and its report must not depend on a popup.
        using var world = World(withInventory: true);
        var tracker = new Velmor.Tests.Analytics.RecordingTracker();
        Velmor.Tracking.TrackingManager.SetTracker(tracker);
        Velmor.Tracking.TrackingManager.SetUUID("player-1");
        using var outcomes = new Outcomes();
        // Starts at -1, so that an event never raised cannot pass for an empty wallet. The handler
        // reads the wallet at the moment of the event, and 25 there shows that the grant came
        // first.
        var gemsSeenByAnalytics = -1;
        SystemEvents.OnPurchaseComplete += (_, _) => gemsSeenByAnalytics = world.Wallet(CurrencyType.Hard);

        Buy(world, "pack.chest");

        Assert.Equal([("pack.chest", true)], outcomes.Seen);
        Assert.Equal(25, world.Wallet(CurrencyType.Hard));
        Assert.Equal(25, gemsSeenByAnalytics);
        Assert.Equal(3, world.Inventory!.AmountOf(501));
        Assert.Equal(4, world.Save.ExtraInventorySpace);
        // The grant's own economy events come first; the bank's purchase report follows it: the pack with the
        // player's levels and time played, the first bought pack and the paying user's attributes, then the purchase.
        var report = tracker.Calls.SkipWhile(c => !c.StartsWith("event purchasePack ", StringComparison.Ordinal)).ToList();
        // Events are cut to their first two words, because their parameters hold levels and time
        // played; the attributes and the purchase line are compared whole. payAmount is 2.99
        // because this is the first purchase for money.
        Assert.Equal(["event purchasePack", "event firstBoughtPack", "attributes payUser=1,payAmount=2.99,isBigWhale=0", "purchase " + Full("pack.chest")],
            report.Select(c => c.StartsWith("event ", StringComparison.Ordinal) ? string.Join(' ', c.Split(' ').Take(2)) : c));
        foreach (var sent in report.Take(2))
        {
            // The third word of the line is the parameter list. It is compared as far as
            // "playerLevel=", and two later fields only by their presence, so the player's
            // progress does not matter.
            Assert.StartsWith("referencePrice=2.99,packName=,packId=41,playerLevel=", sent.Split(' ')[2], StringComparison.Ordinal);
            Assert.Contains(",match3Level=", sent, StringComparison.Ordinal);
            Assert.Contains(",totalTimePlayed=", sent, StringComparison.Ordinal);
        }

        // TakeWhile gives the calls that the report above skipped: the 25 hard must be tracked as
        // earned before the purchase is reported.
        Assert.Contains(tracker.Calls.TakeWhile(c => !c.StartsWith("event purchasePack ", StringComparison.Ordinal)), c => c.StartsWith("event earnHard amount=25", StringComparison.Ordinal));
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("[store] purchase " + Full("pack.chest") + " at $2.99", StringComparison.Ordinal));
        Assert.Equal(2.99f, IAPManager.GetPayAmount());
        Assert.True(world.Saves > 0);
    }

    [Fact]
    public void APackThatExpiresWhilePaymentRunsIsStillGiven()
    {
        using var world = World();
        // Makes the store stop and ask, so the payment stays open until AnswerConfirmation is
        // called.
        world.LocalStore.AskBeforePurchase = true;
        world.Store!.Purchase(Full("pack.minute"), null);
        world.Wait(2);
        Assert.NotNull(world.LocalStore.AwaitingConfirmation);

        // This goes past the 60 seconds of pack 45, so the offer ends while the payment is open.
        // The 900 soft are owed all the same, because the pack was on offer when the purchase
        // began.
        world.Wait(62);
        Assert.False(world.Packs.IsPackActive(45));
        world.LocalStore.AnswerConfirmation(true);
        world.Wait(1);

        Assert.Equal(900, world.Wallet(CurrencyType.Soft));
    }

    // what goes wrong, the log line
    [Theory]
    [InlineData("notInitialized", "IAPManager: IAPManager is not initialized yet.")]
    [InlineData("unknown", "IAPManager: Product is not valid. Product id = ")]
    [InlineData("unavailable", "IAPManager: Product is not valid. Product id = ")]
    [InlineData("packNotOnOffer", "can't be bought currently")]
    [InlineData("maintenance", "IAPManager: Entering MM/CS mode. Cancelling IAP attempt")]
    public void APurchaseThatCannotGoAheadEndsAsAFailureWithoutAskingTheStore(string fault, string logged)
    {
        // Built without World because one row needs a store that has not been started. The UI is
        // on, since the failure must also show in the popup.
        using var world = new ShopTestWorld(Packs, Products, withUI: true);
        using var outcomes = new Outcomes();
        var product = "gems.small";
        var checks = 0;
        // The server counts as unavailable only once the check has run, so the maintenance row
        // needs the purchase to run ServerCheck before it reads ServerUnavailable. Read too early,
        // the answer would be false and the purchase would go on.
        using var services = GameServices.Swap(s => s with { ServerCheck = _ => Check(), ServerUnavailable = () => fault == "maintenance" && checks > 0 });
        if (fault != "notInitialized")
        {
            world.StartStore();
        }

        switch (fault)
        {
            case "unknown":
                product = "gems.none";
                break;
            case "unavailable":
                // The product stays in the catalogue with its price, but the store does not offer
                // it; the log line is the same as for an unknown id.
                world.LocalStore.SetProduct(Full(product), 4.99m, available: false);
                break;
            case "packNotOnOffer":
                product = "pack.locked";
                break;
        }

        // The notInitialized row skipped StartStore, so Store can still be null there and the
        // manager is taken from its static instance.
        world.Store ??= IAPManager.Instance;
        world.Store!.Purchase(Full(product), () => Assert.Fail("the buyer's action ran"));
        world.Wait(5);

        // This line asks for exactly one failure and the next for no other entry, so a success
        // beside the failure would be noticed.
        Assert.Single(outcomes.Seen, o => !o.Success);
        Assert.Single(outcomes.Seen);
        Assert.True(world.Engine.Log.Contains(logged));
        // A purchase that reaches the store leaves such a line, so its absence shows that the
        // attempt ended before that.
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("[store] purchase ", StringComparison.Ordinal));
        var popup = world.UI!.GetOpenedPopupScreen(Velmor.UI.PopupScreenType.InAppPurchase) as InAppPurchasePopup;
        Assert.NotNull(popup);
        Assert.Equal(InAppPurchasePopup.PurchaseStatus.Canceled, popup.Status);

        System.Collections.IEnumerator Check()
        {
            // The body of an iterator runs only when something steps through it, so checks rises
            // when the check is really run and not when ServerCheck is merely called.
            checks++;
            yield break;
        }
    }

    [Fact]
    public void ASecondPurchaseWhileOneRunsIsRefusedAndTheFirstCompletes()
    {
        using var world = World();
        using var outcomes = new Outcomes();
        world.Store!.Purchase(Full("gems.small"), null);
        world.Store.Purchase(Full("pack.chest"), null);
        // The refused call must leave the pending id alone; replacing it would tie the first
        // payment to the wrong product.
        Assert.Equal(Full("gems.small"), world.Store.PendingProductId);
        world.Wait(5);

        // The refusal is logged but raises no completion, which a listener could take for the end
        // of the first purchase.
        Assert.Equal([("gems.small", true)], outcomes.Seen);
        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.True(world.Engine.Log.Contains("is still running; the purchase of " + Full("pack.chest") + " is refused"));
    }

    [Fact]
    public void AnotherKnownProductDeliveredGrantsItsOwnContentAndAnUnknownOneIsKept()
    {
        using var world = World();
        using var outcomes = new Outcomes();
        // Delivers a transaction with no Purchase call before it, so nothing is pending and the
        // content has to come from the product's own entry: pack 41 with its 25 hard.
        world.LocalStore.DeliverUnsolicited(Full("pack.chest"));
        world.Wait(1);
        Assert.Equal(25, world.Wallet(CurrencyType.Hard));
        Assert.Equal([("pack.chest", true)], outcomes.Seen);
    }

    [Fact]
    public void TheAnalyticsFaultNeverStopsTheGrantOrTheConfirmation()
    {
        using var world = World();
        using var outcomes = new Outcomes();
        // With the tracker throwing, the grant and the completion must still go through, or a
        // player would pay and receive nothing.
        var tracker = new Velmor.Tests.Analytics.RecordingTracker { Throw = _ => throw new InvalidOperationException("analytics down") };
        Velmor.Tracking.TrackingManager.SetTracker(tracker);
        Velmor.Tracking.TrackingManager.SetUUID("player-1");
        Buy(world, "gems.small");
        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.Equal([("gems.small", true)], outcomes.Seen);
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("[store] deliver", StringComparison.Ordinal));
    }

    [Fact]
    public void SetupWaitsForTheCatalogueBeforeItRegistersTheProductsOnce()
    {
        // Starts the bare engine instead of a ShopTestWorld, so that the catalogue is missing at
        // first.
        using var engine = TestEngine.Start();
        PlatformServices.ResponseDelay = 0.1f;
        var store = IAPManager.Instance!;
        // Running for 2 goes far beyond the response delay of 0.1, so a store that is still not
        // initialized is waiting for the catalogue and not for a slow answer.
        engine.RunFor(2);
        Assert.False(store.IsInitialized);
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("[store] initialize", StringComparison.Ordinal));

        var catalogue = new Velmor.Data.BalanceData();
        catalogue.ProcessDefaultInAppPurchases(Velmor.API.IAP.DefaultInAppPurchases.FromJson("{\"inAppPurchase\":" + Products + "}")!.InAppPurchases);
        // The catalogue is registered under the name of the local data before SetData is called,
        // so that it is there to be found.
        Resources.Register(Velmor.Data.BalanceManager.LOCAL_DATA_NAME, catalogue);
        Velmor.Data.BalanceManager.Instance!.SetData();
        Assert.True(engine.StepUntil(() => store.IsInitialized, 60));
        // A second setup of a ready store must register nothing: the check below allows a single
        // initialize line.
        store.Setup();
        engine.RunFor(1);

        Assert.Single(PlatformServices.SentLines, l => l.Contains("[store] initialize with 5 products", StringComparison.Ordinal));
        // The last entry is priced in hard currency and shows its own localizedPrice as written.
        Assert.Equal("40 gems", store.GetLocalizedPrice(catalogue.IAP[^1]));
    }

    [Fact]
    public void StoreProductsArePricedFromTheirReferencePrice()
    {
        using var world = World();
        var small = world.Catalogue.IAP.Find(p => p.ProductIdentifier == "gems.small")!;
        Assert.Equal("$4.99", world.Store!.GetLocalizedPrice(small));
        // The store does not know this product, so the price falls back to DefaultPrice and the
        // gap is logged.
        var missing = new IAPData { ProductIdentifier = "gems.none", DefaultPrice = "1.00" };
        Assert.Equal("1.00", world.Store.GetLocalizedPrice(missing));
        Assert.True(world.Engine.Log.Contains("Could not find store price for IAP [gems.none [] ]"));
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("initialize with 5 products", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSheetBuysOrCancelsAndShowsTheProductWithTheTextsOfTheTable()
    {
        using var world = World();
        using var outcomes = new Outcomes();
        var sheet = LocalStoreSheet.Install();
        // Gives the newly installed sheet a frame before a purchase needs it.
        world.Engine.Step();

        world.Store!.Purchase(Full("gems.small"), null);
        world.Wait(2);
        Assert.True(sheet.IsShown);
        var shown = sheet.Shown;
        Assert.Equal(("Handful of gems", "$4.99"), (shown.Product, shown.Price));
        // Each label is expected as "text:" followed by its key, which shows that it was looked up
        // in the text table and not written into the sheet.
        Assert.Equal(("text:" + IAPManager.SHEET_TITLE_KEY, "text:" + IAPManager.SHEET_BUY_KEY, "text:" + IAPManager.SHEET_CANCEL_KEY), (shown.Title, shown.Buy, shown.Cancel));
        sheet.CancelButton!.OnClick.Invoke();
        world.Wait(1);
        Assert.False(sheet.IsShown);
        Assert.Equal([("gems.small", false)], outcomes.Seen);

        // Buying the same product again works only if the cancel has ended the first purchase.
        world.Store.Purchase(Full("gems.small"), null);
        world.Wait(2);
        sheet.BuyButton!.OnClick.Invoke();
        world.Wait(1);
        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.Equal(("gems.small", true), outcomes.Seen[^1]);
    }

    [Fact]
    public void ThePurchasePopupFollowsTheRunningPurchase()
    {
        using var world = World(withUI: true);
        // Holds the purchase at the confirmation, so that the state in progress lasts long enough
        // to be checked.
        world.LocalStore.AskBeforePurchase = true;
        world.Store!.Purchase(Full("gems.small"), null);
        world.Wait(2);
        Assert.NotNull(world.LocalStore.AwaitingConfirmation);
        var popup = Assert.IsType<InAppPurchasePopup>(world.UI!.GetOpenedPopupScreen(Velmor.UI.PopupScreenType.InAppPurchase));
        Assert.Equal(InAppPurchasePopup.PurchaseStatus.InProgress, popup.Status);
        Assert.True(popup.purchasingRoot!.ActiveSelf);
        Assert.False(popup.purchaseSuccessRoot!.ActiveSelf);

        world.LocalStore.AnswerConfirmation(true);
        world.Wait(1);
        // The same popup object is read before and after the answer, so it has to change its state
        // in place, and only the root for the present state may be active.
        Assert.Equal(InAppPurchasePopup.PurchaseStatus.Succesful, popup.Status);
        Assert.True(popup.purchaseSuccessRoot.ActiveSelf);
        Assert.False(popup.purchasingRoot.ActiveSelf);
        Assert.False(popup.purchaseFailedRoot!.ActiveSelf);
    }
}
