/*
 * Checks that a new city's starting state survives the trip between JSON text and the InitBaseData
 * asset. Text passes through InitData.FromJson into a record, and UpdateValuesFromJson copies that
 * record into the asset; UpdateValuesToJson and InitData.ToJson lead back the other way. The tests
 * pin down what a reader of hand-written data relies on: how missing keys, empty lists and unusual
 * words are read, and which exception bad text raises.
 */
using Velmor.API.InitData;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.Tests.Data.Balance;

public class InitDataTests
{
    /// <summary>
    /// Three things here are deliberate: there is no initialMission key, the first currency is
    /// called "premium", and the second road has the direction "XY". The "$id" key has no
    /// counterpart in the assertions and only has to be tolerated by the reader.
    /// </summary>
    private const string Sample = """
        {"Map base":[{"id":2001,"cellPositionX":8,"cellPositionY":12,"rotated":true}],
         "Base currency":[{"type":"premium","amount":25},{"type":"Soft","amount":500}],
         "Unlocked characters":[{"id":6001,"cellPositionX":4,"cellPositionY":4}],
         "Starting roads":[{"id":5101,"cellPositionX":4,"cellPositionY":4,"direction":"NS"},{"id":5101,"cellPositionX":8,"cellPositionY":4,"direction":"XY"}],
         "maxPopulation":5,"maxExperience":9,"startingLevel":1,"startingLives":5,"$id":"7"}
        """;

    [Fact]
    public void TheTextFormFillsTheAssetAndAMissingMissionReadsZero()
    {
        // Saved element states take their instance numbers from the running game's city.
        using var engine = TestEngine.Start();
        var asset = new InitBaseData();
        // A fresh asset holds -1, so the 0 asserted after filling proves that a missing key
        // overwrites the old value and does not leave it alone.
        Assert.Equal(-1, asset.InitialMission);

        asset.UpdateValuesFromJson(InitData.FromJson(Sample));

        Assert.Equal(0, asset.InitialMission);
        var building = Assert.Single(asset.BaseMapBuildings);
        Assert.Equal((2001, 8, 12, true), (building.ElementId, building.CellPositionX, building.CellPositionY, building.Rotated));
        // The word "premium" is read as CurrencyType.Hard, while "Soft" matches its enum name
        // directly.
        Assert.Equal([CurrencyType.Hard, CurrencyType.Soft], asset.BaseCurrency.Select(c => c.Type));
        var character = Assert.Single(asset.UnlockedCharacters);
        Assert.Equal((6001, 4, 4, CharacterBusyStatus.Free), (character.Id, character.CellPositionX, character.CellPositionY, character.Status));
        // "NS" finds its own road type; "XY" matches none and falls back to RoadDirection_N, so
        // the road is kept and not dropped.
        Assert.Equal([Roads.RoadType.RoadDirection_NS, Roads.RoadType.RoadDirection_N], asset.BaseRoads.Select(r => r.RoadType));
        Assert.Equal((5, 9, 1, 5), (asset.MaxPopulation, asset.MaxExperience, asset.StartingLevel, asset.StartingLives));
    }

    [Fact]
    public void WritingAndReadingBackKeepsTheCityTheNumbersAndEveryCurrency()
    {
        // Saved element states take their instance numbers from the running game's city.
        using var engine = TestEngine.Start();
        var asset = new InitBaseData();
        asset.UpdateValuesFromJson(InitData.FromJson(Sample));
        // Sample has just two currencies, so a third kind is added to take Event through the round
        // trip as well.
        asset.BaseCurrency.Add(Currency.CreateCurrency(30, CurrencyType.Event, string.Empty));

        var text = InitData.ToJson(asset.UpdateValuesToJson());
        var again = new InitBaseData();
        again.UpdateValuesFromJson(InitData.FromJson(text));

        // Writing uses the enum name, so "premium" comes back out as "Hard". The text differs from
        // Sample, yet reads back to the same currency.
        Assert.Contains("\"type\":\"Hard\"", text, StringComparison.Ordinal);
        Assert.Equal([CurrencyType.Hard, CurrencyType.Soft, CurrencyType.Event], again.BaseCurrency.Select(c => c.Type));
        Assert.Equal(asset.BaseMapBuildings.Select(b => (b.ElementId, b.CellPositionX, b.CellPositionY, b.Rotated)), again.BaseMapBuildings.Select(b => (b.ElementId, b.CellPositionX, b.CellPositionY, b.Rotated)));
        Assert.Equal(asset.BaseRoads.Select(r => (r.RoadElementID, r.RoadType)), again.BaseRoads.Select(r => (r.RoadElementID, r.RoadType)));
        Assert.Equal(asset.UnlockedCharacters.Select(c => c.Id), again.UnlockedCharacters.Select(c => c.Id));
        Assert.Equal((asset.MaxPopulation, asset.StartingLevel, asset.InitialMission), (again.MaxPopulation, again.StartingLevel, again.InitialMission));
    }

    [Fact]
    public void EmptyListsAreWrittenAsEmptyArraysAndEmptyArraysGiveEmptyLists()
    {
        // Saved element states take their instance numbers from the running game's city.
        using var engine = TestEngine.Start();
        var text = InitData.ToJson(new InitBaseData().UpdateValuesToJson());
        Assert.Contains("\"Map base\":[]", text, StringComparison.Ordinal);
        Assert.Contains("\"initialMission\":-1", text, StringComparison.Ordinal);

        var asset = new InitBaseData();
        // "Base currency" is left out altogether, which must give an empty list just as the two
        // empty arrays do.
        asset.UpdateValuesFromJson(InitData.FromJson("""{"Map base":[],"Starting roads":[]}"""));
        Assert.Empty(asset.BaseMapBuildings);
        Assert.Empty(asset.BaseRoads);
        Assert.Empty(asset.BaseCurrency);
    }

    /// <summary>
    /// The cases are a wrong root kind, a word where a number belongs, and text that is no JSON.
    /// Assert.Throws accepts the exact type only, so a subclass of JsonException would fail.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"maxPopulation\":\"many\"}")]
    [InlineData("not json")]
    public void TextThatIsNotTheRecordFailsWithTheReadersError(string json) =>
        Assert.Throws<System.Text.Json.JsonException>(() => InitData.FromJson(json));
}
