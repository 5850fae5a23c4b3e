/*
 * Tests the desires screen and the special orders board mostly by building them from their layouts
 * and invoking their buttons. Each test creates its own ActivityWorld. The helpers Dashboard and
 * Board set the options, load the elements, start the manager and only then build the screen,
 * because the screen shows what the manager already holds. Results are read from the cards'
 * fields, the inventory amounts and the notes of the recording economy.
 */
using Velmor.Activities;
using Velmor.API.Options;
using Velmor.Data;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.SpecialOrders;

namespace Velmor.Tests.Activities;

public sealed class DesiresAndOrdersScreensTests
{
    /// <summary>
    /// Item ids. Dashboard loads only A into the catalogue, while Board loads all three.
    /// </summary>
    private const int A = 101;
    private const int B = 103;
    private const int C = 104;

    /// <summary>
    /// Makes a card outside any screen. A grantable one asks for 0 of A, which even an empty
    /// inventory covers; the other asks for 1 of B, which the tests using this helper do not hold.
    /// </summary>
    private static DesireSlot Card(int characterId, int reward, bool grantable)
    {
        var slot = new GameObject("card " + characterId).AddComponent<DesireSlot>();
        slot._characterId = characterId;
        slot._desire = new Desire
        {
            CharacterId = characterId,
            CurrencyReward = Currency.CreateCurrency(reward, CurrencyType.Soft, string.Empty),
            ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, grantable ? A : B, grantable ? 0 : 1),
        };
        return slot;
    }

    [Fact]
    public void CardsPutGrantableDesiresFirstThenTheHigherRewardThenTheLowerCharacter()
    {
        using var world = new ActivityWorld();
        var cheapButGrantable = Card(1, 50, true);
        var rich = Card(2, 500, false);
        var nine = Card(9, 300, false);
        var four = Card(4, 300, false);
        var cards = new List<DesireSlot> { nine, rich, four, cheapButGrantable };

        cards.Sort(DesireSlot.Compare);
        // Character 1 leads despite the lowest reward, 50, because its desire can be granted.
        // Character 2 follows with 500, and the tie at 300 puts 4 before 9.
        Assert.Equal([1, 2, 4, 9], cards.Select(c => c.GetCharacterId()));
    }

    /// <summary>The desires screen from its layout, with the manager's desires of three characters.</summary>
    private static (DesiresDashboard Screen, DesiresManager Manager) Dashboard(ActivityWorld world, int max, params int[] owned)
    {
        world.Options.DesiresChanceCommon = 10;
        world.Options.DesiresMaxCommonAmount = 3;
        // Item A lists every owned character, so each of them has something to wish for.
        world.Load(
        [
            .. owned.Select(ActivityWorld.Character),
            ActivityWorld.Item(A, Rarity.Common, 10, 1, owned),
        ]);
        // The key "5" matches the player level that ActivityWorld sets by default.
        var manager = world.StartDesires(ActivityWorld.Levels(("5", ["All"], max, 600)), owned);
        var screen = DesiresAndOrdersTemplates.BuildDesiresScreen(null).GetComponent<DesiresDashboard>()!;
        world.Engine.Step();
        return (screen, manager);
    }

    [Fact]
    public void TheScreenShowsACardForEveryDesireAlsoAboveTheMaximumAndHidesOnlyCardsBeyondThem()
    {
        using var world = new ActivityWorld();
        var (screen, manager) = Dashboard(world, 3, 1, 2, 3);
        for (var id = 4; id <= 5; id++)
        {
            // Added straight to the list, past the manager's maximum of 3, so that 3 + 2 = 5 cards
            // have to be shown.
            manager.Desires.Add(new Desire { CharacterId = id, IsCustom = true, ItemRequired = new ItemRecord(Velmor.Analytics.SpendSource.Desire, A, 1) });
        }

        screen.Init();
        Assert.Equal(5, screen._desireSlots.Count(s => s.IsUsed && s.GameObject.ActiveSelf));

        // Removes the two desires added above, at indexes 3 and 4. The five slots stay in the
        // screen's list, and the last two must merely become unused.
        manager.Desires.RemoveRange(3, 2);
        screen.Init();
        Assert.Equal([true, true, true, false, false], screen._desireSlots.Select(s => s.IsUsed));
    }

    [Fact]
    public void GuidancePutsACharactersCardFirstUntilTheNextSetUp()
    {
        using var world = new ActivityWorld();
        var (screen, _) = Dashboard(world, 3, 1, 2, 7);
        screen.Init();
        screen.PutElementInFrontByCharacter(7);
        screen.SortDesireSlots();
        Assert.Equal(7, FirstShown(screen));

        // A new set-up has to drop the forced card, and sorting afterwards must not bring it back.
        screen.Init();
        screen.SortDesireSlots();
        Assert.Null(screen._selectedDesireSlotOnTop);
    }

    /// <summary>
    /// Reads the order of the container's children, not that of the slot list, so it checks what
    /// SortDesireSlots did to the hierarchy.
    /// </summary>
    private static int FirstShown(DesiresDashboard screen) =>
        screen.DesireSlotsContainer!.Transform.GetChild(0).GameObject.GetComponent<DesireSlot>()!.GetCharacterId();

    [Fact]
    public void PressingGrantTwiceGrantsOnceAndAShortInventoryOffersTheItem()
    {
        using var world = new ActivityWorld();
        var (screen, manager) = Dashboard(world, 3, 1);
        screen.Init();
        var card = screen._desireSlots[0];
        var desire = manager.Desires[0];
        // Twice the needed amount is held, so a lack of items cannot be what stops the second
        // press. If the desire asks for 2, then 4 are held and 2 must remain.
        world.Hold(A, desire.ItemRequired.Amount * 2);
        var granted = 0;
        void Granted(Desire d) => granted++;
        Velmor.Core.GameEvents.OnCharacterDesireGranted += Granted;
        try
        {
            card._grantButton!.OnClick.Invoke();
            card._grantButton!.OnClick.Invoke();
        }
        finally
        {
            // The event is static: without this removal, even after a failed press, the handler
            // would stay attached during later tests.
            Velmor.Core.GameEvents.OnCharacterDesireGranted -= Granted;
        }

        Assert.Equal(1, granted);
        Assert.Equal(desire.ItemRequired.Amount, world.Inventory.AmountOf(A));
        Assert.False(card.IsUsed);

        // This card has no layout, so it gets its button by hand. It needs 1 of B and none is
        // held, so pressing it must lead to one offer holding just that item.
        var other = Card(2, 10, false);
        other._grantButton = new GameObject("grant").AddComponent<Button>();
        other.SetGrantButton();
        other._grantButton.OnClick.Invoke();
        Assert.Equal(B, Assert.Single(Assert.Single(world.Economy.MissingOffers)).ID);
    }

    /// <summary>The board from its layout over one order asking for 3 A, 2 B and 4 C.</summary>
    private static (SpecialOrderDisplay Card, SpecialOrder Order) Board(ActivityWorld world, Action<CustomOptions>? options = null)
    {
        // At player level 5 the first two orders, which need level 1, are open, while the third
        // needs level 12 and stays locked. The tests below count on these numbers: 3600 for the
        // timer bar and 12 for the skip price.
        world.Options.SpecialOrderLevelUnLock = 1;
        world.Options.SpecialOrderDuration = 3600;
        world.Options.SpecialOrderCooldown = 600;
        world.Options.SpecialOrderSpeedUpHC = 12;
        (world.Options.SpecialOrder1_Type, world.Options.SpecialOrder1_Min, world.Options.SpecialOrder1_Max, world.Options.SpecialOrder1_LevelRequierement) = (0, 1, 2, 1);
        (world.Options.SpecialOrder2_Type, world.Options.SpecialOrder2_Min, world.Options.SpecialOrder2_Max, world.Options.SpecialOrder2_LevelRequierement) = (0, 1, 2, 1);
        (world.Options.SpecialOrder3_Type, world.Options.SpecialOrder3_Min, world.Options.SpecialOrder3_Max, world.Options.SpecialOrder3_LevelRequierement) = (0, 1, 2, 12);
        // Overrides have to be made before Load, which passes the options on to the catalogue.
        options?.Invoke(world.Options);
        world.Load(ActivityWorld.Item(A, Rarity.Common), ActivityWorld.Item(B, Rarity.Common), ActivityWorld.Item(C, Rarity.Common));
        var manager = world.StartOrders();
        var order = manager.Orders[0];
        // Replaces the order's own requests, so the amounts are known. This comes before the
        // screen's Init, so that the card is set up with these three.
        order.Requests = [new SpecialOrder.Request(A, 3), new SpecialOrder.Request(B, 2), new SpecialOrder.Request(C, 4)];
        var screen = DesiresAndOrdersTemplates.BuildSpecialOrdersScreen(null).GetComponent<SpecialOrdersScreen>()!;
        screen.GameObject.SetActive(true);
        screen.Init();
        world.Engine.Step();
        return (screen._specialOrderDisplays[0], order);
    }

    [Fact]
    public void DeliverAllOffersOnlyWhatIsMissingAndHandsInEverythingOnceItIsThere()
    {
        using var world = new ActivityWorld();
        var (card, order) = Board(world);
        world.Hold(A, 3);
        world.Hold(B, 5);
        world.Hold(C, 1);

        card._dealAllButton!.OnClick.Invoke();
        var offer = Assert.Single(world.Economy.MissingOffers);
        // The order asks for 3 A, 2 B and 4 C. A and B are covered and C is short by 4 - 1 = 3, so
        // only C is offered; nothing may be handed in or taken while anything is missing.
        Assert.Equal([(C, 3)], offer.Select(r => (r.ID, r.Amount)));
        Assert.All(order.Requests, r => Assert.False(r.Fulfilled));
        Assert.Equal((3, 5, 1), (world.Inventory.AmountOf(A), world.Inventory.AmountOf(B), world.Inventory.AmountOf(C)));

        world.Hold(C, 3);
        card._dealAllButton.OnClick.Invoke();
        Assert.All(order.Requests, r => Assert.True(r.Fulfilled));
        // With 3 more C each request is covered: 3 - 3 = 0 of A, 5 - 2 = 3 of B and 4 - 4 = 0 of C
        // remain. The order then enters its countdown and is not yet collectable.
        Assert.Equal((0, 3, 0), (world.Inventory.AmountOf(A), world.Inventory.AmountOf(B), world.Inventory.AmountOf(C)));
        Assert.Equal(SpecialOrderStatus.ReadyToCollectCountdown, order.Status);
    }

    [Fact]
    public void TwoRequestsOfOneItemAreHandedInEachByItsOwnWidgetAndAButtonHandsInOnce()
    {
        using var world = new ActivityWorld();
        var (card, order) = Board(world);
        order.Requests = [new SpecialOrder.Request(A, 2), new SpecialOrder.Request(A, 1), new SpecialOrder.Request(C, 1)];
        // The card was set up with the earlier requests, so it must be set up again to tie its
        // widgets to the new ones.
        card.Setup(order);
        world.Hold(A, 10);

        var second = card._ingredientsDisplays[1];
        second._dealButton!.OnClick.Invoke();
        second._dealButton.OnClick.Invoke();
        // The second widget asks for 1 of A, so 10 - 1 = 9 remain after both presses. Looking the
        // request up by item id would have fulfilled the first one instead and left 8.
        Assert.Equal([false, true, false], order.Requests.Select(r => r.Fulfilled));
        Assert.Equal(9, world.Inventory.AmountOf(A));
        Assert.True(second.IsMarkedFulfilled());
    }

    // status, then the collect, skip and deliver-all buttons, the timer, the requests, the drawn reward
    [Theory]
    [InlineData(SpecialOrderStatus.Unfulfilled, false, false, true, true, true, false)]
    [InlineData(SpecialOrderStatus.ReadyToCollectCountdown, false, true, false, true, true, false)]
    [InlineData(SpecialOrderStatus.ReadyToCollect, true, false, false, false, false, true)]
    public void TheCardShowsWhatTheStatusAllows(SpecialOrderStatus status, bool collect, bool skip, bool dealAll, bool timer, bool requests, bool reward)
    {
        using var world = new ActivityWorld();
        var (card, order) = Board(world);
        order.Status = status;
        // The status was assigned directly, so the test refreshes the card itself before reading
        // it.
        card.UpdateInfoToShow();
        Assert.Equal(
            (collect, skip, dealAll, timer, requests, reward),
            (card._collectButton!.GameObject.ActiveSelf, card._skipButton!.GameObject.ActiveSelf, card._dealAllButton!.GameObject.ActiveSelf,
             card._timerContainer!.ActiveSelf, card._ingredientsContainer!.ActiveSelf, card._finalRewardContainer!.ActiveSelf));
        // A negative X scale mirrors the decoration, which is expected only once the reward can be
        // collected.
        Assert.Equal(status == SpecialOrderStatus.ReadyToCollect, card._backgroundDeco!.Transform.LocalScale.X < 0f);
        // The price comes from SpecialOrderSpeedUpHC and is filled in for each tested status, even
        // where the skip button is hidden.
        Assert.Equal("12", card._skipPriceText!.Text);
    }

    [Fact]
    public void ALockedOrderShowsItsLevelAndTheOpenBarEmptiesWithTime()
    {
        using var world = new ActivityWorld();
        // The text is entered before the board is built, so it is there when the locked card
        // writes its message; "%d" must be replaced by the level.
        world.Economy.Texts["special_orders_locked_by_level"] = "Opens at level %d";
        var (card, _) = Board(world);
        world.RunFor(1200);

        var row = card.GameObject.Transform.Parent!.GameObject;
        // Displays without an order are left out before counting, so index 2 is the third order,
        // the one that needs level 12.
        var locked = row.GetComponentsInChildren<SpecialOrderDisplay>(true).Where(d => d._specialOrder != null).ToArray()[2];
        Assert.True(locked._lockedPanel!.ActiveSelf);
        Assert.Equal("Opens at level 12", locked._lockedMessageText!.Text);
        Assert.Equal("12", locked._lockedLevelAmountText!.Text);
        Assert.False(card._lockedPanel!.ActiveSelf);
        // After 1200 of 3600 seconds, 2400 / 3600 = 0.667 of the time is left. The range leaves
        // room for the little time that passes during set-up.
        Assert.InRange(card._timerProgressBar!.TargetValue, 0.66f, 0.67f);
    }

    [Fact]
    public void OnlyAnItemRewardIsTestedForInventorySpace()
    {
        using var world = new ActivityWorld();
        var (card, order) = Board(world);
        // Uses up the inventory's 100 slots, so the 2 B of the first reward cannot fit and the
        // upgrade popup must be asked for.
        world.Hold(A, 100);
        order.Status = SpecialOrderStatus.ReadyToCollect;
        order.FinalRewardInfo = new ItemRecord(Velmor.Analytics.EarnSource.SpecialOrders, B, 2).GetRecordInfo();
        card.CollectReward();
        Assert.Contains("upgrade popup", world.Economy.Tracked);

        // Clears the first popup's note, which would otherwise fail the check after the second
        // collection.
        world.Economy.Tracked.Clear();
        order.SetStatus(SpecialOrderStatus.Unfulfilled);
        order.FinalRewardInfo = new CurrencyRecord(Velmor.Analytics.EarnSource.SpecialOrders, CurrencyType.Soft, 40).GetRecordInfo();
        order.Status = SpecialOrderStatus.ReadyToCollect;
        card.CollectReward();
        Assert.DoesNotContain("upgrade popup", world.Economy.Tracked);
        // The missing popup alone would also fit a collection that did nothing; the log line shows
        // that the currency was collected with the inventory still full.
        Assert.Contains(world.Log.Lines, l => l.Contains("Collected the reward of an special order", StringComparison.Ordinal));
    }
}
