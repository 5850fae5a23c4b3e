using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Tutorials;

namespace Velmor.Bench.Tutorials;

/// <summary>
/// Twenty cut-scenes of 200 steps each, ticked together for one frame: each scene runs 40 branches side by side,
/// each branch a chain of five waits (delays, conditions, timed actions), so 40 steps tick per scene and frame.
/// Aim: under 0.5 ms a frame. Also the start and the skip of all twenty (their step trees built afresh).
/// </summary>
[MemoryDiagnoser]
public class ScriptedSceneBenchmarks
{
    private const int SCENES = 20;
    private const int BRANCHES = 40;
    private const int STEPS_PER_BRANCH = 5;
    private const float FRAME = 1f / 60f;

    private TestEngine? engine;
    private readonly List<Cut> scenes = [];

    /// <summary>A scene whose 200 steps wait for a long time, so every frame has all its branches running.</summary>
    private sealed class Cut : ScriptedScene
    {
        public int Ticks;

        protected override void PrepareSteps()
        {
            var side = new ParallelStep();
            for (var b = 0; b < BRANCHES; b++)
            {
                var chain = new SerialStep();
                for (var s = 0; s < STEPS_PER_BRANCH; s++)
                {
                    chain.AddStep((s % 4) switch
                    {
                        0 => new DelayStep(1e6f + b),
                        1 => new RunWhileStep(() => Ticks >= 0),
                        2 => new RunFunctionStep(1e6f, () => Ticks++),
                        _ => new RunUntilStep(() => Ticks < 0),
                    });
                }

                side.AddStep(chain);
            }

            AddStep(side);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        for (var i = 0; i < SCENES; i++)
        {
            var scene = new Cut { Name = "cut " + i };
            scene.StartScene(null);
            scenes.Add(scene);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var scene in scenes)
        {
            scene.SkipToEnd();
            scene.Release();
        }

        engine?.Dispose();
    }

    [Benchmark]
    public void TickTwentyScenesOneFrame()
    {
        foreach (var scene in scenes)
        {
            scene.OnTick(FRAME);
        }
    }

    [Benchmark]
    public void StartAndSkipTwentyScenes()
    {
        foreach (var scene in scenes)
        {
            scene.StartScene(null);
        }

        foreach (var scene in scenes)
        {
            scene.SkipToEnd();
        }

        // The benchmark's frames go on with running scenes.
        foreach (var scene in scenes)
        {
            scene.StartScene(null);
        }
    }
}
