// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Rewards;

/// <summary>
/// Holds the unopened loot boxes of the player save, sorted by origin, with the progress of the
/// free cycle. LootBoxManager files a new box through OnNewLootBox, which also saves the profile,
/// and removes an opened one through OnLootBoxOpened, which leaves saving to others. Free and video
/// boxes share one slot, while the other kept origins each have a list to which new boxes are
/// appended. The remaining methods only count or search these places.
/// </summary>
public class LootBoxState
{
    public LootBox? FreeBox;

    /// <summary>
    /// A single slot beside the list: OnNewLootBox puts new purchases in PurchasedBoxes, not here.
    /// A box found here is still counted, offered and removed, ahead of the list.
    /// </summary>
    public LootBox? PurchasedBox;

    public List<LootBox> PurchasedBoxes = [];

    public List<LootBox> MeterBoxes = [];

    public List<LootBox> Match3Boxes = [];

    public List<LootBox> EventBoxes = [];

    public int CommonBoxesRolled;

    /// <summary>
    /// The timer of the running cooldown; 0 when there is none.
    /// </summary>
    public int CoolDownTimedActionID;

    public bool VideoAdSeen;

    /// <summary>Stores a box by where it came from, then saves the profile.</summary>
    public void OnNewLootBox(LootBox lootBox)
    {
        ArgumentNullException.ThrowIfNull(lootBox);
        switch (lootBox.BoxOrigin)
        {
            case BoxKind.Free:
            case BoxKind.Video:
                OnNewFreeLootBox(lootBox);
                // A new free box begins a cycle and makes the video available again; a video box
                // marks it as used.
                VideoAdSeen = lootBox.BoxOrigin == BoxKind.Video;
                break;
            case BoxKind.Purchase:
                PurchasedBoxes.Add(lootBox);
                break;
            case BoxKind.Meter:
                MeterBoxes.Add(lootBox);
                break;
            case BoxKind.Match3:
                Match3Boxes.Add(lootBox);
                break;
            case BoxKind.Event:
                EventBoxes.Add(lootBox);
                break;
            default:
                break;
        }

        // Runs for each origin, also for one the switch does not keep. The slot, list and flag are
        // already updated, so the save includes them.
        Velmor.Economy.EconomyServices.Current.SaveProfile();
    }

    /// <summary>The box of the free cycle; the run of ordinary boxes ends at an Epic or Legendary one.</summary>
    public void OnNewFreeLootBox(LootBox lootBox)
    {
        ArgumentNullException.ThrowIfNull(lootBox);
        // Replaces whatever the slot held, so an unopened free box is lost when the next one
        // arrives.
        FreeBox = lootBox;
        // Rarities Common, Rare, Epic, Common in turn give 1, 2, 0, 1. Bought, meter, match and
        // event boxes do not touch the count.
        CommonBoxesRolled = lootBox.Rarity is LootBoxRarity.Epic or LootBoxRarity.Legendary ? 0 : CommonBoxesRolled + 1;
    }

    /// <summary>Takes an opened box out of its place (the first equal one of a list).</summary>
    public void OnLootBoxOpened(LootBox lootbox, BoxKind boxKind)
    {
        ArgumentNullException.ThrowIfNull(lootbox);
        switch (boxKind)
        {
            case BoxKind.Free:
            case BoxKind.Video:
                // The slot is emptied only when it still holds the opened box; a newer, different
                // box stays.
                if (FreeBox != null && FreeBox.Equals(lootbox))
                {
                    FreeBox = null;
                }

                break;
            case BoxKind.Purchase:
                // The single slot is tried first and the list only if it does not match, so one
                // opening removes at most one box.
                if (PurchasedBox != null && PurchasedBox.Equals(lootbox))
                {
                    PurchasedBox = null;
                }
                else
                {
                    RemoveFirst(PurchasedBoxes, lootbox);
                }

                break;
            case BoxKind.Meter:
                RemoveFirst(MeterBoxes, lootbox);
                break;
            case BoxKind.Match3:
                RemoveFirst(Match3Boxes, lootbox);
                break;
            case BoxKind.Event:
                RemoveFirst(EventBoxes, lootbox);
                break;
            default:
                break;
        }
    }

    public bool HasFreeBox() => FreeBox is { Amount: > 0 };

    /// <summary>
    /// Each slot counts as one box whatever its Amount. Two bought boxes, one event box and a free
    /// box with Amount 3 give 4, or 3 when the free box is ignored.
    /// </summary>
    public int GetAvailableBoxesAmount(bool ignoreFreeLootBox) =>
        PurchasedBoxes.Count + MeterBoxes.Count + Match3Boxes.Count + EventBoxes.Count
        + (!ignoreFreeLootBox && HasFreeBox() ? 1 : 0)
        + (PurchasedBox is { Amount: > 0 } ? 1 : 0);

    /// <summary>The box to open next: the free one, the single purchased one, then the newest of each list.</summary>
    public LootBox? GetAvailableBoxByPriority()
    {
        if (HasFreeBox())
        {
            return FreeBox;
        }

        if (PurchasedBox is { Amount: > 0 })
        {
            return PurchasedBox;
        }

        foreach (var list in new[] { PurchasedBoxes, EventBoxes, MeterBoxes, Match3Boxes })
        {
            if (list.Count > 0)
            {
                // New boxes are appended, so the last entry is the newest.
                return list[^1];
            }
        }

        return null;
    }

    /// <summary>
    /// Unlike GetAvailableBoxByPriority, this takes the oldest match of a list and tries the free
    /// box last, so a matching stored box is preferred to it.
    /// </summary>
    public LootBox? GetBox(Predicate<LootBox> pred, bool ignoreFreeLootBox)
    {
        ArgumentNullException.ThrowIfNull(pred);
        if (PurchasedBox is { Amount: > 0 } purchased && pred(purchased))
        {
            return purchased;
        }

        foreach (var list in new[] { PurchasedBoxes, EventBoxes, MeterBoxes, Match3Boxes })
        {
            var found = list.Find(b => b != null && pred(b));
            if (found != null)
            {
                return found;
            }
        }

        return !ignoreFreeLootBox && FreeBox != null && pred(FreeBox) ? FreeBox : null;
    }

    public LootBox? GetBoxOfId(int id, bool ignoreFreeLootBox) => GetBox(b => b.ID == id, ignoreFreeLootBox);

    public LootBox? GetBoxOfRarity(LootBoxRarity rarity, bool ignoreFreeLootBox) => GetBox(b => b.Rarity == rarity, ignoreFreeLootBox);

    public int GetAmountOfBoxes(Predicate<LootBox> pred, bool ignoreFreeLootBox)
    {
        ArgumentNullException.ThrowIfNull(pred);
        // The two slots are tested by the predicate alone, without the Amount check that
        // GetAvailableBoxesAmount makes, so the totals can differ for a slot with Amount 0.
        var count = (PurchasedBox != null && pred(PurchasedBox) ? 1 : 0) + (!ignoreFreeLootBox && FreeBox != null && pred(FreeBox) ? 1 : 0);
        return count + CountAll(EventBoxes, pred) + CountAll(MeterBoxes, pred) + CountAll(Match3Boxes, pred) + CountAll(PurchasedBoxes, pred);
    }

    public int GetAmountOfBoxesOfId(int id, bool ignoreFreeLootBox) => GetAmountOfBoxes(b => b.ID == id, ignoreFreeLootBox);

    public int GetAmountOfBoxesOfRarity(LootBoxRarity rarity, bool ignoreFreeLootBox) => GetAmountOfBoxes(b => b.Rarity == rarity, ignoreFreeLootBox);

    /// <summary>
    /// A null list counts as 0, and null entries never reach the condition.
    /// </summary>
    public static int CountAll(List<LootBox> boxes, Predicate<LootBox> condition) => boxes?.Count(b => b != null && condition(b)) ?? 0;

    private static void RemoveFirst(List<LootBox> list, LootBox box)
    {
        // Of two equal boxes only the first goes; when none is equal the list stays as it is.
        var index = list.FindIndex(b => b != null && b.Equals(box));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}

public class RandomCollectableRewardState
{
    public int CreateGiftsTimedActionId = -1;
}
