using System.Globalization;
using System.Security.Cryptography;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Bot;

/// <summary>What a soak run did: levels played and won, saves written, and whether the reloaded save matched.</summary>
public sealed record SoakResult(int Levels, int Wins, int Saves, int CurrentLevel, bool ReloadMatches, string? Difference, double Seconds);

/// <summary>
/// Many levels in a row on one board with one player's save: the playable sample levels in turn, each result booked
/// in the save's match-3 progress as the level scene books it (a start holding a life, then the win or the loss) and
/// the save written after every level. At the end the game starts again on the same data folder, reads the stored
/// save and compares it with the last one written.
/// </summary>
public static class Soak
{
    public static SoakResult Run(string levelsFolder, int count, string dataFolder, Action<string>? print = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Directory.CreateDirectory(dataFolder);

        // The save's hash key of this run only: the soak writes a throwaway save.
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
#pragma warning disable RS0030
        var watch = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
        var levels = 0;
        var wins = 0;
        var saves = 0;
        string written;
        Match3Data progress;
        using (var engine = StartEngine(dataFolder, key))
        {
            var profile = Profile.Instance!;
            engine.Step();
            var bot = new LevelBot(1);
            var playable = PlayableLevels(levelsFolder, bot, engine);
            if (playable.Count == 0)
            {
                return new SoakResult(0, 0, 0, 0, false, "no sample level can be laid out", watch.Elapsed.TotalSeconds);
            }

            progress = profile.Data.Match3Data ??= new Match3Data();
            for (var i = 0; i < count; i++)
            {
                var (file, json) = playable[i % playable.Count];
                progress.OnLevelStart();
                var game = bot.Play(json, engine, i + 1);
                levels++;
                if (game.Won)
                {
                    wins++;
                    progress.OnLevelWin();
                }
                else
                {
                    progress.OnLevelExit(game.Score);
                }

                profile.SaveLocal();
                saves++;
                if ((i + 1) % 250 == 0)
                {
                    print?.Invoke(string.Create(CultureInfo.InvariantCulture, $"soak: {i + 1} levels, {wins} won, last {file}"));
                }
            }

            written = Preferences.GetString(Profile.DataKey, string.Empty);
            Profile.Dispose();
            engine.Step();
        }

        // A new run of the game on the same device folder reads the save back.
        string? difference = null;
        int reloadedLevel;
        using (var engine = StartEngine(dataFolder, key))
        {
            var profile = Profile.Instance!;
            engine.Step();
            var stored = Preferences.GetString(Profile.DataKey, string.Empty);
            var reloaded = ProfileJson.Serialize(profile.Data);
            reloadedLevel = profile.Data.Match3Data?.Level?.CurrentLevel ?? 0;
            if (profile.IsFallbackNewGame)
            {
                difference = "the stored save was not accepted on reload (a new game started)";
            }
            else if (stored != written)
            {
                difference = "the stored text is not the last save written";
            }
            else if (reloaded != written)
            {
                difference = "the reloaded save differs from the one written at " + FirstDifference(written, reloaded);
            }
            else if (reloadedLevel != 1 + wins)
            {
                difference = string.Create(CultureInfo.InvariantCulture, $"the reloaded current level is {reloadedLevel}, {wins} wins after level 1 make {1 + wins}");
            }
        }

        return new SoakResult(levels, wins, saves, reloadedLevel, difference == null, difference, System.Math.Max(watch.Elapsed.TotalSeconds, 1e-6));
    }

    private static TestEngine StartEngine(string dataFolder, string key)
    {
        var engine = TestEngine.Start(dataFolder);
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = key });
        return engine;
    }

    /// <summary>The sample levels the board can lay out, in file order.</summary>
    private static List<(string File, string Json)> PlayableLevels(string levelsFolder, LevelBot bot, TestEngine engine)
    {
        var playable = new List<(string, string)>();
        foreach (var file in Directory.GetFiles(levelsFolder, "level_*.json").Order(StringComparer.Ordinal))
        {
            var json = File.ReadAllText(file);
            if (!bot.Play(json, engine, 1).Unplayable)
            {
                playable.Add((Path.GetFileName(file), json));
            }
        }

        return playable;
    }

    private static string FirstDifference(string a, string b)
    {
        var at = 0;
        while (at < a.Length && at < b.Length && a[at] == b[at])
        {
            at++;
        }

        return string.Create(CultureInfo.InvariantCulture, $"character {at}: \"{Around(a, at)}\" / \"{Around(b, at)}\"");
    }

    private static string Around(string text, int at) => text.Substring(System.Math.Max(0, at - 20), System.Math.Min(text.Length - System.Math.Max(0, at - 20), 40));
}
