/*
 * Tests the ways to get or open a loot box from the pick screen: a rarity slot, the random box,
 * the bulk popup and the bank slot. A test fills the LootBoxWorld with gems or boxes, opens the
 * pick screen with OpenPick, then presses a button or calls its handler. Payment and storage are
 * checked in the world's wallet and state, while screens and popups that appear later are awaited
 * by stepping the engine. The second class builds its own world without a Legendary box to reach
 * the failure paths.
 */
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Tests.Rewards.LootBoxes;

public sealed class LootBoxPickScreenTests : IDisposable
{
    private readonly LootBoxWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Single throws if no slot or more than one slot has the rarity, so a wrong screen layout
    /// fails the test here.
    /// </summary>
    private static LootBoxPickSlot SlotOf(LootBoxesPickScreen screen, LootBoxRarity rarity) => screen.Slots.Single(s => s._rarity == rarity);

    private T? Popup<T>()
        where T : PopupScreen => world.UI.GetOpenedPopupScreen<T>();

    /// <summary>
    /// The price is one * amount * (100 - percent) / 100, rounded up. For 90, 5 and 15 that is 450
    /// * 0.85 = 382.5, so 383; a total of 0.01 becomes 1. A full discount or a zero amount gives 0,
    /// and 4,500,000,000 is held at int.MaxValue instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(90, 5, 15, 383)]
    [InlineData(100, 10, 20, 800)]
    [InlineData(100, 5, 0, 500)]
    [InlineData(1, 1, 99, 1)]
    [InlineData(7, 3, 100, 0)]
    [InlineData(30, 0, 20, 0)]
    [InlineData(1_000_000, 5_000, 10, int.MaxValue)]
    public void TheBundlePriceIsTheDiscountedTotalRoundedUpInWholeUnits(int one, int amount, int percent, int bundle)
    {
        var price = LootBoxPurchaseManyPopup.BundlePrice(Currency.CreateCurrency(one, CurrencyType.Hard, "hard"), amount, percent);

        Assert.Equal((bundle, CurrencyType.Hard), (price.Amount, price.Type));
    }

    /// <summary>
    /// Three Rare boxes are stored but the label reads x2, because the free one is left out. The
    /// Epic slot has no box and offers its price instead.
    /// </summary>
    [Fact]
    public void ARaritySlotOpensHeldBoxesCountsThemAndFollowsNewOnes()
    {
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Purchase));
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Match3));
        world.State.OnNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Free));
        var screen = world.OpenPick();
        var rare = SlotOf(screen, LootBoxRarity.Rare);
        var epic = SlotOf(screen, LootBoxRarity.Epic);

        Assert.Equal((true, false, "x2"), (rare._openButton!.GameObject.ActiveSelf, rare._buyButton!.GameObject.ActiveSelf, rare._amountText!.Text));
        Assert.Equal((false, true), (epic._openButton!.GameObject.ActiveSelf, epic._buyButton!.GameObject.ActiveSelf));
        Assert.Equal("30", epic._price!.amountText!.Text);

        // Added through the manager while the screen is open, so the label has to follow without
        // the screen being reopened.
        world.Manager.AddNewLootBox(LootBoxWorld.Rolled(8002, LootBoxRarity.Rare, BoxKind.Meter));
        Assert.Equal("x3", rare._amountText.Text);

        rare._openButton.OnClick.Invoke();
        // Of the boxes held, the purchased one is revealed first.
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen { LootBox.BoxOrigin: BoxKind.Purchase }, 60));
    }

    /// <summary>
    /// A missing event is a normal state, so the slot hides without the error that an empty rarity
    /// logs.
    /// </summary>
    [Fact]
    public void WithoutAnEventTheEventSlotHidesQuietly()
    {
        var screen = world.OpenPick();

        Assert.False(screen._eventSlot!.GameObject.ActiveSelf);
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("No lootboxes available", StringComparison.Ordinal));
        Assert.All(screen.Slots.Where(s => s != screen._eventSlot), s => Assert.True(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void BuyingFromASlotPaysStoresAndRevealsTheBox()
    {
        world.GiveHard(100);
        var screen = world.OpenPick();
        var common = SlotOf(screen, LootBoxRarity.Common);
        var events = new List<int>();
        common.OnPurchaseSuccess += events.Add;

        // Payment, storage and the success event are all done when the click returns, so they are
        // checked without stepping; just the reveal screen needs frames. The Common box costs 10,
        // so 100 becomes 90.
        common._buyButton!.OnClick.Invoke();

        Assert.Equal(90, world.Hard);
        Assert.Equal([8001], events);
        var bought = Assert.Single(world.State.PurchasedBoxes);
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen reveal && reveal.LootBox == bought, 60));
    }

    /// <summary>
    /// Five gems cover neither the Common box at 10 nor the random box at 15, so both requests must
    /// leave wallet, state and screen as they were.
    /// </summary>
    [Fact]
    public void AShortWalletBuysNothing()
    {
        world.GiveHard(5);
        var screen = world.OpenPick();

        SlotOf(screen, LootBoxRarity.Common).OnBuyButtonTapped();
        screen.OnRandomLootboxBuyRequest();

        Assert.Equal(5, world.Hard);
        Assert.Empty(world.State.PurchasedBoxes);
        Assert.Same(screen, world.UI.GetCurrentMenu());
    }

    [Fact]
    public void TheRandomBoxIsDrawnRolledPaidAndRevealedAsARandomBox()
    {
        world.GiveHard(100);
        var screen = world.OpenPick();
        Assert.Equal("15", screen._randomLootboxPriceUI!.amountText!.Text);

        screen._randomButton!.OnClick.Invoke();

        Assert.Equal(85, world.Hard);
        var bought = Assert.Single(world.State.PurchasedBoxes);
        // IsRandom must be set on the reveal, because the next box is then offered at the random
        // price of 15 and not at the price of the box's rarity.
        Assert.True(world.Engine.StepUntil(() => world.UI.GetCurrentMenu() is LootBoxScreen { IsRandom: true } reveal && reveal.LootBox == bought, 60));
        Assert.Equal("x15", ((LootBoxScreen)world.UI.GetCurrentMenu()!)._openPayAmount!.Text);
    }

    /// <summary>
    /// Five Rare boxes at 20 cost 100, and 15% off makes 85, so 1000 gems become 915. The purchase
    /// closes both the popup and the pick screen beneath it.
    /// </summary>
    [Fact]
    public void TheBulkPopupSellsTheBundleAndClosesWithThePickScreen()
    {
        world.GiveHard(1000);
        var screen = world.OpenPick();
        SlotOf(screen, LootBoxRarity.Rare)._buyMoreButton!.OnClick.Invoke();
        Assert.True(world.Engine.StepUntil(() => Popup<LootBoxPurchaseManyPopup>() is { TransitionStatus: UITransitionStatus.Showing }, 60));
        var popup = Popup<LootBoxPurchaseManyPopup>()!;
        Assert.Equal(("x5", "-15%", "20", "85"), (popup._lootboxManyAmount!.Text, popup._lootboxManyDiscountText!.Text, popup._lootboxOnePrice!.amountText!.Text, popup._lootboxManyPrice!.amountText!.Text));

        popup._buyManyButton!.OnClick.Invoke();
        world.Engine.RunFor(0.5);

        Assert.Equal(915, world.Hard);
        Assert.Equal(Enumerable.Repeat(8002, 5), world.State.PurchasedBoxes.Select(b => b.ID));
        Assert.Null(Popup<LootBoxPurchaseManyPopup>());
        Assert.Null(world.UI.GetCurrentMenu());
    }

    [Fact]
    public void ClosingThePickScreenClosesTheBulkPopup()
    {
        var screen = world.OpenPick();
        screen.OnPurchaseMoreRequested(8001);
        Assert.True(world.Engine.StepUntil(() => Popup<LootBoxPurchaseManyPopup>() != null, 60));

        screen.Close();
        world.Engine.RunFor(0.5);

        Assert.Null(Popup<LootBoxPurchaseManyPopup>());
    }

    /// <summary>
    /// 8999 is not in the catalogue, so the request ends in a log entry and no popup opens.
    /// </summary>
    [Fact]
    public void AskingForMoreOfAnUnknownBoxIsLogged()
    {
        var screen = world.OpenPick();

        screen.OnPurchaseMoreRequested(8999);
        world.Engine.RunFor(0.2);

        Assert.Contains("Lootbox [8999] has no matching BoxInfoData", world.Log.Errors);
        Assert.Null(Popup<LootBoxPurchaseManyPopup>());
    }

    [Fact]
    public void ABankSlotRollsPaysAndStoresItsBoxBeforeTellingTheTab()
    {
        world.GiveHard(50);
        var slot = new GameObject("Bank Slot").AddComponent<LootBoxBankSlot>();
        slot._buyButton = new GameObject("Buy").AddComponent<Velmor.Engine.UI.Button>();
        var stored = new List<int>();
        // The handler reads the stored amount at the moment of the event. A result of 1 proves
        // that the box was stored before listeners were told; 0 would mean the order had been
        // swapped.
        slot.OnPurchaseSuccess += id => stored.Add(world.State.GetAmountOfBoxesOfId(id, true));

        slot.SetLootSlot(world.Manager.GetBoxInfoData(8003)!);
        slot._buyButton.OnClick.Invoke();

        // The Epic box costs 30, which leaves 20 of the 50 gems.
        Assert.Equal((20, 8003, LootBoxRarity.Epic), (world.Hard, slot._lootBoxID, slot._boxRarity));
        Assert.Equal([1], stored);
    }

    [Theory]
    [InlineData(LootBoxRarity.Common, LootBoxRarity.Rare, -1)]
    [InlineData(LootBoxRarity.Legendary, LootBoxRarity.Epic, 1)]
    [InlineData(LootBoxRarity.Seasonal, LootBoxRarity.Seasonal, 0)]
    public void BankSlotsSortByRarityLowestFirst(LootBoxRarity one, LootBoxRarity two, int order)
    {
        var a = new GameObject("A").AddComponent<LootBoxBankSlot>();
        var b = new GameObject("B").AddComponent<LootBoxBankSlot>();
        a._boxRarity = one;
        b._boxRarity = two;

        // Just the sign is compared, since a sort comparison may return any positive or negative
        // number.
        Assert.Equal(order, System.Math.Sign(LootBoxBankSlot.Compare(a, b)));
    }
}

/// <summary>The pick screen over a catalogue without a Legendary box.</summary>
public sealed class LootBoxPickScreenWithoutLegendaryTests
{
    /// <summary>
    /// Unlike the event slot, a regular rarity with no box in the catalogue is a data error, so
    /// hiding the slot also logs it.
    /// </summary>
    [Fact]
    public void ARarityWithoutBoxesHidesItsSlotWithAnError()
    {
        using var world = new LootBoxWorld(withLegendary: false);
        var screen = world.OpenPick();

        Assert.False(screen.Slots.Single(s => s._rarity == LootBoxRarity.Legendary).GameObject.ActiveSelf);
        Assert.Contains("No lootboxes available for rarity [Legendary]", world.Log.Errors);
    }

    [Fact]
    public void ABulkPurchaseOfABoxThatCannotBeRolledCostsNothing()
    {
        using var world = new LootBoxWorld(withLegendary: false);
        world.GiveHard(1000);
        var info = world.Manager.GetBoxInfoData(8001)!;
        LootBoxPurchaseManyPopup.ShowLootBoxPurchaseManyPopup(info, null);
        Assert.True(world.Engine.StepUntil(() => world.UI.GetOpenedPopupScreen<LootBoxPurchaseManyPopup>() != null, 60));
        var popup = world.UI.GetOpenedPopupScreen<LootBoxPurchaseManyPopup>()!;
        // Cleared once the popup is open: it still has its box info and prices, but rolling a box
        // now fails. Both purchase buttons must therefore roll before they charge.
        world.Catalogue.LootBoxDatas.Clear();

        popup.OnPurchaseMany();
        popup.OnPurchaseOne();

        Assert.Equal(1000, world.Hard);
        Assert.Empty(world.State.PurchasedBoxes);
        Assert.Contains("Loot box with ID: 8001 couldn't be generated", world.Log.Errors);
    }
}
