/*
 * Checks what the missing-items popup charges, where bought items go and which callbacks run,
 * using a stub economy instead of a loaded catalogue. The constructor installs that economy,
 * builds the UI and a ten-slot inventory and puts 50 gems in the wallet; Dispose takes it all
 * down, and xUnit does both around each test. Open records the popup's success and close callbacks
 * in heard, so tests can compare both their number and their order. The last test covers the
 * skin-card popup on the same setup.
 */
using Velmor.Analytics;
using Velmor.Bank;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Tests.Shop.Popups;

/// <summary>The missing-items popup over a wallet, a ten-slot inventory and items priced 12 (common: 12 / 5 = 2.4 gems each).</summary>
public sealed class MissingResourcesPopupTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Economy economy = new();
    private readonly UIManager ui;
    private readonly InventoryManager inventory;
    private readonly IDisposable services;
    private readonly List<string> heard = [];

    /// <summary>
    /// The economy and its level table are in place before the inventory manager is added, since
    /// the manager starts up from them. Initialized is static and turns true during the engine
    /// steps, so the fixture waits for it before a test touches the inventory.
    /// </summary>
    public MissingResourcesPopupTests()
    {
        Velmor.Boot.CompositionRoot.InstallEconomy(economy);
        services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = new PurchasePopupTemplates() });
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable());
        economy.Levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 10 }]);
        inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        Assert.True(engine.StepUntil(() => InventoryManager.Initialized, 30));
        economy.Data.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(50, CurrencyType.Hard, string.Empty));
    }

    /// <summary>
    /// The confirmation setting and the installed economy are static state and would leak into the
    /// next test. The engine goes last, after everything that was built on it.
    /// </summary>
    public void Dispose()
    {
        LocalSettings.UseConfirmations = false;
        services.Dispose();
        Velmor.Boot.CompositionRoot.InstallEconomy(null);
        engine.Dispose();
    }

    private int Hard => economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount;

    private static ItemRecord Item(int id, int amount) => new(EarnSource.Unknown, id, amount);

    private MissingResourcesPopup Open(ItemRecord[] items, bool consume = false)
    {
        MissingResourcesPopup.ShowMissingResourcesPopup(MissingResourcesTrigger.BuildingPurchase, items, () => heard.Add("success"), consume, () => heard.Add("close"), null);
        Assert.True(engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.MissingResources) is MissingResourcesPopup { IsOpen: true }, 30));
        return (MissingResourcesPopup)ui.GetOpenedPopupScreen(PopupScreenType.MissingResources)!;
    }

    /// <summary>
    /// One item costs 12 / 5 = 2.4, rounded to 2, so two different items cost 2 + 2 = 4. Rounding
    /// after the sum would turn 4.8 into 5.
    /// </summary>
    [Fact]
    public void EachItemIsRoundedOnItsOwnBeforeThePricesAreAdded()
    {
        var popup = Open([Item(5001, 1), Item(5002, 1)]);

        Assert.Equal(4, popup._currentPrice.Amount);
        Assert.Equal(CurrencyType.Hard, popup._currentPrice.Type);
        Assert.Equal(2, popup.AmountOfItemsToBuy);
    }

    /// <summary>
    /// Six different items need more slots than the popup starts with, and the added ones must
    /// share the row's parent to be laid out with the rest. The price is 6 x 2 = 12, which leaves
    /// 50 - 12 = 38 gems.
    /// </summary>
    [Fact]
    public void MoreItemsThanSlotsGetSlotsInTheSameRowAndAreAllPriced()
    {
        var popup = Open([.. Enumerable.Range(0, 6).Select(i => Item(5001 + i, 1))]);

        Assert.Equal(6, popup._missingItemSlots.Count(s => s.GameObject.ActiveSelf));
        Assert.All(popup._missingItemSlots, s => Assert.Same(popup._slotsRow!.Transform, s.Transform.Parent));
        Assert.Equal(12, popup._currentPrice.Amount);
        popup.PurchaseItems();
        Assert.Equal(38, Hard);
        Assert.Equal(6, Enumerable.Range(0, 6).Sum(i => inventory.AmountOf(5001 + i)));
    }

    // consume after purchase, what the inventory holds of item 5001 after the purchase
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void ABoughtItemGoesToTheInventoryUnlessTheCallerConsumesIt(bool consume, int held)
    {
        var popup = Open([Item(5001, 3)], consume);

        // The repeated call must neither charge nor report again. Three items cost 7.2, rounded to
        // 7, and success comes before close, once each, whether or not the items are consumed.
        popup.PurchaseItems();
        popup.PurchaseItems();

        Assert.Equal(held, inventory.AmountOf(5001));
        Assert.Equal(50 - 7, Hard);
        Assert.Equal(["success", "close"], heard);
    }

    /// <summary>
    /// This overload takes one required item and subtracts what is held: 5 - 2 = 3 to buy, at 7.2
    /// rounded to 7. The callbacks are null here, so opening must work without them.
    /// </summary>
    [Fact]
    public void OneRequiredItemSellsOnlyWhatTheInventoryLacks()
    {
        inventory.AddItem(EarnSource.Unknown, 5001, 2, true);
        MissingResourcesPopup.ShowMissingResourcesPopup(MissingResourcesTrigger.Desire, Item(5001, 5), null, false, null, null);
        Assert.True(engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.MissingResources) is MissingResourcesPopup { IsOpen: true }, 30));
        var popup = (MissingResourcesPopup)ui.GetOpenedPopupScreen(PopupScreenType.MissingResources)!;

        Assert.Equal(3, Assert.Single(popup._missingItems).Amount);
        Assert.Equal(7, popup._currentPrice.Amount);
    }

    /// <summary>
    /// The purchase stops at the confirmation with nothing taken yet. Cancelling it closes the
    /// missing-items popup too, so close is heard without success.
    /// </summary>
    [Fact]
    public void ADeclinedConfirmationChargesNothingAndRunsOnlyTheCloseAction()
    {
        LocalSettings.UseConfirmations = true;
        var popup = Open([Item(5001, 1), Item(5002, 1)]);

        popup.PurchaseItems();
        Assert.True(engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.ConfirmPurchase) is ConfirmPurchasePopup { IsOpen: true }, 30));
        ((ConfirmPurchasePopup)ui.GetOpenedPopupScreen(PopupScreenType.ConfirmPurchase)!).Cancel();

        Assert.Equal(50, Hard);
        Assert.Equal(0, inventory.AmountOf(5001));
        Assert.Equal(["close"], heard);
    }

    /// <summary>
    /// Eleven items do not fit the ten slots. Space is checked before payment, so the 50 gems stay,
    /// and the close callback tells the caller that the popup has ended.
    /// </summary>
    [Fact]
    public void AFullInventoryClosesThePopupBeforeAnythingIsCharged()
    {
        var popup = Open([Item(5001, 11)]);

        popup.PurchaseItems();

        Assert.Equal(50, Hard);
        Assert.Equal(["close"], heard);
    }

    /// <summary>
    /// The card lookup only affects what is displayed: the price of 9 is passed in, so the sale
    /// still goes through and leaves 50 - 9 = 41. Closing after a completed payment must not run
    /// the cancel action as well.
    /// </summary>
    [Fact]
    public void AnUnknownSkinCardIsLoggedAndStillSold()
    {
        var paid = new List<string>();
        BuySkinCardsPopup.ShowBuySkinCardsPopup(4242, 3, Currency.CreateCurrency(9, CurrencyType.Hard, string.Empty), () => paid.Add("paid"), () => paid.Add("cancel"), null);
        Assert.True(engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.BuySkinCardsPopup) is BuySkinCardsPopup { IsOpen: true }, 30));
        var popup = (BuySkinCardsPopup)ui.GetOpenedPopupScreen(PopupScreenType.BuySkinCardsPopup)!;

        Assert.True(engine.Log.Contains("Skin card id=[4242] not found"));
        popup.AcceptBtn();
        popup.Close();

        Assert.Equal(41, Hard);
        Assert.Equal(["paid"], paid);
    }

    /// <summary>
    /// Serves the popup and the inventory from memory: a real profile holds the wallet, saving does
    /// nothing and localized texts come back as their key with a prefix.
    /// </summary>
    private sealed class Economy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public InventoryLevelsData Levels { get; } = new();

        public override ProfileData? Save => Data;

        public override InventoryLevelsData? InventoryLevels => Levels;

        public override bool CatalogueReady => true;

        public override ConversionData? ConversionData { get; } = new() { PremiumConversionRateCommon = 5 };

        /// <summary>
        /// Accepts whatever id is asked for and gives it the same price and rarity, so tests can
        /// use free ids such as 5001 to 5006. Common rarity selects the conversion rate of 5 above.
        /// </summary>
        public override ItemData? GetItemData(int id) => new() { ID = id, Name = "item " + id, Price = 12, ItemRarity = Rarity.Common };

        public override bool IsItemIDActive(int id) => true;

        public override void SaveProfile()
        {
        }

        public override string Localize(string key) => "text:" + key;
    }
}
