/*
 * Compares the cost of delivering one event to 100 handlers through the notification bus, in its
 * plain, keyed and consumable forms, and through the static GameEvents hub. Setup registers the
 * handlers, and each benchmark sends one event to them. OperationsPerInvoke equals the handler
 * count, so the reported time is per handler, not per broadcast.
 */
using BenchmarkDotNet.Attributes;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Bench.Core;

/// <summary>One broadcast on the bus and one raise on the game hub, each reaching 100 handlers.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    private const int Handlers = 100;

    private sealed class BenchPing : SimpleEvent<int>;

    private sealed class BenchKeyed : TargetedEvent<int, int>;

    private sealed class BenchOffer : ConsumableSimpleEvent<int>;

    private readonly List<Action<int>> gameHandlers = [];
    private long sink;

    [GlobalSetup]
    public void Setup()
    {
        var ping = NotificationCenter.For<BenchPing>();
        var keyed = NotificationCenter.For<BenchKeyed>();
        var offer = NotificationCenter.For<BenchOffer>();
        for (var i = 0; i < Handlers; i++)
        {
            // A copy for each pass: lambdas capturing i itself would share one variable and all
            // read 100 after the loop.
            var k = i;
            ping.AddObserver(v => sink += v + k);
            keyed.AddObserverFor(1, (w, v) => sink += w + v + k);
            offer.AddConsumer(i, v =>
            {
                // Returning false declines the offer, so it goes on to the next consumer.
                sink += v + k;
                return false;
            });
            Action<int> handler = v => sink += v + k;
            // Kept because removal needs the same delegate; a new lambda would not match.
            gameHandlers.Add(handler);
            GameEvents.OnMilestonesPointsGained += handler;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var handler in gameHandlers)
        {
            GameEvents.OnMilestonesPointsGained -= handler;
        }
    }

    [Benchmark(OperationsPerInvoke = Handlers)]
    public void BusBroadcast100Observers() => NotificationCenter.For<BenchPing>().Broadcast(1);

    [Benchmark(OperationsPerInvoke = Handlers)]
    public void BusTargetedBroadcast100KeyObservers() => NotificationCenter.For<BenchKeyed>().Broadcast(1, 2);

    [Benchmark(OperationsPerInvoke = Handlers)]
    public bool BusOffer100Consumers() => NotificationCenter.For<BenchOffer>().TryToConsume(1);

    [Benchmark(OperationsPerInvoke = Handlers)]
    public void GameEventsRaise100Handlers() => GameEvents.TriggerOnMilestonesPointsGained(1);
}
