using Velmor.SpecialEvents;

namespace Velmor.Activities;

/// <summary>What the city activities ask of the live events: whether a collection event or a season pass runs.</summary>
public static class ActivityLiveEvents
{
    /// <summary>A collection event runs, so event currency is paid.</summary>
    public static bool CollectionEventRunning => ActiveEventsManager.Initialized && ActiveEventsManager.Instance?.CurrentCollectionEventData != null;

    /// <summary>A season pass runs.</summary>
    public static bool SeasonPassRunning => ActiveEventsManager.Initialized && ActiveEventsManager.Instance?.CurrentSeasonPassEventData != null;

    /// <summary>The running season pass's experience icon; none without one.</summary>
    public static Velmor.Engine.Sprite? SeasonPassXpSprite => ActiveEventsManager.Initialized ? ActiveEventsManager.Instance?.CurrentSeasonPassEventData?.XpSprite : null;

    /// <summary>A season pass runs and the player has not reached its top level, so season-pass experience is paid.</summary>
    public static bool SeasonPassBelowTopLevel => ActiveEventsManager.Initialized && ActiveEventsManager.Instance?.CurrentSeasonPassEventData is { MaxLevelReached: false };
}
