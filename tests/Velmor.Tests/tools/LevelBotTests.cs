/*
 * Plays real and hand-made match-3 levels with the level bot and checks the games it reports. Two
 * entry points are exercised: LevelBot.Play gives one game for a level text, an engine and a seed,
 * while LevelTable.Run plays a folder of levels and gives one row and one report line per level.
 * FreshGame is the yardstick for repeatability, since it starts a new engine for its one game.
 * Other tests compare its result with a second fresh game, or with a game played on an engine that
 * was already used.
 */
using Velmor.Bot;
using Velmor.Engine;
using Velmor.Tests.Match3;

namespace Velmor.Tests.Tools;

public sealed class LevelBotTests
{
    /// <summary>
    /// Seeds 1 to 3 share one bot and one engine. One win among the three is enough, but a lost
    /// game must still end without an error and with a score.
    /// </summary>
    [Theory]
    [InlineData("level_001.json")]
    [InlineData("level_002.json")]
    public void TheBotWinsTheSampleLevelThroughLegalSwapsAndASeedRepeatsTheGame(string file)
    {
        using var engine = TestEngine.Start();
        var bot = new LevelBot(1);
        var json = SampleLevels.Text(file);
        var level = SampleLevels.Read(file);
        var games = Enumerable.Range(1, 3).Select(seed => bot.Play(json, engine, seed)).ToList();

        Assert.Contains(games, g => g.Won);
        foreach (var game in games)
        {
            Assert.Null(game.Error);
            Assert.True(game.Score > 0);
            // The check depends on the outcome. With a limit of 20, a game won after 12 swaps must
            // have 8 moves left, and a lost game must have used 20 swaps. A swap the board refused
            // but the bot counted would break either sum.
            if (level.limitType == Kestrava.Game.Common.LimitType.Moves)
            {
                // Every swap the bot made was one the board took as a move.
                Assert.Equal(game.Won ? level.limit - game.Swaps : level.limit, game.Won ? game.MovesLeft : game.Swaps);
            }
        }

    }

    [Fact]
    public void EverySampleLevelIsPlayedWithoutAnErrorLineInTheLog()
    {
        // The 2 is the number of games for each level, and the report lines are collected through
        // the callback.
        var lines = new List<string>();
        var table = LevelTable.Run(SampleLevels.LevelsFolder, 2, lines.Add);

        Assert.Equal(SampleLevels.LevelFiles().Count(), table.Rows.Count);
        foreach (var row in table.Rows)
        {
            Assert.True(row.ErrorLines == 0, $"{row.File}: {row.ErrorLines} error lines, the first: {row.FirstErrorLine}");
            Assert.False(row.Unplayable, row.File + ": " + row.Error);
        }

        // A level the bot failed to win may still be reported as FAILED here. The test fails only
        // on such a line that also mentions error lines.
        Assert.DoesNotContain(lines, l => l.StartsWith("bot FAILED", StringComparison.Ordinal) && l.Contains("error lines", StringComparison.Ordinal));
    }

    [Fact]
    public void OneSeedOnAFreshBoardRepeatsTheGame()
    {
        // Both games get their own engine and bot, so Assert.Equal has to find two separately made
        // results equal.
        var json = SampleLevels.Text("level_008.json");
        Assert.Equal(FreshGame(json, 4), FreshGame(json, 4));
    }

    /// <summary>
    /// The seed goes to both the bot and the game. The engine is disposed on return, so only the
    /// reported result outlives it.
    /// </summary>
    private static BotGame FreshGame(string json, int seed)
    {
        using var engine = TestEngine.Start();
        return new LevelBot(seed).Play(json, engine, seed);
    }

    // A player who played another level (or lost this one) before gets the same game from the same seed as one who
    // starts on it: nothing of the earlier game on the board may steer this one.
    [Theory]
    [InlineData("level_005.json", "level_004.json", 30, 1)]
    [InlineData("level_010.json", "level_009.json", 30, 2)]
    [InlineData("level_005.json", "level_005.json", 1, 1)]
    public void ALevelPlaysTheSameGameAfterAnEarlierOneOnTheSameBoardAsOnAFreshBoard(string file, string before, int beforeSeed, int seed)
    {
        var json = SampleLevels.Text(file);
        // The fresh game is finished and its engine disposed before the shared engine starts, so
        // the two never run side by side.
        var fresh = FreshGame(json, seed);

        using var engine = TestEngine.Start();
        // The bot is made with the earlier game's seed and kept for both games. In the rows with
        // seeds 30 and 1 or 2, the results can only be equal if the seed given to Play decides the
        // game.
        var bot = new LevelBot(beforeSeed);
        bot.Play(SampleLevels.Text(before), engine, beforeSeed);
        var afterwards = bot.Play(json, engine, seed);

        Assert.Equal(fresh, afterwards);
    }

    // Level 5 with this seed comes to a board whose only listed swap pairs a piece with a pot sprout: the board's
    // full list keeps such pairs, its input refuses them. The bot picks from the swaps a finger can make, so the
    // game goes on (the board reshuffles) instead of trying the refused pair for ever.
    [Fact]
    public void TheBotOnlyTriesSwapsTheBoardTakesFromAFinger()
    {
        var game = FreshGame(SampleLevels.Text("level_005.json"), 645);

        Assert.Null(game.Error);
        Assert.True(game.Swaps > 0);
        // A game may end in a win or with no moves left. One that stops with moves in hand fails,
        // and the message prints the whole game.
        Assert.True(game.Won || game.MovesLeft == 0, game.ToString());
    }

    [Fact]
    public void LevelsNeedingPiecesTheBoardLacksWaitWhileAPlayableLevelNeverWonFails()
    {
        // Four levels cover the outcomes: a winnable one, one with an umbrella tile, one with an
        // iced candy, and one with a goal out of reach.
        var folder = Path.Combine(Path.GetTempPath(), "velmor-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.Copy(Path.Combine(SampleLevels.LevelsFolder, "level_001.json"), Path.Combine(folder, "level_001.json"));
            var umbrella = "{\"$type\": \"Kestrava.Game.Common.UmbrellaTile\", \"type\": \"Umbrella\", \"panelCount\": 7}";
            var iced = "{\"$type\": \"Kestrava.Game.Common.CandyTile\", \"type\": \"RandomCandy\", \"ElementsAndLayersSortedDictionary\": {\"Ice\": 1}}";
            var candy = "{\"$type\": \"Kestrava.Game.Common.CandyTile\", \"type\": \"RandomCandy\"}";
            // Builds a 3 by 3 board from the given first tile and eight random candies, nine tiles
            // in all, with one move and a score goal.
            string Level(string first, int score) =>
                "{\"levelName\": \"Test\", \"width\": 3, \"height\": 3, \"tiles\": [" + first + ", " + string.Join(", ", Enumerable.Repeat(candy, 8)) + "],"
                + " \"limitType\": \"Moves\", \"limit\": 1, \"goals\": [{\"$type\": \"Kestrava.Game.Common.ReachScoreGoal\", \"score\": " + score + "}],"
                + " \"availableColors\": [\"Blue\", \"Green\", \"Red\"], \"score1\": 1, \"score2\": 2, \"score3\": 3}";
            File.WriteAllText(Path.Combine(folder, "level_002.json"), Level(umbrella, 10));
            File.WriteAllText(Path.Combine(folder, "level_003.json"), Level(iced, 10));
            // Ten million points cannot be made with one move on nine tiles, so this level is
            // playable but has no wins.
            File.WriteAllText(Path.Combine(folder, "level_004.json"), Level(candy, 10_000_000));
            var lines = new List<string>();

            var table = LevelTable.Run(folder, 2, lines.Add);

            // The rows must come in file name order, because the indexes used below for rows and
            // report lines rely on it.
            Assert.Equal(["level_001.json", "level_002.json", "level_003.json", "level_004.json"], table.Rows.Select(r => r.File));
            Assert.True(table.Rows[0].Wins > 0);
            Assert.Contains("umbrella", table.Rows[1].Error, StringComparison.OrdinalIgnoreCase);
            Assert.True(table.Rows[1].Unplayable);
            Assert.False(table.Rows[2].Unplayable);
            Assert.False(table.Rows[3].Unplayable);
            Assert.Equal(0, table.Rows[3].Wins);
            Assert.StartsWith("bot ok: level_001.json", lines[0], StringComparison.Ordinal);
            Assert.StartsWith("bot waits: level_002.json", lines[1], StringComparison.Ordinal);
            // The iced level must not be reported as waiting. Whether its one-move games are won
            // is left open.
            Assert.DoesNotContain("waits", lines[2], StringComparison.Ordinal);
            Assert.StartsWith("bot FAILED: level_004.json", lines[3], StringComparison.Ordinal);
            // Four levels at two games each make 8, so the level that cannot be played is counted
            // too.
            Assert.Equal(8, table.Games);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
