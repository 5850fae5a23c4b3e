using Velmor.API;
using Velmor.Core;

namespace Velmor.ContentTool;

/// <summary>
/// Writes the served form of the game data: "dotnet run --project tools/Velmor.ContentTool -- [--content DIR]
/// [--out DIR]". The content folder defaults to the nearest "content" folder, the output to its "served" folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? content = null;
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("Usage: Velmor.ContentTool [--content DIR] [--out DIR]");
                    return 2;
            }
        }

        content = Velmor.Engine.Application.FindContentFolder(content, null, out var contentError);
        if (content == null)
        {
            Console.Error.WriteLine(contentError ?? "No content folder found; pass --content DIR");
            return 2;
        }

        if (!BuildSettings.TryGet(GameDataFile.SALT_SETTING, out var salt))
        {
            Console.Error.WriteLine($"The build setting {GameDataFile.SALT_SETTING} is missing");
            return 1;
        }

        output ??= Path.Combine(content, "served");
        var result = ContentBuilder.Build(content, output, salt);
        foreach (var error in result.Errors)
        {
            Console.Error.WriteLine(error);
        }

        Console.WriteLine($"{result.ServedFiles.Count} files served from {Path.GetFullPath(content)} into {Path.GetFullPath(output)}");
        return result.Succeeded ? 0 : 1;
    }
}
