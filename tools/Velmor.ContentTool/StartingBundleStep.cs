using System.IO.Compression;
using System.Text.Json;

namespace Velmor.ContentTool;

/// <summary>
/// Writes the starting bundle "starting_bundle.zip" into the served folder: every served data file under "JSON/",
/// the level files under "JSON/M3Levels/", the skeleton archives under "SPINE/", and "JSON/bundle_dates.json" with
/// each file's served date, so that a first
/// start unpacks the bundle and then downloads only what the server holds newer. Runs after the other steps. The
/// archive is the same bytes for the same files (fixed entry times, sorted entries).
/// </summary>
public sealed class StartingBundleStep : IContentStep
{
    public const string FILE_NAME = "starting_bundle.zip";
    public const string DATES_NAME = "bundle_dates.json";
    public const string SPINE_FOLDER = "SPINE/";

    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public string Name => "starting bundle";

    public void Run(ContentBuildContext context)
    {
        var files = context.ServedFiles
            .Where(static name => !name.Contains('/') && (name.EndsWith(".json", StringComparison.Ordinal) || IsSkeletonArchive(name)))
            .Select(name => (Name: name, Path: Path.Combine(context.ServedFolder, name)))
            .ToList();
        context.WriteServed(FILE_NAME, Build(files));
    }

    /// <summary>The bundle of served files (name and path): data files under "JSON/", level files under "JSON/M3Levels/", their dates.</summary>
    public static byte[] Build(IEnumerable<(string Name, string Path)> files)
    {
        var ordered = files.OrderBy(static f => f.Name, StringComparer.Ordinal).ToList();
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var dates = new SortedDictionary<string, long>(StringComparer.Ordinal);
            foreach (var (name, path) in ordered)
            {
                var level = IsLevelFile(name);
                Add(zip, (level ? "JSON/M3Levels/" : IsSkeletonArchive(name) ? SPINE_FOLDER : "JSON/") + name, File.ReadAllBytes(path));
                if (!level)
                {
                    dates[name] = new DateTimeOffset(File.GetLastWriteTimeUtc(path)).ToUnixTimeSeconds();
                }
            }

            Add(zip, "JSON/" + DATES_NAME, JsonSerializer.SerializeToUtf8Bytes(dates));
        }

        return memory.ToArray();
    }

    /// <summary>A skeleton archive ("{identifier}_{format}.zip"), which the skeleton folder holds.</summary>
    public static bool IsSkeletonArchive(string name) => Velmor.Assets.AssetDatabase.TryParseSkeletonArchive(name, out _, out _);

    /// <summary>A match-3 level file ("level_" + digits + ".json"), which the levels folder holds.</summary>
    public static bool IsLevelFile(string name) => System.Text.RegularExpressions.Regex.IsMatch(name, @"^level_[0-9]+\.json$");

    private static void Add(ZipArchive zip, string entryName, byte[] bytes)
    {
        var entry = zip.CreateEntry(entryName, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
