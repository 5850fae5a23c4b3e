using System.Diagnostics;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

/// <summary>
/// The data folder under faults: a preferences file that cannot be read is left alone (only a damaged one is set
/// aside), a faulty folder takes no writes, the write check finds a file, a full disk and an unlistable folder, and
/// the folder's lock keeps a second owner off until the first lets go or dies.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "velmor-datafolder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        global::Velmor.Engine.Engine.Shutdown();
        if (Directory.Exists(dataPath))
        {
            Directory.Delete(dataPath, recursive: true);
        }
        else if (File.Exists(dataPath))
        {
            File.Delete(dataPath);
        }
    }

    private string PrefsFile => Path.Combine(dataPath, Preferences.FILE_NAME);

    private const string SAVED = "{\"format\":1,\"values\":{\"profile_data\":{\"string\":\"{\\\"ProfileName\\\":\\\"Kept\\\"}\"},\"coins\":{\"int\":40}}}";

    /// <summary>Every file of the folder with its bytes.</summary>
    private Dictionary<string, string> Files() =>
        Directory.GetFiles(dataPath).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)), StringComparer.Ordinal);

    [Theory]
    [InlineData(FileFault.Denied)]
    [InlineData(FileFault.Busy)]
    [InlineData(FileFault.InputOutput)]
    public void APreferencesFileThatCannotBeReadIsNeitherMovedNorWrittenOver(FileFault fault)
    {
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(PrefsFile, SAVED);
        File.WriteAllText(PrefsFile + Preferences.TEMP_SUFFIX, "{\"format\":1,\"values\":{}}");
        var before = Files();
        using (var engine = TestEngine.Start(dataPath))
        {
            var layer = new FaultyFiles();
            layer.Reads[Preferences.FILE_NAME] = fault;
            using var files = DataFolder.UseFiles(layer);

            Assert.True(Preferences.Unreadable);
            Assert.Null(Preferences.SetAsideTo);
            var problem = Assert.IsType<DataFolderProblem>(DataFolder.Problem);
            Assert.Equal(DataFolderFault.Unreadable, problem.Fault);
            Assert.Equal(dataPath, problem.Folder);
            Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"The data folder '{dataPath}' cannot be read", StringComparison.Ordinal));
            Assert.DoesNotContain(engine.Log.Lines, l => l.Message.Contains("damaged", StringComparison.Ordinal));

            // What the game does next (a new game's first save, the save at shutdown) writes nothing.
            Preferences.SetString("profile_data", "{\"ProfileName\":\"New game\"}");
            Assert.False(Preferences.Save());
        }

        Assert.Equal(before, Files());
        using (TestEngine.Start(dataPath))
        {
            Assert.Equal(40, Preferences.GetInt("coins"));
        }
    }

    /// <summary>What a damaged file is, as opposed to one out of reach: it does not parse, however it came to be.</summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"values\":{\"profile_data\":{\"string\":\"{\\\"Profil")]
    [InlineData("")]
    public void ADamagedPreferencesFileIsSetAsideWhereTheRunSaysWithItsBytes(string content)
    {
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(PrefsFile, content);
        using (TestEngine.Start(dataPath))
        {
            Assert.False(Preferences.Unreadable);
            var aside = Assert.IsType<string>(Preferences.SetAsideTo);
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Null(DataFolder.Problem);
            Preferences.SetInt("coins", 1);
            Assert.True(Preferences.Save());
        }
    }

    [Fact]
    public void AFaultyFolderTakesNoWritesWhileOtherFoldersDo()
    {
        using var engine = TestEngine.Start(dataPath);
        var other = Path.Combine(Path.GetTempPath(), "velmor-datafolder-other-" + Guid.NewGuid().ToString("N"));
        try
        {
            DataFolder.Report(new DataFolderProblem(DataFolderFault.InUse, dataPath, null, "held"));
            var inside = Path.Combine(dataPath, "sub", "save.json");
            var error = Assert.Throws<IOException>(() => AtomicFile.Write(inside, inside + ".tmp", s => s.Write("x"u8)));
            Assert.Contains("in use by another copy", error.Message, StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(dataPath, "sub")));

            // A neighbour whose name only starts like the folder's is not inside it.
            var beside = Path.Combine(other, "save.json");
            AtomicFile.Write(beside, beside + ".tmp", s => s.Write("x"u8));
            Assert.Equal("x", File.ReadAllText(beside));
            var prefix = dataPath + "-neighbour.json";
            AtomicFile.Write(prefix, prefix + ".tmp", s => s.Write("y"u8));
            Assert.Equal("y", File.ReadAllText(prefix));
            File.Delete(prefix);

            // The first fault holds.
            DataFolder.Report(new DataFolderProblem(DataFolderFault.Unwritable, dataPath, null, "later"));
            Assert.Equal(DataFolderFault.InUse, DataFolder.Problem!.Fault);
        }
        finally
        {
            if (Directory.Exists(other))
            {
                Directory.Delete(other, recursive: true);
            }
        }
    }

    public enum FolderCase
    {
        Healthy,
        IsAFile,
        DiskFull,
        CannotBeListed,
    }

    [Theory]
    [InlineData(FolderCase.Healthy, null)]
    [InlineData(FolderCase.IsAFile, DataFolderFault.Unwritable)]
    [InlineData(FolderCase.DiskFull, DataFolderFault.Unwritable)]
    [InlineData(FolderCase.CannotBeListed, DataFolderFault.Unreadable)]
    public void TheWriteCheckFindsWhatKeepsTheFolderFromUse(FolderCase folderCase, DataFolderFault? expected)
    {
        using var engine = TestEngine.Start();
        var layer = new FaultyFiles();
        using var files = DataFolder.UseFiles(layer);
        switch (folderCase)
        {
            case FolderCase.IsAFile:
                File.WriteAllText(dataPath, "a file");
                break;
            case FolderCase.DiskFull:
                layer.WritesFail = FileFault.Full;
                break;
            case FolderCase.CannotBeListed:
                layer.ListingFails = FileFault.Denied;
                break;
        }

        var problem = DataFolder.Check(dataPath);

        Assert.Equal(expected, problem?.Fault);
        if (folderCase == FolderCase.IsAFile)
        {
            Assert.Equal("a file", File.ReadAllText(dataPath));
        }
        else
        {
            // The check leaves nothing behind, whatever it found.
            Assert.Empty(Directory.GetFileSystemEntries(dataPath));
        }

        if (problem != null)
        {
            Assert.Equal(dataPath, problem.Folder);
            Assert.Null(DataFolder.Problem);
        }
    }

    [Fact]
    public void TheLockKeepsASecondOwnerOffUntilTheFirstLetsGo()
    {
        using var engine = TestEngine.Start();
        var first = DataFolder.TryLock(dataPath, out var none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolder.TryLock(dataPath, out var inUse));
        Assert.Equal(DataFolderFault.InUse, inUse!.Fault);
        Assert.Equal(dataPath, inUse.Folder);

        first!.Dispose();
        using var again = DataFolder.TryLock(dataPath, out var free);
        Assert.NotNull(again);
        Assert.Null(free);
    }

    /// <summary>A lock file that cannot be had for another reason than a holder is no second copy (the write check says why).</summary>
    [Fact]
    public void ALockFileThatCannotBeOpenedForAnotherReasonIsNotTakenForASecondCopy()
    {
        using var engine = TestEngine.Start();
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(Path.Combine(dataPath, DataFolder.LOCK_FILE_NAME), "1\n");
        var layer = new FaultyFiles();
        layer.OpenFails[DataFolder.LOCK_FILE_NAME] = new IOException("Read-only file system", 30);
        using (DataFolder.UseFiles(layer))
        {
            Assert.Null(DataFolder.TryLock(dataPath, out var readOnly));
            Assert.Null(readOnly);
        }

        var asFile = dataPath + "-file";
        File.WriteAllText(asFile, "a file");
        try
        {
            Assert.Null(DataFolder.TryLock(asFile, out var inUse));
            Assert.Null(inUse);
        }
        finally
        {
            File.Delete(asFile);
        }
    }

    /// <summary>A process that holds the lock and is killed (no clean exit) leaves it free: the system lets go.</summary>
    [UnixFact]
    public void TheLockOfAKilledProcessIsFree()
    {
        using var engine = TestEngine.Start();
        Directory.CreateDirectory(dataPath);
        var lockFile = Path.Combine(dataPath, DataFolder.LOCK_FILE_NAME);
        using var holder = Process.Start(new ProcessStartInfo("flock", ["--exclusive", "--close", lockFile, "sleep", "60"]) { UseShellExecute = false })!;
        try
        {
            // The holder takes the lock a moment after it starts.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            DataFolderProblem? inUse = null;
            while (DateTime.UtcNow < deadline)
            {
                using var probe = DataFolder.TryLock(dataPath, out inUse);
                if (inUse != null)
                {
                    break;
                }

                Thread.Sleep(20);
            }

            Assert.Equal(DataFolderFault.InUse, inUse?.Fault);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        // The system lets go once the killed process is gone; that can lag its exit by a moment.
        DataFolder.FolderLock? mine = null;
        DataFolderProblem? after = null;
        for (var deadline = DateTime.UtcNow.AddSeconds(10); mine == null && DateTime.UtcNow < deadline; Thread.Sleep(20))
        {
            mine = DataFolder.TryLock(dataPath, out after);
        }

        using (mine)
        {
            Assert.NotNull(mine);
            Assert.Null(after);
        }
    }
}
