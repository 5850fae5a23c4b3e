using Velmor.City;

namespace Velmor.NarrativeMissions;

/// <summary>The guidance entry points the task kinds use; each forwards to the installed navigation.</summary>
public static partial class MissionNavigationHelper
{
    private static MissionNavigation Navigation => NarrativeMissionsHost.Current.Navigation;

    public static void GoToBuildingInMap(GridElementState state) => Navigation.GoToBuildingInMap(state);

    public static void GoToGalleryElement(int elementId, GalleryTabType tab) => Navigation.GoToGalleryElement(elementId, tab);

    public static void GoToGalleryElementWithoutPause(int elementId, GalleryTabType tab) => Navigation.GoToGalleryElementWithoutPause(elementId, tab);

    public static void GoToEventScreenWithoutPause(int elementId, int eventId) => Navigation.GoToEventScreenWithoutPause(elementId, eventId);

    public static void GoToZone(int zoneId) => Navigation.GoToZone(zoneId);
}
