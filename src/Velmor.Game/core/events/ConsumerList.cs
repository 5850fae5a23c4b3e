namespace Velmor.Helper.InternalNotifications;

/// <summary>
/// The consumers of one consumable event, kept sorted by priority (lower number first; among equal priorities
/// the one added first comes first). An offer walks the list in place, re-reading its length before each step,
/// so a consumer added or removed during an offer changes what the rest of that offer reaches.
/// </summary>
public sealed class ConsumerList<TCallback>
    where TCallback : Delegate
{
    private readonly List<Consumer> _consumers = [];

    public int Count => _consumers.Count;

    internal Consumer this[int index] => _consumers[index];

    public void Add(int priority, TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);

        // Appending and then sorting the whole list by priority is the same as inserting after the last entry of
        // equal or lower priority; the insertion does it without a sort and keeps ties in arrival order.
        var index = _consumers.Count;
        while (index > 0 && _consumers[index - 1].priority > priority)
        {
            index--;
        }

        _consumers.Insert(index, new Consumer(callback, priority));
    }

    /// <summary>Removes the first registration of the callback, in list order; a second registration stays.</summary>
    public void Remove(TCallback callback)
    {
        if (callback is null)
        {
            return;
        }

        for (var i = 0; i < _consumers.Count; i++)
        {
            if (_consumers[i].consumer.Equals(callback))
            {
                _consumers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>One consumer: its callback and its priority.</summary>
    public readonly record struct Consumer(TCallback consumer, int priority);
}
