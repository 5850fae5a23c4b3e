using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Helper.StateMachine;

namespace Velmor.Bench.Core;

/// <summary>
/// A crowd of characters, each with a master of three layers as the city builds them: a mode layer and a status
/// layer idling in their plain states, and a movement layer walking a loop of states that each last a few frames
/// and hold a property while current. One benchmark call is one frame: the engine's routines plus every master's tick.
/// </summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    private const int Characters = 100;

    private sealed class Holder : Behaviour;

    private sealed class Flag : MultiStateProperty<bool>
    {
        public static long Applied;

        protected override void InternalApply(IComparableConfigurable machine, bool value) => Applied++;

        protected override void InternalApplyDefault(IComparableConfigurable machine) => Applied++;
    }

    private sealed class Walk(int frames, bool moving) : State
    {
        public override void OnEnter(IStateMachine machine) => machine.GetProperty<Flag>()!.Set(machine, moving);

        public override void OnExit(IStateMachine machine) => machine.GetProperty<Flag>()!.Unset(machine);

        public override IEnumerator Update(IStateMachine machine)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }
        }
    }

    private TestEngine engine = null!;
    private readonly List<MultiLayerStateMachine> masters = [];

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var holder = new GameObject("crowd").AddComponent<Holder>();
        for (var c = 0; c < Characters; c++)
        {
            var master = new MultiLayerStateMachine();
            master.AddLayer(new StatusStateMachine(StatePriority.HIGH));
            master.AddLayer(new StatusStateMachine(StatePriority.MEDIUM));
            var idle = new Walk(3 + (c % 5), false);
            var walk = new Walk(4 + (c % 3), true);
            var movement = new StateMachineLayer(StatePriority.LOW, idle);
            movement.AddTransition(idle, walk);
            movement.AddTransition(walk, idle);
            master.AddLayer(movement);
            master.Start(new RoutineHandler(holder));
            masters.Add(master);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(OperationsPerInvoke = Characters)]
    public void FrameOf100Characters()
    {
        engine.Step();
        foreach (var master in masters)
        {
            master.Update();
        }
    }
}
