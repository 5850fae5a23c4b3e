using System.Globalization;
using Velmor.Engine;

namespace Velmor.Bot;

/// <summary>One level's line of the bot's table.</summary>
public sealed record LevelRow(string File, int Tries, int Wins, double AverageMovesLeft, double AverageScore, string? Error, bool Unplayable = false, int ErrorLines = 0, string? FirstErrorLine = null);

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
        var errors = new ErrorLines();
        PlatformLog.AddSink(errors);
        try
        {
            Play(levelsFolder, tries, print, rows, ref games, engine, errors);
        }
        finally
        {
            PlatformLog.RemoveSink(errors);
        }

        return new BotTable(rows, games, Math.Max(watch.Elapsed.TotalSeconds, 1e-6));
    }

    private static void Play(string levelsFolder, int tries, Action<string>? print, List<LevelRow> rows, ref int games, TestEngine engine, ErrorLines errors)
    {
        var bot = new LevelBot(1);
        foreach (var file in Directory.GetFiles(levelsFolder, "level_*.json").Order(StringComparer.Ordinal))
        {
            var json = File.ReadAllText(file);
            errors.Reset();
            int wins = 0, movesLeft = 0;
            long score = 0;
            string? error = null;
            var unplayable = false;
            for (var seed = 1; seed <= tries; seed++)
            {
                var game = bot.Play(json, engine, seed);
                games++;
                error ??= game.Error;
                unplayable |= game.Unplayable;
                score += game.Score;
                if (game.Won)
                {
                    wins++;
                    movesLeft += game.MovesLeft;
                }
            }

            var row = new LevelRow(Path.GetFileName(file), tries, wins, wins == 0 ? 0 : (double)movesLeft / wins, (double)score / tries, error, unplayable, errors.Count, errors.First);
            rows.Add(row);

            // A level that needs pieces the board does not have yet is listed as waiting, not as lost; any other level
            // that writes error lines to the log fails even when it is won.
            var verdict = row.Unplayable && row.Wins == 0 ? "bot waits" : row.Wins > 0 && row.ErrorLines == 0 ? "bot ok" : "bot FAILED";
            var logged = row.ErrorLines > 0 ? string.Create(CultureInfo.InvariantCulture, $" ({row.ErrorLines} error lines, the first: {row.FirstErrorLine})") : "";
            print?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{verdict}: {row.File} wins {row.Wins}/{row.Tries}, moves left {row.AverageMovesLeft:0.0}, score {row.AverageScore:0}{(row.Error != null ? " (" + row.Error + ")" : "")}{logged}"));
        }
    }

    /// <summary>Counts the error lines written to the log while a level is played.</summary>
    private sealed class ErrorLines : ILogSink
    {
        private int count;
        private string? first;

        public int Count => Volatile.Read(ref count);

        public string? First => Volatile.Read(ref first);

        public void Reset()
        {
            Interlocked.Exchange(ref count, 0);
            Interlocked.Exchange(ref first, null);
        }

        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (level >= LogLevel.Error && Interlocked.Increment(ref count) == 1)
            {
                Interlocked.Exchange(ref first, message);
            }
        }
    }
}
