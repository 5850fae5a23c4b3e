/*
 * Exercises Match3StreakManager, which compares the saved streak with a configured trigger and
 * answers a losing streak with a gift screen and a winning one with a pack offer. Tests set the
 * triggers and the streak on the host, let the interface become free, call CheckStreak and then
 * look at screens, opened packs, saves and log lines. A delivered offer sets the streak to 0 and
 * saves; an offer that cannot be given leaves it alone. If the interface is busy, the check waits
 * for its turn.
 */
using Velmor.API.Options;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Tests.ui;

namespace Velmor.Tests.Match3;

/// <summary>Streak offers back in the city: triggers, the deferred turn, the reset, and a trigger of 0 switching an offer off.</summary>
public sealed class StreakTests : IDisposable
{
    private readonly UiTestWorld world = new();
    private readonly Host host = new();
    private readonly GameServices.Scope services;
    private readonly Match3StreakManager manager;
    private readonly Packs packs = new();

    /// <summary>
    /// The host is swapped in before the manager is created, and the packs are assigned before a
    /// test can call CheckStreak.
    /// </summary>
    public StreakTests()
    {
        services = GameServices.Swap(s => s with { Match3Flow = host });
        manager = new Velmor.Engine.GameObject("Streaks").AddComponent<Match3StreakManager>();
        manager.Packs = packs;
    }

    public void Dispose()
    {
        services.Dispose();
        world.Dispose();
    }

    private sealed class Host : Match3FlowHost
    {
        public readonly Match3Data Record = new();
        /// <summary>
        /// The gift reward 12 matches the booster below and the pack id 7 matches the one in Packs,
        /// so by default both offers can be delivered.
        /// </summary>
        public readonly CustomOptions Custom = new() { Match3LoseStreakReward = 12, Match3WinStreakPackId = 7 };
        public int Saves;

        public override Velmor.API.APIEntities? Entities { get; } = new();

        public override Match3Data? Progress => Record;

        public override IReadOnlyList<Match3BoosterElement> Boosters { get; } = [new Match3BoosterElement { ID = 12, BoosterType = Kestrava.Game.Common.BoosterType.Bomb }];

        public override void Save() => Saves++;

        /// <summary>
        /// Shares the same options object with the entities, so a trigger changed on Custom in a
        /// test is what the manager reads.
        /// </summary>
        public Host() => Entities!.CustomOptions = Custom;
    }

    private sealed class Packs : IMatch3StreakPacks
    {
        public readonly List<int> Opened = new();
        public bool Buyable = true;

        public bool Ready => true;

        public bool Exists(int offerId) => offerId == 7;

        /// <summary>
        /// One switch for whatever id is asked; turning it off separates a pack that exists from a
        /// pack that can be bought.
        /// </summary>
        public bool CanBeBought(int offerId) => Buyable;

        public bool OpenScreen(int offerId)
        {
            // Records the id and reports success without building a screen, so the tests check the
            // list instead.
            Opened.Add(offerId);
            return true;
        }
    }

    private void Streak(bool wins, int streak)
    {
        host.Record.IsWinStreak = wins;
        host.Record.Streak = streak;
    }

    /// <summary>
    /// The manager treats the interface as free after a quiet spell, and 1.2 seconds is enough for
    /// it. Without this wait CheckStreak defers the offer.
    /// </summary>
    private void UiFree() => world.Engine.RunFor(1.2);

    // direction, trigger, streak -> the offer comes (and the streak is reset)
    [Theory]
    [InlineData(false, 3, 2, false)]
    [InlineData(false, 3, 3, true)]
    [InlineData(false, 3, 5, true)]
    [InlineData(false, 0, 5, false)]
    [InlineData(false, -1, 1, false)]
    [InlineData(true, 3, 3, true)]
    [InlineData(true, 3, 5, true)]
    [InlineData(true, 0, 4, false)]
    public void AStreakAtOrPastItsTriggerBringsItsOfferAndATriggerOfZeroNever(bool wins, int trigger, int streak, bool offered)
    {
        // Both triggers get the same number, so the saved direction alone picks the offer. With a
        // trigger of 3, a streak of 2 falls short while 3 and 5 qualify; 0 and -1 bring nothing,
        // although streaks of 5 and 1 are beyond them.
        host.Custom.Match3WinStreakTrigger = trigger;
        host.Custom.Match3LoseStreakTrigger = trigger;
        Streak(wins, streak);
        UiFree();

        manager.CheckStreak();
        world.Settle();

        var gift = world.Manager.GetOpenedMenuScreen<Match3LoseStreakScreen>();
        Assert.Equal(offered && !wins, gift != null);
        // A winning streak opens pack 7 exactly once and no gift screen; a losing streak does the
        // reverse.
        Assert.Equal(offered && wins ? [7] : Array.Empty<int>(), packs.Opened);
        Assert.Equal(offered ? 0 : streak, host.Record.Streak);
        Assert.Equal(offered ? 1 : 0, host.Saves);
        // A missing offer must be a quiet decision, not a failed lookup of the pack or booster.
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Message.Contains("can't be found", StringComparison.Ordinal) || l.Message.Contains("Could not find booster", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "^match3WinStreakPopUp streak=4,playerLevel=[0-9]+,match3Level=[0-9]+,totalTimePlayed=0s - 30s$")]
    [InlineData(false, "^match3LoseStreakPopUp streak=4,playerLevel=[0-9]+,match3Level=[0-9]+,totalTimePlayed=0s - 30s$")]
    public void AnOfferShownIsReportedByTheKindOfTheSavedStreakBeforeTheReset(bool wins, string expected)
    {
        using var analytics = new AnalyticsRecorder();
        host.Custom.Match3WinStreakTrigger = 3;
        host.Custom.Match3LoseStreakTrigger = 3;
        Streak(wins, 4);
        UiFree();

        manager.CheckStreak();

        // The event carries streak=4 although the record is 0 straight afterwards, so the report
        // is built before the reset. No frame runs in between: with the interface free, both
        // happen inside CheckStreak.
        Assert.Matches(expected, Assert.Single(analytics.Events));
        Assert.Equal(0, host.Record.Streak);
    }

    [Fact]
    public void ABusyInterfaceDefersTheOfferToItsTurn()
    {
        host.Custom.Match3LoseStreakTrigger = 3;
        Streak(false, 3);

        // UiFree has not run, so the interface still counts as busy; the streak must survive until
        // the offer is really shown.
        manager.CheckStreak();
        world.Engine.Step();
        Assert.Null(world.Manager.GetOpenedMenuScreen<Match3LoseStreakScreen>());
        Assert.Equal(3, host.Record.Streak);

        // CheckStreak is not called again: the deferred turn opens the screen and resets the
        // streak by itself.
        UiFree();
        world.Settle();
        Assert.NotNull(world.Manager.GetOpenedMenuScreen<Match3LoseStreakScreen>());
        Assert.Equal(0, host.Record.Streak);
    }

    [Fact]
    public void APackThatCannotBeBoughtIsLoggedAndTheStreakStays()
    {
        host.Custom.Match3WinStreakTrigger = 3;
        // The pack still exists, so the check gets past the lookup and stops at the purchase test.
        packs.Buyable = false;
        Streak(true, 4);
        UiFree();

        manager.CheckStreak();

        Assert.Empty(packs.Opened);
        Assert.Equal(4, host.Record.Streak);
        Assert.True(world.Logged("Pack offer [7] set for winning streak can't be bought"));
    }

    [Fact]
    public void AMissingGiftBoosterIsLoggedAndTheStreakStays()
    {
        host.Custom.Match3LoseStreakTrigger = 2;
        // No booster in the host has ID 99, so the gift cannot be resolved, and the streak is kept
        // for a later check.
        host.Custom.Match3LoseStreakReward = 99;
        Streak(false, 2);
        UiFree();

        manager.CheckStreak();

        Assert.Equal(2, host.Record.Streak);
        Assert.True(world.Logged("Could not find booster [99] for losing streak"));
    }
}
