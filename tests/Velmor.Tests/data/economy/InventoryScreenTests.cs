/*
 * Drives the inventory screen, its upgrade popup and the reward popup through a running UI. Both
 * test classes start an engine with a fixed screen size, build the fake game, register the UI
 * templates, and then add the UIManager and step once. Tests open a screen, run the engine for
 * half a second so that it can finish opening, and read the slots, texts and pictures from the
 * live objects. The inventory tests also need an InventoryManager, while the reward tests look at
 * the wallet and the close callback.
 */
using Velmor.Analytics;
using Velmor.API.Inventory;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Tests.Data.Economy;

public sealed class InventoryScreenTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
    private readonly FakeEconomy game = new();
    private readonly UIManager ui;
    private readonly InventoryManager inventory;

    public InventoryScreenTests()
    {
        // Level 1 has neither items nor a price here, so an upgrade needs no set-up in the tests
        // below.
        game.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 40 }, new InventoryLevel { CapacitySlots = 60 }]);
        EconomyTemplates.Register(UIScreensTable.Game, null);
        ui = new GameObject("UI").AddComponent<UIManager>();
        inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        engine.Step();
    }

    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Half a second of engine time lets the screen open before it is looked up. If it did not
    /// open, the result is null and the test fails at its first use.
    /// </summary>
    private InventoryGUI OpenInventory()
    {
        InventoryGUI.ShowInventoryScreen();
        engine.RunFor(0.5);
        return ui.GetOpenedMenuScreen<InventoryGUI>()!;
    }

    /// <summary>
    /// Hidden slots stay in _inventorySlots, so its count does not tell what the player sees. The
    /// result is a snapshot; call this again after each change.
    /// </summary>
    private static List<UIItemSlot> Shown(InventoryGUI screen) => [.. screen._inventorySlots.Where(s => s.GameObject.ActiveSelf)];

    [Fact]
    public void TheScreenListsActiveStacksInSaveOrderWithTheFillLevel()
    {
        game.InactiveItems.Add(3);
        foreach (var id in new[] { 5, 3, 9 })
        {
            inventory.AddItem(EarnSource.Unknown, id, 2, false);
        }

        var screen = OpenInventory();

        Assert.Equal([5, 9], Shown(screen).Select(s => s.ItemID));
        // Two each of items 5 and 9 make 4. The 2 of inactive item 3 get no slot and are not
        // counted, or this would read 6/40.
        Assert.Equal("4/40", screen._inventoryCapacityText!.Text);
    }

    [Fact]
    public void SlotsBeyondTheStacksAreHiddenAndReusedLater()
    {
        var screen = OpenInventory();
        var fifteen = Enumerable.Range(1, 15).Select(id => new ItemRecord(EarnSource.Unknown, id, 1)).ToList();
        screen.SetItemSlots(fifteen);
        var slots = screen._inventorySlots.ToList();

        // Going from 15 stacks to 12 hides three slots but destroys none of them.
        screen.SetItemSlots(fifteen.Take(12).ToList());
        Assert.Equal(12, Shown(screen).Count);
        Assert.Equal(15, screen._inventorySlots.Count);
        Assert.All(slots, s => Assert.False(s.IsDestroyed));

        screen.SetItemSlots(fifteen);
        // The same slot objects come back in the same order, so a refill builds nothing new.
        Assert.Equal(slots, screen._inventorySlots);
        Assert.Equal(15, Shown(screen).Count);
    }

    [Fact]
    public void DeletingTheLastOfAStackClosesTheGap()
    {
        inventory.AddItem(EarnSource.Unknown, 1, 1, false);
        inventory.AddItem(EarnSource.Unknown, 2, 3, false);
        var screen = OpenInventory();

        // The first slot holds the only piece of item 1, so its stack disappears and item 2 moves
        // up into the first place.
        Shown(screen)[0].RemoveButton!.OnClick.Invoke();

        Assert.Equal([2], Shown(screen).Select(s => s.ItemID));
        Assert.Equal("3/40", screen._inventoryCapacityText!.Text);
        // The comma after amount=1 keeps an amount such as 10 from matching.
        Assert.Contains(game.Events, e => e.StartsWith("itemDelete elementName=?,elementId=1,amount=1,", StringComparison.Ordinal));
        // The first slot now shows another item and must still have a single button; passing true
        // also counts inactive ones.
        Assert.Single(Shown(screen)[0].GameObject.GetComponentsInChildren<Button>(true));
    }

    [Fact]
    public void TheUpgradePopupClosesOnAnUpgradeButNotOnAGainedItem()
    {
        InventoryUpgradePopupGUI.ShowInventoryUpgradePopupGUI(null);
        engine.RunFor(0.5);
        var popup = ui.GetOpenedPopupScreen<InventoryUpgradePopupGUI>()!;

        // A gained item raises an inventory event too, so the popup must close on a capacity
        // change only, not on any event.
        inventory.AddItem(EarnSource.Unknown, 1, 1, false);
        engine.RunFor(0.5);
        Assert.True(popup.IsOpen);

        inventory.TryIncreaseLevel();
        engine.RunFor(0.5);
        // Closing may destroy the popup or just mark it closed, and both are accepted. IsDestroyed
        // is asked first, so IsOpen is not read from a destroyed popup.
        Assert.True(popup.IsDestroyed || !popup.IsOpen);
        Assert.Equal(1, game.Profile.InventoryLevel);
    }
}

public sealed class RewardPopupTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
    private readonly FakeEconomy game = new();
    private readonly UIManager ui;

    public RewardPopupTests()
    {
        EconomyTemplates.Register(UIScreensTable.Game, null);
        ui = new GameObject("UI").AddComponent<UIManager>();
        engine.Step();
    }

    public void Dispose()
    {
        game.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void ARecordACurrencyAndAnIntegerEachShowALineAndAnythingElseIsReported()
    {
        using var log = new LogCapture();
        RewardGUI.ShowRewardPopupWithText([new LifeRecord(2), Currency.CreateCurrency(40, CurrencyType.Hard, string.Empty), 25, "oops"], " well done", RewardMessage.Default, null);
        engine.RunFor(0.5);
        var popup = ui.GetOpenedPopupScreen<RewardGUI>()!;

        var lines = popup._displayContent!.GameObject.GetComponentsInChildren<RewardDisplay>(true);
        // The life record, the currency and the plain integer give one line each, in the order
        // passed; the string gives none.
        Assert.Equal(["2", "40", "25"], lines.Select(l => l.amount!.Text));
        // Single also checks that the string caused exactly one error. The text is matched as it
        // is logged, spelling included.
        Assert.Contains("The reward GUI recieved an object in a reward result that it cant cast to a correct type", log.Errors.Single(), StringComparison.Ordinal);
        Assert.EndsWith(" well done", popup._rewardDescriptionText!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRewardMessageShowsItsTextAndItsPictureOnlyWhenItHasOne(bool withPicture)
    {
        var picture = FakeEconomy.TestSprite("mission");
        game.Texts["reward_popup_title_mission"] = "Mission complete!";
        game.RewardMessages[RewardMessage.MissionCompleted] = new RewardMessageData
        {
            RewardMessageId = RewardMessage.MissionCompleted,
            Message = "reward_popup_title_mission",
            Image = withPicture ? picture : null,
        };
        // The localised message and this extra text are joined without a separator, which is why
        // the extra text starts with a space.
        RewardGUI.ShowRewardPopupWithText([Currency.CreateCurrency(200, CurrencyType.Soft, string.Empty)], " <b>Fresh bread</b>", RewardMessage.MissionCompleted, null);
        engine.RunFor(0.5);
        var popup = ui.GetOpenedPopupScreen<RewardGUI>()!;

        Assert.Equal("Mission complete! <b>Fresh bread</b>", popup._rewardDescriptionText!.Text);
        Assert.Equal(withPicture, popup._rewardOriginImage!.GameObject.ActiveSelf);
        // Without a picture the image object is hidden and its sprite is null as well, so no
        // earlier picture remains.
        Assert.Same(withPicture ? picture : null, popup._rewardOriginImage.Sprite);
    }

    [Fact]
    public void DroppedRewardsAreGrantedOnlyOnceThePopupIsHidden()
    {
        var closed = 0;
        RewardGUI.ShowRewardPopupWithDropOnScreen([new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Soft, 30)], RewardMessage.SpecialOrderClaimed, () => closed++);
        engine.RunFor(0.5);
        var popup = ui.GetOpenedPopupScreen<RewardGUI>()!;
        // While the popup is open the 30 coins are only shown, not yet in the wallet.
        Assert.Equal(0, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);

        popup.Close();
        // The callback has already run when Close returns, while the coins are checked only after
        // the popup has had time to hide.
        Assert.Equal(1, closed);
        engine.RunFor(0.5);

        Assert.Equal(30, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        // Hiding must not run the callback a second time.
        Assert.Equal(1, closed);
    }
}
