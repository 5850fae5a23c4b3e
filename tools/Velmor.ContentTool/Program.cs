using Velmor.API;
using Velmor.Core;

namespace Velmor.ContentTool;

/// <summary>
/// Writes the served form of the game data: "dotnet run --project tools/Velmor.ContentTool -- [--content DIR]
/// [--out DIR] [--release DIR]". The content folder defaults to the nearest "content" folder, the output to its
/// "served" folder. With --release it also writes the package players get into DIR (see <see cref="ReleasePackage"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? content = null;
        string? output = null;
        string? release = null;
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
                case "--release" when i + 1 < args.Length:
                    release = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("Usage: Velmor.ContentTool [--content DIR] [--out DIR] [--release DIR]");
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
        if (!result.Succeeded)
        {
            return 1;
        }

        if (release != null)
        {
            var releaseErrors = ReleasePackage.Write(content, release);
            foreach (var error in releaseErrors)
            {
                Console.Error.WriteLine(error);
            }

            if (releaseErrors.Count > 0)
            {
                return 1;
            }

            Console.WriteLine($"Release package written into {Path.GetFullPath(release)}");
        }

        return 0;
    }
}
