/*
 * Drives AccountLoader against the backend started by SdkHarness: downloading another player's
 * save, classifying the downloaded file and switching this device to that player. The game's
 * identity and restart hooks are swapped for the length of a test, and single tests swap in a
 * recording Profile on top of that. A download goes to a temporary file, GetDownloadedAccount
 * turns it into a result code and JSON, and ReplaceLocalAccountWith takes that JSON and performs
 * the switch. Error handlers collect status codes in lists so that the tests can compare them.
 */
using System.Text.Json;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

public sealed class AccountLoaderTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;
    /// <summary>
    /// Counts calls of the swapped RestartGame hook, so a switch can ask for a restart without one
    /// taking place.
    /// </summary>
    private int restarts;
    private GameServices.Scope services = null!;

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync();
        // The identity is read through a lambda at each call, so the services follow the harness
        // when a test signs in or changes device.
        services = GameServices.Swap(s => s with { CurrentIdentity = () => sdk.Identity, RestartGame = () => restarts++ });
    }

    public async Task DisposeAsync()
    {
        // The swapped hooks read the harness, so the former services are put back before it is
        // shut down.
        services.Dispose();
        await sdk.DisposeAsync();
    }

    /// <summary>
    /// Stands for the game's profile and only records what AccountLoader asks of it; adopting a
    /// remote save does not alter Json.
    /// </summary>
    private sealed class Profile : IAccountProfile, ICloudSaveProfile
    {
        public List<string> Adopted { get; } = new();

        public int Uploads { get; private set; }

        public bool? Preset { get; private set; }

        public bool HasSaveData => true;

        public long CloudsaveTimestamp { get; set; }

        public string Json { get; set; } = "{\"level\":1}";

        public string GetDataInJson() => Json;

        public bool VerifyDataIntegrity(string jsonData)
        {
            try
            {
                // A save counts as intact when it parses and has a "level" property. {"nope":1}
                // parses but is refused, and text that is not JSON gives false through the catch.
                using var doc = JsonDocument.Parse(jsonData);
                return doc.RootElement.TryGetProperty("level", out _);
            }
            catch (JsonException)
            {
                return false;
            }
        }

        public void LoadRemote(string jsonProfile) => Adopted.Add(jsonProfile);

        public void SaveToCloud(Action<bool>? onSaveResult)
        {
            Uploads++;
            // An upload counts as replacing only if ReplaceCloudCopyOnNextUpload was called before
            // it, so this number also checks the order of the two calls.
            ReplacingUploads += Replacing ? 1 : 0;
        }

        /// <summary>Uploads asked for after the switch said the copy is replaced on purpose.</summary>
        public int ReplacingUploads { get; private set; }

        private bool Replacing { get; set; }

        public void ReplaceCloudCopyOnNextUpload() => Replacing = true;

        public void SetPresetAccountMode(bool isPresetAccount) => Preset = isPresetAccount;
    }

    [Fact]
    public void ADeviceSwitchesToAnotherPlayerAndSignsInAsThemAfterwards()
    {
        sdk.SignIn();
        var first = sdk.Identity.TarnId;
        var firstProfile = new Profile { Json = "{\"level\":12,\"who\":\"first\"}" };
        // Puts a known save on the server for the first player; without it the later download
        // would have nothing to fetch.
        sdk.Run(new CloudSave(firstProfile).UploadDataToCloud(firstProfile.Json, null));

        // A different data folder acts as a second device with no stored identity, so the next
        // sign-in creates another player.
        sdk.UseDevice(Path.Combine(sdk.Engine.DataPath, "qa-device"));
        sdk.SignIn();
        sdk.ActAsTester();
        var profile = new Profile();
        using var withProfile = GameServices.Swap(s => s with { AccountProfile = profile });

        APIResponse<string, string>? downloaded = null;
        sdk.Run(AccountLoader.DownloadAccount(first, r => downloaded = r, null));
        // The response carries the path of the downloaded file, not its content; unpacking is left
        // to GetDownloadedAccount.
        Assert.Equal(AccountLoader.TempFilePath, downloaded!.Data);
        var result = AccountLoader.GetDownloadedAccount(downloaded);
        Assert.Equal(DownloadedAccountResultCode.SUCCESS, result.resultCode);
        Assert.Equal(firstProfile.Json, result.processedData);
        // Reading the download also removes it, so a player's save does not stay behind in the
        // temporary file.
        Assert.False(File.Exists(AccountLoader.TempFilePath));

        var outcome = new List<bool>();
        sdk.Run(AccountLoader.ReplaceLocalAccountWith(first, result.processedData, true, null, true, outcome.Add));
        Assert.Equal([true], outcome);
        Assert.Equal(1, restarts);
        Assert.Equal(first, sdk.Identity.TarnId);
        Assert.Equal([firstProfile.Json], profile.Adopted);
        Assert.Equal(1, profile.Uploads);
        // One upload in all and one replacing upload: the single upload was made after the profile
        // had been told that the cloud copy is to be replaced.
        Assert.Equal(1, profile.ReplacingUploads);
        Assert.True(profile.Preset);
        Assert.Equal(1, Preferences.GetInt(AccountLoader.AUTOSAVE_DISABLED_KEY, 0));

        // After the restart this device signs in as that player with its own new secret.
        sdk.Server.Backend.Store.ExpireAllSessions();
        // With the old sessions expired, this sign-in has to rest on the identity the switch
        // stored, not on a cookie that is still valid.
        sdk.SignIn();
        Assert.Equal(first, sdk.Server.Backend.Store.FindSession(SDKLocalPrefs.Current.Cookie)!.TarnId);
    }

    /// <summary>A player who knows another player's id, with the old shipped pass phrase, a guess or nothing.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("B16SifT5zJp16YD8rKNsfppRSbTOrrn0")]
    [InlineData("tester-credential-for-qa-switche")]
    public void WithoutATesterCredentialNothingIsDownloadedOrSwitched(string? credential)
    {
        sdk.SignIn();
        var victim = sdk.Identity.TarnId;
        sdk.Run(new CloudSave(null).UploadDataToCloud("{\"level\":3}", null));
        sdk.UseDevice(Path.Combine(sdk.Engine.DataPath, "other"));
        sdk.SignIn();
        // Null leaves the device an ordinary player that presents no credential at all; the other
        // rows present one the server does not accept.
        if (credential != null)
        {
            sdk.ActAsTester(credential);
        }

        var codes = new List<long>();
        // Each handler records the raw status code. Two entries of 403 later show that the
        // download and the switch were each refused by the server.
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(
            new ErrorCodeCallback((ApiStatusCode)403, r => codes.Add(r.StatusCode)),
            new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, r => codes.Add(r.StatusCode)),
            new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, r => codes.Add(r.StatusCode)));
        sdk.Run(AccountLoader.DownloadAccount(victim, _ => Assert.Fail("downloaded without a tester credential"), errors));
        Assert.False(File.Exists(AccountLoader.TempFilePath));

        var outcome = new List<bool>();
        sdk.Run(AccountLoader.ReplaceLocalAccountWith(victim, "{\"level\":3}", false, errors, false, outcome.Add));
        Assert.Equal([403L, 403L], codes);
        Assert.Equal([false], outcome);
        // A refused switch must leave the device as it was: same player, no restart, and a single
        // false handed to the outcome callback.
        Assert.NotEqual(victim, sdk.Identity.TarnId);
        Assert.Equal(0, restarts);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("Error to login a new tarnid", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownPlayerIsNotFound()
    {
        sdk.SignIn();
        sdk.ActAsTester();
        var codes = new List<long>();
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, r => codes.Add(r.StatusCode)));
        // No account was created under this id. The tester credential gets past the permission
        // check, so both calls end in 404 and not 403.
        sdk.Run(AccountLoader.DownloadAccount(new string('0', 24), null, errors));
        sdk.Run(AccountLoader.ReplaceLocalAccountWith(new string('0', 24), "{}", false, errors, false, null));
        Assert.Equal([404L, 404L], codes);
    }

    /// <summary>
    /// Null stands for a response without a path, an empty array for a path whose file is never
    /// written, and other bytes are written to disk as the download.
    /// </summary>
    public static TheoryData<string, byte[]?, DownloadedAccountResultCode> Downloads => new()
    {
        { "no data", null, DownloadedAccountResultCode.NO_RESPONSE_DATA },
        { "missing file", [], DownloadedAccountResultCode.FILE_NOT_FOUND },
        { "not gzip", "{\"level\":1}"u8.ToArray(), DownloadedAccountResultCode.INVALID_DATA },
        { "not a save", BackendTestServer.Gzip("{\"nope\":1}"), DownloadedAccountResultCode.INVALID_DATA },
        { "a save", BackendTestServer.Gzip("{\"level\":4}"), DownloadedAccountResultCode.SUCCESS },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void DownloadsAreClassified(string name, byte[]? file, DownloadedAccountResultCode expected)
    {
        // The profile's VerifyDataIntegrity separates a real save from other valid JSON, so the
        // "not a save" row depends on this swap.
        using var withProfile = GameServices.Swap(s => s with { AccountProfile = new Profile() });
        var path = Path.Combine(sdk.Engine.DataPath, "classified-" + name.Replace(' ', '-') + ".gz");
        if (file is { Length: > 0 })
        {
            File.WriteAllBytes(path, file);
        }

        var response = new APIResponse<string, string>(TaskEnumeratorState.Success, file == null ? string.Empty : path, string.Empty, 200, AccountLoader.GET_PLAYER_FILE_PATH);
        var result = AccountLoader.GetDownloadedAccount(response);
        Assert.Equal(expected, result.resultCode);
        // JSON is handed on only with SUCCESS. The other codes come with an empty string, so a
        // caller cannot adopt a save that failed its check.
        Assert.Equal(expected == DownloadedAccountResultCode.SUCCESS ? "{\"level\":4}" : string.Empty, result.processedData);
        // The file is removed for unusable downloads as well as for good ones.
        Assert.False(File.Exists(path));
    }
}
