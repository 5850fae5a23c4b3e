/*
 * Checks how a won match-3 level's rewards are computed, ordered and stored. Most tests call
 * Match3LevelRewards.Compute directly and flatten the resulting records to one line with Describe,
 * so amounts and order are compared together. The last two tests follow the stored side: rewards
 * are booked on a Match3Data at the win, may be replaced by the final computation, and are read
 * back through Stored. Those tests swap GameServices for their own duration, so the using
 * declarations must stay in scope until the last assertion.
 */
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Record = Velmor.Item.Record;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Tests.Match3;

public sealed class Match3LevelRewardsTests
{
    /// <summary>
    /// These rates are divisors: 100 soft at 5 gives 20 event currency and 5 hard at 2 gives 2.5
    /// before rounding. Changing them shifts the expected event and experience amounts in the tests
    /// below.
    /// </summary>
    private static ConversionData DefaultRates() => new()
    {
        CollectionEventSoftRate = 5,
        CollectionEventPremiumRate = 2,
        SeasonPassEventXpToSoftRate = 5,
        SeasonPassEventXpToHardRate = 2,
    };

    private static Match3LevelData Entry(params (string Currency, int Amount)[] rewards) => new()
    {
        Id = 7,
        Match3Level = "level_007.json",
        Match3Rewards = rewards.Select(r => new Match3Reward { CurrencyType = r.Currency, Amount = r.Amount }).ToArray(),
    };

    /// <summary>
    /// Renders records in list order, so an expected string fails on a wrong order as well as on a
    /// wrong amount. The currency arm prints the currency's own type, which is what separates Soft
    /// from Hard.
    /// </summary>
    private static string Describe(IEnumerable<Record> records) => string.Join(" ", records.Select(r => r switch
    {
        CurrencyRecord money => money.Type + ":" + money.Amount,
        PointsRecord => "Points:" + r.Amount,
        SeasonPassExperienceRecord => "PassXp:" + r.Amount,
        _ => r.ItemType + ":" + r.Amount,
    }));

    // catalogue soft, catalogue hard, special candies, conversion, collection event, season pass, stars, the records
    [Theory]
    [InlineData(100, 0, 4, 25, false, false, 2, "Soft:200 Points:2")]
    [InlineData(0, 0, 2, 25, false, false, 1, "Soft:50 Points:1")]
    [InlineData(0, 0, 0, 25, false, false, 0, "Points:0")]
    [InlineData(100, 0, 4, 0, false, false, 3, "Soft:100 Points:3")]
    [InlineData(100, 5, 0, 25, true, false, 3, "Soft:100 Hard:5 Event:22 Points:3")]
    [InlineData(100, 5, 0, 25, false, true, 3, "Soft:100 Hard:5 PassXp:22 Points:3")]
    [InlineData(0, 0, 0, 25, true, false, 1, "Event:0 Points:1")]
    [InlineData(12, 3, 0, 25, true, true, 2, "Soft:12 Hard:3 Event:4 PassXp:3 Points:2")]
    [InlineData(0, 0, -3, 25, false, false, 0, "Points:0")]
    public void TheRewardsAddTheCandiesCoinsEventsAndPointsInOrder(int soft, int hard, int candies, int conversion, bool collection, bool seasonPass, int stars, string expected)
    {
        var rewards = new List<(string, int)>();
        // Zero means no catalogue reward at all rather than a reward of 0, so the row with 0 soft
        // and 2 candies shows that a Soft record is created just for the 2 * 25 = 50 candy coins.
        if (soft > 0)
        {
            rewards.Add(("soft", soft));
        }

        if (hard > 0)
        {
            // The catalogue name "Premium" comes out as Hard in the expected strings, just as
            // "hard" does in the tests below.
            rewards.Add(("Premium", hard));
        }

        // With both events on, 12 soft and 3 hard give 2.4 -> 2 plus 1.5 -> 2, so Event:4, while
        // truncation gives 2 + 1, so PassXp:3. A negative candy count or a conversion of 0 adds no
        // coins.
        var result = Match3LevelRewards.Compute(Entry([.. rewards]), candies, stars, conversion, DefaultRates(), collection, seasonPass);

        Assert.Equal(expected, Describe(result.Rewards));
    }

    [Fact]
    public void EachRecordIsConvertedByItselfWithHalvesToEvenForEventsAndTruncationForExperience()
    {
        // 7 soft -> 1.4 -> 1 event, 1 xp; 13 soft -> 2.6 -> 3 event, 2 xp; 5 hard -> 2.5 -> 2 event, 2 xp; 3 hard -> 1.5 -> 2 event, 1 xp
        var result = Match3LevelRewards.Compute(Entry(("soft", 7), ("soft", 13), ("hard", 5), ("hard", 3)), 0, 0, 0, DefaultRates(), true, true);

        // Converting the totals instead would give 20 / 5 + 8 / 2 = 8 for both sums, so the
        // experience sum of 6 below is the one that exposes a change to converting after adding.
        Assert.Equal(1 + 3 + 2 + 2, result.EventCurrency);
        Assert.Equal(1 + 2 + 2 + 1, result.EventXp);
    }

    [Fact]
    public void TheCandiesCoinsGoToTheFirstSoftRewardWhileTheCoinsWidgetIsTheLastOne()
    {
        // Two candies at 25 make 50 coins, which raise the first soft reward from 10 to 60 and
        // leave the second at 20. The two indexes differ on purpose: 0 is where the coins were
        // added, 2 is the last soft reward.
        var result = Match3LevelRewards.Compute(Entry(("soft", 10), ("hard", 1), ("soft", 20)), 2, 1, 25, DefaultRates(), false, false);

        Assert.Equal("Soft:60 Hard:1 Soft:20 Points:1", Describe(result.Rewards));
        Assert.Equal(2, result.CoinsRewardIndex);
        Assert.Equal(0, result.CoinsAddedToIndex);
        Assert.Equal(50, result.ConvertedCoins);
        Assert.Equal(3, result.CatalogueCount);
    }

    [Fact]
    public void NoCatalogueEntryStillGivesCoinsEventsAndPoints()
    {
        // The candy coins count towards the event too: 2 * 25 = 50 soft, and 50 / 5 = 10 event
        // currency.
        var result = Match3LevelRewards.Compute(null, 2, 2, 25, DefaultRates(), true, false);
        Assert.Equal("Soft:50 Event:10 Points:2", Describe(result.Rewards));
    }

    [Fact]
    public void TheRewardsBookedAtTheWinAreReplacedByTheScreensFinalOnesAndSurviveWithoutIt()
    {
        using var engine = TestEngine.Start();
        var host = new Match3FlowTestHost();
        host.AddLevel(7, 1, "soft:100");
        host.TestEntities.CustomOptions!.Match3BoosterConversion = 25;
        using var services = GameServices.Swap(s => s with { Match3Flow = host });
        var data = new Match3Data();
        // A reward still pending from earlier; it has to stay in front through both the booking
        // and its replacement.
        data.LevelRewards = [new MatchLevelReward { ItemType = (int)ItemType.Currency, CurrencyType = "Hard", Amount = 3 }];

        // The win is booked with the stars reached then and no end-of-level candies.
        Match3LevelRewards.BookOnWin(data, 7, 1);
        Assert.Equal("Hard:3 Soft:100 Points:1", Stored(data));

        // The screen's final computation replaces that booking; earlier pending rewards stay.
        var final = Match3LevelRewards.Compute(host, 7, 4, 3);
        // Four candies at 25 add 100 to the catalogue's 100. If the booking were kept, the list
        // would hold Soft:100 and Points:1 as well.
        Match3LevelRewards.SaveLevelRewards(data, 7, final.Rewards);
        Assert.Equal("Hard:3 Soft:200 Points:3", Stored(data));
        Assert.Null(Match3LevelRewards.ProvisionalRewards);
    }

    [Fact]
    public void TheWinsOwnSaveAlreadyHoldsTheLevelsRewards()
    {
        using var engine = TestEngine.Start();
        var host = new Match3FlowTestHost();
        host.AddLevel(7, 1, "soft:100", "premium:2");
        var data = new Match3Data();
        data.Level.CurrentLevel = 7;
        var saved = new List<string>();
        using var services = GameServices.Swap(s => s with
        {
            Match3Flow = host,
            Match3SaveProfile = () => saved.Add(data.Level.CurrentLevel + " " + Stored(data)),
            Match3InfiniteLives = () => false,
        });
        // The bridge gets its progress through a delegate, so it works on the same data object
        // that the save callback reads.
        var bridge = new CityBuilder(() => data, _ => null);

        // An app closed right after this save (before the level-complete screen) keeps the rewards pending.
        bridge.OnWin();
        bridge.StopListening();
        // The single entry proves one save, made after the level moved from 7 to 8 but already
        // holding level 7's rewards. No stars were reached, hence Points:0.
        Assert.Equal(["8 Soft:100 Hard:2 Points:0"], saved);
    }

    private static string Stored(Match3Data data) => Describe(RewardFactory.ConvertMatchLevelRewardsToRecords(data.LevelRewards));
}
