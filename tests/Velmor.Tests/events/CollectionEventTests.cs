/*
 * Follows a collection event from its start through a restart to its end, as seen in the wallet
 * and in the saved CollectionEventStatus. A first start resets the status and sets the event
 * currency to the starting amount, and the ReceivedStartingCurrency flag keeps a restart from
 * granting it again. The end hands over the waiting loot boxes, raises OnCollectionEventFinished
 * and clears the currency and the status. Records and options go into world.Entities before
 * StartScheduler, because the start reads them.
 */
using Velmor.Analytics;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.SpecialEvents;
using static Velmor.Tests.Events.LiveEventsWorld;

namespace Velmor.Tests.Events;

public class CollectionEventTests
{
    private static int EventCurrency(LiveEventsWorld world) => world.Data.Wallet.GetCurrency(CurrencyType.Event).Amount;

    [Fact]
    public void TheStartingCurrencyReplacesTheWalletOnceAndARestartGrantsNothing()
    {
        using var world = new LiveEventsWorld();
        world.Entities.CollectionEvents = [Collection(2, Now - 10, Now + 900_000)];
        // These 120 are left over from before the event. The start must overwrite them, giving 500
        // and not 620.
        world.Data.Wallet.Add(EarnSource.Mission, Currency.CreateCurrency(120, CurrencyType.Event, string.Empty));

        var scheduler = world.StartScheduler();
        Assert.Equal(500, EventCurrency(world));
        Assert.True(world.Data.CollectionEventStatus.ReceivedStartingCurrency);
        Assert.Equal(2, scheduler.CurrentCollectionEventData!.EventId);

        // Spending 70 leaves 430. That amount must outlive the restart, which shows that the same
        // event id with its flag set is resumed and not started afresh.
        world.Data.Wallet.Spend(SpendSource.CollectionEventEnd, Currency.CreateCurrency(70, CurrencyType.Event, string.Empty));
        world.RestartScheduler();
        Assert.Equal(430, EventCurrency(world));
        Assert.Equal(2, world.Data.CollectionEventStatus.CurrentEventId);
    }

    [Fact]
    public void TheStartingAmountAndLootBoxesFollowTheServerOptions()
    {
        using var world = new LiveEventsWorld();
        // The options replace the usual starting amount of 500 and name the two loot boxes. The
        // reward element checked below, 3101, is not among them.
        world.Entities.CustomOptions = new CustomOptions { CollectionEventStartingCurrency = 250, CollectionEvent50Reward = 8001, CollectionEvent80Reward = 8002 };
        world.Entities.CollectionEvents = [Collection(2, Now - 10, Now + 900_000)];
        var data = world.StartScheduler().CurrentCollectionEventData!;
        Assert.Equal(250, EventCurrency(world));
        Assert.Equal((8001, 8002, 3101), (data.LootBox50Id, data.LootBox80Id, data.RewardElementId));
        // This is the length of the whole window, 900,000 + 10, and not the time that is left.
        Assert.Equal(900_010, data.TotalTimeInSeconds);
    }

    [Fact]
    public void StartingAnotherEventResetsEveryFlagAndTheProgressFirst()
    {
        using var world = new LiveEventsWorld();
        world.Entities.CollectionEvents = [Collection(3, Now - 10, Now + 900_000)];
        var status = world.Data.CollectionEventStatus;
        // The saved id 2 differs from record 3, which marks the status as belonging to another
        // event.
        status.CurrentEventId = 2;
        status.Received50Reward = status.Received80Reward = status.Received100Reward = status.ReceivedStartingCurrency = true;
        status.EventProgression = 0.8f;
        status.ShownEventExplanationCard = true;

        world.StartScheduler();
        Assert.Equal((3, false, false, false, 0f, false), (status.CurrentEventId, status.Received50Reward, status.Received80Reward, status.Received100Reward, status.EventProgression, status.ShownEventExplanationCard));
        // The flag was already true before the start, so on its own it proves little. The 500 in
        // the wallet shows that it was cleared first and then set again by a new grant; a stale
        // flag would have blocked the grant.
        Assert.True(status.ReceivedStartingCurrency);
        Assert.Equal(500, EventCurrency(world));
    }

    [Fact]
    public void TheEndGivesTheLootBoxesStillWaitingThenTakesTheEventCurrency()
    {
        using var world = new LiveEventsWorld();
        world.Entities.CollectionEvents = [Collection(2, Now - 10, Now + 60)];
        var scheduler = world.StartScheduler();
        var boxes = new[] { new LootBox(314, BoxKind.Event), new LootBox(315, BoxKind.Event) };
        // The boxes go straight into the status, as rewards earned but not yet handed over when
        // the event ends at 60 seconds.
        world.Data.CollectionEventStatus.AwardedLootboxes.AddRange(boxes);
        var economy = new RecordingEconomy(world);
        // The recorder must be in place before the clock runs, because the end gives the boxes out
        // through EconomyServices.Current.
        EconomyServices.Current = economy;
        var finished = 0;
        void OnFinished()
        {
            // The HUD hides on this; the boxes are already the player's, the currency not yet gone.
            finished++;
            Assert.Equal(2, economy.Given.Count);
            Assert.Empty(world.Data.CollectionEventStatus.AwardedLootboxes);
        }

        GameEvents.OnCollectionEventFinished += OnFinished;
        try
        {
            world.Run(120, 1f);
        }
        finally
        {
            // The event and Current are static and outlive this test, so both are put back even
            // when an assertion fails.
            GameEvents.OnCollectionEventFinished -= OnFinished;
            EconomyServices.Current = null!;
        }

        // The handler's own checks count only if it ran. One call also shows that the 60 seconds
        // after the end do not finish the event a second time.
        Assert.Equal(1, finished);
        Assert.Equal(boxes, economy.Given);
        Assert.Equal(0, EventCurrency(world));
        Assert.Equal(-1, world.Data.CollectionEventStatus.CurrentEventId);
        Assert.False(world.Data.CollectionEventStatus.ReceivedStartingCurrency);
        Assert.Null(scheduler.CurrentCollectionEventData);
        Assert.Empty(scheduler.ActiveEventsIds);
        Assert.Equal(-1, scheduler.GetEventRemainingTimeByEventID(2));
    }

    [Fact]
    public void WithoutARunningEventNothingIsAReward()
    {
        using var world = new LiveEventsWorld();
        var scheduler = world.StartScheduler();
        Assert.False(scheduler.CollectionEventsManager.ContainsReward(1101));
        Assert.False(scheduler.IsRewardOfAnEvent(1101));
        Assert.Equal(string.Empty, scheduler.CollectionEventsManager.GetEventName(2));
    }

    [Fact]
    public void EventNamesComeFromTheFirstRecordOfTheIdInTheCurrentLanguageOrEnglish()
    {
        using var world = new LiveEventsWorld();
        // Two collection records share id 2, and the first must supply the name. Only the English
        // text is filled in, so that is the one to expect.
        var named = Collection(2, 0, 10);
        named.EventName = new Velmor.API.Localization.LanguageEntry { En = "Lantern Festival" };
        var later = Collection(2, 0, 10);
        later.EventName = new Velmor.API.Localization.LanguageEntry { En = "Other" };
        var pass = Pass(1, 0, 10);
        pass.EventName = new Velmor.API.Localization.LanguageEntry { En = "Summer Pass" };
        world.Entities.CollectionEvents = [named, later];
        world.Entities.SeasonPassEvents = [pass];
        var scheduler = world.StartScheduler();

        Assert.Equal("Lantern Festival", scheduler.CollectionEventsManager.GetEventName(2));
        Assert.Equal("Summer Pass", SeasonPassEventsManager.GetEventName(1));
        // Id 2 exists, but only as a collection record; the season pass lookup does not search
        // that list.
        Assert.Equal(string.Empty, SeasonPassEventsManager.GetEventName(2));
    }

    /// <summary>
    /// Stands in for the economy at the end of an event: it notes the rewards in the order they
    /// arrive and plays no animation. Save returns the world's own profile, so code that asks the
    /// economy for the player's data sees what the test checks.
    /// </summary>
    private sealed class RecordingEconomy(LiveEventsWorld world) : EconomyServices
    {
        public List<Velmor.Item.Record> Given { get; } = [];

        public override Velmor.Data.ProfileData? Save => world.Data;

        public override void PlayRewardsAnimations(System.Numerics.Vector3 worldOrigin, IEnumerable<Velmor.Item.Record> rewards) => Given.AddRange(rewards);
    }
}
