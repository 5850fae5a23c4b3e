using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;

namespace Velmor.Bench.Engine;

/// <summary>
/// One frame of the player loop with 10,000 and 100,000 objects that each run an Update, against the floor of a
/// plain loop calling one virtual method per object that does the same move on a position it owns.
/// </summary>
[MemoryDiagnoser]
public class UpdateFrameBenchmark
{
    private TestEngine engine = null!;
    private PlainMover[] plain = [];

    [Params(10_000, 100_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        plain = new PlainMover[Objects];
        for (var i = 0; i < Objects; i++)
        {
            new GameObject("mover").AddComponent<Mover>();
            plain[i] = new PlainMover();
        }

        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public void VirtualCallFloor()
    {
        var dt = Time.DeltaTime;
        foreach (var p in plain)
        {
            p.Tick(dt);
        }
    }

    [Benchmark]
    public void Frame() => engine.Step();

    public sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0f, 0f);
    }

    public abstract class PlainBase
    {
        public abstract void Tick(float dt);
    }

    public sealed class PlainMover : PlainBase
    {
        private Vector3 position;

        public override void Tick(float dt) => position += new Vector3(dt, 0f, 0f);
    }
}

/// <summary>
/// One frame with 10,000 live routines, half yielding each frame, half waiting for seconds, against the floor of
/// the same work written by hand: the every-frame half moved on once each, the waiting half's due times checked
/// (none is due within the frame). <see cref="MoveNextFloor"/> moves all 10,000 plain enumerators on once.
/// </summary>
[MemoryDiagnoser]
public class RoutineFrameBenchmark
{
    private TestEngine engine = null!;
    private IEnumerator[] plain = [];

    [Params(10_000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var hosts = new Host[100];
        for (var i = 0; i < hosts.Length; i++)
        {
            hosts[i] = new GameObject("host").AddComponent<Host>();
        }

        for (var i = 0; i < Routines; i++)
        {
            hosts[i % hosts.Length].StartCoroutine(i % 2 == 0 ? EveryFrame() : EverySecond());
        }

        // Made in a loop of their own, side by side in memory as a plain program would have them.
        plain = new IEnumerator[Routines];
        for (var i = 0; i < Routines; i++)
        {
            plain[i] = i % 2 == 0 ? EveryFrame() : EverySecond();
        }

        // The waiting half's due times, as a hand-written loop would keep them (a second from now).
        due = new double[Routines];
        Array.Fill(due, 1.0);
        engine.Step();
    }

    private double[] due = [];
    private double frameClock;

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public int HandWrittenFloor()
    {
        var now = frameClock += 1.0 / 60.0;
        var resumed = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            if (i % 2 == 0)
            {
                plain[i].MoveNext();
                resumed++;
            }
            else if (now >= due[i])
            {
                due[i] = now + 1.0;
                plain[i].MoveNext();
                resumed++;
            }
        }

        return resumed;
    }

    [Benchmark]
    public void MoveNextFloor()
    {
        foreach (var routine in plain)
        {
            routine.MoveNext();
        }
    }

    [Benchmark]
    public void Frame() => engine.Step();

    private static IEnumerator EveryFrame()
    {
        var n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    private static IEnumerator EverySecond()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            yield return wait;
        }
    }

    public sealed class Host : Behaviour
    {
    }
}

/// <summary>Building and sorting the draw list of 5,000 sprites on four layers with mixed orders.</summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private TestEngine engine = null!;
    private readonly DrawList list = new();
    private DrawCommand[] commands = [];

    [Params(5_000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        engine.Backend.RecordFrames = false;
        SortingLayers.Set("Background", "Default", "Pieces", "Effects");
        var cameraObject = new GameObject("camera");
        cameraObject.AddComponent<Camera>();
        var sprite = Sprite.Create(new Texture2D(64, 64, "tile"), 64f);
        var layers = SortingLayers.Names.ToArray();
        var random = new System.Random(7);
        commands = new DrawCommand[Sprites];
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("sprite");
            go.Transform.Position = new Vector3(random.Next(-8, 8), random.Next(-5, 5), 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingLayerName = layers[random.Next(layers.Length)];
            sr.SortingOrder = random.Next(-50, 50);
            commands[i] = new DrawCommand { Kind = DrawKind.Sprite, SortingLayer = random.Next(4), SortingOrder = random.Next(-50, 50) };
        }

        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Adding 5,000 ready commands and sorting them.</summary>
    [Benchmark]
    public int SortOnly()
    {
        list.Clear();
        foreach (ref readonly var c in commands.AsSpan())
        {
            list.Add(c);
        }

        list.Sort();
        return list.Count;
    }

    /// <summary>A whole frame: 5,000 sprite renderers submitting and the sort (the headless backend keeps no copy).</summary>
    [Benchmark]
    public void WholeFrame() => engine.Step();
}
