using Velmor.City;
using Velmor.Core;

namespace Velmor.NarrativeMissions;

/// <summary>
/// Where the task kinds send the player, and the questions they ask about how an item can be had. The helper's
/// static entry points forward here through <see cref="NarrativeMissionsHost.Navigation"/>, so a test can record
/// the targets. Until the map, gallery and activity routines are in the game, each routine of this base form logs
/// where it was asked to go and does nothing else; a query answers "not that way".
/// </summary>
public class MissionNavigation
{
    private static readonly CustomLogger Log = new(true, "Mission guidance");

    protected virtual void NotYet(string routine, params object?[] args) =>
        Logger.Log(routine + "(" + string.Join(", ", args) + ") has no routine in the game yet", Log);

    public virtual void GoToBuildingInMap(GridElementState state) => NotYet(nameof(GoToBuildingInMap), state?.InstanceId);

    public virtual void GoToGalleryElement(int elementId, GalleryTabType tab) => NotYet(nameof(GoToGalleryElement), elementId, tab);

    public virtual void GoToGalleryElementWithoutPause(int elementId, GalleryTabType tab) => NotYet(nameof(GoToGalleryElementWithoutPause), elementId, tab);

    public virtual void GoToEventScreenWithoutPause(int elementId, int eventId) => NotYet(nameof(GoToEventScreenWithoutPause), elementId, eventId);

    public virtual void GoToZone(int zoneId) => NotYet(nameof(GoToZone), zoneId);
}
