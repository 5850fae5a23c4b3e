/*
 * Drives the match-3 store popup against a scripted shop world: JSON packs and products go in, the
 * popup is opened through its static entry point, slots are pressed, and the wallet, log and
 * recorded events are read back. World builds that state, Open steps the engine until the popup
 * shows, Shown picks the active slots of a list, and StateOf reads the match-3 state out of an
 * event. Order matters in the tests: the tracker is installed before the popup opens, because
 * opening sends an event, and a store outcome is scripted before the buy button is pressed.
 */
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.Shop;
using Velmor.Tests.Analytics;
using Velmor.Tracking;
using Velmor.UI;
using static Velmor.Match3.Match3Events;

namespace Velmor.Tests.Shop.M3Store;

/// <summary>The match-3 store: what its two lists show, its slots, its payments and the situation its events carry.</summary>
public sealed class M3StoreTests
{
    // Two supplier packs (gems and coins), two money packs, a money pack of another tab, a hidden-priced one and a
    // pack no product sells.
    private const string Packs = """
        [ { "offerId": 21, "packType": "Constant", "maxLevel": 99, "packOfferContent": [ { "type": "standard", "qty": 300 }, { "type": "eventXp", "qty": 5 } ] },
          { "offerId": 22, "packType": "Constant", "maxLevel": 99, "percentageOff": 25, "packOfferContent": [ { "type": "premium", "qty": 4 } ] },
          { "offerId": 23, "packType": "Constant", "maxLevel": 99, "packOfferContent": [ { "type": "premium", "qty": 50 } ] },
          { "offerId": 24, "packType": "Constant", "maxLevel": 99, "packOfferContent": [ { "type": "premium", "qty": 60 } ] },
          { "offerId": 25, "packType": "Constant", "maxLevel": 99, "packOfferContent": [ { "type": "premium", "qty": 70 } ] },
          { "offerId": 26, "packType": "Constant", "maxLevel": 99, "packOfferContent": [ { "type": "premium", "qty": 80 } ] },
          { "offerId": 27, "packType": "Constant", "maxLevel": 99, "packOfferContent": [ { "type": "premium", "qty": 90 } ] } ]
        """;

    /// <summary>
    /// Each product names its pack by packOfferId, and rewardType decides whether the match-3 store
    /// lists it at all. The template test edits this text by exact string replacement, so changing
    /// the spacing or order inside the entries of packs 25 and 26 makes Replace find nothing and
    /// leaves the lists unchanged.
    /// </summary>
    private const string Products = """
        [ { "productIdentifier": "", "rewardType": "M3Packs", "requestType": "hard", "requestAmount": 30, "packOfferId": 21 },
          { "productIdentifier": "", "rewardType": "M3Packs", "requestType": "standard", "requestAmount": 200, "packOfferId": 22 },
          { "productIdentifier": "m3.23", "referencePriceInDollars": 0.99, "rewardType": "M3Packs", "requestType": "real", "packOfferId": 23 },
          { "productIdentifier": "m3.24", "referencePriceInDollars": 1.99, "rewardType": "M3Packs", "requestType": "real", "packOfferId": 24 },
          { "productIdentifier": "pack.25", "referencePriceInDollars": 2.99, "rewardType": "pack", "requestType": "real", "packOfferId": 25 },
          { "productIdentifier": "", "rewardType": "M3Packs", "requestType": "hard", "requestAmount": 0, "packOfferId": 26 } ]
        """;

    /// <summary>
    /// Starts with 100 hard and 1000 soft currency, the amounts the wallet asserts count from. A
    /// caller's prepare replaces that default instead of adding to it, so a test that passes one
    /// must fund the wallet itself if it wants to pay.
    /// </summary>
    private static ShopTestWorld World(string products = Products, Action<Velmor.Data.ProfileData>? prepare = null)
    {
        var world = new ShopTestWorld(Packs, products, prepare ?? (save => save.Wallet.SetCurrencies([Currency.CreateCurrency(100, CurrencyType.Hard, string.Empty), Currency.CreateCurrency(1000, CurrencyType.Soft, string.Empty)])), withUI: true);
        world.Packs.UpdateAvailablePackOffers();
        return world;
    }

    /// <summary>
    /// The popup appears over several engine steps, so this polls for IsShowing before handing it
    /// out; a slot pressed earlier could still be unfilled. The closing null-forgiving mark relies
    /// on the assert just above.
    /// </summary>
    private static M3StorePopup Open(ShopTestWorld world, UIManager ui, bool isInM3Level = false)
    {
        M3StorePopup.ShowM3StorePopup(isInM3Level, null);
        Assert.True(world.Engine.StepUntil(() => ui.GetOpenedPopupScreen<M3StorePopup>() is { IsShowing: true }, 60), "the store never showed");
        return ui.GetOpenedPopupScreen<M3StorePopup>()!;
    }

    /// <summary>
    /// Slots stay in the list while hidden so that they can be reused, hence the filter on
    /// ActiveSelf. List order is kept, which lets tests pick a pack by index: with the default
    /// products, suppliers 0 and 1 are packs 21 and 22.
    /// </summary>
    private static List<M3StorePackSlot> Shown(M3SubStoreScroll list) => [.. list.Slots.Where(s => s.GameObject.ActiveSelf)];

    /// <summary>
    /// Clears the record last, so calls made while the tracker and the id were being set cannot be
    /// mistaken for events of the test.
    /// </summary>
    private static RecordingTracker Track()
    {
        var tracker = new RecordingTracker();
        TrackingManager.SetTracker(tracker);
        TrackingManager.SetUUID("p-1");
        tracker.Calls.Clear();
        return tracker;
    }

    /// <summary>
    /// Takes the last recorded call of that event. A call such as "event match3ShopOpened
    /// a=1,match3State=preMatch3" is cut at its first two spaces, and the third piece is cut at the
    /// commas, giving "match3State=preMatch3" with the key included. The space after the event name
    /// stops a longer name from matching and guarantees that the third piece exists. The result is
    /// null when the event was not recorded or carries no state.
    /// </summary>
    private static string? StateOf(RecordingTracker tracker, string eventName) =>
        tracker.Calls.Where(c => c.StartsWith("event " + eventName + " ", StringComparison.Ordinal))
            .Select(c => c.Split(' ', 3)[2].Split(',').FirstOrDefault(p => p.StartsWith("match3State=", StringComparison.Ordinal)))
            .LastOrDefault();

    [Fact]
    public void TheListsShowOnlyMatch3PacksOfTheirKindInThePacksOrder()
    {
        using var world = World();
        world.StartStore();
        var store = Open(world, world.UI!).Store!;

        // Supplier packs: no store id and a currency price above 0. Money packs: a store id. Pack 25 is of the
        // packs tab, 26 has no price and 27 no product: none of them is listed.
        Assert.Equal([21, 22], Shown(store._suppliersStore!).Select(s => s.PackOffer!.OfferID));
        Assert.Equal([23, 24], Shown(store._packsStore!).Select(s => s.PackOffer!.OfferID));
        var supplier = Shown(store._suppliersStore!)[0];
        // Pack 21 also holds an eventXp line, so a single "x300" shows that this line gets no
        // slot.
        Assert.Equal(["x300"], supplier.ContentSlots.Select(c => c.amountText!.Text));
        Assert.True(supplier._priceUI!.GameObject.ActiveSelf);
        Assert.Equal(30, supplier._priceUI.ShownAmount);
        // A money slot swaps its widgets: the currency price is hidden and the store price text
        // takes its place. That text is only checked for not being empty, which keeps the test
        // independent of how a price is formatted.
        var money = Shown(store._packsStore!)[0];
        Assert.False(money._priceUI!.GameObject.ActiveSelf);
        Assert.True(money._iapPriceText!.GameObject.ActiveSelf);
        Assert.NotEqual(string.Empty, money._iapPriceText.Text);
    }

    /// <summary>
    /// Pack 22 has 25 percent off in the JSON, so the first row has to overwrite it with 0. The
    /// value is set before the store opens, because the slot takes it over when it is filled. A
    /// hidden badge must also have its text empty.
    /// </summary>
    [Theory]
    [InlineData(0, false, "text:pack_offer_discount")]
    [InlineData(25, true, "text:pack_offer_discount")]
    public void TheDiscountBadgeShowsOnlyForAPackWithADiscount(int percentageOff, bool shown, string text)
    {
        using var world = World();
        world.Pack(22).PercentageOff = percentageOff;
        var store = Open(world, world.UI!).Store!;

        var slot = Shown(store._suppliersStore!).Single(s => s.PackOffer!.OfferID == 22);
        Assert.Equal(shown, slot._discountBadge!.ActiveSelf);
        Assert.Equal(shown ? text : string.Empty, slot._discountText!.Text);
    }

    /// <summary>
    /// The first replacement moves pack 25 into the match-3 tab, and the second adds a product for
    /// pack 27. Pack 26 still has a price of 0 and stays out, which leaves 23, 24, 25 and 27.
    /// </summary>
    [Fact]
    public void MoneySlotsUseTheirTemplateInTurnAndThenTheLastOne()
    {
        // Four money packs and two templates.
        var products = Products.Replace("\"pack.25\", \"referencePriceInDollars\": 2.99, \"rewardType\": \"pack\"", "\"m3.25\", \"referencePriceInDollars\": 2.99, \"rewardType\": \"M3Packs\"", StringComparison.Ordinal)
            .Replace("\"packOfferId\": 26 }", "\"packOfferId\": 26 }, { \"productIdentifier\": \"m3.27\", \"rewardType\": \"M3Packs\", \"requestType\": \"real\", \"packOfferId\": 27 }", StringComparison.Ordinal);
        using var world = World(products);
        var store = Open(world, world.UI!).Store!;

        var packs = store._packsStore!;
        Assert.Equal(2, packs._slotPrefabs.Length);
        Assert.Equal([23, 24, 25, 27], Shown(packs).Select(s => s.PackOffer!.OfferID));
        // Slots carry the name of the template they were built from. The template index is the
        // slot index capped at the last template: slots 0, 1, 2, 3 use 0, 1, 1, 1, and index 7
        // also gives template 1.
        Assert.Equal(
            [packs._slotPrefabs[0].Name, packs._slotPrefabs[1].Name, packs._slotPrefabs[1].Name, packs._slotPrefabs[1].Name],
            Shown(packs).Select(s => s.Name));
        Assert.Same(packs._slotPrefabs[1], packs.GetSlotPrefab(7));
    }

    [Fact]
    public void ShowingTheStoreAgainReusesItsSlotsAndHidingEmptiesThem()
    {
        using var world = World();
        var ui = world.UI!;
        var popup = Open(world, ui);
        var store = popup.Store!;
        // Both lists are copied before hiding. Hiding empties each slot's own content list, so
        // without the copy there would be no old widgets left to check for destruction.
        var first = store._suppliersStore!.Slots.ToList();
        var contents = first[0].ContentSlots.ToList();

        store.OnWillHide();
        world.Engine.Step();
        Assert.All(first, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.All(first, s => Assert.Empty(s.ContentSlots));
        Assert.All(contents, c => Assert.True(c.IsDestroyed));

        store.OnWillShow(null);
        // The same slot objects in the same order mean that showing again neither added nor
        // replaced a slot; only their contents are built anew.
        Assert.Equal(first, store._suppliersStore.Slots);
        Assert.Equal([21, 22], Shown(store._suppliersStore).Select(s => s.PackOffer!.OfferID));
    }

    /// <summary>
    /// Under the city UI the state is preMatch3, and hidden slots must carry it too, since they may
    /// be shown later. The press is on pack 22, whose coin price needs no confirmation, so its
    /// event is already recorded when the next line reads it.
    /// </summary>
    [Fact]
    public void FromTheCityEveryEventCarriesPreMatch3()
    {
        using var world = World();
        var tracker = Track();
        var store = Open(world, world.UI!).Store!;

        Assert.Equal("match3State=preMatch3", StateOf(tracker, "match3ShopOpened"));
        Assert.All(store._suppliersStore!.Slots.Concat(store._packsStore!.Slots), s => Assert.Equal(Match3States.preMatch3, s.Match3State));
        Shown(store._suppliersStore)[1].OnBuyButton();
        Assert.Equal("match3State=preMatch3", StateOf(tracker, "match3PowerupShopOfferBought"));
    }

    /// <summary>
    /// The level flag counts only under the match-3 UI: true gives duringMatch3 and false gives
    /// postMatch3, while the same false under the city UI gives preMatch3.
    /// </summary>
    [Theory]
    [InlineData(true, Match3States.duringMatch3)]
    [InlineData(false, Match3States.postMatch3)]
    public void InTheMatch3SceneTheButtonSaysWhetherALevelRuns(bool isInM3Level, Match3States expected)
    {
        using var world = World();
        // The city UI is destroyed and the engine stepped before the match-3 one is added, so that
        // two managers do not compete for UIManager.Instance. The Assert.Same below stops the test
        // early if the swap did not take.
        GameObject.Destroy(world.UI!.GameObject);
        world.Engine.Step();
        var ui = new GameObject("Match3 UI").AddComponent<Match3UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable());
        world.Engine.Step();
        Assert.Same(ui, UIManager.Instance);
        var tracker = Track();

        var store = Open(world, ui, isInM3Level).Store!;

        Assert.Equal("match3State=" + expected, StateOf(tracker, "match3ShopOpened"));
        Assert.All(store._packsStore!.Slots, s => Assert.Equal(expected, s.Match3State));
    }

    [Fact]
    public void ASupplierPackIsPaidWithItsPriceAndItsContentsFlyInAtOnce()
    {
        using var world = World();
        var popup = Open(world, world.UI!);
        var slot = Shown(popup.Store!._suppliersStore!)[1];

        // Coins are paid at once, without a confirmation.
        slot.OnBuyButton();
        world.Wait(2);

        // Pack 22 costs 200 coins and holds 4 gems: 1000 - 200 = 800 and 100 + 4 = 104. The store
        // stays open after a paid purchase.
        Assert.Equal(800, world.Wallet(CurrencyType.Soft));
        Assert.Equal(104, world.Wallet(CurrencyType.Hard));
        Assert.True(popup.IsShowing);
    }

    /// <summary>
    /// Pack 21 is used because its price of 30 is in gems, which brings up the confirmation when
    /// that setting is on. Cancelling leaves both currencies untouched and closes the store as
    /// well.
    /// </summary>
    [Fact]
    public void DecliningTheConfirmationChargesNothingAndClosesTheStore()
    {
        using var world = World();
        Velmor.Data.LocalSettings.UseConfirmations = true;
        try
        {
            // The confirmation needs both its entry in the screens table and the purchase
            // templates in the services. The swapped services are released on leaving the try
            // block, before the setting is turned off.
            world.UI!.ScreensFactory.Table.AddPopup(PopupScreenType.ConfirmPurchase, () => Velmor.Bank.ConfirmPurchasePopup.Build(null));
            using var popups = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = new Velmor.Bank.PurchasePopupTemplates() });
            var popup = Open(world, world.UI);
            var slot = Shown(popup.Store!._suppliersStore!)[0];

            slot.OnBuyButton();
            Assert.True(world.Engine.StepUntil(() => world.UI.GetOpenedPopupScreen<Velmor.Bank.ConfirmPurchasePopup>() is { IsShowing: true }, 60));

            // Pressing again while the confirmation is up asks nothing more.
            slot.OnBuyButton();
            world.UI.GetOpenedPopupScreen<Velmor.Bank.ConfirmPurchasePopup>()!.Cancel();
            world.Wait(2);

            Assert.Equal(100, world.Wallet(CurrencyType.Hard));
            Assert.Equal(1000, world.Wallet(CurrencyType.Soft));
            Assert.False(popup.IsOpen);
        }
        finally
        {
            // The setting is static, so leaving it on after a failed assert would make purchases
            // in later tests wait for an answer.
            Velmor.Data.LocalSettings.UseConfirmations = false;
        }
    }

    /// <summary>
    /// The second press arrives before the first purchase has finished and must be dropped: one
    /// delivery, and 100 + 50 = 150 gems from pack 23. The bought event is read after the wait,
    /// once the store has delivered.
    /// </summary>
    [Fact]
    public void AMoneyPackPressedTwiceIsBoughtOnceAndReported()
    {
        using var world = World();
        world.StartStore();
        var tracker = Track();
        var popup = Open(world, world.UI!);
        var slot = Shown(popup.Store!._packsStore!)[0];
        world.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.Succeed);

        slot.OnBuyButton();
        slot.OnBuyButton();
        world.Wait(3);

        Assert.Equal(1, world.LocalStore.DeliveryCount);
        Assert.Equal(150, world.Wallet(CurrencyType.Hard));
        Assert.Equal("match3State=preMatch3", StateOf(tracker, "match3PackBought"));
        Assert.True(popup.IsShowing);
    }

    /// <summary>
    /// Unlike a declined confirmation, a purchase the store fails keeps the popup open, so the
    /// player can try again. The wallet stays at its starting 100.
    /// </summary>
    [Fact]
    public void AFailedStorePurchaseLeavesTheStoreOpenAndGivesNothing()
    {
        using var world = World();
        world.StartStore();
        var popup = Open(world, world.UI!);
        world.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.Fail);

        Shown(popup.Store!._packsStore!)[0].OnBuyButton();
        world.Wait(3);

        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.True(popup.IsShowing);
    }

    /// <summary>
    /// The slot is fetched first, since the pack offers are destroyed afterwards. No wait follows
    /// the press: the refusal happens within it, before the 30 gems are taken, and leaves a log
    /// line naming the pack.
    /// </summary>
    [Fact]
    public void WithoutThePackOffersNothingIsPaid()
    {
        using var world = World();
        var popup = Open(world, world.UI!);
        var slot = Shown(popup.Store!._suppliersStore!)[0];
        GameObject.Destroy(world.Packs.GameObject);
        world.Engine.Step();

        slot.OnBuyButton();

        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.True(world.Engine.Log.Contains("pack 21 cannot be granted without the pack offers; nothing was bought"));
    }

    /// <summary>
    /// Both minimums are inclusive and both must be met. Match-3 level 2 fails a minimum of 3 even
    /// at player level 5, player level 1 fails a minimum of 2, and 3 with 2 passes exactly.
    /// Minimums of 0 let a new player through.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(3, 2, 2, 5, false)]
    [InlineData(3, 2, 3, 1, false)]
    [InlineData(3, 2, 3, 2, true)]
    public void TheOpenButtonShowsFromTheOptionsLevels(int minM3Level, int minPlayerLevel, int m3Level, int playerLevel, bool visible)
    {
        using var world = World(prepare: save =>
        {
            save.Match3Data.Level.CurrentLevel = m3Level;
            save.Stats.PlayerLevel = playerLevel;
        });
        world.Save.Match3Data.Level.CurrentLevel = m3Level;
        world.Save.Stats.PlayerLevel = playerLevel;
        world.Options.MinM3LevelForM3StoreButton = minM3Level;
        world.Options.MinPlayerLevelForM3StoreButton = minPlayerLevel;
        var parent = RectTransform.Create("HUD", null);

        // Levels and options are all in place before the button is built, because its visibility
        // is settled by the time the single step below has run.
        var button = M3StoreTemplates.BuildOpenButton(parent, null, isInM3Level: false);
        world.Engine.Step();

        Assert.Equal(visible, button.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheOpenButtonOpensTheStore()
    {
        using var world = World();
        var button = M3StoreTemplates.BuildOpenButton(RectTransform.Create("HUD", null), null, isInM3Level: false);
        world.Engine.Step();

        // Pressing through OnClick instead of calling a handler also covers the wiring done by the
        // template.
        button.GameObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(world.Engine.StepUntil(() => world.UI!.GetOpenedPopupScreen<M3StorePopup>() is { IsShowing: true }, 60));
    }
}
