/*
 * Times one 16 ms step of the shared tween manager while 2,000 endless tweens of a single kind
 * run, beside a baseline that eases 2,000 floats held in plain arrays. Setup starts the engine,
 * creates the tweens for the current Kind and steps them once before anything is measured. The two
 * benchmarks advance separate state, the manager's tweens and the two arrays, so neither changes
 * the other's work. Tweens loop without end, so their number stays the same however often a
 * benchmark is called.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Velmor.Bench.Ui;

/// <summary>One frame of 2,000 running tweens of a single kind, to see which kind costs what against the floor.</summary>
[MemoryDiagnoser]
public class TweenKindBenchmark
{
    private TestEngine engine = null!;
    private float[] values = [];
    private float[] progress = [];

    [Params("float", "move", "scale", "sequence")]
    public string Kind { get; set; } = "float";

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        for (int i = 0; i < 2_000; i++)
        {
            var go = new GameObject("piece");
            switch (Kind)
            {
                case "move":
                    // Durations run from 1 to 7 s (i = 9 gives 3 s), so the tweens do not all turn
                    // round in the same frame.
                    go.Transform.TweenMove(new Vector3(i, 5f, 0f), 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case "scale":
                    go.Transform.TweenScale(1.5f, 0.5f + (i % 5)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                case "float":
                    // Declared inside the loop body, so each tween's getter and setter capture a
                    // variable of their own.
                    float v = 0f;
                    Tweening.To(() => v, x => v = x, 1f, 2f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
                    break;
                // "sequence" lands here, as would any name without a case of its own.
                default:
                    Tweening.Sequence()
                        .Append(go.Transform.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.4f))
                        .Join(go.Transform.TweenScale(1.2f, 0.2f))
                        .AppendInterval(0.1f)
                        .AppendCallback(() => { })
                        .SetLoops(-1, LoopType.Restart);
                    break;
            }
        }

        Tweening.Update(0.016f, 0.016f);
        values = new float[2_000];
        progress = new float[2_000];
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public float EasedLerpFloor()
    {
        var v = values;
        var p = progress;
        for (int i = 0; i < v.Length; i++)
        {
            // A step of 0.008 is 16 ms of a 2 s tween; past the end it wraps, so 1.004 goes on as
            // 0.004.
            float t = p[i] + 0.008f;
            if (t > 1f)
            {
                t -= 1f;
            }

            p[i] = t;
            v[i] = i + ((5f - i) * EaseFunctions.Evaluate(Ease.InOutSine, t));
        }

        return v[^1];
    }

    [Benchmark]
    public void Frame() => Tweening.Update(0.016f, 0.016f);
}
