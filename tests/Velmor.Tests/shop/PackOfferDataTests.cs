/*
 * Checks how shop pack offers and bank products are built from JSON data and how they then behave:
 * which pack kind is made, when an offer may be shown, how offers sort, and how their saved timers
 * run. Most tests build a ShopTestWorld, feed it JSON objects or text through the factory or the
 * catalogue, and read the result back from the pack, the save data or the engine log. Timer tests
 * must call OnActivate first, because that call adds the saved state holding the timer's id. The
 * last test loads the sample content files and checks them as a whole.
 */
using System.Globalization;
using Velmor.API.IAP;
using Velmor.API.Options;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Shop;

namespace Velmor.Tests.Shop;

/// <summary>
/// PackOfferFactory, FlashPack and IAPManager are called statically and take no world argument, so
/// tests using them create a ShopTestWorld first, even where the variable is never read again, and
/// dispose it on leaving. The pure conversions and ComparePacks run without one. Each world is made
/// with startPacks: false, and the tests call OnActivate themselves where they need a running
/// timer.
/// </summary>
public sealed class PackOfferDataTests
{
    /// <summary>
    /// The default quantity of 1 is below the two that GetAmount asks for, so a line made from a
    /// type alone counts as one piece.
    /// </summary>
    private static JsonPackContent Line(string? type, int value = 0, int qty = 1) => new() { Type = type, Value = value, Amount = qty };

    /// <summary>
    /// A value above zero wins over the quantity: 5 with quantity 3 gives 5. A value of zero or
    /// less is passed over, so -2 with quantity 4 gives 4, and a quantity of 0 or 1 ends at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(0, 0, 1)]
    [InlineData(-2, 4, 4)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, 2)]
    public void AContentAmountIsTheValueThenAQuantityOfTwoOrMoreElseOne(int value, int qty, int expected)
        => Assert.Equal(expected, PackOfferContent.GetAmount(Line("item", value, qty)));

    /// <summary>
    /// "standard" is found only in its exact spelling: "Standard" misses the table and is no member
    /// name either, since the member is StandardCurrency. "premiumcurrency" passes as a member name
    /// in another case. Digits such as "3" are refused rather than read as an enum number.
    /// </summary>
    [Theory]
    [InlineData("powerUp", PackContentType.PowerUp)]
    [InlineData("POWERUP", PackContentType.PowerUp)]
    [InlineData("powerup", PackContentType.PowerUp)]
    [InlineData("standard", PackContentType.StandardCurrency)]
    [InlineData("Standard", PackContentType.Unknown)]
    [InlineData("premiumcurrency", PackContentType.PremiumCurrency)]
    [InlineData("hard", PackContentType.Unknown)]
    [InlineData("element", PackContentType.Unknown)]
    [InlineData("3", PackContentType.Unknown)]
    [InlineData(null, PackContentType.Unknown)]
    public void ContentTypesReadTheTableExactlyThenMemberNamesInAnyCase(string? text, PackContentType expected)
        => Assert.Equal(expected, PackOfferContent.GetContentType(Line(text)));

    // type text, duration, start, offer id, the kind made (none: nothing)
    [Theory]
    [InlineData("fLaSh", 0L, 0L, 7, nameof(FlashPack))]
    [InlineData("", 0L, 0L, 7, null)]
    [InlineData(null, 3600L, 0L, 7, nameof(PermanentPack))]
    [InlineData(null, 3600L, 0L, 3, nameof(FacebookLoginPack))]
    [InlineData(null, 3600L, 100L, 7, nameof(PromoPack))]
    [InlineData("seasonpass", 0L, 0L, 7, nameof(SeasonPassPack))]
    [InlineData("Constant", 0L, 0L, 7, nameof(ConstantPack))]
    [InlineData("Unknown", 3600L, 0L, 7, null)]
    [InlineData("5", 3600L, 0L, 7, nameof(PermanentPack))]
    public void TheFactoryMakesTheKindOfTheTypeTextOrOfTheTimes(string? type, long duration, long start, int id, string? kind)
    {
        using var world = new ShopTestWorld(startPacks: false);
        // Null and empty types differ: empty makes nothing, while null lets the other fields
        // decide. With 3600 seconds and no start, id 7 becomes a permanent pack and id 3 the
        // Facebook one; a start of 100 makes a promotion.
        var pack = PackOfferFactory.InstantiateValidatedPackOffer(new JsonPackOffer { PackType = type, DurationSeconds = duration, StartDate = start, OfferId = id });
        Assert.Equal(kind, pack?.GetType().Name);
    }

    [Fact]
    public void APackAboveTheGameVersionIsNotMade()
    {
        using var world = new ShopTestWorld(startPacks: false);
        // Replaces the version check so that 2 is the highest version in range. Being declared
        // after the world, it is disposed before it.
        using var _ = Velmor.SDK.GameServices.Swap(s => s with { InVersionRange = static v => v <= 2 });
        Assert.Null(PackOfferFactory.InstantiateValidatedPackOffer(new JsonPackOffer { PackType = "Flash", Mingameversion = 3 }));
        // The same pack at version 2 is made, which shows that the refusal above comes from the
        // version and not from the type.
        Assert.NotNull(PackOfferFactory.InstantiateValidatedPackOffer(new JsonPackOffer { PackType = "Flash", Mingameversion = 2 }));
    }

    // player level, experience (of 100,000), trigger level, trigger share 0..1, met
    [Theory]
    [InlineData(4, 54_900, 4, 0.555, false)]
    [InlineData(4, 55_000, 4, 0.555, true)]
    [InlineData(5, 0, 4, 0.555, true)]
    [InlineData(3, 99_999, 4, 0.0, false)]
    [InlineData(4, 0, 4, 0.0, true)]
    public void TheLevelTriggerHoldsAboveTheLevelOrAtItWithTheExperienceShare(int level, int xp, int triggerLevel, double share, bool met)
    {
        using var world = new ShopTestWorld(startPacks: false);
        world.Save.Stats.PlayerLevel = level;
        world.Save.Stats.Experience = xp;
        // No PackType is given, so the duration without a start date makes a PermanentPack, and
        // the cast relies on that.
        var pack = (PermanentPack)PackOfferFactory.InstantiateValidatedPackOffer(new JsonPackOffer { OfferId = 9, DurationSeconds = 60, TriggerLevel = triggerLevel, TriggerXpProgress = share })!;
        // The share is cut to whole percent before comparing: 0.555 becomes 55, so 55,000 of
        // 100,000 experience is enough although 55.5 percent would be 55,500. 54,900 counts as 54
        // and fails.
        Assert.Equal(55, (int)(0.555 * 100));
        Assert.Equal(met, pack.MeetRequirements());
    }

    // seconds from the start (negative: before), inside the window
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(3600, true)]
    [InlineData(3601, false)]
    public void APromotionIsOfferedFromItsStartToItsEndBothIncluded(int offset, bool offered)
    {
        using var world = new ShopTestWorld(startPacks: false);
        var now = (long)(AntiCheat.CurrentServerTime - DateTime.UnixEpoch).TotalSeconds;
        // A positive offset puts the start in the past. At 3600 the end date equals now and the
        // offer still stands; at 3601 it ended one second ago; at -1 it starts one second from
        // now.
        var pack = (PromoPack)PackOfferFactory.InstantiateValidatedPackOffer(new JsonPackOffer { OfferId = 9, DurationSeconds = 3600, StartDate = now - offset })!;
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(now - offset + 3600), pack.EndDate);
        Assert.Equal(offered, pack.MeetRequirements());
    }

    // paid, tier with thresholds 5, 20 and 50
    [Theory]
    [InlineData(0f, PayingUserTier.Base)]
    [InlineData(4.99f, PayingUserTier.Tier1)]
    [InlineData(5f, PayingUserTier.Tier1)]
    [InlineData(5.01f, PayingUserTier.Tier2)]
    [InlineData(20f, PayingUserTier.Tier2)]
    [InlineData(50f, PayingUserTier.Tier3)]
    [InlineData(50.5f, PayingUserTier.TierMax)]
    public void ThePayingTierIsTheFirstThresholdNotPassed(float paid, PayingUserTier tier)
    {
        using var world = new ShopTestWorld(startPacks: false);
        world.Options.PayingUserTier1 = 5;
        world.Options.PayingUserTier2 = 20;
        world.Options.PayingUserTier3 = 50;
        // A threshold belongs to the tier below it: 5 is still Tier1 and 5.01 is Tier2. Nothing
        // paid is Base, and only amounts above the third threshold reach TierMax.
        Assert.Equal(tier, FlashPack.GetPayingUserTierFromMoney(paid));

        IAPManager.SetPayAmount(paid);
        // MeetRequirements takes the paid amount from IAPManager, not from an argument, so it must
        // be set before. The window up to level 10 admits the world's match-3 level, as the pack
        // for any tier shows, which leaves the tier to decide.
        var forTier2 = new FlashPack { Tier = PayingUserTier.Tier2, MaxM3Level = 10 };
        var forAny = new FlashPack { Tier = PayingUserTier.Any, MaxM3Level = 10 };
        Assert.Equal(tier == PayingUserTier.Tier2, forTier2.MeetRequirements());
        Assert.True(forAny.MeetRequirements());
    }

    /// <summary>
    /// The thresholds are left as the world sets them, and 0.5 already passes them all, so the
    /// search for a threshold not passed finds none and ends at TierMax.
    /// </summary>
    [Fact]
    public void WithoutThresholdsEveryPayingPlayerIsTheTopTier()
    {
        using var world = new ShopTestWorld(startPacks: false);
        Assert.Equal(PayingUserTier.TierMax, FlashPack.GetPayingUserTierFromMoney(0.5f));
    }

    /// <summary>
    /// Both ends of the window count: with the maximum fixed at 3, level 3 passes for a minimum of
    /// 3, level 2 is too low for it, and level 4 is above the maximum even with a minimum of 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(1, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(0, 4, false)]
    public void AFlashPackNeedsTheMatch3LevelInItsWindow(int min, int level, bool met)
    {
        using var world = new ShopTestWorld(startPacks: false);
        world.Save.Match3Data.Level.CurrentLevel = level;
        Assert.Equal(met, new FlashPack { MinM3Level = min, MaxM3Level = 3, Tier = PayingUserTier.Any }.MeetRequirements());
    }

    /// <summary>
    /// Each tie-break has its pair: 2 and 6 share 7200 seconds but not the tier, 5 ends sooner than
    /// both, 1 and 4 differ in maximum level, and 7 has an event where 8 has none. Pack 8 has no
    /// type, so its duration makes it permanent. The listed order differs from the sorted one, so
    /// an idle sort would fail.
    /// </summary>
    private const string SortingPacks = """
        [
          { "offerId": 1, "packType": "Constant", "maxLevel": 40 },
          { "offerId": 2, "packType": "Flash", "durationSeconds": 7200, "payUserTier": -1 },
          { "offerId": 3, "packType": "SeasonPass", "durationSeconds": 600 },
          { "offerId": 4, "packType": "Constant", "maxLevel": 20 },
          { "offerId": 5, "packType": "Flash", "durationSeconds": 3600, "payUserTier": -1 },
          { "offerId": 6, "packType": "Flash", "durationSeconds": 7200, "payUserTier": 2 },
          { "offerId": 7, "packType": "Permanent", "durationSeconds": 600, "event": 40 },
          { "offerId": 8, "durationSeconds": 600 }
        ]
        """;

    [Fact]
    public void SortingPutsTypeFirstThenTheSoonestExpiryThenTheLevelScore()
    {
        using var world = new ShopTestWorld(SortingPacks, startPacks: false);
        foreach (var pack in world.Catalogue.PackOffers.OfType<TimeLimitedPackOffer>())
        {
            // Without a running timer the time score is 0, and flash packs could not be ranked by
            // expiry.
            pack.OnActivate();
        }

        // The sort works in place, so it gets a copy and the catalogue keeps its own order.
        var list = world.Catalogue.PackOffers.ToList();
        PackOffersManager.SortPacksList(list);

        // Season pass 7; flash 6 (less time left first; of equal time the tiered one); event pack 4; permanent 3;
        // constant 2 (the lower maximum level first).
        Assert.Equal("3 5 6 2 7 8 4 1", string.Join(" ", list.Select(p => p.OfferID)));
    }

    // Of two constant packs the lower maximum level sorts first, also at the ends of the range (no wrap-around).
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-1, int.MaxValue)]
    public void TheLowerMaximumLevelSortsFirstAcrossTheWholeRange(int lower, int higher)
    {
        var low = new ConstantPack { MaxLevel = lower };
        var high = new ConstantPack { MaxLevel = higher };
        Assert.True(PackOfferData.ComparePacks(low, high) < 0);
        // Checking both directions matters: for -1 and int.MaxValue, a plain subtraction is right
        // one way, but int.MaxValue - (-1) wraps to a negative number the other way and would
        // contradict the first answer.
        Assert.True(PackOfferData.ComparePacks(high, low) > 0);
        Assert.Equal(0, PackOfferData.ComparePacks(low, new ConstantPack { MaxLevel = lower }));
    }

    [Fact]
    public void APastDueTimerCountsNoTimeLeftAndATimerlessStateScoresTheTop()
    {
        using var world = new ShopTestWorld("""[ { "offerId": 2, "packType": "Flash", "durationSeconds": 60 } ]""", startPacks: false);
        var pack = (TimeLimitedPackOffer)world.Pack(2);
        // Before activation there is no saved state, so the pack scores 0, the opposite end from
        // an expired one.
        Assert.Equal(0, pack.GetTimeScore());

        pack.OnActivate();
        var state = Assert.Single(world.Save.ActiveTimeLimitedPackOffers);
        Assert.Equal(2, state.PackID);
        // The score is int.MaxValue less the seconds left, so a sooner expiry scores higher and
        // sorts earlier. The range of one second allows for time passing since activation.
        Assert.InRange(pack.GetTimeScore(), int.MaxValue - 60, int.MaxValue - 59);

        // The delivery is held back (no owner listens), so the timer stays past due.
        world.Engine.RunFor(600, fps: 1);
        // The timer is some 540 seconds overdue. Time left stops at zero; a negative value would
        // push the score beyond int.MaxValue and overflow.
        Assert.Equal(int.MaxValue, pack.GetTimeScore());

        // Points the state at an id for which no timer runs; the pack then scores like an expired
        // one instead of failing.
        state.TimedActionID = 12345;
        Assert.Equal(int.MaxValue, pack.GetTimeScore());
    }

    [Fact]
    public void APromotionRunsToItsEndDateWhateverItsEvent()
    {
        using var world = new ShopTestWorld(startPacks: false);
        var now = (long)(AntiCheat.CurrentServerTime - DateTime.UnixEpoch).TotalSeconds;
        // In a raw string with two dollar signs only double braces are filled in, so the single
        // braces stay JSON. The promotion began an hour ago and lasts two.
        world.Catalogue.ProcessPackOffers(JsonPackOffer.FromJson(string.Create(CultureInfo.InvariantCulture, $$"""
            [ { "offerId": 2, "packType": "Promo", "durationSeconds": 7200, "startDate": {{now - 3600}}, "event": 40 } ]
            """)));

        ((TimeLimitedPackOffer)world.Pack(2)).OnActivate();

        // Start plus 7200 seconds lies 3600 ahead, so the timer holds what remains of the window,
        // neither the full duration nor a time taken from the event.
        Assert.InRange(world.SecondsLeft(world.Save.ActiveTimeLimitedPackOffers[0].TimedActionID), 3599, 3600);
    }

    [Fact]
    public void AnEventThatIsOverGivesNoTimerAndSaysSo()
    {
        using var world = new ShopTestWorld("""[ { "offerId": 1, "packType": "Permanent", "durationSeconds": 600, "event": 41 } ]""", startPacks: false);
        ((TimeLimitedPackOffer)world.Pack(1)).OnActivate();
        // The state is saved all the same; an id of 0 marks that it has no timer.
        Assert.Equal(0, Assert.Single(world.Save.ActiveTimeLimitedPackOffers).TimedActionID);
        Assert.True(world.Engine.Log.Contains("Can't create an event of duration 0"));
    }

    [Fact]
    public void ASavedTimerFollowsANewDurationFromItsOwnStart()
    {
        using var world = new ShopTestWorld("""[ { "offerId": 1, "packType": "Permanent", "durationSeconds": 1000 }, { "offerId": 2, "packType": "Permanent", "durationSeconds": 1000 } ]""", startPacks: false);
        var longer = (PermanentPack)world.Pack(1);
        var shorter = (PermanentPack)world.Pack(2);
        longer.OnActivate();
        shorter.OnActivate();
        var state = world.Save.ActiveTimeLimitedPackOffers[0];
        var shortState = world.Save.ActiveTimeLimitedPackOffers[1];
        // With the duration unchanged there is nothing to correct, and false reports that the
        // timer was left alone.
        Assert.False(longer.FixRemainingTimeWithData(state));

        world.Wait(400);
        longer.DurationSeconds = TimeSpan.FromSeconds(2000);
        var before = state.TimedActionID;
        // The time already run is kept: 2000 less the 400 waited leaves 1600. The correction makes
        // a new timer, so the state's id changes and an id read earlier no longer fits.
        Assert.True(longer.FixRemainingTimeWithData(state));
        Assert.NotEqual(before, state.TimedActionID);
        Assert.InRange(world.SecondsLeft(state.TimedActionID), 1599, 1600);

        // Shortened below the time already run: the pack runs out at once rather than keep no timer at all.
        shorter.DurationSeconds = TimeSpan.FromSeconds(100);
        // 100 less 400 would be negative, so the new timer gets practically no time.
        Assert.True(shorter.FixRemainingTimeWithData(shortState));
        Assert.InRange(world.SecondsLeft(shortState.TimedActionID), 0, 1);

        // With an id that matches no timer there is no start to count from, so nothing is
        // corrected.
        state.TimedActionID = 999;
        Assert.False(longer.FixRemainingTimeWithData(state));
    }

    [Fact]
    public void CheckingActiveElementsKeepsTheVeryArrayWhenAllAreActive()
    {
        using var world = new ShopTestWorld("""[ { "offerId": 1, "packType": "Constant", "packOfferContent": [ { "type": "premium", "value": 5 }, { "type": "standard", "value": 9 } ] } ]""", startPacks: false);
        var pack = world.Pack(1);
        pack.CheckActiveElements(world.Catalogue);
        // Same, not Equal: when no line is dropped, both properties share one array, so a change
        // made in place to one shows in the other.
        Assert.Same(pack.OriginalOfferContent, pack.OfferContent);

        // A line whose element the catalogue does not hold is dropped; the original lines stay.
        pack.OriginalOfferContent = [.. pack.OriginalOfferContent, new PackOfferContent(new JsonPackContent { Type = "booster", BinId = 777 })];
        pack.CheckActiveElements(world.Catalogue);
        Assert.Equal(3, pack.OriginalOfferContent.Length);
        // The filter starts again from the original lines: three are kept there, while the two
        // currency lines remain on offer in their order.
        Assert.Equal([PackContentType.PremiumCurrency, PackContentType.StandardCurrency], pack.OfferContent.Select(c => c.Type));
    }

    [Theory]
    [InlineData("unknown", false)]
    [InlineData("eventxp", false)]
    [InlineData("premium", true)]
    [InlineData("inventory", true)]
    public void LinesThatGiveNothingCannotBeCollected(string type, bool collectable)
    {
        using var world = new ShopTestWorld(startPacks: false);
        Assert.Equal(collectable, new PackOfferContent(new JsonPackContent { Type = type }).CanBeCollected());
    }

    [Fact]
    public void AnUnlockedSkinCannotBeCollected()
    {
        // The skin is put into the save through prepare. Skin 13 has no entry there, and a missing
        // entry counts as not unlocked.
        using var world = new ShopTestWorld(startPacks: false, prepare: s => s.Skins.Add(new Velmor.Characters.CharacterSkinState { Id = 12, Unlocked = true }));
        Assert.False(new PackOfferContent(new JsonPackContent { Type = "skin", BinId = 12 }).CanBeCollected());
        Assert.True(new PackOfferContent(new JsonPackContent { Type = "skin", BinId = 13 }).CanBeCollected());
    }

    /// <summary>
    /// A reward type with its own tab wins over the pack id: "premium" with pack 5 stays in
    /// Premium. Otherwise an id of 0 or more leads to the Pack tab, so 0 is a real id and -1 means
    /// no pack. "hard" sets the currency but not the tab.
    /// </summary>
    [Theory]
    [InlineData("premium", BankCategory.Premium, CurrencyType.Hard, 5)]
    [InlineData("PREMIUM", BankCategory.Premium, CurrencyType.Hard, -1)]
    [InlineData("", BankCategory.Pack, CurrencyType.Soft, 0)]
    [InlineData("", BankCategory.Unassigned, CurrencyType.Soft, -1)]
    [InlineData("hard", BankCategory.Pack, CurrencyType.Hard, 2)]
    [InlineData("m3packs", BankCategory.M3Packs, CurrencyType.Soft, -1)]
    public void AProductsTabAndRewardComeFromItsRewardType(string rewardType, BankCategory category, CurrencyType reward, int packOfferId)
    {
        using var world = new ShopTestWorld(startPacks: false);
        var data = new IAPData();
        data.LoadData(new InAppPurchase { RewardType = rewardType, RewardAmount = 10, PackOfferId = packOfferId, ProductIdentifier = "gems" }, null);
        Assert.Equal(category, data.Category);
        Assert.Equal(reward, data.CurrencyReward.Type);
        Assert.Equal(Velmor.Engine.Services.ProductType.Consumable, data.ProductType);
    }

    [Fact]
    public void TheFullProductIdIsMadeOnceFromThePackageId()
    {
        using var world = new ShopTestWorld(startPacks: false);
        var data = new IAPData { ProductIdentifier = "gems.small" };
        Assert.Equal(IAPData.DEFAULT_PACKAGE_ID + ".gems.small", data.GetFullProductIdentifier());
        // The first call has stored the full id, so this change goes unnoticed; the identifier
        // must be set before that call.
        data.ProductIdentifier = "other";
        Assert.Equal(IAPData.DEFAULT_PACKAGE_ID + ".gems.small", data.GetFullProductIdentifier());
    }

    [Fact]
    public void OfTwoPacksOfOneIdTheFirstIsKeptAndTheSecondLogged()
    {
        using var world = new ShopTestWorld("""[ { "offerId": 4, "packType": "Constant", "maxLevel": 10 }, { "offerId": 4, "packType": "Flash" } ]""", startPacks: false);
        var pack = Assert.Single(world.Catalogue.PackOffers);
        // The two entries differ in type so that the survivor can be told apart: the constant pack
        // was listed first.
        Assert.IsType<ConstantPack>(pack);
        Assert.True(world.Engine.Log.Contains("pack offer id 4 is listed more than once"));
    }

    /// <summary>
    /// Ties the tests to the sample files: promotion ids, the number of flash tiers and the set of
    /// bank tabs are fixed here, so an edit to those files may need one here too.
    /// </summary>
    [Fact]
    public void TheSampleContentMakesEveryKindWithKnownLinesAndEveryProductHasATab()
    {
        using var world = new ShopTestWorld(startPacks: false);
        var data = Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "data");
        world.Catalogue.ProcessPackOffers(JsonPackOffer.FromJson(File.ReadAllText(Path.Combine(data, "packoffers.json"))));
        world.Catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson(File.ReadAllText(Path.Combine(data, "default_in_app_purchases.json")))!.InAppPurchases);

        var packs = world.Catalogue.PackOffers;
        // Sorting the names makes the order of packs in the file irrelevant; the expected names
        // are therefore alphabetical.
        Assert.Equal(
            new[] { nameof(ConstantPack), nameof(FacebookLoginPack), nameof(FlashPack), nameof(PermanentPack), nameof(PromoPack), nameof(SeasonPassPack) },
            packs.Select(p => p.GetType().Name).Distinct().Order());
        // Looks at the original lines, since those on offer may already lack some that were
        // filtered out.
        Assert.All(packs.SelectMany(p => p.OriginalOfferContent), c => Assert.NotEqual(PackContentType.Unknown, c.Type));
        Assert.Contains(packs, p => p.IsHidden);
        Assert.Equal(3, packs.OfType<FlashPack>().Select(p => p.Tier).Distinct().Count());
        Assert.Equal([4, 18], packs.OfType<PromoPack>().Select(p => p.OfferID));
        var promo = (PromoPack)world.Catalogue.GetPackOfferData(4)!;
        // Compares with a fixed moment instead of the clock, so the result does not depend on the
        // day of the run.
        Assert.InRange(new DateTime(2027, 1, 15, 0, 0, 0, DateTimeKind.Utc), promo.StartDate, promo.EndDate);

        // The weekend promotion lasts 31 h from its Saturday.
        var weekend = (PromoPack)world.Catalogue.GetPackOfferData(18)!;
        Assert.Equal((DayOfWeek.Saturday, TimeSpan.FromHours(31)), (weekend.StartDate.DayOfWeek, weekend.EndDate - weekend.StartDate));

        Assert.All(world.Catalogue.IAP, p => Assert.NotEqual(BankCategory.Unassigned, p.Category));
        // A negative id means the product sells no pack, so only the others must lead to a pack in
        // the catalogue.
        Assert.All(world.Catalogue.IAP.Where(p => p.PackOfferId >= 0), p => Assert.NotNull(world.Catalogue.GetPackOfferData(p.PackOfferId)));
        // Nothing is sorted here, so the tabs must also first appear among the products in this
        // order.
        Assert.Equal(
            new[] { BankCategory.Premium, BankCategory.Standard, BankCategory.Pack, BankCategory.M3Packs },
            world.Catalogue.IAP.Select(p => p.Category).Distinct());
        // Products paid for with hard currency carry an empty store identifier.
        Assert.All(world.Catalogue.IAP.Where(p => p.RequestCurrency.Type == CurrencyType.Hard && p.RequestCurrency.Amount > 0), p => Assert.Empty(p.ProductIdentifier));
    }
}
