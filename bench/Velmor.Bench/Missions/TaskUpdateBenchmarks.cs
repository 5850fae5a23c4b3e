/*
 * Measures what one inventory event costs when a running group of 30 steps is there to receive it.
 * Setup starts the engine, swaps in stub services, then loads and starts the group; the benchmark
 * raises the same prebuilt event through GameEvents on each call. Cleanup undoes this in reverse:
 * group first, services next, engine last.
 */
using BenchmarkDotNet.Attributes;
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.NarrativeMissions;
using Velmor.SDK;

namespace Velmor.Bench.Missions;

/// <summary>One inventory update reaching 30 open collect-item tasks of one running step (aim: under 20 µs).</summary>
[MemoryDiagnoser]
public class TaskUpdateBenchmarks
{
    private TestEngine engine = null!;
    private GameServices.Scope services = null!;
    private TaskGroupStepData group = null!;
    /// <summary>
    /// Built once and reused, so the memory figures don't include making the event.
    /// </summary>
    private readonly InventoryItemUpdateEvent update = new() { ItemID = 5001, PreviusStoredAmmount = 1, NewStoredAmmount = 2 };

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var host = new Host();
        services = GameServices.Swap(s => s with { NarrativeMissions = host, StoryScreens = new QuietScreens() });
        var steps = new List<Step>();
        // Ten steps (i = 0, 3, up to 27) ask for item 5001; the other 20 ask for ids between 5101
        // and 5129, which the event never names.
        for (var i = 0; i < 30; i++)
        {
            // Every third task follows the updated item; none ever completes.
            steps.Add(new Step { Type = 1, Id = "t" + i, What = i % 3 == 0 ? 5001 : 5100 + i, Amount = int.MaxValue, Stepdescription = new LanguageEntry { En = "collect" } });
        }

        group = new TaskGroupStepData();
        group.LoadData(steps, default);
        group.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        group.CleanReferences();
        services.Dispose();
        engine.Dispose();
    }

    [Benchmark]
    public void OneInventoryUpdate() => GameEvents.TriggerOnInventoryUpdate(update);

    private sealed class Host : NarrativeMissionsHost
    {
        public override ProfileData? Save { get; } = new();

        public override bool ServicesReady => true;

        /// <summary>
        /// Empty, so a save requested during an update adds no work to the measurement.
        /// </summary>
        public override void SaveProfile()
        {
        }
    }

    private sealed class QuietScreens : IStoryScreens
    {
        public void ShowDialog(DialogData dialogData, Action onDialogEnd, Action? onSkipDialogs)
        {
        }

        public void CloseDialog()
        {
        }

        public void ShowMissionScreen(MissionState missionState, Action? onScreenClose)
        {
        }
    }
}
