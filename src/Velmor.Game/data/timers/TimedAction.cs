namespace Velmor.Data;

/// <summary>One countdown of the timer service; immutable once built. Times are ticks of the game clock.</summary>
public sealed class TimedAction
{
    public const long TICKS_PER_SECOND = 10_000_000;

    private readonly int _id;
    private readonly int _originId;
    private readonly long _startDate;
    private readonly long _delay;

    public TimedAction(int id, int originId, long delay, long startDate)
    {
        _id = id;
        _originId = originId;
        _delay = delay;
        _startDate = startDate;
    }

    public int ID => _id;

    public int OriginID => _originId;

    public long StartDate => _startDate;

    public long Delay => _delay;

    public long EndDate => _startDate + _delay;

    /// <summary>Orders two timers by end date, earliest first.</summary>
    public static int LowestEndDateFirst(TimedAction a, TimedAction b) => Math.Sign(a.EndDate - b.EndDate);

    /// <summary>The saved form: id, origin, duration ticks, start ticks.</summary>
    public long[] ToSaved() => [_id, _originId, _delay, _startDate];
}

/// <summary>The fixed origin ids of the game's managers. Other owners use ids of their own.</summary>
public static class TimedActionOrigin
{
    public static readonly int FactoryManager = 5;
    public static readonly int SpecialOrdersManager = 6;
    public static readonly int LootBoxManager = 10;
    public static readonly int MomentManager = 12;
    public static readonly int PackOfferManager = 13;
    public static readonly int LivesManager = 14;
    public static readonly int DiscountManager = 15;
    public static readonly int GenericMissionManager = 16;
    public static readonly int OMeterManager = 18;
    public static readonly int DesiresManager = 19;
    public static readonly int RandomCollectableReward = 20;
    public static readonly int CollectionEventsManager = 21;
    public static readonly int DelayStep = 999;
}
