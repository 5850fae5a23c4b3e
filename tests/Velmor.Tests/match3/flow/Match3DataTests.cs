/*
 * Exercises the saved match-3 progress: level and score, the held life, win and loss streaks,
 * owned boosters and power-ups, and pending level rewards. The constructor swaps in services that
 * count saves and answer the infinite-lives question, and it listens to two static events whose
 * calls are logged as text. Tests then call the level start, win, exit and element methods and
 * compare the data with the save count and the event log. The last two tests drop the swapped
 * services and run on the ones that were there before.
 */
using Kestrava.Game.Common;
using Velmor.Core;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Tests.Match3;

public sealed class Match3DataTests : IDisposable
{
    /// <summary>
    /// Counts save requests. OnAcquired puts the current count into its log text, which is how the
    /// order of saving and raising the event becomes visible.
    /// </summary>
    private int saves;
    /// <summary>
    /// Read by the swapped service at the time of each question, so a test can change the answer
    /// halfway through.
    /// </summary>
    private bool infiniteLives;
    private readonly List<string> events = [];
    private readonly GameServices.Scope services;

    public Match3DataTests()
    {
        // Only these two services are replaced; the with-expression carries the others over
        // unchanged.
        services = GameServices.Swap(s => s with { Match3SaveProfile = () => saves++, Match3InfiniteLives = () => infiniteLives });
        GameEvents.OnMatch3LevelWin += OnWin;
        GameEvents.OnM3ElementAcquired += OnAcquired;
    }

    public void Dispose()
    {
        // The events are static, so a handler left behind would keep this instance alive and go on
        // logging during later tests.
        GameEvents.OnMatch3LevelWin -= OnWin;
        GameEvents.OnM3ElementAcquired -= OnAcquired;
        services.Dispose();
    }

    private void OnWin(int level) => events.Add("won " + level);

    private void OnAcquired() => events.Add("acquired after " + saves + " saves");

    [Fact]
    public void NewSavePlaysLevelOneWithNothingOwned()
    {
        var data = new Match3Data();
        Assert.Equal(1, data.Level.CurrentLevel);
        Assert.Equal(0, data.Level.LevelScore);
        Assert.Empty(data.Match3Boosters);
        Assert.Empty(data.Match3PowerUps);
        Assert.Null(data.LevelRewards);
        Assert.Null(data.GetLevelRewards());
        Assert.Equal((0, false, false, false, false), (data.Streak, data.IsWinStreak, data.LifeConsumed, data.RestartOMeter, data.AssumeLoss));

        // Level 9 and score 300 are there to be undone: the reset goes back to level 1 and score
        // 0, and it does not save by itself.
        data.Level.CurrentLevel = 9;
        data.Level.LevelScore = 300;
        data.InitMatc3Level();
        Assert.Equal((1, 0), (data.Level.CurrentLevel, data.Level.LevelScore));
        Assert.Equal(0, saves);
    }

    [Fact]
    public void StartHoldsALifeUnlessInfiniteLivesRun()
    {
        var data = new Match3Data();
        data.OnLevelStart();
        Assert.Equal((true, true, true), (data.LifeConsumed, data.RestartOMeter, data.AssumeLoss));

        // With infinite lives no life is held, but AssumeLoss is still set, so quitting such a
        // level counts as a loss too.
        infiniteLives = true;
        var lucky = new Match3Data();
        lucky.OnLevelStart();
        Assert.False(lucky.LifeConsumed);
        Assert.True(lucky.AssumeLoss);
        Assert.Equal(0, saves);
    }

    [Fact]
    public void WinRaisesTheWonLevelBeforeMovingOnAndSaves()
    {
        var data = new Match3Data();
        data.Level.CurrentLevel = 4;
        data.Level.LevelScore = 1234;
        data.OnLevelStart();
        var levelDuringEvent = 0;
        // Reads the level while the event is being raised. Seeing 4 here and 5 afterwards proves
        // that listeners run before the level moves on.
        void Peek(int _) => levelDuringEvent = data.Level.CurrentLevel;
        GameEvents.OnMatch3LevelWin += Peek;
        try
        {
            data.OnLevelWin();
        }
        finally
        {
            GameEvents.OnMatch3LevelWin -= Peek;
        }

        Assert.Equal(["won 4"], events);
        Assert.Equal(4, levelDuringEvent);
        // The win moves level 4 to 5 and clears the score of 1234, since that score belonged to
        // the level just won.
        Assert.Equal((5, 0), (data.Level.CurrentLevel, data.Level.LevelScore));
        Assert.Equal((false, false, false), (data.LifeConsumed, data.RestartOMeter, data.AssumeLoss));
        Assert.Equal((1, true), (data.Streak, data.IsWinStreak));
        Assert.Equal(1, saves);
    }

    [Fact]
    public void StreakFlipsDirectionAndCounts()
    {
        var data = new Match3Data();
        for (var i = 0; i < 3; i++)
        {
            data.OnLevelStart();
            // The exits report 100, 200 and 300 points. The stored score ends at 300, not at the
            // sum of 600, and the level stays at 1.
            data.OnLevelExit(100 * (i + 1));
        }

        Assert.Equal((3, false), (data.Streak, data.IsWinStreak));
        Assert.Equal(300, data.Level.LevelScore);
        Assert.False(data.AssumeLoss);
        Assert.Equal(1, data.Level.CurrentLevel);

        // A result in the other direction restarts the count at 1: three losses then a win give
        // (1, win), a second win gives (2, win), and a loss gives (1, loss).
        data.OnLevelWin();
        Assert.Equal((1, true), (data.Streak, data.IsWinStreak));
        data.OnLevelWin();
        Assert.Equal((2, true), (data.Streak, data.IsWinStreak));
        data.OnLevelExit(50);
        Assert.Equal((1, false), (data.Streak, data.IsWinStreak));

        // A reset clears the direction as well as the count, so the next win starts from 1.
        data.ResetStreak();
        Assert.Equal((0, false), (data.Streak, data.IsWinStreak));
        data.UpdateStreak(true);
        Assert.Equal((1, true), (data.Streak, data.IsWinStreak));
    }

    [Fact]
    public void AQuitLevelCountsExactlyOneLossAtTheNextStart()
    {
        var data = new Match3Data { Streak = 2, IsWinStreak = true };
        data.OnLevelStart();

        // The app closes here; on the next run the streak service starts twice over the same save.
        data.UpdateStreak();
        data.UpdateStreak();

        // The first call turns the assumed loss into a real one, ending the winning streak of 2 at
        // a losing streak of 1, and clears AssumeLoss. The second call finds the flag cleared and
        // changes nothing, which keeps one quit from counting twice. The held life is left for
        // other code to settle.
        Assert.Equal((1, false, false), (data.Streak, data.IsWinStreak, data.AssumeLoss));
        Assert.True(data.LifeConsumed);
    }

    [Fact]
    public void AcquiredElementsGrowOneEntryPerNameAndSave()
    {
        var data = new Match3Data();
        data.OnElementAcquired(BoosterType.Bomb, 2);
        data.OnElementAcquired(BoosterType.Bomb, 3);
        // A second purchase adds to the entry of the same name, 2 + 3 = 5, instead of appending
        // another. Entries are keyed by the enum member's name, not its number.
        var entry = Assert.Single(data.Match3Boosters);
        Assert.Equal(("Bomb", 5), (entry.ElementType, entry.Amount));
        Assert.Equal(5, data.GetElementAmount(BoosterType.Bomb));
        Assert.Equal(2, saves);
        // The count inside the texts is already 1 and then 2 when the event arrives, so each save
        // comes before its event and a listener sees stored data.
        Assert.Equal(["acquired after 1 saves", "acquired after 2 saves"], events);

        // Power-ups live in their own list even where the numbers coincide (Bomb and OneTile are both 1).
        Assert.Equal(0, data.GetElementAmount(PowerUpType.OneTile));
        data.OnElementAcquired(PowerUpType.OneTile, 1);
        Assert.Equal(5, data.GetElementAmount(BoosterType.Bomb));
        Assert.Equal(1, data.GetElementAmount(PowerUpType.OneTile));
        Assert.Equal("OneTile", Assert.Single(data.Match3PowerUps).ElementType);
    }

    [Fact]
    public void ConsumingNeverGoesBelowZeroAndAlwaysSaves()
    {
        var data = new Match3Data();
        data.OnElementAcquired(PowerUpType.Cross, 1);
        // Acquiring has saved once; the counter restarts so that only the three consuming calls
        // are counted.
        saves = 0;
        Assert.Equal(0, data.OnElementConsumed(PowerUpType.Cross));
        Assert.Equal(0, data.OnElementConsumed(PowerUpType.Cross));
        // Consuming something not owned answers 0 and adds no entry to the booster list, yet it
        // still saves.
        Assert.Equal(0, data.OnElementConsumed(BoosterType.CrystalBall));
        Assert.Equal(0, data.GetElementAmount(PowerUpType.Cross));
        Assert.Equal(3, saves);
        Assert.Empty(data.Match3Boosters);
    }

    [Fact]
    public void MissingListsFromAnOldSaveAreMadeWhenNeeded()
    {
        // Imitates a save with null in place of both element lists and a null inside the rewards.
        // Removing kind 4 steps over the null reward and leaves it as the one remaining item.
        var data = new Match3Data { Match3Boosters = null!, Match3PowerUps = null!, LevelRewards = [null!, new MatchLevelReward { ItemType = 4 }] };
        data.RemoveRewardsOfType(4);
        Assert.Single(data.LevelRewards);
        Assert.Equal(0, data.GetElementAmount(BoosterType.Firework));
        Assert.Equal(0, data.OnElementConsumed(PowerUpType.Swap));
        data.OnElementAcquired(BoosterType.Firework, 4);
        Assert.Equal(4, data.GetElementAmount(BoosterType.Firework));
        // Reading or consuming does not create a list; only acquiring does. The booster list now
        // exists because Firework was acquired, while the power-up list is still null.
        Assert.Null(data.Match3PowerUps);
    }

    [Fact]
    public void RewardsOfConsecutiveWinsAccumulateInOrder()
    {
        var data = new Match3Data();
        // Removing from a list that does not exist is allowed and does not create one.
        data.RemoveRewardsOfType(4);
        Assert.Null(data.LevelRewards);

        data.AddAndSaveLevelRewards([new MatchLevelReward { ItemType = 2, Amount = 50, CurrencyType = "Soft" }, new MatchLevelReward { ItemType = 4, Amount = 3 }]);
        data.AddAndSaveLevelRewards([new MatchLevelReward { ItemType = 7, BindId = 12, Amount = 1 }]);
        Assert.Equal(2, saves);
        // The second batch is appended to the first, so rewards not yet collected survive a
        // further win. Each of the two additions saved once.
        Assert.Equal([2, 4, 7], data.GetLevelRewards()!.Select(r => r.ItemType));

        data.RemoveRewardsOfType(9);
        Assert.Equal(3, data.LevelRewards!.Count);
        data.RemoveRewardsOfType(4);
        Assert.Equal([2, 7], data.LevelRewards.Select(r => r.ItemType));

        // The level-complete screen names the kind: the O-meter points it applied at once.
        data.AddAndSaveLevelRewards([new MatchLevelReward { ItemType = (int)Velmor.Item.ItemType.Points, Amount = 2 }]);
        data.RemoveRewardsOfType(Velmor.Item.ItemType.SeasonPassXp);
        // The stored number of Points is 4, as the end of this list shows. Naming a kind with no
        // stored reward removes nothing.
        Assert.Equal([2, 7, 4], data.LevelRewards.Select(r => r.ItemType));
        data.RemoveRewardsOfType(Velmor.Item.ItemType.Points);
        Assert.Equal([2, 7], data.LevelRewards.Select(r => r.ItemType));

        data.ResetMatchLevelRewards();
        Assert.Null(data.GetLevelRewards());
    }

    [Fact]
    public void ThePlayersSaveKeepsTheProgressAndItsInfiniteLives()
    {
        // The live profile's own services, not this class's counters.
        services.Dispose();
        // Dispose releases the services scope again after the test, so the scope has to accept
        // being disposed twice.
        using var world = new Velmor.Tests.Data.SaveTestWorld();
        var profile = world.StartProfile();
        var data = profile.Data.Match3Data;
        profile.Data.LivesData.InfiniteLives = 1;

        data.OnLevelStart();
        Assert.False(data.LifeConsumed);
        data.OnElementAcquired(BoosterType.CrystalBall, 2);
        data.OnLevelWin();

        // Reads the stored text back instead of looking at the live object, so the check fails if
        // the win changed memory without writing the save.
        var stored = Velmor.Data.Profile.JsondDataToProfileData(Velmor.Engine.Preferences.GetString(Velmor.Data.Profile.DataKey))!.Match3Data;
        Assert.Equal(2, stored.Level.CurrentLevel);
        Assert.Equal(("CrystalBall", 2), (stored.Match3Boosters[0].ElementType, stored.Match3Boosters[0].Amount));
        Assert.Equal((1, true, false), (stored.Streak, stored.IsWinStreak, stored.AssumeLoss));
    }

    [Fact]
    public void WithoutServicesNothingFails()
    {
        // The live profile's own services, not this class's counters.
        services.Dispose();
        var data = new Match3Data();
        data.OnLevelStart();
        // No profile is started in this test, and a level start then holds a life as it does for a
        // player without infinite lives.
        Assert.True(data.LifeConsumed);
        data.OnElementAcquired(BoosterType.Bomb, 1);
        data.OnLevelWin();
        Assert.Equal(2, data.Level.CurrentLevel);
    }
}
