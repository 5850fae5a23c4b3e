using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tests.Backend;

namespace Velmor.Tests.Data;

/// <summary>The save and the trusted clock talking to the local server over loopback HTTP.</summary>
public sealed class SaveAgainstServerTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;
    private GameServices.Scope services = null!;

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync();
        BuildSettings.Use(new Dictionary<string, string>
        {
            ["AUTH_SALT"] = BackendTestServer.SALT,
            ["Environment"] = "QA",
            ["ApiUrl.QA"] = sdk.Server.BaseUrl,
            [Encryption.KEY_SETTING] = SaveTestWorld.Key,
        });
        DeviceClock.UtcOffsetOverride = TimeSpan.Zero;
        sdk.Engine.Clock.SetSecondsSinceBoot(5_000);
        services = GameServices.Swap(ProfileBackendBridge.Connect);
        sdk.SignIn();
    }

    public async Task DisposeAsync()
    {
        services.Dispose();
        await sdk.DisposeAsync();
    }

    [Fact]
    public void FirstSynchronizationStoresTheDeviceSkewAndServerTimeComesFromTheReply()
    {
        _ = Profile.Instance;
        sdk.Engine.Step();
        sdk.Run(AntiCheat.SyncTimeWithServer());

        var server = sdk.Server.Clock.Now.UtcDateTime;
        Assert.True(AntiCheat.SynchronizedTime);
        Assert.InRange((AntiCheat.CurrentServerTime - server).TotalSeconds, -3, 3);

        // The device was months behind the server at this save's first synchronization: that skew is stored and
        // the game clock keeps it for good (server time plus the first skew), so the save's timers stay put.
        var skew = Profile.Instance!.Data.SynchronizedServerTimestamp;
        var deviceBehind = (long)(server - sdk.Engine.Clock.UtcNow).TotalSeconds;
        Assert.InRange(skew, -deviceBehind - 3, -deviceBehind + 3);
        Assert.InRange((TimedActionsManager.CurrentTime - server.AddSeconds(skew)).TotalSeconds, -3, 3);
    }

    [Fact]
    public void UploadedSaveComesBackOnAFreshInstallOfTheSameAccount()
    {
        var profile = Profile.Instance!;
        sdk.Engine.Step();

        // The start-up check learns the server has no copy yet: only then may the new game go up.
        sdk.Run(profile.CheckForCloudSave());
        profile.Data.ProfileName = "Cloudy";
        profile.Data.Match3Data.Level.CurrentLevel = 12;
        bool? uploaded = null;
        profile.SaveToCloud(ok => uploaded = ok);
        sdk.PumpUntil(() => uploaded != null);
        Assert.True(uploaded);

        // The local save is lost (a new install on the same account): the start-up cloud check adopts the copy.
        Profile.Dispose();
        sdk.Engine.Step();
        Preferences.DeleteKey(Profile.DataKey);
        Preferences.DeleteKey(Profile.HashKey);
        var fresh = Profile.Instance!;
        sdk.Engine.Step();
        Assert.Equal(string.Empty, fresh.Data.ProfileName);

        sdk.Run(fresh.CheckForCloudSave());

        Assert.Equal("Cloudy", Profile.Instance!.Data.ProfileName);
        Assert.Equal(12, Profile.Instance.Data.Match3Data.Level.CurrentLevel);
        Assert.Contains("Cloudy", Preferences.GetString(Profile.DataKey), StringComparison.Ordinal);
    }

    [Fact]
    public void ASaveOfANewerBuildSurvivesAStartOfThisBuildOnTheDeviceAndInTheCloud()
    {
        var profile = Profile.Instance!;
        sdk.Engine.Step();
        sdk.Run(profile.CheckForCloudSave());
        profile.Data.ProfileName = "Years of play";
        profile.SaveLocal();

        // A newer build wrote this save (a field changed its type) and uploaded it; its hash is right.
        var newer = Preferences.GetString(Profile.DataKey).Replace("\"ProfileName\":\"Years of play\"", "\"ProfileName\":{\"v2\":\"Years of play\"}", StringComparison.Ordinal);
        bool? uploaded = null;
        sdk.Run(new Velmor.SDK.CloudSave(null).UploadDataToCloud(newer, ok => uploaded = ok));
        Assert.True(uploaded);
        Profile.Instance!.StopAllCoroutines();
        Profile.Dispose();
        sdk.Engine.Step();
        Preferences.SetString(Profile.DataKey, newer);
        Preferences.SetString(Profile.HashKey, new Encryption(SaveTestWorld.Key).GenerateHashString(newer));
        Preferences.Save();

        // This build starts: a new game stands in, the newer save is kept aside, and the start-up cloud check
        // neither adopts the copy it cannot read nor uploads the new game over it.
        var fresh = Profile.Instance!;
        sdk.Engine.Step();
        sdk.Run(fresh.CheckForCloudSave());
        Assert.True(fresh.IsFallbackNewGame);
        bool? later = null;
        fresh.Data.ProfileName = "Stand-in";
        fresh.SaveToCloud(ok => later = ok);
        sdk.PumpUntil(() => later != null);
        Assert.False(later);

        Assert.Equal(newer, Preferences.GetString(Profile.RejectedDataKey));
        var cloud = sdk.Server.Backend.Store.ReadSave(sdk.Identity.TarnId)!.Value.Bytes;
        Assert.Equal(newer, Velmor.SDK.CloudSave.Decompress(cloud));
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("cannot be read by this build; it is kept there", StringComparison.Ordinal));
    }
}
