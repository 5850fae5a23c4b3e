using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>Deep nesting, routines started during the routine pass, and the order kept when ended routines are dropped.</summary>
public sealed class RoutineNestingTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly List<string> log = [];

    public void Dispose() => engine.Dispose();

    private static RoutineTests.Host NewHost() => new GameObject("host").AddComponent<RoutineTests.Host>();

    [Fact]
    public void DeeplyNestedRoutineUnwindsLevelByLevel()
    {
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
        Assert.All(counts, c => Assert.Equal(0, c));

        // The starter resumes in this pass and starts 300 more (more than the pass's storage held): each runs at
        // once up to its first yield, and is not resumed again by the pass that is running.
        engine.Step();
        Assert.All(counts, c => Assert.Equal(1, c));

        engine.Step();
        Assert.All(counts, c => Assert.Equal(2, c));
        Assert.Equal(301, Velmor.Engine.Engine.RoutineCount);
    }

    [Fact]
    public void EndedRoutinesAreDroppedAndTheRestKeepTheirOrder()
    {
        var host = NewHost();
        for (var i = 0; i < 200; i++)
        {
            host.StartCoroutine(i % 20 == 0 ? Ticker(i) : OneFrame());
        }

        engine.Frames(3);
        log.Clear();
        engine.Step();

        Assert.Equal(10, Velmor.Engine.Engine.RoutineCount);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"tick {i * 20}"), log);
    }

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

    private static IEnumerator Count(int[] counts, int index)
    {
        while (true)
        {
            counts[index]++;
            yield return null;
        }
    }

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
