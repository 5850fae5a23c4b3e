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

    public BoxKind BoxOrigin;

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

    public override int GetID() => ID;

    public override Record Clone() => new LootBox(ID, BoxOrigin) { ItemTypeOrigin = ItemTypeOrigin, Amount = Amount };

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        info.AddKeyValue(BOX_KIND, (int)BoxOrigin);
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.LootBox;
}
