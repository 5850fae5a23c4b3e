using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Events;

/// <summary>The data of a running collection event, as the catalogue reads it: the event currency's picture.</summary>
public class CollectionEventData
{
    public int EventId;

    public Sprite? CurrencySprite;
}

/// <summary>
/// The live-event scheduler as far as the catalogue needs it: which events run now and the running collection
/// event. Scheduling events from the server's event files is not built yet, so no event runs unless one is
/// started through <see cref="StartEvent"/>; the catalogue's event moves are called from there.
/// </summary>
public class ActiveEventsManager : IndestructibleSingletonBehaviour<ActiveEventsManager>
{
    private readonly List<int> _activeEvents = [];
    private readonly Dictionary<int, DateTime> _eventEnds = [];

    public CollectionEventData? CurrentCollectionEventData { get; private set; }

    /// <summary>The ids of the running events, in the order they started.</summary>
    public IReadOnlyList<int> ActiveEvents => _activeEvents;

    public bool IsEventActive(int eventId) => _activeEvents.Contains(eventId);

    /// <summary>Whole seconds until a running event ends by the trusted clock (0 when it does not run or has no end).</summary>
    public long GetEventRemainingTimeByEventID(int eventId)
    {
        if (!_activeEvents.Contains(eventId) || !_eventEnds.TryGetValue(eventId, out var end))
        {
            return 0;
        }

        return System.Math.Max(0L, (long)(end - Velmor.Data.AntiCheat.CurrentServerTime).TotalSeconds);
    }

    /// <summary>
    /// Marks the event running and lets the catalogue build its elements (with its currency picture for a
    /// collection event); <paramref name="endUtc"/> is when it ends by the trusted clock.
    /// </summary>
    public void StartEvent(int eventId, CollectionEventData? collectionEventData = null, DateTime? endUtc = null)
    {
        if (eventId <= 0 || _activeEvents.Contains(eventId))
        {
            return;
        }

        _activeEvents.Add(eventId);
        if (endUtc is { } end)
        {
            _eventEnds[eventId] = end;
        }

        var catalogue = Velmor.Data.BalanceManager.Initialized ? Velmor.Data.BalanceManager.Instance?.Data : null;
        catalogue?.ProcessEventElementsOnEventStart(eventId);
        if (collectionEventData != null)
        {
            CurrentCollectionEventData = collectionEventData;
            catalogue?.SetCollectionEventsCurrencyData(collectionEventData);
        }
    }

    /// <summary>Ends a running event and lets the catalogue withdraw what the player can no longer have.</summary>
    public void EndEvent(int eventId)
    {
        if (!_activeEvents.Remove(eventId))
        {
            return;
        }

        _eventEnds.Remove(eventId);

        if (CurrentCollectionEventData?.EventId == eventId)
        {
            CurrentCollectionEventData = null;
        }

        var catalogue = Velmor.Data.BalanceManager.Initialized ? Velmor.Data.BalanceManager.Instance?.Data : null;
        if (catalogue == null)
        {
            return;
        }

        catalogue.ProcessEventGenericMissions();
        var invalid = catalogue.InvalidateItemsFromEvent(eventId);
        if (invalid.Count > 0)
        {
            catalogue.RemoveInvalidItemsFromData(invalid);
            Velmor.Activities.DesiresManager.Instance?.RemoveInvalidEventItemsFromDesires(invalid);
        }

        catalogue.InvalidateElementsFromEvent(eventId);
    }

    protected override void Initialize() => _initialized = true;
}
