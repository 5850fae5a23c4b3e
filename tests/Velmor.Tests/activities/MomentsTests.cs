/*
 * Runs moments through their whole life on a fake clock: started, ended by the timer or a skip,
 * then collected or cancelled. MomentsWorld builds the city, the save and the definition, and its
 * Load has to come before Start because the manager is not set until then. It listens to the
 * notifications and game events and writes each into Heard, so the tests can compare what happened
 * and in which order. The tests of the reward roll and of the scene records call their methods
 * directly and skip the loading.
 */
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.API.Inventory;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Moments;
using Velmor.Tests.Analytics;
using Velmor.Tests.City;
using Velmor.Tests.Data.Economy;
using Record = Velmor.Item.Record;

namespace Velmor.Tests.Activities;

/// <summary>
/// Moments on the fake clock: a city with the timer service, the fake economy's save with a 5-slot inventory, two
/// owned characters, and a bandstand (an activity building lasting 30 minutes, both characters assignable with
/// chances of 40 and 30) placed on the map.
/// </summary>
internal sealed class MomentsWorld : IDisposable
{
    /// <summary>
    /// The tests also spell these ids out in expected texts such as "ended 3002" and "joins 6001",
    /// so a new value has to be changed there too.
    /// </summary>
    public const int Bandstand = 3002;
    public const int Mira = 6001;
    public const int Tobin = 6002;
    public const int Plank = 5001;

    public MomentsWorld()
    {
        City = new ElementFixture();
        // The city and the fake economy have to work on one save, so the profile is given the
        // economy's data before anything is added to it.
        Profile.Instance!.SetNewProfileData(Economy.Profile);
        // The capacity is loaded before the inventory component is added. The five slots are few
        // enough for a test to leave no room for a reward.
        Economy.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 5 }]);
        new GameObject("Inventory").AddComponent<InventoryManager>();
        City.Engine.Step();
        foreach (var id in new[] { Mira, Tobin })
        {
            // Just these two are owned, and both start out free. Any other id counts as a
            // character still to be unlocked.
            Save.UnlockedCharacters.Add(new CharacterState { Id = id, Status = CharacterBusyStatus.Free });
        }

        Definition = City.World.AddDefinition<MomentBuildingData>(Bandstand);
        Definition.ActiveTime = 1800;
        Definition.MomentId = 1;
        Definition.Characters =
        [
            new MomentBuildingData.AssignableCharacter { CharacterId = Mira, RewardChance = 40 },
            new MomentBuildingData.AssignableCharacter { CharacterId = Tobin, RewardChance = 30 },
        ];
        // One reward of each kind: the Soft amount is scaled by the chance, while the planks are
        // drawn whole or not at all.
        Definition.Rewards = [new CurrencyRecord(EarnSource.ActivityStation, CurrencyType.Soft, 100), new ItemRecord(EarnSource.ActivityStation, Plank, 2)];
        // The bandstand goes into the save before Load reads the city, and the instance id it gets
        // here is what moments and lookups refer to.
        Instance = City.Save(Bandstand, 10, 10).InstanceId;
        // Named methods are subscribed rather than lambdas, so that Dispose can take the very same
        // handlers off again.
        NotificationCenter.For<EventMomentStarted>().AddObserver(OnStarted);
        NotificationCenter.For<EventMomentEnded>().AddObserver(OnEnded);
        GameEvents.OnMomentEnd += OnMomentEnd;
        GameEvents.OnMomentCollected += OnCollected;
        GameEvents.OnMomentCancelled += OnCancelled;
    }

    public ElementFixture City { get; }

    public FakeEconomy Economy { get; } = new();

    public ProfileData Save => Economy.Profile;

    public MomentBuildingData Definition { get; }

    public string Instance { get; }

    /// <summary>
    /// Null until Load sets it. A test that has used LeaveFor has to fetch a manager again itself.
    /// </summary>
    public MomentManager Manager { get; set; } = null!;

    public TestEngine Engine => City.Engine;

    /// <summary>What the characters and the game events heard, in order.</summary>
    public List<string> Heard { get; } = [];

    public int Soft => Save.Wallet.GetCurrency(CurrencyType.Soft).Amount;

    /// <summary>
    /// The city comes first, then the roster, and the manager's Init last, because Init already
    /// looks at the saved moments and their timers.
    /// </summary>
    public MomentManager Load()
    {
        City.Load();
        CharacterManager.Instance!.OwnedCharacters = Save.UnlockedCharacters;
        Manager = MomentManager.Instance!;
        Manager.Init();
        return Manager;
    }

    /// <summary>
    /// A negative id stands for a slot without a character. Zero is kept as a character whose id is
    /// invalid, which is a different case for the manager.
    /// </summary>
    public static List<MomentCharacterSlot> Slots(params int[] ids) =>
        [.. ids.Select(id => new MomentCharacterSlot { AssignedCharacter = id < 0 ? null : new MomentBuildingData.AssignableCharacter { CharacterId = id } })];

    /// <summary>
    /// Without ids both characters take part. The chance is passed on as given and not summed from
    /// the slots, which carry none here.
    /// </summary>
    public void Start(int chances = 70, params int[] ids) =>
        Manager.StartMoment(1, Bandstand, Instance, Slots(ids.Length == 0 ? [Mira, Tobin] : ids), Definition.Rewards, chances);

    /// <summary>The city goes (the game closes or a match-3 level runs): no moment manager follows the timers.</summary>
    public void LeaveFor(double seconds)
    {
        // The step after the destruction lets it take effect before time passes. One frame a
        // second keeps a long absence cheap while the timers still run.
        GameObject.Destroy(Manager.GameObject);
        Engine.Step();
        Engine.RunFor(seconds, fps: 1);
    }

    public void Dispose()
    {
        // The events are static, so a handler left behind would go on writing into the list of a
        // world that is gone.
        NotificationCenter.For<EventMomentStarted>().RemoveObserver(OnStarted);
        NotificationCenter.For<EventMomentEnded>().RemoveObserver(OnEnded);
        GameEvents.OnMomentEnd -= OnMomentEnd;
        GameEvents.OnMomentCollected -= OnCollected;
        GameEvents.OnMomentCancelled -= OnCancelled;
        Economy.Dispose();
        City.Dispose();
    }

    /// <summary>
    /// The place is added just when the event carries a building, so an entry without " at " shows
    /// that none was passed.
    /// </summary>
    private void OnStarted(int id, EventMomentStartedData data) => Heard.Add("joins " + id + (data.building != null ? " at " + data.building.StateInstanceId : string.Empty));

    private void OnEnded(int id, MomentState state) => Heard.Add("leaves " + id);

    private void OnMomentEnd(int building) => Heard.Add("ended " + building);

    private void OnCollected(int moment, int building) => Heard.Add("collected " + moment + " " + building);

    private void OnCancelled(int building) => Heard.Add("cancelled " + building);
}

public sealed class MomentsTests : IDisposable
{
    private readonly MomentsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Covers the ways a reward can be rolled: amounts that are scaled, a currency of 1 and an item
    /// that are drawn, and points and experience. A new list is made at each call, so one test
    /// cannot change another's amounts.
    /// </summary>
    private static List<Record> Rewards() =>
    [
        new CurrencyRecord(EarnSource.ActivityStation, CurrencyType.Soft, 100),
        new CurrencyRecord(EarnSource.ActivityStation, CurrencyType.Soft, 1),
        new ItemRecord(EarnSource.ActivityStation, MomentsWorld.Plank, 1),
        new CurrencyRecord(EarnSource.ActivityStation, CurrencyType.Hard, 3),
        new PointsRecord(EarnSource.ActivityStation, 10),
        new ExperienceRecord(EarnSource.ActivityStation, 5),
    ];

    /// <summary>
    /// Points and experience have no case of their own and fall to the last line, which names them
    /// by their item type.
    /// </summary>
    private static string Describe(Record r) => r switch
    {
        CurrencyRecord c => c.Type + " " + c.Amount,
        ItemRecord i => "item " + i.ID + " " + i.Amount,
        _ => r.ItemType + " " + r.Amount,
    };

    // chance, the draw, the rolled rewards
    [Theory]
    [InlineData(70, 50f, "Soft 70|Soft 1|item 5001 1|Hard 2|Points 7|Experience 4")]
    [InlineData(70, 70f, "Soft 70|Soft 1|item 5001 1|Hard 2|Points 7|Experience 4")]
    [InlineData(70, 80f, "Soft 70|Hard 2|Points 7|Experience 4")]
    [InlineData(150, 100f, "Soft 100|Soft 1|item 5001 1|Hard 3|Points 10|Experience 5")]
    [InlineData(0, 0f, "Soft 1|item 5001 1")]
    [InlineData(0, 0.5f, "")]
    [InlineData(10, 50f, "Soft 10|Points 1")]
    [InlineData(50, 100f, "Soft 50|Hard 2|Points 5|Experience 2")]
    public void RewardsAreScaledByTheChanceOrDrawnWhole(int chance, float draw, string expected)
    {
        // At a chance of 70, 3 Hard become 2.1 and so 2, and 5 Experience become 3.5 and so 4. At
        // 10 they give 0.3 and 0.5, round to 0 and are left out. The single Soft and the item are
        // won when the draw is not above the chance: 70 against 70 wins, 80 loses, and 0 against 0
        // still wins.
        var rewards = Rewards();
        var ranges = new List<(float, float)>();
        // The draw is passed in, so each row decides the outcome itself, and the bounds asked for
        // are kept to be checked below.
        var rolled = MomentManager.CalculateRewards(rewards, chance, (min, max) =>
        {
            ranges.Add((min, max));
            return draw;
        });

        Assert.Equal(expected, string.Join("|", rolled.Select(Describe)));
        Assert.All(ranges, r => Assert.Equal((0f, 100f), r));
        // The rewards given are copies: the definition's own keep their amounts.
        Assert.Equal(100, rewards[0].Amount);
        // Compared by reference, because a copy may well have the same amount as the reward it was
        // made from.
        Assert.DoesNotContain(rolled, r => rewards.Exists(x => ReferenceEquals(x, r)));
    }

    [Fact]
    public void AnInactiveItemIsNeverGivenAndTheEngineRandomGivesTheSameRollForTheSameSeed()
    {
        world.Economy.InactiveItems.Add(MomentsWorld.Plank);
        // A draw of 0 against a chance of 150 would win the item, so it can be missing just
        // because it is inactive.
        Assert.DoesNotContain(MomentManager.CalculateRewards(Rewards(), 150, (_, _) => 0f), r => r is ItemRecord);

        Velmor.Engine.Random.InitState(1234);
        // Without a draw of its own the method uses the engine's random numbers. ToList finishes
        // the first roll before the seed is set again.
        var first = MomentManager.CalculateRewards(Rewards(), 40).Select(Describe).ToList();
        Velmor.Engine.Random.InitState(1234);
        Assert.Equal(first, MomentManager.CalculateRewards(Rewards(), 40).Select(Describe));
    }

    [Fact]
    public void StartingLeavesOutSlotsWithoutACharacterInvalidIdsAndRepeatsAndTellsTheCharactersInDefinitionOrder()
    {
        world.Load();
        var tracked = new List<string>();
        TrackedEvents.Into(tracked, (name, p) => name + " " + p.GetValueOrDefault("characterAmount"));

        // Five slots for two valid characters: Tobin, one without a character (reported as -1), an
        // id of 0, Tobin again and Mira.
        world.Start(70, MomentsWorld.Tobin, -1, 0, MomentsWorld.Tobin, MomentsWorld.Mira);

        var state = Assert.Single(world.Save.InProgessMoments);
        // The save keeps the order of the slots, Tobin first, while the characters are told in the
        // order of the definition, Mira first.
        Assert.Equal([MomentsWorld.Tobin, MomentsWorld.Mira], state.AssignedCharactersIds);
        Assert.Equal((1, MomentsWorld.Bandstand, world.Instance, 70), (state.MomentId, state.BuildingId, state.BuildingInstanceId, state.Chances));
        // Rounded, so that a fraction of a second already gone from the timer does not matter.
        Assert.Equal(1800, System.Math.Round(world.City.Timers.CheckTimedActionProgress(state.ActionId).TotalSeconds));
        Assert.Equal(["joins 6001 at " + world.Instance, "joins 6002 at " + world.Instance], world.Heard);
        var errors = world.City.World.Log.Errors;
        Assert.Contains(errors, e => e.Contains("Moment ID=1 requires a character with invalid ID=-1", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Moment ID=1 requires a character with invalid ID=0", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Moment ID=1 contains two or more characters with ID=6002", StringComparison.Ordinal));
        Assert.Contains("sceneStarted 2", tracked);
        Assert.Same(state, world.Manager.GetInProgressMoment(MomentsWorld.Bandstand));
        Assert.True(world.Manager.IsMomentInProgress(MomentsWorld.Bandstand));
    }

    [Fact]
    public void ACollectionOnAFullInventoryPaysNothingAndTheRetryPaysTheSameRoll()
    {
        world.Load();
        // At a chance of 100 no draw can lose, so the planks are sure to be part of the roll.
        world.Start(100);
        // The 4 held and the 2 planks make 6, one more than the capacity of 5, so the reward
        // cannot fit.
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, 9, 4, true);
        world.Engine.RunFor(1801, fps: 1);
        var state = world.Save.InProgessMoments[0];
        // An action id of 0 marks a moment that has ended and waits to be collected.
        Assert.Equal(0, state.ActionId);
        Assert.Contains("ended 3002", world.Heard);

        Assert.False(world.Manager.CollectResult(MomentsWorld.Bandstand));
        // The Soft would have fitted, but it is held back too: the collection pays everything or
        // nothing.
        Assert.Equal(0, world.Soft);
        Assert.Contains("upgrade popup", world.Economy.Calls);
        Assert.Same(state, Assert.Single(world.Save.InProgessMoments));
        // The roll is kept in the saved moment as type, bound id and amount, so the retry has no
        // need to draw again.
        var rolled = state.RolledRewards!.Select(r => (r.ItemType, r.BindId, r.Amount)).ToList();
        Assert.Equal([((int)ItemType.Currency, 0, 100), ((int)ItemType.Item, MomentsWorld.Plank, 2)], rolled);

        // The chance changes nothing any more: the roll was kept.
        state.Chances = 0;
        InventoryManager.Instance.RemoveItem(SpendSource.InventoryDeletion, 9, 4);
        Assert.True(world.Manager.CollectResult(MomentsWorld.Bandstand));

        // A new roll at the chance of 0 would scale the Soft away, so the full 100 proves that the
        // kept one was paid.
        Assert.Equal(100, world.Soft);
        Assert.Equal(2, InventoryManager.Instance.AmountOf(MomentsWorld.Plank));
        Assert.Empty(world.Save.InProgessMoments);
        // The characters leave before the collection is announced, and the failed attempt has
        // added nothing to the list.
        Assert.Equal(["joins 6001 at " + world.Instance, "joins 6002 at " + world.Instance, "ended 3002", "leaves 6001", "leaves 6002", "collected 1 3002"], world.Heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollectingWithoutAFinishedMomentReturnsFalseAndCollectsNothing(bool running)
    {
        world.Load();
        if (running)
        {
            world.Start();
        }

        Assert.False(world.Manager.CollectResult(MomentsWorld.Bandstand));
        // A moment still running has to survive the attempt, while without one there is nothing to
        // keep.
        Assert.Equal(running ? 1 : 0, world.Save.InProgessMoments.Count);
        Assert.Equal(0, world.Soft);
        Assert.DoesNotContain(world.Heard, h => h.StartsWith("collected", StringComparison.Ordinal));
    }

    [Fact]
    public void AMomentWhoseTimerEndsWhileTheCityIsGoneIsReadyWhenTheCityLoadsAgain()
    {
        world.Load();
        world.Start();
        world.LeaveFor(1900);
        // The 1900 seconds are past the 1800 of the timer, but no manager was there to react, so
        // the moment still carries its action id.
        Assert.NotEqual(0, world.Save.InProgessMoments[0].ActionId);
        world.Heard.Clear();

        world.Manager = MomentManager.Instance!;
        // Init finds the timer finished and ends the moment itself, with the same event as an end
        // during play. The list was cleared before, so that event stands alone.
        world.Manager.Init();

        Assert.Equal(0, world.Save.InProgessMoments[0].ActionId);
        Assert.Equal(["ended 3002"], world.Heard);
        Assert.True(world.Manager.CollectResult(MomentsWorld.Bandstand));
    }

    [Fact]
    public void SkippingEndsTheMomentAtOnceAndCancellingFreesItsCharactersWithoutPaying()
    {
        world.Load();
        world.Start();
        var skipped = 0;
        world.Manager.SkipMoment(MomentsWorld.Bandstand, () => skipped++);
        // No moment runs at 4444, so its callback is not called and the count stays at 1.
        world.Manager.SkipMoment(4444, () => skipped++);
        Assert.Equal(1, skipped);
        Assert.Equal(0, world.Save.InProgessMoments[0].ActionId);

        // The statuses are set by hand, because characters that were free all along would pass the
        // check below without the cancelling doing anything.
        world.Save.UnlockedCharacters.ForEach(c => c.Status = CharacterBusyStatus.InMoment);
        world.Heard.Clear();
        // The skip has already ended this moment, so this also shows that one waiting for its
        // collection can still be cancelled.
        world.Manager.CancelMoment(MomentsWorld.Bandstand);

        Assert.Empty(world.Save.InProgessMoments);
        Assert.All(world.Save.UnlockedCharacters, c => Assert.Equal(CharacterBusyStatus.Free, c.Status));
        Assert.Equal(["leaves 6001", "leaves 6002", "cancelled 3002"], world.Heard);
        Assert.Equal(0, world.Soft);
    }

    [Fact]
    public void ATimerEndOfNoMomentIsLoggedAndIgnored()
    {
        world.Load();
        // Called directly with an id that belongs to no moment, which the manager has to report
        // without raising any event.
        world.Manager.MomentEndCallback(777, TimedActionsManager.ActionResult.Autocompleted);
        Assert.Contains(world.City.World.Log.Errors, e => e.Contains("MomentEndCallback called but actionID=777 in timed actions not found", StringComparison.Ordinal));
        Assert.Empty(world.Heard);
    }

    [Fact]
    public void SceneRecordsLeaveOutInvalidAndRepeatedCharactersAndScenesOfUnknownBuildingsAreReported()
    {
        // Four entries for two usable characters: one with the id 0, Tobin twice and Mira. They
        // are listed out of order, so the sorting shows as well.
        var scene = new Velmor.API.Moments.Moment
        {
            Id = 7,
            BuildingId = 4444,
            Duration = 60,
            SceneCharacters =
            [
                new Velmor.API.Moments.MomentCharacter { Id = 0, Order = 1 },
                new Velmor.API.Moments.MomentCharacter { Id = MomentsWorld.Tobin, Order = 3, Chance = 30 },
                new Velmor.API.Moments.MomentCharacter { Id = MomentsWorld.Tobin, Order = 4 },
                new Velmor.API.Moments.MomentCharacter { Id = MomentsWorld.Mira, Order = 2, Chance = 40 },
            ],
        };
        var definition = new MomentBuildingData();
        definition.LoadRemoteData(scene);

        // Sorted by Order, Mira with 2 comes before Tobin with 3. Of Tobin's two entries the first
        // is kept, with its chance of 30.
        Assert.Equal([(MomentsWorld.Mira, 40), (MomentsWorld.Tobin, 30)], definition.Characters.Select(c => (c.CharacterId, c.RewardChance)));
        var errors = world.City.World.Log.Errors;
        Assert.Contains(errors, e => e.Contains("scenes.json: scene [7] has a character with an invalid id [0]", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("scenes.json: scene [7] lists the character [6002] more than once", StringComparison.Ordinal));

        // The second scene names the bandstand, which the catalogue knows, so just the first may
        // be reported.
        world.City.World.Catalogue.ReportScenesWithoutBuilding([scene, new Velmor.API.Moments.Moment { Id = 8, BuildingId = MomentsWorld.Bandstand }]);
        var unknown = Assert.Single(world.City.World.Log.Errors, e => e.Contains("names the building", StringComparison.Ordinal));
        Assert.Contains("Balance data - scenes.json: scene [7] names the building [4444], which is not in the game data. It has been ignored", unknown, StringComparison.Ordinal);
    }
}
