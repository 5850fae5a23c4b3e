/*
 * Checks that Match3FlowHost reports a running collection event and a pass with levels left, and
 * that Match3LevelRewards turns those two answers into reward records. The event lists are filled
 * before StartScheduler, whose first pass starts what they hold; the host is asked only after
 * that. The second test starts the scheduler with empty lists, so both answers must be false.
 */
using Velmor.API.SpecialEvents;
using Velmor.Match3;
using static Velmor.Tests.Events.LiveEventsWorld;

namespace Velmor.Tests.Events;

/// <summary>The game's own match-3 host asks the running live events whether a won level pays their share.</summary>
public sealed class LiveEventsInLevelsTests
{
    private static SeasonPassEventRewards Levels(params int[] experience)
    {
        var rewards = new SeasonPassEventRewards { EventId = 1, Level = [] };
        for (var level = 0; level < experience.Length; level++)
        {
            rewards.Level[level] = new SeasonPassEventRewardLevel
            {
                ExperienceRequired = experience[level],
                FreeReward = new SeasonPassEventReward { Type = "standard", Amount = 10 },
                GoldenReward = new SeasonPassEventReward { Type = "premium", Amount = 1 },
            };
        }

        return rewards;
    }

    [Fact]
    public void ARunningPassBelowItsTopAndARunningCollectionEventArePaidByAWonLevel()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(1, Now - 10, Now + 900_000)];
        world.Entities.CollectionEvents = [Collection(2, Now - 10, Now + 900_000)];
        var passes = world.StartScheduler().SeasonPassEventsManager;
        // The pass was listed without a rewards file name, so its levels are handed over directly;
        // the data object exists only once the scheduler has started the pass.
        passes.CurrentSeasonPassEventData!.ProcessSeasonPassRewardsAndLevels(Levels(10, 20, 30));
        var host = new Match3FlowHost();
        Assert.True(host.CollectionEventRunning);
        Assert.True(host.SeasonPassBelowLastLevel);

        var result = new Match3LevelRewardsResult { EventCurrency = 12, EventXp = 9 };
        Match3LevelRewards.SetEventRewards(result, host.CollectionEventRunning, host.SeasonPassBelowLastLevel);
        Assert.Contains(result.Rewards, r => r is Velmor.Item.CurrencyRecord { Type: Velmor.Economy.CurrencyType.Event, Amount: 12 });
        Assert.Contains(result.Rewards, r => r is Velmor.Item.SeasonPassExperienceRecord { Amount: 9 });

        // At the top level the pass takes no more experience, so a level pays none.
        passes.AddEventExperience(100);
        // The first 100 pays 10 and 20 and reaches level 2, the last, with 70 left over; this
        // second gain meets a pass already at its top and must not move it.
        passes.AddEventExperience(100);
        Assert.True(passes.CurrentSeasonPassEventData.MaxLevelReached);
        Assert.False(host.SeasonPassBelowLastLevel);
    }

    [Fact]
    public void WithoutRunningEventsALevelPaysNoEventShare()
    {
        using var world = new LiveEventsWorld();
        world.StartScheduler();
        var host = new Match3FlowHost();
        Assert.False(host.CollectionEventRunning);
        Assert.False(host.SeasonPassBelowLastLevel);
    }
}
