using System.Globalization;
using Velmor.Engine;

namespace Velmor.Bot;

/// <summary>
/// Plays every sample level in content/levels with the bot and prints, per level, wins over the tries, the average
/// moves left on a win and the average score, then the levels played per second.
///
///   dotnet run -c Release --project tools/Velmor.Bot -- --tries 100            (the full table)
///   dotnet run -c Release --project tools/Velmor.Bot -- --tries 5 --content content   (the short run CI makes)
///   dotnet run -c Release --project tools/Velmor.Bot -- --soak 1000            (levels in a row, a save after each)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var tries = 100;
        var soak = 0;
        string? content = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--tries")
            {
                tries = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--soak")
            {
                soak = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--content")
            {
                content = args[i + 1];
            }
        }

        var levels = LevelTable.FindLevelsFolder(content);
        if (levels == null)
        {
            Console.Error.WriteLine("bot: no content/levels folder found (pass --content DIR)");
            return 2;
        }

        if (soak > 0)
        {
            var folder = Path.Combine(Path.GetTempPath(), "velmor-soak-" + Guid.NewGuid().ToString("N"));
            try
            {
                var result = Soak.Run(levels, soak, folder, Console.WriteLine);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(result.ReloadMatches ? "soak ok" : "soak FAILED")}: {result.Levels} levels ({result.Wins} won), {result.Saves} saves, current level {result.CurrentLevel} after reload, {result.Seconds:0.0} s{(result.Difference != null ? " - " + result.Difference : "")}"));
                return result.ReloadMatches ? 0 : 1;
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }

        var table = LevelTable.Run(levels, tries, Console.WriteLine);
        var lost = table.Rows.Count(r => r.Wins == 0 || r.ErrorLines > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: {table.Games} levels in {table.Seconds:0.00} s, {table.Games / table.Seconds:0} levels per second"));
        return lost == 0 && table.Rows.Count > 0 ? 0 : 1;
    }
}
