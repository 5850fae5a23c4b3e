/*
 * Builds tar.gz files in a temporary folder, unpacks them with SafeArchive and checks both the
 * returned list and what is on disk. The cases are an archive mixing good and refused entries, one
 * cut short over an existing file, and a file that is no archive.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Velmor.Assets;
using Xunit;

namespace Velmor.Tests.Assets;

/// <summary>A downloaded tar.gz unpacks only its expected plain files, inside the target folder.</summary>
public sealed class SafeArchiveTarTests : IDisposable
{
    /// <summary>
    /// This is only a path. Each test has to create the folder, because Directory.Delete in Dispose
    /// throws when it is missing.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-tar-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void HostileEntriesAreRefusedAndTheExpectedFilesStillUnpack()
    {
        var target = Path.Combine(root, "data");
        Directory.CreateDirectory(target);
        var archive = Path.Combine(root, "a.tar.gz");
        // The stacked usings close the tar, then the gzip, then the file, so the archive is
        // complete on disk before it is extracted.
        using (var file = File.Create(archive))
        using (var gzip = new GZipStream(file, CompressionLevel.Fastest))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Pax))
        {
            void Add(string name, string text) => tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { DataStream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)) });
            Add("narrative.json", "[]");
            Add("../escaped.json", "x");
            Add("/etc/rooted.json", "x");
            Add("unexpected.json", "x");
            // The link carries a name the filter below accepts, so it is refused for its entry
            // type and not for its name.
            tar.WriteEntry(new PaxTarEntry(TarEntryType.SymbolicLink, "generic.json") { LinkName = "/etc/passwd" });
        }

        var written = SafeArchive.ExtractTarGz(archive, target, name => name is "narrative.json" or "generic.json");

        Assert.Equal(["narrative.json"], written);
        Assert.Equal("[]", File.ReadAllText(Path.Combine(target, "narrative.json")));
        Assert.False(File.Exists(Path.Combine(root, "escaped.json")));
        Assert.False(File.Exists(Path.Combine(target, "generic.json")));
        Assert.False(File.Exists(Path.Combine(target, "unexpected.json")));
    }

    // An archive cut short used to move the piece of its entry that arrived over the good file on the device.
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void AnArchiveCutShortLeavesTheFilesOnTheDeviceWhole(double kept)
    {
        var target = Path.Combine(root, "data");
        Directory.CreateDirectory(target);
        var good = Path.Combine(target, "narrative.json");
        File.WriteAllText(good, "[\"the good copy\"]");
        var archive = Path.Combine(root, "a.tar.gz");
        // Random bytes hardly compress, so the archive stays near 200,000 bytes and a cut at 0.5
        // or 0.9 falls inside the entry's content. The fixed seed gives the same bytes on each
        // run.
        var random = new System.Random(7);
        var big = new byte[200_000];
        random.NextBytes(big);
        using (var file = File.Create(archive))
        using (var gzip = new GZipStream(file, CompressionLevel.Fastest))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Pax))
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "narrative.json") { DataStream = new MemoryStream(big) });
        }

        var bytes = File.ReadAllBytes(archive);
        File.WriteAllBytes(archive, bytes[..(int)(bytes.Length * kept)]);

        Assert.False(SafeArchive.TryExtractTarGz(archive, target, out var written));
        Assert.Empty(written);
        Assert.Equal("[\"the good copy\"]", File.ReadAllText(good));
        // The good file must be the only one in the folder, so a partly written temporary file
        // left behind would fail here too.
        Assert.Equal(["narrative.json"], Directory.GetFiles(target).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileThatIsNotATarGzUnpacksNothing()
    {
        Directory.CreateDirectory(root);
        var archive = Path.Combine(root, "broken.tar.gz");
        File.WriteAllText(archive, "not an archive");

        // Text without a gzip header gives an empty list and no exception, even though the target
        // folder was never created.
        Assert.Empty(SafeArchive.ExtractTarGz(archive, Path.Combine(root, "data")));
    }
}
