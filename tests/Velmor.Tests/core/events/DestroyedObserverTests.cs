/*
 * Shows how the notification events treat handlers whose owner has been destroyed: a broadcast
 * skips such an observer, while an offer still asks such a consumer. One listener is destroyed and
 * another stays alive as the control.
 */
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Tests.Core.Events;

public class DestroyedObserverTests
{
    private sealed class Ping : SimpleEvent<int>;

    private sealed class Offer : ConsumableSimpleEvent<int>;

    public sealed class Listener : Behaviour
    {
        public List<int> Heard = [];

        public void OnPing(int value) => Heard.Add(value);

        /// <summary>
        /// Stores the value negated, so that an offer can be told from a ping in the same list, and
        /// declines it by returning false.
        /// </summary>
        public bool OnOffer(int value)
        {
            Heard.Add(-value);
            return false;
        }
    }

    [Fact]
    public void ObserversOnDestroyedObjectsAreSkippedWhileLeftoverConsumersAreStillAsked()
    {
        using var engine = TestEngine.Start();
        var ping = new Ping();
        var offer = new Offer();
        var gone = new GameObject("gone").AddComponent<Listener>();
        var alive = new GameObject("alive").AddComponent<Listener>();
        ping.AddObserver(gone.OnPing);
        ping.AddObserver(alive.OnPing);
        offer.AddConsumer(0, gone.OnOffer);

        GameObject.Destroy(gone.GameObject);
        ping.Broadcast(1); // destruction takes effect at the end of the frame
        engine.Step();
        ping.Broadcast(2);
        offer.TryToConsume(3);

        // The destroyed listener heard ping 1, sent before the frame ended, missed ping 2 and was
        // still asked about offer 3, recorded as -3.
        Assert.Equal([1, -3], gone.Heard);
        Assert.Equal([1, 2], alive.Heard);
    }
}
