/*
 * Runs the content tool's match-3 step through ContentBuilder and reads its output back with the
 * game's own classes, so the tool and the game must agree on checksums and file formats. One test
 * builds the sample levels, one a small broken folder, and one checks the checksum list without a
 * build. Builds write below a temporary root unique to the test instance, which Dispose removes.
 */
using Velmor.API;
using Velmor.ContentTool;
using Velmor.Match3;
using Velmor.Tests.Data;

namespace Velmor.Tests.Match3;

public sealed class Match3LevelsContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-m3content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The checksum-list test builds nothing, so the folder may not exist, and deleting a
        // missing directory would throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ServedLevelsCarryTheChecksumsTheToolComputed()
    {
        var served = Path.Combine(root, "served");
        var result = ContentBuilder.Build(SampleLevels.ContentFolder, served, DataFixture.Salt, [new Match3LevelsStep()]);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));

        var list = Match3ResourceLoader.FromJson(File.ReadAllText(Path.Combine(served, LocalApi.MATCH3_RESOURCE_LOADER)));
        // Compares sequences, so the list must follow the order of the sample files as well as
        // name the same ones.
        Assert.Equal(SampleLevels.LevelFiles().Select(Path.GetFileName), list.Select(entry => entry.FileName));
        foreach (var entry in list)
        {
            var source = File.ReadAllBytes(Path.Combine(SampleLevels.LevelsFolder, entry.FileName));
            var copy = File.ReadAllBytes(Path.Combine(served, entry.FileName));
            Assert.Equal(source, copy);
            Assert.True(entry.Matches(copy), entry.FileName);
            // The value is kept wider than int and must stay unsigned; a sign-extended CRC-32
            // would turn up here as a negative number.
            Assert.InRange(entry.Crc, 0, uint.MaxValue);
            // Flipping one bit is enough, since a CRC-32 detects any single-bit change.
            copy[^2] ^= 1;
            Assert.False(entry.Matches(copy));
        }

        var catalogue = File.ReadAllBytes(Path.Combine(served, LocalApi.MATCH3_LEVELS));
        Assert.True(GameDataFile.HasValidCrc(catalogue, DataFixture.Salt));
        // One catalogue entry for every sample level file.
        Assert.Equal(SampleLevels.LevelFiles().Count(), Match3LevelData.FromJson(GameDataFile.DecodeJson(catalogue)).Length);
    }

    [Fact]
    public void ABrokenLevelOrAWrongCatalogueNameFailsTheBuild()
    {
        var content = Path.Combine(root, "content");
        var levels = Path.Combine(content, Match3LevelsStep.LEVELS_FOLDER);
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(SampleLevels.LevelsFolder, "level_001.json"), Path.Combine(levels, "level_001.json"));
        File.WriteAllText(Path.Combine(levels, "level_002.json"), "{\"limitType\": \"Forever\"}");
        // Level 1 is sound, while level 2 names a file that is not in the folder. Together with
        // the bad limitType above, this puts two independent errors into one build, and both must
        // be reported.
        File.WriteAllText(Path.Combine(levels, LocalApi.MATCH3_LEVELS), "[{\"Id\": 1, \"Match3Level\": \"level_001.json\"}, {\"Id\": 2, \"Match3Level\": \"level_009.json\"}]");

        var result = ContentBuilder.Build(content, Path.Combine(root, "served"), DataFixture.Salt, [new Match3LevelsStep()]);
        Assert.False(result.Succeeded);
        Assert.Contains("levels/level_002.json: 'Forever' is not a name of LimitType at $.limitType", result.Errors);
        Assert.Contains(result.Errors, e => e.Contains("level 2 names 'level_009.json'", StringComparison.Ordinal));
        // A failed build still writes the checksum list, but only level_001.json gets into it; the
        // unreadable level_002.json is left out.
        Assert.Single(Match3ResourceLoader.FromJson(File.ReadAllText(Path.Combine(root, "served", LocalApi.MATCH3_RESOURCE_LOADER))));
    }

    [Fact]
    public void ChecksumListOfKnownBytes()
    {
        var list = Match3LevelsStep.ChecksumList([("a.json", "123456789"u8.ToArray())]);
        // 0xCBF43926 is the standard CRC-32 check value for the ASCII digits 1 to 9. It exceeds
        // int.MaxValue, hence the long literal.
        Assert.Equal(("a.json", 0xCBF43926L), (list[0].FileName, list[0].Crc));
    }
}
