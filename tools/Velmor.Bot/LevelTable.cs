using System.Globalization;
using Velmor.Engine;

namespace Velmor.Bot;

/// <summary>One level's line of the bot's table.</summary>
public sealed record LevelRow(string File, int Tries, int Wins, double AverageMovesLeft, double AverageScore, string? Error);

/// <summary>The bot's table over all sample levels, with the time it took.</summary>
public sealed record BotTable(IReadOnlyList<LevelRow> Rows, int Games, double Seconds);

/// <summary>Plays each level file a number of seeded times and tabulates the outcome.</summary>
public static class LevelTable
{
    /// <summary>The given content folder's levels, or those of the content folder the game itself would find.</summary>
    public static string? FindLevelsFolder(string? content)
    {
        if (content != null)
        {
            var given = Path.Combine(content, "levels");
            return Directory.Exists(given) ? given : null;
        }

        var found = Velmor.Engine.Application.FindContentFolder(null, null, out _);
        return found != null && Directory.Exists(Path.Combine(found, "levels")) ? Path.Combine(found, "levels") : null;
    }

    /// <summary>Plays every level_NNN.json in the folder <paramref name="tries"/> times (seeds 1..tries).</summary>
    public static BotTable Run(string levelsFolder, int tries, Action<string>? print = null)
    {
        var rows = new List<LevelRow>();
        var games = 0;
        // The rate is measured on real time on purpose: it is the bot's own speed, not game time.
#pragma warning disable RS0030
        var watch = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
        using var engine = TestEngine.Start();
        var bot = new LevelBot(1);
        foreach (var file in Directory.GetFiles(levelsFolder, "level_*.json").Order(StringComparer.Ordinal))
        {
            var json = File.ReadAllText(file);
            int wins = 0, movesLeft = 0;
            long score = 0;
            string? error = null;
            for (var seed = 1; seed <= tries; seed++)
            {
                var game = bot.Play(json, engine, seed);
                games++;
                error ??= game.Error;
                score += game.Score;
                if (game.Won)
                {
                    wins++;
                    movesLeft += game.MovesLeft;
                }
            }

            var row = new LevelRow(Path.GetFileName(file), tries, wins, wins == 0 ? 0 : (double)movesLeft / wins, (double)score / tries, error);
            rows.Add(row);
            print?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{(row.Wins > 0 ? "bot ok" : "bot FAILED")}: {row.File} wins {row.Wins}/{row.Tries}, moves left {row.AverageMovesLeft:0.0}, score {row.AverageScore:0}{(row.Error != null ? " (" + row.Error + ")" : "")}"));
        }

        return new BotTable(rows, games, Math.Max(watch.Elapsed.TotalSeconds, 1e-6));
    }
}
