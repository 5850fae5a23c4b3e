/*
 * Checks the popup that sells a player the currency missing for a price, in exchange for hard
 * currency. The constructor puts a test world, an economy with fixed rates and recording popups
 * into static services, and Dispose takes them out again. A test fills the wallet with Hold, opens
 * the popup, presses its button by calling BuyCurrency, and reads the result from the wallet, the
 * recorded calls and the outcome list that the two callbacks write. The last two tests leave the
 * popup aside and check how triggers and spend or earn sources map to each other.
 */
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.ui;
using Velmor.UI;

namespace Velmor.Tests.Shop;

public sealed class BuyMissingResourcesPopupTests : IDisposable
{
    /// <summary>A save of its own, 1 hard per 10 soft and 1 hard per 2 event tokens, paying through the real purchase flow.</summary>
    private sealed class ShopEconomy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        /// <summary>
        /// Saves and analytics events share this list, in the order they happen. Events appear here
        /// in a short form, and in full in Events.
        /// </summary>
        public List<string> Calls { get; } = [];

        public override ProfileData? Save => Data;

        /// <summary>
        /// The expected prices in the tests depend on these numbers. With exponent 1 the soft price
        /// is linear, so 250 soft cost 25 hard; at 0.5 for each event token, 30 tokens cost 15.
        /// </summary>
        public override ConversionData? ConversionData { get; } = new() { StandardToPremiumFormulaBase = 0.1, StandardToPremiumFormulaExp = 1, CollectionEventPremiumRate = 0.5 };

        public override void SaveProfile() => Calls.Add("save");

        /// <summary>The analytics events sent, in full.</summary>
        public List<string> Events { get; } = [];
    }

    /// <summary>
    /// Shows nothing: it notes what would be shown and keeps the callbacks, so that a test gives
    /// the player's answer by invoking them.
    /// </summary>
    private sealed class FakePopups : IUIPurchasePopups
    {
        public List<string> Shown { get; } = [];

        public Action? Confirm { get; private set; }

        public Action? Cancel { get; private set; }

        public Action? OpenBank { get; private set; }

        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
            Shown.Add($"confirm {price.Amount} {price.Type} for {source}");
            Confirm = onConfirm;
            Cancel = onCancel;
        }

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        {
            Shown.Add($"not enough {price.Amount} {price.Type}");
            // Only the bank callback is kept; onClose is dropped, so tests can press the bank
            // button but cannot close this popup.
            OpenBank = onOpenBank;
        }
    }

    private readonly UiTestWorld world = new();
    private readonly ShopEconomy economy = new();
    private readonly FakePopups popups = new();
    /// <summary>
    /// Disposing this undoes the swap of GameServices made in the constructor.
    /// </summary>
    private readonly IDisposable services;
    private readonly List<string> outcome = [];

    public BuyMissingResourcesPopupTests()
    {
        // Ties the popup type to its builder. One test removes this entry to see what happens when
        // the popup cannot be opened.
        world.Table.AddPopup(PopupScreenType.BuyMissingResources, () => BuyMissingResourcesPopup.Build(null));
        EconomyServices.Current = economy;
        Velmor.Tests.Analytics.TrackedEvents.Into((name, parameters) =>
        {
            economy.Calls.Add(Velmor.Tests.Analytics.TrackedEvents.AmountAndSource(name, parameters));
            economy.Events.Add(Velmor.Tests.Analytics.TrackedEvents.Describe(name, parameters));
        });
        services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = popups });
        // A static setting that outlives the test, so it is reset here and in Dispose; otherwise a
        // test that turned confirmations on would change the next one.
        LocalSettings.UseConfirmations = false;
    }

    public void Dispose()
    {
        LocalSettings.UseConfirmations = false;
        // The services are released in the reverse order of the constructor, with the world last.
        services.Dispose();
        EconomyServices.Current = null!;
        world.Dispose();
    }

    private static Currency Of(int amount, CurrencyType type) => Currency.CreateCurrency(amount, type, string.Empty);

    private int Balance(CurrencyType type) => economy.Data.Wallet.GetCurrency(type).Amount;

    /// <summary>
    /// Adds to the balance and does not set it, so calls sum up: 5 and then 40 hard make 45.
    /// </summary>
    private void Hold(int amount, CurrencyType type) => economy.Data.Wallet.Add(EarnSource.Unknown, Of(amount, type));

    /// <summary>
    /// Asks for the popup and steps the engine until it is there, since opening may take several
    /// frames; the limit makes a popup that never opens fail with a message. Settling afterwards
    /// lets tests press its button at once. Tests that expect no popup have to call
    /// ShowBuyMissingResourcesPopup themselves.
    /// </summary>
    private BuyMissingResourcesPopup Open(int price, CurrencyType type = CurrencyType.Soft, MissingResourcesTrigger trigger = MissingResourcesTrigger.BuildingUpgrade)
    {
        BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(trigger, Of(price, type), () => outcome.Add("proceed"), () => outcome.Add("failed"));
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>() != null, 10), "the popup never opened");
        var popup = world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>()!;
        world.Settle();
        return popup;
    }

    /// <summary>
    /// False both when no such popup is found and when one is found that is no longer open.
    /// </summary>
    private bool IsOpen() => world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>() is { IsOpen: true };

    // price, type, held, the missing amount shown, its hard price
    [Theory]
    [InlineData(500, CurrencyType.Soft, 250, 250, 25)]
    [InlineData(500, CurrencyType.Soft, 0, 500, 50)]
    [InlineData(500, CurrencyType.Soft, 497, 3, 1)]
    [InlineData(40, CurrencyType.Event, 10, 30, 15)]
    [InlineData(41, CurrencyType.Event, 40, 1, 1)]
    public void ThePopupSellsTheMissingAmountAtItsConvertedPriceNeverBelowOne(int price, CurrencyType type, int held, int missing, int hardPrice)
    {
        // The missing amount is the price less what is held. For 500 soft with 497 held, 3 are
        // missing, worth 0.3 hard, and the price is raised to 1. For 41 event tokens with 40 held,
        // the one missing token is worth 0.5 and costs 1 too.
        Hold(held, type);
        var popup = Open(price, type);

        Assert.Equal(missing, popup._neededCurrency!.Amount);
        Assert.Equal(type, popup._neededCurrency.Type);
        Assert.Equal(missing.ToString(System.Globalization.CultureInfo.InvariantCulture), popup._itemSlot!._quantityText!.Text);
        Assert.Equal(CurrencyType.Hard, popup._currencyToSpend!.Type);
        Assert.Equal(hardPrice, popup._currencyToSpend.Amount);
        Assert.Equal(hardPrice, popup._currencyDisplaySpend!._currencyAmount);
        // Compared only as far as "playerLevel=", so the test does not depend on the level or on
        // what follows it.
        Assert.Contains(economy.Events, e => e.StartsWith($"currencyPopup triggerSource=BuildingUpgrade,currencyAmount={hardPrice},currencyType=Hard,playerLevel=", StringComparison.Ordinal));
    }

    // confirmations on, hard held, the answer to the confirmation ("" when none is asked), popups shown, outcome,
    // soft and hard afterwards
    [Theory]
    [InlineData(false, 100, "", "", "proceed", 500, 75)]
    [InlineData(true, 100, "yes", "confirm 25 Hard for MissingResourcesForBuildingUpgrade", "proceed", 500, 75)]
    [InlineData(true, 100, "no", "confirm 25 Hard for MissingResourcesForBuildingUpgrade", "failed", 250, 100)]
    [InlineData(false, 10, "", "not enough 25 Hard", "", 250, 10)]
    public void BuyingPaysThroughThePurchaseFlowAndLeavesExactlyThePriceInTheWallet(
        bool confirmations, int hardHeld, string answer, string shown, string expectedOutcome, int softAfter, int hardAfter)
    {
        LocalSettings.UseConfirmations = confirmations;
        Hold(250, CurrencyType.Soft);
        Hold(hardHeld, CurrencyType.Hard);
        var popup = Open(500);

        // With confirmations on, the purchase waits after this call until the test gives the
        // player's answer; without them no answer is needed.
        popup.BuyCurrency();
        if (answer == "yes")
        {
            popups.Confirm!();
        }
        else if (answer == "no")
        {
            popups.Cancel!();
        }

        world.Settle();
        Assert.Equal(shown, string.Join("|", popups.Shown));
        Assert.Equal(expectedOutcome, string.Join(",", outcome));
        // From 250 soft and 100 hard, the purchase adds the missing 250 and takes 25, which leaves
        // 500 and 75. The price of 500 is still in the wallet, because spending it is left to the
        // proceed action.
        Assert.Equal(softAfter, Balance(CurrencyType.Soft));
        Assert.Equal(hardAfter, Balance(CurrencyType.Hard));
        // The popup is closed exactly when one of the two callbacks has run. With too little hard
        // currency neither runs, and it stays open for another try.
        Assert.Equal(expectedOutcome != string.Empty, !IsOpen());
        if (expectedOutcome == "proceed")
        {
            // Both sides of the exchange carry the source that belongs to the trigger, so a sale
            // can be traced to the building upgrade.
            Assert.Contains("spentHard 25 MissingResourcesForBuildingUpgrade", economy.Calls);
            Assert.Contains("earnSoft 250 MissingResourcesForBuildingUpgrade", economy.Calls);
        }
    }

    [Fact]
    public void WithTooLittleHardCurrencyTheBankButtonIsTheFailureAndBuyingAgainStillWorks()
    {
        Hold(5, CurrencyType.Hard);
        // 300 soft cost 30 hard, and only 5 are held.
        var popup = Open(300, trigger: MissingResourcesTrigger.ZoneExpansion);
        popup.BuyCurrency();
        Assert.Equal(["not enough 30 Hard"], popups.Shown);
        // Showing the not-enough popup is not yet a failure: neither callback has run at this
        // point.
        Assert.Empty(outcome);

        // Now 45 hard are held, so the popup that is still open can sell; 45 less 30 leaves the 15
        // checked below.
        Hold(40, CurrencyType.Hard);
        popup.BuyCurrency();
        Assert.Equal(["proceed"], outcome);
        Assert.Equal(300, Balance(CurrencyType.Soft));
        Assert.Equal(15, Balance(CurrencyType.Hard));
        Assert.Contains("earnSoft 300 MissingResourcesForZoneExpansion", economy.Calls);

        // The bank button of the earlier not-enough popup belongs to a popup already done: it runs nothing twice.
        popups.OpenBank!();
        Assert.Equal(["proceed"], outcome);
    }

    [Fact]
    public void ClosingThePopupCallsNeitherActionAndChargesNothing()
    {
        Hold(100, CurrencyType.Hard);
        var popup = Open(500);
        // Closing is a third way out beside proceed and failed: the caller hears nothing, so it
        // must not count on a callback.
        popup.Close();
        world.Settle();

        Assert.Empty(outcome);
        Assert.False(IsOpen());
        Assert.Equal(100, Balance(CurrencyType.Hard));
        Assert.Equal(0, Balance(CurrencyType.Soft));
    }

    [Fact]
    public void AHardPriceIsNotSoldForHardCurrencyButShownAsMissing()
    {
        BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingPurchase, Of(12, CurrencyType.Hard), () => outcome.Add("proceed"), () => outcome.Add("failed"));
        // A few frames give a popup opened by mistake the time to appear before its absence is
        // checked.
        world.Engine.Frames(3);

        Assert.Null(world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>());
        Assert.Equal(["not enough 12 Hard"], popups.Shown);
        Assert.True(world.Logged("hard currency is not sold for hard currency"));
        // The selling popup never opened, so the bank button of the not-enough popup is what runs
        // the caller's failure action.
        popups.OpenBank!();
        Assert.Equal(["failed"], outcome);
    }

    [Fact]
    public void AWalletThatAlreadyHoldsThePriceGoesOnWithoutSellingAnything()
    {
        // Exactly the price, the edge of the rule: nothing is missing, so the caller may proceed
        // at once.
        Hold(500, CurrencyType.Soft);
        BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingUpgrade, Of(500, CurrencyType.Soft), () => outcome.Add("proceed"), () => outcome.Add("failed"));
        world.Engine.Frames(3);

        Assert.Equal(["proceed"], outcome);
        Assert.Null(world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>());
        Assert.Equal(500, Balance(CurrencyType.Soft));
        // The event belongs to showing the popup, so a sale that is skipped must not be reported
        // either.
        Assert.DoesNotContain(economy.Calls, c => c.StartsWith("currencyPopup", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutThePopupInTheScreensTableTheErrorIsLoggedAndTheActionFails()
    {
        world.Table.Popups!.RemoveAll(p => p.Type == PopupScreenType.BuyMissingResources);
        BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingRepair, Of(50, CurrencyType.Soft), () => outcome.Add("proceed"), () => outcome.Add("failed"));

        // No frame is stepped before this check, so the failure has to be reported within the call
        // itself.
        Assert.Equal(["failed"], outcome);
        Assert.True(world.Logged("no popup to sell the missing Soft (BuildingRepair); nothing was bought"));
    }

    // trigger, spend source, earn source
    [Theory]
    [InlineData(MissingResourcesTrigger.InventoryUpgrade, SpendSource.MissingResourcesForInventoryUpgrade, EarnSource.MissingResourcesForInventoryUpgrade)]
    [InlineData(MissingResourcesTrigger.BuildingRemove, SpendSource.MissingResourcesForBuildingRemove, EarnSource.MissingResourcesForBuildingRemove)]
    [InlineData(MissingResourcesTrigger.Desire, SpendSource.MissingResourcesForDesire, EarnSource.MissingResourcesForDesire)]
    [InlineData(MissingResourcesTrigger.ActivityStation, SpendSource.MissingResources, EarnSource.MissingResources)]
    [InlineData(MissingResourcesTrigger.LootBoxPurchase, SpendSource.Lootbox, EarnSource.Lootbox)]
    [InlineData(MissingResourcesTrigger.Unknown, SpendSource.MissingResources, EarnSource.MissingResources)]
    [InlineData((MissingResourcesTrigger)12, SpendSource.MissingResources, EarnSource.MissingResources)]
    public void TriggersMapToTheirSources(MissingResourcesTrigger trigger, SpendSource spend, EarnSource earn)
    {
        // ActivityStation, Unknown and the value 12 fall back to the general MissingResources, and
        // LootBoxPurchase maps to Lootbox. The spend and earn sides have to stay in step, so that
        // both sides of one sale carry the same reason.
        Assert.Equal(spend, SourceConverter.GetSpendSourceForMissingResources(trigger));
        Assert.Equal(earn, SourceConverter.GetEarnSourceForMissingResources(trigger));
    }

    /// <summary>
    /// The way back is not a full inverse. BuildingRemove has a spend source of its own, yet that
    /// source gives Unknown; so does the general MissingResources, which several triggers share,
    /// and so does an ordinary source such as BuildingPurchase.
    /// </summary>
    [Theory]
    [InlineData(SpendSource.MissingResourcesForBuildingRemove, MissingResourcesTrigger.Unknown)]
    [InlineData(SpendSource.Lootbox, MissingResourcesTrigger.LootBoxPurchase)]
    [InlineData(SpendSource.BuildingPurchase, MissingResourcesTrigger.Unknown)]
    [InlineData(SpendSource.MissingResources, MissingResourcesTrigger.Unknown)]
    [InlineData(SpendSource.MissingResourcesForItemCrafting, MissingResourcesTrigger.ItemCrafting)]
    public void SpendSourcesMapBackToTheirTriggers(SpendSource source, MissingResourcesTrigger trigger) =>
        Assert.Equal(trigger, SourceConverter.GetMissingResourcesFromSource(source));
}
