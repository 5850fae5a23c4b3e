namespace Velmor.Item;

/// <summary>The kind of a reward or item record; the number is what saves store.</summary>
public enum ItemType
{
    None = -1,
    Building = 0,
    SkinCard = 1,
    Currency = 2,
    Item = 3,
    Points = 4,
    FurnitureSkin = 5,
    PowerUp = 6,
    Booster = 7,
    InfiniteLife = 8,
    Experience = 9,
    Life = 10,
    LootBox = 11,
    CharacterSkin = 12,
    SeasonPassXp = 13,
}

/// <summary>
/// Base of every reward record: an amount of one kind of thing. Saved by field name inside the player save.
/// </summary>
public class Record
{
    public int Amount;

    public int ItemTypeOrigin = (int)ItemType.None;

    public Velmor.Analytics.EarnSource Source;

    [System.Text.Json.Serialization.JsonIgnore]
    public ItemType ItemType => (ItemType)ItemTypeOrigin;
}

/// <summary>A stack of one inventory item.</summary>
public class ItemRecord : Record
{
    public int ID;

    public Velmor.Analytics.SpendSource SpendSource;

    public ItemRecord()
    {
        ItemTypeOrigin = (int)ItemType.Item;
    }

    public ItemRecord(Velmor.Analytics.EarnSource source, int id, int amount)
        : this()
    {
        Source = source;
        ID = id;
        Amount = amount;
    }

    public ItemRecord(Velmor.Analytics.SpendSource source, int id, int amount)
        : this()
    {
        SpendSource = source;
        ID = id;
        Amount = amount;
    }
}

/// <summary>The plain serialisable form of any record (records still flying to the HUD, rolled rewards).</summary>
public class RecordInfo
{
    public int ItemType;

    public int Source;

    public int BindId;

    public int Amount;

    public List<string> Keys = [];

    public List<int> Values = [];
}
