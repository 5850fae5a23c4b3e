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
}
