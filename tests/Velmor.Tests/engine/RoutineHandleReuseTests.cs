/*
 * Checks when StartCoroutine may reuse a handle passed to it, and that a reused handle drives just
 * its new run. A routine runs up to its first yield as soon as it is started, and one more stretch
 * per engine step after that. The iterators at the end of the class make this visible through
 * counters and logs. The tests read those right after a start and again after each step.
 */
using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>A routine started in the handle of an ended one: when the handle is taken, and how the new run goes.</summary>
public sealed class RoutineHandleReuseTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static RoutineTests.Host NewHost() => new GameObject("host").AddComponent<RoutineTests.Host>();

    public static TheoryData<string, bool> Handles => new()
    {
        { "finished", true },
        { "stopped", true },
        { "still running", false },
        { "of another behaviour", false },
        { "none", false },
    };

    [Theory]
    [MemberData(nameof(Handles))]
    public void OnlyAnEndedHandleOfTheSameBehaviourIsTaken(string handle, bool taken)
    {
        var host = NewHost();
        var other = NewHost();
        var counts = new int[2];
        // Frames(0) has nothing to wait for, so its handle is finished as soon as StartCoroutine
        // returns. Count never ends by itself, so "stopped" needs the explicit stop below.
        Coroutine? given = handle switch
        {
            "finished" => host.StartCoroutine(Frames(0)),
            "stopped" => host.StartCoroutine(Count(counts, 0)),
            "still running" => host.StartCoroutine(Count(counts, 0)),
            "of another behaviour" => other.StartCoroutine(Frames(0)),
            _ => null,
        };
        if (handle == "stopped")
        {
            host.StopCoroutine(given);
        }

        var started = host.StartCoroutine(Count(counts, 1), given);

        // For "none" the given handle is null while the started one is not, so the comparison is
        // false as expected.
        Assert.Equal(taken, ReferenceEquals(started, given));
        Assert.False(started.IsDone);
        Assert.Same(host, started.Host);
        // The new run has already reached its first yield, without a step.
        Assert.Equal(1, counts[1]);
    }

    [Fact]
    public void AHandleStartedAgainRunsOncePerFrameInTheOrderOfItsNewStart()
    {
        var host = NewHost();
        var log = new List<string>();
        var reused = host.StartCoroutine(Named(log, "first run", 1));
        host.StartCoroutine(Named(log, "after it", 10));
        engine.Step();
        engine.Step();
        Assert.True(reused.IsDone);

        // Its ended run's place has not been dropped yet: the new run must not resume from there as well.
        log.Clear();
        Assert.Same(reused, host.StartCoroutine(Named(log, "second run", 10), reused));
        Assert.Equal(["second run"], log);
        // The ended run isn't counted: only "after it" and "second run" are left.
        Assert.Equal(2, Velmor.Engine.Engine.RoutineCount);

        log.Clear();
        engine.Step();
        // The new run goes behind "after it", although its handle was created first. A resume from
        // the old place would add another entry at the front.
        Assert.Equal(["after it", "second run"], log);

        // Stopping it ends the new run, and the behaviour's own stop-all reaches it too.
        host.StopAllCoroutines();
        log.Clear();
        engine.Step();
        Assert.Empty(log);
        Assert.True(reused.IsDone);
        Assert.Equal(0, Velmor.Engine.Engine.RoutineCount);
    }

    [Fact]
    public void AHandleStoppedFromInsideItsOwnRoutineIsNotTakenThere()
    {
        var host = NewHost();
        var counts = new int[1];
        Coroutine? self = null;
        Coroutine? restarted = null;
        IEnumerator StopsItselfAndStartsAnother()
        {
            // self is assigned only when StartCoroutine returns, so the routine must yield once
            // before it can use it.
            yield return null;
            host.StopCoroutine(self);
            // The handle is stopped, but its code is still executing here, so a new handle must be
            // given out instead.
            restarted = host.StartCoroutine(Count(counts, 0), self);
            yield return null;
        }

        self = host.StartCoroutine(StopsItselfAndStartsAnother());
        engine.Step();

        Assert.NotNull(restarted);
        Assert.NotSame(self, restarted);
        Assert.True(self.IsDone);
        engine.Step();
        // One count from the start inside the first step and one from the second step. A total of
        // 3 would mean that it was also resumed in the frame it started in.
        Assert.Equal(2, counts[0]);
    }

    private static IEnumerator Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Counts before it yields, so the number equals one for the start plus one for each later
    /// resume.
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
    /// Logs before each yield, so the first entry appears at the start, and the routine ends on the
    /// resume after its last entry.
    /// </summary>
    private static IEnumerator Named(List<string> log, string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Add(name);
            yield return null;
        }
    }
}
