/*
 * Tests the special order board on a simulated clock: how orders unlock, choose their requested
 * items, expire, count down to a reward, and survive saving. Each test builds its own world
 * through World, starts the manager with StartOrders, and then drives time with RunFor, because
 * timers end only as that clock advances. Hand-ins go through HandInAll or UseItemFromInventory,
 * and the outcome is read from the order's status, its timer id, the inventory, the recorded
 * events and the log. An order carries one timer id that stands first for its life and later for
 * its countdown, so many checks compare that id before and after a step.
 */
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.SpecialOrders;
using static Velmor.Activities.SpecialOrdersData;
using Math = System.Math;
using Random = Velmor.Engine.Random;

namespace Velmor.Tests.Activities;

public sealed class SpecialOrdersTests
{
    /// <summary>
    /// The reward box that the three slots of the test board pay from; a drawn reward is expected
    /// to amount to 40.
    /// </summary>
    private const int Box = 8801;
    /// <summary>
    /// The catalogue's fallback item. It is loaded with Event rarity, so it matches none of the
    /// slot rarities and turns up in a request only through the fallback.
    /// </summary>
    private const int Plank = 102;
    private static readonly int Origin = TimedActionOrigin.SpecialOrdersManager;

    /// <summary>The board from level 5: three slots (common 2-4, uncommon 1-2, rare 1), a 1-hour life, a 10-minute countdown.</summary>
    private static ActivityWorld World(Action<CustomOptions>? options = null, int level = 10, params Velmor.API.Element.Elements[] items)
    {
        // The third slot needs level 12, so at the default level 10 the board has three orders of
        // which two are unlocked.
        var world = new ActivityWorld(level);
        var o = world.Options;
        o.SpecialOrderLevelUnLock = 5;
        o.SpecialOrderDuration = 3600;
        o.SpecialOrderCooldown = 600;
        o.SpecialOrderSpeedUpHC = 10;
        (o.SpecialOrder1_Type, o.SpecialOrder1_Min, o.SpecialOrder1_Max, o.SpecialOrder1_LevelRequierement, o.SpecialOrder1_LootboxRewardId) = (0, 2, 5, 5, Box);
        (o.SpecialOrder2_Type, o.SpecialOrder2_Min, o.SpecialOrder2_Max, o.SpecialOrder2_LevelRequierement, o.SpecialOrder2_LootboxRewardId) = (1, 1, 3, 5, Box);
        (o.SpecialOrder3_Type, o.SpecialOrder3_Min, o.SpecialOrder3_Max, o.SpecialOrder3_LevelRequierement, o.SpecialOrder3_LootboxRewardId) = (2, 1, 1, 12, Box);
        // Overrides run after the defaults and before Load, so a test can replace a single option
        // and still have it reach the loaded data.
        options?.Invoke(o);
        // Must name an item that is in the catalogue, otherwise the fallback yields no request and
        // logs an error.
        world.Catalogue.DefaultSpecialOrderItem = Plank;
        world.Load(
        [
            ActivityWorld.OrderRewardBox(Box),
            ActivityWorld.Item(Plank, Rarity.Event),
            .. items.Length > 0 ? items :
            [
                ActivityWorld.Item(101, Rarity.Common),
                ActivityWorld.Item(103, Rarity.Common),
                ActivityWorld.Item(104, Rarity.Common),
                ActivityWorld.Item(111, Rarity.Uncommon),
                ActivityWorld.Item(112, Rarity.Uncommon),
                ActivityWorld.Item(121, Rarity.Rare),
                ActivityWorld.Item(122, Rarity.Rare),
            ],
        ]);
        return world;
    }

    /// <summary>
    /// Puts exactly the requested amount in the inventory before each hand-in, so the items of one
    /// request cannot cover another. With the last request the order leaves Unfulfilled, and its
    /// timer id changes or becomes 0.
    /// </summary>
    private static void HandInAll(ActivityWorld world, SpecialOrder order)
    {
        // Loops over a copy, so the order may change its own request list while items are handed
        // in.
        foreach (var request in order.Requests.ToList())
        {
            world.Hold(request.ID, request.Amount);
            Assert.True(order.UseItemFromInventory(request.ID, request.ObjectInstanceId));
        }
    }

    /// <summary>
    /// Rounds to whole seconds, so the small part of a second that passes between starting a timer
    /// and reading it does not break an exact comparison. Needs an order whose timer is running.
    /// </summary>
    private static long SecondsLeft(ActivityWorld world, SpecialOrder order) =>
        (long)Math.Round(world.Timers.CheckTimedActionProgress(order.TimedActionID).TotalSeconds);

    /// <summary>
    /// At level 4 the manager starts with nothing. The level-up event alone, without a restart,
    /// must then build the board, and the locked third order gets a timer as well.
    /// </summary>
    [Fact]
    public void BelowTheUnlockLevelThereIsNoBoardAndNoTimer()
    {
        using var world = World(level: 4);
        var manager = world.StartOrders();
        Assert.Empty(manager.Orders);
        Assert.Equal(0, world.TimersOf(Origin));

        // The level is set first, because the event carries no level and the manager has to find
        // the new one in the save.
        world.Save.Stats.PlayerLevel = 5;
        GameEvents.TriggerOnLevelUp();
        Assert.Equal(3, manager.Orders.Count);
        Assert.Equal(3, world.TimersOf(Origin));
        Assert.Equal([true, true, false], manager.Orders.Select(o => o.IsUnlocked));
        // The manager works on the saved list itself and not on a copy, so changes to an order are
        // in the profile without a separate write.
        Assert.Same(world.Save.SpecialOrders, manager.Orders);
    }

    // Each order asks for three different items: one per slot, from the slot's rarity or the next lower ones.
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { -1 }, -1)]
    [InlineData(new int[0], 99)]
    public void ARareSlotFallsBackToLowerRaritiesThenToTheDefaultItem(int[] rarities, int expected)
    {
        // Ids count up from 200, so items[0] is the item the request must name. The number -1 is
        // the rarity None, the lowest step of the fallback.
        var items = rarities.Select((r, i) => ActivityWorld.Item(200 + i, (Rarity)r)).ToArray();
        // An empty item list would make World load its seven default items, rare ones included.
        // The case with no usable rarity therefore loads one Event item, which a rare slot must
        // pass over in favour of the plank.
        using var world = World(o => (o.SpecialOrder1_Type, o.SpecialOrder2_Type) = (2, 2), items: items.Length == 0 ? [ActivityWorld.Item(300, Rarity.Event)] : items);
        var manager = world.StartOrders();
        var requests = manager.CreateItemRequests([manager.Data.SlotsConfig[2]]);
        var request = Assert.Single(requests);
        var item = world.Catalogue.GetItemData(request.ID)!;
        // 99 is no rarity; it marks the case in which the default item is expected.
        Assert.Equal(expected == 99 ? Plank : items[0].Id, request.ID);
        Assert.Equal(expected == 99 ? Rarity.Event : (Rarity)expected, item.ItemRarity);
        Assert.False(request.Fulfilled);
        Assert.Equal(Velmor.Analytics.SpendSource.SpecialOrders, request.SpendSource);
    }

    [Fact]
    public void RequestsOfOneOrderAreDifferentItemsAndAMissingDefaultItemMakesNone()
    {
        using var world = World();
        var manager = world.StartOrders();
        // Three slots of the same rarity meet exactly three common items, so a single repeated
        // pick would show up as fewer than three distinct ids.
        var sameRarity = new[] { SlotConfig.GetNewSlotConfig(0, 1, 2, 1, Box), SlotConfig.GetNewSlotConfig(0, 1, 2, 1, Box), SlotConfig.GetNewSlotConfig(0, 1, 2, 1, Box) };
        Assert.Equal(3, manager.CreateItemRequests(sameRarity).Select(r => r.ID).Distinct().Count());

        // Three common items only: two more common slots get the default item (the plank), which may repeat.
        var five = Enumerable.Repeat(SlotConfig.GetNewSlotConfig(0, 1, 2, 1, Box), 5).ToArray();
        // Keeps only the ids that occur more than once. Five slots give the three common items
        // once each and the plank twice, so the flattened group is two planks.
        Assert.Equal([Plank, Plank], manager.CreateItemRequests(five).Select(r => r.ID).GroupBy(i => i).Where(g => g.Count() > 1).SelectMany(g => g));

        // No item 4242 is loaded. The two slots that need the fallback are then left out, giving
        // three requests instead of five, and the log names both the id and the setting.
        world.Catalogue.DefaultSpecialOrderItem = 4242;
        Assert.Equal(3, manager.CreateItemRequests(five).Count);
        Assert.Contains(world.Log.Errors, e => e.Contains("4242", StringComparison.Ordinal) && e.Contains("DefaultSpecialOrderItem", StringComparison.Ordinal));
    }

    [Fact]
    public void AmountsAreDrawnFromTheMinimumUpToButNotIncludingTheMaximum()
    {
        using var world = World();
        var manager = world.StartOrders();
        // A fixed seed makes the 300 draws the same on each run, so the check that all three
        // amounts occur cannot fail by chance.
        Random.InitState(66);
        var amounts = new SortedSet<int>();
        for (var i = 0; i < 300; i++)
        {
            // Index 0 is the slot with minimum 2 and maximum 5. The maximum is exclusive, so 5
            // must not appear in the set.
            amounts.Add(manager.CreateItemRequests(manager.Data.SlotsConfig)[0].Amount);
        }

        Assert.Equal([2, 3, 4], amounts);
        // Minimum and maximum are both 1 here. The empty range still gives the minimum and neither
        // zero nor an error.
        Assert.Equal(1, manager.CreateItemRequests(manager.Data.SlotsConfig)[2].Amount);
    }

    /// <summary>
    /// 7 has no rarity of its own and becomes Common, while -1 and 3 are defined values and are
    /// kept. A check for negative numbers alone would get the first case wrong.
    /// </summary>
    [Theory]
    [InlineData(7, Rarity.Common)]
    [InlineData(-1, Rarity.None)]
    [InlineData(3, Rarity.ExtraRare)]
    public void ASlotRarityThatNamesNoRarityIsCommon(int number, Rarity rarity) =>
        Assert.Equal(rarity, SlotConfig.GetNewSlotConfig(number, 1, 2, 3, 4).Rarity);

    /// <summary>
    /// Follows one order through its whole path: the life timer is replaced by the countdown, and
    /// the countdown's end clears the timer and draws the reward.
    /// </summary>
    [Fact]
    public void TheLastHandInStartsTheCountdownAndItsEndDrawsTheReward()
    {
        using var world = World();
        var manager = world.StartOrders();
        var order = manager.Orders[0];
        var expiry = order.TimedActionID;
        var readied = new List<SpecialOrder>();
        manager.OnSpecialOrderReadyToCollect += readied.Add;

        HandInAll(world, order);
        Assert.Equal(SpecialOrderStatus.ReadyToCollectCountdown, order.Status);
        // The life timer has to be gone, or it would later fire for an order that is already
        // complete.
        Assert.Null(world.Timers.GetTimedAction(expiry));
        Assert.Equal(600, SecondsLeft(world, order));
        // The reward is drawn only when the countdown ends, so nothing may be stored yet.
        Assert.Null(order.FinalRewardInfo);
        Assert.Equal(3, world.Events.Count(t => t.StartsWith("addItemSpecialOrders", StringComparison.Ordinal)));

        // Five seconds more than the 600-second countdown, so its end has certainly been
        // processed.
        world.RunFor(605);
        Assert.Equal(SpecialOrderStatus.ReadyToCollect, order.Status);
        Assert.Equal(0, order.TimedActionID);
        Assert.Equal([order], readied);
        Assert.Equal(TimedActionsManager.ActionResult.Autocompleted, order.TimedActionState);
        Assert.Equal(new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, 40).Amount, order.GetFinalReward()!.Amount);
        Assert.NotNull(order.FinalRewardInfo);
    }

    /// <summary>
    /// A countdown of zero must not create a timer: the last hand-in goes straight to
    /// ReadyToCollect. The second half switches the countdown on and pays to skip it.
    /// </summary>
    [Fact]
    public void WithoutACountdownTheOrderIsReadyAtOnceAndASkipIsPaidWithTheFixedPrice()
    {
        using var world = World(o => o.SpecialOrderCooldown = 0);
        var manager = world.StartOrders();
        var order = manager.Orders[0];
        HandInAll(world, order);
        Assert.Equal(SpecialOrderStatus.ReadyToCollect, order.Status);
        Assert.NotNull(order.GetFinalReward());

        // With a countdown, the skip buys its end for the fixed price; a refused purchase changes nothing.
        world.Catalogue.SpecialOrdersData.TimeUntilReadyToCollect = 600;
        var second = manager.Orders[1];
        HandInAll(world, second);
        world.Economy.PurchaseSucceeds = false;
        manager.SpeedUpSpecialOrder(second);
        Assert.Equal(SpecialOrderStatus.ReadyToCollectCountdown, second.Status);
        world.Economy.PurchaseSucceeds = true;
        manager.SpeedUpSpecialOrder(second);
        // The list holds both attempts, the refused one as well, so the two equal entries do not
        // mean that the player paid twice. The price is the 10 set in SpecialOrderSpeedUpHC.
        Assert.Equal(["SpeedUpSpecialOrders 10 Hard", "SpeedUpSpecialOrders 10 Hard"], world.Economy.Purchases);
        Assert.Equal(SpecialOrderStatus.ReadyToCollect, second.Status);
        // The paid skip keeps its own result, distinct from the Autocompleted of a countdown that
        // ran out.
        Assert.Equal(TimedActionsManager.ActionResult.SkippedUsingHC, second.TimedActionState);
    }

    [Fact]
    public void AnExpiredOrderGetsNewRequestsAndATimerEndInAHandedInOrderIsAnError()
    {
        using var world = World();
        var manager = world.StartOrders();
        var order = manager.Orders[0];
        var expiry = order.TimedActionID;
        // Passes the 3600-second life. The order object stays in its place on the board and
        // receives new requests and a new timer.
        world.RunFor(3605);
        Assert.Equal(SpecialOrderStatus.Unfulfilled, order.Status);
        Assert.NotEqual(expiry, order.TimedActionID);
        Assert.NotEqual(0, order.TimedActionID);
        Assert.Equal(TimedActionsManager.ActionResult.Autocompleted, order.TimedActionState);
        Assert.Equal(3, order.Requests.Count);

        // Forces a status that has no timer, then reports a timer end. The order must log the
        // mismatch and keep its status, so a stray timer cannot discard a reward that is waiting.
        order.Status = SpecialOrderStatus.ReadyToCollect;
        order.UpdateStateAfterTimedActionEnded(TimedActionsManager.ActionResult.Skipped);
        Assert.Equal(SpecialOrderStatus.ReadyToCollect, order.Status);
        Assert.Contains("Timer has ended but state ReadyToCollect does not need one. Check flow", world.Log.Errors);

        // Incomplete results and timers of no order are ignored.
        var before = order.TimedActionID;
        manager.OnTimedActionEnd(before, TimedActionsManager.ActionResult.Incomplete);
        manager.OnTimedActionEnd(12345, TimedActionsManager.ActionResult.Autocompleted);
        Assert.Equal(before, order.TimedActionID);
    }

    // duration, seconds the expiry was noticed late, the next order's life
    [Theory]
    [InlineData(3600, 5000.0, 2200)]
    [InlineData(600, 1900.0, 500)]
    [InlineData(3600, 3599.6, 1)]
    [InlineData(3600, 0.0, 3600)]
    [InlineData(3600, 3601.0, 3599)]
    public void AnExpiryNoticedLateShortensTheNextOrderToWhereTheChainWouldEnd(long duration, double late, long life)
    {
        using var world = World(o => o.SpecialOrderDuration = duration);
        var manager = world.StartOrders();
        // Builds a timer that began its own length plus the lateness ago, so it ended exactly the
        // given number of seconds before now. Both values are in ticks, hence the multiplication.
        var ended = new TimedAction(1, Origin, duration * TimedAction.TICKS_PER_SECOND, TimedActionsManager.CurrentTime.Ticks - (long)((duration + late) * TimedAction.TICKS_PER_SECOND));
        var order = manager.Orders[0];

        manager.RefreshOrder(order, manager.GetSecondsToDiscount(ended));
        Assert.Equal(life, SecondsLeft(world, order));
        // Without an ended timer there is no lateness to pass on, so a refresh then gives the full
        // life.
        Assert.Equal(0, manager.GetSecondsToDiscount(null));
    }

    [Fact]
    public void OrdersWithoutALifeTimeNeverExpireAndARefreshCancelsTheOldTimer()
    {
        // The block disposes the first world before the second one is built, so the two never run
        // side by side.
        using (var world = World(o => o.SpecialOrderDuration = 0))
        {
            var manager = world.StartOrders();
            Assert.All(manager.Orders, o => Assert.Equal(0, o.TimedActionID));
            Assert.Equal(0, world.TimersOf(Origin));
            manager.RefreshOrder(manager.Orders[0], 0);
            // A timer is passed in although orders have no life here. The discount must stay 0,
            // because there is no length to take a remainder by.
            Assert.Equal(0, manager.GetSecondsToDiscount(new TimedAction(1, Origin, 10, 0)));
            world.RunFor(30);
            Assert.Equal(0, world.TimersOf(Origin));
        }

        using var timed = World();
        var orders = timed.StartOrders();
        var old = orders.Orders[0].TimedActionID;
        // A refresh before the timer has ended must remove the old timer as well as start a new
        // one. The total of three shows that none was left behind.
        orders.RefreshOrder(orders.Orders[0], 0);
        Assert.Null(timed.Timers.GetTimedAction(old));
        Assert.Equal(3, timed.TimersOf(Origin));
    }

    /// <summary>
    /// A repeated hand-in of a fulfilled request reports success but has no further effect, so a
    /// double tap costs nothing.
    /// </summary>
    [Fact]
    public void ARequestHandedInTwiceTakesTheItemsOnce()
    {
        using var world = World();
        var manager = world.StartOrders();
        var request = manager.Orders[0].Requests[0];
        // Twice the amount is held, so a second deduction would be possible and would show as an
        // empty inventory.
        world.Hold(request.ID, request.Amount * 2);

        Assert.True(manager.Orders[0].UseItemFromInventory(request.ID, request.ObjectInstanceId));
        Assert.True(manager.Orders[0].UseItemFromInventory(request.ID, request.ObjectInstanceId));
        Assert.Equal(request.Amount, world.Inventory.AmountOf(request.ID));
        Assert.Single(world.Events, t => t.StartsWith("addItemSpecialOrders", StringComparison.Ordinal));

        // Short of items the request stays open; an unknown widget finds no request.
        var second = manager.Orders[0].Requests[1];
        // The second request asks for another item, of which none is held, so the hand-in fails
        // for lack of items and not for a wrong id.
        Assert.False(manager.Orders[0].UseItemFromInventory(second.ID, second.ObjectInstanceId));
        Assert.False(second.Fulfilled);
        Assert.False(manager.Orders[0].UseItemFromInventory(second.ID, 999));
    }

    /// <summary>
    /// Sets up one order that is partly handed in and one whose reward is drawn, gives both a
    /// request for an unknown item, and checks that only the first is rolled again.
    /// </summary>
    [Fact]
    public void ItemsThatLeftTheGameRerollOnlyOpenOrdersAndHandedInItemsComeBack()
    {
        using var world = World();
        var manager = world.StartOrders();
        var open = manager.Orders[0];
        var ready = manager.Orders[1];
        var kept = open.Requests[0];
        world.Hold(kept.ID, kept.Amount);
        Assert.True(open.UseItemFromInventory(kept.ID, kept.ObjectInstanceId));
        HandInAll(world, ready);
        // Ends the countdown without waiting, which draws the reward that must survive the check
        // below.
        world.Timers.SkipTimedAction(ready.TimedActionID, TimedActionsManager.ActionResult.Skipped);
        var reward = ready.FinalRewardInfo;
        Assert.NotNull(reward);

        // No item 4711 is in the catalogue. This stands for a saved request whose item has since
        // been removed.
        open.Requests[1].ID = 4711;
        ready.Requests[1].ID = 4711;
        manager.CheckForFeatureEnable();

        Assert.DoesNotContain(open.Requests, r => r.ID == 4711 || r.Fulfilled);
        // The hand-in had used up the whole held amount, so what is found here was given back by
        // the reroll.
        Assert.Equal(kept.Amount, world.Inventory.AmountOf(kept.ID));
        Assert.Equal(SpecialOrderStatus.ReadyToCollect, ready.Status);
        // A ready order no longer needs its requested items, so the unknown id is tolerated and
        // the same reward object is kept.
        Assert.Same(reward, ready.FinalRewardInfo);
    }

    [Fact]
    public void CollectingRenewsTheOrderOnlyOnceTheRewardPopupCloses()
    {
        using var world = World(o => o.SpecialOrderCooldown = 0);
        var manager = world.StartOrders();
        var order = manager.Orders[0];
        HandInAll(world, order);
        var collected = new List<SpecialOrder>();
        GameEvents.OnSpecialOrderCollected += collected.Add;
        try
        {
            // No screen manager runs here, so the popup never opens: the order keeps its reward.
            manager.CollectSpecialOrder(order);
            Assert.Equal(SpecialOrderStatus.ReadyToCollect, order.Status);
            Assert.Empty(collected);
        }
        finally
        {
            // The event is static. Removing the handler even after a failed assertion keeps it
            // from hearing orders of later tests.
            GameEvents.OnSpecialOrderCollected -= collected.Add;
        }

        // Discards the ready order along with its reward. That order had no timer, so the count of
        // three below shows that it got a new life like the others.
        manager.ResetAllOrders();
        Assert.All(manager.Orders, o => Assert.Equal(SpecialOrderStatus.Unfulfilled, o.Status));
        Assert.All(manager.Orders, o => Assert.Null(o.FinalRewardInfo));
        Assert.Equal(3, world.TimersOf(Origin));
    }

    [Fact]
    public void TheSavedBoardReadsBackWithItsRequestsAndReward()
    {
        using var world = World(o => o.SpecialOrderCooldown = 0);
        var manager = world.StartOrders();
        HandInAll(world, manager.Orders[0]);
        // Goes through the profile's own serializer, so a field that it leaves out would be
        // missing from the order read back.
        var json = Velmor.Data.ProfileJson.Serialize(world.Save);
        var back = Velmor.Data.ProfileJson.Deserialize<ProfileData>(json)!;
        var order = back.SpecialOrders[0];
        Assert.Equal(SpecialOrderStatus.ReadyToCollect, order.Status);
        Assert.All(order.Requests, r => Assert.True(r.Fulfilled));
        Assert.Equal(manager.Orders[0].Requests.Select(r => (r.ID, r.Amount)), order.Requests.Select(r => (r.ID, r.Amount)));
        // The reward is read from the deserialized order without a manager, so the save must hold
        // enough to rebuild it.
        Assert.Equal(40, order.GetFinalReward()!.Amount);
    }
}
