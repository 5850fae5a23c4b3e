/*
 * Tests how the engine's routine pass orders, nests, stops and drops routines. Each test starts
 * iterator methods on a host component, advances frames through the engine field, then checks the
 * shared log, the per-routine counters or the engine's routine count. StartCoroutine runs a
 * routine at once up to its first yield, so what a helper does before that yield is visible before
 * a frame is stepped. The expected lists depend on exact frame counts and on the order of the
 * StartCoroutine calls.
 */
using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>
/// Deep nesting, routines started during the routine pass, the order kept when ended routines are dropped, and the
/// order of routines whose different waits end in the same frame.
/// </summary>
public sealed class RoutineNestingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the engine and the log start fresh
    /// every time.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly List<string> log = [];

    public void Dispose() => engine.Dispose();

    private static RoutineTests.Host NewHost() => new GameObject("host").AddComponent<RoutineTests.Host>();

    [Fact]
    public void DeeplyNestedRoutineUnwindsLevelByLevel()
    {
        // "enter 6" is logged by this call, and each frame then goes one level deeper, so "enter
        // 1" comes in frame 5. The three frames left must fit all six "leave" lines, so more than
        // one level can end in a frame.
        var routine = NewHost().StartCoroutine(Level(6));
        engine.Frames(8);

        Assert.Equal(
            ["enter 6", "enter 5", "enter 4", "enter 3", "enter 2", "enter 1", "leave 1", "leave 2", "leave 3", "leave 4", "leave 5", "leave 6"],
            log);
        Assert.True(routine.IsDone);
        Assert.Equal(0, Velmor.Engine.Engine.RoutineCount);
    }

    [Fact]
    public void StoppingADeeplyNestedRoutineEndsEveryLevel()
    {
        var host = NewHost();
        var routine = host.StartCoroutine(Level(6));
        // Five frames reach the innermost level but do not resume it, so at the stop all six
        // levels are open and none has logged "leave".
        engine.Frames(5);
        Assert.Equal("enter 1", log[^1]);

        host.StopCoroutine(routine);
        engine.Frames(3);

        Assert.True(routine.IsDone);
        Assert.DoesNotContain(log, e => e.StartsWith("leave", StringComparison.Ordinal));

        // The host runs new routines as before.
        host.StartCoroutine(Level(1));
        engine.Frames(2);
        Assert.Equal(["enter 1", "leave 1"], log[^2..]);
    }

    [Fact]
    public void RoutinesStartedDuringThePassFirstResumeNextFrame()
    {
        var host = NewHost();
        var counts = new int[300];
        host.StartCoroutine(Starter(host, counts));
        // Starter yields before its loop, so starting it has started none of the counters yet.
        Assert.All(counts, c => Assert.Equal(0, c));

        // The starter resumes in this pass and starts 300 more (more than the pass's storage held): each runs at
        // once up to its first yield, and is not resumed again by the pass that is running.
        engine.Step();
        Assert.All(counts, c => Assert.Equal(1, c));

        engine.Step();
        Assert.All(counts, c => Assert.Equal(2, c));
        // The 300 counters and the starter itself, which loops on after starting them.
        Assert.Equal(301, Velmor.Engine.Engine.RoutineCount);
    }

    [Fact]
    public void EndedRoutinesAreDroppedAndTheRestKeepTheirOrder()
    {
        var host = NewHost();
        for (var i = 0; i < 200; i++)
        {
            // Tickers get 0, 20, up to 180, which makes 10 of them; the other 190 routines end at
            // their first resume and leave gaps between the tickers.
            host.StartCoroutine(i % 20 == 0 ? Ticker(i) : OneFrame());
        }

        engine.Frames(3);
        // Clearing here leaves the ticks of exactly one frame to compare.
        log.Clear();
        engine.Step();

        Assert.Equal(10, Velmor.Engine.Engine.RoutineCount);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"tick {i * 20}"), log);
    }

    [Fact]
    public void RoutinesWhoseWaitsEndInTheSameFrameResumeInTheOrderTheyWereStarted()
    {
        var host = NewHost();
        var gate = false;
        // Two steps of 0.25 add up to exactly 0.5 in binary floating point, so the half-second
        // waits end in the second step with no rounding doubt.
        host.StartCoroutine(Waiter("seconds", new WaitForSeconds(0.5f)));
        host.StartCoroutine(Ticker(1));
        host.StartCoroutine(Waiter("real seconds", new WaitForSecondsRealtime(0.5f)));
        host.StartCoroutine(Waiter("until", new WaitUntil(() => gate)));
        host.StartCoroutine(Waiter("seconds again", new WaitForSeconds(0.5f)));
        host.StartCoroutine(Ticker(2));
        var stopped = host.StartCoroutine(Waiter("stopped", new WaitForSeconds(0.5f)));
        host.StartCoroutine(Waiter("zero seconds", new WaitForSeconds(0f)));
        host.StartCoroutine(Waiter("last seconds", new WaitForSeconds(0.5f)));
        host.StopCoroutine(stopped);

        // The first frame: only what waits a frame, or no time at all, goes on.
        engine.Step(0.25f);
        Assert.Equal(["tick 1", "tick 2", "zero seconds"], log);

        // Every other wait ends in this frame: each resumes in its place among the others, as started.
        log.Clear();
        gate = true;
        engine.Step(0.25f);
        Assert.Equal(["seconds", "tick 1", "real seconds", "until", "seconds again", "tick 2", "zero seconds done", "last seconds"], log);

        // Each then waits a frame, and goes on in the same order.
        log.Clear();
        engine.Step(0.25f);
        Assert.Equal(["seconds done", "tick 1", "real seconds done", "until done", "seconds again done", "tick 2", "last seconds done"], log);
    }

    [Fact]
    public void ARoutineThatGrowsTheStorageMidPassLeavesTheTimedWaitsAfterItToEndInTheSameFrame()
    {
        var host = NewHost();
        var counts = new int[300];
        // Started first, so it resumes ahead of the five waiters and adds 300 routines while their
        // waits have yet to be looked at in that pass.
        host.StartCoroutine(StarterAfter(host, counts, new WaitForSeconds(1f)));
        for (var i = 0; i < 5; i++)
        {
            host.StartCoroutine(Waiter($"after {i}", new WaitForSeconds(1f)));
        }

        engine.Step(0.5f);
        Assert.Empty(log);

        engine.Step(0.5f);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"after {i}"), log);
        Assert.All(counts, c => Assert.Equal(1, c));

        log.Clear();
        engine.Step(0.25f);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"after {i} done"), log);
        Assert.All(counts, c => Assert.Equal(2, c));
    }

    private IEnumerator Waiter(string name, object wait)
    {
        yield return wait;
        log.Add(name);
        yield return null;
        log.Add(name + " done");
    }

    private static IEnumerator StarterAfter(Behaviour host, int[] counts, object wait)
    {
        yield return wait;
        for (var i = 0; i < counts.Length; i++)
        {
            host.StartCoroutine(Count(counts, i));
        }
    }

    /// <summary>
    /// Level(2) logs "enter 2", waits a frame, then yields Level(1) and goes on to "leave 2" only
    /// once that inner routine has ended.
    /// </summary>
    private IEnumerator Level(int depth)
    {
        log.Add($"enter {depth}");
        yield return null;
        if (depth > 1)
        {
            yield return Level(depth - 1);
        }

        log.Add($"leave {depth}");
    }

    private static IEnumerator Starter(Behaviour host, int[] counts)
    {
        yield return null;
        for (var i = 0; i < counts.Length; i++)
        {
            host.StartCoroutine(Count(counts, i));
        }

        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Counts before yielding, so the value includes the run made by StartCoroutine: 1 at the
    /// start, 2 after the next frame.
    /// </summary>
    private static IEnumerator Count(int[] counts, int index)
    {
        while (true)
        {
            counts[index]++;
            yield return null;
        }
    }

    /// <summary>
    /// Yields before logging, so starting it logs nothing and the first tick comes with its first
    /// resume.
    /// </summary>
    private IEnumerator Ticker(int id)
    {
        while (true)
        {
            yield return null;
            log.Add($"tick {id}");
        }
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }
}
