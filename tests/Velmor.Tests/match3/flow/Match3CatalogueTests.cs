/*
 * Checks the level catalogue, its rewards, the checksum list and the CRC-32 routine against the
 * sample files and against small JSON texts written inline. The sample tests read the catalogue
 * from the levels folder, parse it with Match3LevelData.FromJson and follow its file names to the
 * level files. The inline tests fix how tolerant the parser is: what falls back to a default, what
 * is skipped and what ends in a FormatException that names the file. No state is shared, so the
 * tests can run in any order.
 */
using Kestrava.Game.Common;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

public class Match3CatalogueTests
{
    private static string Catalogue(string name) => File.ReadAllText(Path.Combine(SampleLevels.LevelsFolder, name));

    [Fact]
    public void SampleCatalogueNamesEveryLevelInOrder()
    {
        var entries = Match3LevelData.FromJson(Catalogue(Match3LevelData.FILE_NAME));
        // Levels 1 to 10, then the later levels whose tutorials the sample plays.
        Assert.Equal([.. Enumerable.Range(1, 10), 12, 14, 16, 19, 25, 37, 73, 120, 189, 288, 402, 522, 650], entries.Select(e => e.Id));
        // The message argument is the level's file name, so a failing run says which file is
        // absent.
        Assert.All(entries, e => Assert.True(File.Exists(Path.Combine(SampleLevels.LevelsFolder, e.Match3Level)), e.Match3Level));
        Assert.All(entries, e => Assert.True(Enum.IsDefined((Difficulty)e.Difficulty)));
        var first = entries[0];
        Assert.Equal(("Beach Start", 1, 0.1, "level_001.json"), (first.Name, first.Difficulty, first.MinGameVersion, first.Match3Level));
        var reward = Assert.Single(first.Match3Rewards!);
        Assert.Equal((0, 0, 50, "Soft"), (reward.RewardType, reward.BindId, reward.Amount, reward.CurrencyType));
        Assert.False(reward.IsHardCurrency());
        // Index 9 is level 10, because the list starts with levels 1 to 10 without a gap; index 8
        // below is level 9, whose second reward is the hard currency one.
        Assert.Equal(Difficulty.SuperHard, (Difficulty)entries[9].Difficulty);
        Assert.True(entries[8].Match3Rewards![1].IsHardCurrency());

        // Writing, reading and writing again must give the same text. Comparing texts covers what
        // the writer emits without needing equality on the entry type.
        var again = Match3LevelData.FromJson(Match3LevelData.ToJson(entries));
        Assert.Equal(Match3LevelData.ToJson(entries), Match3LevelData.ToJson(again));
    }

    /// <summary>
    /// The expected values are the standard CRC-32 results, with 0 for empty input. ASCII encoding
    /// makes one byte per character, so the checksum does not depend on a wider encoding.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32IsTheZipChecksum(string text, uint crc) =>
        Assert.Equal(crc, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void ServiceRulesForMembers()
    {
        // Member names match in any case, null leaves the default (0, 0.1 or an empty string), an
        // unknown member such as Extra is ignored and a null reward is dropped, leaving one. In
        // the second entry Id 8 survives the later id 99.
        var entries = Match3LevelData.FromJson("""
            [ { "id": 7, "NAME": "Loud", "Difficulty": null, "MinGameVersion": null, "Match3Level": null, "Extra": {"x": 1},
                "Match3Rewards": [ { "RewardType": 18, "BindId": 3, "Amount": 2 }, null ] },
              { "Id": 8, "id": 99 } ]
            """);
        Assert.Equal((7, "Loud", 0, 0.1, ""), (entries[0].Id, entries[0].Name, entries[0].Difficulty, entries[0].MinGameVersion, entries[0].Match3Level));
        var reward = Assert.Single(entries[0].Match3Rewards!);
        Assert.Equal((18, 3, 2, (string?)null), (reward.RewardType, reward.BindId, reward.Amount, reward.CurrencyType));
        Assert.Equal(8, entries[1].Id);
        Assert.Null(entries[1].Match3Rewards);

        // 4294967295 is the largest unsigned 32-bit value and does not fit an int, so Crc has to
        // be held in a wider type. A quoted number is accepted, and $type is ignored.
        var crc = Match3ResourceLoader.FromJson("[{\"fileName\": \"a.json\", \"Crc\": 4294967295}, {\"$type\": \"X\", \"Crc\": \"12\"}]");
        Assert.Equal(("a.json", 4294967295L), (crc[0].FileName, crc[0].Crc));
        Assert.Equal(12, crc[1].Crc);
        // The pattern "is var e" matches whatever it is given; it only names the entry so that two
        // of its members can be compared in one tuple.
        Assert.Equal((3, 1.5), (Match3LevelData.FromJson("[{\"Id\": \"3\", \"MinGameVersion\": \"1.5\"}]")[0] is var e ? (e.Id, e.MinGameVersion) : default));
    }

    /// <summary>
    /// Paths in the messages count from zero: $[1].Match3Rewards[0] is the first reward of the
    /// second entry. An amount of 1.5 is refused rather than rounded.
    /// </summary>
    [Theory]
    [InlineData("{}", "expected an array")]
    [InlineData("[{\"Id\": \"seven\"}]", "expected a 32-bit integer at $[0].Id")]
    [InlineData("[{\"Id\": 1}, {\"Match3Rewards\": [{\"Amount\": 1.5}]}]", "at $[1].Match3Rewards[0].Amount")]
    [InlineData("[{\"Name\": 3}]", "expected a string")]
    [InlineData("[1]", "expected an object")]
    [InlineData("[{\"Id\": 1", "not valid JSON")]
    public void MalformedCatalogueFailsNamingTheFile(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => Match3LevelData.FromJson(text));
        Assert.StartsWith("match3Levels.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void MalformedChecksumListFailsNamingTheFile()
    {
        var error = Assert.Throws<FormatException>(() => Match3ResourceLoader.FromJson("[{\"Crc\": \"abc\"}]"));
        Assert.StartsWith("match3ResourceLoader.json: ", error.Message);
    }

    [Fact]
    public void EveryCatalogueLevelReadsAsALevel()
    {
        foreach (var entry in Match3LevelData.FromJson(Catalogue(Match3LevelData.FILE_NAME)))
        {
            // A positive product rules out a level whose width or height was left at 0 by the
            // reader.
            var level = SampleLevels.Read(entry.Match3Level);
            Assert.True(level.width * level.height > 0);
        }
    }
}
