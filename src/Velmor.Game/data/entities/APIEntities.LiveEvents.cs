using Velmor.API.SpecialEvents;

namespace Velmor.API;

/// <summary>The live-event files of the store: the two server lists and the running season pass's rewards file.</summary>
public sealed partial class APIEntities
{
    /// <summary>The season passes of "seasonal_events.json"; absent until loaded.</summary>
    public SeasonPassEvent[]? SeasonPassEvents { get; set; }

    /// <summary>The collection events of "collection_events.json"; absent until loaded.</summary>
    public CollectionEvent[]? CollectionEvents { get; set; }

    /// <summary>The rewards file of the running season pass; absent until one has been read.</summary>
    public SeasonPassEventRewards? SeasonPassEventRewards { get; set; }

    /// <summary>
    /// A rewards file whose levels do not run from 0 without gaps is no rewards file: reading it fails with the
    /// reason, so the file is logged by name and nothing of it is used.
    /// </summary>
    internal static SeasonPassEventRewards? ReadSeasonPassRewards(string text)
    {
        var rewards = SeasonPassEventRewards.FromJson(text);
        if (rewards != null && !rewards.LevelsRunFromZeroWithoutGaps())
        {
            throw new InvalidDataException("its levels do not run from 0 without gaps; the file is refused");
        }

        return rewards;
    }

    // A list that fails to read keeps the one loaded before (the load hands nothing over); a missing file, too.
    partial void RegisterLiveEventLoads()
    {
        SetAreaLoad(LocalApi.SEASONAL_EVENTS, () => EntityFileLoad.Create(LocalApi.SEASONAL_EVENTS, GetJSON, static text => SeasonPassEvent.FromJson(text), r =>
        {
            if (r != null)
            {
                SeasonPassEvents = r;
            }
        }));
        SetAreaLoad(LocalApi.COLLECTION_EVENTS, () => EntityFileLoad.Create(LocalApi.COLLECTION_EVENTS, GetJSON, static text => CollectionEvent.FromJson(text), r =>
        {
            if (r != null)
            {
                CollectionEvents = r;
            }
        }));
        SetSeasonPassRewardsLoad(path => EntityFileLoad.Create(path, ReadJSONFile, ReadSeasonPassRewards, r =>
        {
            if (r == null)
            {
                return;
            }

            SeasonPassEventRewards = r;
            if (Velmor.SpecialEvents.ActiveEventsManager.IsReady())
            {
                Velmor.SpecialEvents.ActiveEventsManager.Instance?.SeasonPassEventsManager.OnRewardsLoaded(r, path);
            }
        }));
    }
}
