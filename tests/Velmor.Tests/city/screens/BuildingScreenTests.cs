/*
 * Checks the building screen: the upgrade display with its lock, price and purchase, the panel on
 * what the next level yields, and the parts that hide when they have nothing to show. Chain puts a
 * two-level building into the catalogue, and Screen then opens the menu for one element id, so
 * definitions must be added before the screen is set up. Tests read the displays or call Set and
 * Upgrade on them. Payments show in the wallet and in the calls noted by the fake economy. The
 * last test covers the supplier display's slots by itself.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;
using Level = Velmor.City.GridElementBaseData.Level;

namespace Velmor.Tests.City.Screens;

public sealed class BuildingScreenTests : IDisposable
{
    private readonly CityScreensWorld world = new();

    public void Dispose() => world.Dispose();

    private static Currency Soft(int amount) => Currency.CreateCurrency(amount, CurrencyType.Soft, string.Empty);

    /// <summary>
    /// Builds 2002 with 2004 as its next level. Tests compare the figures set here directly (price
    /// 500, 12 experience, 40 coins, 3 population), so changing one means changing them too. The
    /// build time goes to the second level, the unmovable flag to the first.
    /// </summary>
    private BuildingData Chain(long nextBuildTime = 600, bool unmovable = false)
    {
        var first = world.Add<BuildingData>(2002, "Sawmill", d =>
        {
            d.NextUpgradeElementId = 2004;
            d.Unmovable = unmovable;
            d.ProductionTime = 60;
        });
        world.Add<BuildingData>(2004, "Large sawmill", d =>
        {
            // The link back matters: 2004 has no next level, and having a previous one sets a
            // finished chain apart from a building that never had one.
            d.PrevUpgradeElementId = 2002;
            d.Category = GridElementType.Building;
            d.BuyPrice = Soft(500);
            d.ConstructionTime = nextBuildTime;
            d.ProductionTime = 90;
            d.ProduceXP = 12;
            d.ProduceCurrency = Soft(40);
            d.ExtraPopulation = 3;
        });
        return first;
    }

    /// <summary>
    /// Shows the menu, then sets it up with an idle element and steps once, so tests read a screen
    /// that has already run a frame.
    /// </summary>
    private BuildingScreen Screen(int elementId, Action<Currency>? upgrade = null)
    {
        var screen = world.Menu<BuildingScreen>(MenuScreenType.Building);
        world.Manager.ShowMenu(screen);
        screen.Setup(new GridElementState(elementId, "USR_3_") { CurrentAction = ActionType.Idle }, upgrade);
        world.Engine.Step();
        return screen;
    }

    [Fact]
    public void ALockedNextLevelShowsItsPriceAndTimeUnderTheLockWithTheLevelAndTheExperienceIcon()
    {
        // One level short of the 12 required below, so the display must lock.
        world.Save.Stats.PlayerLevel = 11;
        Chain();
        var display = Screen(2002)._upgradeDisplay!;
        // Chain sets no level requirement, so the display is set again with one.
        display.Set(2004, new Level { type = Level.LevelType.EXPERIENCE, levelValue = 12 }, null);

        Assert.True(display._basePanel!.ActiveSelf);
        Assert.True(display._unlockPanel!.ActiveSelf);
        Assert.False(display._maxLevelPanel!.ActiveSelf);
        Assert.Equal("12", display._unlockLevelNumberText!.Text);
        Assert.True(display._unlockLevelIconExperience!.ActiveSelf);
        Assert.False(display._unlockLevelIconMatch3!.ActiveSelf);
        Assert.Equal(500, display.Price!.Amount);
        // The time row is the parent of the text, so showing or hiding it is checked there and not
        // on the text.
        Assert.True(display._upgradeTimeText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.NotEmpty(display._upgradeTimeText.Text);
    }

    /// <summary>
    /// A level is locked while the matching counter is below the required value; an equal value
    /// opens it. Each type reads its own counter: a match-3 requirement of 20 stays locked at
    /// match-3 level 19 even for a player at level 30.
    /// </summary>
    [Theory]
    [InlineData(Level.LevelType.EXPERIENCE, 12, 12, 1, false)]
    [InlineData(Level.LevelType.EXPERIENCE, 12, 11, 1, true)]
    [InlineData(Level.LevelType.MATCH3, 20, 30, 19, true)]
    [InlineData(Level.LevelType.MATCH3, 20, 1, 20, false)]
    public void TheLockComparesTheRightLevel(Level.LevelType type, int value, int playerLevel, int match3Level, bool locked)
    {
        world.Save.Stats.PlayerLevel = playerLevel;
        world.Save.Match3Data.Level.CurrentLevel = match3Level;
        Assert.Equal(locked, UpgradeDisplay.IsLevelLocked(new Level { type = type, levelValue = value }));
        // No requirement at all means not locked.
        Assert.False(UpgradeDisplay.IsLevelLocked(null));
    }

    [Fact]
    public void ALockedLevelCannotBeBoughtAndAnOpenOneIsPaidThroughThePurchaseFlow()
    {
        world.Save.Stats.PlayerLevel = 11;
        // 800 coins cover the price of 500, so only the lock can stop the first press.
        world.Save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Soft(800));
        Chain();
        var paid = new List<int>();
        var display = Screen(2002, c => paid.Add(c.Amount))._upgradeDisplay!;
        display.Set(2004, new Level { type = Level.LevelType.EXPERIENCE, levelValue = 12 }, c => paid.Add(c.Amount));

        display.Upgrade();
        Assert.Empty(paid);
        Assert.DoesNotContain(world.Economy.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));

        world.Save.Stats.PlayerLevel = 12;
        // The display is set again after the player's level rises, and the requirement of 12 is
        // now met exactly.
        display.Set(2004, new Level { type = Level.LevelType.EXPERIENCE, levelValue = 12 }, c => paid.Add(c.Amount));
        display.Upgrade();
        // The callbacks given to Screen and to Set both add to this list, so a single 500 shows
        // that just one of them ran.
        Assert.Equal([500], paid);
        Assert.Contains("purchase 500 Soft", world.Economy.Calls);
        Assert.Equal(300, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    [Fact]
    public void AShortWalletPaysNothingAndOffersTheMissingCoinsForGems()
    {
        Chain();
        // With 120 of 500 coins, 380 are missing. At a base of 0.1 and an exponent of 1 that costs
        // 38 gems.
        world.Save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Soft(120));
        world.Economy.Conversion.StandardToPremiumFormulaBase = 0.1;
        world.Economy.Conversion.StandardToPremiumFormulaExp = 1;
        var paid = 0;
        var display = Screen(2002)._upgradeDisplay!;
        display.Set(2004, null, _ => paid++);
        // Pressing upgrade without enough coins must leave the wallet alone and open the popup,
        // which takes some engine steps to appear.
        display.Upgrade();
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>() != null, 10));

        var popup = world.Manager.GetOpenedPopupScreen<BuyMissingResourcesPopup>()!;
        Assert.Equal(0, paid);
        Assert.DoesNotContain(world.Economy.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));
        Assert.Equal(120, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(Velmor.Analytics.MissingResourcesTrigger.BuildingUpgrade, popup._trigger);
        Assert.Equal(380, popup._neededCurrency!.Amount);
        Assert.Equal(38, popup._currencyToSpend!.Amount);

        // Bought: the wallet holds exactly the price and the next press upgrades.
        world.Save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(50, CurrencyType.Hard, string.Empty));
        // Takes 38 of the 50 gems, which leaves 12, and adds the missing coins. It does not
        // upgrade by itself, so the callback count stays at 0 until the next press.
        popup.BuyCurrency();
        Assert.Equal(500, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(12, world.Save.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(0, paid);
        display.Upgrade();
        Assert.Equal(1, paid);
        Assert.Equal(0, world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    /// <summary>
    /// The figures come from 2004, the next level, and not from the open building, whose definition
    /// sets no experience, coins or population.
    /// </summary>
    [Fact]
    public void TheInfoPanelShowsWhatTheNextBuildingProduces()
    {
        Chain();
        var display = Screen(2002)._upgradeDisplay!;
        var info = display.Info!;
        Assert.Equal("12", info.ExpProductionAmount!.Text);
        Assert.Equal("40", info.CoinProductionAmount!.Text);
        Assert.Equal("+3", info.PopulationAmount!.Text);
        // Only the start is compared, which leaves the format of the time itself free.
        Assert.StartsWith("Every ", info.ProductionTime!.Text, StringComparison.Ordinal);
        Assert.False(info.DivisionLine!.ActiveSelf);
        Assert.False(info.ItemIcon!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// When the next level is a supplier, the panel swaps its content: the item row appears and the
    /// experience, coin and second-container parts hide. The 3 in the item record is the amount
    /// shown as "+3".
    /// </summary>
    [Fact]
    public void ANextSupplierShowsItsGoodsInsteadOfExperienceAndCoins()
    {
        world.Add<BuildingData>(2002, "Sawmill", d => d.NextUpgradeElementId = 2005);
        world.Add<SupplierBuildingData>(2005, "Big sawmill", d =>
        {
            d.Category = GridElementType.Supplier;
            d.ProduceItem = new Velmor.Item.ItemRecord(Velmor.Analytics.EarnSource.BuildingProduction, 4, 3);
            d.ProductionTime = 120;
        });
        var info = Screen(2002)._upgradeDisplay!.Info!;

        Assert.Equal("+3", info.ItemAmount!.Text);
        Assert.True(info.ItemIcon!.GameObject.ActiveSelf);
        Assert.False(info.ExpProductionAmount!.GameObject.ActiveSelf);
        Assert.False(info.CoinProductionIcon!.GameObject.ActiveSelf);
        Assert.False(info.SecondContainer!.ActiveSelf);
    }

    /// <summary>
    /// A zero build time both hides the row and empties its text, so no leftover time can show.
    /// </summary>
    [Fact]
    public void ABuildTimeOf0HidesTheTimeRow()
    {
        Chain(nextBuildTime: 0);
        var display = Screen(2002)._upgradeDisplay!;
        Assert.False(display._upgradeTimeText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, display._upgradeTimeText.Text);
    }

    [Fact]
    public void WithoutAChainThereIsNoUpgradeDisplayAndTheLastLevelShowsOnlyTheMaxPanel()
    {
        // The bakery has no next and no previous level, so the whole upgrade display is off.
        world.Add<BuildingData>(2001, "Bakery", d => d.ProductionTime = 60);
        Assert.False(Screen(2001)._upgradeDisplay!.GameObject.ActiveSelf);

        Chain();
        // At the end of the chain the display itself stays on, with only the max panel inside it.
        var last = Screen(2004)._upgradeDisplay!;
        Assert.True(last.GameObject.ActiveSelf);
        Assert.True(last._maxLevelPanel!.ActiveSelf);
        Assert.False(last._basePanel!.ActiveSelf);
        Assert.False(last._unlockPanel!.ActiveSelf);
    }

    [Fact]
    public void WithoutProductionOrJobsTheirPanelsHideAndAnUnmovableBuildingHasNoMoveButton()
    {
        Chain(unmovable: true);
        // The element is idle, and the progress panel stays hidden although 2002 has a production
        // time of 60.
        var screen = Screen(2002);
        Assert.Equal("Sawmill", screen._title!.Text);
        Assert.False(screen._productionInProgressDisplay!.GameObject.ActiveSelf);
        Assert.False(screen._missionsScrollView!.ActiveSelf);
        Assert.False(screen._moveButton!.ActiveSelf);
    }

    [Fact]
    public void GoodsFillTheSlotsFromTheHighestDownAndAZeroPositionHidesItsSlot()
    {
        var holder = new GameObject("Supplier display");
        var display = holder.AddComponent<SupplierDisplay>();
        for (var i = 0; i < 4; i++)
        {
            // Each goods renderer sits under its own slot object, and it is the slot that the
            // display moves, scales and hides.
            var slot = new GameObject("Slot " + i, holder.Transform);
            display._items.Add(new GameObject("Goods", slot.Transform).AddComponent<SpriteRenderer>());
        }

        // Three positions, one of them zero, meet four slots. The first slot gets (2, 3, 0), the
        // second gets (1, 1, 0), and the last two end up hidden. The final argument, 0.5, becomes
        // the scale of a slot.
        display.Show(4, null, Vector3.Zero, [new Vector3(1f, 1f, 0f), Vector3.Zero, new Vector3(2f, 3f, 0f)], 0.5f);

        Assert.Equal(new Vector3(2f, 3f, 0f), display._items[0].Transform.Parent!.Position);
        Assert.Equal(new Vector3(1f, 1f, 0f), display._items[1].Transform.Parent!.Position);
        Assert.True(display._items[1].Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(display._items[2].Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(display._items[3].Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(0.5f, display._items[0].Transform.Parent!.LocalScale.X);
    }
}
