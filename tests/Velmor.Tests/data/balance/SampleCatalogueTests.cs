/*
 * Assembles the catalogue from the sample data on disk and checks that it fits the starting city
 * in InitData.json. AssembleSample loads the entity files and builds a BalanceData tied to a save;
 * the test then looks up known IDs and confirms that each starting building, road, character and
 * mission exists in that catalogue. Errors logged on the way make the test fail at the end.
 */
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tests.Data;

namespace Velmor.Tests.Data.Balance;

/// <summary>The catalogue assembled over the repository's sample game data, as the server serves it.</summary>
public class SampleCatalogueTests
{
    /// <summary>
    /// The three loads must come before Assemble, which reads their results from the fixture. The
    /// save is passed as a function returning the same object, so later changes to it reach the
    /// catalogue's lookups. No event counts as active.
    /// </summary>
    internal static BalanceData AssembleSample(DataFixture fixture, ProfileData save)
    {
        DataFixture.Run(fixture.Entities.LoadFromDisk());
        DataFixture.Run(fixture.Entities.LoadElementFile());
        DataFixture.Run(fixture.Entities.LoadInventoryLevels());
        var catalogue = new BalanceData { SaveSource = () => save, EventActive = static _ => false };
        catalogue.SetCurrencyDefs([new CurrencyDef { CurrencyType = Velmor.Economy.CurrencyType.Soft, LocNameKey = "COINS" }]);
        catalogue.Assemble(null, fixture.Entities);
        return catalogue;
    }

    [Fact]
    public void TheSampleDataGiveACoherentNewCity()
    {
        using var engine = TestEngine.Start();
        using var log = new LogCapture();
        using var fixture = new DataFixture();
        using var services = Velmor.SDK.GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        var save = new ProfileData { Stats = { PlayerLevel = 10 } };
        var catalogue = AssembleSample(fixture, save);

        Assert.NotNull(catalogue.GetRoadElement(5101));
        Assert.NotNull(catalogue.GetCharacterData(6001));
        Assert.NotEmpty(catalogue.LootBoxDatas);
        Assert.NotEmpty(catalogue.Match3PowerUpElements);
        Assert.NotEmpty(catalogue.Match3BoosterElements);
        Assert.NotEmpty(catalogue.InfiniteLivesElements);
        Assert.NotNull(catalogue.GetMissionData(1));
        Assert.Equal(4, catalogue.Zones.Count);
        // With nothing placed, 2004 is given as the supplier of 5002. Once 2002 stands in the city
        // it is preferred, which shows that the save is read at the time of the call.
        Assert.Equal(2004, catalogue.GetSupplierOf(5002)?.ElementId);
        save.City.GridElementStates.Add(new Velmor.City.GridElementState(2002, Velmor.City.ModeType.USR));
        Assert.Equal(2002, catalogue.GetSupplierOf(5002)?.ElementId);

        var init = new InitBaseData();
        init.UpdateValuesFromJson(Velmor.API.InitData.InitData.FromJson(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "Resources", "InitData.json"))));
        Assert.All(init.BaseMapBuildings, b => Assert.True(catalogue.IsGridElementIdActive(b.ElementId), "building " + b.ElementId));
        Assert.All(init.BaseRoads, r => Assert.NotNull(catalogue.GetRoadElement(r.RoadElementID)));
        Assert.All(init.UnlockedCharacters, c => Assert.NotNull(catalogue.GetCharacterData(c.Id)));
        Assert.NotNull(catalogue.GetMissionData(init.InitialMission));
        Assert.All(catalogue.Zones, z => Assert.NotEqual(0, z.ID));
        // The test stores no building itself, so this one entry comes from the code it has run.
        Assert.Single(save.MarketStorage.StoredBuildings);
        // Checked last so that it covers every step above; the logged errors become the failure
        // message.
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }
}
