using System.Text.Json;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

/// <summary>
/// The sample repairs can always be done: the game sells no missing goods yet, so a broken building that needs
/// goods must need only goods of a building whose own repair needs none (else two broken suppliers, each waiting
/// for the other's goods, would stay broken for good). And a building breaks down now and then, not every few
/// seconds.
/// </summary>
public sealed class CitySampleRepairsTests
{
    private static JsonElement Data(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", name))).RootElement;

    private static IEnumerable<int> RequiredItems(JsonElement repair) =>
        Enumerable.Range(1, 3)
            .Where(n => repair.TryGetProperty("req" + n, out var id) && id.GetInt32() > 0 && repair.GetProperty("req" + n + "amount").GetInt32() > 0)
            .Select(n => repair.GetProperty("req" + n).GetInt32());

    [Fact]
    public void EveryGoodARepairNeedsComesFromABuildingThatRepairsWithoutGoodsAndBreakdownsAreMinutesApart()
    {
        var repairs = Data("repairs.json").EnumerateArray().ToList();
        var producers = Data("elementinfos_en.json").EnumerateArray()
            .Where(e => e.TryGetProperty("produceditemid", out var item) && item.GetInt32() > 0)
            .ToLookup(e => e.GetProperty("produceditemid").GetInt32(), e => e.GetProperty("id").GetInt32());
        var repairsWithoutGoods = repairs.Where(r => !RequiredItems(r).Any()).Select(r => r.GetProperty("buildingid").GetInt32()).ToHashSet();
        Assert.NotEmpty(repairs);

        foreach (var repair in repairs)
        {
            Assert.True(repair.GetProperty("breakloop").GetInt32() >= 60, "building " + repair.GetProperty("buildingid") + " may break every few seconds");
            foreach (var item in RequiredItems(repair))
            {
                Assert.True(producers[item].Any(repairsWithoutGoods.Contains), "the repair of building " + repair.GetProperty("buildingid") + " needs item " + item + ", which no building repairable without goods makes");
            }
        }
    }
}
