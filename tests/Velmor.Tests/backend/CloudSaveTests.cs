using System.Text.Json;
using Velmor.Server.Backend;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

public sealed class CloudSaveTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;

    public async Task InitializeAsync() => sdk = await SdkHarness.StartAsync();

    public async Task DisposeAsync() => await sdk.DisposeAsync();

    /// <summary>A profile that holds its save as text; valid saves are JSON objects with a "level".</summary>
    private sealed class FakeProfile(string json) : ICloudSaveProfile
    {
        public string Json { get; set; } = json;

        public List<string> Adopted { get; } = new();

        public bool HasSaveData { get; set; } = true;

        public long CloudsaveTimestamp { get; set; }

        public string GetDataInJson() => Json;

        public bool VerifyDataIntegrity(string jsonData)
        {
            try
            {
                using var doc = JsonDocument.Parse(jsonData);
                return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("level", out _);
            }
            catch (JsonException)
            {
                return false;
            }
        }

        public void LoadRemote(string jsonProfile)
        {
            Adopted.Add(jsonProfile);
            Json = jsonProfile;
        }

        /// <summary>What the profile answers when asked whether its save changed since the cloud copy.</summary>
        public bool Changed { get; set; }

        public bool ChangedSinceCloudCopy => Changed;

        /// <summary>The texts the cloud save said the server now holds.</summary>
        public List<string> Remembered { get; } = new();

        public void RememberCloudCopy(string jsonData) => Remembered.Add(jsonData);
    }

    private bool? Upload(CloudSave cloud, string json)
    {
        bool? outcome = null;
        var calls = 0;
        sdk.Run(cloud.UploadDataToCloud(json, ok =>
        {
            calls++;
            outcome = ok;
        }));
        Assert.Equal(1, calls);
        return outcome;
    }

    [Fact]
    public void ASaveMakesTheRoundTripAndASecondPlayerCannotReadIt()
    {
        sdk.SignIn();
        var first = new FakeProfile("{\"level\":7,\"name\":\"first\"}");
        var cloud = new CloudSave(first);

        // A new player has no server copy: the check uploads the local save.
        sdk.Run(cloud.CheckCloudSave());
        var uploadedAt = first.CloudsaveTimestamp;
        Assert.True(uploadedAt > 0);
        Assert.Empty(first.Adopted);

        // The same player on a fresh install of the profile (timestamp 0) adopts the server copy.
        var reinstalled = new FakeProfile("{\"level\":1}");
        sdk.Run(new CloudSave(reinstalled).CheckCloudSave());
        Assert.Equal(["{\"level\":7,\"name\":\"first\"}"], reinstalled.Adopted);
        Assert.Equal(uploadedAt, reinstalled.CloudsaveTimestamp);

        // Another device is another player: it sees no copy and its upload leaves the first one's alone.
        sdk.UseDevice(Path.Combine(sdk.Engine.DataPath, "device-2"));
        sdk.SignIn();
        var second = new FakeProfile("{\"level\":2,\"name\":\"second\"}");
        sdk.Run(new CloudSave(second).CheckCloudSave());
        Assert.Empty(second.Adopted);
        Assert.True(second.CloudsaveTimestamp > 0);

        sdk.UseDevice(Path.Combine(sdk.Engine.DataPath, "device-1"));
        sdk.SignIn();
        var again = new FakeProfile("{\"level\":1}");
        sdk.Run(new CloudSave(again).CheckCloudSave());
        Assert.Equal(["{\"level\":7,\"name\":\"first\"}"], again.Adopted);
    }

    [Fact]
    public void AnOlderCopyGoesOverTheServersOnlyWhenTheDeviceReplacesItOnPurposeAndOnlyOnce()
    {
        sdk.SignIn();
        var profile = new FakeProfile("{\"level\":1,\"CloudsaveTimestamp\":0}");
        var cloud = new CloudSave(profile);
        Assert.True(Upload(cloud, profile.Json));
        var first = profile.CloudsaveTimestamp;
        Assert.True(Upload(cloud, $"{{\"level\":2,\"CloudsaveTimestamp\":{first}}}"));

        // A save built before the first upload would roll the copy back.
        Assert.False(Upload(cloud, "{\"level\":0,\"CloudsaveTimestamp\":0}"));
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("keeps a newer copy", StringComparison.Ordinal));

        cloud.ReplaceOnNextUpload();
        Assert.True(Upload(cloud, "{\"level\":0,\"CloudsaveTimestamp\":0}"));
        Assert.Contains("\"level\":0", Velmor.SDK.CloudSave.Decompress(sdk.Server.Backend.Store.ReadSave(sdk.Identity.TarnId)!.Value.Bytes), StringComparison.Ordinal);

        // The wish holds for one upload only.
        Assert.False(Upload(cloud, $"{{\"level\":3,\"CloudsaveTimestamp\":{first}}}"));
    }

    [Fact]
    public void ANewerLocalSaveIsUploadedAndAnEqualOneLeftAlone()
    {
        sdk.SignIn();
        var profile = new FakeProfile("{\"level\":3}");
        var cloud = new CloudSave(profile);
        Assert.True(Upload(cloud, profile.Json));
        var date = profile.CloudsaveTimestamp;

        sdk.Server.Clock.Now += TimeSpan.FromMinutes(5);
        sdk.Run(cloud.CheckCloudSave());
        Assert.Equal(date, profile.CloudsaveTimestamp);
        Assert.Empty(profile.Adopted);

        profile.CloudsaveTimestamp = date + 1000;
        profile.Json = "{\"level\":4}";
        sdk.Run(cloud.CheckCloudSave());
        Assert.Empty(profile.Adopted);

        var fresh = new FakeProfile("{\"level\":0}");
        sdk.Run(new CloudSave(fresh).CheckCloudSave());
        Assert.Equal(["{\"level\":4}"], fresh.Adopted);
    }

    /// <summary>
    /// The save's time stamp is the date of the last copy exchanged, so a session that ended before the periodic
    /// upload leaves a save of the server's date that holds more than the server's copy.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"level\":3}")]
    [InlineData(true, "{\"level\":4}")]
    public void AtTheStartASaveOfTheServersDateGoesUpWhenItChangedSinceThatCopy(bool changed, string serverCopy)
    {
        sdk.SignIn();
        var profile = new FakeProfile("{\"level\":3}");
        var cloud = new CloudSave(profile);
        Assert.True(Upload(cloud, profile.Json));
        Assert.Equal(["{\"level\":3}"], profile.Remembered);
        var date = profile.CloudsaveTimestamp;

        profile.Json = "{\"level\":4}";
        profile.Changed = changed;
        sdk.Server.Clock.Now += TimeSpan.FromMinutes(5);
        sdk.Run(cloud.CheckCloudSave());
        Assert.Empty(profile.Adopted);
        Assert.Equal(serverCopy, Velmor.SDK.CloudSave.Decompress(sdk.Server.Backend.Store.ReadSave(sdk.Identity.TarnId)!.Value.Bytes));
        Assert.Equal(changed, profile.CloudsaveTimestamp > date);
        Assert.Equal(changed ? ["{\"level\":3}", "{\"level\":4}"] : ["{\"level\":3}"], profile.Remembered);

        // A device that adopts the copy knows the server holds it.
        var fresh = new FakeProfile("{\"level\":0}");
        sdk.Run(new CloudSave(fresh).CheckCloudSave());
        Assert.Equal([serverCopy], fresh.Adopted);
        Assert.Equal([serverCopy], fresh.Remembered);
    }

    [Fact]
    public void ANewerServerCopyThatCannotBeDownloadedIsNotOverwritten()
    {
        sdk.SignIn();
        var elsewhere = new CloudSave(new FakeProfile("{\"level\":9}"));
        Assert.True(Upload(elsewhere, "{\"level\":9}"));

        // This device's save is older; the server fails to hand out its newer copy.
        sdk.Server.Clock.Now += TimeSpan.FromSeconds(30);
        var older = new FakeProfile("{\"level\":1}");
        sdk.Server.SetFaults(new FaultSettings { InternalError = true, Paths = [CloudSave.GET_FILE_PATH] });
        sdk.Run(new CloudSave(older).CheckCloudSave());
        Assert.Empty(older.Adopted);
        Assert.Equal(0, older.CloudsaveTimestamp);

        sdk.Server.SetFaults(new FaultSettings());
        var fresh = new FakeProfile("{\"level\":0}");
        sdk.Run(new CloudSave(fresh).CheckCloudSave());
        Assert.Equal(["{\"level\":9}"], fresh.Adopted);
    }

    [Fact]
    public void AnInvalidServerCopyIsReplacedByTheLocalSave()
    {
        sdk.SignIn();
        var profile = new FakeProfile("{\"level\":5}");
        var cloud = new CloudSave(profile);
        Assert.True(Upload(cloud, "{\"not\":\"a save\"}"));
        profile.CloudsaveTimestamp = 0;

        sdk.Server.Clock.Now += TimeSpan.FromSeconds(30);
        sdk.Run(cloud.CheckCloudSave());
        Assert.Empty(profile.Adopted);

        var fresh = new FakeProfile("{\"level\":0}");
        sdk.Run(new CloudSave(fresh).CheckCloudSave());
        Assert.Equal(["{\"level\":5}"], fresh.Adopted);
    }

    [Fact]
    public void AFailedUploadReportsFalseOnceAndKeepsTheTimestamp()
    {
        sdk.SignIn();
        var profile = new FakeProfile("{\"level\":1}") { CloudsaveTimestamp = 42 };
        var cloud = new CloudSave(profile);

        sdk.Server.SetFaults(new FaultSettings { InternalError = true, Paths = ["sendplayerfile"] });
        Assert.False(Upload(cloud, profile.Json));
        Assert.Equal(42, profile.CloudsaveTimestamp);

        // Compression of a missing text fails: still exactly one call.
        sdk.Server.SetFaults(new FaultSettings());
        Assert.False(Upload(cloud, null!));

        // While the support desk edits the player the upload is refused.
        sdk.Server.Backend.SupportEditing[sdk.Identity.TarnId] = true;
        Assert.False(Upload(cloud, profile.Json));
        Assert.True(CSEditModeWatcher.InEditMode);
        Assert.Equal(42, profile.CloudsaveTimestamp);
    }

    [Fact]
    public void TheTimestampNeedsAProfileWithARecord()
    {
        Assert.Equal(0, new CloudSave(null).GetSavedTimestamp());
        new CloudSave(null).SaveTimestamp(5);
        var empty = new FakeProfile("{}") { HasSaveData = false, CloudsaveTimestamp = 9 };
        var cloud = new CloudSave(empty);
        Assert.Equal(0, cloud.GetSavedTimestamp());
        cloud.SaveTimestamp(5);
        Assert.Equal(9, empty.CloudsaveTimestamp);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x1f, 0x8b, 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'{', (byte)'}' })]
    public void BytesThatAreNotGzipGiveNoText(byte[] bytes) => Assert.Null(CloudSave.Decompress(bytes));
}
