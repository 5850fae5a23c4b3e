/*
 * Checks how a raw mission record of two steps becomes the mission data the game uses, and what
 * that mission then pays. Record builds the input, LoadData turns it into an id, requirements and
 * rewards, and GetPaidRewards later picks the rewards that are due in the current state of the
 * live events. Rates used while loading have to be set on the fake economy before LoadData,
 * whereas the rate for turning experience into soft currency is read at payment. The last test
 * goes through the whole catalogue, which leaves out records it cannot use.
 */
using Velmor.Activities;
using Velmor.API.Generic;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;

namespace Velmor.Tests.Activities;

public sealed class GenericMissionDataTests
{
    /// <summary>A record of two steps: the first with the time and animation, the second with the rewards.</summary>
    internal static Generic Record(string id = "G17", long eventId = 0, long time = 600, long soft = 0, long hard = 0, long special = 0, long xp = 0, long points = 0, long item = 0, long quantity = 0, long character = 7001, long second = 0, long building = 0, long skin = 0, params string[] required) => new()
    {
        Id = id,
        EventId = eventId,
        CharacterId = character,
        SecondaryCharacterId = second,
        DecorationId = building,
        SkinId = skin,
        MinLevel = 3,
        RequiredActiveMissions = [.. required],
        GenericSteps =
        [
            new GenericStep { Time = time, AnimationId = 9002 },
            new GenericStep { StandardCurrency = soft, PremiumCurrency = hard, SpecialCurrency = special, Xp = xp, Points = points, RewardItemId = item, RewardItemQuantity = quantity },
        ],
    };

    [Theory]
    [InlineData("G17", true, 17)]
    [InlineData("17", true, 7)]
    [InlineData("G", false, 0)]
    [InlineData("Gx", false, 0)]
    [InlineData("", false, 0)]
    public void TheIdIsTheNumberAfterTheFirstCharacterAndAnUnreadableOneIsRefusedWithTheError(string id, bool loads, int expected)
    {
        using var engine = TestEngine.Start();
        using var log = new LogCapture();
        var data = new GenericMissionData();

        // The first character is skipped whatever it is, so "G17" gives 17 but "17" gives 7. "G"
        // has nothing left after it and "Gx" no number, so loading returns false.
        Assert.Equal(loads, data.LoadData(Record(id)));
        Assert.Equal(expected, data.ID);
        // A refusal is reported exactly once, and an id that loads leaves no such error.
        Assert.Equal(loads ? 0 : 1, log.Errors.Count(e => e.Contains("Balance data - tried to process a generic mission ID with an unknown format: " + id + ", it has been ignored", StringComparison.Ordinal)));
        if (!loads)
        {
            // Nothing else is taken from a refused record.
            Assert.Equal(0, data.CharacterID);
            Assert.Equal(0, data.DurationSeconds);
        }
    }

    [Fact]
    public void RequirementsTakeTheCharactersBuildingSkinLevelAndEachReadableRequiredMissionOnce()
    {
        using var engine = TestEngine.Start();
        using var log = new LogCapture();
        var data = new GenericMissionData();
        // The required missions hold a repeat and an unreadable entry. "M3" counts once, "Mx" is
        // logged and skipped, and "M5" after it is still read, so one bad entry does not cost the
        // mission its other requirements.
        Assert.True(data.LoadData(Record(second: 7002, building: 2001, skin: 8801, required: ["M3", "M3", "Mx", "M5"])));

        Assert.Equal([3, 5], data.Requirements.RequiredMissionsInProgress);
        Assert.Equal([7001, 7002], data.Requirements.RequiredCharacters);
        Assert.Equal([2001], data.Requirements.RequiredDecorations);
        Assert.Equal([8801], data.Requirements.RequiredCharacterSkins);
        Assert.Equal(3, data.Requirements.MinimumLevel);
        Assert.Equal(3, data.OrderInUI);
        // The animation comes from the first step, the one that also carries the time.
        Assert.Equal(9002, data.CharacterAnimationId);
        Assert.Contains(log.Lines, l => l.Contains("Error parsing a required mission by generic mission [G17]", StringComparison.Ordinal));
    }

    // soft, hard, special, soft rate, premium rate -> soft paid, hard paid, event currency (0 = no entry)
    [Theory]
    [InlineData(120, 5, 0, 5, 2, 120, 5, 26)]
    [InlineData(0, 0, 7, 5, 2, 0, 0, 7)]
    [InlineData(4, 0, 0, 5, 2, 4, 0, 0)]
    [InlineData(100, 0, 0, 0, 2, 100, 0, 0)]
    [InlineData(9, 3, 1, 5, 0, 9, 3, 2)]
    public void CurrencyRewardsAreSoftHardThenEventCurrencyFromTheRates(long soft, long hard, long special, int softRate, int premiumRate, int paidSoft, int paidHard, int eventCurrency)
    {
        using var engine = TestEngine.Start();
        using var economy = new FakeEconomy();
        // The event amount is the special currency plus soft divided by its rate plus hard divided
        // by its rate, each division rounded down. For 120 soft at 5 and 5 hard at 2 that is 24 +
        // 2 = 26. A rate of 0 adds nothing instead of dividing: 9 soft at 5, 3 hard at 0 and 1
        // special give 1 + 0 + 1 = 2.
        economy.ServerOptions.CollectionEventSoftRate = softRate;
        economy.ServerOptions.CollectionEventPremiumRate = premiumRate;
        var data = new GenericMissionData();
        Assert.True(data.LoadData(Record(soft: soft, hard: hard, special: special)));

        var expected = new List<(CurrencyType, int)>();
        if (paidSoft > 0)
        {
            expected.Add((CurrencyType.Soft, paidSoft));
        }

        if (paidHard > 0)
        {
            expected.Add((CurrencyType.Hard, paidHard));
        }

        if (eventCurrency > 0)
        {
            expected.Add((CurrencyType.Event, eventCurrency));
        }

        // Order is part of the check. An amount of 0 must leave no entry at all, as with 4 soft at
        // a rate of 5, which rounds down to no event currency.
        Assert.Equal(expected, data.CurrencyRewards.Select(c => (c.Type, c.Amount)));
    }

    // duration, explicit xp, event id -> experience
    [Theory]
    [InlineData(250, 0, 0, 2)]
    [InlineData(250, 0, 4, 2)]
    [InlineData(3600, 0, 4, 43)]
    [InlineData(3600, 10, 4, 10)]
    [InlineData(99, 0, 0, 0)]
    public void ExperienceComesFromTheDurationWhenNotGivenAndIsMultipliedOnlyForEventJobs(long duration, long xp, long eventId, int expected)
    {
        using var engine = TestEngine.Start();
        using var economy = new FakeEconomy();
        var data = new GenericMissionData();
        Assert.True(data.LoadData(Record(time: duration, xp: xp, eventId: eventId)));
        // The rows fit one point per 100 seconds, rounded down: 99 seconds give 0 and 250 give 2.
        // An hour would give 36, and the 43 expected with an event id shows the multiplier at
        // work. Experience stated in the record is taken as it is, so 10 stays 10 even for an
        // event.
        Assert.Equal(expected, data.ExperienceReward);
    }

    [Fact]
    public void ASecondsToXpOfZeroGivesNoExperienceInsteadOfFailing()
    {
        using var engine = TestEngine.Start();
        using var economy = new FakeEconomy();
        // This option is the divisor for the duration, so 0 has to be caught before the division;
        // the record still loads.
        economy.ServerOptions.SeasonPassGenericMissionSecondsToXp = 0;
        var data = new GenericMissionData();
        Assert.True(data.LoadData(Record(time: 3600)));
        Assert.Equal(0, data.ExperienceReward);
    }

    [Fact]
    public void AnItemThatIsNotActiveIsNeitherShownNorPaidAndWithoutLiveEventsOnlyPlainRewardsArePaid()
    {
        using var engine = TestEngine.Start();
        using var economy = new FakeEconomy();
        var catalogue = new Velmor.Data.BalanceData();
        var data = new GenericMissionData();
        Assert.True(data.LoadData(Record(soft: 120, hard: 5, xp: 30, points: 15, item: 5001, quantity: 2)));
        Assert.True(data.HasItemReward);

        // The catalogue is empty, so item 5001 is not active in it. The item reward must be there
        // before this call for its removal to mean anything.
        data.CheckForInactiveRewards(catalogue);

        Assert.False(data.HasItemReward);
        Assert.Equal(0, data.ItemReward.ID);
        // No collection event: the event currency is not paid; no season pass: the experience is not paid.
        var paid = data.GetPaidRewards().Select(r => r switch
        {
            Velmor.Item.CurrencyRecord c => c.Type + " " + c.Amount,
            _ => r.ItemType + " " + r.Amount,
        });
        // The record also yields 30 experience, which is held back because no season pass is
        // running. Points do not depend on a live event here and are paid after the currencies.
        Assert.Equal(["Soft 120", "Hard 5", "Points 15"], paid);
    }

    [Fact]
    public void AnEventJobWithoutCurrencyPaysItsExperienceAsSoftCurrency()
    {
        using var engine = TestEngine.Start();
        using var economy = new FakeEconomy();
        var data = new GenericMissionData();
        Assert.True(data.LoadData(Record(eventId: 4, xp: 20)));
        // Set only after loading, so the conversion must happen when the rewards are paid. 20
        // experience at a rate of 5 become 100 soft currency.
        economy.Conversion.SeasonPassEventXpToSoftRate = 5;

        var paid = Assert.Single(data.GetPaidRewards());
        var soft = Assert.IsType<Velmor.Item.CurrencyRecord>(paid);
        Assert.Equal((CurrencyType.Soft, 100), (soft.Type, soft.Amount));
    }

    [Fact]
    public void TheCatalogueLeavesOutRecordsWithoutTwoStepsOrAReadableIdNamingTheFile()
    {
        using var engine = TestEngine.Start();
        using var log = new LogCapture();
        using var economy = new FakeEconomy();
        // Accepts any version range, so a record can be left out only for its steps or its id.
        using var services = Velmor.SDK.GameServices.Swap(s => s with { InVersionRange = _ => true });
        var one = Record("G5");
        // Leaves "G5" with one step. Its id is readable, so the step count alone gets it refused.
        one.GenericSteps!.RemoveAt(1);
        var catalogue = new Velmor.Data.BalanceData();

        catalogue.ProcessGenericMissions([one, Record("Gx"), Record("G6")]);

        // The good record comes last, which shows that the two refused before it do not stop the
        // rest from being processed.
        Assert.Equal([6], catalogue.AllGenericMissions.Select(m => m.ID));
        Assert.Contains(log.Errors, e => e.Contains("generic mission [G5] has a number of steps [1] diferent than 2. It has been ignored (generic.json)", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("unknown format: Gx, it has been ignored (generic.json)", StringComparison.Ordinal));
    }
}
