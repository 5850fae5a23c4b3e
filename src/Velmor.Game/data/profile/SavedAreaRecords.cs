// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.
namespace Velmor.Characters
{
    public class CharacterSkinState
    {
        public int Id;

        public bool Unlocked;
    }
}

namespace Velmor.Activities
{
    public class MomentState
    {
    }

    public class GenericMissionState
    {
    }
}

namespace Velmor.NarrativeMissions
{
    public class MissionState
    {
    }
}

namespace Velmor.Shop
{
    public class PackState
    {
    }

    public class DiscountsState
    {
    }

    public class BankState
    {
        public List<int> ViewedTabs = [];

        public bool ViewedNewDiscount;
    }

    public class PackOffersStatus
    {
        public int NextFlashTriggeredM3Lvl;

        public bool FlashTriggerConsumed = true;
    }
}

namespace Velmor.Rewards
{
    public class LootBoxState
    {
        public LootBox? FreeBox;

        public LootBox? PurchasedBox;

        public List<LootBox> PurchasedBoxes = [];

        public List<LootBox> MeterBoxes = [];

        public List<LootBox> Match3Boxes = [];

        public List<LootBox> EventBoxes = [];

        public int CommonBoxesRolled;

        public int CoolDownTimedActionID;

        public bool VideoAdSeen;
    }

    public class RandomCollectableRewardState
    {
        public int CreateGiftsTimedActionId = -1;
    }
}

namespace Velmor.Events
{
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
}

namespace Velmor.UI
{
    /// <summary>Explanation cards already shown after a first click; a flag set saved as its number.</summary>
    [Flags]
    public enum ExplanationType
    {
        None = 0,
    }
}
