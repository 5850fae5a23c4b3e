using BenchmarkDotNet.Attributes;
using Velmor.API.SpecialEvents;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SpecialEvents;
using Velmor.UI;

namespace Velmor.Bench.Events;

/// <summary>
/// Opening and closing the season-pass dashboard of a pass with 100 levels (a free and a golden reward each):
/// <see cref="Reopen"/> shows the kept screen again, whose 100 columns are refilled in place;
/// <see cref="FirstOpening"/> builds the screen from its template and makes its columns, as the first opening of a
/// run does. Both open and close at once (no fade), so the figure is the screen's own work.
/// </summary>
[MemoryDiagnoser]
public class SeasonPassDashboardBenchmark
{
    private BenchLiveEvents world = null!;
    private UIManager ui = null!;
    private SeasonPassEventScreen screen = null!;

    [Params(100)]
    public int Levels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new BenchLiveEvents();
        world.Engine.Backend.RecordFrames = false;
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, new BalanceData());
        BalanceManager.Instance!.SetData();
        world.Entities.SeasonPassEvents = [new SeasonPassEvent { EventId = 1, StartTimestamp = (int)(BenchLiveEvents.Now - 10), EndTimestamp = (int)(BenchLiveEvents.Now + 900_000), MinGameVersion = 0.5f, MinPlayerLevelRequired = 1 }];
        var scheduler = world.StartScheduler();
        var rewards = new SeasonPassEventRewards { EventId = 1, Level = [] };
        for (var level = 0; level < Levels; level++)
        {
            rewards.Level[level] = new SeasonPassEventRewardLevel
            {
                ExperienceRequired = 100,
                FreeReward = new SeasonPassEventReward { Type = "standard", Amount = 10 + level },
                GoldenReward = new SeasonPassEventReward { Type = "premium", Amount = 1 + level },
            };
        }

        scheduler.CurrentSeasonPassEventData!.ProcessSeasonPassRewardsAndLevels(rewards);
        var status = Profile.Instance!.Data.SeasonPassEventStatus;
        status.ShownEventExplanationCard = true;
        status.EventLevel = status.PreviousEventLevel = 40;
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, EventScreenTemplates.Register(new UIScreensTable(), null));
        world.Engine.Step();
        SeasonPassEventScreen? opened = null;
        ui.GetMenuScreenAsync<SeasonPassEventScreen>(MenuScreenType.SeasonPassEvent, s => opened = s);
        world.Engine.StepUntil(() => opened != null, 30);
        screen = opened!;
        screen.QuickTransitionIn();
        screen.QuickTransitionOut();
        if (screen.Columns.Count != Levels)
        {
            throw new InvalidOperationException("the dashboard made " + screen.Columns.Count + " columns for " + Levels + " levels");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public int Reopen()
    {
        var first = screen.Columns[0];
        screen.QuickTransitionIn();
        screen.QuickTransitionOut();
        return ReferenceEquals(first, screen.Columns[0]) ? screen.Columns.Count : -1;
    }

    [Benchmark]
    public int FirstOpening()
    {
        var root = EventScreenTemplates.BuildSeasonPassDashboard(null);
        root.Transform.SetParent(ui.GetScreensRoot()!.Transform, false);
        root.SetActive(true);
        var fresh = root.GetComponent<SeasonPassEventScreen>()!;
        fresh.QuickTransitionIn();
        fresh.QuickTransitionOut();
        var count = fresh.Columns.Count;
        GameObject.Destroy(root);
        world.Engine.Step();
        return count;
    }
}
