using Velmor.API;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Data;

/// <summary>
/// Holds the catalogue, the game's read-only design data. It starts from the built-in asset
/// "BalanceData_Local" (a resource; tests and tools register one built in code).
/// </summary>
public class BalanceManager : IndestructibleSingletonBehaviour<BalanceManager>
{
    public const string LOCAL_DATA_NAME = "BalanceData_Local";

    private BalanceData? _data;

    /// <summary>The catalogue of the live manager; none when the built-in asset is missing.</summary>
    public static BalanceData? Data => Instance?.Catalogue;

    public BalanceData? Catalogue
    {
        get
        {
            _data ??= Resources.Load<BalanceData>(LOCAL_DATA_NAME);
            return _data;
        }
    }

    protected override void Initialize() => _initialized = true;
}

/// <summary>
/// The catalogue's city part so far: the placeable element definitions, the zones, the grid configuration,
/// the city's pixels per unit and the building conversion. The rest of the catalogue grows around it.
/// </summary>
public class BalanceData : IAPILogger
{
    public const float DEFAULT_CITY_PIXELS_PER_UNIT = 53.5f;

    private readonly List<GridElementBaseData> _allGridElements = [];
    private readonly List<GridElementBaseData> _activeGridElements = [];
    private readonly HashSet<int> _activeGridElementIDs = [];
    private readonly HashSet<int> _allActiveItemIDs = [];
    private List<ZoneData> _zones = [];
    private GridConfigData? _gridConfig;
    private float _cityPixlsPerUnit = DEFAULT_CITY_PIXELS_PER_UNIT;
    private Velmor.Economy.ConversionData _conversionData = new() { SellingConstant = 1 };

    public bool DebugActive => false;

    public string Prefix => "balance data";

    public Color Color => Color.Grey;

    public List<ZoneData> Zones => _zones;

    public GridConfigData? GridConfig => _gridConfig;

    public float PixelsPerUnitForGridElements => _cityPixlsPerUnit;

    public float EditorToGridConversionFactor => 1f / _cityPixlsPerUnit;

    public Velmor.Economy.ConversionData ConversionData => _conversionData;

    public void SetZones(List<ZoneData> zones) => _zones = zones;

    public void SetGridConfig(GridConfigData? config) => _gridConfig = config;

    public void SetCityPixelsPerUnit(float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0f))
        {
            Logger.LogError($"City pixels per unit must be above 0, got {pixelsPerUnit}; keeping {_cityPixlsPerUnit}", this);
            return;
        }

        _cityPixlsPerUnit = pixelsPerUnit;
    }

    public void SetConversionData(Velmor.Economy.ConversionData conversion) => _conversionData = conversion;

    /// <summary>The animation id of the broken-building effect over a placed element.</summary>
    public int _brokenBuildingAnimationId;

    /// <summary>The animation id of the repair effect over a placed element.</summary>
    public int _repairBuildingAnimationId;

    private readonly List<Velmor.UI.AnimationData> _animations = [];

    /// <summary>Files an animation definition (frame sheets and skeleton animations, keyed by element id).</summary>
    public void AddAnimationData(Velmor.UI.AnimationData animation) => _animations.Add(animation);

    /// <summary>The first animation definition whose element id is the id, or none.</summary>
    public Velmor.UI.AnimationData? GetAnimationData(int elementId) => _animations.Find(a => a.ElementId == elementId);

    public void MarkItemActive(int itemId) => _allActiveItemIDs.Add(itemId);

    public bool IsItemIDActive(int itemId) => _allActiveItemIDs.Contains(itemId);

    public bool IsElementDataActive(int id) => _activeGridElementIDs.Contains(id);

    /// <summary>The definition of that id among all definitions, active or not.</summary>
    public GridElementBaseData? GetGridElement(int elementId)
    {
        foreach (var data in _allGridElements)
        {
            if (data.ElementId == elementId)
            {
                return data;
            }
        }

        return null;
    }

    public List<T> GetGridElementsOfType<T>(bool includeInactive)
        where T : GridElementBaseData
        => [.. (includeInactive ? _allGridElements : _activeGridElements).OfType<T>()];

    public RoadsData? GetRoadElement(int id) => GetGridElement(id) as RoadsData;

    public List<RoadsData> GetAllRoadDatas(bool includeInactive) => GetGridElementsOfType<RoadsData>(includeInactive);

    /// <summary>Files a loaded definition among all definitions and, when active, among the active ones.</summary>
    public void AddGridElement(GridElementBaseData data)
    {
        if (GetGridElement(data.ElementId) != null)
        {
            Logger.LogError($"Element definition {data.ElementId} exists already - Skip", this);
            return;
        }

        _allGridElements.Add(data);
        if (data.IsElementActive())
        {
            _activeGridElements.Add(data);
            _activeGridElementIDs.Add(data.ElementId);
        }
    }

    /// <summary>
    /// Makes the definition of one server element record (the class its type asks for), loads it and files it;
    /// an id that exists already is skipped.
    /// </summary>
    public GridElementBaseData? ProcessGridElement(Elements element, APIEntities? entities)
    {
        if (GetGridElement(element.Id) != null)
        {
            return null;
        }

        GridElementBaseData data = element.Elemtype switch
        {
            0 => new DecorationData(),
            1 when element.RewardGenerators is { Count: > 0 } => new GridElementBaseData(),
            1 when element.Produceditemid != 0 && element.Produceditemqty != 0 => new SupplierBuildingData(),
            1 when element.Npctounlock != 0 => new CharacterBuildingData(),
            1 => new BuildingData(),
            2 => new FactoryBuildingData(),
            5 => new RoadsData(),
            _ => new GridElementBaseData(),
        };
        data.LoadData(element, entities, this);
        AddGridElement(data);
        return data;
    }

    private readonly List<Velmor.Characters.CharacterData> _characters = [];
    private readonly List<Velmor.Characters.CharacterSkinData> _allSkins = [];

    /// <summary>The picture of a character whose own pictures are missing.</summary>
    public Sprite? DefaultCharacterSprite { get; set; }

    public IReadOnlyList<Velmor.Characters.CharacterData> Characters => _characters;

    public Velmor.Characters.CharacterData? GetCharacterData(int id) => _characters.Find(c => c.Id == id);

    /// <summary>Makes and files the definition of an active character record; an id that exists already is skipped.</summary>
    public Velmor.Characters.CharacterData? ProcessCharacterElements(Elements element)
    {
        var data = new Velmor.Characters.CharacterData();
        data.LoadData(element, DefaultCharacterSprite, this);
        if (!data.IsElementActive() || GetCharacterData(data.Id) != null)
        {
            return null;
        }

        _characters.Add(data);
        return data;
    }

    public void AddCharacterData(Velmor.Characters.CharacterData data) => _characters.Add(data);

    public Velmor.Characters.CharacterSkinData? GetCharacterSkin(int skinId) => _allSkins.Find(s => s.Id == skinId);

    /// <summary>The first default skin of the character, or none.</summary>
    public Velmor.Characters.CharacterSkinData? GetDefaulCharacterSkinByCharacterId(int characterId) =>
        _allSkins.Find(s => s.IsDefaultSkin && s.CharacterId == characterId);

    public List<Velmor.Characters.CharacterSkinData> GetSkinsForCharacterId(int characterId, bool includeInactive) =>
        [.. _allSkins.Where(s => s.CharacterId == characterId && (includeInactive || s.IsElementActive()))];

    /// <summary>Makes and files the definition of a skin record; an id that exists already is skipped (logged).</summary>
    public Velmor.Characters.CharacterSkinData? ProcessSkinElement(Elements element, APIEntities? entities)
    {
        if (GetCharacterSkin(element.Id) != null)
        {
            Logger.LogError("CharacterSkin with id [" + element.Id + "] already exist - Skip", this);
            return null;
        }

        var skin = new Velmor.Characters.CharacterSkinData();
        skin.LoadData(element, entities);
        _allSkins.Add(skin);
        return skin;
    }

    public void AddCharacterSkin(Velmor.Characters.CharacterSkinData skin) => _allSkins.Add(skin);
}
