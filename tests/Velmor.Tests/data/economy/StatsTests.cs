/*
 * Checks how a player's experience turns into levels, and how the level table and its rewards are
 * loaded. The Stats tests fill the fake economy's level table, place the player with At, make one
 * or two calls, then compare level, leftover experience and the ordered texts in game.Calls.
 * Experience counts within the current level: rising subtracts that level's requirement, and
 * stepping down adds the requirement of the level below. The other two classes build LevelUpData
 * and the rewards map directly, without the fake economy.
 */
using Velmor.Analytics;
using Velmor.API;
using Velmor.Economy;

namespace Velmor.Tests.Data.Economy;

public sealed class StatsTests : IDisposable
{
    private readonly FakeEconomy game = new();

    public void Dispose() => game.Dispose();

    private Stats Stats => game.Profile.Stats;

    /// <summary>
    /// Level and experience are assigned directly, which logs nothing, so tests can compare the
    /// whole of game.Calls with what the tested call caused. A levelCap of 0 stands for a cap the
    /// server has not set.
    /// </summary>
    private Stats At(int level, int experience, long levelCap)
    {
        game.ServerOptions.PlayerAllowedMaxLevel = levelCap;
        Stats.PlayerLevel = level;
        Stats.Experience = experience;
        return Stats;
    }

    [Fact]
    public void AddingEnoughForSeveralLevelsRaisesOneLevelEventPairPerLevelAndOneStatsUpdate()
    {
        game.SetLevels((1, 100), (2, 250), (3, 500));
        // 90 + 300 = 390; minus 100 leaves 290 at level 2, minus 250 leaves 40 at level 3. The xp
        // entry shows the total before any level is subtracted, and the stats update comes once,
        // after the last level.
        At(1, 90, 3).AddExperience(EarnSource.Match3Level, 300);

        Assert.Equal((3, 40), (Stats.PlayerLevel, Stats.Experience));
        Assert.Equal(
            ["earnXP 300 Match3Level", "xp 90->390", "levelUp 0 Match3Level", "level up", "levelUp 0 Match3Level", "level up", "stats"],
            game.Calls);
    }

    [Fact]
    public void AtTheLevelCapExperienceFillsToTheCapAndThenStops()
    {
        game.SetLevels((1, 100), (2, 250), (3, 500));
        // Level 3 is the level cap, so 480 + 50 is cut to 500 instead of rising to level 4. From
        // then on a gain changes nothing and logs nothing.
        At(3, 480, 3).AddExperience(EarnSource.Unknown, 50);
        Assert.Equal((3, 500), (Stats.PlayerLevel, Stats.Experience));
        Assert.False(Stats.CanGainExperience());

        game.Calls.Clear();
        Stats.AddExperience(EarnSource.Unknown, 10);
        Assert.Equal(500, Stats.Experience);
        Assert.Empty(game.Calls);
    }

    [Fact]
    public void ARaisedLevelCapTurnsExperienceKeptAtTheFormerCapIntoLevels()
    {
        game.SetLevels((10, 200), (11, 300), (12, 400));
        // Experience already equals the 200 that level 10 needs, so no gain is required: the check
        // alone raises the level and leaves 0. No earnXP or xp entry appears, as nothing was
        // earned.
        At(10, 200, 12).CheckIfShouldLevelUp(EarnSource.LevelCapRaised);

        Assert.Equal((11, 0), (Stats.PlayerLevel, Stats.Experience));
        Assert.Equal(["levelUp 0 LevelCapRaised", "level up", "stats"], game.Calls);
    }

    /// <summary>
    /// The server's value of 40 counts when the data are loaded and it is not 0; in the other rows
    /// the cap is 99.
    /// </summary>
    [Theory]
    [InlineData(false, true, 99)]
    [InlineData(true, true, 40)]
    [InlineData(true, false, 99)]
    public void TheLevelCapIsTheServersOnceTheGameDataAreLoadedAndSet(bool loaded, bool set, long cap)
    {
        game.Loaded = loaded;
        game.ServerOptions.PlayerAllowedMaxLevel = set ? 40 : 0;
        Assert.Equal(cap, Stats.GetPlayerLevelCap());
    }

    [Fact]
    public void AnUnsetServerLevelCapStillLetsANewPlayerGainExperience()
    {
        game.SetLevels((1, 100), (2, 250));
        At(1, 0, 0).AddExperience(EarnSource.Unknown, 120);
        Assert.Equal((2, 20), (Stats.PlayerLevel, Stats.Experience));
    }

    /// <summary>
    /// With the table, 150 experience would pass the 100 that level 1 needs. With Ready false the
    /// constant applies instead, and it must be above 150 for the level to stay at 1.
    /// </summary>
    [Fact]
    public void WithoutTheCatalogueEveryLevelNeedsTheNoTableCap()
    {
        game.SetLevels((1, 100));
        game.Ready = false;
        At(1, 150, 10);

        Assert.Equal(Stats.DEFAULT_EXPERIENCE_CAP, Stats.GetExperienceLevelCap());
        Stats.CheckIfShouldLevelUp(EarnSource.Unknown);
        Assert.Equal(1, Stats.PlayerLevel);
    }

    [Fact]
    public void ALevelMissingFromTheTableNeedsWhatTheNearestListedLevelNeeds()
    {
        game.SetLevels((1, 100), (2, 200), (4, 400));
        // 150 + 300 = 450; minus 200 leaves 250 at level 3. That level is not listed and borrows
        // the 200 of level 2, not the 400 of level 4 at the same distance, which leaves 50 at
        // level 4.
        At(2, 150, 10).AddExperience(EarnSource.Unknown, 300);

        Assert.Equal((4, 50), (Stats.PlayerLevel, Stats.Experience));
        Assert.Equal(2, game.Calls.Count(c => c == "level up"));

        At(3, 150, 10);
        Assert.Equal(200, Stats.GetExperienceLevelCap());
        Assert.Equal(0.75f, Stats.GetExperiencePercentage());
        // The table itself answers 0 for the missing level, so the fallback lies in Stats and not
        // in LevelUpData.
        Assert.Equal(0, game.Levels.GetExperienceCap(3));
    }

    /// <summary>
    /// 50 of 200 gives 0.25. A level above the cap gives 0, and a level that needs 0 experience
    /// gives a full bar, so no division by zero reaches the display.
    /// </summary>
    [Theory]
    [InlineData(2, 50, 5, 0.25f)]
    [InlineData(6, 50, 5, 0f)]
    [InlineData(3, 0, 5, 1f)]
    public void TheExperienceBarIsADefinedFraction(int level, int experience, long levelCap, float percentage)
    {
        game.SetLevels((1, 100), (2, 200), (3, 0));
        Assert.Equal(percentage, At(level, experience, levelCap).GetExperiencePercentage());
    }

    /// <summary>
    /// At the level cap the answer means that there is room, not that a level follows: with 499 of
    /// 500 it is true, with 500 it is false, although 600 is offered both times.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100, true)]
    [InlineData(1, 0, 99, false)]
    [InlineData(3, 499, 600, true)]
    [InlineData(3, 500, 600, false)]
    public void EnoughExperienceToLevelUpNeedsRoomToGain(int level, int experience, int xp, bool enough)
    {
        game.SetLevels((1, 100), (2, 250), (3, 500));
        Assert.Equal(enough, At(level, experience, 3).IsXPEnoughToLevelUp(xp));
    }

    [Fact]
    public void RemovingExperienceStepsDownALevelAndRaisesNoLevelEvent()
    {
        using var log = new LogCapture();
        game.SetLevels((1, 100), (2, 150), (3, 150), (4, 200), (5, 300));
        // 10 - 30 = -20, so the player drops to level 4 and gets its 200 added, which makes 180.
        // The xp entry uses the lower level's scale for both numbers: 10 + 200 = 210 before, 180
        // after. The last two arguments show up in the correction message.
        At(5, 10, 10).RemoveExperience(EarnSource.Unknown, 30, 1000, 970);

        Assert.Equal((4, 180), (Stats.PlayerLevel, Stats.Experience));
        Assert.Equal(["earnXP -30 Unknown", "xp 210->180", "stats"], game.Calls);
        Assert.Equal(["[Stats Correction] Corrected Player XP from 1000 to 970 , Corrected Player Level from 5 to 4"], log.Errors.Select(e => e[(e.IndexOf('[', StringComparison.Ordinal))..]));
    }

    [Fact]
    public void RemovingMoreThanThereIsStopsAtLevelOneWithNothing()
    {
        using var log = new LogCapture();
        game.SetLevels((1, 100), (2, 150));
        // 20 - 500 = -480, and adding level 1's 100 still leaves -380. With no level below 1,
        // experience is set to 0 rather than kept negative.
        At(2, 20, 10).RemoveExperience(EarnSource.Unknown, 500, 120, 0);

        Assert.Equal((1, 0), (Stats.PlayerLevel, Stats.Experience));
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("Tried to reduce level to lower than 1", log.Errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Going down has no nearest-level fallback as going up does: without an entry for level 3 the
    /// walk stops at level 4 with 0 experience.
    /// </summary>
    [Fact]
    public void RemovingWithAGapInTheTableBelowIsLoggedAndEndsAtTheLevelReached()
    {
        using var log = new LogCapture();
        game.SetLevels((4, 200));
        At(4, 10, 10).RemoveExperience(EarnSource.Unknown, 50, 0, 0);

        Assert.Equal((4, 0), (Stats.PlayerLevel, Stats.Experience));
        Assert.Contains(log.Errors, e => e.Contains("no entry for level 3", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTotalExperienceAddsTheLevelsBelow()
    {
        game.SetLevels((1, 100), (2, 250), (3, 500));
        // 100 + 250 for the two completed levels, plus the 45 gained in level 3.
        Assert.Equal(395, At(3, 45, 10).CalculateAccumulatedExperience());
    }
}

public class LevelUpDataTests
{
    /// <summary>
    /// The experience keys decide which rows exist, so the rewards for level 9 are dropped.
    /// 4294967396 is 2^32 + 100 and reads back as 100, because only its low 32 bits remain in the
    /// cap.
    /// </summary>
    [Fact]
    public void TheTableFollowsTheExperienceFileAndTakesTheRewardsOfTheSameLevel()
    {
        var rewards = LevelRewards.FromJson("{\"2\":{\"Standard\":50,\"Premium\":3,\"Localization\":\"lvl2\"},\"9\":{\"Standard\":1}}");
        var table = new LevelUpData();
        table.Init(new Dictionary<string, long> { ["1"] = 100, ["2"] = 250, ["5"] = 4294967396 }, rewards);

        Assert.Equal(["1", "2", "5"], table.ExperienceLevels.Select(e => e.PlayerLevel));
        Assert.Equal((50, 3, "lvl2"), (table.ExperienceLevels[1].SoftReward, table.ExperienceLevels[1].HardReward, table.ExperienceLevels[1].Localization));
        Assert.Equal(100, table.GetExperienceCap(5));
        Assert.Equal((50, 3), (table.GetSoftReward("2"), table.GetHardReward("2")));
        Assert.Equal(0, table.GetSoftReward("9"));
    }

    /// <summary>
    /// Keys are compared as text and not as numbers, so "05" finds nothing although it also means
    /// five.
    /// </summary>
    [Fact]
    public void RewardsAreFoundByTheExactLevelText()
    {
        var table = new LevelUpData();
        table.Init(new Dictionary<string, long> { ["5"] = 10 }, new Dictionary<string, LevelRewards> { ["5"] = new() { Premium = 7 } });

        Assert.Equal(7, table.GetHardReward("5"));
        Assert.Equal(0, table.GetHardReward("05"));
    }

    [Fact]
    public void ALevelKeyThatIsNotANumberIsReportedAndSkipped()
    {
        using var log = new LogCapture();
        var table = new LevelUpData();
        table.Init(new Dictionary<string, long> { ["1"] = 100, ["two"] = 250, ["3"] = 500 }, null);

        Assert.Single(log.Errors);
        // Only the levels below the target count, and the skipped row adds nothing: 100 from level
        // 1, without level 3's own 500.
        Assert.Equal(100, table.GetAccumulatedExperienceToReach(3));
        Assert.Equal(500, table.GetExperienceCap(3));
    }
}

public class LevelRewardsFileTests
{
    [Fact]
    public void TheRewardsFileReadsBackWhatItWrites()
    {
        var map = new Dictionary<string, LevelRewards>
        {
            ["2"] = new() { Standard = 50, Premium = 3, Xp = 9, Unlocks = [4, 5], Localization = "lvl2" },
            ["10"] = new() { Premium = 1 },
        };

        var back = LevelRewards.FromJson(LevelRewards.ToJson(map))!;

        // The keys come back in the order they were added; sorting them as text would put "10"
        // before "2".
        Assert.Equal(["2", "10"], back.Keys);
        Assert.Equal((50L, 3L, 9L, "lvl2"), (back["2"].Standard, back["2"].Premium, back["2"].Xp, back["2"].Localization));
        Assert.Equal([4L, 5L], back["2"].Unlocks);
    }
}
