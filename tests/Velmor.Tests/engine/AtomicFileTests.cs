/*
 * Exercises AtomicFile.Write, which fills a temporary file and then renames it over the target.
 * The tests break in at the two points where a write can stop, inside the writer and just before
 * the rename, and check that the target still holds its old content. Another checks that a
 * leftover temporary file does not pass on its permissions.
 */
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The "nested" folder does not exist at first, so Write has to create it.
    /// </summary>
    private string Target => Path.Combine(folder, "nested", "file.json");

    [Fact]
    public void TheFileIsReplacedWholeAndTheTemporaryFileIsGone()
    {
        var temp = Target + ".tmp";
        string? seen = null;
        // The hook gets the temporary path and can read the full content there, so the data is
        // written out before the rename.
        AtomicFile.Write(Target, temp, s => s.Write("old"u8), beforeRename: t => seen = File.ReadAllText(t));
        Assert.Equal("old", seen);

        AtomicFile.Write(Target, temp, s => s.Write("new"u8));
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void AWriteCutShortLeavesTheOldFileAsItWas()
    {
        var temp = Target + ".tmp";
        AtomicFile.Write(Target, temp, s => s.Write("old"u8));

        Assert.Throws<IOException>(() => AtomicFile.Write(Target, temp, s =>
        {
            s.Write("half"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("old", File.ReadAllText(Target));

        // Here the writer finishes and the failure comes before the rename, so the complete new
        // content stays in the temporary file.
        Assert.Throws<IOException>(() => AtomicFile.Write(Target, temp, s => s.Write("new"u8), beforeRename: _ => throw new IOException("cut")));
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.Equal("new", File.ReadAllText(temp));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ALeftoverTemporaryFileDoesNotLendItsPermissions()
    {
        var temp = Target + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllText(temp, "leftover");
        // The leftover is readable by everyone. Opening an existing file keeps its mode, so merely
        // overwriting it would carry these wider rights to the target.
        File.SetUnixFileMode(temp, USER_ONLY | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        AtomicFile.Write(Target, temp, s => s.Write("secret"u8), USER_ONLY);
        Assert.Equal("secret", File.ReadAllText(Target));
        Assert.Equal(USER_ONLY, File.GetUnixFileMode(Target));
    }
}
