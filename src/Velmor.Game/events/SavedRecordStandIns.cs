// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Events;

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

    public bool LeveledUp => EventLevel != PreviousEventLevel;
}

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
