using System.IO.Compression;
using System.Text.Json;
using Velmor.API;

namespace Velmor.ContentTool;

/// <summary>
/// Serves the skeletons as archives the game downloads: for each skeleton of "content/Resources/Skeletons" (a
/// "{identifier}.json" with its "{identifier}.atlas"), the archive "{identifier}_png.zip" holding the skeleton, its
/// atlas and the atlas pages, and the list "spineResourceLoader.json" of every archive's file name and the CRC-32 of
/// its bytes. Runs after the steps that draw the skeletons; the same bytes every build (fixed entry times, sorted).
/// </summary>
public sealed class SpineResourcesStep : IContentStep
{
    public const string SOURCE_FOLDER = "Resources/Skeletons";
    public const string ARCHIVE_FORMAT = "{0}_png.zip";

    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public string Name => "skeleton archives";

    public void Run(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var folder = Path.Combine(context.ContentFolder, SOURCE_FOLDER);
        var list = new List<Dictionary<string, object>>();
        foreach (var json in ContentBuilder.SortedFiles(folder, "*.json"))
        {
            var identifier = Path.GetFileNameWithoutExtension(json);
            var atlas = Path.Combine(folder, identifier + ".atlas");
            if (!File.Exists(atlas))
            {
                continue;
            }

            var entries = new List<(string, byte[])> { (identifier + ".json", File.ReadAllBytes(json)), (identifier + ".atlas", File.ReadAllBytes(atlas)) };
            foreach (var page in PageNames(File.ReadAllText(atlas)))
            {
                var path = Path.Combine(folder, page);
                if (page.Contains('/') || page.Contains('\\') || !File.Exists(path))
                {
                    context.Error($"{SOURCE_FOLDER}/{identifier}.atlas: the page '{page}' is not beside it");
                    continue;
                }

                entries.Add((page, File.ReadAllBytes(path)));
            }

            var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, ARCHIVE_FORMAT, identifier);
            var bytes = Zip(entries);
            context.WriteServed(name, bytes);
            list.Add(new Dictionary<string, object> { ["FileName"] = name, ["Crc"] = System.IO.Hashing.Crc32.HashToUInt32(bytes) });
        }

        context.WriteServed(LocalApi.SPINE_RESOURCE_LOADER, JsonSerializer.SerializeToUtf8Bytes(list, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The page file names of an atlas: the first line of each block.</summary>
    public static IEnumerable<string> PageNames(string atlas)
    {
        var expectingPage = true;
        foreach (var raw in atlas.Replace("\r", string.Empty).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                expectingPage = true;
            }
            else if (expectingPage)
            {
                expectingPage = false;
                yield return line;
            }
        }
    }

    private static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.DistinctBy(e => e.Name))
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        return memory.ToArray();
    }
}
