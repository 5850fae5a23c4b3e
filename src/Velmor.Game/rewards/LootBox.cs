using Velmor.Item;
using Velmor.TweenAnimations;

namespace Velmor.Rewards;

/// <summary>Where a loot box came from; stored in the box.</summary>
public enum BoxKind
{
    Free = 0,
    Video = 1,
    Purchase = 2,
    Meter = 3,
    Match3 = 4,
    RandomCollectableReward = 5,
    Event = 6,
}

/// <summary>
/// A loot box as a reward record, kept whole in the save until opened. This is the record's saved shape (its
/// definition id and where it came from); rolling and opening boxes belong to the loot-box manager.
/// </summary>
public class LootBox : Record
{
    public const string BOX_KIND = "BoxKind";

    public int ID;

    public ItemRecord? LootItem;
    public CurrencyRecord? LootCurrency;
    public ExperienceRecord? LootExperience;
    public PointsRecord? LootPoints;
    public SkinRecord? LootSkin;
    public BuildingRecord? LootBuilding;
    public PowerUpRecord? LootPowerUp;
    public BoosterRecord? LootBooster;
    public InfiniteLifeRecord? LootInfiniteLife;

    /// <summary>The rolled box's rarity; None until rolled.</summary>
    public LootBoxRarity Rarity;

    public BoxKind BoxOrigin;

    /// <summary>
    /// Every rolled reward in rolling order, as saved. The typed fields keep one record per kind (older saves have
    /// only them); this list also keeps a second reward of one kind and rewards of kinds without a typed field, so
    /// a reloaded box still shows and pays what was rolled.
    /// </summary>
    public List<RecordInfo> LootItemInfos = [];

    private List<Record> _lootItems = [];

    public LootBox()
    {
        ItemTypeOrigin = (int)ItemType.LootBox;
        Amount = 1;
    }

    /// <summary>An unrolled box of a definition.</summary>
    public LootBox(int id, BoxKind boxKind)
        : this()
    {
        ID = id;
        BoxOrigin = boxKind;
    }

    /// <summary>A box restored from its saved form: the definition from the bind id, the kind from "BoxKind".</summary>
    public LootBox(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        ID = info.BindId;
        BoxOrigin = (BoxKind)info.GetValue(BOX_KIND);
    }

    /// <summary>A rolled box: each reward goes into its typed field and the list, in order.</summary>
    public LootBox(int id, IEnumerable<Record> loots, LootBoxRarity rarity, BoxKind boxKind)
        : this(id, boxKind)
    {
        ArgumentNullException.ThrowIfNull(loots);
        Rarity = rarity;
        foreach (var loot in loots)
        {
            AssingLootItems(loot);
        }
    }

    public LootBoxRarity LootBoxRarityType => Rarity;

    /// <summary>The rewards in rolling order: after a reload, rebuilt from the saved list, else from the typed fields.</summary>
    public List<Record> LootItems
    {
        get
        {
            if (_lootItems.Count == 0)
            {
                _lootItems = LootItemInfos is { Count: > 0 }
                    ? RewardFactory.GetRecordsByType(LootItemInfos)
                    : [.. new Record?[] { LootItem, LootCurrency, LootExperience, LootPoints, LootSkin, LootBuilding, LootPowerUp, LootBooster, LootInfiniteLife }.OfType<Record>()];
            }

            return _lootItems;
        }
    }

    /// <summary>The reward list becomes the given records that are present with an amount above 0.</summary>
    public void SetLootItems(IEnumerable<Record?> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        _lootItems = [.. records.Where(r => r != null && r.Amount > 0).Select(r => r!)];
        LootItemInfos = RewardFactory.ConvertRecordListToRecordInfoList(_lootItems);
    }

    /// <summary>Puts a reward into its typed field (a later one of a kind replaces the earlier) and appends it to the list.</summary>
    public void AssingLootItems(Record lootItem)
    {
        ArgumentNullException.ThrowIfNull(lootItem);
        switch (lootItem)
        {
            case ItemRecord item:
                LootItem = item;
                break;
            case CurrencyRecord currency:
                LootCurrency = currency;
                break;
            case ExperienceRecord experience:
                LootExperience = experience;
                break;
            case PointsRecord points:
                LootPoints = points;
                break;
            case SkinRecord skin:
                LootSkin = skin;
                break;
            case BuildingRecord building:
                LootBuilding = building;
                break;
            case PowerUpRecord powerUp:
                LootPowerUp = powerUp;
                break;
            case BoosterRecord booster:
                LootBooster = booster;
                break;
            case InfiniteLifeRecord life:
                LootInfiniteLife = life;
                break;
            default:
                break;
        }

        _lootItems.Add(lootItem);
        LootItemInfos.Add(lootItem.GetRecordInfo());
    }

    public override int GetID() => ID;

    /// <summary>
    /// Grants the box: an unrolled box (or a match-3 box) is rolled now and takes the new rewards; then it is stored.
    /// A box whose definition cannot be rolled is logged and not stored.
    /// </summary>
    public override void Collect()
    {
        var manager = LootBoxManager.Instance;
        if (manager == null)
        {
            Logger.LogError($"Couldn't collect LootBox [{ID}] from origin {BoxOrigin:g}: no loot-box manager runs");
            return;
        }

        if (BoxOrigin == BoxKind.Match3 || Rarity == LootBoxRarity.None)
        {
            var rolled = manager.CreateLootBoxRecord(ID, BoxOrigin);
            if (rolled == null)
            {
                Logger.LogError($"Couldn't collect LootBox [{ID}] from origin {BoxOrigin:g}");
                return;
            }

            foreach (var reward in rolled.LootItems)
            {
                AssingLootItems(reward);
            }

            Rarity = rolled.Rarity;
        }

        manager.AddNewLootBox(this);
    }

    /// <summary>The same definition holding the same rewards (each contained in the other's list).</summary>
    public bool Equals(LootBox? other) =>
        other != null && other.ID == ID && other.LootItems.Count == LootItems.Count
        && LootItems.TrueForAll(other.LootItems.Contains) && other.LootItems.TrueForAll(LootItems.Contains);

    public override Record Clone() =>
        new LootBox(ID, LootItems.Select(r => r.Clone()), Rarity, BoxOrigin) { ItemTypeOrigin = ItemTypeOrigin, Amount = Amount };

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        info.AddKeyValue(BOX_KIND, (int)BoxOrigin);
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.LootBox;
}
