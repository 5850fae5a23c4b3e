using BenchmarkDotNet.Attributes;
using Velmor.Core;
using Velmor.Debugging;
using Velmor.Engine;

namespace Velmor.Bench.Analytics;

/// <summary>
/// The testers' cheat menu built whole for the testers' audience: every fixed branch made, trimmed and packed, and
/// the generated lists that need no running world walked once. Aim: under 1 ms a tree.
/// </summary>
[MemoryDiagnoser]
public class CheatMenuBenchmarks
{
    private TestEngine? engine;
    private CheatPopup? popup;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string> { [QAAudience.QA_AUDIENCE] = "QA", [QAAudience.ENVIRONMENT] = "QA" });
        QAAudience.Reset();
        popup = new GameObject("Cheats").AddComponent<CheatPopup>();
    }

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    [Benchmark]
    public int BuildAndTrimTheWholeTree()
    {
        var root = popup!.CreateRootNode();
        return Walk(root);
    }

    private static int Walk(CheatPopup.Node node)
    {
        if (node is not CheatPopup.NodeList list)
        {
            return 1;
        }

        var count = 1;
        foreach (var child in list.Children)
        {
            count += Walk(child);
        }

        return count;
    }
}
