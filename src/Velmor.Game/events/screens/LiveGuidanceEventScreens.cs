using Velmor.NarrativeMissions;

namespace Velmor.SpecialEvents;

/// <summary>
/// The live-event dashboards as the mission guidance opens them: the dashboard of the running event, handed back
/// as something that brings one element's entry into view (the season pass once its opening animation is over).
/// </summary>
public sealed class LiveGuidanceEventScreens : IGuidanceEventScreens
{
    private static ActiveEventsManager? Events => ActiveEventsManager.Initialized ? ActiveEventsManager.Instance : null;

    public int CurrentCollectionEventId => Events?.CollectionEventsManager.CurrentEventId ?? -1;

    public int CurrentSeasonPassEventId => Events?.SeasonPassEventsManager.CurrentEventId ?? -1;

    public void ShowCollectionEventScreen(Action<IScrollsToElement?> callback) =>
        CollectionEventScreen.ShowCollectionEventScreen(screen => callback?.Invoke(new CollectionScroll(screen)));

    public void ShowSeasonPassEventScreen(Action<IScrollsToElement?> callback) =>
        SeasonPassEventScreen.ShowSeasonPassEventScreen(screen => callback?.Invoke(new PassScroll(screen)));

    private sealed class CollectionScroll(CollectionEventScreen screen) : IScrollsToElement
    {
        public void ScrollAtElement(int elementId) => screen.ScrollAtElement(elementId);
    }

    private sealed class PassScroll(SeasonPassEventScreen screen) : IScrollsToElement
    {
        public void ScrollAtElement(int elementId) => screen.ScrollAtElementAfterAnimation(elementId);
    }
}
