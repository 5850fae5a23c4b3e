using System.Text;
using Velmor.API;

namespace Velmor.ContentTool;

/// <summary>
/// Serves every game-data source of "content/data" (and its "SeasonalEventRewards" folder) in the form the game
/// reads it: a file the game reads by its checksummed reader gets the CRC-32 header and the extra byte; the skip
/// list, and the files read as plain text whatever their name (element infos, dialogs, resource lists, season-pass
/// rewards), are served as they stand.
/// </summary>
public sealed class GameDataFilesStep : IContentStep
{
    public string Name => "game data files";

    /// <summary>Whether the game reads this served file (relative name, "/" separators) through its plain reader.</summary>
    public static bool IsReadAsPlainText(string relativeName)
    {
        if (relativeName.StartsWith(LocalApi.SEASON_PASS_EVENT_REWARDS_DIRNAME, StringComparison.Ordinal))
        {
            return true;
        }

        return relativeName.StartsWith(LocalApi.ELEMENT_INFOS_PREFIX, StringComparison.Ordinal)
            || relativeName.StartsWith(LocalApi.DIALOGS_PREFIX, StringComparison.Ordinal)
            || relativeName == LocalApi.SPINE_RESOURCE_LOADER
            || relativeName == LocalApi.MATCH3_RESOURCE_LOADER
            || !LocalApi.HasCRC(relativeName);
    }

    /// <summary>The served bytes of one source.</summary>
    public static byte[] ServedForm(string relativeName, byte[] source, string salt)
    {
        if (IsReadAsPlainText(relativeName))
        {
            return source;
        }

        var text = new UTF8Encoding(false, true).GetString(StripByteOrderMark(source));
        return GameDataFile.Encode(text, salt);
    }

    public void Run(ContentBuildContext context)
    {
        Serve(context, context.DataFolder, string.Empty);
        Serve(context, Path.Combine(context.DataFolder, "SeasonalEventRewards"), LocalApi.SEASON_PASS_EVENT_REWARDS_DIRNAME);
    }

    private static void Serve(ContentBuildContext context, string folder, string prefix)
    {
        foreach (var file in ContentBuilder.SortedFiles(folder, "*.json"))
        {
            var relative = prefix + Path.GetFileName(file);
            var bytes = File.ReadAllBytes(file);
            if (context.CheckJson("data/" + relative, bytes))
            {
                context.WriteServed(relative, ServedForm(relative, bytes, context.Salt));
            }
        }
    }

    private static byte[] StripByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;
}

/// <summary>
/// Copies the files the game ships in its packaged data ("StreamingAssets/JSON"): the localization table (the
/// same source the server serves) and everything under "content/data/packaged".
/// </summary>
public sealed class PackagedDataStep : IContentStep
{
    public string Name => "packaged data";

    public void Run(ContentBuildContext context)
    {
        var localization = Path.Combine(context.DataFolder, LocalApi.LOCALIZATION);
        if (File.Exists(localization))
        {
            Copy(context, localization);
        }

        foreach (var file in ContentBuilder.SortedFiles(Path.Combine(context.DataFolder, "packaged"), "*.json"))
        {
            Copy(context, file);
        }
    }

    private static void Copy(ContentBuildContext context, string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (context.CheckJson(Path.GetRelativePath(context.ContentFolder, file), bytes))
        {
            context.WritePackaged("JSON/" + Path.GetFileName(file), bytes);
        }
    }
}
