/*
 * Opens the popups that act on a city element (repair, match-3 unlock and removal) and checks what
 * they show, charge and give back. The constructor registers the popup templates, items 1 to 4, an
 * inventory and a wallet of 500 soft currency, and the expected balances all start from that sum.
 * Repair tests first describe a building with Broken, then open its popup with OpenRepair, and
 * read the wallet, the inventory and a repair counter after StartRepair. Where something is
 * missing, a test either plugs in its own MissingResourcesPopup delegate or uses the real purchase
 * popup.
 */
using Velmor.API.Inventory;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Tests.City.Screens;
using Velmor.UI;

namespace Velmor.Tests.City.Catalogue;

public sealed class ElementPopupsTests : IDisposable
{
    /// <summary>
    /// The same id stands written out in the expected error texts below, so both must change
    /// together.
    /// </summary>
    private const int BROKEN = 2101;
    private readonly CityScreensWorld world = new();
    private readonly InventoryManager inventory;

    public ElementPopupsTests()
    {
        CatalogueTemplates.Register(world.Manager.ScreensFactory.Table, null);
        world.Economy.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 40 }]);
        // Broken asks for items numbered from 1, so a test can request up to four items that have
        // a definition.
        for (var id = 1; id <= 4; id++)
        {
            world.Economy.Items[id] = new ItemData { ID = id, Name = "item" + id, IsInVersion = true };
        }

        inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        world.Save.Wallet.SetCurrencies([Currency.CreateCurrency(500, CurrencyType.Soft, string.Empty)]);
        world.Engine.Step();
    }

    public void Dispose() => world.Dispose();

    private static Currency Soft(int amount) => Currency.CreateCurrency(amount, CurrencyType.Soft, string.Empty);

    /// <summary>
    /// Adds a building that needs one each of items 1 to the given count, plus a soft currency
    /// cost. Zero items gives an empty list, not missing repair data; a break chance of 0 is how a
    /// test makes the data invalid.
    /// </summary>
    private void Broken(int items, long seconds = 120, int cost = 200, int breakChance = 10) =>
        world.Add<BuildingData>(BROKEN, "Mill", d => d.RepairData = new RepairData
        {
            BreakChance = breakChance,
            BreakLoop = 3,
            RepairCurrencyCost = Soft(cost),
            SecondsToRepair = seconds,
            ItemRequested = [.. Enumerable.Range(1, items).Select(i => new ItemRecord(Velmor.Analytics.EarnSource.Unknown, i, 1))],
        });

    /// <summary>
    /// Popup is null when the request was refused. Repairs is a function and not a number, because
    /// the count changes only after the caller has started the repair.
    /// </summary>
    private (RepairPopupGUI? Popup, Func<int> Repairs) OpenRepair()
    {
        var repairs = 0;
        RepairPopupGUI.ShowRepairPopupGUI(new GridElementState(BROKEN, "USR_4_"), () => repairs++);
        world.Engine.RunFor(0.5);
        return (world.Manager.GetOpenedPopupScreen<RepairPopupGUI>(), () => repairs);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void TheRepairPopupShowsOneSlotPerRequestedItem(int items, int shown)
    {
        Broken(items);
        var (popup, _) = OpenRepair();

        Assert.NotNull(popup);
        // The slots that are not needed stay in the list but inactive, so only active ones are
        // counted.
        Assert.Equal(shown, popup!._requiredItemSlots.Count(s => s.GameObject.ActiveSelf));
        Assert.True(popup._repairCurrencyCostSlot!.GameObject.ActiveSelf);
        // The key holds no %s, so the replacement changes nothing and the expected title is the
        // key itself.
        Assert.Equal("repair_popup_title".Replace("%s", "Mill", StringComparison.Ordinal), popup._buildingNameText!.Text);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(90L)]
    public void TheRepairTimeReadsAsACountdownOrDone(long seconds)
    {
        world.Economy.Texts["repair_popup_done"] = "Done";
        Broken(0, seconds);
        var (popup, _) = OpenRepair();

        // Zero seconds takes the "Done" text registered above; 90 seconds must match the shared
        // time formatter.
        var expected = seconds > 0 ? Velmor.Core.CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(seconds)) : "Done";
        Assert.Equal(expected, popup!._repairTime!.Text);
    }

    [Fact]
    public void ARepairWithoutItemsPaysAndStartsAtOnce()
    {
        Broken(0);
        var (popup, repairs) = OpenRepair();

        // With no items to collect the payment follows at once: 500 - 200 leaves 300, and the
        // popup closes.
        popup!.StartRepair();

        Assert.Equal(1, repairs());
        Assert.Equal(300, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void ARepairTakesTheItemsThenTheCurrency()
    {
        Broken(2);
        // The inventory gets exactly what the building asks for, so a total of 0 afterwards means
        // both items were taken.
        inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, 1, 1, true);
        inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, 2, 1, true);
        var (popup, repairs) = OpenRepair();

        popup!.StartRepair();

        Assert.Equal(1, repairs());
        Assert.Equal(0, inventory.AmountOf(1) + inventory.AmountOf(2));
        Assert.Equal(300, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    [Fact]
    public void ARepairWhoseCurrencyIsGoneByPaymentTimeGivesTheItemsBackAndStartsNothing()
    {
        // The cost equals the whole wallet, so any spending before the payment makes it fail.
        Broken(1, cost: 500);
        var (popup, repairs) = OpenRepair();

        // The missing item is bought with 100 of the 500 coins the repair needs: the payment then fails.
        world.Economy.MissingResourcesPopup = (_, success, _) =>
        {
            // The order matters: the coins go and the item arrives before success() resumes the
            // repair. It then takes the item, fails to pay 500 out of 400 and returns the item,
            // which leaves one item and 400 coins.
            world.Save.Wallet.Spend(Velmor.Analytics.SpendSource.Unknown, Soft(100));
            inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, 1, 1, true);
            success();
        };
        popup!.StartRepair();

        Assert.Equal(0, repairs());
        Assert.Equal(1, inventory.AmountOf(1));
        Assert.Equal(400, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Contains(world.Log.Errors, e => e.Contains("could not be paid", StringComparison.Ordinal));
    }

    [Fact]
    public void CancellingTheMissingItemsClosesTheRepairWithNothingSpent()
    {
        Broken(1);
        var (popup, repairs) = OpenRepair();
        // Answers with close instead of success, as a player who declines to buy the missing item
        // would.
        world.Economy.MissingResourcesPopup = (_, _, close) => close?.Invoke();

        popup!.StartRepair();

        Assert.Equal(0, repairs());
        Assert.Equal(500, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.False(popup.IsShowing);
    }

    [Theory]
    [InlineData(0, 3, "Tried to open repair popup on a building that does not have RepairData assigned -> Name: Mill, ElementId: 2101, InstanceId: USR_4_")]
    [InlineData(1, 0, "Tried to open repair popup on a building with invalid RepairData -> Name: Mill, ElementId: 2101, InstanceId: USR_4_")]
    public void ARepairPopupWithoutValidRepairDataIsLoggedAndNotShown(int withData, int breakChance, string error)
    {
        // The first row has no RepairData at all; the second has it, but with a break chance of 0,
        // and is reported with a different message.
        if (withData == 0)
        {
            world.Add<BuildingData>(BROKEN, "Mill");
        }
        else
        {
            Broken(1, breakChance: breakChance);
        }

        var (popup, repairs) = OpenRepair();

        Assert.Null(popup);
        Assert.Equal(0, repairs());
        // Errors is searched for an entry equal to the whole text, so the name, both ids and the
        // punctuation must match.
        Assert.Contains(error, world.Log.Errors);
        Assert.Equal(500, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    [Theory]
    [InlineData(10, 10, "m3_unlock_deco")]
    [InlineData(10, 7, "win 4 more")]
    public void TheMatch3UnlockMessageCountsTheLevelsLeft(int unlockLevel, int current, string expected)
    {
        // Only the plural key gets a text. At level 7 of 10 the count is 10 - 7 + 1 = 4, since the
        // unlock level itself must be won; at 10 of 10 it is 1, and the singular key shows as it
        // is.
        world.Economy.Texts["m3_unlock_decos"] = "win %i more";
        world.Save.Match3Data.Level.CurrentLevel = current;

        PlayM3ToUnlockDecoPopup? popup = null;
        PlayM3ToUnlockDecoPopup.ShowPlayM3ToUnlockDecoPopup(unlockLevel, p => popup = p);
        world.Engine.RunFor(0.5);

        Assert.NotNull(popup);
        Assert.Equal(expected, popup!.Message);
    }

    [Fact]
    public void RemovingAnElementTheWalletCannotPayBuysTheMissingCurrencyThenRemoves()
    {
        // Unlike the repair tests, this one runs the real purchase popup, so its template has to
        // be registered first.
        world.Manager.ScreensFactory.Table.AddPopup(PopupScreenType.BuyMissingResources, () => BuyMissingResourcesPopup.Build(null));
        world.Economy.Conversion.StandardToPremiumFormulaBase = 0.1;
        world.Economy.Conversion.StandardToPremiumFormulaExp = 1;
        world.Save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Hard, string.Empty));
        // SellPrice acts as a charge here: removing the statue costs 800, which is 300 more than
        // the wallet holds.
        world.Add<DecorationData>(1201, "Statue", d => d.SellPrice = Soft(800));
        var state = new GridElementState(1201, "USR_7_");
        SellBuildingPopup.ShowSellBuildingPopup(state);
        world.Engine.RunFor(0.5);
        var popup = world.Manager.GetOpenedPopupScreen<SellBuildingPopup>()!;
        Assert.Equal(800, popup.SellCost!.Amount);

        popup.SellBuilding();
        world.Engine.RunFor(0.5);
        var buy = world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>();
        Assert.NotNull(buy);
        // Opening the purchase popup has taken nothing yet; the 500 coins stay until BuyCurrency.
        Assert.Equal(500, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        buy!.BuyCurrency();

        // The missing 300 coins were bought and the removal went on with them.
        Assert.Equal(0, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        // The exact price in hard currency depends on the conversion formula, so the test only
        // requires that some was spent.
        Assert.True(world.Save.Wallet.GetCurrency(CurrencyType.Hard).Amount < 100);
        Assert.Same(state, SellBuildingPopup.LastRequest);
    }
}
