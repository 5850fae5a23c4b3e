/*
 * Tests the content build from the encoded file format up to whole output folders. The first tests
 * pin the checksum header and text of a single encoded file; the later ones run ContentBuilder on
 * the fixture content, or on a private copy of it, and compare the served files with their sources
 * byte by byte. They also fix how a repeated build treats unchanged, stale and foreign files, and
 * what is left after a failed one. Output goes below one temporary folder per test instance, which
 * Dispose deletes.
 */
using System.Buffers.Binary;
using System.Text;
using Velmor.API;
using Velmor.ContentTool;
using Velmor.Tests.Data;

namespace Velmor.Tests.Tools;

public sealed class ContentToolTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder appears when a build or a test first writes to it.
    /// The GUID keeps tests that run at the same time apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-tool-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void HeaderRoundTrip()
    {
        // The accented letters take two bytes each in UTF-8, so a round trip that took characters
        // for bytes would not return the same text.
        const string json = """{ "naïve": "crème", "n": 1 }""";
        var bytes = GameDataFile.Encode(json, DataFixture.Salt);
        // Bytes 0 to 3 hold the checksum, little-endian, byte 4 the format mark, and the text
        // follows.
        Assert.Equal(GameDataFile.FORMAT_BYTE, bytes[4]);
        Assert.True(GameDataFile.HasValidCrc(bytes, DataFixture.Salt));
        // Same length, last character changed: the salt's content has to enter the checksum, not
        // just its size.
        Assert.False(GameDataFile.HasValidCrc(bytes, DataFixture.Salt[..^1] + "x"));
        Assert.Equal(json, GameDataFile.DecodeJson(bytes));

        // The checksum covers the skipped byte and the text, followed by the salt: the standard CRC-32 of that.
        var covered = bytes[4..].Concat(Encoding.UTF8.GetBytes(DataFixture.Salt)).ToArray();
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(covered), BinaryPrimitives.ReadUInt32LittleEndian(bytes));

        // Flips a single bit of the text. CRC-32 detects every single-bit change, so the check
        // must now fail.
        bytes[^1] ^= 0x20;
        Assert.False(GameDataFile.HasValidCrc(bytes, DataFixture.Salt));
        Assert.Equal(43, DataFixture.Salt.Length);
    }

    [Fact]
    public void KnownChecksumOfAStandardInput()
    {
        // "123456789" is the textbook check input of CRC-32: 0xCBF43926.
        Assert.Equal(0xCBF43926u, GameDataFile.ComputeCrc(Encoding.ASCII.GetBytes("123456789"), string.Empty));
    }

    [Fact]
    public void TheServedFormIsDecidedByNameAndDeterministic()
    {
        var first = Path.Combine(root, "a");
        var second = Path.Combine(root, "b");
        var built = ContentBuilder.Build(DataFixture.ContentFolder, first, DataFixture.Salt, [new GameDataFilesStep()]);
        Assert.True(built.Succeeded, string.Join("\n", built.Errors));
        ContentBuilder.Build(DataFixture.ContentFolder, second, DataFixture.Salt, [new GameDataFilesStep()]);

        var sources = Directory.GetFiles(Path.Combine(DataFixture.ContentFolder, "data"), "*.json").Select(Path.GetFileName).ToList();
        var rewards = Path.Combine(DataFixture.ContentFolder, "data", "SeasonalEventRewards");
        // Files of the rewards folder are served under a name with the directory prefix, so it is
        // added here before the lists are compared. Without that folder nothing is added.
        sources.AddRange(Directory.Exists(rewards) ? Directory.GetFiles(rewards, "*.json").Select(f => LocalApi.SEASON_PASS_EVENT_REWARDS_DIRNAME + Path.GetFileName(f)) : []);
        // Both sides are sorted because a directory listing promises no order; a missing, extra or
        // doubled name still fails.
        Assert.Equal(sources.Order(), built.ServedFiles.Order());
        foreach (var name in built.ServedFiles)
        {
            var served = File.ReadAllBytes(Path.Combine(first, name));
            // Two builds of the same sources into separate folders must agree to the byte.
            Assert.Equal(served, File.ReadAllBytes(Path.Combine(second, name)));
            var source = File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, "data", name));
            // The name alone picks the form: a plain file is served exactly as its source, the
            // others get the checksum header in front of the same text.
            if (GameDataFilesStep.IsReadAsPlainText(name))
            {
                Assert.Equal(source, served);
            }
            else
            {
                Assert.True(GameDataFile.HasValidCrc(served, DataFixture.Salt), name);
                Assert.Equal(Encoding.UTF8.GetString(source), GameDataFile.DecodeJson(served));
            }
        }

        // Fixed samples, so that a wrong rule cannot agree with itself as in the loop above. The
        // match is case-sensitive: "settings.json" is plain, "Settings.json" is not.
        Assert.True(GameDataFilesStep.IsReadAsPlainText("settings.json"));
        Assert.True(GameDataFilesStep.IsReadAsPlainText("elementinfos_fr.json"));
        Assert.True(GameDataFilesStep.IsReadAsPlainText("dialogs_en.json"));
        Assert.True(GameDataFilesStep.IsReadAsPlainText("SeasonalEventRewards/pass.json"));
        Assert.False(GameDataFilesStep.IsReadAsPlainText("Settings.json"));
        Assert.False(GameDataFilesStep.IsReadAsPlainText("narrative.json"));
    }

    [Fact]
    public void EveryLanguageGetsItsFilesAndAnArchiveOfMissionsAndDialogs()
    {
        var served = Path.Combine(root, "served");
        var steps = new IContentStep[] { new GameDataFilesStep(), new LanguageFilesStep() };
        Assert.True(ContentBuilder.Build(DataFixture.ContentFolder, served, DataFixture.Salt, steps).Succeeded);
        var firstArchive = File.ReadAllBytes(Path.Combine(served, "dialogsAndMissions_de.tar.gz"));
        // Deleted so that the second build has to pack it anew. Tar and gzip headers can carry
        // times, so equal bytes mean that no current time gets in.
        File.Delete(Path.Combine(served, "dialogsAndMissions_de.tar.gz"));
        ContentBuilder.Build(DataFixture.ContentFolder, served, DataFixture.Salt, steps);
        Assert.Equal(firstArchive, File.ReadAllBytes(Path.Combine(served, "dialogsAndMissions_de.tar.gz")));

        var data = Path.Combine(DataFixture.ContentFolder, "data");
        foreach (var language in Velmor.API.Localization.LocalizationService.GetAllLanguagesStr())
        {
            var own = Path.Combine(data, "dialogs_" + language + ".json");
            // A language without a dialogs file of its own is served the English one, under its
            // own language name.
            var expectedDialogs = File.ReadAllBytes(File.Exists(own) ? own : Path.Combine(data, "dialogs_en.json"));
            Assert.Equal(expectedDialogs, File.ReadAllBytes(Path.Combine(served, "dialogs_" + language + ".json")));
            Assert.True(File.Exists(Path.Combine(served, "elementinfos_" + language + ".json")));

            // Disposing the tar reader also closes the gzip and file streams beneath it.
            using var archive = new System.Formats.Tar.TarReader(new System.IO.Compression.GZipStream(File.OpenRead(Path.Combine(served, $"dialogsAndMissions_{language}.tar.gz")), System.IO.Compression.CompressionMode.Decompress));
            var entries = new Dictionary<string, byte[]>();
            while (archive.GetNextEntry() is { } entry)
            {
                using var copy = new MemoryStream();
                entry.DataStream!.CopyTo(copy);
                entries[entry.Name] = copy.ToArray();
            }

            // Compares the names in the order they were read, so the order of the entries in the
            // archive is checked too.
            Assert.Equal(["generic.json", "narrative.json", "dialogs_" + language + ".json"], entries.Keys);
            // Compared with the served file and not the source: narrative.json is not a plain-text
            // name, so the archive must carry it with its checksum header.
            Assert.Equal(File.ReadAllBytes(Path.Combine(served, "narrative.json")), entries["narrative.json"]);
            Assert.Equal(File.ReadAllBytes(Path.Combine(served, "generic.json")), entries["generic.json"]);
            Assert.Equal(expectedDialogs, entries["dialogs_" + language + ".json"]);
        }
    }

    [Fact]
    public void AnUnchangedFileKeepsItsDateAndAStaleOneIsRemoved()
    {
        var content = CopyOfContent();
        var served = Path.Combine(root, "served");
        ContentBuilder.Build(content, served, DataFixture.Salt);
        var xp = Path.Combine(served, "xpvalues.json");
        var date = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // An old date is set by hand; had the second build written the file again, the date would
        // have moved to the present.
        File.SetLastWriteTimeUtc(xp, date);
        File.Delete(Path.Combine(content, "data", "news.json"));
        // Two kinds of stale file: news.json was built but has lost its source, while
        // leftover.json never had one. Both must go, as the first build created this folder.
        File.WriteAllText(Path.Combine(served, "leftover.json"), "{}");

        var again = ContentBuilder.Build(content, served, DataFixture.Salt);
        Assert.True(again.Succeeded);
        Assert.Equal(date, File.GetLastWriteTimeUtc(xp));
        Assert.False(File.Exists(Path.Combine(served, "news.json")));
        Assert.False(File.Exists(Path.Combine(served, "leftover.json")));
    }

    [Fact]
    public void AFolderTheToolDidNotMakeKeepsItsOwnFiles()
    {
        var content = CopyOfContent();
        var served = Path.Combine(root, "someone-elses");
        // The folder exists with a file in it before the first build, which is what sets this case
        // apart from the removal test above.
        Directory.CreateDirectory(served);
        File.WriteAllText(Path.Combine(served, "precious.txt"), "mine");

        Assert.True(ContentBuilder.Build(content, served, DataFixture.Salt).Succeeded);
        // The second run meets the tool's own output from the first and must still not take the
        // folder for its own: no owner mark, and the foreign file stays.
        Assert.True(ContentBuilder.Build(content, served, DataFixture.Salt).Succeeded);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(served, "precious.txt")));
        Assert.True(File.Exists(Path.Combine(served, "xpvalues.json")));
        Assert.False(File.Exists(Path.Combine(served, ContentBuilder.OWNER_MARK)));
    }

    [Fact]
    public void ABrokenSourceIsReportedAndNothingIsRemoved()
    {
        var content = CopyOfContent();
        var served = Path.Combine(root, "served");
        ContentBuilder.Build(content, served, DataFixture.Salt);
        // JSON cut off in the middle, so this one source cannot be parsed.
        File.WriteAllText(Path.Combine(content, "data", "generic.json"), "[ { \"id\": ");
        // A successful build would remove this file, as it does leftover.json above; after a
        // failed one it must stay, along with the earlier generic.json.
        File.WriteAllText(Path.Combine(served, "extra.json"), "{}");
        var result = ContentBuilder.Build(content, served, DataFixture.Salt);
        Assert.False(result.Succeeded);
        // The error names the source relative to the content folder, with a forward slash on any
        // platform.
        Assert.Contains(result.Errors, e => e.StartsWith("data/generic.json: ", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(served, "extra.json")));
        Assert.True(File.Exists(Path.Combine(served, "generic.json")));
    }

    [Fact]
    public void ThePackagedCopiesInTheRepositoryAreUpToDate()
    {
        foreach (var (source, packaged) in new[]
        {
            ("data/localization.json", "StreamingAssets/JSON/localization.json"),
            ("data/packaged/inventory_levels.json", "StreamingAssets/JSON/inventory_levels.json"),
        })
        {
            // Comparing to a bool rather than with Assert.Equal leaves room for a message that
            // says how to repair the difference.
            Assert.True(
                File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, source)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(DataFixture.ContentFolder, packaged))),
                $"{packaged} is older than {source}: run the content tool");
        }
    }

    public void Dispose()
    {
        // The checksum tests never create the folder, and deleting a missing directory would
        // throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Copies only the data folder, below the temporary root, so tests can delete or damage sources
    /// without touching the shared fixture content.
    /// </summary>
    private string CopyOfContent()
    {
        var content = Path.Combine(root, "content");
        foreach (var file in Directory.GetFiles(Path.Combine(DataFixture.ContentFolder, "data"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, "data", Path.GetRelativePath(Path.Combine(DataFixture.ContentFolder, "data"), file));
            // File.Copy does not create directories, so the subfolders have to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return content;
    }
}
