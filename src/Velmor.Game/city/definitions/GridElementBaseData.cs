using System.Numerics;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.API.RepairBuilding;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.City;

/// <summary>The category of an element definition; it also picks the map template of its object.</summary>
public enum GridElementType
{
    Base = 0,
    Factory = 1,
    Moment = 2,
    Supplier = 3,
    CharacterBuilding = 4,
    Movie = 5,
    FortuneTeller = 6,
    Desires = 7,
    Decoration = 8,
    Building = 9,
    Road = 10,
}

/// <summary>A definition the map can draw.</summary>
public interface IVisualizable
{
    /// <summary>The four footprint corners in grid units, relative to the element's own cell.</summary>
    Vector2[] GetGridPoints();

    /// <summary>The touch polygon in the element's local units.</summary>
    Vector2[] GetTouchPoints();

    /// <summary>The footprint in whole cells per axis (z is 0).</summary>
    Vector3Int GetSizeInGridUnits();

    Sprite? GetSprite();

    Vector3 GetSpriteSize();

    /// <summary>The loaded skeleton of a definition that has one, else none.</summary>
    Velmor.Assets.SpineSkeletonEntry? GetSpineSkeletonEntry() => null;
}

/// <summary>
/// The read-only definition of one placeable element, filled from the server's element record. Pixel
/// values of the record become grid units through the city's pixels per unit, copied when it loads.
/// </summary>
public class GridElementBaseData : IVisualizable, IElementData
{
    public const float DEFAULT_CELL_SIZE_IN_PIXELS = 53.5f;

    /// <summary>What error lines name as the source of a definition.</summary>
    public const string SOURCE_LABEL = "elementinfos";

    public string Name = string.Empty;
    public int ElementId;
    public bool IsInVersion;
    public bool IsDeprecated;
    public int MinLevelRequired;
    public Vector2 BodySize;
    public Vector2 BodyAnchor;
    public Vector2[] TouchColisionPoints = [];
    public bool AllowMultipleInstances;
    public bool Multiplaceable;
    public bool Unmovable;
    public GridElementType Category;
    public Vector2 FrameSize = Vector2.One;
    public Vector2 ResourcePosition;
    public bool HasSkeleton;
    public bool CanBeBoughtInGallery;
    public GalleryTabType GalleryTabType;
    public Currency SellPrice = new();
    public int EventId;
    public int BuildWIPAnimation;
    public long ConstructionTime;
    public bool AutomaticBuilding;
    public int BuildFinishedAnimation;
    public int PrevUpgradeElementId;
    public int NextUpgradeElementId;
    public RepairData? RepairData;
    public string[] Flags = [];
    public int Match3UnlockLevel;
    public Currency BuyPrice = new();
    public Vector2[] extraPoints = new Vector2[4];
    public Vector2[] itemPoints = new Vector2[4];
    public float itemScale = 1f;
    public Vector2 foregroundOffset;

    protected Dictionary<int, string>? _skeletonAnimations;
    protected float _sizeOfGridCellInPixels = DEFAULT_CELL_SIZE_IN_PIXELS;
    protected Vector2[] _pathfindingPoints = new Vector2[4];
    protected bool _enableSpriteSortingChange;
    protected bool _usePathfindingPoints;
    protected bool _showShadowOnEdit;
    protected string? _skeletonFile;

    private Level? _nextUpgradeLevel;
    private bool _nextUpgradeLevelKnown;
    private int _upgradeNumber;

    /// <summary>What a definition's next upgrade asks of the player.</summary>
    public sealed class Level
    {
        public enum LevelType
        {
            MATCH3 = 0,
            EXPERIENCE = 1,
        }

        public LevelType type;

        public int levelValue;
    }

    public Dictionary<int, string>? SkeletonAnimations
    {
        get => _skeletonAnimations;
        set => _skeletonAnimations = value;
    }

    public bool ShowShadowOnEdit
    {
        get => _showShadowOnEdit;
        set => _showShadowOnEdit = value;
    }

    /// <summary>The pixels of one grid cell this definition converts with.</summary>
    public float SizeOfGridCellInPixels => _sizeOfGridCellInPixels;

    public string? SkeletonFileName => _skeletonFile;

    public int GetElementID() => ElementId;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>Fills the definition from a server record, in the record's documented order.</summary>
    public virtual void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        Name = LocalizedName(element);
        ElementId = element.Id;
        IsInVersion = Velmor.Assets.AssetDatabase.IsElementInVersion(element);
        IsDeprecated = Velmor.Assets.AssetDatabase.IsElementDeprecated(element);
        EventId = (int)element.Eventid;
        MinLevelRequired = element.Levelrequired;
        Match3UnlockLevel = element.Match3MinLevel;

        BodySize = new Vector2(element.Bodywidth, element.Bodyheight);
        _sizeOfGridCellInPixels = balanceData.PixelsPerUnitForGridElements;
        BodyAnchor = new Vector2(element.Bodyanchorx, element.Bodyanchory);
        if (element.Bodywidth <= 0 || element.Bodyheight <= 0)
        {
            Logger.LogError($"[{SOURCE_LABEL}] Element {ElementId} has a body of {element.Bodywidth} x {element.Bodyheight} pixels - it covers no cells");
        }

        var factor = balanceData.EditorToGridConversionFactor;
        var raw = new[]
        {
            new Vector2(element.Collisionpoint0X, element.Collisionpoint0Y),
            new Vector2(element.Collisionpoint3X, element.Collisionpoint3Y),
            new Vector2(element.Collisionpoint2X, element.Collisionpoint2Y),
            new Vector2(element.Collisionpoint1X, element.Collisionpoint1Y),
        };
        if (Array.TrueForAll(raw, p => p == Vector2.Zero))
        {
            Logger.LogError($"[{SOURCE_LABEL}] Element {ElementId} has no collision points - it cannot be tapped");
        }

        var frame = new Vector2(element.Framewidth, element.Frameheight);
        TouchColisionPoints = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            TouchColisionPoints[i] = factor * (BodyAnchor - (frame * 0.5f) + raw[i]);
        }

        AllowMultipleInstances = element.Allowmultipleinstances > 0;
        Multiplaceable = element.Multiplaceable == 1;
        var uneditable = entities?.Flags?.Uneditable;
        Unmovable = !string.IsNullOrEmpty(uneditable) && element.Flags?.Contains(uneditable) == true;
        ResourcePosition = new Vector2(
            MathF.Ceiling(element.Notifoffsetx / _sizeOfGridCellInPixels),
            MathF.Ceiling(element.Notifoffsety / _sizeOfGridCellInPixels));

        if (element.SkeletonFiles is { Count: > 0 } files)
        {
            _skeletonFile = files[0].Name;
            HasSkeleton = true;
            if (element.Anims is { Count: > 0 } anims)
            {
                _skeletonAnimations = [];
                foreach (var anim in anims)
                {
                    _skeletonAnimations[(int)anim.Animationid] = anim.Name;
                }
            }
        }

        GalleryTabType = (GalleryTabType)element.Category;
        CanBeBoughtInGallery = element.Category != 0;
        BuyPrice = PriceInUnit(element.Price, element.Unit);
        SellPrice = balanceData.ConversionData.BuildingToSoft(element.Price);

        ConstructionTime = element.Constructiontime;
        AutomaticBuilding = element.AutomaticBuilding == 1;
        BuildFinishedAnimation = (int)element.Buildfinishedanimation;
        PrevUpgradeElementId = element.Downgradeid;
        NextUpgradeElementId = element.Upgradeid;
        RepairData = null;
        Flags = element.Flags is { } flags ? [.. flags] : [];
        BuildWIPAnimation = (int)element.Buildwipanimation;
        SetPictureLoaders(element.ForegroundTextureId);

        var cell = _sizeOfGridCellInPixels;
        extraPoints =
        [
            new Vector2(element.ExtraPointX0, element.ExtraPointY0) / cell,
            new Vector2(element.ExtraPointX1, element.ExtraPointY1) / cell,
            new Vector2(element.ExtraPointX2, element.ExtraPointY2) / cell,
            new Vector2(element.ExtraPointX3, element.ExtraPointY3) / cell,
        ];
        itemPoints =
        [
            new Vector2(element.ItemPointX0, element.ItemPointY0) / cell,
            new Vector2(element.ItemPointX1, element.ItemPointY1) / cell,
            new Vector2(element.ItemPointX2, element.ItemPointY2) / cell,
            new Vector2(element.ItemPointX3, element.ItemPointY3) / cell,
        ];
        _pathfindingPoints =
        [
            new Vector2(element.PathfindingPointX0, element.PathfindingPointY0) / cell,
            new Vector2(element.PathfindingPointX1, element.PathfindingPointY1) / cell,
            new Vector2(element.PathfindingPointX2, element.PathfindingPointY2) / cell,
            new Vector2(element.PathfindingPointX3, element.PathfindingPointY3) / cell,
        ];
        itemScale = element.ItemScale;
        _enableSpriteSortingChange = element.EnableSpriteSortingChange;
        _usePathfindingPoints = element.UsePathfindingPoints;
        foregroundOffset = new Vector2(element.ForegroundOffsetX, element.ForegroundOffsetY) / cell;
        var shadowFlag = entities?.Flags?.ShowShadowOnEdit;
        _showShadowOnEdit = !string.IsNullOrEmpty(shadowFlag) && element.Flags?.Contains(shadowFlag) == true;
    }

    /// <summary>The record's price in the currency of its unit: 0 soft, 1 hard, any other unit event currency.</summary>
    protected static Currency PriceInUnit(int amount, int unit) => Currency.CreateCurrency(amount, unit switch
    {
        0 => (int)CurrencyType.Soft,
        1 => (int)CurrencyType.Hard,
        _ => (int)CurrencyType.Event,
    });

    internal static string LocalizedName(Elements element)
    {
        var entry = element.LocalizedName;
        if (entry == null)
        {
            return element.Name;
        }

        string current;
        try
        {
            current = entry.GetLang(LocalizationService.Instance.GetCurrentLanguage());
        }
        catch (InvalidOperationException)
        {
            current = string.Empty;
        }

        return string.IsNullOrEmpty(current) ? entry.En : current;
    }

    public virtual Vector2[] GetGridPoints()
    {
        var a = BodySize * 0.5f / _sizeOfGridCellInPixels;
        return [new(-a.X, -a.Y), new(-a.X, a.Y), new(a.X, a.Y), new(a.X, -a.Y)];
    }

    public virtual Vector2[] GetTouchPoints() => TouchColisionPoints;

    /// <summary>round(2 × body ÷ cell) per axis in single precision, an exact half going to the even neighbour.</summary>
    public virtual Vector3Int GetSizeInGridUnits()
    {
        var width = BodySize.X * 2f / _sizeOfGridCellInPixels;
        var height = BodySize.Y * 2f / _sizeOfGridCellInPixels;
        return new Vector3Int((int)MathF.Round(width, MidpointRounding.ToEven), (int)MathF.Round(height, MidpointRounding.ToEven));
    }

    /// <summary>The loader of the full-size picture (set when the definition loads; the asset side may replace it).</summary>
    public Velmor.Assets.ISpriteLoader? _frameSpriteLoader;

    /// <summary>The loader of the catalogue thumbnail.</summary>
    public Velmor.Assets.ISpriteLoader? _thumbnailSpriteLoader;

    /// <summary>The loader of the construction-site picture.</summary>
    public Velmor.Assets.ISpriteLoader? _buildTextureSpriteLoader;

    /// <summary>The loader of the picture drawn in front of the element; none when the record names no foreground.</summary>
    public Velmor.Assets.ISpriteLoader? _foregroundTextureSpriteLoader;

    /// <summary>The loaded skeleton, for definitions with a skeleton file (the asset side sets it).</summary>
    public Velmor.Assets.SpineSkeletonEntry? SkeletonEntry;

    /// <summary>The packaged folder of element pictures: "{id}.png" and the construction site "{id}_site.png" of each.</summary>
    public const string ELEMENT_PICTURES_FOLDER = "City/Elements/";
    public const string BUILD_TEXTURE_SUFFIX = "_site";
    public const float THUMBNAIL_PIXELS_PER_UNIT = 100f;

    /// <summary>The loader of the full-size picture itself.</summary>
    public Velmor.Assets.ISpriteLoader? FrameSpriteLoader
    {
        get => _frameSpriteLoader;
        set => _frameSpriteLoader = value;
    }

    public Sprite? FrameSprite => GetSprite();

    /// <summary>The full-size picture, through its loader each time (the loader caches it).</summary>
    public virtual Sprite? GetSprite() => _frameSpriteLoader?.Load();

    /// <summary>The catalogue thumbnail; none without a loader.</summary>
    public Sprite? ThumbnailSprite => _thumbnailSpriteLoader?.Load();

    /// <summary>The construction-site picture; none without a loader.</summary>
    public Sprite? BuildTexture => _buildTextureSpriteLoader?.Load();

    /// <summary>The foreground picture; none without a loader.</summary>
    public Sprite? ForegroundTexture => _foregroundTextureSpriteLoader?.Load();

    public Sprite? GetForegroundSprite() => ForegroundTexture;

    public virtual Velmor.Assets.SpineSkeletonEntry? GetSpineSkeletonEntry() => HasSkeleton ? SkeletonEntry : null;

    /// <summary>
    /// The packaged pictures of the element by id (its own, its thumbnail and its construction site, centred on its
    /// frame) and the foreground picture that the record names by element id.
    /// </summary>
    protected void SetPictureLoaders(long foregroundTextureId = 0)
    {
        var ppu = _sizeOfGridCellInPixels > 0f ? _sizeOfGridCellInPixels : DEFAULT_CELL_SIZE_IN_PIXELS;
        var path = ELEMENT_PICTURES_FOLDER + ElementId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var centre = new Vector2(0.5f, 0.5f);
        _frameSpriteLoader = new Velmor.Assets.ResourceSpriteLoader(path, ppu, centre);
        _thumbnailSpriteLoader = new Velmor.Assets.ResourceSpriteLoader(path, THUMBNAIL_PIXELS_PER_UNIT, centre);
        _buildTextureSpriteLoader = new Velmor.Assets.ResourceSpriteLoader(path + BUILD_TEXTURE_SUFFIX, ppu, centre);
        _foregroundTextureSpriteLoader = foregroundTextureId > 0
            ? new Velmor.Assets.ResourceSpriteLoader(ELEMENT_PICTURES_FOLDER + foregroundTextureId.ToString(System.Globalization.CultureInfo.InvariantCulture), ppu, centre)
            : null;
    }

    public Vector3 GetSpriteSize() => new(FrameSize.X, FrameSize.Y, 0f);

    public virtual Currency CalculateBuyPrice() => BuyPrice;

    public virtual int GetExtraPopulation() => 0;

    public int GetExtraPointsCount() => extraPoints.Length;

    public Vector2 GetExtraPoint(int idx) => extraPoints[idx];

    public int GetItemPointsCount() => itemPoints.Length;

    public Vector2[] GetItemPoints() => itemPoints;

    public Vector2[] GetPathfindingPoints() => _pathfindingPoints;

    public bool UsePathfindingPoints() => _usePathfindingPoints;

    public bool SpriteSortingOrderChangeAllowed() => _enableSpriteSortingChange;

    public float GetItemScale() => itemScale;

    public Vector2 GetForegroundOffet() => foregroundOffset;

    public bool HasOtherUpgrades() => PrevUpgradeElementId != 0 || NextUpgradeElementId != 0;

    /// <summary>Every id above this one in its chain, nearest first; a repeated id (a cycle) ends the walk.</summary>
    public List<int> GetUpgradeIds() => WalkChain(d => d.NextUpgradeElementId);

    /// <summary>Every id below this one in its chain, nearest first; a repeated id (a cycle) ends the walk.</summary>
    public List<int> GetDowngradeIds() => WalkChain(d => d.PrevUpgradeElementId);

    private List<int> WalkChain(Func<GridElementBaseData, int> step)
    {
        var ids = new List<int>();
        var seen = new HashSet<int> { ElementId };
        var catalogue = BalanceManager.Instance?.Data;
        var id = step(this);
        while (id != 0 && seen.Add(id))
        {
            ids.Add(id);
            var next = catalogue?.GetGridElement(id);
            if (next == null)
            {
                break;
            }

            id = step(next);
        }

        return ids;
    }

    /// <summary>The place of this element in its upgrade chain, the first being 1.</summary>
    public int UpgradeNumber
    {
        get
        {
            if (_upgradeNumber == 0)
            {
                _upgradeNumber = GetDowngradeIds().Count + 1;
            }

            return _upgradeNumber;
        }
    }

    /// <summary>What the next step of the chain asks for: a match-3 level, else a player level; none without one.</summary>
    public Level? NextUpgradeLevel
    {
        get
        {
            if (!_nextUpgradeLevelKnown)
            {
                var next = BalanceManager.Instance?.Data?.GetGridElement(NextUpgradeElementId);
                _nextUpgradeLevel = next == null ? null : new Level
                {
                    type = next.Match3UnlockLevel > 0 ? Level.LevelType.MATCH3 : Level.LevelType.EXPERIENCE,
                    levelValue = (next.Match3UnlockLevel > 0 ? next.Match3UnlockLevel : next.MinLevelRequired) + 1,
                };
                _nextUpgradeLevelKnown = true;
            }

            return _nextUpgradeLevel;
        }
    }
}

/// <summary>A decoration: a placeable element with an idle animation.</summary>
public class DecorationData : GridElementBaseData
{
    public const string DEFAULT_IDLE_ANIMATION = "idle";
    public const int IDLE_ANIMATION_KEY = 1;

    public string IdleAnimationName = DEFAULT_IDLE_ANIMATION;

    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        base.LoadData(element, entities, balanceData);
        if (SkeletonAnimations != null && SkeletonAnimations.TryGetValue(IDLE_ANIMATION_KEY, out var idle))
        {
            IdleAnimationName = idle;
        }

        Category = GridElementType.Decoration;
    }
}

/// <summary>A building that may produce experience and currency, may break and be repaired.</summary>
public class BuildingData : DecorationData
{
    public Currency ProduceCurrency = new();
    public int ProduceXP;
    public long ProductionTime;
    public int GenericMaxAllowed;
    public int ExtraPopulation;

    protected List<Record> _recordRewards = [];

    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        base.LoadData(element, entities, balanceData);
        ProduceCurrency = Currency.CreateCurrency(element.Producedcurrency, element.Producedcurrencyunits);
        ProduceXP = element.Producedxp;
        ProductionTime = element.Productionrate;
        GenericMaxAllowed = entities?.CustomOptions?.GenericMaxAllowed ?? 0;
        if (element.NpcAmount is { Integer: { } population })
        {
            ExtraPopulation = (int)population;
        }

        var repair = entities?.RepairBuildingInfos?.Find(r => r != null && r.buildingid == ElementId);
        if (repair != null)
        {
            RepairData = new RepairData();
            RepairData.LoadInfo(repair);
        }

        _recordRewards = [];
        if (ProduceXP > 0)
        {
            _recordRewards.Add(new ExperienceRecord(EarnSource.BuildingProduction, ProduceXP));
        }

        if (ProduceCurrency.Amount > 0)
        {
            _recordRewards.Add(new CurrencyRecord(EarnSource.BuildingProduction, ProduceCurrency.Type, ProduceCurrency.Amount));
        }

        Category = GridElementType.Building;
    }

    public bool ProducesRewards() => ProductionTime > 0 && _recordRewards.Count > 0;

    /// <summary>The definition's own reward list, shared by every caller: read it, never add to it.</summary>
    public List<Record> GetRewards() => _recordRewards;

    public override int GetExtraPopulation() => ExtraPopulation;
}

/// <summary>A building that also produces an inventory item; every further one of a kind costs more.</summary>
public class SupplierBuildingData : BuildingData
{
    public ItemRecord ProduceItem = new();

    /// <summary>The bonus box a collection may pay; none for a supplier without one.</summary>
    public Velmor.Rewards.LootBoxData? bonusRewardData;

    protected bool _itemActive = true;

    public bool ItemActive => _itemActive;

    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        base.LoadData(element, entities, balanceData);
        ProduceItem = new ItemRecord(EarnSource.BuildingProduction, element.Produceditemid, element.Produceditemqty);
        Category = GridElementType.Supplier;
        if (ProduceItem.ID > 0 && ProduceItem.Amount > 0)
        {
            _recordRewards.Add(ProduceItem);
        }
    }

    /// <summary>Drops the produced item when the catalogue does not count it as active.</summary>
    public void CheckActiveItems(BalanceData balanceData)
    {
        if (ProduceItem.Amount > 0 && ProduceItem.ID > 0 && !balanceData.IsItemIDActive(ProduceItem.ID))
        {
            _itemActive = false;
            _recordRewards.Remove(ProduceItem);
        }
        else
        {
            _itemActive = true;
        }
    }

    public bool ProducesSupplierReward() => ProduceItem.ID > 0 && ProduceItem.Amount > 0 && _itemActive;

    /// <summary>
    /// The first of a kind costs the base price; with n placed or stored (upgrades included), a soft price is
    /// min(n, cap) × base × multiplier. A negative cap or multiplier from the server is refused (logged, base
    /// price), so that a bad tuning value can never pay the player for buying.
    /// </summary>
    public override Currency CalculateBuyPrice()
    {
        var n = CountOwned();
        if (n == 0 || BuyPrice.Type != CurrencyType.Soft)
        {
            return BuyPrice;
        }

        var options = VelmorSDK.Entities?.CustomOptions;
        var cap = options?.SuppliersMaxamount ?? 0;
        var multiplier = options?.SuppliersScMultiplier ?? 0;
        if (cap < 0 || multiplier < 0)
        {
            Logger.LogError($"[custom_options] SuppliersMaxamount {cap} or SuppliersScMultiplier {multiplier} is negative - supplier {ElementId} keeps its base price");
            return BuyPrice;
        }

        // Options the server has not set read 0; the formula would then make every further supplier free.
        if (cap == 0 || multiplier == 0)
        {
            return BuyPrice;
        }

        var amount = (float)System.Math.Min(n, cap) * BuyPrice.Amount * (float)multiplier;
        return Currency.CreateCurrency((int)amount, (int)CurrencyType.Soft);
    }

    private int CountOwned()
    {
        var profile = Profile.Instance;
        if (profile == null)
        {
            return 0;
        }

        var data = profile.Data;
        return data.City.GetElementStates(ElementId, false, true).Count + data.MarketStorage.AmountOfBuildingsStored(ElementId, false, true);
    }
}

/// <summary>A building whose completed construction unlocks a character.</summary>
public class CharacterBuildingData : BuildingData
{
    public int CharacterId;

    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        base.LoadData(element, entities, balanceData);
        Category = GridElementType.CharacterBuilding;
        CharacterId = element.Npctounlock;
    }
}

/// <summary>A crafting or show building; its flags pick the category.</summary>
public class FactoryBuildingData : GridElementBaseData
{
    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        base.LoadData(element, entities, balanceData);
        var craft = entities?.Flags?.Craftshop;
        var theater = entities?.Flags?.DriveInTheater;
        Category = !string.IsNullOrEmpty(craft) && Flags.Contains(craft) ? GridElementType.Factory
            : !string.IsNullOrEmpty(theater) && Flags.Contains(theater) ? GridElementType.Movie
            : GridElementType.Building;
    }
}

/// <summary>How a building breaks and what its repair costs.</summary>
public class RepairData
{
    public int BreakChance;
    public int BreakLoop;
    public Currency RepairCurrencyCost = new();
    public ItemRecord[] ItemRequested = [];
    public long SecondsToRepair;

    public const string SOURCE_LABEL = "repairs.json";

    /// <summary>
    /// Fills the repair rules from a repair record. Values out of range (a chance above 99, negative times,
    /// costs or amounts) are logged naming the file and the record, and clamped: a chance of 100 or more would
    /// break the building on every loop anyway, and a negative time or price has no meaning.
    /// </summary>
    public void LoadInfo(RepairBuildingInfo info)
    {
        BreakChance = (int)Clamp(info.breakchance, 0, 99, "breakchance", info);
        BreakLoop = (int)Clamp(info.breakloop, 0, int.MaxValue, "breakloop", info);
        SecondsToRepair = System.Math.Max(0L, (Clamp(info.hours, 0, int.MaxValue, "hours", info) * 3600) + (Clamp(info.minutes, 0, int.MaxValue, "minutes", info) * 60) + Clamp(info.seconds, 0, int.MaxValue, "seconds", info));
        RepairCurrencyCost = Currency.CreateCurrency((int)Clamp(info.cost, 0, int.MaxValue, "cost", info), (int)Currency.StringToCurrencyType(info.currency));
        var items = new List<ItemRecord>();
        AddRequirement(items, info.req1, info.req1amount);
        AddRequirement(items, info.req2, info.req2amount);
        AddRequirement(items, info.req3, info.req3amount);
        ItemRequested = [.. items];
    }

    public bool IsValid() => BreakChance > 0 && BreakLoop > 0;

    private static long Clamp(long value, long min, long max, string field, RepairBuildingInfo info)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var clamped = System.Math.Clamp(value, min, max);
        Logger.LogError($"[{SOURCE_LABEL}] Repair record {info.id} of building {info.buildingid}: {field} {value} is out of range - {clamped} is used");
        return clamped;
    }

    private static void AddRequirement(List<ItemRecord> items, int id, int amount)
    {
        if (amount < 0)
        {
            Logger.LogError($"[{SOURCE_LABEL}] Repair requirement of item {id} asks for {amount} - left out");
            return;
        }

        if (amount > 0)
        {
            items.Add(new ItemRecord(SpendSource.BuildingRepair, id, amount));
        }
    }
}
