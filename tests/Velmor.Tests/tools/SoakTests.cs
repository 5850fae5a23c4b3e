/*
 * Plays 24 levels in a row through Soak.Run, saving after each, and checks that the reloaded save
 * matches the last one written.
 */
using Velmor.Bot;

namespace Velmor.Tests.Tools;

public sealed class SoakTests
{
    [Fact]
    public void LevelsInARowWithASaveAfterEachReloadAsTheLastSaveWritten()
    {
        var levels = Velmor.Bot.LevelTable.FindLevelsFolder(Velmor.Tests.Data.DataFixture.ContentFolder)!;
        var folder = Path.Combine(Path.GetTempPath(), "velmor-soak-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = Soak.Run(levels, 24, folder);

            Assert.True(result.ReloadMatches, result.Difference);
            Assert.Equal(24, result.Levels);
            Assert.Equal(24, result.Saves);
            Assert.InRange(result.Wins, 1, 24);
            // Only a win moves the player on from level 1, so 20 wins out of 24 must end at level
            // 21.
            Assert.Equal(1 + result.Wins, result.CurrentLevel);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
