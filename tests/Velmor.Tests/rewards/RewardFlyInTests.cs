/*
 * Checks the flight of a reward icon to its HUD target and, above all, that the reward is granted
 * exactly once. A record is written to the save's RecordsInAnimation before it flies, and the
 * entry goes when the reward is granted on landing, so a flight cut short can be replayed once the
 * HUD is ready. Tests register targets first, start flights through the manager, advance the
 * engine, then compare the wallet, the saved entries and the active count. Notification and game
 * event handlers are shared between tests, so they are removed in finally blocks. A second class
 * checks the shipped flight settings.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.Match3;
using Velmor.TweenAnimations;
using Record = Velmor.Item.Record;

namespace Velmor.Tests.Rewards;

public sealed class RewardFlyInTests : IDisposable
{
    /// <summary>
    /// Not readonly: some tests dispose this world and put another in its place, for a missing data
    /// asset, a match-3 start or a restart. Dispose then releases whichever world is current.
    /// </summary>
    private FlyInWorld world = new();

    public void Dispose() => world.Dispose();

    private static CurrencyRecord Soft(int amount) => new(EarnSource.BuildingProduction, CurrencyType.Soft, amount);

    /// <summary>
    /// Read through the field on each use, so after a world is replaced it reports the new world's
    /// wallet.
    /// </summary>
    private int SoftBalance => world.Save.Wallet.GetCurrency(CurrencyType.Soft).Amount;

    /// <summary>
    /// An ID of -1 marks a target that is not tied to one element. An exact ID wins, then a -1
    /// target of the kind, then a default, and with none of these the result is null. Among equal
    /// matches of the kind the last registered wins, but among defaults the first does.
    /// </summary>
    public static TheoryData<string[], int, string?> TargetCases => new()
    {
        // registered targets (type:id:name), record id, expected target name
        { ["Item:-1:first", "Item:-1:second"], 0, "second" },
        { ["Item:7:seven", "Item:8:eight", "Item:-1:plain"], 7, "seven" },
        { ["Item:7:seven", "Item:7:seven again", "Item:-1:plain"], 7, "seven again" },
        { ["Item:7:seven", "Item:-1:plain"], 9, "plain" },
        { ["Item:0:zero", "Item:-1:plain"], 0, "plain" },
        { ["Item:-1:plain", "Item:-1:last"], -3, "last" },
        { ["Default:-1:default", "Default:-1:second default", "Soft:-1:soft"], 5, "default" },
        { ["Soft:-1:soft"], 5, null },
    };

    [Theory]
    [MemberData(nameof(TargetCases))]
    public void ARewardLandsOnTheLastMatchingTargetOfItsKindElseTheFirstDefault(string[] targets, int recordId, string? expected)
    {
        foreach (var t in targets)
        {
            var parts = t.Split(':');
            var type = parts[0] switch { "Item" => RewardTargetType.InventoryItem, "Soft" => RewardTargetType.SoftCurrency, _ => RewardTargetType.Default };
            world.AddTarget(type, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2]);
        }

        // Only positive IDs take the lookup by element. That is why record 0 lands on "plain"
        // although a target with ID 0 is registered.
        var found = recordId > 0
            ? world.Manager.FindRewardTargetByTypeAndElementID(RewardTargetType.InventoryItem, recordId)
            : world.Manager.FindRewardTargetByType(RewardTargetType.InventoryItem);

        Assert.Equal(expected, found?.Target?.Name);
    }

    [Fact]
    public void ATargetRegisteredTwiceIsKeptOnceWithAWarningAndGoesWhenDisabled()
    {
        var target = world.AddTarget(RewardTargetType.SoftCurrency);
        // AddTarget has already registered this target, so this second call is the duplicate: it
        // must log a warning and leave the list at one entry.
        world.Manager.RegisterRewardAnimationTarget(target.GetRewardTarget());

        Assert.Single(world.Manager.GetRewardTargetsList(RewardTargetType.SoftCurrency));
        Assert.Contains(world.Log.Lines, l => l.Contains("RewardTarget: [Target=SoftCurrency target -1, Type=SoftCurrency, HudType=None] is already registered", StringComparison.Ordinal));
        // Deactivating the object is enough to unregister the target; no explicit call is made.
        target.GameObject.SetActive(false);
        Assert.Empty(world.Manager.GetRewardTargetsList(RewardTargetType.SoftCurrency));
    }

    [Fact]
    public void ACurrencyFliesIsSavedWhileFlyingCountsForAffordabilityAndIsGrantedOnLanding()
    {
        world.AddTarget(RewardTargetType.SoftCurrency);
        var started = new List<RewardTarget>();
        var collected = new List<Record>();
        void OnStart(RewardTarget t) => started.Add(t);
        void OnCollected(Record r) => collected.Add(r);
        NotificationCenter.For<EventRewardAnimationWillStart>().AddObserver(OnStart);
        NotificationCenter.For<EventRewardAnimationCollected>().AddObserver(OnCollected);
        try
        {
            var record = Soft(50);
            world.Manager.PlayRecordAnimation(Vector3.Zero, record);

            Assert.Single(world.Save.RecordsInAnimation);
            Assert.Single(started);
            // The balance is still 0 here, so the 50 in flight must be counted by CanAfford for
            // this to hold.
            Assert.True(world.Save.Wallet.CanAfford(Currency.CreateCurrency(50, CurrencyType.Soft, string.Empty)));
            Assert.Equal(0, SoftBalance);
            // Stops 0.1 seconds short of landing; the later step of 0.2 crosses it. Together they
            // pin the grant to the landing and not to the start.
            world.Engine.RunFor(FlyInWorld.FlightSeconds - 0.1f);
            Assert.Equal(0, SoftBalance);
            Assert.Equal(1, world.Manager.ActiveAnimationsCount);

            world.Engine.RunFor(0.2f);
            Assert.Equal(50, SoftBalance);
            Assert.Empty(world.Save.RecordsInAnimation);
            Assert.Equal([record], collected);
            Assert.Equal(0, world.Manager.ActiveAnimationsCount);
            // The landed icon is kept as idle for reuse and not dropped, so the pool holds one.
            Assert.Equal(1, world.Manager.IdleIconsCount);
        }
        finally
        {
            NotificationCenter.For<EventRewardAnimationWillStart>().RemoveObserver(OnStart);
            NotificationCenter.For<EventRewardAnimationCollected>().RemoveObserver(OnCollected);
        }
    }

    [Fact]
    public void AnIconHopsAwayFromItsTargetThenShrinksIntoIt()
    {
        var target = world.AddTarget(RewardTargetType.SoftCurrency);
        world.Engine.Step();
        world.Manager.PlayRecordAnimation(new Vector3(0f, -2f, 0f), Soft(5));
        world.Engine.Step();
        var icon = world.Container.Transform.GetChild(0);
        var start = icon.LocalPosition;
        // The flight has two phases that are sampled separately: the position right after the hop,
        // then one 0.05 seconds before the end, while the icon still exists in flight.
        world.Engine.RunFor(FlyInWorld.JumpSeconds);
        var afterHop = icon.LocalPosition;
        world.Engine.RunFor(FlyInWorld.FlySeconds - 0.05f);
        var nearEnd = icon.LocalPosition;

        Assert.True(afterHop.X < start.X, "the target is to the left, so the hop goes left");
        Assert.True(icon.LocalScale.X < 0.7f);
        // The target's world position is converted to the container's local space, since the
        // icon's LocalPosition can be compared only with a point in the same space. Near the end
        // the icon must be within a quarter of its starting distance.
        Velmor.Engine.UI.UiSystem.ScreenPointToLocalPoint(world.Container, Velmor.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, target.Transform.Position), out var landing);
        Assert.True(Vector2.Distance(new Vector2(nearEnd.X, nearEnd.Y), landing) < Vector2.Distance(new Vector2(start.X, start.Y), landing) / 4f);
    }

    /// <summary>
    /// Two separate reasons prevent a flight: no target for the kind, and no flight data. Both must
    /// still pay the reward straight away, leave no saved entry and skip the collected event, which
    /// belongs to landings.
    /// </summary>
    [Fact]
    public void WithoutATargetOrWithoutDataARewardIsGrantedAtOnceWithoutTheCollectedEvent()
    {
        var collected = 0;
        void OnCollected(Record r) => collected++;
        NotificationCenter.For<EventRewardAnimationCollected>().AddObserver(OnCollected);
        try
        {
            world.Manager.PlayRecordAnimation(Vector3.Zero, Soft(30));
            Assert.Equal(30, SoftBalance);
            Assert.Empty(world.Save.RecordsInAnimation);

            world.Dispose();
            world = new FlyInWorld(withData: false);
            world.AddTarget(RewardTargetType.SoftCurrency);
            world.Manager.PlayRecordAnimation(Vector3.Zero, Soft(20));
            Assert.Equal(20, SoftBalance);
            Assert.Equal(0, collected);
        }
        finally
        {
            NotificationCenter.For<EventRewardAnimationCollected>().RemoveObserver(OnCollected);
        }
    }

    [Fact]
    public void AMissingDataAssetIsLoggedWhenTheManagerWakes()
    {
        // The field initialiser has already built a world with data, so that one is disposed
        // before the world without it wakes its manager.
        world.Dispose();
        world = new FlyInWorld(withData: false);
        Assert.Null(RewardAnimationsManager.Data);
        Assert.Contains(world.Log.Errors, l => l.Contains("No RewardAnimationsManagerData at SingletonBehaviourData/RewardAnimationsManagerData", StringComparison.Ordinal));
    }

    [Fact]
    public void ADelayedFlightNeverStartedStaysSavedAndFliesAtTheNextReplay()
    {
        world.AddTarget(RewardTargetType.SoftCurrency);
        // The returned start action is dropped on purpose: the records are saved by the call
        // itself, so they survive even when nobody starts the flight.
        _ = world.Manager.PlayRewardsAnimationsDelayed(Vector3.Zero, [Soft(10), Soft(15)]);
        world.Fly();
        Assert.Equal(2, world.Save.RecordsInAnimation.Count);
        Assert.Equal(0, SoftBalance);

        world.Manager.PlayUncompletedRewardsAnimation();
        // Still two entries, not four: the replay flies the entries already saved and does not add
        // new ones. The amounts then sum to 10 + 15 = 25.
        Assert.Equal(2, world.Save.RecordsInAnimation.Count);
        world.Fly();

        Assert.Equal(25, SoftBalance);
        Assert.Empty(world.Save.RecordsInAnimation);
    }

    /// <summary>
    /// Each case leaves the same reward of 100 at a different stage when the replay comes: in the
    /// air, landed but not yet granted, waiting for its start action, already started from it, or
    /// saved as a level reward. A replay that took any of these for an abandoned flight would pay
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("flying")]
    [InlineData("landed, held by a consumer")]
    [InlineData("delayed, started after the replay")]
    [InlineData("delayed, started before the replay")]
    [InlineData("won level")]
    public void AReplayWhileARewardIsStillInFlightGrantsItOnce(string how)
    {
        world.AddTarget(RewardTargetType.SoftCurrency, hud: HudElementType.CurrencySoft);
        Action? start = null;
        var held = new List<Action>();
        // Returning true takes over the arrival, so the grant waits until the stored finish action
        // is called. This keeps the reward ungranted while the replays run.
        bool Take(HudElementType hud, Action finish)
        {
            held.Add(finish);
            return true;
        }

        NotificationCenter.For<EventRewardArrivedAtHUD>().AddConsumerFor(HudElementType.CurrencySoft, 0, Take);
        try
        {
            switch (how)
            {
                case "flying":
                    world.Manager.PlayRecordAnimation(Vector3.Zero, Soft(100));
                    break;
                case "landed, held by a consumer":
                    world.Manager.PlayRecordAnimation(Vector3.Zero, Soft(100));
                    world.Fly();
                    Assert.Single(held);
                    break;
                case "won level":
                    world.Save.Match3Data.AddAndSaveLevelRewards([new MatchLevelReward { ItemType = (int)ItemType.Currency, Amount = 100, CurrencyType = "soft" }]);
                    break;
                default:
                    start = world.Manager.PlayRecordAnimationDelayed(Vector3.Zero, Soft(100));
                    if (how == "delayed, started before the replay")
                    {
                        start();
                    }

                    break;
            }

            // The HUD says it is ready twice while the reward has not been granted yet.
            GameEvents.TriggerOnGameHudReady();
            GameEvents.TriggerOnGameHudReady();
            // The replay may already have dealt with this record, so the late start action must
            // not lead to a second grant.
            if (how == "delayed, started after the replay")
            {
                start!();
            }

            // Several rounds are run so that a wrongly started second flight would also land and
            // be paid, and so show in the balance. The list is copied and cleared before the
            // actions run, because a finish that brought another arrival would otherwise change
            // the list while it is being walked.
            for (var i = 0; i < 4; i++)
            {
                world.Fly();
                var landed = held.ToList();
                held.Clear();
                landed.ForEach(finish => finish());
            }
        }
        finally
        {
            NotificationCenter.For<EventRewardArrivedAtHUD>().RemoveConsumerFor(HudElementType.CurrencySoft, Take);
        }

        Assert.Equal(100, SoftBalance);
        Assert.Empty(world.Save.RecordsInAnimation);
        Assert.Equal(0, world.Manager.ActiveAnimationsCount);
    }

    [Fact]
    public void ADelayedActionStartsTheFlightsInOrderWhenInvoked()
    {
        world.AddTarget(RewardTargetType.SoftCurrency);
        // The null in the middle is skipped and does not end the batch, so two flights start from
        // three entries. Before start is invoked none is active.
        var start = world.Manager.PlayRewardsAnimationsDelayed(Vector3.Zero, [Soft(10), null, Soft(15)]);
        Assert.Equal(0, world.Manager.ActiveAnimationsCount);
        start();
        Assert.Equal(2, world.Manager.ActiveAnimationsCount);
        world.Fly();
        Assert.Equal(25, SoftBalance);
    }

    [Fact]
    public void AReplayFliesSavedRewardsInOrderAndDropsOnesThatCannotBeRebuilt()
    {
        world.AddTarget(RewardTargetType.SoftCurrency);
        world.AddTarget(RewardTargetType.PlayerExperience);
        // The entries with ItemType 5 and 99 cannot be turned back into records. They are logged
        // and removed, so that they do not come back at each replay, while the three good ones
        // around them still fly: 10 + 5 coins and 7 experience.
        world.Save.RecordsInAnimation.AddRange([
            Soft(10).GetRecordInfo(),
            new RecordInfo { ItemType = 5, Amount = 1 },
            new RecordInfo { ItemType = 99, Amount = 3 },
            new ExperienceRecord(EarnSource.BuildingProduction, 7).GetRecordInfo(),
            Soft(5).GetRecordInfo(),
        ]);
        var order = new List<string>();
        void OnCollected(Record r) => order.Add(r.ToString());
        NotificationCenter.For<EventRewardAnimationCollected>().AddObserver(OnCollected);
        try
        {
            GameEvents.TriggerOnGameHudReady();
            Assert.Equal(3, world.Save.RecordsInAnimation.Count);
            world.Fly();
        }
        finally
        {
            NotificationCenter.For<EventRewardAnimationCollected>().RemoveObserver(OnCollected);
        }

        Assert.Equal(15, SoftBalance);
        Assert.Equal(7, world.Save.Stats.Experience);
        Assert.Equal(3, order.Count);
        Assert.Equal(2, world.Log.Errors.Count(l => l.Contains("could not be rebuilt", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A throw inside Collect is caught and logged, and the saved entry stays so that the reward is
    /// not lost. The plain record beside it is collected as usual, which shows that one failure
    /// does not hold up the other.
    /// </summary>
    [Fact]
    public void AFailedCollectKeepsItsSavedEntryForTheNextReplay()
    {
        world.AddTarget(RewardTargetType.Default);
        var failing = new FailingRecord();
        var info = failing.GetRecordInfo();
        world.Manager.PlayRecordAnimationWithInfo(Vector3.Zero, failing, info);
        world.Manager.PlayRecordAnimation(Vector3.Zero, new Record(EarnSource.Unknown, 1));
        world.Fly();

        // The very object handed in is expected, so the manager tracks the caller's info and does
        // not save a second one.
        Assert.Same(info, Assert.Single(world.Save.RecordsInAnimation));
        Assert.Contains(world.Log.Errors, l => l.Contains("no room", StringComparison.Ordinal));
    }

    [Fact]
    public void AConsumerOfTheArrivalDecidesWhenTheRewardIsGranted()
    {
        world.AddTarget(RewardTargetType.InventoryItem, hud: HudElementType.Inventory);
        Action? held = null;
        bool Take(HudElementType hud, Action finish)
        {
            held = finish;
            return true;
        }

        NotificationCenter.For<EventRewardArrivedAtHUD>().AddConsumerFor(HudElementType.Inventory, 0, Take);
        try
        {
            world.Manager.PlayRecordAnimation(Vector3.Zero, new ItemRecord(EarnSource.Unknown, 3, 2));
            world.Fly();
            Assert.NotNull(held);
            Assert.DoesNotContain(world.Economy.Calls, c => c.StartsWith("item collected", StringComparison.Ordinal));
            // Landing alone does not clear the saved entry; it goes when the consumer calls
            // finish. If the game closed in between, the reward could still be replayed.
            Assert.Single(world.Save.RecordsInAnimation);

            held!();
            Assert.Contains("item collected 3 x2 from Unknown", world.Economy.Calls);
            Assert.Empty(world.Save.RecordsInAnimation);
        }
        finally
        {
            NotificationCenter.For<EventRewardArrivedAtHUD>().RemoveConsumerFor(HudElementType.Inventory, Take);
        }
    }

    [Fact]
    public void ConsumingARecordInFlightGrantsItNowAndDoesNothingForOneNotFlying()
    {
        world.AddTarget(RewardTargetType.SoftCurrency);
        var flying = Soft(40);
        world.Manager.PlayRecordAnimation(Vector3.Zero, flying);
        // This record has the same kind and amount but is another instance, so nothing is granted:
        // the lookup is for the record actually flying, not for an equal one.
        world.Manager.ConsumeRecordInAnimIfExists(Soft(40));
        Assert.Equal(0, SoftBalance);

        world.Manager.ConsumeRecordInAnimIfExists(flying);
        Assert.Equal(40, SoftBalance);
        Assert.Empty(world.Save.RecordsInAnimation);
        Assert.Equal(0, world.Manager.ActiveAnimationsCount);
    }

    [Fact]
    public void MixedObjectsFlyByKindAndAnUnknownOneThrowsAfterTheOnesBeforeIt()
    {
        world.AddTarget(RewardTargetType.Default);
        // The objects are handled one by one: the currency, the number 3 (granted as points) and
        // the experience are under way when the text throws, and the 9 after it is never reached.
        // The three started flights still land, so the call is not undone as a whole.
        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.PlayObjectRewardsAnimations(EarnSource.Match3Level, Vector3.Zero,
            [Currency.CreateCurrency(12, CurrencyType.Soft, string.Empty), 3, new ExperienceRecord(EarnSource.Match3Level, 4), "text", 9]));

        Assert.Equal("The reward GUI recieved an object in a reward type String that it cant cast to a correct type", error.Message);
        Assert.Equal(3, world.Save.RecordsInAnimation.Count);
        world.Fly();
        Assert.Equal(12, SoftBalance);
        Assert.Contains("points 3 from Match3Level", world.Economy.Calls);
    }

    [Fact]
    public void AnItemEarnedInMatch3WaitsForTheCityWhileACurrencyIsGrantedThere()
    {
        world.Dispose();
        world = new FlyInWorld(inMatch3: true);
        world.AddTarget(RewardTargetType.SoftCurrency);
        world.AddTarget(RewardTargetType.InventoryItem);
        // In match-3 the currency flies and is paid at once, while the item stays in the save,
        // although a target for it is registered.
        world.Manager.PlayRewardsAnimations(Vector3.Zero, [Soft(25), new ItemRecord(EarnSource.Match3Level, 4, 1)]);
        var skipped = world.Manager.PlayRecordAnimationDelayed(new ExperienceRecord(EarnSource.Match3Level, 3));
        // Invoking the start action changes nothing here; the experience stays saved beside the
        // item, which makes the two entries counted below.
        skipped();
        world.Fly();

        Assert.Equal(25, SoftBalance);
        Assert.Equal(2, world.Save.RecordsInAnimation.Count);
        Assert.DoesNotContain(world.Economy.Calls, c => c.StartsWith("item", StringComparison.Ordinal));

        world.EnterCity();
        // Targets are added again after the scene change, before the HUD is ready, because the
        // replay needs somewhere to land.
        world.AddTarget(RewardTargetType.InventoryItem);
        world.AddTarget(RewardTargetType.PlayerExperience);
        GameEvents.TriggerOnGameHudReady();
        world.Fly();

        Assert.Contains("item collected 4 x1 from Match3Level", world.Economy.Calls);
        Assert.Equal(3, world.Save.Stats.Experience);
        Assert.Empty(world.Save.RecordsInAnimation);
        // The currency was already granted in match-3, so the replay in the city must not add to
        // it.
        Assert.Equal(25, SoftBalance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWonLevelPaysTheWalletExactlyOnceAndAnnouncesTheWinOnce(bool restartBeforeLanding)
    {
        world.AddTarget(RewardTargetType.SoftCurrency);
        // The win is announced for the level before the current one, so a current level of 8 gives
        // 7 below.
        world.Save.Match3Data.Level.CurrentLevel = 8;
        world.Save.Match3Data.AddAndSaveLevelRewards([new MatchLevelReward { ItemType = (int)ItemType.Currency, Amount = 70, CurrencyType = "soft" }]);
        var wins = new List<int>();
        void OnWin(int level) => wins.Add(level);
        GameEvents.OnMatch3LevelWin += OnWin;
        try
        {
            GameEvents.TriggerOnGameHudReady();
            if (restartBeforeLanding)
            {
                // The game closes mid-flight with the save written, and starts again in the city.
                var text = ProfileJson.Serialize(world.Save);
                world.Dispose();
                world = new FlyInWorld();
                var reloaded = ProfileJson.Deserialize<ProfileData>(text);
                // Just these three parts of the reloaded save are carried over: the pending
                // flights, the level rewards and the wallet. They must come from the same
                // snapshot, otherwise a reward could be missing from all of them or present twice.
                world.Economy.Profile.RecordsInAnimation = reloaded.RecordsInAnimation;
                world.Economy.Profile.Match3Data = reloaded.Match3Data;
                world.Economy.Profile.Wallet = reloaded.Wallet;
                world.AddTarget(RewardTargetType.SoftCurrency);
                GameEvents.TriggerOnGameHudReady();
            }

            world.Fly();
            // A further replay after landing proves that nothing is left to pay: the wallet stays
            // at 70 and the win list keeps its single entry, also across the restart.
            GameEvents.TriggerOnGameHudReady();
            world.Fly();
        }
        finally
        {
            GameEvents.OnMatch3LevelWin -= OnWin;
        }

        Assert.Equal(70, SoftBalance);
        Assert.Null(world.Save.Match3Data.GetLevelRewards());
        Assert.Equal([7], wins);
    }

    [Fact]
    public void TheCollectionEventsLootBoxesFlyOnceAndTheListEmpties()
    {
        world.AddTarget(RewardTargetType.LootBox);
        world.Save.CollectionEventStatus.AwardedLootboxes.Add(new Velmor.Rewards.LootBox(3, Velmor.Rewards.BoxKind.Free));
        GameEvents.TriggerOnGameHudReady();
        // The box moves from the awarded list to the saved flights, so a second HUD event cannot
        // launch it from the list again, and it stays recorded until it lands.
        Assert.Empty(world.Save.CollectionEventStatus.AwardedLootboxes);
        Assert.Single(world.Save.RecordsInAnimation);
    }

    [Fact]
    public void TheScreenCentreIsUnderTheCameraOrTheContainerWithoutOne()
    {
        // The camera is moved off the origin, so a result that ignored it would give 0, 0 and
        // fail. The tolerance of 0.05 allows for rounding in the screen conversion.
        world.Camera.Transform.Position = new Vector3(4f, -2f, -10f);
        var centre = world.Manager.CalculateCenterScreenPosition();
        Assert.Equal(4f, centre.X, 0.05f);
        Assert.Equal(-2f, centre.Y, 0.05f);
    }

    /// <summary>
    /// Stands for a reward that cannot be granted on landing; the message it throws is what the
    /// test looks for in the log.
    /// </summary>
    private sealed class FailingRecord : Record
    {
        public FailingRecord()
            : base(EarnSource.Unknown, 1)
        {
        }

        public override void Collect() => throw new InvalidOperationException("no room for it");
    }
}

/// <summary>
/// Loads the real settings asset from the path the manager uses and checks that its speeds and icon
/// size are above zero and its curve offset is not zero, so a moved or emptied asset is noticed.
/// </summary>
public sealed class RewardFlyInContentTests
{
    [Fact]
    public void TheShippedFlightValuesLoadAsTheManagersData()
    {
        // The engine has to be running before resources are loaded, and using shuts it down again
        // even when an assertion fails.
        using var engine = Velmor.Engine.TestEngine.Start();
        var data = Velmor.Engine.Resources.Load<RewardAnimationsManagerData>(RewardAnimationsManager.DATA_PATH);

        Assert.NotNull(data);
        Assert.True(data!.JumpSpeed > 0f && data.FlySpeed > 0f && data.ResizeSize > 0f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, data.FlyCurveOffset);
    }
}
