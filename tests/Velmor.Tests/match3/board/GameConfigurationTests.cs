/*
 * Checks how a GameConfiguration is read from JSON, written back and queried for scores and canvas
 * factors. Tests on real values load the packaged file through Sample, the override test builds a
 * configuration in memory, and the malformed cases send short texts through the same loader to see
 * which error comes out. The tests share no state, so their order does not matter.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

public class GameConfigurationTests
{
    /// <summary>
    /// Reads the file anew at each call, so a test may change what it gets. The last argument is
    /// the name that error messages start with.
    /// </summary>
    private static GameConfiguration Sample() => FileUtils.LoadJsonFromString<GameConfiguration>(
        new KitJsonSerializer(), File.ReadAllText(Path.Combine(SampleLevels.ContentFolder, "Resources", "game_configuration.json")), "game_configuration");

    [Fact]
    public void PackagedConfigurationReads()
    {
        var config = Sample();
        Assert.Equal((15, 9, 20), (config.numExtraTime, config.extraTimeCost, config.defaultTileScore));
        Assert.Equal(8, config.scoreOverrides.Count);
        Assert.Equal(0.5f, config.defaultCanvasScalingMatch);
        Assert.Equal(3, config.resolutionOverrides.Count);
        Assert.Equal("Tablet", config.resolutionOverrides[1].name);
        Assert.Equal("SpecialCandy: 120", config.scoreOverrides[1].ToString());
        Assert.Equal("Ice: 100", config.scoreOverrides[4].ToString());

        var serializer = new KitJsonSerializer();
        var text = serializer.Serialize(config);
        // Writing, reading and writing again must give the same text, so a value that is written
        // but lost or altered on reading shows up here.
        Assert.Equal(text, serializer.Serialize(serializer.Deserialize<GameConfiguration>(text)));
    }

    [Fact]
    public void ScoresTakeTheFirstMatchingOverrideElseTheDefault()
    {
        // The two kinds of override share one list. Each target stands in it twice with different
        // scores, so a lookup that took the last match would answer 999 and 1 instead of 120 and
        // 90.
        var config = new GameConfiguration
        {
            defaultTileScore = 20,
            scoreOverrides =
            [
                new TileScore { type = TileScoreType.SpecialCandy, score = 120 },
                new ElementScore { type = ElementType.Ice, score = 90 },
                new TileScore { type = TileScoreType.SpecialCandy, score = 999 },
                new ElementScore { type = ElementType.Ice, score = 1 },
            ],
        };
        Assert.Equal(120, config.GetScoreOfClass(TileScoreType.SpecialCandy));
        Assert.Equal(20, config.GetScoreOfClass(TileScoreType.NormalCandy));
        Assert.Equal(20, config.GetScoreOfClass(null));
        Assert.Equal(90, config.GetElementScore(ElementType.Ice));
        Assert.Equal(20, config.GetElementScore(ElementType.Jelly));
    }

    /// <summary>
    /// 2340 x 1080 is the first size turned on its side, and 800 x 600 has the 4:3 shape of 2048 x
    /// 1536; both still get the default 0.5, so neither orientation nor ratio is matched.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(2048, 1536, 1f)]
    [InlineData(2340, 1080, 0.5f)]
    [InlineData(800, 600, 0.5f)]
    public void CanvasFactorNeedsAnExactScreenSize(int width, int height, float factor) =>
        Assert.Equal(factor, Sample().GetCanvasScalingMatch(width, height));

    /// <summary>
    /// 1e300 is a valid number in JSON but lies beyond the largest float, about 3.4e38, so it must
    /// be refused rather than become infinity.
    /// </summary>
    [Theory]
    [InlineData("{\"scoreOverrides\": [{\"score\": 5}]}", "score override without \"$type\"")]
    [InlineData("{\"scoreOverrides\": [{\"$type\": \"Kestrava.Game.Common.CandyTile\"}]}", "unknown type tag 'Kestrava.Game.Common.CandyTile' in 'scoreOverrides'")]
    [InlineData("{\"scoreOverrides\": [{\"$type\": \"Kestrava.Game.Common.ElementScore\", \"type\": \"NormalCandy\"}]}", "'NormalCandy' is not a name of ElementType")]
    [InlineData("{\"defaultZoomLevel\": \"far\"}", "expected a number")]
    [InlineData("{\"defaultZoomLevel\": 1e300}", "out of range for a float")]
    [InlineData("{\"resolutionOverrides\": [{\"$type\": \"Kestrava.Game.Common.ResolutionOverride\"}]}", "where no tagged record may stand")]
    public void MalformedConfigurationFails(string text, string expected)
    {
        var error = Assert.Throws<KitJsonException>(() => FileUtils.LoadJsonFromString<GameConfiguration>(new KitJsonSerializer(), text, "game_configuration"));
        Assert.StartsWith("game_configuration: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void OnlyKitRecordsCanBeRead()
    {
        // The text is a valid empty object, so the failure comes from the requested type and not
        // from the JSON.
        var error = Assert.Throws<KitJsonException>(() => new KitJsonSerializer().Deserialize<string>("{}", "x.json"));
        Assert.Contains("no reader for records of type String", error.Message);
    }
}
