/*
 * Checks on a running test engine that an action handed to RoutineHelper runs once, after
 * LateUpdate of the frame it was asked in, and that coroutines from elsewhere can be started and
 * stopped on the helper. Caller and the queued action both write a word and a frame number into
 * one static list, which the test then searches by prefix. That list outlives a test instance, so
 * it is cleared before the caller is added.
 */
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Tests.core.tasks;

public sealed class RoutineHelperTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static readonly List<string> order = [];

    public sealed class Caller : Behaviour
    {
        public bool Asked;

        protected override void Update()
        {
            if (Asked)
            {
                return;
            }

            // Set before asking, so later frames return early and one Caller queues one action.
            Asked = true;
            order.Add("update " + Time.FrameCount);
            RoutineHelper.Instance!.ExecuteActionNextFrame(() => order.Add("action " + Time.FrameCount));
        }

        protected override void LateUpdate() => order.Add("late " + Time.FrameCount);
    }

    [Fact]
    public void TheActionRunsOnceAtTheEndOfTheFrameItWasAskedIn()
    {
        order.Clear();
        new GameObject("caller").AddComponent<Caller>();
        engine.Step();
        engine.Step();
        engine.Step();

        Assert.Equal(1, order.Count(l => l.StartsWith("action", StringComparison.Ordinal)));
        var update = order.IndexOf(order.First(l => l.StartsWith("update", StringComparison.Ordinal)));
        var action = order.FindIndex(l => l.StartsWith("action", StringComparison.Ordinal));
        // An entry reads like "update 5", so the part after the space is the frame number.
        Assert.Equal(order[update].Split(' ')[1], order[action].Split(' ')[1]);
        Assert.True(order.IndexOf("late " + order[update].Split(' ')[1]) < action, string.Join(", ", order));
    }

    [Fact]
    public void OtherPartsHostTheirRoutinesOnIt()
    {
        var steps = 0;
        System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = RoutineHelper.Instance!.StartCoroutine(Routine());
        engine.Step();
        RoutineHelper.Instance!.StopCoroutine(routine);
        // Read after the stop, so any further step of the routine would push the count above it.
        var stopped = steps;
        engine.Step();
        Assert.Equal(stopped, steps);
        Assert.Throws<NotSupportedException>(() => RoutineHelper.Instance!.DoActionNextFrame(() => { }).Reset());
    }
}
