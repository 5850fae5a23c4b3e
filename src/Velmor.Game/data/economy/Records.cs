// Kept as one file over 800 lines: the reward record kinds, small classes that share one base and one save format.
using System.Globalization;
using System.Text.Json.Serialization;
using Velmor.Analytics;
using Velmor.Assets;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.TweenAnimations;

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
/// Base of every reward record: an amount of one kind of thing that can name and picture itself, say where its
/// icon lands on the HUD and grant itself to the player. Rewards that fly to the HUD go through two calls, in
/// this order: <see cref="StartAnimation"/> when the icon takes off (currency, item and lives records register
/// as in flight, so the can-afford check and the counts include them) and <see cref="Collect"/> when it lands.
/// A currency or item record collected without having been started grants nothing.
/// Pitfalls: records are compared by kind, id and amount (a currency record also by its currency type), never
/// by identity, so lists of records find and remove the first equal one; the saved form is
/// <see cref="GetRecordInfo"/>, which the reward factory turns back into a record.
/// </summary>
public class Record : IEquatable<Record>
{
    public int Amount;

    /// <summary>The <see cref="Item.ItemType"/> number of the kind, set by every constructor of a kind.</summary>
    public int ItemTypeOrigin = (int)ItemType.None;

    /// <summary>Why the player gets it; passed to the receiving manager for analytics.</summary>
    public EarnSource Source;

    public Record()
    {
    }

    public Record(EarnSource source, int amount)
    {
        Source = source;
        Amount = amount;
    }

    [JsonIgnore]
    public ItemType ItemType => (ItemType)ItemTypeOrigin;

    protected static EconomyServices Services => EconomyServices.Current;

    /// <summary>"5x Experience": the amount and the name.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}x {1}", Amount, GetName());

    /// <summary>Same kind, same id and same amount.</summary>
    public virtual bool Equals(Record? other) =>
        other is not null && other.ItemTypeOrigin == ItemTypeOrigin && other.GetID() == GetID() && other.Amount == Amount;

    public override bool Equals(object? obj) => obj is Record other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(ItemTypeOrigin, GetID(), Amount);

    /// <summary>A new record of the same kind with the same fields.</summary>
    public virtual Record Clone() => new() { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source };

    public virtual bool IsElementActive() => true;

    public virtual Sprite? GetSprite() => null;

    public virtual Sprite? GetThumbnailSprite() => GetSprite();

    public virtual string GetName() => string.Empty;

    public virtual int GetID() => -1;

    /// <summary>"x5" for an amount of 5.</summary>
    public virtual string GetAmountToShow() => "x" + Amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The icon took off.</summary>
    public virtual void StartAnimation()
    {
    }

    /// <summary>The icon landed (or there is no flight): grants the reward.</summary>
    public virtual void Collect()
    {
    }

    public virtual Color GetBackgroundColor() => Color.White;

    public virtual SpineSkeletonEntry? GetSpineSkeletonEntry(out string skinAnimationName, out string animationName)
    {
        skinAnimationName = string.Empty;
        animationName = string.Empty;
        return null;
    }

    /// <summary>The saved form: kind, source and amount; the kinds add their id and extra values.</summary>
    public virtual RecordInfo GetRecordInfo() => new() { Amount = Amount, Source = (int)Source, ItemType = ItemTypeOrigin };

    public virtual RewardTargetType GetRewardTargetType() => RewardTargetType.Default;

    protected static string NameOrEditorName(SkinSummary? skin) =>
        skin == null ? NOT_FOUND : !string.IsNullOrEmpty(skin.Name) ? skin.Name : skin.EditorName ?? string.Empty;

    protected static Color SkinRarityColor(SkinSummary? skin) =>
        skin == null ? Color.White : Services.Rarities.FindByOutfitRarity(skin.Rarity)?.ColorRarity ?? Color.White;

    protected const string NOT_FOUND = "Not found";
}

/// <summary>A stack of one inventory item.</summary>
public class ItemRecord : Record
{
    public int ID;

    /// <summary>Set by the constructor that takes a spend source (recipes); kept by clones, not saved in the info.</summary>
    public SpendSource SpendSource;

    public ItemRecord()
    {
        ItemTypeOrigin = (int)ItemType.Item;
    }

    public ItemRecord(EarnSource source, int ID, int amount)
        : this()
    {
        Source = source;
        this.ID = ID;
        Amount = amount;
    }

    public ItemRecord(SpendSource source, int ID, int amount)
        : this()
    {
        SpendSource = source;
        this.ID = ID;
        Amount = amount;
    }

    public ItemRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        ID = info.BindId;
    }

    public override Record Clone() => new ItemRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source, ID = ID, SpendSource = SpendSource };

    public override bool IsElementActive() => Services.IsItemIDActive(GetID());

    public override Sprite? GetSprite() => Services.GetItemSprite(ID, false);

    public override Sprite? GetThumbnailSprite() => Services.GetItemSprite(ID, true);

    public override string GetName() => Services.GetItemData(ID)?.Name ?? NOT_FOUND;

    public override int GetID() => ID;

    public override void StartAnimation() => Services.AddItemInFlight(this);

    public override void Collect() => Services.CollectItem(this);

    public override Color GetBackgroundColor()
    {
        var item = Services.GetItemData(ID);
        return item == null ? Color.White : Services.ItemRarities.FindByRarity(item.ItemRarity)?.ColorRarity ?? Color.White;
    }

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.InventoryItem;
}

/// <summary>An amount of one currency. Its currency value is made on first use and kept; the wallet tracks that value in flight.</summary>
public class CurrencyRecord : Record
{
    public const string CURRENCY_TYPE = "CurrencyType";

    /// <summary>The <see cref="CurrencyType"/> number.</summary>
    public int TypeOrigin;

    private Currency? currency;

    public CurrencyRecord()
    {
        ItemTypeOrigin = (int)ItemType.Currency;
    }

    public CurrencyRecord(EarnSource source, CurrencyType type, int amount)
        : this()
    {
        Source = source;
        TypeOrigin = (int)type;
        Amount = amount;
    }

    /// <summary>The type is the value under "CurrencyType" (0, soft, when absent).</summary>
    public CurrencyRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        TypeOrigin = info.GetValue(CURRENCY_TYPE);
    }

    [JsonIgnore]
    public CurrencyType Type => (CurrencyType)TypeOrigin;

    /// <summary>The record's currency value, made on the first call; the same value afterwards.</summary>
    public Currency GetCurrency() => currency ??= Currency.CreateCurrency(Amount, Type, string.Empty);

    /// <summary>Same amount and the same currency type: a flying soft 50 is never a hard 50.</summary>
    public override bool Equals(Record? other) => base.Equals(other) && other is CurrencyRecord money && money.TypeOrigin == TypeOrigin;

    public override int GetHashCode() => HashCode.Combine(base.GetHashCode(), TypeOrigin);

    /// <summary>The clone makes its own currency value, so starting one never lets the other be collected.</summary>
    public override Record Clone() => new CurrencyRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source, TypeOrigin = TypeOrigin };

    public override Sprite? GetSprite() => Services.GetCurrencySprite(Type);

    public override string GetName() => Services.GetLocalizedCurrencyName(Type);

    public override void StartAnimation() => Services.Save?.Wallet.AddAnimated(GetCurrency());

    public override void Collect() => Services.Save?.Wallet.CollectAnimated(Source, GetCurrency());

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.AddKeyValue(CURRENCY_TYPE, TypeOrigin);
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => Type switch
    {
        CurrencyType.Soft => RewardTargetType.SoftCurrency,
        CurrencyType.Hard => RewardTargetType.HardCurrency,
        CurrencyType.Event => RewardTargetType.EventCurrency,
        _ => RewardTargetType.Default,
    };
}

/// <summary>Player experience.</summary>
public class ExperienceRecord : Record
{
    public ExperienceRecord()
    {
        ItemTypeOrigin = (int)ItemType.Experience;
    }

    public ExperienceRecord(EarnSource source, int amount)
        : this()
    {
        Source = source;
        Amount = amount;
    }

    public ExperienceRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
    }

    public override Record Clone() => new ExperienceRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source };

    public override Sprite? GetSprite() => Services.ExperienceSprite;

    public override string GetName() => "Experience";

    public override void Collect() => Services.Save?.Stats.AddExperience(Source, Amount);

    public override Color GetBackgroundColor() => Services.ExperienceColor;

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.PlayerExperience;
}

/// <summary>O-meter points.</summary>
public class PointsRecord : Record
{
    public PointsRecord()
    {
        ItemTypeOrigin = (int)ItemType.Points;
    }

    public PointsRecord(EarnSource source, int amount)
        : this()
    {
        Source = source;
        Amount = amount;
    }

    public PointsRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
    }

    public override Record Clone() => new PointsRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source };

    public override Sprite? GetSprite() => Services.PointsSprite;

    public override string GetName() => "Points";

    public override void Collect() => Services.AddOMeterPoints(Source, Amount);

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.OMeterPoints;
}

/// <summary>Cards of a character skin.</summary>
public class SkinRecord : Record
{
    public const string SKINCARD_LOC_KEY = "skincard";

    public int SkinCardID;

    public SkinRecord()
    {
        ItemTypeOrigin = (int)ItemType.SkinCard;
    }

    public SkinRecord(EarnSource source, int id, int amount)
        : this()
    {
        Source = source;
        SkinCardID = id;
        Amount = amount;
    }

    public SkinRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        SkinCardID = info.BindId;
    }

    public override Record Clone() => new SkinRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source, SkinCardID = SkinCardID };

    public override Sprite? GetSprite() => Services.GetSkinCardSprite(SkinCardID) ?? Services.DefaultItemSprite;

    public override string GetName() => NameOrEditorName(Services.GetSkinBySkinCardId(SkinCardID));

    public override int GetID() => SkinCardID;

    /// <summary>The skin's name, the localized card word and the amount; "null" when no skin uses the card.</summary>
    public override string GetAmountToShow()
    {
        var skin = Services.GetSkinBySkinCardId(SkinCardID);
        return skin == null
            ? "null"
            : skin.Name + " " + Services.Localize(SKINCARD_LOC_KEY) + " x" + Amount.ToString(CultureInfo.InvariantCulture);
    }

    public override void Collect() => Services.AddSkinCard(Source, SkinCardID, Amount);

    public override Color GetBackgroundColor() => SkinRarityColor(Services.GetSkinBySkinCardId(SkinCardID));

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = SkinCardID;
        return info;
    }

    // The HUD targets of cards and skins are registered crosswise; the cards land where skins are shown.
    public override RewardTargetType GetRewardTargetType() => RewardTargetType.CharacterSkin;
}

/// <summary>A character skin, unlocked whole (the amount is not used).</summary>
public class CharacterSkinRecord : Record
{
    public int CharacterSkinID;

    public CharacterSkinRecord()
    {
        ItemTypeOrigin = (int)ItemType.CharacterSkin;
    }

    public CharacterSkinRecord(EarnSource source, int id, int amount)
        : this()
    {
        Source = source;
        CharacterSkinID = id;
        Amount = amount;
    }

    public CharacterSkinRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        CharacterSkinID = info.BindId;
    }

    public override Record Clone() => new CharacterSkinRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source, CharacterSkinID = CharacterSkinID };

    public override Sprite? GetSprite() => Services.GetCharacterSkin(CharacterSkinID)?.Sprite;

    public override string GetName() => NameOrEditorName(Services.GetCharacterSkin(CharacterSkinID));

    public override int GetID() => CharacterSkinID;

    public override string GetAmountToShow() => GetName();

    public override void Collect() => Services.UnlockSkin(CharacterSkinID);

    public override Color GetBackgroundColor() => SkinRarityColor(Services.GetCharacterSkin(CharacterSkinID));

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = CharacterSkinID;
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.CharacterSkinCard;
}

/// <summary>A building or decoration; with <see cref="Store"/> collecting puts it into market storage.</summary>
public class BuildingRecord : Record
{
    public const string STORE = "Store";

    public int ID;

    public bool Store;

    public BuildingRecord()
    {
        ItemTypeOrigin = (int)ItemType.Building;
    }

    public BuildingRecord(int id, int amount, bool store)
        : this()
    {
        ID = id;
        Amount = amount;
        Store = store;
    }

    /// <summary><see cref="Store"/> is true only when the value under "Store" is 1.</summary>
    public BuildingRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        ID = info.BindId;
        Store = info.GetValue(STORE) == 1;
    }

    public override Record Clone() => new BuildingRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, ID = ID, Store = Store };

    public override Sprite? GetSprite()
    {
        var element = Services.GetGridElement(ID);
        return element == null ? Services.DefaultItemSprite : element.Sprite;
    }

    public override Sprite? GetThumbnailSprite()
    {
        var element = Services.GetGridElement(ID);
        return element == null ? Services.DefaultItemSprite : element.Thumbnail;
    }

    public override string GetName() => Services.GetGridElement(ID)?.Name ?? string.Empty;

    public override int GetID() => ID;

    public override string GetAmountToShow() => GetName();

    public override void Collect()
    {
        if (!Store || Services.GetGridElement(ID) == null)
        {
            return;
        }

        Services.Save?.MarketStorage.StoreBuilding(ID, Velmor.City.GalleryTabType.Promo, Amount);
    }

    public override SpineSkeletonEntry? GetSpineSkeletonEntry(out string skinAnimationName, out string animationName)
    {
        skinAnimationName = string.Empty;
        animationName = "idle";
        return Services.GetGridElement(ID)?.Skeleton;
    }

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        info.AddKeyValue(STORE, Store ? 1 : 0);
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.Buildings;
}

/// <summary>Match-3 power-ups of one definition.</summary>
public class PowerUpRecord : Record
{
    public int ID;

    public PowerUpRecord()
    {
        ItemTypeOrigin = (int)ItemType.PowerUp;
    }

    public PowerUpRecord(int id, int amount)
        : this()
    {
        ID = id;
        Amount = amount;
    }

    public PowerUpRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        ID = info.BindId;
    }

    public override Record Clone() => new PowerUpRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, ID = ID };

    public override Sprite? GetSprite() => Services.GetPowerUp(ID) is { } power ? power.Sprite : Services.DefaultItemSprite;

    public override Sprite? GetThumbnailSprite() => Services.GetPowerUp(ID) is { } power ? power.ThumbnailSprite : Services.DefaultItemSprite;

    public override string GetName() => Services.GetPowerUp(ID)?.Name ?? string.Empty;

    public override int GetID() => ID;

    public override void Collect()
    {
        var power = Services.GetPowerUp(ID);
        if (power != null)
        {
            Services.Save?.Match3Data.OnElementAcquired(power.PowerUpType, Amount);
        }
    }

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.PowerUps;
}

/// <summary>Match-3 boosters of one definition.</summary>
public class BoosterRecord : Record
{
    public int ID;

    public BoosterRecord()
    {
        ItemTypeOrigin = (int)ItemType.Booster;
    }

    public BoosterRecord(int id, int amount)
        : this()
    {
        ID = id;
        Amount = amount;
    }

    public BoosterRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        ID = info.BindId;
    }

    public override Record Clone() => new BoosterRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, ID = ID };

    public override Sprite? GetSprite() => Services.GetBooster(ID) is { } booster ? booster.Sprite : Services.DefaultItemSprite;

    public override Sprite? GetThumbnailSprite() => Services.GetBooster(ID) is { } booster ? booster.ThumbnailSprite : Services.DefaultItemSprite;

    public override string GetName() => Services.GetBooster(ID)?.Name ?? string.Empty;

    public override int GetID() => ID;

    public override void Collect()
    {
        var booster = Services.GetBooster(ID);
        if (booster != null)
        {
            Services.Save?.Match3Data.OnElementAcquired(booster.BoosterType, Amount);
        }
    }

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.Boosters;
}

/// <summary>Match-3 lives.</summary>
public class LifeRecord : Record
{
    public const string LIFE_LOC_KEY = "item_record_life";
    public const string LIVES_LOC_KEY = "item_record_lives";

    public LifeRecord()
    {
        ItemTypeOrigin = (int)ItemType.Life;
    }

    public LifeRecord(int amount)
        : this()
    {
        Amount = amount;
    }

    public LifeRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
    }

    public override Record Clone() => new LifeRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin };

    public override Sprite? GetSprite() => Services.LifeSprite;

    public override string GetName() => Services.Localize(Amount == 1 ? LIFE_LOC_KEY : LIVES_LOC_KEY);

    public override void StartAnimation() => Services.AddLivesRecordInAnim(this);

    public override void Collect()
    {
        Services.RemoveLivesRecordInAnim(this);
        Services.GainLives(Amount, false);
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.Life;
}

/// <summary>Units of infinite-life time of one infinite-life definition.</summary>
public class InfiniteLifeRecord : Record
{
    public int ID;

    public InfiniteLifeRecord()
    {
        ItemTypeOrigin = (int)ItemType.InfiniteLife;
    }

    public InfiniteLifeRecord(int id, int amount)
        : this()
    {
        ID = id;
        Amount = amount;
    }

    public InfiniteLifeRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
        ID = info.BindId;
    }

    public override Record Clone() => new InfiniteLifeRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, ID = ID };

    public override Sprite? GetSprite() => Services.GetInfiniteLife(ID)?.Sprite;

    public override Sprite? GetThumbnailSprite() => Services.GetInfiniteLife(ID)?.Thumbnail;

    public override string GetName() => Services.GetInfiniteLife(ID)?.Name ?? string.Empty;

    public override int GetID() => ID;

    /// <summary>The whole time granted ("2h 30m"); empty when the definition is unknown.</summary>
    public override string GetAmountToShow()
    {
        var life = Services.GetInfiniteLife(ID);
        if (life == null)
        {
            return string.Empty;
        }

        var seconds = (int)Math.Clamp(life.DurationSeconds * Amount, 0, int.MaxValue);
        return Velmor.Core.CommonTools.SecondsToFormattedString(seconds, true);
    }

    public override void StartAnimation() => Services.AddLivesRecordInAnim(this);

    public override void Collect()
    {
        Services.RemoveLivesRecordInAnim(this);
        var life = Services.GetInfiniteLife(ID);
        if (life != null)
        {
            Services.GainInfiniteLives(Amount, life.DurationSeconds);
        }
    }

    public override RecordInfo GetRecordInfo()
    {
        var info = base.GetRecordInfo();
        info.BindId = ID;
        return info;
    }

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.InfiniteLife;
}

/// <summary>Season-pass event experience.</summary>
public class SeasonPassExperienceRecord : Record
{
    public const string EVENT_EXPERIENCE = "Seasonal_Pass_Event_Xp";

    public SeasonPassExperienceRecord()
    {
        ItemTypeOrigin = (int)ItemType.SeasonPassXp;
    }

    public SeasonPassExperienceRecord(EarnSource source, int amount)
        : this()
    {
        Source = source;
        Amount = amount;
    }

    public SeasonPassExperienceRecord(RecordInfo info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Source = (EarnSource)info.Source;
        Amount = info.Amount;
    }

    public override Record Clone() => new SeasonPassExperienceRecord { Amount = Amount, ItemTypeOrigin = ItemTypeOrigin, Source = Source };

    public override Sprite? GetSprite() => Services.SeasonPassExperienceSprite;

    public override string GetName() => Services.Localize(EVENT_EXPERIENCE);

    public override void Collect() => Services.AddSeasonPassExperience(Amount);

    public override Color GetBackgroundColor() => Services.ExperienceColor;

    public override RewardTargetType GetRewardTargetType() => RewardTargetType.SeasonalExperience;
}

/// <summary>
/// The plain saved form of any record: kind, source, id, amount and extra values as parallel key and value lists
/// (the first occurrence of a key wins on reading).
/// </summary>
public class RecordInfo
{
    public int ItemType;

    public int Source;

    public int BindId;

    public int Amount;

    public List<string> Keys = [];

    public List<int> Values = [];

    public bool ExistKey(string key) => Keys != null && Keys.Contains(key);

    /// <summary>The value of the first occurrence of the key; 0 when the key or its value is missing.</summary>
    public int GetValue(string key)
    {
        if (Keys == null || Values == null)
        {
            return 0;
        }

        var index = Keys.IndexOf(key);
        return index >= 0 && index < Values.Count ? Values[index] : 0;
    }

    /// <summary>Appends the pair; an existing key is not replaced.</summary>
    public void AddKeyValue(string key, int value)
    {
        Keys ??= [];
        Values ??= [];
        Keys.Add(key);
        Values.Add(value);
    }
}
