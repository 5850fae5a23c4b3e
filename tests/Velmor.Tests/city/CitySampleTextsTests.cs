using System.Text.Json;
using Velmor.Economy;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

/// <summary>
/// The text keys the city's screens ask for by name are in the sample localization, so the player reads a text and
/// never "Key [...] not found": a finished countdown, the level cap, reward names and the loot-box contents.
/// </summary>
public sealed class CitySampleTextsTests
{
    private static readonly Lazy<JsonDocument> Texts = new(() => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "localization.json"))));

    public static TheoryData<string> Keys() =>
    [
        InProgressDisplay.READY_LOC_KEY,
        Velmor.City.GameHudScreen.MAX_LEVEL_KEY,
        LifeRecord.LIFE_LOC_KEY,
        LifeRecord.LIVES_LOC_KEY,
        SkinRecord.SKINCARD_LOC_KEY,
        Velmor.City.BuildingComponentData.DESCRIPTION_KEY,
        SkinComponentData.DESCRIPTION_KEY,
        PowerUpComponentData.DESCRIPTION_KEY,
        BoosterComponentData.DESCRIPTION_KEY,
        EventXpComponentData.DESCRIPTION_KEY,
        PointsComponentData.DESCRIPTION_KEY,
        ItemComponentData.DESCRIPTION_KEY,
        CurrencyComponentData.DESCRIPTION_KEY,
        InfiniteLifeComponentData.DESCRIPTION_KEY,
        Velmor.Boot.GameNotificationsManager.REMINDER_KEY,
    ];

    [Theory]
    [MemberData(nameof(Keys))]
    public void TheKeyHasAnEnglishAndAFrenchText(string key)
    {
        Assert.True(Texts.Value.RootElement.TryGetProperty(key, out var text), "the sample localization has no " + key);
        Assert.False(string.IsNullOrWhiteSpace(text.GetProperty("en").GetString()), key + " has no English text");
        Assert.False(string.IsNullOrWhiteSpace(text.GetProperty("fr").GetString()), key + " has no French text");
    }
}
