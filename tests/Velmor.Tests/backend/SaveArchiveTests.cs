/*
 * Checks which downloaded archives SaveArchive accepts as a save and what it logs when it refuses
 * one. Two helpers build gzip and tar bytes in memory, so each case states its content in the
 * code. The theory writes those bytes under the download's temporary name, reads them back by path
 * and expects either the save's text or null with a logged reason. The last test covers a tar that
 * ends too early and a file over the download limit.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

/// <summary>The downloaded save is read in memory: the save only, within its size limits.</summary>
public sealed class SaveArchiveTests
{
    private const string SAVE = "{\"level\":4}";

    private static byte[] Gzip(byte[] data)
    {
        // The inner using must end before ToArray, because GZipStream writes its last block and
        // trailer when it is disposed.
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return output.ToArray();
    }

    private static byte[] Tar(params (string Name, TarEntryType Type, string Text)[] entries)
    {
        using var output = new MemoryStream();
        using (var writer = new TarWriter(output, TarEntryFormat.Ustar, leaveOpen: true))
        {
            foreach (var (name, type, text) in entries)
            {
                // For a symbolic link the text is the link's target, since a link entry carries no
                // data. For the other entries it is the content, stored as UTF-8.
                var entry = new UstarTarEntry(type, name);
                if (type == TarEntryType.SymbolicLink)
                {
                    entry.LinkName = text;
                }
                else
                {
                    entry.DataStream = new MemoryStream(Encoding.UTF8.GetBytes(text));
                }

                writer.WriteEntry(entry);
            }
        }

        return output.ToArray();
    }

    /// <summary>
    /// Each row holds a label, the file's bytes, the expected text and a part of the expected
    /// error, where null skips the log check. The names "save" and "./save.json" are accepted, but
    /// "../save" and "dir/save.json" are not. The broken gzip starts with the right two signature
    /// bytes, so it fails while unpacking and not at the signature check. The bomb is one byte over
    /// the unpacked limit, yet its zeros compress to a small file.
    /// </summary>
    public static TheoryData<string, byte[], string?, string?> Archives => new()
    {
        { "the save as gzip text", Gzip(Encoding.UTF8.GetBytes(SAVE)), SAVE, null },
        { "the save entry among others", Gzip(Tar(("notes.txt", TarEntryType.RegularFile, "x"), ("./save.json", TarEntryType.RegularFile, SAVE))), SAVE, null },
        { "an entry named save", Gzip(Tar(("save", TarEntryType.RegularFile, SAVE))), SAVE, null },
        { "a save outside the folder", Gzip(Tar(("../save", TarEntryType.RegularFile, SAVE))), null, "holds no save entry" },
        { "a save in a subfolder", Gzip(Tar(("dir/save.json", TarEntryType.RegularFile, SAVE))), null, "holds no save entry" },
        { "a link named save", Gzip(Tar(("save", TarEntryType.SymbolicLink, "/etc/passwd"))), null, "holds no save entry" },
        { "not gzip", Encoding.UTF8.GetBytes(SAVE), null, "not a gzip file" },
        { "a broken gzip", [0x1f, 0x8b, 8, 0, 1, 2, 3], null, "could not be unpacked" },
        { "a bomb", Gzip(new byte[SaveArchive.MAX_UNPACKED_BYTES + 1]), null, "unpacks to more than" },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void OnlyTheSaveIsReadAndEverythingElseIsRefusedWithAReason(string name, byte[] file, string? expected, string? error)
    {
        // The label only names the case in the test output.
        _ = name;
        using var engine = TestEngine.Start();
        var path = Path.Combine(engine.DataPath, AccountLoader.TEMP_FILE_NAME);
        File.WriteAllBytes(path, file);

        Assert.Equal(expected, SaveArchive.Read(path));
        if (error != null)
        {
            Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(error, StringComparison.Ordinal));
        }

        // Nothing was unpacked beside the download.
        Assert.Equal([path], Directory.GetFiles(engine.DataPath, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".json", StringComparison.Ordinal) && !f.EndsWith(".log", StringComparison.Ordinal)));
    }

    [Fact]
    public void ACutShortArchiveAndAnOversizedDownloadAreRefused()
    {
        using var engine = TestEngine.Start();
        var tar = Tar(("save", TarEntryType.RegularFile, new string('a', 2000)));
        // The tar holds a 512-byte header followed by 2000 bytes of content, so 1024 bytes keep
        // the header and just 512 bytes of the save. The gzip around it is whole, which leaves the
        // tar reader to notice the cut.
        var cut = Gzip(tar[..1024]);
        Assert.Null(SaveArchive.ReadBytes(cut));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("cut short", StringComparison.Ordinal));

        var path = Path.Combine(engine.DataPath, AccountLoader.TEMP_FILE_NAME);
        using (var file = File.Create(path))
        {
            // One byte over the limit is enough. The file holds no gzip data either, so the
            // message expected below shows that its size was the reason for the refusal.
            file.SetLength(SaveArchive.MAX_ARCHIVE_BYTES + 1);
        }

        Assert.Null(SaveArchive.Read(path));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("more than the", StringComparison.Ordinal));
    }
}
