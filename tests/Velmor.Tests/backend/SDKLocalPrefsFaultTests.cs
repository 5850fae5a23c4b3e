/*
 * Checks that the account's ids survive a store file that fails to read, and that damaged files
 * are kept. The first test writes real ids, reopens the store through a file layer that fails its
 * reads, then attempts writes and compares the bytes on disk. The second writes broken text
 * straight to the file and opens the store after each write. The open store and DataFolder.Problem
 * are static, so each test runs inside its own TestEngine.
 */
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tests.Engine;

namespace Velmor.Tests.Backend;

/// <summary>The service's store (the account's ids) when its file cannot be read, and when it is damaged more than once.</summary>
public sealed class SDKLocalPrefsFaultTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    private string Folder => engine.DataPath;

    private string StoreFile => Path.Combine(Folder, SDKLocalPrefs.FILE_NAME);

    public void Dispose()
    {
        // The store is closed while the engine that owns its data folder is still running.
        SDKLocalPrefs.Close();
        engine.Dispose();
    }

    [Theory]
    [InlineData(FileFault.Denied)]
    [InlineData(FileFault.Busy)]
    [InlineData(FileFault.InputOutput)]
    public void AStoreThatCannotBeReadIsLeftAsItIsAndNoNewIdsAreWrittenOverIt(FileFault fault)
    {
        var account = SDKLocalPrefs.Open(Folder);
        account.SetIdentifier(DeviceIdentifier.TARNID, "player-one");
        account.SetIdentifier(DeviceIdentifier.DEVICEID, "device-one");
        // The snapshot is taken before the fault is installed, so it holds the good file with both
        // ids.
        var before = File.ReadAllBytes(StoreFile);

        var layer = new FaultyFiles();
        layer.Reads[SDKLocalPrefs.FILE_NAME] = fault;
        using var files = DataFolder.UseFiles(layer);
        var store = SDKLocalPrefs.Open(Folder);

        Assert.True(store.Unreadable);
        Assert.Equal(DataFolderFault.Unreadable, DataFolder.Problem?.Fault);
        Assert.Equal(StoreFile, DataFolder.Problem?.File);

        // A device identity over it would make a new device id (and the sign-in a new account): none reaches the file.
        _ = new DeviceIdentity(store, "English");
        store.Cookie = "another session";

        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        // The store file is alone in the folder: a failed read is not treated as damage, so no
        // damaged copy appears.
        Assert.Equal([SDKLocalPrefs.FILE_NAME], Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(SDKLocalPrefs.FILE_NAME + " is not written", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedStoreFoundAgainKeepsEveryEarlierDamagedCopy()
    {
        File.WriteAllText(StoreFile, "{ first");
        _ = SDKLocalPrefs.Open(Folder);
        // The first copy already holds the plain damaged name, so this content must go to a
        // numbered one.
        File.WriteAllText(StoreFile, "{ second");
        _ = SDKLocalPrefs.Open(Folder);

        Assert.Equal("{ first", File.ReadAllText(StoreFile + ".damaged"));
        Assert.Equal("{ second", File.ReadAllText(StoreFile + ".damaged-2"));
        // Damage that was set aside is not reported as a folder problem, unlike the failed read
        // above.
        Assert.Null(DataFolder.Problem);
    }
}
