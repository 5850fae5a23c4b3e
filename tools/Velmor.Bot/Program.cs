using System.Globalization;
using Velmor.Engine;

namespace Velmor.Bot;

/// <summary>
/// Plays every sample level in content/levels with the bot and prints, per level, wins over the tries, the average
/// moves left on a win and the average score, then the levels played per second.
///
///   dotnet run -c Release --project tools/Velmor.Bot -- --tries 100            (the full table)
///   dotnet run -c Release --project tools/Velmor.Bot -- --tries 5 --content content   (the short run CI makes)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var tries = 100;
        string? content = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--tries")
            {
                tries = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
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

        var table = LevelTable.Run(levels, tries, Console.WriteLine);
        var lost = table.Rows.Count(r => r.Wins == 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: {table.Games} levels in {table.Seconds:0.00} s, {table.Games / table.Seconds:0} levels per second"));
        return lost == 0 && table.Rows.Count > 0 ? 0 : 1;
    }
}
