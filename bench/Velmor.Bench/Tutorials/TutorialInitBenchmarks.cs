using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.ScriptedExplanation;

namespace Velmor.Bench.Tutorials;

/// <summary>
/// The tutorial manager's start: every city task of "tutorial.json" and its explanation-card tasks initialized on
/// their routine host (a second start releases them all first). Aim: under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class TutorialInitBenchmarks
{
    private const string EVERY_TASK = """
        {
          "Task1": {"MissionDialogueStepId": "900002", "HudDialogueStepId": "900001"},
          "Task2": {"MissionDialogueStepId": "900002", "HudDialogueStepId": "900003", "BuildingPositionX": 14, "BuildingPositionY": 10},
          "Task3HighlightLootbox": {"TaskTypes": [32]},
          "Task4HighlightDesires": {"TaskTypes": [29, 30, 31]},
          "Task5HighlightSpecialOrders": {"TaskTypes": [23]},
          "Task6HighlightInventory": {"HudDialogueStepId": "900004", "BlockingInputTime": 1},
          "Task7HighlightOMeter": {"TaskTypes": [21, 22], "HudDialogueStepId": "900005", "BlockingInputTime": 1.5},
          "Task8TapAndHoldTutorial": {"TooltipOffsetX": 0, "TooltipOffsetY": 0.5},
          "Task9SkipTutorial": {"PreTappingDialogueStepId": "900006", "PostSkippingDialogueStepId": "900007"},
          "Task10ExplainSkins": {"TaskTypes": [34, 35], "ExplanationTypeNumber": 512},
          "ExplanationCards": [{"ExplanationTypeNumber": 16, "NarrativeMissionId": "r3"}, {"ExplanationTypeNumber": 64, "NarrativeMissionId": "r5"}]
        }
        """;

    private TestEngine? engine;
    private Host? host;
    private TutorialData? data;

    private sealed class Host : Behaviour
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        host = new GameObject("tutorial host").AddComponent<Host>();
        data = TutorialData.FromJson(EVERY_TASK) ?? throw new InvalidOperationException("no tutorial data");
        data.InitAll(host);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        data?.Release();
        engine?.Dispose();
    }

    [Benchmark]
    public void InitAll()
    {
        // The start-up routines of the last start wait for the missions, which never start here: they go first.
        host!.StopAllCoroutines();
        data!.InitAll(host);
    }
}
