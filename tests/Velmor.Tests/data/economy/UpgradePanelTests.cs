/*
 * Checks the upgrade panel inside the real inventory screen, run by the test engine over a fake
 * economy. The constructor registers the screen templates, creates the UI manager and defines
 * items 1 to 3. Open then loads the level table, creates the inventory, shows the screen and
 * returns its panel. Tests read the panel's slots and flags, and one also upgrades through the
 * inventory to see the panel follow.
 */
using Velmor.API.Inventory;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Tests.Data.Economy;

public sealed class UpgradePanelTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
    private readonly FakeEconomy game = new();
    private readonly UIManager ui;
    /// <summary>
    /// Set by Open, so a test has to call Open before it adds items or raises the level.
    /// </summary>
    private InventoryManager inventory = null!;

    public UpgradePanelTests()
    {
        EconomyTemplates.Register(UIScreensTable.Game, null);
        ui = new GameObject("UI").AddComponent<UIManager>();
        for (var id = 1; id <= 3; id++)
        {
            game.Items[id] = new ItemData { ID = id, Name = "item" + id, IsInVersion = true };
        }
    }

    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The 40-slot entry is the level the player starts at, and next lists the upgrades after it.
    /// The table is loaded before the manager exists, and frames are run before the opened screen
    /// is looked up.
    /// </summary>
    private UpgradePanel Open(params InventoryLevel[] next)
    {
        game.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 40 }, .. next]);
        inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        engine.Step();
        InventoryGUI.ShowInventoryScreen();
        engine.RunFor(0.5);
        return ui.GetOpenedMenuScreen<InventoryGUI>()!._inventoryUpgradePanel!;
    }

    /// <summary>
    /// The panel keeps hidden slots in its list, so what the player sees has to be filtered by the
    /// active flag.
    /// </summary>
    private static List<UIItemSlot> Shown(UpgradePanel panel) => [.. panel._upgradeItemSlots.Where(s => s.GameObject.ActiveSelf)];

    /// <summary>
    /// A cost of 0 takes no slot, leaving items 1 and 2. A cost of 250 puts a slot with ItemID -1
    /// in front of them.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(250, 3)]
    public void TheRequirementsAreTheCurrencyFirstThenTheItems(int cost, int slots)
    {
        var panel = Open(new InventoryLevel { CapacitySlots = 60, CostSoftCurrency = cost, ItemIdsNeeded = [1, 2] });

        var shown = Shown(panel);
        Assert.Equal(slots, shown.Count);
        Assert.Equal(cost > 0 ? -1 : 1, shown[0].ItemID);
        Assert.Equal(2, shown[^1].ItemID);
        Assert.False(panel._maxLevelReachedPanel!.ActiveSelf);
    }

    [Fact]
    public void APlayerBelowTheLevelSeesTheLevelInGroupedDigitsAndNoButton()
    {
        game.Profile.Stats.PlayerLevel = 3;
        var panel = Open(new InventoryLevel { CapacitySlots = 60, ItemIdsNeeded = [1], RequiredPlayerLevel = 1200 });

        Assert.True(panel._levelRequieredPanel!.ActiveSelf);
        Assert.Equal("1,200", panel._levelRequieredLevelText!.Text);
        Assert.False(panel._inventoryUpgradeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SlotsOfALongerListStayHiddenForAShorterOneAndTheLastLevelShowsItsPanel()
    {
        game.Profile.Stats.PlayerLevel = 10;
        game.Profile.Wallet.SetCurrencies([Currency.CreateCurrency(100, CurrencyType.Soft, string.Empty)]);
        var panel = Open(
            new InventoryLevel { CapacitySlots = 60, CostSoftCurrency = 10, ItemIdsNeeded = [1, 2, 3] },
            new InventoryLevel { CapacitySlots = 80, ItemIdsNeeded = [3] });
        // A copy, so that the later comparison does not set the panel's list against itself. Four
        // slots are one for currency and three for items.
        var made = panel._upgradeItemSlots.ToList();
        Assert.Equal(4, made.Count);
        for (var id = 1; id <= 3; id++)
        {
            inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, id, 1, true);
        }

        inventory.TryIncreaseLevel();
        // A frame has to pass before the panel is read again. The second upgrade needs item 3
        // alone, so three of the four slots are hidden, neither destroyed nor replaced.
        engine.Step();
        Assert.Equal(made, panel._upgradeItemSlots);
        Assert.Single(Shown(panel));
        Assert.All(made, s => Assert.False(s.IsDestroyed));

        inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, 3, 1, true);
        inventory.TryIncreaseLevel();
        engine.Step();

        Assert.True(panel._maxLevelReachedPanel!.ActiveSelf);
        Assert.Empty(Shown(panel));
        Assert.False(panel._inventoryUpgradeButton!.GameObject.ActiveSelf);
    }
}
