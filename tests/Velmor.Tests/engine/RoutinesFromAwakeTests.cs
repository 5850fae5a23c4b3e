/*
 * Checks routine starts at the edges of an object's life: from Awake, where the first stretch runs
 * before AddComponent returns, and on an inactive object, where the returned routine is already of
 * no use and reports itself done.
 */
using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public class RoutinesFromAwakeTests
{
    [Fact]
    public void RoutineStartedInAwakeRunsAtOnceAndKeepsRunning()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("host").AddComponent<StartsInAwake>();
        Assert.Equal(1, host.Steps);
        engine.Frames(3);
        // One step from Awake plus one for each of the three frames.
        Assert.Equal(4, host.Steps);
    }

    [Fact]
    public void RoutineCannotStartOnAnInactiveObject()
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("inactive");
        go.SetActive(false);
        var host = go.AddComponent<Idle>();
        var routine = host.StartCoroutine(Count());
        engine.Frames(2);
        // Count never ends by itself, so IsDone can only come from the start being turned down.
        Assert.True(routine.IsDone);
    }

    private static IEnumerator Count()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Idle : Behaviour
    {
    }

    private sealed class StartsInAwake : Behaviour
    {
        public int Steps { get; private set; }

        protected override void Awake() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }
}
