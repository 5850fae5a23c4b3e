/*
 * Checks when the wait of a RoutineGroup ends. Each test starts iterators through a group on a
 * Host, then runs Wait as a separate coroutine that yields on WaitForAll and calls back, which
 * makes the end of the wait visible as a flag or a count. The engine's frames are advanced by hand
 * between the asserts.
 */
using System.Collections;
using Velmor.Assets;
using Velmor.Engine;

namespace Velmor.Tests.Assets;

/// <summary>Routines started together each go their own way, and the group's wait ends with the last of them however it ends.</summary>
public sealed class RoutineGroupTests
{
    [Fact]
    public void TheRoutinesRunSideBySideAndTheWaitEndsWithTheLongest()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("host").AddComponent<Host>();
        var group = new RoutineGroup(host);
        var steps = new List<string>();
        group.Start(Frames("a", 3, steps));
        group.Start(Frames("b", 1, steps));
        group.Start(Frames("c", 2, steps));
        var waited = false;
        host.StartCoroutine(Wait(group, () => waited = true));

        // Every routine took its first step at once, side by side.
        Assert.Equal(["a0", "b0", "c0"], steps);
        // Routine a yields three times, b once and c twice. After two frames b and c have run out
        // and only a is left, so Running is 1.
        engine.Frames(2);
        Assert.False(waited);
        Assert.Equal(1, group.Running);
        engine.Frames(2);
        Assert.True(waited);
        Assert.Equal(0, group.Running);
    }

    [Fact]
    public void AnEmptyGroupIsDoneAtOnce()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("host").AddComponent<Host>();
        var waited = false;
        // The callback has already run when StartCoroutine returns, with no frame in between.
        host.StartCoroutine(Wait(new RoutineGroup(host), () => waited = true));
        Assert.True(waited);
    }

    [Fact]
    public void ARoutineThatThrowsOrIsStoppedStillEndsTheWait()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("host").AddComponent<Host>();
        var other = new GameObject("other").AddComponent<Host>();
        var group = new RoutineGroup(host);
        group.Start(Throws());
        // This group runs on its own host, so StopAllCoroutines on that host ends the endless
        // routine and leaves both waiters running on the first one.
        var stopped = new RoutineGroup(other);
        stopped.Start(Frames("forever", int.MaxValue, []));
        var waited = 0;
        host.StartCoroutine(Wait(group, () => waited++));
        host.StartCoroutine(Wait(stopped, () => waited++));

        engine.Frames(3);
        Assert.Equal(1, waited);
        other.StopAllCoroutines();
        engine.Frames(2);
        Assert.Equal(2, waited);
    }

    private static IEnumerator Frames(string name, int count, List<string> steps)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(name + i);
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception to a later frame, when the waiter is already waiting,
        // instead of throwing during Start.
        yield return null;
        throw new InvalidOperationException("a download broke");
    }

    private static IEnumerator Wait(RoutineGroup group, Action done)
    {
        yield return group.WaitForAll();
        done();
    }

    private sealed class Host : Behaviour
    {
    }
}
