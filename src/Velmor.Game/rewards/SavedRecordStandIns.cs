// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Rewards;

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
