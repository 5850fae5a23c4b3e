using System.Text.Json;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

/// <summary>
/// The sample skins a player unlocks with cards cost something: the missing cards are bought for their share of
/// the skin's price, so a skin of price 0 would hand its cards out for nothing. The default skin (worn from the
/// start) is the one that is free.
/// </summary>
public sealed class CitySampleSkinsTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void EverySkinUnlockedWithCardsHasAPrice(string language)
    {
        using var records = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "elementinfos_" + language + ".json")));
        var withCards = records.RootElement.EnumerateArray()
            .Where(e => e.GetProperty("elemtype").GetInt32() == 12 && e.TryGetProperty("skincardrequired", out var card) && card.GetInt32() > 0)
            .ToList();
        Assert.NotEmpty(withCards);
        foreach (var skin in withCards)
        {
            var id = skin.GetProperty("id").GetInt32();
            Assert.True(skin.GetProperty("price").GetInt32() > 0, "skin " + id + " gives its cards away for nothing");
            Assert.True(skin.GetProperty("skincardamount").GetInt32() > 0, "skin " + id + " needs no cards");
        }
    }
}
