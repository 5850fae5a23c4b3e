using System.Text.Json;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

/// <summary>
/// Every sample good (element type 8) and skin card (type 13) has a picture to serve: its frame size in both
/// languages' element records and its art among the element pictures, so the catalogue, the building screen, the
/// repair and zone popups and the skin slots show it rather than a stand-in.
/// </summary>
public sealed class CitySampleArtTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void EveryGoodAndSkinCardHasItsFrameAndItsPicture(string language)
    {
        using var records = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "elementinfos_" + language + ".json")));
        var pictured = records.RootElement.EnumerateArray().Where(e => e.GetProperty("elemtype").GetInt32() is 8 or 13).ToList();
        Assert.NotEmpty(pictured);
        foreach (var element in pictured)
        {
            var id = element.GetProperty("id").GetInt32();
            Assert.True(element.TryGetProperty("framewidth", out var width) && width.GetInt32() > 0 && element.GetProperty("frameheight").GetInt32() > 0, "element " + id + " has no frame");
            Assert.True(File.Exists(Path.Combine(DataFixture.ContentFolder, "Resources", "Elements", id + ".png")), "element " + id + " has no picture");
        }
    }

    /// <summary>
    /// A ready supplier shows its goods on the building at the definition's item points (a point at 0, 0 is unused):
    /// a supplier with none shows nothing, and the player cannot see that the goods wait to be collected.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void EverySupplierHasAPlaceOnTheBuildingForItsReadyGoods(string language)
    {
        using var records = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "elementinfos_" + language + ".json")));
        var suppliers = records.RootElement.EnumerateArray().Where(e => e.TryGetProperty("produceditemid", out var item) && item.GetInt32() > 0).ToList();
        Assert.NotEmpty(suppliers);
        foreach (var supplier in suppliers)
        {
            var id = supplier.GetProperty("id").GetInt32();
            int Point(string name) => supplier.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
            var used = Enumerable.Range(0, 4).Count(i => Point("itemPointX" + i) != 0 || Point("itemPointY" + i) != 0);
            Assert.True(used > 0, "supplier " + id + " has no place for its goods");
            Assert.True(!supplier.TryGetProperty("itemScale", out var scale) || scale.GetDouble() > 0, "supplier " + id + " draws its goods at scale 0");
        }
    }
}
