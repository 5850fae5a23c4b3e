// The live events' progress records kept inside the player save (written by field name).

namespace Velmor.SpecialEvents;

/// <summary>The saved progress of the season pass, bound to one pass by <see cref="CurrentEventId"/>.</summary>
public class SeasonalEventStatus
{
    public int CurrentEventId = -1;

    public int EventExperience;

    public int EventLevel;

    public int PreviousEventLevel;

    public bool GoldenPassActive;

    public bool ShownEventExplanationCard;

    public List<int> ClaimedFreeRewards = [];

    public List<int> ClaimedGoldenRewards = [];

    public bool FreeTrialActive;

    /// <summary>
    /// Experience that arrived while the pass's rewards file was not processed yet; added once it is (0 in saves
    /// written before this member existed).
    /// </summary>
    public int PendingEventExperience;

    public bool LeveledUp => EventLevel != PreviousEventLevel;
}

/// <summary>The saved progress of the collection event, bound to one event by <see cref="CurrentEventId"/>.</summary>
public class CollectionEventStatus
{
    public int CurrentEventId = -1;

    public bool Received50Reward;

    public bool Received80Reward;

    public bool Received100Reward;

    public bool ReceivedStartingCurrency;

    public float EventProgression;

    public bool ShownEventExplanationCard;

    public List<Velmor.Rewards.LootBox> AwardedLootboxes = [];
}
