namespace Velmor.Helper.InternalNotifications;

/// <summary>Marker of every event class on the bus.</summary>
#pragma warning disable CA1040 // The bus keys events by their class; the marker has nothing to declare.
public interface IInternalEvent
{
}
#pragma warning restore CA1040

/// <summary>
/// The registry of bus events: one instance per event class, made on the first request and kept for the whole
/// run (a restart of the game does not clear it). Main thread only.
/// </summary>
public static class NotificationCenter
{
    private static readonly Dictionary<Type, IInternalEvent> _events = [];

    public static T For<T>()
        where T : class, IInternalEvent, new()
    {
        // A per-type static slot makes every call after the first one field read, with no map lookup at all;
        // the map stays the registry of record.
        return Slot<T>.Instance ??= Register<T>();
    }

    private static T Register<T>()
        where T : class, IInternalEvent, new()
    {
        if (_events.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var created = new T();
        _events[typeof(T)] = created;
        return created;
    }

    private static class Slot<T>
        where T : class, IInternalEvent, new()
    {
        public static T? Instance;
    }
}
