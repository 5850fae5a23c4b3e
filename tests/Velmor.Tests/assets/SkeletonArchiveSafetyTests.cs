/*
 * Serves two altered skeleton archives, runs a full asset start against them and checks the disk,
 * the log and the loader. Serve has to come before the start, since it replaces the zip in the
 * served folder and rewrites its row in the resource list. The mira archive mixes refused entries
 * with a usable skeleton, while the tobin archive has no skeleton at all, so the loader is
 * expected to take the first from the download and the second from the packaged files.
 */
using System.IO.Compression;
using System.Text.Json;
using Velmor.API;
using Velmor.Assets;

namespace Velmor.Tests.Assets;

/// <summary>A hostile skeleton archive from the server: nothing lands outside its folder and the game keeps its skeleton.</summary>
public sealed class SkeletonArchiveSafetyTests : AssetServerHarness
{
    [Fact]
    public void AHostileArchiveKeepsOnlyItsPlainSkeletonFilesAndOneWithoutASkeletonReplacesNothing()
    {
        var source = Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "Resources", "Skeletons");
        // The first six entries must be refused for their path, link type or extension; the last
        // three form the complete skeleton that is kept.
        Serve("mira_png.zip",
            ("../../escaped.json", "{}"u8.ToArray(), false),
            ("/rooted.json", "{}"u8.ToArray(), false),
            ("SPINE/../../up.png", [1, 2, 3], false),
            ("sub/mira.png", [1, 2, 3], false),
            ("linked.png", "/etc/passwd"u8.ToArray(), true),
            ("mira.exe", [0x4d, 0x5a], false),
            ("mira.json", File.ReadAllBytes(Path.Combine(source, "mira.json")), false),
            ("mira.atlas", File.ReadAllBytes(Path.Combine(source, "mira.atlas")), false),
            ("mira.png", File.ReadAllBytes(Path.Combine(source, "mira.png")), false));
        Serve("tobin_png.zip", ("readme.txt", "no skeleton here"u8.ToArray(), false), ("tobin.png", [1, 2, 3], false));

        Run(AssetDatabase.Instance!.StartAssets(new APIEntities()));

        var mira = SpineSkeletonLoader.DownloadedFolder("mira");
        Assert.Equal(["mira.atlas", "mira.json", "mira.png"], Directory.GetFiles(mira).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetDirectories(mira));
        // The search covers the whole tree under root, so an entry that climbed out of the
        // skeleton folder but stayed in the test's area is found as well.
        foreach (var name in new[] { "escaped.json", "rooted.json", "up.png", "linked.png", "mira.exe" })
        {
            Assert.Empty(Directory.GetFiles(root, name, SearchOption.AllDirectories));
        }

        // The file system's own root lies outside the tree searched above and needs its own check.
        Assert.False(File.Exists("/rooted.json"));
        Assert.True(engine.Log.Lines.Count(l => l.Message.Contains("mira_png.zip: the entry", StringComparison.Ordinal)) >= 5);
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("tobin_png.zip holds no tobin.json and tobin.atlas", StringComparison.Ordinal));
        Assert.False(Directory.Exists(SpineSkeletonLoader.DownloadedFolder("tobin")));

        // The kept skeleton is shown from the download, the refused one from the packaged files.
        var loader = new SpineSkeletonLoader();
        var shown = loader.LoadSkeleton("mira", SkeletonType.Plain)!;
        Assert.True(shown.IsDownloaded);
        Assert.NotNull(shown.GetSkeletonData());
        var packaged = loader.LoadSkeleton("tobin", SkeletonType.Plain)!;
        Assert.False(packaged.IsDownloaded);
        Assert.NotNull(packaged.GetSkeletonData());
        Assert.True(AssetDatabase.Instance.AssetsReady);
    }

    // Replaces a served archive and lists it with its CRC-32, so the client takes it as the server's true copy.
    private void Serve(string fileName, params (string Name, byte[] Bytes, bool Link)[] entries)
    {
        // ZipFile.Open in Create mode throws if the file exists, so the served archive goes first;
        // File.Delete does nothing when there is none.
        File.Delete(Path.Combine(Served, fileName));
        using (var zip = ZipFile.Open(Path.Combine(Served, fileName), ZipArchiveMode.Create))
        {
            foreach (var (name, bytes, link) in entries)
            {
                var entry = zip.CreateEntry(name);
                if (link)
                {
                    // The high 16 bits, 0xA1FF, are octal 120777: the link type plus permissions
                    // 777. The constant is larger than int.MaxValue, so the cast needs unchecked.
                    entry.ExternalAttributes = unchecked((int)0xA1FF0000); // a symbolic link in the Unix mode bits
                }

                // The stream closes at the end of each pass; a zip in Create mode refuses a new
                // entry while the previous one is still open.
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        var listPath = Path.Combine(Served, LocalApi.SPINE_RESOURCE_LOADER);
        var list = SpineResourceLoader.FromJson(File.ReadAllText(listPath)).Resources!
            .Select(r => new Dictionary<string, object> { ["FileName"] = r.FileName, ["Crc"] = r.Crc })
            .ToList();
        // The checksum covers the finished zip file, so it can only be taken after the block above
        // has closed the archive.
        var crc = System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(Path.Combine(Served, fileName)));
        // The old row is removed before the new one is added, so the file is listed once and with
        // the current checksum.
        list.RemoveAll(r => (string)r["FileName"] == fileName);
        list.Add(new Dictionary<string, object> { ["FileName"] = fileName, ["Crc"] = crc });
        File.WriteAllText(listPath, JsonSerializer.Serialize(list));
    }
}
