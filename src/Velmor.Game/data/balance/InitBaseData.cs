/*
 * Carries the starting state of a new game between the asset's own lists and the InitData record
 * that is read from and written to JSON. UpdateValuesFromJson overwrites the fields from a record,
 * and UpdateValuesToJson builds a fresh record from them, so the two must stay in step when a
 * value is added. Buildings and roads go through GridElementBaseDataParser; currencies and
 * characters go through the four static and instance converters at the end, which drop null
 * entries in both directions.
 */
using Velmor.API.ElementBaseData;
using Velmor.API.InitData;
using Velmor.Characters;
using Velmor.City;
using Velmor.Economy;

namespace Velmor.Data;

/// <summary>
/// The initial data of a new game as the designer asset holds it: the city's placed elements and roads, the
/// starting purse, the characters already living in the city and the starting numbers.
/// </summary>
public class InitBaseData
{
    private List<GridElementState> _baseMapBuildings = [];
    private List<Currency> _baseCurrency = [];
    private List<CharacterState> _unlockedCharacters = [];
    private List<RoadElementState> _baseRoads = [];
    private int _maxPopulation;
    private int _maxExperience;
    private int _startingLevel;
    private int _startingLives;
#pragma warning disable CS0649 // Set by designers in the asset.
    private bool _saveDataToJson;
#pragma warning restore CS0649
    /// <summary>
    /// The -1 lasts only until a record is imported: a JSON text without this member gives InitData
    /// its int default of 0, and that 0 is copied here.
    /// </summary>
    private int _initialMission = -1;

    public List<GridElementState> BaseMapBuildings => _baseMapBuildings;

    public List<Currency> BaseCurrency => _baseCurrency;

    public List<CharacterState> UnlockedCharacters => _unlockedCharacters;

    public List<RoadElementState> BaseRoads => _baseRoads;

    public int MaxPopulation => _maxPopulation;

    public int MaxExperience => _maxExperience;

    public int StartingLevel => _startingLevel;

    public int StartingLives => _startingLives;

    public bool SaveDataToJson => _saveDataToJson;

    public int InitialMission => _initialMission;

    /// <summary>Replaces every value but the conversion flag with the record's (an absent list counts as empty).</summary>
    public void UpdateValuesFromJson(InitData data)
    {
        // Checked before the first assignment, so a null record leaves the asset's values as they
        // were.
        ArgumentNullException.ThrowIfNull(data);
        _baseMapBuildings = GridElementBaseDataParser.GetGridElementsFromBaseData(data.MapBaseElements ?? []);
        // The list is replaced, not merged or refilled, so code that kept the list from
        // BaseCurrency before an import still holds the old one.
        _baseCurrency = GetCurrencies(data.StartingCurrencies ?? []);
        _unlockedCharacters = GetUnllockedCharacters(data.UnlockedCharacters ?? []);
        _baseRoads = GridElementBaseDataParser.GetBaseRoads(data.BaseRoads ?? []);
        _maxPopulation = data.MaxPopulation;
        _maxExperience = data.MaxExperience;
        _startingLevel = data.StartingLevel;
        _startingLives = data.StartingLives;
        _initialMission = data.InitialMission;
    }

    /// <summary>A new record with the asset's values.</summary>
    public InitData UpdateValuesToJson() => new()
    {
        MapBaseElements = [.. GridElementBaseDataParser.CreateBaseBuildings(_baseMapBuildings)],
        StartingCurrencies = CreateCurrencies(),
        UnlockedCharacters = CreateBaseCharacterData(),
        BaseRoads = [.. GridElementBaseDataParser.CreateBaseRoadsData(_baseRoads)],
        MaxPopulation = _maxPopulation,
        MaxExperience = _maxExperience,
        StartingLevel = _startingLevel,
        StartingLives = _startingLives,
        InitialMission = _initialMission,
    };

    /// <summary>
    /// A missing type name is passed on as empty text rather than null, and the order of the
    /// entries is kept.
    /// </summary>
    public static List<Currency> GetCurrencies(IEnumerable<InitData.CurrencyData> currencies) =>
        [.. currencies.Where(c => c != null).Select(c => Currency.CreateCurrency(c.Amount, c.Type ?? string.Empty, string.Empty))];

    /// <summary>
    /// The record holds only the id and the cell, so the status has no source there and starts at
    /// 0.
    /// </summary>
    public static List<CharacterState> GetUnllockedCharacters(IEnumerable<Velmor.API.ElementBaseData.ElementBaseData> characterBaseData) =>
        [.. characterBaseData.Where(c => c != null).Select(c => new CharacterState { Id = c.Id, CellPositionX = c.CellPositionX, CellPositionY = c.CellPositionY, Status = 0 })];

    /// <summary>
    /// The type is written as its ToString text, the same text that GetCurrencies hands to
    /// Currency.CreateCurrency on import.
    /// </summary>
    public InitData.CurrencyData[] CreateCurrencies() =>
        [.. _baseCurrency.Where(c => c != null).Select(c => new InitData.CurrencyData { Amount = c.Amount, Type = c.Type.ToString() })];

    /// <summary>
    /// Status is not written, so exporting and importing again brings a character back with status
    /// 0.
    /// </summary>
    public Velmor.API.ElementBaseData.ElementBaseData[] CreateBaseCharacterData() =>
        [.. _unlockedCharacters.Where(c => c != null).Select(c => new Velmor.API.ElementBaseData.ElementBaseData { Id = c.Id, CellPositionX = c.CellPositionX, CellPositionY = c.CellPositionY })];
}
