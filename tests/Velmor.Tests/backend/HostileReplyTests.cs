/*
 * Runs the SDK's upload, cloud-save check, download, sign-in and plain request routines against
 * canned replies with broken bodies, odd status codes or a wrong payload, and checks what state
 * they leave behind. A test starts a CannedServer with a fixed status and body, points the static
 * APIRequestHandler.BaseUrl at it, then drives one routine at a time through the SdkHarness. The
 * address has to be set before the routine starts, or the request would go elsewhere. xUnit
 * creates a new instance for each case and awaits InitializeAsync first, so no harness is shared
 * between cases.
 */
using Velmor.Core;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

/// <summary>What the request side does with replies a sound server never sends.</summary>
public sealed class HostileReplyTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;

    public async Task InitializeAsync() => sdk = await SdkHarness.StartAsync();

    public async Task DisposeAsync() => await sdk.DisposeAsync();

    /// <summary>
    /// Records what the cloud-save code does to a profile: Adopted holds the JSON handed to
    /// LoadRemote, and Reads counts how often the current data was asked for.
    /// </summary>
    private sealed class Profile : ICloudSaveProfile
    {
        public List<string> Adopted { get; } = new();

        public int Reads { get; private set; }

        public bool HasSaveData => true;

        public long CloudsaveTimestamp { get; set; }

        /// <summary>
        /// Reads goes up before the text is built, so the first call gives level 1 and the second
        /// level 2.
        /// </summary>
        public string GetDataInJson()
        {
            Reads++;
            return "{\"level\":" + Reads + "}";
        }

        /// <summary>
        /// Plain {"level":99} would pass this check, so the download test below can't owe its
        /// refusal to it.
        /// </summary>
        public bool VerifyDataIntegrity(string jsonData) => jsonData.StartsWith("{\"level\"", StringComparison.Ordinal);

        public void LoadRemote(string jsonProfile) => Adopted.Add(jsonProfile);
    }

    [Theory]
    [InlineData("{\"result\":false}")]
    [InlineData("{\"result\":true}")]
    [InlineData("{\"result\":true,\"filedate\":\"soon\"}")]
    [InlineData("{\"result\":true,\"filedate\":\"\\uD800\"}")]
    [InlineData("{\"\\uDFFF\":1,\"result\":true}")]
    [InlineData("<html>oops</html>")]
    [InlineData("")]
    public void AnUploadNeverConfirmedIsSentAgainUpToItsLimitThenReportedOnce(string body)
    {
        using var canned = new CannedServer(200, body);
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        // Two retries after the first attempt make three requests. The first sends the text passed
        // in and each retry reads the profile afresh, hence three paths but two reads.
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.CLOUD_SAVE_MAX_RETRIES, 2);
        var profile = new Profile { CloudsaveTimestamp = 7 };
        var outcomes = new List<bool>();
        sdk.Run(new CloudSave(profile).UploadDataToCloud("{\"level\":0}", outcomes.Add));

        Assert.Equal([false], outcomes);
        Assert.Equal(3, canned.Paths.Count(p => p == CloudSave.SEND_FILE_PATH));
        Assert.Equal(2, profile.Reads);
        Assert.Equal(7, profile.CloudsaveTimestamp);
    }

    [Fact]
    public void AConfirmedUploadKeepsTheLaterDateOnly()
    {
        using var canned = new CannedServer(200, "{\"result\":true,\"filedate\":\"50\"}");
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        // The server's 50 is older than the local 100, so the upload counts as confirmed while the
        // timestamp stays.
        var profile = new Profile { CloudsaveTimestamp = 100 };
        var outcomes = new List<bool>();
        sdk.Run(new CloudSave(profile).UploadDataToCloud("{\"level\":0}", outcomes.Add));
        Assert.Equal([true], outcomes);
        Assert.Equal(100, profile.CloudsaveTimestamp);

        // The date is now a number instead of a string, and both forms must be read. 150 is later
        // than 100 and replaces it.
        canned.Body = "{\"result\":true,\"filedate\":150}"u8.ToArray();
        sdk.Run(new CloudSave(profile).UploadDataToCloud("{\"level\":0}", outcomes.Add));
        Assert.Equal(150, profile.CloudsaveTimestamp);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"result\":true,\"filedate\":[1]}")]
    [InlineData("[]")]
    public void AnUnreadableFileDateChangesNothing(string body)
    {
        using var canned = new CannedServer(200, body);
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        var profile = new Profile { CloudsaveTimestamp = 3 };
        sdk.Run(new CloudSave(profile).CheckCloudSave());
        Assert.Empty(profile.Adopted);
        // The date request is the only one made: without a readable date no download may follow.
        Assert.Equal([CloudSave.FILE_DATE_PATH], canned.Paths);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("date of the server's copy", StringComparison.Ordinal));
    }

    [Fact]
    public void ADownloadedCopyThatIsNotGzipIsNotAdopted()
    {
        // The content type promises gzip but the bytes are plain JSON, so unpacking has to fail.
        using var canned = new CannedServer(200, "application/x-gzip", "{\"level\":99}"u8.ToArray());
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        var profile = new Profile();
        // Starts as true so that a callback that never runs fails the test as well.
        var adopted = true;
        sdk.Run(new CloudSave(profile).ProcessSaveCloud(10, ok => adopted = ok));
        Assert.False(adopted);
        Assert.Empty(profile.Adopted);
        Assert.Equal(0, profile.CloudsaveTimestamp);
    }

    [Theory]
    [InlineData("<b>down</b>")]
    [InlineData("{\"error\":12}")]
    [InlineData("")]
    public void A503WithAnUnknownBodyMeansMaintenance(string body)
    {
        using var canned = new CannedServer(503, body);
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), null, null));
        // The status alone decides here: a 503 whose body names no known reason is taken as
        // maintenance and not as a support edit.
        Assert.True(MaintenanceModeWatcher.InMaintenanceMode);
        Assert.False(CSEditModeWatcher.InEditMode);
    }

    [Theory]
    [InlineData(200, "{\"result\":true}")]
    [InlineData(200, "{\"result\":true,\"tarnid\":\"\",\"sidtoken\":\"x\"}")]
    [InlineData(200, "garbage")]
    [InlineData(500, "{}")]
    [InlineData(418, "{}")]
    public void SignInAgainstABrokenServerFailsCleanly(int status, string body)
    {
        using var canned = new CannedServer(status, body);
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        sdk.Run(APIManager.Reauthorize());
        Assert.False(sdk.Authenticator.IsAuthorized);
        // Three of the cases answer with status 200, so the failure code must also be set when
        // only the body is unusable.
        Assert.NotEqual(0, sdk.Authenticator.LastFailureCode);
        Assert.Equal(string.Empty, sdk.Identity.TarnId);
    }

    [Fact]
    public void AnUnexpectedCodeWithNoEntryIsLoggedAndTheRoutineEnds()
    {
        using var canned = new CannedServer(418, "{}");
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        var called = false;
        // With no error handler passed, the log is the only place where the failure shows.
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams("somewhere"), _ => called = true, null, "Teapot"));
        Assert.False(called);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Level == Velmor.Engine.LogLevel.Error && l.Message.Contains("failed with 418", StringComparison.Ordinal));
    }
}
