/*
 * Opens the real level-entry screen over an O-meter world and checks when its bonus is visible.
 * Points are added to the world's manager first, then EntryFlow opens the screen for a chosen
 * level, and the test reads the active state of the screen's objects. Three things can hide the
 * bonus: no milestone reached, the end of the cycle, or a tutorial for that level. The world
 * supplies the engine that EntryFlow steps, so it is created first and, as usings unwind in
 * reverse, disposed last.
 */
using System.Text.Json;
using Velmor.Analytics;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.ScriptedExplanation.Match3;
using Velmor.SDK;
using Velmor.Tests.Activities.OMeter;
using Velmor.Tests.Match3;
using Velmor.UI;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>The O-meter's milestone bonus on the level-entry screen, and the level tutorials that hide it.</summary>
public sealed class EntryScreenBonusTests
{
    // points earned in the cycle -> the bonus shown, the reward group shown (from 1; 0 for none)
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(120, true, 1)]
    [InlineData(220, true, 2)]
    [InlineData(300, true, 3)]
    public void TheEntryScreenShowsTheBonusOfTheReachedMilestones(int points, bool shown, int group)
    {
        using var world = new OMeterWorld();
        using var flow = new EntryFlow(4);
        if (points > 0)
        {
            world.Manager.AddPoints(EarnSource.Match3Level, points);
        }

        var screen = flow.Open(world.Engine);

        var bonus = screen._oMeterBonus!;
        Assert.Equal(shown, bonus.GameObject.ActiveSelf);
        // Exactly one of the three groups may be on: 220 points expect off, on, off. Without a
        // bonus, group 0 matches none of them, and the "&& shown" leaves the groups' own state out
        // of the check.
        Assert.Equal(Enumerable.Range(1, 3).Select(k => k == group), bonus._rewardGroupsContainer.Select(g => g!.ActiveSelf && shown));
        Assert.False(bonus._tooltipTextContainer!.ActiveSelf);

        // Also run for 0 points, so hiding a bonus that is already hidden must do no harm.
        screen.HideOMeterBonus();
        Assert.False(bonus.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCycleEndHidesTheBonusOfAnOpenEntryScreen()
    {
        using var world = new OMeterWorld();
        using var flow = new EntryFlow(4);
        world.Manager.AddPoints(EarnSource.Match3Level, 150);
        var screen = flow.Open(world.Engine);
        Assert.True(screen._oMeterBonus!.GameObject.ActiveSelf);

        // A day and one second, at one frame a second to keep the number of steps down. The screen
        // is not reopened, so the open one has to react to the cycle's end by itself.
        world.Engine.RunFor(86_401, fps: 1);
        Assert.False(screen._oMeterBonus.GameObject.ActiveSelf);
    }

    // A tutorial level's entry screen keeps the bonus hidden (its level plays without the O-meter's boosters); other levels show it.
    [Theory]
    [InlineData(5, false)]
    [InlineData(9, true)]
    public void ATutorialLevelsEntryScreenHidesTheBonus(int level, bool shown)
    {
        using var world = new OMeterWorld();
        using var flow = new EntryFlow(level);
        using var document = JsonDocument.Parse("""{"Level5":{"Move1DialogueStepId":"10050001"}}""");
        var tutorials = Match3Tutorial.FromJson(document.RootElement)!;
        // Must come before the screen is opened, or the tutorials would not yet be listening.
        // Level 9 has no entry in the text and so keeps its bonus.
        tutorials.Init();
        try
        {
            // 220 points are enough to show the bonus, so a hidden one can be put down to the
            // tutorial.
            world.Manager.AddPoints(EarnSource.Match3Level, 220);
            var screen = flow.Open(world.Engine);
            Assert.Equal(shown, screen._oMeterBonus!.GameObject.ActiveSelf);
        }
        finally
        {
            // The notification centers are static: without the release these tutorials would go on
            // answering in later tests, even after a failed assertion.
            tutorials.Release();
        }
    }

    /// <summary>The level flow of one level with the game's entry-screen template.</summary>
    private sealed class EntryFlow : IDisposable
    {
        private readonly Match3FlowTestHost host = new();
        private readonly GameServices.Scope services;

        public EntryFlow(int level)
        {
            // Replaces just the level flow in the current services; disposing the scope puts the
            // former ones back.
            services = GameServices.Swap(s => s with { Match3Flow = host });
            host.Data.Level.CurrentLevel = level;
            host.LevelTexts[level] = Match3FlowTestHost.LevelText(10);
            var manager = new GameObject("UIManager").AddComponent<UIManager>();
            manager.ScreensFactory = new UIScreensFactory(manager, new UIScreensTable());
        }

        public Match3EntryScreen Open(TestEngine engine)
        {
            // Gives the newly added UIManager a frame before a screen is asked of it.
            engine.Step();
            Match3EntryScreen? opened = null;
            // The screen arrives through the callback on a later frame or at once, so the engine
            // is stepped until it is there and then a little longer to let it settle.
            Match3EntryScreen.ShowMatch3EntryScreen(true, s => opened = s);
            Assert.True(engine.StepUntil(() => opened != null, 30), "the entry screen never opened");
            engine.RunFor(0.3f);
            return opened!;
        }

        public void Dispose() => services.Dispose();
    }
}
