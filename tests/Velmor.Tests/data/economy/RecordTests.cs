/*
 * Checks reward records: how they compare, name themselves, pay out, and survive being saved. A
 * reward normally goes through StartAnimation, which registers it as in flight, and then Collect,
 * which grants it; how strictly that order is enforced depends on the kind. For saving, a record
 * is flattened into a RecordInfo or a MatchLevelReward, and RewardFactory turns that form back
 * into a record. FakeEconomy plays the receiving side: tests look at its profile, or at its Calls
 * list, where the order of the entries matters. Definitions and texts have to be registered there
 * before a record is asked for its name or collected.
 */
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using Velmor.Match3;
using Velmor.Rewards;
using Velmor.TweenAnimations;
using Record = Velmor.Item.Record;

namespace Velmor.Tests.Data.Economy;

public sealed class RecordTests : IDisposable
{
    private readonly FakeEconomy game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void AnExperienceRecordPrintsItsAmountAndName()
    {
        var record = new ExperienceRecord(EarnSource.Unknown, 5);
        Assert.Equal(("5x Experience", "x5"), (record.ToString(), record.GetAmountToShow()));
    }

    /// <summary>
    /// Each pair differs in one respect. A different source alone keeps records equal; a different
    /// kind, amount or currency does not, even when the numbers agree, as with item 7 and building
    /// 7.
    /// </summary>
    public static TheoryData<Record, Record, bool> EqualityCases => new()
    {
        { new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 50), new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Soft, 50), true },
        { new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 50), new CurrencyRecord(EarnSource.Unknown, CurrencyType.Hard, 50), false },
        { new ItemRecord(EarnSource.Unknown, 7, 1), new BuildingRecord(7, 1, false), false },
        { new ItemRecord(EarnSource.Unknown, 7, 1), new ItemRecord(EarnSource.Match3Level, 7, 1), true },
        { new ItemRecord(EarnSource.Unknown, 7, 1), new ItemRecord(EarnSource.Unknown, 7, 2), false },
        { new LifeRecord(1), new ExperienceRecord(EarnSource.Unknown, 1), false },
        { new LifeRecord(2), new LifeRecord(2), true },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void RecordsAreEqualOnlyOfTheSameKindIdAmountAndCurrency(Record a, Record b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        // Checked in both directions, since two different classes are compared and each could
        // answer by its own rule.
        Assert.Equal(equal, b.Equals(a));
        Assert.False(a.Equals(null));
        if (equal)
        {
            // Equal records need equal hash codes, or hash-based sets and dictionaries would fail
            // to find them.
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }
    }

    [Fact]
    public void ListsRemoveTheFirstRecordOfTheSameKindNotAnotherKindWithTheSameNumbers()
    {
        // Both have the same kind and amount, and the hard one comes first. Remove goes by Equals,
        // so an equality that overlooked the currency would take out the wrong record.
        var flying = new List<Record> { new CurrencyRecord(EarnSource.Unknown, CurrencyType.Hard, 50), new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 50) };

        Assert.True(flying.Remove(new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 50)));
        Assert.Equal(CurrencyType.Hard, Assert.IsType<CurrencyRecord>(Assert.Single(flying)).Type);
    }

    /// <summary>
    /// One row for each target a record can fly to. Currency type 2 has no name in the enumeration
    /// and, like the plain base record, goes to the default target.
    /// </summary>
    public static TheoryData<Record, RewardTargetType> Targets => new()
    {
        { new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 1), RewardTargetType.SoftCurrency },
        { new CurrencyRecord(EarnSource.Unknown, CurrencyType.Hard, 1), RewardTargetType.HardCurrency },
        { new CurrencyRecord(EarnSource.Unknown, CurrencyType.Event, 1), RewardTargetType.EventCurrency },
        { new CurrencyRecord { TypeOrigin = 2, Amount = 1 }, RewardTargetType.Default },
        { new SkinRecord(EarnSource.Unknown, 3, 1), RewardTargetType.CharacterSkin },
        { new CharacterSkinRecord(EarnSource.Unknown, 3, 1), RewardTargetType.CharacterSkinCard },
        { new ItemRecord(EarnSource.Unknown, 3, 1), RewardTargetType.InventoryItem },
        { new PointsRecord(EarnSource.Unknown, 3), RewardTargetType.OMeterPoints },
        { new ExperienceRecord(EarnSource.Unknown, 3), RewardTargetType.PlayerExperience },
        { new SeasonPassExperienceRecord(EarnSource.Unknown, 3), RewardTargetType.SeasonalExperience },
        { new BuildingRecord(3, 1, true), RewardTargetType.Buildings },
        { new LootBox(3, BoxKind.Free), RewardTargetType.LootBox },
        { new PowerUpRecord(3, 1), RewardTargetType.PowerUps },
        { new BoosterRecord(3, 1), RewardTargetType.Boosters },
        { new LifeRecord(1), RewardTargetType.Life },
        { new InfiniteLifeRecord(3, 1), RewardTargetType.InfiniteLife },
        { new Record(), RewardTargetType.Default },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void EachKindFliesToItsHudTarget(Record record, RewardTargetType target) => Assert.Equal(target, record.GetRewardTargetType());

    [Fact]
    public void ACurrencyRecordGrantsOnlyAfterItsFlightStartedAndOnlyOnce()
    {
        using var log = new LogCapture();
        var reward = new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Hard, 40);

        // Collected before any flight was started: nothing is paid and the miss is logged.
        reward.Collect();
        Assert.Equal(0, game.Profile.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Contains(log.Lines, l => l.Contains("Animated currency not found", StringComparison.Ordinal));

        reward.StartAnimation();
        // Starting the flight only reserves the 40 as in animation. The wallet receives it on the
        // first Collect, and the second finds no flight left to pay out.
        Assert.Equal(40, game.Profile.Wallet.GetCurrencyInAnimationAmount(CurrencyType.Hard));
        reward.Collect();
        reward.Collect();
        Assert.Equal(40, game.Profile.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Contains("earnHard 40 Match3Level", game.Calls);
    }

    [Fact]
    public void AStartedCurrencyRecordsCloneCannotCollectTheOriginalsFlight()
    {
        var reward = new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 10);
        // The clone has the same type and amount but never started a flight. If flights were
        // matched by those values, its Collect would take the 10 that belong to the original.
        var clone = (CurrencyRecord)reward.Clone();
        reward.StartAnimation();

        clone.Collect();
        Assert.Equal(0, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        reward.Collect();
        Assert.Equal(10, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    /// <summary>
    /// The first GetCurrency call fixes the value. Whoever changes Amount has to do so before that
    /// call, as a later change is not reflected in the currency object.
    /// </summary>
    [Fact]
    public void TheCurrencyValueIsMadeOnceAndKeptWhenTheAmountChangesLater()
    {
        var reward = new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 10);
        var value = reward.GetCurrency();
        reward.Amount = 99;

        Assert.Same(value, reward.GetCurrency());
        Assert.Equal(10, value.Amount);
    }

    /// <summary>
    /// With the flag off, collecting stores nothing, so the count is 0. With it on, all 3 units go
    /// into one Promo entry.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void ABuildingRecordStoresItsBuildingUnderPromoOnlyWhenAskedTo(bool store, int stored)
    {
        // The definition is needed even for this test, because a building record without a known
        // element grants nothing.
        game.Elements[40] = new GridElementSummary(40, "Fountain", null, null, null, [], []);

        new BuildingRecord(40, 3, store).Collect();

        Assert.Equal(stored, game.Profile.MarketStorage.AmountOfBuildingsStored(40));
        if (store)
        {
            Assert.Equal(GalleryTabType.Promo, game.Profile.MarketStorage.GetStoredGridElement(40)!.Category);
        }
    }

    [Fact]
    public void PowerUpAndBoosterRewardsPayTheirAmountOnTopOfWhatIsOwned()
    {
        game.PowerUps[11] = new Match3PowerUpElement { ID = 11, PowerUpType = PowerUpType.Cross };
        game.Boosters[12] = new Match3BoosterElement { ID = 12, BoosterType = BoosterType.Firework };

        new PowerUpRecord(11, 3).Collect();
        new PowerUpRecord(11, 2).Collect();
        new BoosterRecord(12, 4).Collect();

        // Two rewards of 3 and 2 end in a single entry of 5. Entries are kept under the name of
        // the type taken from the definition, "Cross", not under the ID 11.
        var power = Assert.Single(game.Profile.Match3Data.Match3PowerUps);
        Assert.Equal(("Cross", 5), (power.ElementType, power.Amount));
        var booster = Assert.Single(game.Profile.Match3Data.Match3Boosters);
        Assert.Equal(("Firework", 4), (booster.ElementType, booster.Amount));
    }

    /// <summary>
    /// Nothing is registered under 9, so each lookup misses. Collecting must then pass without an
    /// exception and leave the profile as it was.
    /// </summary>
    [Fact]
    public void RewardsOfUnknownDefinitionsGrantNothingAndNameThemselvesByTheFallbacks()
    {
        var records = new Record[] { new BuildingRecord(9, 1, true), new PowerUpRecord(9, 1), new BoosterRecord(9, 1), new InfiniteLifeRecord(9, 1) };
        foreach (var record in records)
        {
            record.Collect();
        }

        Assert.Empty(game.Profile.MarketStorage.StoredBuildings);
        Assert.Empty(game.Profile.Match3Data.Match3Boosters);
        Assert.Empty(game.Profile.Match3Data.Match3PowerUps);
        Assert.DoesNotContain(game.Calls, c => c.StartsWith("gain infinite", StringComparison.Ordinal));
        // Only the first three kinds fall back to an empty name and the default sprite. The
        // infinite life record is checked on its own below, by its empty amount text.
        Assert.All(records.Take(3), r => Assert.Equal(string.Empty, r.GetName()));
        Assert.All(records.Take(3), r => Assert.Same(game.DefaultSprite, r.GetSprite()));
        Assert.Equal(string.Empty, records[3].GetAmountToShow());
        Assert.Equal("Not found", new ItemRecord(EarnSource.Unknown, 9, 1).GetName());
        Assert.Equal("Not found", new SkinRecord(EarnSource.Unknown, 9, 1).GetName());
        // The expected value is the four-letter text "null", not a null reference.
        Assert.Equal("null", new SkinRecord(EarnSource.Unknown, 9, 1).GetAmountToShow());
        Assert.Equal("Not found", new CharacterSkinRecord(EarnSource.Unknown, 9, 1).GetName());
    }

    /// <summary>
    /// Only an amount of exactly 1 uses the singular text; 0 takes the plural one like 2 does.
    /// </summary>
    [Theory]
    [InlineData(1, "item_record_life")]
    [InlineData(2, "item_record_lives")]
    [InlineData(0, "item_record_lives")]
    public void ALifeRecordIsNamedByItsAmount(int amount, string key)
    {
        game.Texts[key] = "text of " + key;
        Assert.Equal("text of " + key, new LifeRecord(amount).GetName());
    }

    [Fact]
    public void LivesRecordsRegisterInFlightAndGrantOnLandingEvenWithoutAFlight()
    {
        game.InfiniteLives[4] = new InfiniteLifeSummary(4, "Hour pass", 3600, null, null);
        var life = new LifeRecord(2);
        var infinite = new InfiniteLifeRecord(4, 3);

        life.StartAnimation();
        life.Collect();
        // Collected without a StartAnimation before it. Unlike currency, lives are granted anyway,
        // so a flight that never began does not cost the player the reward.
        infinite.Collect();

        // Each record reports its landing before the gain. No text is registered for lives, so the
        // name appears as its key.
        Assert.Equal(
            ["lives in flight 2x item_record_lives", "lives landed 2x item_record_lives", "gain lives 2 ignoreSurplus False", "lives landed 3x Hour pass", "gain infinite lives 3 of 3600s"],
            game.Calls);
        // Three passes of 3600 seconds each make 10800 seconds, shown as 3h.
        Assert.Equal("3h", infinite.GetAmountToShow());
    }

    [Fact]
    public void TheOtherKindsHandTheirRewardToTheirReceiver()
    {
        game.Boosters[5] = new Match3BoosterElement { ID = 5, BoosterType = Kestrava.Game.Common.BoosterType.Bomb };
        var points = new PointsRecord(EarnSource.Match3Level, 12);
        new ItemRecord(EarnSource.Match3Level, 7, 2).StartAnimation();
        // A different object from the one started above. The item is still collected, so item
        // records are not tied to their own flight as currency records are.
        new ItemRecord(EarnSource.Match3Level, 7, 2).Collect();
        // Collected through a clone to show that the copy keeps its amount and source.
        points.Clone().Collect();
        new SkinRecord(EarnSource.Match3Level, 8, 3).Collect();
        new CharacterSkinRecord(EarnSource.Match3Level, 9, 1).Collect();
        new SeasonPassExperienceRecord(EarnSource.Match3Level, 15).Collect();
        new BoosterRecord(5, 2).Collect();

        Assert.Equal(
            ["item in flight 7 x2", "item collected 7 x2 from Match3Level", "points 12 from Match3Level", "skin cards 8 x3 from Match3Level", "unlock skin 9", "season xp 15"],
            game.Calls);
        // Boosters are written to the profile and leave no entry in Calls, so they are counted
        // here.
        Assert.Equal(2, game.Profile.Match3Data.GetElementAmount(Kestrava.Game.Common.BoosterType.Bomb));
    }

    [Fact]
    public void SkinRecordsShowTheSkinThatUsesTheCard()
    {
        game.Texts["skincard"] = "card";
        // The skin is found by the card's number, 8, which differs from the 30 that the summary
        // carries itself. It has no picture, so the default sprite is expected.
        game.SkinsByCard[8] = new SkinSummary(30, string.Empty, "Gardener outfit", 3, null);
        var cards = new SkinRecord(EarnSource.Unknown, 8, 4);

        Assert.Equal("Gardener outfit", cards.GetName());
        // The leading space is part of the expected amount text.
        Assert.Equal(" card x4", cards.GetAmountToShow());
        Assert.Equal(RarityColors.Magenta, cards.GetBackgroundColor());
        Assert.Same(game.DefaultSprite, cards.GetSprite());
    }

    /// <summary>
    /// The skeleton comes from the element's definition, with an empty skin name and the animation
    /// "idle". An item record with the same number 40 has none and returns null.
    /// </summary>
    [Fact]
    public void ABuildingRecordShowsTheIdleAnimationOfItsElement()
    {
        var skeleton = new Velmor.Assets.SpineSkeletonEntry();
        game.Elements[40] = new GridElementSummary(40, "Fountain", null, null, skeleton, [], []);

        var entry = new BuildingRecord(40, 1, false).GetSpineSkeletonEntry(out var skin, out var animation);

        Assert.Same(skeleton, entry);
        Assert.Equal((string.Empty, "idle"), (skin, animation));
        Assert.Null(new ItemRecord(EarnSource.Unknown, 40, 1).GetSpineSkeletonEntry(out _, out _));
    }
}

/// <summary>
/// Covers RecordInfo, the flat form in which rewards still in flight are saved: common numbers plus
/// two parallel lists, Keys and Values, for what only some kinds need.
/// </summary>
public sealed class RecordInfoTests : IDisposable
{
    private readonly FakeEconomy game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheFirstOccurrenceOfAKeyWinsAndAMissingKeyReadsZero()
    {
        var info = new RecordInfo();
        info.AddKeyValue("Store", 1);
        // The second value for the same key is ignored, so the 1 stays.
        info.AddKeyValue("Store", 0);

        Assert.Equal(1, info.GetValue("Store"));
        Assert.Equal(0, info.GetValue("BoxKind"));
        Assert.True(info.ExistKey("Store"));
        // Both lists may be null, and a key without a matching value reads 0. Data loaded from a
        // save can be that incomplete, and reading it must not throw.
        Assert.False(new RecordInfo { Keys = null!, Values = null! }.ExistKey("Store"));
        Assert.Equal(0, new RecordInfo { Keys = ["Store"], Values = [] }.GetValue("Store"));
    }

    /// <summary>
    /// A null case leaves the key out altogether, so the missing value reads 0 and the record
    /// becomes soft currency.
    /// </summary>
    [Theory]
    [InlineData(null, CurrencyType.Soft)]
    [InlineData(1, CurrencyType.Hard)]
    [InlineData(3, CurrencyType.Event)]
    public void ACurrencyInfoWithoutItsTypeRebuildsSoftCurrency(int? type, CurrencyType expected)
    {
        var info = new RecordInfo { ItemType = (int)ItemType.Currency, Amount = 5 };
        if (type != null)
        {
            info.AddKeyValue(CurrencyRecord.CURRENCY_TYPE, type.Value);
        }

        Assert.Equal(expected, Assert.IsType<CurrencyRecord>(RewardFactory.GetRecordByType(info)).Type);
    }

    /// <summary>
    /// Only a value of 1 turns storing on. Other numbers count as off and are not treated as true
    /// for being non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void ABuildingInfoStoresOnlyForAStoreValueOfOne(int value, bool store)
    {
        var info = new RecordInfo { ItemType = (int)ItemType.Building, BindId = 40, Amount = 1 };
        info.AddKeyValue(BuildingRecord.STORE, value);

        Assert.Equal(store, Assert.IsType<BuildingRecord>(RewardFactory.GetRecordByType(info)).Store);
    }

    /// <summary>
    /// Values are picked so that a lost key shows: a missing currency type would read as soft and a
    /// missing Store as false, so these rows use Event and true. A new kind of record that can be
    /// saved belongs in this list as well.
    /// </summary>
    public static TheoryData<Record> EveryKind => new()
    {
        new BuildingRecord(40, 2, true),
        new SkinRecord(EarnSource.Match3Level, 8, 3),
        new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Event, 25),
        new ItemRecord(EarnSource.Match3Level, 7, 4),
        new PointsRecord(EarnSource.LevelCapRaised, 6),
        new PowerUpRecord(11, 1),
        new BoosterRecord(12, 2),
        new InfiniteLifeRecord(13, 3),
        new ExperienceRecord(EarnSource.Match3Level, 90),
        new LifeRecord(2),
        new LootBox(14, BoxKind.Match3),
        new CharacterSkinRecord(EarnSource.Match3Level, 30, 1),
        new SeasonPassExperienceRecord(EarnSource.Match3Level, 70),
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EveryKindSurvivesASaveAndARestart(Record record)
    {
        var save = new ProfileData();
        save.RecordsInAnimation.Add(record.GetRecordInfo());

        // Goes through real JSON text, so a field that is not serialized is caught as well as a
        // gap in the factory.
        var restarted = ProfileJson.Deserialize<ProfileData>(ProfileJson.Serialize(save));
        var rebuilt = Assert.Single(RewardFactory.GetRecordsByType(restarted.RecordsInAnimation));

        Assert.IsType(record.GetType(), rebuilt);
        Assert.Equal(record, rebuilt);
        // Needed on top of Equals, which leaves out the source.
        Assert.Equal((record.Source, record.GetID(), record.Amount), (rebuilt.Source, rebuilt.GetID(), rebuilt.Amount));
        // Comparing the saved text covers the extra keys, such as Store or the kind of box, which
        // neither check above looks at.
        Assert.Equal(ProfileJson.Serialize(record.GetRecordInfo()), ProfileJson.Serialize(rebuilt.GetRecordInfo()));
    }

    [Fact]
    public void TheSavedFormIsOneObjectWithNumbersForEnumerations()
    {
        var text = ProfileJson.Serialize(new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Hard, 5).GetRecordInfo());
        // Enumerations are stored by number: hard currency is 1 and the Match3Level source 11.
        // Renumbering one of them, or renaming a field, would change the meaning of profiles
        // already saved.
        Assert.Equal("{\"ItemType\":2,\"Source\":11,\"BindId\":0,\"Amount\":5,\"Keys\":[\"CurrencyType\"],\"Values\":[1]}", text);
    }

    /// <summary>
    /// The spend source survives Clone but is not part of the saved form, so the rebuilt record has
    /// Unknown for it while ID and amount remain.
    /// </summary>
    [Fact]
    public void AnItemRecordComesBackWithoutItsSpendSource()
    {
        var recipeLine = new ItemRecord(SpendSource.ItemCrafting, 7, 2);
        Assert.Equal(SpendSource.ItemCrafting, ((ItemRecord)recipeLine.Clone()).SpendSource);

        var rebuilt = Assert.IsType<ItemRecord>(RewardFactory.GetRecordByType(recipeLine.GetRecordInfo()));
        Assert.Equal((SpendSource.Unknown, EarnSource.Unknown, 7, 2), (rebuilt.SpendSource, rebuilt.Source, rebuilt.ID, rebuilt.Amount));
    }

    [Fact]
    public void ACorruptSavedKindIsLoggedAndLeftOutWhileTheOthersKeepTheirOrder()
    {
        using var log = new LogCapture();
        // Three entries cannot become records: a furniture skin, the undefined kind 42 and a null.
        // They sit between two good ones, so the test also shows that a bad entry does not stop
        // the loop.
        var infos = new List<RecordInfo>
        {
            new ExperienceRecord(EarnSource.Unknown, 1).GetRecordInfo(),
            new() { ItemType = (int)ItemType.FurnitureSkin, Amount = 1 },
            new() { ItemType = 42, BindId = 3, Amount = 1 },
            null!,
            new LifeRecord(2).GetRecordInfo(),
        };

        var records = RewardFactory.GetRecordsByType(infos);

        Assert.Equal([typeof(ExperienceRecord), typeof(LifeRecord)], records.Select(r => r.GetType()));
        // Only the undefined number is reported as an error; the furniture skin and the null are
        // dropped without one.
        Assert.Single(log.Errors);
        Assert.Contains("unknown kind 42", log.Errors[0], StringComparison.Ordinal);
    }
}

/// <summary>
/// Covers the two routes by which level rewards become records: from the level's own definition,
/// and from the MatchLevelReward form kept in the match-3 progress.
/// </summary>
public sealed class LevelRewardConversionTests : IDisposable
{
    private readonly FakeEconomy game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void ACurrencyTextWinsOverTheElementTypeAndUnknownTypesAreLeftOut()
    {
        var level = new Match3LevelData
        {
            Match3Rewards =
            [
                new Match3Reward { RewardType = 8, BindId = 7, Amount = 20, CurrencyType = "premium" },
                new Match3Reward { RewardType = 99, BindId = 1, Amount = 1 },
                new Match3Reward { RewardType = 14, BindId = 3, Amount = 3 },
                new Match3Reward { RewardType = 1, BindId = 40, Amount = 1 },
                new Match3Reward { RewardType = 8, BindId = 7, Amount = 2 },
                new Match3Reward { RewardType = 0, Amount = 5, CurrencyType = "event" },
            ],
        };

        var records = RewardFactory.GetMatch3LevelRewards(level);

        var hard = Assert.IsType<CurrencyRecord>(records[0]);
        Assert.Equal((CurrencyType.Hard, 20, EarnSource.Match3Level), (hard.Type, hard.Amount, hard.Source));
        // Type 99 is unknown and was dropped, so from here on the results sit one place ahead of
        // their rewards: six go in, five come out.
        var box = Assert.IsType<LootBox>(records[1]);
        Assert.Equal((3, BoxKind.Match3), (box.ID, box.BoxOrigin));
        Assert.True(Assert.IsType<BuildingRecord>(records[2]).Store);
        Assert.Equal(EarnSource.Match3Level, Assert.IsType<ItemRecord>(records[3]).Source);
        Assert.Equal(CurrencyType.Event, Assert.IsType<CurrencyRecord>(records[4]).Type);
        Assert.Equal(5, records.Count);
    }

    /// <summary>
    /// The name is matched with its exact case, so "hard" falls back to soft. A number is accepted
    /// if the enumeration defines it: "1" is hard, while "2" has no member and falls back, like
    /// null or an unknown word.
    /// </summary>
    [Theory]
    [InlineData("Hard", CurrencyType.Hard)]
    [InlineData("hard", CurrencyType.Soft)]
    [InlineData("Event", CurrencyType.Event)]
    [InlineData("1", CurrencyType.Hard)]
    [InlineData("2", CurrencyType.Soft)]
    [InlineData(null, CurrencyType.Soft)]
    [InlineData("gold", CurrencyType.Soft)]
    public void AStoredCurrencyRewardNeedsTheTypesExactName(string? text, CurrencyType expected)
    {
        var stored = new MatchLevelReward { ItemType = (int)ItemType.Currency, Amount = 9, CurrencyType = text };

        var record = Assert.IsType<CurrencyRecord>(Assert.Single(RewardFactory.ConvertMatchLevelRewardsToRecords([stored])));

        Assert.Equal((expected, 9, EarnSource.Match3Level), (record.Type, record.Amount, record.Source));
    }

    [Fact]
    public void LevelRewardsKeepKindIdAmountAndCurrencyThroughTheMatch3Progress()
    {
        // The building, box and item start out with a store flag, box kind or source that differs
        // from what comes back, which shows what this route replaces.
        var won = new List<Record>
        {
            new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Hard, 5),
            new BuildingRecord(40, 1, false),
            new LootBox(3, BoxKind.Free),
            new ItemRecord(EarnSource.Unknown, 7, 2),
            new CurrencyRecord { TypeOrigin = 2, Amount = 1 },
        };

        var stored = RewardFactory.ConvertRecordToMatchLevelRewards(won);
        var saved = ProfileJson.Deserialize<Match3Data>(ProfileJson.Serialize(new Match3Data { LevelRewards = stored }));
        var back = RewardFactory.ConvertMatchLevelRewardsToRecords(saved.LevelRewards);

        // Only currencies carry a type. The last one has the unnamed value 2 and is therefore
        // written as the digit.
        Assert.Equal(["Hard", null, null, null, "2"], stored.Select(s => s.CurrencyType));
        Assert.Equal([0, 40, 3, 7, 0], stored.Select(s => s.BindId));
        // The fifth record is left out because its type "2" comes back as soft currency. The
        // others compare equal despite the changed flag, box kind and source, which equality does
        // not consider.
        Assert.Equal(won.Take(4), back.Take(4));
        // Neither the store flag nor the box kind is kept in this form. A building that went in
        // with false comes back as true, and a free box comes back as a match-3 box.
        Assert.True(((BuildingRecord)back[1]).Store);
        Assert.Equal(BoxKind.Match3, ((LootBox)back[2]).BoxOrigin);
        Assert.All(back.Where(r => r is not LootBox), r => Assert.Equal(EarnSource.Match3Level, r.Source));
    }

    /// <summary>
    /// A null list and a level without rewards both give an empty list, and a null inside a list is
    /// skipped: three entries go in, two come out.
    /// </summary>
    [Fact]
    public void ListConversionsSkipWhatIsNotThere()
    {
        Assert.Empty(RewardFactory.GetRecordsByType(null));
        Assert.Empty(RewardFactory.GetMatch3LevelRewards(new Match3LevelData()));
        Assert.Equal(2, RewardFactory.ConvertRecordListToRecordInfoList([new LifeRecord(1), null!, new LifeRecord(2)]).Count);
    }
}
