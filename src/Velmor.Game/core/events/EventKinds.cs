/*
 * Provides base classes for two ways of announcing something. The broadcast kinds call the
 * registered observers in turn, skipping dead targets; the consumable kinds ask consumers one
 * after another until one returns true, and report whether that happened. The targeted variants
 * keep one list per key in a dictionary, beside one list for callbacks that hear about every key.
 * Broadcasts loop over a snapshot from ObserverList, while offers index the live ConsumerList, so
 * a callback that registers or removes consumers affects an offer under way. Nothing is replayed
 * to callbacks that register after an event.
 */
namespace Velmor.Helper.InternalNotifications;

// The eight kinds of bus event. An event class derives from one of them and adds nothing: the class gives the
// event its identity. Everything runs synchronously on the caller's thread and nothing is caught: an observer or
// consumer that throws ends the broadcast or offer, and the exception reaches the raiser.

/// <summary>A broadcast without data.</summary>
public abstract class SimpleEvent : IInternalEvent
{
    protected readonly ObserverList<Action> _unfiltered = new();

    public void AddObserver(Action callback) => _unfiltered.Add(callback);

    public void RemoveObserver(Action callback) => _unfiltered.Remove(callback);

    public void Broadcast()
    {
        foreach (var callback in _unfiltered.Snapshot)
        {
            // Tested just before each call and not once at the start, so a target that died
            // through an earlier callback is skipped.
            if (!ObserverList<Action>.IsDeadTarget(callback))
            {
                callback();
            }
        }
    }
}

/// <summary>A broadcast with one datum.</summary>
public abstract class SimpleEvent<TData> : IInternalEvent
{
    protected readonly ObserverList<Action<TData>> _unfiltered = new();

    public void AddObserver(Action<TData> callback) => _unfiltered.Add(callback);

    public void RemoveObserver(Action<TData> callback) => _unfiltered.Remove(callback);

    /// <summary>
    /// Each observer gets the same data; when it is a reference type, changes made by one observer
    /// are visible to the next.
    /// </summary>
    public void Broadcast(TData data)
    {
        foreach (var callback in _unfiltered.Snapshot)
        {
            if (!ObserverList<Action<TData>>.IsDeadTarget(callback))
            {
                callback(data);
            }
        }
    }
}

/// <summary>A broadcast about one key: the key's own observers hear it first, then the unfiltered ones.</summary>
public abstract class TargetedEvent<TWhat> : IInternalEvent
    where TWhat : notnull
{
    /// <summary>
    /// A key gets its list on its first registration, and the list stays when its last observer is
    /// removed.
    /// </summary>
    protected readonly Dictionary<TWhat, ObserverList<Action<TWhat>>> _observers = [];
    protected readonly ObserverList<Action<TWhat>> _unfiltered = new();

    /// <summary>
    /// The callback still receives the key, so one method can serve several keys. A method
    /// registered here and through AddObserver runs twice for this key.
    /// </summary>
    public void AddObserverFor(TWhat what, Action<TWhat> callback)
    {
        if (!_observers.TryGetValue(what, out var list))
        {
            list = new ObserverList<Action<TWhat>>();
            _observers[what] = list;
        }

        list.Add(callback);
    }

    /// <summary>
    /// Touches this key's list alone: the same callback under another key or in the unfiltered list
    /// stays registered. An unknown key is ignored.
    /// </summary>
    public void RemoveObserverFor(TWhat what, Action<TWhat> callback)
    {
        if (_observers.TryGetValue(what, out var list))
        {
            list.Remove(callback);
        }
    }

    public void AddObserver(Action<TWhat> callback) => _unfiltered.Add(callback);

    public void RemoveObserver(Action<TWhat> callback) => _unfiltered.Remove(callback);

    public void Broadcast(TWhat what)
    {
        if (_observers.TryGetValue(what, out var list))
        {
            Call(list, what);
        }

        // The unfiltered snapshot is read here, after the key's own observers have finished, and
        // also when the key has no list.
        Call(_unfiltered, what);
    }

    private static void Call(ObserverList<Action<TWhat>> list, TWhat what)
    {
        foreach (var callback in list.Snapshot)
        {
            if (!ObserverList<Action<TWhat>>.IsDeadTarget(callback))
            {
                callback(what);
            }
        }
    }
}

/// <summary>A broadcast about one key with one datum: the key's own observers first, then the unfiltered ones.</summary>
public abstract class TargetedEvent<TWhat, TData> : IInternalEvent
    where TWhat : notnull
{
    /// <summary>
    /// Keys must not be null, hence the notnull constraint: a dictionary lookup with a null key
    /// throws.
    /// </summary>
    protected readonly Dictionary<TWhat, ObserverList<Action<TWhat, TData>>> _observers = [];
    protected readonly ObserverList<Action<TWhat, TData>> _unfiltered = new();

    public void AddObserverFor(TWhat what, Action<TWhat, TData> callback)
    {
        if (!_observers.TryGetValue(what, out var list))
        {
            list = new ObserverList<Action<TWhat, TData>>();
            _observers[what] = list;
        }

        list.Add(callback);
    }

    public void RemoveObserverFor(TWhat what, Action<TWhat, TData> callback)
    {
        if (_observers.TryGetValue(what, out var list))
        {
            list.Remove(callback);
        }
    }

    public void AddObserver(Action<TWhat, TData> callback) => _unfiltered.Add(callback);

    public void RemoveObserver(Action<TWhat, TData> callback) => _unfiltered.Remove(callback);

    /// <summary>
    /// Only the key selects the list; the datum is passed on unchanged to both groups.
    /// </summary>
    public void Broadcast(TWhat what, TData data)
    {
        if (_observers.TryGetValue(what, out var list))
        {
            Call(list, what, data);
        }

        Call(_unfiltered, what, data);
    }

    private static void Call(ObserverList<Action<TWhat, TData>> list, TWhat what, TData data)
    {
        foreach (var callback in list.Snapshot)
        {
            if (!ObserverList<Action<TWhat, TData>>.IsDeadTarget(callback))
            {
                callback(what, data);
            }
        }
    }
}

/// <summary>An offer without data, taken by the first consumer (lowest priority number first) that returns true.</summary>
public abstract class ConsumableSimpleEvent : IInternalEvent
{
    protected readonly ConsumerList<Func<bool>> _unfiltered = new();

    public void AddConsumer(int priority, Func<bool> callback) => _unfiltered.Add(priority, callback);

    public void RemoveConsumer(Func<bool> callback) => _unfiltered.Remove(callback);

    /// <summary>
    /// False means that there was no consumer or that all declined, which leaves the action to the
    /// caller. Consumers added with priorities 5, 1, 5 are asked in the order 1, first 5, second 5.
    /// </summary>
    public bool TryToConsume()
    {
        // The index runs over the live list. If A in the list A, B, C removes itself and declines,
        // B moves to index 0 and the next step, index 1, asks C.
        for (var i = 0; i < _unfiltered.Count; i++)
        {
            if (_unfiltered[i].consumer())
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>An offer of one datum, taken by the first consumer (lowest priority number first) that returns true.</summary>
public abstract class ConsumableSimpleEvent<TData> : IInternalEvent
{
    protected readonly ConsumerList<Func<TData, bool>> _unfiltered = new();

    public void AddConsumer(int priority, Func<TData, bool> callback) => _unfiltered.Add(priority, callback);

    public void RemoveConsumer(Func<TData, bool> callback) => _unfiltered.Remove(callback);

    public bool TryToConsume(TData data)
    {
        // A consumer at index 0 that adds one with a lower priority number moves to index 1; if it
        // then declines, it is asked a second time and the new one is not reached by this offer.
        for (var i = 0; i < _unfiltered.Count; i++)
        {
            if (_unfiltered[i].consumer(data))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>An offer about one key: all of the key's consumers are asked before any generic consumer.</summary>
public abstract class ConsumableTargetedEvent<TWhat> : IInternalEvent
    where TWhat : notnull
{
    /// <summary>
    /// Priorities are compared within one list only: a consumer of the key with priority 100 is
    /// asked before a generic one with priority 0.
    /// </summary>
    protected readonly Dictionary<TWhat, ConsumerList<Func<TWhat, bool>>> _consumers = [];
    protected readonly ConsumerList<Func<TWhat, bool>> _genericConsumers = new();

    public void AddConsumerFor(TWhat what, int priority, Func<TWhat, bool> callback)
    {
        if (!_consumers.TryGetValue(what, out var list))
        {
            list = new ConsumerList<Func<TWhat, bool>>();
            _consumers[what] = list;
        }

        list.Add(priority, callback);
    }

    public void AddGenericConsumer(int priority, Func<TWhat, bool> callback) => _genericConsumers.Add(priority, callback);

    /// <summary>
    /// Needs the key used at registration. If the callback was added twice for that key, one call
    /// removes one of the two.
    /// </summary>
    public void RemoveConsumerFor(TWhat what, Func<TWhat, bool> callback)
    {
        if (_consumers.TryGetValue(what, out var list))
        {
            list.Remove(callback);
        }
    }

    public void RemoveGenericConsumer(Func<TWhat, bool> callback) => _genericConsumers.Remove(callback);

    public bool TryToConsume(TWhat what)
    {
        // A key without a list and a key whose consumers all declined both go on to the generic
        // consumers.
        if (_consumers.TryGetValue(what, out var list) && Offer(list, what))
        {
            return true;
        }

        return Offer(_genericConsumers, what);
    }

    private static bool Offer(ConsumerList<Func<TWhat, bool>> list, TWhat what)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].consumer(what))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>An offer about one key with one datum: the key's consumers first, then the generic ones.</summary>
public abstract class ConsumableTargetedEvent<TWhat, TData> : IInternalEvent
    where TWhat : notnull
{
    protected readonly Dictionary<TWhat, ConsumerList<Func<TWhat, TData, bool>>> _consumers = [];
    protected readonly ConsumerList<Func<TWhat, TData, bool>> _genericConsumers = new();

    public void AddConsumerFor(TWhat what, int priority, Func<TWhat, TData, bool> callback)
    {
        if (!_consumers.TryGetValue(what, out var list))
        {
            list = new ConsumerList<Func<TWhat, TData, bool>>();
            _consumers[what] = list;
        }

        list.Add(priority, callback);
    }

    public void AddGenericConsumer(int priority, Func<TWhat, TData, bool> callback) => _genericConsumers.Add(priority, callback);

    /// <summary>
    /// Leaves an emptied list in the dictionary; a later offer for the key finds it, asks nobody
    /// and goes on to the generic consumers.
    /// </summary>
    public void RemoveConsumerFor(TWhat what, Func<TWhat, TData, bool> callback)
    {
        if (_consumers.TryGetValue(what, out var list))
        {
            list.Remove(callback);
        }
    }

    public void RemoveGenericConsumer(Func<TWhat, TData, bool> callback) => _genericConsumers.Remove(callback);

    public bool TryToConsume(TWhat what, TData data)
    {
        if (_consumers.TryGetValue(what, out var list) && Offer(list, what, data))
        {
            return true;
        }

        return Offer(_genericConsumers, what, data);
    }

    /// <summary>
    /// Returns at the first true, so consumers further down do not learn of an offer that was
    /// taken.
    /// </summary>
    private static bool Offer(ConsumerList<Func<TWhat, TData, bool>> list, TWhat what, TData data)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].consumer(what, data))
            {
                return true;
            }
        }

        return false;
    }
}
