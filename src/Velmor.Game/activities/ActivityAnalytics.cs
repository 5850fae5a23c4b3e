using System.Globalization;
using Velmor.Activities;
using Velmor.Economy;

namespace Velmor.Analytics;

/// <summary>
/// The analytics events of jobs and moments. No analytics service is connected yet, so each event is written to
/// the log under its event name with its values.
/// </summary>
public static class ActivityAnalytics
{
    private static readonly CustomLogger Log = new(true, "Analytics ►");

    /// <summary>"genericStarted": a job began.</summary>
    public static void OnGenericMissionStarted(GenericMissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Write("genericStarted", "genericId", data.ID, "characterId", data.CharacterID);
    }

    /// <summary>"genericCompleted": a job was collected; "spedUp" tells how its timer ended.</summary>
    public static void OnGenericMissionComplete(GenericMissionData data, Velmor.Data.TimedActionsManager.ActionResult status)
    {
        ArgumentNullException.ThrowIfNull(data);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "genericCompleted genericId={0} characterId={1} spedUp={2}", data.ID, data.CharacterID, status), Log);
    }

    /// <summary>"sceneStarted": a moment began with that many characters.</summary>
    public static void OnSceneStarted(int momentId, int characters) => Write("sceneStarted", "sceneId", momentId, "characters", characters);

    /// <summary>The completed-moment event, with the currency it paid (none when it paid no currency).</summary>
    public static void OnSceneCompleted(int momentId, int characters, Currency? currency) =>
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "sceneCompleted sceneId={0} characters={1} currency={2} amount={3}", momentId, characters, currency?.Type.ToString() ?? "none", currency?.Amount ?? 0), Log);

    /// <summary>"itemScene": a moment paid that item.</summary>
    public static void OnItemObtainedFromScene(int itemId, int momentId) => Write("itemScene", "itemId", itemId, "sceneId", momentId);

    /// <summary>"purchaseSceneBuilding": an activity building was bought at that price.</summary>
    public static void OnSceneBuildingPurchase(int elementId, int momentId, Currency? cost) =>
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "purchaseSceneBuilding elementId={0} sceneId={1} currency={2} amount={3}", elementId, momentId, cost?.Type.ToString() ?? "none", cost?.Amount ?? 0), Log);

    private static void Write(string eventName, string firstName, int first, string secondName, int second) =>
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "{0} {1}={2} {3}={4}", eventName, firstName, first, secondName, second), Log);
}
