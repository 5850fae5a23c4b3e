/*
 * Checks the bank's four-slot discount set: a soft-priced building, a hard-priced building, a free
 * bag and a discounted store product. World builds a catalogue from the buildings of the test and
 * fixes the time at 13:20 and the match-3 level at 5, which the expected numbers depend on. Tests
 * of a single rule call the Populate or Find methods directly. Tests of the running feature call
 * Manager, which steps the engine until the discounts have started, and then Content, which builds
 * and shows the slots. Saved state that the start should judge must be set before Manager, and
 * state it should leave alone must be set after.
 */
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Shop;

namespace Velmor.Tests.Shop.Discounts;

/// <summary>The bank's discount set: its timer, its rotation, what each slot may offer, and selling the offers.</summary>
public sealed class DiscountsTests
{
    // Gem products, each with its discounted twin, and a coin product.
    private const string Products = """
        [ { "productIdentifier": "gems.s", "referencePriceInDollars": 1.99, "rewardType": "premium", "rewardAmount": 100, "switchTo": "gems.s.sale" },
          { "productIdentifier": "gems.m", "referencePriceInDollars": 4.99, "rewardType": "premium", "rewardAmount": 280, "switchTo": "gems.m.sale" },
          { "productIdentifier": "gems.s.sale", "referencePriceInDollars": 1.99, "rewardType": "premium", "rewardAmount": 150 },
          { "productIdentifier": "gems.m.sale", "referencePriceInDollars": 4.99, "rewardType": "premium", "rewardAmount": 420 },
          { "productIdentifier": "gems.lonely", "referencePriceInDollars": 9.99, "rewardType": "premium", "rewardAmount": 900 },
          { "productIdentifier": "", "rewardType": "standard", "rewardAmount": 500, "requestType": "hard", "requestAmount": 10 } ]
        """;

    /// <summary>
    /// World registers the bag under this id and names the same id as the free element of slot
    /// three, so the two must stay equal for the free slot to be filled.
    /// </summary>
    private const int Bag = 8502;

    /// <summary>
    /// Satisfies the catalogue without any graphics: loaders give null sprites, and the two checks
    /// answer so that no element is dropped as deprecated or outside the version.
    /// </summary>
    private sealed class NoAssets : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }

    /// <summary>The shop world with the given buildings and a reward bag, the tuning of the test, at 13:20:00.</summary>
    private static ShopTestWorld World(Action<BankDiscountsData>? tune = null, params Elements[] buildings)
    {
        var world = new ShopTestWorld("[]", Products, withUI: true);
        // An activity station needs a moment that refers to it, so one is made for each building
        // of Elemtype 2, with the building's own id serving as both ids.
        var entities = new APIEntities { Moments = [.. buildings.Where(b => b.Elemtype == 2).Select(b => new Velmor.API.Moments.Moment { Id = b.Id, BuildingId = b.Id })] };
        foreach (var building in buildings)
        {
            world.Catalogue.ProcessGridElement(building, new NoAssets(), entities);
        }

        // Minimum and maximum are both 50, so the rolled reward is the same every time and tests
        // can expect exactly 50 hard currency.
        world.Catalogue.ProcessLootBoxElement(BagElement(Bag, (2, 1, 50, 50, 1)), new NoAssets());
        world.Catalogue.DiscountsData = new BankDiscountsData
        {
            BankDiscounts_Cooldown = 6f,
            BankDiscountSlot1_DecorationWeight = 1f,
            BankDiscountSlot2_DecorationWeight = 1f,
            BankDiscountSlot3_FreeElement = Bag,
        };
        // The tuning runs after the defaults are in place, so a test can override any of them by
        // naming just the values it cares about.
        tune?.Invoke(world.Catalogue.DiscountsData);
        // Moves the clock by the difference to 13:20, so the result does not depend on the exact
        // time of day at which the world starts.
        world.Engine.Clock.Advance(TimeSpan.FromHours(13) + TimeSpan.FromMinutes(20) - TimedActionsManager.CurrentTime.TimeOfDay);
        // The building tests count from this level: a building that unlocks at 8 is 3 levels
        // ahead, one at 9 is 4 ahead.
        world.Save.Match3Data.Level.CurrentLevel = 5;
        return world;
    }

    /// <summary>A reward bag of components (kind, currency type, min, max, chance): kind 2 is currency, 4 points.</summary>
    private static Elements BagElement(int id, params (int Kind, int Currency, int Min, int Max, int Chance)[] components) => new()
    {
        Id = id,
        Elemtype = 14,
        LootBoxConfigData = new LootBoxConfigData
        {
            Chance = 100,
            LootBoxType = 2,
            LootBoxComponentConfigs = [.. components.Select(c => new LootBoxComponentConfigData { ComponentType = c.Kind, CurrencyType = c.Currency, CurrencyMinValue = c.Min, CurrencyMaxValue = c.Max, PointsValue = c.Min, Chance = c.Chance })],
        },
    };

    /// <summary>
    /// Makes a decoration that passes the offer rules as it stands. Unit 0 prices it in soft
    /// currency and 1 in hard, which decides between slot one and slot two. The edit runs last, so
    /// it can overwrite any default.
    /// </summary>
    private static Elements Deco(int id, int price, int unit = 0, Action<Elements>? edit = null)
    {
        var e = new Elements { Id = id, Elemtype = 0, Price = price, Unit = unit, Category = 2, Levelrequired = 1, Match3MinLevel = 0, Bodywidth = 50, Bodyheight = 50 };
        edit?.Invoke(e);
        return e;
    }

    /// <summary>
    /// The supplier kind, Elemtype 1, follows the same unit rule and competes with decorations
    /// through its own weight.
    /// </summary>
    private static Elements Supplier(int id, int price, int unit = 0) =>
        new() { Id = id, Elemtype = 1, Price = price, Unit = unit, Category = 4, Levelrequired = 1, Match3MinLevel = 0, Produceditemid = 5001, Produceditemqty = 1, Bodywidth = 50, Bodyheight = 50 };

    /// <summary>
    /// The activity station kind, Elemtype 2; pass it to World so that its moment is created along
    /// with it.
    /// </summary>
    private static Elements Station(int id, int price, int unit = 0) =>
        new() { Id = id, Elemtype = 2, Price = price, Unit = unit, Category = 6, Levelrequired = 1, Match3MinLevel = 0, Bodywidth = 50, Bodyheight = 50 };

    /// <summary>
    /// Steps the engine until the start has finished, by which time the saved state holds either a
    /// kept set, a new one or, with an unusable period, an empty one.
    /// </summary>
    private static DiscountsManager Manager(ShopTestWorld world)
    {
        var manager = DiscountsManager.Instance!;
        Assert.True(world.Engine.StepUntil(() => DiscountsManager.Initialized, 60), "the discounts never started");
        return manager;
    }

    /// <summary>
    /// Periods are counted from midnight, not from now. At 13:20 a 6 hour period ends at 18:00, 4 h
    /// 40 min or 16,800 s away; 5 hours end at 15:00, 6,000 s away; 24 hours end at midnight,
    /// 38,400 s away.
    /// </summary>
    [Theory]
    [InlineData(6f, 16_800, 18)]
    [InlineData(5f, 6_000, 15)]
    [InlineData(24f, 38_400, 24)]
    public void TheSetsTimerEndsAtTheNextMultipleOfThePeriodFromMidnight(float hours, long seconds, int endHour)
    {
        using var world = World(d => d.BankDiscounts_Cooldown = hours, Deco(1001, 100));

        var set = DiscountsManager.Instance!.PopulateDiscounts()!;

        Assert.Equal(seconds, world.SecondsLeft(set.TimerId));
        Assert.Equal(new TimeSpan(13, 20, 0), TimedActionsManager.CurrentTime.TimeOfDay);
        Assert.Equal(TimedActionsManager.CurrentTime.Date.AddHours(endHour), TimedActionsManager.CurrentTime.AddSeconds(seconds));
        world.Engine.Step();
        // The engine step gives the manager a chance to act on its own, and it must not add a
        // second timer beside the one just made.
        Assert.Single(world.Timers.GetTimedActions(TimedActionOrigin.DiscountManager));
    }

    /// <summary>
    /// 0.0001 hours is 0.36 seconds, which does not make one whole second, so it is refused just
    /// like zero and a negative period.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.0001f)]
    [InlineData(-2f)]
    public void APeriodOfNoSecondsMakesNoSetAndTheDiscountsShowNothing(float hours)
    {
        using var world = World(d => d.BankDiscounts_Cooldown = hours, Deco(1001, 100));
        // Timer id 0 means that no set is running, yet an offer is left in slot one; the start
        // must clear it instead of showing an offer that has no end.
        world.Save.CurrentDiscountsState = new DiscountsState { TimerId = 0, Slot1 = new BuildingDiscount { IsValid = true, RewardBuildingId = 1001 } };

        Manager(world);

        Assert.Null(DiscountsManager.Instance!.PopulateDiscounts());
        Assert.Empty(world.Timers.GetTimedActions(TimedActionOrigin.DiscountManager));
        var state = world.Save.CurrentDiscountsState;
        Assert.Equal(0, state.TimerId);
        Assert.True(state.Slot1 == null && state.Slot2 == null && state.Slot3 == null && state.Slot4 == null);
        Assert.True(world.Engine.Log.Contains("is not a positive number of seconds: no discount set is made"));
    }

    [Fact]
    public void ANewProfileGetsASetAndTheSetRotatesWhenItsTimerEnds()
    {
        // Two soft and two hard decorations, together with the two product twins, leave a second
        // candidate in every rotating slot once the previous offer is excluded.
        using var world = World(null, Deco(1001, 100), Deco(1002, 200), Deco(1004, 15, unit: 1), Deco(1005, 16, unit: 1));
        // Set beforehand so that finding it false after the start proves that a new set resets it.
        world.Save.BankState.ViewedNewDiscount = true;
        var updates = 0;
        DiscountsManager.OnDiscountUpdated += () => updates++;

        Manager(world);
        var first = world.Save.CurrentDiscountsState;
        Assert.NotEqual(0, first.TimerId);
        Assert.True(first.Slot1!.IsValid && first.Slot2!.IsValid && first.Slot3!.IsValid && first.Slot4!.IsValid);
        Assert.False(world.Save.BankState.ViewedNewDiscount);
        Assert.Equal(1, updates);

        // Each end of a set's timer brings the next set, which never repeats the previous set's offer of a slot.
        var previous = first;
        for (var i = 0; i < 4; i++)
        {
            // Runs two seconds past the end of the timer, at one frame per second because the wait
            // covers hours of game time.
            world.Engine.RunFor(world.SecondsLeft(previous.TimerId) + 2, fps: 1);
            var next = world.Save.CurrentDiscountsState;
            Assert.NotEqual(previous.TimerId, next.TimerId);
            Assert.NotEqual(previous.Slot1!.RewardBuildingId, next.Slot1!.RewardBuildingId);
            Assert.NotEqual(previous.Slot2!.RewardBuildingId, next.Slot2!.RewardBuildingId);
            Assert.NotEqual(previous.Slot4!.DiscountIap, next.Slot4!.DiscountIap);
            // The new timer should have 6 hours left, less the up to two seconds that the run went
            // past the rotation.
            Assert.InRange(world.SecondsLeft(next.TimerId), (6 * 3600) - 2, 6 * 3600);
            previous = next;
        }

        // One update for the set made at the start and one for each of the four rotations.
        Assert.Equal(5, updates);
        Assert.Single(world.Timers.GetTimedActions(TimedActionOrigin.DiscountManager));
    }

    [Fact]
    public void ALiveSetIsKeptAtStartAndOnlyItsVanishedBuildingIsReplaced()
    {
        using var world = World(null, Deco(1001, 100), Deco(1004, 15, unit: 1));
        world.Timers.CreateTimedAction(out var timer, TimedActionOrigin.DiscountManager, 3600);
        var kept = new BuildingDiscount { IsValid = true, RewardBuildingId = 1004, DiscountPrice = Currency.CreateCurrency(8, CurrencyType.Hard, string.Empty) };
        // The timer is still live, so the set counts as current. Slot one names a building outside
        // the catalogue, slot two is valid, and slots three and four are deliberately empty.
        world.Save.CurrentDiscountsState = new DiscountsState { TimerId = timer, Slot1 = new BuildingDiscount { IsValid = true, RewardBuildingId = 4242 }, Slot2 = kept, Slot3 = null, Slot4 = null };

        Manager(world);

        var state = world.Save.CurrentDiscountsState;
        Assert.Equal(timer, state.TimerId);
        Assert.Equal(1001, state.Slot1!.RewardBuildingId);
        // Compares by reference: a valid offer must stay the same object, with its saved price of
        // 8, and not be rolled again.
        Assert.Same(kept, state.Slot2);
        // A fresh set would put the bag here, so null shows that an empty slot is not refilled
        // while the set lives.
        Assert.Null(state.Slot3);
    }

    [Fact]
    public void WithOnlyThePreviousBuildingEligibleTheSlotIsEmpty()
    {
        using var world = World(null, Deco(1001, 100));
        var manager = DiscountsManager.Instance!;

        // A previous id of 0 excludes nothing. Passing 1001 removes the only candidate, and the
        // slot is left null instead of repeating the offer.
        Assert.Equal(1001, manager.PopulateBuildingSlot1(world.Catalogue.DiscountsData, 0)!.RewardBuildingId);
        Assert.Null(manager.PopulateBuildingSlot1(world.Catalogue.DiscountsData, 1001));
    }

    [Fact]
    public void SlotOneIsNeverHardPricedAndSlotTwoNeverSoft()
    {
        // Equal weights let both kinds be drawn in both slots, and each kind has one soft and one
        // hard building, so a currency mix-up would have something to pick.
        using var world = World(d => (d.BankDiscountSlot1_SupplierWeight, d.BankDiscountSlot2_SupplierWeight) = (1f, 1f), Deco(1001, 100), Supplier(2001, 500), Deco(1004, 15, unit: 1), Supplier(2002, 40, unit: 1));
        var manager = DiscountsManager.Instance!;

        // The pick is random, so it is repeated to give a building of the wrong currency many
        // chances to appear.
        for (var i = 0; i < 40; i++)
        {
            var soft = manager.PopulateBuildingSlot1(world.Catalogue.DiscountsData, 0)!;
            var hard = manager.PopulateBuildingSlot2(world.Catalogue.DiscountsData, 0)!;
            Assert.Contains(soft.RewardBuildingId, new[] { 1001, 2001 });
            Assert.Contains(hard.RewardBuildingId, new[] { 1004, 2002 });
            // World sets no percentages, so 30 for slot one and 50 for slot two are what applies
            // when the tuning names none.
            Assert.Equal((CurrencyType.Soft, 30f), (soft.DiscountPrice.Type, soft.Discount));
            Assert.Equal((CurrencyType.Hard, 50f), (hard.DiscountPrice.Type, hard.Discount));
        }
    }

    /// <summary>
    /// The amount taken off is what gets rounded, not the price. Half of 5 is 2.5, which rounds to
    /// 2 and leaves 3; half of 7 is 3.5, which rounds to 4 and also leaves 3; 30% of 35 is 10.5,
    /// which rounds to 10 and leaves 25.
    /// </summary>
    [Theory]
    [InlineData(50f, 5, 3)]
    [InlineData(50f, 7, 3)]
    [InlineData(30f, 35, 25)]
    [InlineData(30f, 100, 70)]
    public void TheDiscountedPriceRoundsHalvesToEven(float percentage, int price, int paid) =>
        Assert.Equal(paid, price - BuildingDiscount.DiscountOf(percentage, price));

    /// <summary>
    /// The running sums of the weights are 0, 5 and 10, and the first sum that is not below the
    /// draw wins. So 5 still picks index 1, 5.01 picks index 2, and 12, beyond the total, falls to
    /// the last index.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.0001f, 1)]
    [InlineData(5f, 1)]
    [InlineData(5.01f, 2)]
    [InlineData(10f, 2)]
    [InlineData(12f, 2)]
    public void TheRouletteOfWeightsZeroFiveFivePicksTheDecorationOnlyOnADrawOfZero(float draw, int index) =>
        Assert.Equal(index, BuildingDiscount.RouletteIndex([0f, 5f, 5f], draw));

    [Fact]
    public void WithAllWeightsZeroTheFirstKindPresentWins()
    {
        using var world = World(d => (d.BankDiscountSlot1_DecorationWeight, d.BankDiscountSlot1_SupplierWeight, d.BankDiscountSlot1_ActivityStationWeight) = (0f, 0f, 0f), Supplier(2001, 500), Station(3001, 700));

        for (var i = 0; i < 10; i++)
        {
            // The world has no decoration, so the supplier comes first among the kinds that have a
            // candidate, and with no weight to draw on it wins every round.
            Assert.Equal(2001, BuildingDiscount.FindBuilding(0f, 0f, 0f, CurrencyType.Soft, 0)!.ElementId);
        }

        Assert.Equal(0, BuildingDiscount.RouletteIndex([0f, 0f, 0f], 0f));
    }

    [Theory]
    [InlineData("placed unique", false)]
    [InlineData("stored unique", false)]
    [InlineData("placed multiple", true)]
    [InlineData("not owned", true)]
    [InlineData("event", false)]
    [InlineData("not in gallery", false)]
    [InlineData("match-3 level + 3", true)]
    [InlineData("match-3 level + 4", false)]
    [InlineData("player level above", false)]
    public void OnlyBuildingsThePlayerMayBuyAgainAreOffered(string situation, bool offered)
    {
        // Each situation changes one thing about a decoration that would otherwise be offered, so
        // a failing row points at a single rule.
        var deco = Deco(1001, 100, edit: e =>
        {
            e.Allowmultipleinstances = situation == "placed multiple" ? 1 : 0;
            e.Eventid = situation == "event" ? 2 : 0;
            e.Category = situation == "not in gallery" ? 0 : 2;
            e.Match3MinLevel = situation switch { "match-3 level + 3" => 8, "match-3 level + 4" => 9, _ => 0 };
            e.Levelrequired = situation == "player level above" ? 6 : 1;
        });
        using var world = World(null, deco);
        if (situation.StartsWith("placed", StringComparison.Ordinal))
        {
            // Covers both placed rows. They differ only in Allowmultipleinstances, so being placed
            // rules a building out just when it is unique.
            world.Save.City.GridElementStates.Add(new GridElementState(1001, ModeType.USR));
        }

        if (situation == "stored unique")
        {
            // A building in storage counts as owned even though it is not on the grid.
            world.Save.MarketStorage.StoreBuilding(1001, GalleryTabType.Decoration, 1);
        }

        // A null result compares as false, so one assertion serves both the offered and the
        // refused rows.
        Assert.Equal(offered, BuildingDiscount.FindBuilding(1f, 0f, 0f, CurrencyType.Soft, 0)?.ElementId == 1001);
    }

    [Fact]
    public void TheFreeSlotHoldsCurrencyOnlyAndIsEmptyForAnythingElse()
    {
        using var world = World(null, Deco(1001, 100));
        // This bag holds points (kind 4) instead of currency, so the free slot must refuse it;
        // 1001, refused as well, is a building and no bag.
        world.Catalogue.ProcessLootBoxElement(BagElement(8503, (4, 0, 5, 5, 1)), new NoAssets());
        var manager = DiscountsManager.Instance!;

        Assert.Equal((CurrencyType.Hard, 50), (manager.PopulateFreeSlot(Bag)!.Reward.Type, manager.PopulateFreeSlot(Bag)!.Reward.Amount));
        Assert.Null(manager.PopulateFreeSlot(8503));
        Assert.Null(manager.PopulateFreeSlot(1001));
    }

    [Fact]
    public void TheStoreProductSlotOffersADiscountedTwinOtherThanThePreviousOne()
    {
        using var world = World(null, Deco(1001, 100));

        // gems.lonely has no switchTo and the coin product is not sold through a twin, so just the
        // two sale products qualify.
        Assert.Equal(["gems.s.sale", "gems.m.sale"], IapDiscount.FindIAPs(string.Empty).Select(p => p.ProductIdentifier));
        // Excluding gems.s.sale leaves one candidate, which makes the otherwise random choice
        // predictable.
        var slot = DiscountsManager.Instance!.PopulateIapDiscountSlot("gems.s.sale")!;
        Assert.Equal(("gems.m", "gems.m.sale"), (slot.OriginalIap, slot.DiscountIap));
    }

    /// <summary>
    /// The slots read the current discount state when shown, so call this after Manager and after
    /// any edit to the saved state.
    /// </summary>
    private static DiscountsBankSubScreen Content(ShopTestWorld world)
    {
        var content = DiscountsTemplates.BuildContent(RectTransform.Create("Bank", null), null);
        content.Show();
        world.Engine.Step();
        return content;
    }

    [Fact]
    public void TheFreeSlotPaysOnceSavedAsSoldFirstAndShowsSoldEachTimeAfter()
    {
        using var world = World(null, Deco(1001, 100));
        Manager(world);
        var content = Content(world);
        var free = (FreeDiscountSlot)content.freeSlot3!;
        Assert.True(free.availableRoot!.ActiveSelf);
        var saves = world.Saves;

        free.Buy();
        // Checked before the engine steps: the slot must be marked as sold and saved before the
        // reward is paid, so an interruption cannot lead to a second payout.
        Assert.True(world.Save.CurrentDiscountsState.Slot3!.Sold);
        Assert.True(world.Saves > saves);
        free.Buy();
        world.Wait(3);

        // The second Buy adds nothing; two payouts would make 100.
        Assert.Equal(50, world.Wallet(CurrencyType.Hard));
        // Hiding and showing makes the slot read the saved state again, so the sold look must come
        // from there and not from the earlier click.
        content.Hide();
        world.Wait(1);
        content.Show();
        world.Engine.Step();
        Assert.True(free.soldRoot!.ActiveSelf);
        Assert.False(free.availableRoot.ActiveSelf);
        Assert.True(world.Save.BankState.ViewedNewDiscount);
    }

    [Fact]
    public void TheStoreProductIsBoughtOnceForADoubleClick()
    {
        using var world = World(null, Deco(1001, 100));
        world.StartStore();
        Manager(world);
        var content = Content(world);
        var slot = (IapDiscountSlot)content.iapSlot4!;
        // Which of the two twins is on offer is random, so it is remembered here to work out the
        // expected amount of 150 or 420 below.
        var bought = world.Save.CurrentDiscountsState.Slot4!.DiscountIap;
        world.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.Succeed);

        slot.Buy();
        slot.Buy();
        world.Wait(4);

        Assert.Equal(1, world.LocalStore.DeliveryCount);
        Assert.True(world.Save.CurrentDiscountsState.Slot4!.Sold);
        // The wallet must get the amount of the discounted twin, not the 100 or 280 of the
        // original product.
        Assert.Equal(bought == "gems.s.sale" ? 150 : 420, world.Wallet(CurrencyType.Hard));
        Assert.True(slot.soldRoot!.ActiveSelf);
    }

    [Fact]
    public void ABuildingOfferIsTitledWithTheBuildingsNameInThePlayersLanguage()
    {
        // The two languages have different names, so the title shows which entry was read; the
        // world plays in English.
        using var world = World(null, Deco(1001, 100, edit: e => e.LocalizedName = new LanguageEntry { En = "Bench", Es = "Banco" }));
        Manager(world);

        var slot = Content(world).softSlot1!;

        Assert.Equal("Bench", slot.slotTitle!.Text);
    }

    [Fact]
    public void OffersNamingAMissingBuildingOrProductAreShownAsAbsent()
    {
        using var world = World(null, Deco(1001, 100));
        Manager(world);
        var state = world.Save.CurrentDiscountsState;
        // Replaced after the start on purpose, because the start would swap a vanished building
        // for a valid one before the slots could meet it.
        state.Slot1 = new BuildingDiscount { IsValid = true, RewardBuildingId = 4242 };
        state.Slot4 = new IapDiscount { IsValid = true, OriginalIap = "gems.gone", DiscountIap = "gems.gone.sale" };

        var content = Content(world);

        Assert.False(content.softSlot1!.GameObject.ActiveSelf);
        Assert.False(content.iapSlot4!.GameObject.ActiveSelf);
        Assert.True(content.freeSlot3!.GameObject.ActiveSelf);
        // Buying from a hidden slot whose offer leads nowhere must be harmless, so both calls have
        // to return without throwing.
        content.softSlot1.Buy();
        content.iapSlot4.Buy();
        Assert.True(world.Engine.Log.Contains("Discount building 4242 is not in the catalogue"));
    }

    /// <summary>
    /// The count is the unlock level minus the current level 5 plus 1, as level 5 itself is still
    /// to be played: 8 gives 4, 5 gives 1, 4 gives 0 and 2 gives -2. The building is locked only
    /// while the count is above zero.
    /// </summary>
    [Theory]
    [InlineData(8, 4, true)]
    [InlineData(4, 0, false)]
    [InlineData(2, -2, false)]
    [InlineData(5, 1, true)]
    public void ABuildingStillLockedByMatch3LevelsShowsHowManyToPlay(int unlockLevel, int toPlay, bool locked)
    {
        using var world = World(null, Deco(1001, 100, edit: e => e.Match3MinLevel = unlockLevel));
        Manager(world);

        var slot = (BuildingDiscountSlot)Content(world).softSlot1!;

        Assert.Equal(toPlay, slot.LevelsToPlay);
        // The play prompt and the buy button exclude each other, so exactly one of them is active
        // in every row.
        Assert.Equal(locked, slot._playM3Root!.ActiveSelf);
        Assert.Equal(!locked, slot._buyRoot!.ActiveSelf);
    }
}
