// Kept over 800 lines: the catalogue's asset form and its loading; lookups, elements and events live in its partial files.
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Velmor.Activities;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Generic;
using Velmor.API.Narratives;
using Velmor.API.Options;
using Velmor.API.XP;
using Velmor.Bank.PackOffer;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.InfiniteLife;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Match3;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.Shop;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Data;

/// <summary>A currency's display name key and picture, as the designer sets them in the catalogue asset.</summary>
public class CurrencyDef
{
    /// <summary>
    /// ApplyAsset fills only CurrencyType and LocNameKey, because the asset form has no picture.
    /// CurrencySprite stays null unless the code that builds the definition sets it, as a caller of
    /// SetCurrencyDefs can.
    /// </summary>
    public CurrencyType CurrencyType;
    public string LocNameKey = string.Empty;
    public Sprite? CurrencySprite;
}

/// <summary>The designer values of the packaged catalogue asset, as its JSON file holds them.</summary>
public sealed class BalanceDataAsset
{
    /// <summary>
    /// The initialisers on this class are the answer for keys missing from the JSON: the
    /// deserialiser leaves an unmentioned property at its initial value, so a shorter asset yields
    /// empty lists and built-in tuning.
    /// </summary>
    public List<CurrencyDefAsset> CurrencyDefs { get; set; } = [];

    public List<RewardMessageAsset> RewardMessages { get; set; } = [];

    public int DefaultSpecialOrderItem { get; set; }

    public int Match3MaxLives { get; set; } = DefaultData.DEFAULT_MATCH3_FREE_LEVELS;

    public int Match3RefillCost { get; set; } = DefaultData.DEFAULT_MATCH3_MORE_LIVES_PRICE;

    public long Match3FreeLifeCowndownTime { get; set; } = DefaultData.DEFAULT_MATCH3_COOLDOWN_TIME;

    /// <summary>
    /// Four numbers, handed to the Color constructor in the order they are listed. ApplyAsset
    /// ignores null or any other length, so an array of three leaves the colour the catalogue
    /// already has.
    /// </summary>
    public float[]? ExperienceColor { get; set; }

    /// <summary>
    /// Starts at the same constant as the catalogue's own field, so an asset without this key
    /// changes nothing. A value that is not above 0 is refused later by SetCityPixelsPerUnit.
    /// </summary>
    public float CityPixelsPerUnit { get; set; } = BalanceData.DEFAULT_CITY_PIXELS_PER_UNIT;

    /// <summary>The explanation cards: each card's kind and the text keys of its steps (the pictures are the game's own).</summary>
    public List<ExplanationCardAsset> ExplanationCards { get; set; } = [];

    public sealed class ExplanationCardAsset
    {
        public ExplanationType ExplanationType { get; set; }

        /// <summary>
        /// The order of the keys is the order of the card's steps, and ApplyAsset keeps it.
        /// </summary>
        public List<string> StepKeyText { get; set; } = [];
    }

    public sealed class CurrencyDefAsset
    {
        public CurrencyType CurrencyType { get; set; }

        public string LocNameKey { get; set; } = string.Empty;
    }

    public sealed class RewardMessageAsset
    {
        public RewardMessage RewardMessageId { get; set; }

        public string Message { get; set; } = string.Empty;
    }
}

/// <summary>Reads the packaged catalogue asset: its designer values become a new catalogue.</summary>
public sealed class BalanceDataAssetConverter : JsonConverter<BalanceData>
{
    public override BalanceData? Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        // Reads into the separate asset type on purpose. BalanceData carries this converter as its
        // attribute, so deserialising a BalanceData here would call Read again without end.
        var asset = System.Text.Json.JsonSerializer.Deserialize<BalanceDataAsset>(ref reader, options);
        if (asset == null)
        {
            return null;
        }

        // Whatever the asset form does not cover, such as the pictures, the grid settings and the
        // element tables, keeps the field initialisers of a new catalogue until code or Assemble
        // fills it.
        var data = new BalanceData();
        data.ApplyAsset(asset);
        return data;
    }

    /// <summary>
    /// Serialising an object graph that reaches a catalogue ends in this exception, so a type that
    /// holds one must leave it out of its own JSON.
    /// </summary>
    public override void Write(System.Text.Json.Utf8JsonWriter writer, BalanceData value, System.Text.Json.JsonSerializerOptions options) =>
        throw new NotSupportedException("The catalogue is written by designers, not by the game");
}

/// <summary>
/// The catalogue: the game's read-only design data. It holds the definitions of every element the game knows,
/// the missions, the zones, the store's purchases and pack offers, tuning values and presentation pictures. It
/// starts as the designer asset and is overlaid with the server's game data by <see cref="Assemble"/>; the
/// live-event operations change it while the game runs. Lookups never throw for ids they lack.
/// </summary>
[JsonConverter(typeof(BalanceDataAssetConverter))]
public partial class BalanceData : IAPILogger
{
    /// <summary>
    /// Shared by the field initialiser and the asset's default, so the two cannot drift apart. As a
    /// public const it is copied into assemblies compiled against it, so those need a rebuild when
    /// it changes.
    /// </summary>
    public const float DEFAULT_CITY_PIXELS_PER_UNIT = 53.5f;

    /// <summary>
    /// The pattern has no anchors, so it finds the first such run anywhere in a key:
    /// "intro_r7_s3_b" gives 7 and 3. Letters are matched by case, so "R7_S3" gives nothing.
    /// </summary>
    private static readonly Regex DialogKey = new(@"r(\d+)_s(\d+)", RegexOptions.CultureInvariant);

    private Dictionary<int, IElementData> _allElementDatas = [];
    private List<CurrencyDef> _currencyDef = [];
    private Sprite? _experienceSprite;
    private Color _experienceColor = Color.White;
    private List<ZoneData> _zones = [];
    private Sprite? _zoneSprite;
    /// <summary>
    /// SellingConstant starts at 1 so that a catalogue that has not yet seen server options has a
    /// non-zero constant.
    /// </summary>
    private ConversionData _conversionData = new() { SellingConstant = 1 };
    private SpecialOrdersData _specialOrdersData = new();
    public int DefaultSpecialOrderItem;
    private List<RewardMessageData> _rewardMessageData = [];
    private List<ExplanationCardData> _tutorials = [];
    private List<CharacterData> _characters = [];
    private List<AnimationData> _animations = [];
    private int _brokenBuildingAnimationId;
    private int _repairBuildingAnimationId;
    private DesiresData _desiresData = new();
    public List<IAPData> IAP = [];
    public List<PackOfferData> PackOffers = [];
    private Sprite? _currencyPackSpriteSoft;
    private Sprite? _currencyPackSpriteHard;
    private IAPConfigData _aipConfigData = new();
    public BankDiscountsData DiscountsData = new();
    private List<MissionData> _missions = [];
    public Sprite? DesiresIcon;
    public Sprite? SpecialOrdersIcon;
    public Sprite? FirstMilestoneIcon;
    public Sprite? FullMilestoneIcon;
    public Sprite? FacebookIcon;
    public Sprite? MinigameIcon;
    public Sprite? LootboxesIcon;
    public Sprite? VisitOtherCityIcon;
    public Sprite? UnlockZoneIcon;
    public Sprite? ProfileIcon;
    private LevelUpData _levelUpData = new();
    private Sprite? _defaultItemSprite;
    private FortuneTellerData _fortuneTellerData = new();
    private Sprite? _defaultCharacterSprite;
    private CharacterData?[] _overrideCharacters = [];
    /// <summary>
    /// This value and the two below it have three layers: the built-in default, then the asset
    /// through ApplyAsset, then the server options through ProcessCustomOptions. The last one to
    /// run wins.
    /// </summary>
    public int Match3MaxLives = DefaultData.DEFAULT_MATCH3_FREE_LEVELS;
    public int Match3RefillCost = DefaultData.DEFAULT_MATCH3_MORE_LIVES_PRICE;
    public long Match3FreeLifeCowndownTime = DefaultData.DEFAULT_MATCH3_COOLDOWN_TIME;
    private Sprite? _lifeSprite;
    private Sprite? _pointsSprite;
    private List<LootBoxData> _lootBoxDatas = [];
    private List<LootBoxData> _rewardBagDatas = [];
    private List<LootBoxData> _specialOrdersLootboxDatas = [];
    private Sprite? _boxBuildingInfoSprite;
    private Sprite? _boxSkinInfoSprite;
    private List<Match3PowerUpElement> _match3PowerUpElements = [];
    private Sprite? _powerUpsIcon;
    private List<Match3BoosterElement> _match3BoosterElements = [];
    private Sprite? _boostersIcon;
    private List<InfiniteLifeData> _infiniteLivesElements = [];
    private int _facebookConnectHardCurrencyReward;
    public List<Elements> ActiveElementsFromEvents = [];
    public List<Elements> IgnoredItemsInEvents = [];
    public List<Elements> IgnoredElementsInEvents = [];
    public List<Generic> GenericMissionsInEvents = [];
    public List<Narrative> NarrativeMissionsInEvents = [];
    /// <summary>
    /// Ids of generic missions that stay offerable although their event is not active, because the
    /// save shows them as started. ProcessGenericMissions adds them.
    /// </summary>
    public List<int> ActiveEventMissionsIdsFromInactiveEvents = [];
    public List<int> ItemsInInventoryFromInactiveEvents = [];
    private RarityConversionData? _rarityConversionData;
    private ItemRarityData? _itemRarityData;
    private List<GridElementBaseData> _allGridElements = [];
    private List<GridElementBaseData> _activeGridElements = [];
    private HashSet<int> _activeGridElementIDs = [];
    private float _cityPixlsPerUnit = DEFAULT_CITY_PIXELS_PER_UNIT;
    private GridConfigData? _gridConfig;
    /// <summary>
    /// The offerable missions. ProcessGenericMissions puts the same objects into
    /// _allGenericMissions, so this list is a subset of that one and a change to a mission shows in
    /// both.
    /// </summary>
    private List<GenericMissionData> _genericMissions = [];
    private List<GenericMissionData> _allGenericMissions = [];
    private InventoryLevelData[] _inventoryLevels = [];
    private Sprite? _inventoryIconSprite;
    private List<ItemData> _items = [];
    private List<ItemData> _activeItems = [];
    private HashSet<int> _allActiveItemIDs = [];
    private HashSet<int> _allItemIDs = [];
    private List<CharacterSkinData> _activeCharacterSkins = [];
    private List<CharacterSkinData> _allCharacterSkins = [];
    private List<CharacterSkinCardData> _allCharacterSkinCards = [];
    public Sprite? DefaultSkinSprite;

    /// <summary>
    /// Keeps the inventory handler attached at most once. Assemble may run repeatedly on one
    /// catalogue, and without the flag each run would add the handler again and the check would run
    /// several times per update.
    /// </summary>
    private bool _subscribedToInventory;
    /// <summary>
    /// Set at the start of Assemble. When it is null, before the first assembly or after one given
    /// no store, Store falls back to the backend's current entities.
    /// </summary>
    private APIEntities? _entities;

    /// <summary>The entity store of the last assembly; the backend's current one otherwise.</summary>
    private APIEntities? Store => _entities ?? Velmor.SDK.VelmorSDK.Entities;

    public bool DebugActive => false;

    public string Prefix => "balance data";

    public Color Color => Color.Grey;

    /// <summary>The asset database the element pass hands to the definition loaders.</summary>
    public IMatch3ElementAssets? AssetDatabase { get; set; }

    /// <summary>The save the lookups and the event rules read; the live profile's when none is set.</summary>
    public Func<ProfileData?> SaveSource { get; set; } = Profile.ReadyData;

    /// <summary>Whether a live event runs now; the live-event scheduler's answer when none is set.</summary>
    public Func<int, bool> EventActive { get; set; } = static id => Velmor.SpecialEvents.ActiveEventsManager.Initialized && Velmor.SpecialEvents.ActiveEventsManager.Instance?.IsEventActive(id) == true;

    /// <summary>
    /// Calls the source again on each read, so a profile that becomes ready after the catalogue was
    /// built is picked up. Callers must handle null.
    /// </summary>
    private ProfileData? Save => SaveSource();

    /// <summary>
    /// Without a save the level counts as 0.
    /// </summary>
    private int PlayerLevel => Save?.Stats.PlayerLevel ?? 0;

    /// <summary>
    /// The database set on this catalogue comes first, then the global instance. With neither, the
    /// exception comes at the first use and not at construction, so a catalogue that never loads
    /// elements needs no database.
    /// </summary>
    private IMatch3ElementAssets Assets => AssetDatabase ?? (IMatch3ElementAssets?)Velmor.Assets.AssetDatabase.Instance ?? throw new InvalidOperationException("No asset database");

    // Getters named after their fields.
    public IReadOnlyList<CurrencyDef> CurrencyDefs => _currencyDef;

    public Sprite? ExperienceSprite => _experienceSprite;

    public Color ExperienceColor => _experienceColor;

    /// <summary>
    /// Hands out the catalogue's own list, not a copy, so a caller that edits it edits the
    /// catalogue. ProcessZones swaps in a new list, so a reference held across an assembly goes
    /// stale.
    /// </summary>
    public List<ZoneData> Zones => _zones;

    /// <summary>The picture shown for zones on the in-progress screen.</summary>
    public Sprite? ZoneSprite => _zoneSprite;

    /// <summary><see cref="ZoneSprite"/> under the name the zones read it by.</summary>
    public Sprite? zoneSprite => _zoneSprite;

    public ConversionData ConversionData => _conversionData;

    public SpecialOrdersData SpecialOrdersData => _specialOrdersData;

    public List<RewardMessageData> RewardMessageData => _rewardMessageData;

    public List<ExplanationCardData> Tutorials => _tutorials;

    public List<CharacterData> Characters => _characters;

    public List<AnimationData> Animations => _animations;

    public int BrokenBuildingAnimationId => _brokenBuildingAnimationId;

    public int RepairBuildingAnimationId => _repairBuildingAnimationId;

    public DesiresData DesiresData => _desiresData;

    public List<MissionData> Missions => _missions;

    public LevelUpData LevelUpData => _levelUpData;

    public Sprite? DefaultItemSprite => _defaultItemSprite;

    public FortuneTellerData FortuneTellerData => _fortuneTellerData;

    public List<LootBoxData> LootBoxDatas => _lootBoxDatas;

    public Sprite? BoxBuildingInfoSprite => _boxBuildingInfoSprite;

    public Sprite? BoxSkinInfoSprite => _boxSkinInfoSprite;

    public List<LootBoxData> RewardBagDatas => _rewardBagDatas;

    public List<LootBoxData> SpecialOrdersLootboxDatas => _specialOrdersLootboxDatas;

    public List<Match3PowerUpElement> Match3PowerUpElements => _match3PowerUpElements;

    public Sprite? PowerUpsIcon => _powerUpsIcon;

    public List<Match3BoosterElement> Match3BoosterElements => _match3BoosterElements;

    public Sprite? BoostersUpsIcon => _boostersIcon;

    public List<InfiniteLifeData> InfiniteLivesElements => _infiniteLivesElements;

    public int FacebookConnectHardCurrencyReward => _facebookConnectHardCurrencyReward;

    public float PixelsPerUnitForGridElements => _cityPixlsPerUnit;

    /// <summary>
    /// Turns a length in pixels into grid units: at 53.5 pixels per unit the factor is about
    /// 0.0187, and 107 pixels come out as 2 units. SetCityPixelsPerUnit keeps the divisor above 0.
    /// </summary>
    public float EditorToGridConversionFactor => 1f / _cityPixlsPerUnit;

    /// <summary>The grid-map presentation settings: element templates, road and character nodes.</summary>
    public GridConfigData? GridConfig => _gridConfig;

    /// <summary><see cref="GridConfig"/> under the name the city map reads it by.</summary>
    public GridConfigData? gridConfig => _gridConfig;

    public InventoryLevelData[] InventoryLevels => _inventoryLevels;

    public Sprite? InventoryIconSprite => _inventoryIconSprite;

    public List<GenericMissionData> GenericMissions => _genericMissions;

    public List<GenericMissionData> AllGenericMissions => _allGenericMissions;

    public IReadOnlyDictionary<int, IElementData> AllElementDatas => _allElementDatas;

    /// <summary>One entry per loot-box rarity from Common to Seasonal, built on first use.</summary>
    public RarityConversionData RarityConversionData
    {
        get
        {
            // Built once and then kept; ResetAllEntitiesValues does not drop it, because it
            // depends only on the enum and not on server data.
            if (_rarityConversionData == null)
            {
                _rarityConversionData = new RarityConversionData();
                // Starts at 1 to leave out the enum's value 0. The bound is the count of enum
                // names, so it relies on values running from 0 without gaps: six names give
                // entries 1 to 5.
                for (var rarity = 1; rarity < Enum.GetValues<LootBoxRarity>().Length; rarity++)
                {
                    _rarityConversionData.Rarities.Add(new RarityData((LootBoxRarity)rarity));
                }
            }

            return _rarityConversionData;
        }
    }

    /// <summary>One entry per item rarity from Common to Event, built on first use.</summary>
    public ItemRarityData ItemRarityData
    {
        get
        {
            if (_itemRarityData == null)
            {
                _itemRarityData = new ItemRarityData();
                // Stops one short of the last enum value, which gets no entry: with seven names
                // the highest index is 6 and the loop ends at 5. A new rarity added at the end of
                // the enum would therefore shift which value is left out.
                for (var rarity = 0; rarity <= Enum.GetValues<Rarity>().Length - 2; rarity++)
                {
                    _itemRarityData.ItemRarities.Add(new ItemRarityColorData((Rarity)rarity));
                }
            }

            return _itemRarityData;
        }
    }

    // Designer values that the asset sets (the desktop scenes and tests set them in code).
    public void SetZones(List<ZoneData> zones) => _zones = zones ?? [];

    public void SetGridConfig(GridConfigData? config) => _gridConfig = config;

    public void SetCityPixelsPerUnit(float pixelsPerUnit)
    {
        // Written as a negated comparison so that NaN is refused too: NaN > 0 is false and the
        // negation is true, whereas a test for pixelsPerUnit <= 0 would let NaN through to
        // EditorToGridConversionFactor.
        if (!(pixelsPerUnit > 0f))
        {
            Logger.LogError($"City pixels per unit must be above 0, got {pixelsPerUnit}; keeping {_cityPixlsPerUnit}", this);
            return;
        }

        _cityPixlsPerUnit = pixelsPerUnit;
    }

    public void SetConversionData(ConversionData conversion) => _conversionData = conversion ?? new ConversionData();

    /// <summary>
    /// Copies the definitions, so later changes to the caller's collection do not reach the
    /// catalogue. SetZones differs: it keeps the very list it is given.
    /// </summary>
    public void SetCurrencyDefs(IEnumerable<CurrencyDef> definitions) => _currencyDef = definitions == null ? [] : [.. definitions];

    /// <summary>
    /// Keeps the passed array itself. Calling it with no arguments, or with a null array, clears
    /// the overrides.
    /// </summary>
    public void SetOverrideCharacters(params CharacterData?[] characters) => _overrideCharacters = characters ?? [];

    public void SetTutorials(IEnumerable<ExplanationCardData> cards) => _tutorials = cards == null ? [] : [.. cards];

    /// <summary>Sets the asset's pictures (any left none keeps its fallback).</summary>
    public void SetPictures(Sprite? defaultItem = null, Sprite? experience = null, Sprite? life = null, Sprite? points = null, Sprite? zone = null, Sprite? currencyPackSoft = null, Sprite? currencyPackHard = null, Sprite? defaultCharacter = null,
        Sprite? boxBuildingInfo = null, Sprite? boxSkinInfo = null, Sprite? powerUps = null, Sprite? boosters = null, Sprite? inventoryIcon = null)
    {
        // Each picture falls back to its present value, so calls can be spread out, each setting a
        // few pictures by name. It also means this method cannot clear a picture once it is set.
        _boxBuildingInfoSprite = boxBuildingInfo ?? _boxBuildingInfoSprite;
        _boxSkinInfoSprite = boxSkinInfo ?? _boxSkinInfoSprite;
        _powerUpsIcon = powerUps ?? _powerUpsIcon;
        _boostersIcon = boosters ?? _boostersIcon;
        _inventoryIconSprite = inventoryIcon ?? _inventoryIconSprite;
        _defaultItemSprite = defaultItem ?? _defaultItemSprite;
        _experienceSprite = experience ?? _experienceSprite;
        _lifeSprite = life ?? _lifeSprite;
        _pointsSprite = points ?? _pointsSprite;
        _zoneSprite = zone ?? _zoneSprite;
        _currencyPackSpriteSoft = currencyPackSoft ?? _currencyPackSpriteSoft;
        _currencyPackSpriteHard = currencyPackHard ?? _currencyPackSpriteHard;
        _defaultCharacterSprite = defaultCharacter ?? _defaultCharacterSprite;
    }

    /// <summary>Takes the designer values of the packaged asset.</summary>
    public void ApplyAsset(BalanceDataAsset asset)
    {
        // Checked before the first assignment, so a null asset leaves the catalogue untouched.
        ArgumentNullException.ThrowIfNull(asset);
        // JSON arrays can hold null entries and null texts despite the non-null types. Null
        // entries are dropped here and null texts become empty, so readers of these lists need no
        // null checks.
        _currencyDef = [.. asset.CurrencyDefs.Where(c => c != null).Select(c => new CurrencyDef { CurrencyType = c.CurrencyType, LocNameKey = c.LocNameKey ?? string.Empty })];
        _rewardMessageData = [.. asset.RewardMessages.Where(m => m != null).Select(m => new RewardMessageData { RewardMessageId = m.RewardMessageId, Message = m.Message ?? string.Empty })];
        // A null step key becomes an empty string instead of being dropped, because dropping it
        // would move the later steps up: keys a, null, c stay three steps with c still third.
        _tutorials = [.. asset.ExplanationCards.Where(c => c != null).Select(c => new ExplanationCardData { ExplanationType = c.ExplanationType, StepKeyText = [.. (c.StepKeyText ?? []).Select(k => k ?? string.Empty)] })];
        // ProcessCustomOptions does not assign this field, so unlike the three match-3 values
        // below it is not replaced there by a server value.
        DefaultSpecialOrderItem = asset.DefaultSpecialOrderItem;
        Match3MaxLives = asset.Match3MaxLives;
        Match3RefillCost = asset.Match3RefillCost;
        Match3FreeLifeCowndownTime = asset.Match3FreeLifeCowndownTime;
        // The pattern fails for null as well as for a wrong length, so the four index reads below
        // it stay within the array.
        if (asset.ExperienceColor is { Length: 4 } c)
        {
            _experienceColor = new Color(c[0], c[1], c[2], c[3]);
        }

        // Goes through the setter and not straight to the field, so a bad number in the asset is
        // logged and the earlier value stays.
        SetCityPixelsPerUnit(asset.CityPixelsPerUnit);
    }

    /// <summary>The picture handed to every character definition whose own pictures are missing.</summary>
    public Sprite? DefaultCharacterSprite
    {
        get => _defaultCharacterSprite;
        // Unlike SetPictures, this setter accepts null and so can take the picture away again.
        set => _defaultCharacterSprite = value;
    }

    /// <summary>Names the broken and repair effects of placed buildings (designer scenes and tests; the server options do it otherwise).</summary>
    public void SetBuildingAnimationIds(int brokenAnimationId, int repairAnimationId)
    {
        // Both ids are overwritten by ProcessCustomOptions when an assembly has server options, so
        // values set here must be set after it to last.
        _brokenBuildingAnimationId = brokenAnimationId;
        _repairBuildingAnimationId = repairAnimationId;
    }

    /// <summary>Files definitions made in code (designer scenes and tests), as the element pass would.</summary>
    public void AddAnimationData(AnimationData animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        // Goes only into the animation list, with no check for a repeated id. Assemble begins with
        // new tables, so definitions added by hand before it are lost; add them afterwards.
        _animations.Add(animation);
    }

    public void AddCharacterData(CharacterData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _characters.Add(data);
    }

    public void AddCharacterSkin(CharacterSkinData skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        _allCharacterSkins.Add(skin);
        // Activity is asked once, at filing. A skin that becomes active later is not moved into
        // the active list by this method.
        if (skin.IsElementActive())
        {
            _activeCharacterSkins.Add(skin);
        }
    }

    /// <summary>Marks an item id active without a definition (the city's scenes and tests build no items).</summary>
    public void MarkItemActive(int itemId) => _allActiveItemIDs.Add(itemId);

    /// <summary>Files a loaded placeable definition among all definitions and, when active, among the active ones.</summary>
    public void AddGridElement(GridElementBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The first definition of an id wins. The lookup must come before filing, since afterwards
        // it would find the new definition itself.
        if (GetGridElement(data.ElementId) != null)
        {
            Logger.LogError($"Element definition {data.ElementId} exists already - Skip", this);
            return;
        }

        FileGridElement(data);
    }

    /// <summary>The assembly: the steps in their order, over the store's records (absent parts keep the asset's values as each step says).</summary>
    public void Assemble(BalanceManager? manager, APIEntities? store)
    {
        // Stored before the first step, so that code reading Store during the assembly gets these
        // records and not those of an earlier assembly.
        _entities = store;
        // Must precede the steps that file definitions: without it a second assembly would add to
        // the tables of the first and meet its ids as duplicates.
        ResetAllEntitiesValues();
        // Without options the step is skipped as a whole, so tuning from the asset, from code or
        // from an earlier assembly stays as it is.
        if (store?.CustomOptions is { } options)
        {
            ProcessCustomOptions(options);
        }
        else
        {
            Logger.Log("Balance data - the game data holds no server options; the catalogue keeps its built-in tuning");
        }

        ProcessInventoryLevels(store?.InventoryLevels);
        ProcessXpValues(store?.XpValues, store?.LevelRewardsData);
        ProcessElements(store?.ElementsInfo);
        // Comes after the elements because ProcessZones looks the needed items up in _items, which
        // the reset has just emptied. Run earlier, it would warn about items that are merely not
        // loaded yet.
        ProcessZones(store?.ZonesInfoDic);
        ProcessGenericMissions(store?.Generic);
        var dialogs = store?.Dialogs != null ? ProcessDialogs(store.Dialogs) : null;
        // The cache is replaced only when this store has dialogs; otherwise the manager keeps what
        // it had. With no manager, the dialogs still reach the narrative step through its
        // parameter.
        if (dialogs != null && manager != null)
        {
            manager.DialogsCache = dialogs;
        }

        // A store without narrative data keeps the present missions, and the purchases below
        // follow the same rule. Generic missions and pack offers differ: their steps run with null
        // too and then leave empty lists.
        if (store?.Narrative != null)
        {
            ProcessNarrativeMissions(store.Narrative, dialogs);
        }

        if (store?.DefaultInAppPurchases != null)
        {
            ProcessDefaultInAppPurchases(store.DefaultInAppPurchases.InAppPurchases);
        }

        ProcessPackOffers(store?.PackOffers);
        SubscribeToInventory();
        // The checks from here on read finished tables: the grid elements, PackOffers and
        // _genericMissions. They therefore follow the steps that fill those tables, and a new step
        // that files such data belongs above them.
        CheckMomentItems();
        ReportScenesWithoutBuilding(store?.Moments);
        CheckSupplierItems();
        CheckPackofferRewards();
        CheckGenericMissionsReward();
    }

    /// <summary>Step 1: new empty tables for everything the server fills.</summary>
    public void ResetAllEntitiesValues()
    {
        // New objects instead of Clear, so a list or table taken from a getter before the assembly
        // is not emptied under its holder; it simply goes stale. The zones are not reset because
        // ProcessZones reuses the zone objects.
        _allElementDatas = [];
        _items = [];
        _activeItems = [];
        _allActiveItemIDs = [];
        _allItemIDs = [];
        _allCharacterSkins = [];
        _activeCharacterSkins = [];
        _allCharacterSkinCards = [];
        _allGridElements = [];
        _activeGridElements = [];
        _activeGridElementIDs = [];
        _characters = [];
        _animations = [];
        _lootBoxDatas = [];
        _rewardBagDatas = [];
        _specialOrdersLootboxDatas = [];
        _match3PowerUpElements = [];
        _match3BoosterElements = [];
        _infiniteLivesElements = [];
    }

    /// <summary>Step 2: the tuning copied or initialised from the server options.</summary>
    public void ProcessCustomOptions(CustomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Updates the existing object in place, so code that already holds ConversionData sees the
        // new values. The fortune teller, special orders and desires data below are handled alike.
        _conversionData.Init(options);
        // The arguments go by position, and all are ints, so a swapped pair would compile
        // unnoticed. The unchecked casts wrap instead of throwing even in a checked build: a long
        // of 4294967301 would arrive as 5.
        _fortuneTellerData.Init(
            unchecked((int)options.FortunetellerLevelLock),
            unchecked((int)options.FortunetellerDurationTime),
            unchecked((int)options.FortunetellerPriceReveal3),
            unchecked((int)options.FortunetellerPriceReveal4),
            unchecked((int)options.FortunetellerPriceReveal5),
            unchecked((int)options.FortunetellerPriceReveal6));
        _specialOrdersData.Init(options);
        _desiresData.Init(options);
        _brokenBuildingAnimationId = options.BuildingBrokenAnimationId;
        _repairBuildingAnimationId = options.BuildingRepairAnimationId;
        // These three copies are unconditional: a value the options object merely has by default
        // replaces the asset's number as well.
        Match3FreeLifeCowndownTime = options.match3FreeLifeCooldownTime;
        Match3MaxLives = options.match3MaxLives;
        Match3RefillCost = options.match3MoreLivesPrice;
        // A new object each time, in contrast to the Init calls above: a reference to
        // DiscountsData taken earlier keeps the old weights, so read it from the catalogue when
        // needed.
        DiscountsData = new BankDiscountsData
        {
            BankDiscounts_Cooldown = options.BankDiscounts_Cooldown,
            BankDiscountSlot1_DecorationWeight = options.BankDiscountSlot1_DecorationWeight,
            BankDiscountSlot1_SupplierWeight = options.BankDiscountSlot1_SupplierWeight,
            BankDiscountSlot1_ActivityStationWeight = options.BankDiscountSlot1_ActivityStationWeight,
            BankDiscountSlot2_DecorationWeight = options.BankDiscountSlot2_DecorationWeight,
            BankDiscountSlot2_SupplierWeight = options.BankDiscountSlot2_SupplierWeight,
            BankDiscountSlot2_ActivityStationWeight = options.BankDiscountSlot2_ActivityStationWeight,
            BankDiscountSlot3_FreeElement = options.BankDiscountSlot3_FreeElement,
        };
        _facebookConnectHardCurrencyReward = unchecked((int)options.FacebookConnectPremiumReward);
    }

    /// <summary>Step 3: the inventory level table.</summary>
    public void ProcessInventoryLevels(IEnumerable<Velmor.API.Inventory.InventoryLevel>? levels)
    {
        // Loads into a fresh table and takes over its array, so levels of an earlier assembly
        // cannot mix with the new ones.
        var table = new InventoryLevelsData();
        table.LoadData(levels);
        _inventoryLevels = table.InventoryLevels;
    }

    /// <summary>Step 4: the experience table and the level rewards.</summary>
    public void ProcessXpValues(XpValues? xpValues, Dictionary<string, LevelRewards>? levelRewards) =>
        _levelUpData.Init(xpValues?.XPtoLevel, levelRewards);

    /// <summary>Step 6: the zones in the server's order; the asset's zones stay when the server has none.</summary>
    public void ProcessZones(Dictionary<string, Velmor.API.Zones.ZonesInfo>? zonesInfo)
    {
        if (zonesInfo == null)
        {
            return;
        }

        // Built beside _zones, because the loop still searches the old list. The swap at the end
        // drops old zones that the server does not name.
        var zones = new List<ZoneData>();
        foreach (var (key, info) in zonesInfo)
        {
            // An entry with no record or a key that is not a whole number is skipped without a
            // log. The parsed id serves only to find an existing zone; Init receives the key as
            // text.
            if (info == null || !int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id))
            {
                continue;
            }

            // Reusing the zone object with the same id keeps whatever designer values Init does
            // not overwrite. Only an id that _zones lacks starts from a blank zone.
            var zone = _zones.Find(z => z != null && z.ID == id) ?? new ZoneData();
            zone.Init(key, info);
            zones.Add(zone);
            foreach (var item in info.ItemIdsNeeded ?? [])
            {
                // Only a warning: the zone is already in the list and stays there with its
                // requirement.
                if (item != null && !_items.Exists(i => i.ID == item.Id))
                {
                    Logger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading zone [{0}]: item [{1}] not found ", zone.NameToLocalize, item.Id), this);
                }
            }
        }

        _zones = zones;
    }

    /// <summary>Step 7: the generic missions, all loaded ones and the offerable ones.</summary>
    public void ProcessGenericMissions(List<Generic>? records)
    {
        // Emptied before the null check, so missing records leave no generic missions at all,
        // whereas ProcessZones returns early and keeps its list.
        _allGenericMissions = [];
        _genericMissions = [];
        GenericMissionsInEvents = [];
        if (records == null)
        {
            return;
        }

        foreach (var record in records)
        {
            if (record == null)
            {
                continue;
            }

            // A missing step list counts as 0 steps and so is refused by the same test as a list
            // of 1 or 3.
            var stepCount = record.GenericSteps?.Count ?? 0;
            if (stepCount != 2)
            {
                Logger.LogError($"Balance data - generic mission [{record.Id}] has a number of steps [{stepCount}] diferent than 2. It has been ignored ({Velmor.API.LocalApi.GENERIC})", this);
                continue;
            }

            if (!Velmor.SDK.GameServices.Current.InVersionRange(record.MinGameVersion))
            {
                Logger.LogWarning($"Balance data - generic mission [{record.Id}] is of a higher version [{record.MinGameVersion}]. It has been ignored", this);
                continue;
            }

            var live = true;
            // An event id below 1 means no event, and such a mission counts as live. With id 12
            // the answer comes from EventActive(12). The record is listed before that answer, so
            // GenericMissionsInEvents also holds records of events that are not running.
            if (record.EventId >= 1)
            {
                GenericMissionsInEvents.Add(record);
                live = EventActive((int)record.EventId);
            }

            var offerable = live;
            if (!live)
            {
                // A mission the player has already started stays offerable when its event is not
                // active, so it can still be played on. An id that does not parse cannot be
                // matched with the save and counts as not started.
                if (MissionData.TryParseId(record.Id, out var number) && HasStartedGenericMission(number))
                {
                    offerable = true;
                    ActiveEventMissionsIdsFromInactiveEvents.Add(number);
                }
                else
                {
                    Logger.LogWarning($"Balance data - generic mission [{record.Id}] belongs to a non Active Event with ID [{record.EventId}]. It has been ignored", this);
                }
            }

            // Reached by missions of inactive events too, even after the warning above: they are
            // loaded and filed in _allGenericMissions, and only the offerable list leaves them
            // out.
            var mission = new GenericMissionData();
            if (!mission.LoadData(record))
            {
                // A record that LoadData refuses enters neither list.
                continue;
            }

            _allGenericMissions.Add(mission);
            if (offerable)
            {
                _genericMissions.Add(mission);
            }
        }
    }

    /// <summary>Step 8: the dialog steps by (mission, step) from keys like "r7_s3"; keys without that form are skipped.</summary>
    public static Dictionary<(int, int), DialogStep> ProcessDialogs(Dialogs dialogs)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        var cache = new Dictionary<(int, int), DialogStep>();
        foreach (var dialog in dialogs.Dialog ?? [])
        {
            foreach (var (key, step) in dialog?.DialogStep ?? [])
            {
                var match = key == null ? null : DialogKey.Match(key);
                // NumberStyles.None admits digits alone, and TryParse also covers overflow:
                // "r99999999999_s1" fits the pattern but exceeds an int, so the key is skipped
                // instead of raising an exception.
                if (match == null || !match.Success
                    || !int.TryParse(match.Groups[1].ValueSpan, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var mission)
                    || !int.TryParse(match.Groups[2].ValueSpan, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
                {
                    continue;
                }

                // Well-formed data has one step per pair; a repeated pair keeps the later step.
                cache[(mission, number)] = step;
            }
        }

        return cache;
    }

    /// <summary>Step 9: the narrative missions of this version.</summary>
    [ThreadStatic]
    private static BalanceData? _loadingNarratives;

    /// <summary>The catalogue whose narrative missions are being built (the task kinds look their subjects up in it).</summary>
    internal static BalanceData? LoadingNarratives => _loadingNarratives;

    /// <summary>
    /// Publishes this catalogue through LoadingNarratives while the records load, so that task code
    /// can look up its subjects without being passed a catalogue. The field is per thread: loading
    /// work moved to another thread would not see it.
    /// </summary>
    public void ProcessNarrativeMissions(List<Narrative> records, IReadOnlyDictionary<(int, int), DialogStep>? dialogsCache = null)
    {
        // Remembered instead of assuming null, so that a load started inside another on the same
        // thread gives the outer catalogue back when it ends.
        var outer = _loadingNarratives;
        _loadingNarratives = this;
        try
        {
            ProcessNarrativeMissionRecords(records, dialogsCache);
        }
        finally
        {
            // In a finally block so that a failing record cannot leave this catalogue published,
            // where later loads on the thread would resolve their tasks against it.
            _loadingNarratives = outer;
        }
    }

    private void ProcessNarrativeMissionRecords(List<Narrative> records, IReadOnlyDictionary<(int, int), DialogStep>? dialogsCache)
    {
        // Dialogs passed by the caller win; otherwise the manager's cache serves, if a manager
        // exists. The result may still be null and is handed to TryToLoadData as such.
        dialogsCache ??= BalanceManager.Exists ? BalanceManager.Instance?.DialogsCache : null;
        // Checked before _missions is replaced, so a null argument throws and leaves the present
        // missions in place.
        ArgumentNullException.ThrowIfNull(records);
        _missions = [];
        foreach (var record in records)
        {
            if (record == null)
            {
                continue;
            }

            if (!Velmor.SDK.GameServices.Current.InVersionRange(record.Mingameversion))
            {
                Logger.LogWarning($"Balance data - narrative mission {record.Id} is of a higher version [{record.Mingameversion}]. It has been ignored", this);
                continue;
            }

            // Noted before loading, so the list also holds records that TryToLoadData then
            // refuses. Unlike the generic missions, whether the event is active is not asked here.
            if (record.EventId > 0)
            {
                NarrativeMissionsInEvents.Add(record);
            }

            var mission = new MissionData();
            if (mission.TryToLoadData(record, dialogsCache))
            {
                _missions.Add(mission);
            }
        }
    }

    /// <summary>Step 10: one store product per server entry, in order.</summary>
    public void ProcessDefaultInAppPurchases(List<Velmor.API.IAP.InAppPurchase>? purchases)
    {
        // Emptied first, so null purchases leave an empty store list. Assemble avoids that case by
        // skipping the step when the store has no purchase data.
        IAP = [];
        foreach (var entry in purchases ?? [])
        {
            if (entry == null)
            {
                continue;
            }

            var product = new IAPData();
            // Each product is loaded with the same configuration object, the one this catalogue
            // holds.
            product.LoadData(entry, _aipConfigData);
            IAP.Add(product);
        }
    }

    /// <summary>Step 11: the pack offers the factory accepts, in order.</summary>
    public void ProcessPackOffers(List<Velmor.API.IAP.JsonPackOffer>? records)
    {
        PackOffers = [];
        var ids = new HashSet<int>();
        foreach (var record in records ?? [])
        {
            // The factory is asked before the id is noted, so a refused record does not use up its
            // id. With ids 5 (refused), 5, 8 and 8, the offers kept are the second 5 and the first
            // 8.
            if (record != null && PackOfferFactory.InstantiateValidatedPackOffer(record) is { } pack)
            {
                // Every lookup and the offers manager key packs by id: a second pack of an id would share the
                // first one's timer and purchases, so only the first of an id is kept.
                if (!ids.Add(pack.OfferID))
                {
                    Logger.LogError($"Balance data - pack offer id {pack.OfferID} is listed more than once; only the first is kept", this);
                    continue;
                }

                PackOffers.Add(pack);
            }
        }
    }

    public void CheckMomentItems()
    {
        // Passes this catalogue to each moment building, so the check runs against the catalogue
        // being assembled and not a global one. The supplier, pack offer and mission checks below
        // do the same.
        foreach (var moment in GetGridElementsOfType<MomentBuildingData>(false))
        {
            moment.CheckActiveItems(this);
        }
    }

    /// <summary>A scene record whose building is not an element of the game data gives no activity building: it is logged and left out.</summary>
    public void ReportScenesWithoutBuilding(List<Velmor.API.Moments.Moment>? scenes)
    {
        foreach (var scene in scenes ?? [])
        {
            // Nothing is removed here; the method only reports. It needs the grid elements to be
            // filed already, or it would report scenes whose buildings are merely not loaded yet.
            if (scene != null && GetGridElement(scene.BuildingId) == null)
            {
                Logger.LogError($"Balance data - {Velmor.API.LocalApi.SCENES}: scene [{scene.Id}] names the building [{scene.BuildingId}], which is not in the game data. It has been ignored", this);
            }
        }
    }

    public void CheckSupplierItems()
    {
        foreach (var supplier in GetGridElementsOfType<SupplierBuildingData>(false))
        {
            supplier.CheckActiveItems(this);
        }
    }

    public void CheckPackofferRewards()
    {
        foreach (var pack in PackOffers)
        {
            pack.CheckActiveElements(this);
        }
    }

    public void CheckGenericMissionsReward()
    {
        // Goes through the offerable missions alone. Those of inactive events that sit only in
        // _allGenericMissions are not checked.
        foreach (var mission in _genericMissions)
        {
            mission.CheckForInactiveRewards(this);
        }
    }

    /// <summary>Removes the catalogue's inventory handler (the manager does it when it goes; tools that assemble do it themselves).</summary>
    public void UnsubscribeFromInventory()
    {
        // The event is reached through its type and outlives the catalogue, so a catalogue that
        // stays subscribed is kept in memory and goes on reacting to inventory changes. Calling
        // this twice, or without a subscription, does nothing.
        if (_subscribedToInventory)
        {
            GameEvents.OnInventoryUpdate -= CheckInvalidEventItemsOnInventoryUpdate;
            _subscribedToInventory = false;
        }
    }

    private void SubscribeToInventory()
    {
        if (!_subscribedToInventory)
        {
            GameEvents.OnInventoryUpdate += CheckInvalidEventItemsOnInventoryUpdate;
            _subscribedToInventory = true;
        }
    }

    /// <summary>
    /// Without a save the chain yields null, which is not equal to true, so the answer is false.
    /// ProcessGenericMissions asks during its run, so a save that arrives later changes the
    /// offerable missions only when that step runs again.
    /// </summary>
    private bool HasStartedGenericMission(int number) => Save?.StartedGenericMissions.Exists(m => m != null && m.GenericMissionId == number) == true;
}
