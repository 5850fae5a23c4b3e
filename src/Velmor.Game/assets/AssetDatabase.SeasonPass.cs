using Velmor.Core;
using Velmor.SpecialEvents;

namespace Velmor.Assets;

/// <summary>The season pass's rewards file: fetched when a pass starts, again after a failure while the pass runs.</summary>
public partial class AssetDatabase
{
    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        GameEvents.OnSeasonPassEventStarted += OnSeasonPassEventStarted;
    }

    /// <summary>Fetches the running pass's rewards file (named by its record) until its levels are in or the pass ends.</summary>
    public void OnSeasonPassEventStarted()
    {
        if (!ActiveEventsManager.IsReady() || ActiveEventsManager.Instance is not { } scheduler)
        {
            return;
        }

        var passes = scheduler.SeasonPassEventsManager;
        var record = passes.CurrentSeasonPassEvent;
        var eventId = record.EventId;
        StartCoroutine(SeasonPassEventRewardsDownloadHandler.FetchUntilProcessed(
            this,
            record.RewardsFileName,
            eventId,
            () => passes.CurrentEventId,
            () => passes.CurrentSeasonPassEventData?.HasLevels == true));
    }

    private void StopListeningForSeasonPass() => GameEvents.OnSeasonPassEventStarted -= OnSeasonPassEventStarted;
}
