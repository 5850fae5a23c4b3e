using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

/// <summary>
/// A headless engine, the local server on a free port and the SDK's request side pointed at it: the store in the
/// engine's data folder, a device identity and its sign-in. Real HTTP over loopback; game time on the fake clock.
/// </summary>
internal sealed class SdkHarness : IAsyncDisposable
{
    private SdkHarness(TestEngine engine, BackendTestServer server)
    {
        Engine = engine;
        Server = server;
    }

    public TestEngine Engine { get; }

    public BackendTestServer Server { get; }

    public DeviceIdentity Identity { get; private set; } = null!;

    public APIAuthenticator Authenticator { get; private set; } = null!;

    /// <summary>Starts the harness; with <paramref name="gameData"/> the server serves the repository's game data.</summary>
    public static async System.Threading.Tasks.Task<SdkHarness> StartAsync(bool gameData = false)
    {
        var server = await BackendTestServer.StartAsync(gameData: gameData);
        var engine = TestEngine.Start();
        var harness = new SdkHarness(engine, server);
        BuildSettings.Use(BuildSettingsFor(server.BaseUrl));
        Velmor.SDK.Settings.Clear();
        harness.UseDevice(Path.Combine(engine.DataPath, "device-1"));
        return harness;
    }

    /// <summary>The build settings of a test run against the server at <paramref name="baseUrl"/>.</summary>
    public static Dictionary<string, string> BuildSettingsFor(string baseUrl)
    {
        var settings = new Dictionary<string, string>
        {
            ["AUTH_SALT"] = BackendTestServer.SALT,
            ["PROFILE_HMAC_KEY"] = "test-hmac-key-0123456789abcdefgh",
            ["Environment"] = "QA",
            ["ApiUrl.QA"] = baseUrl,
            [Velmor.API.GameDataFile.SALT_SETTING] = Velmor.Tests.Data.DataFixture.Salt,
            [Velmor.Ads.AdMediationManager.APP_KEY_SETTING] = "test-ads-key",
        };
        foreach (var (key, value) in AnalyticsSettings)
        {
            settings[key] = value;
        }

        return settings;
    }

    /// <summary>The marketing service's app id and keys and the attribution tokens of a test run.</summary>
    public static readonly IReadOnlyDictionary<string, string> AnalyticsSettings = new Dictionary<string, string>
    {
        [Velmor.Tracking.MarketingSdkWrapper.APP_ID] = "tst_0000000000000000000000000000000000000000000",
        [Velmor.Tracking.MarketingSdkWrapper.PRODUCTION_KEY] = "test_0000000000000000000000000000000000000000000",
        [Velmor.Tracking.MarketingSdkWrapper.DEVELOPMENT_KEY] = "tst_1111111111111111111111111111111111111111111",
        [Velmor.Analytics.AttributionTracker.APP_TOKEN] = "apptoken0001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_ACCOUNT_CREATED] = "acc001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_FIRST_PURCHASED] = "fpu001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_FIRST_VIDEO_REWARD] = "fvi001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_PLAYER_ENGAGED] = "eng001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_PURCHASE_IAP] = "pur001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_SKIP_WITH_VIDEO] = "ski001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_TUTORIAL_COMPLETED] = "tut001",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_DAY_7] = "day007",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_DAY_15] = "day015",
        [Velmor.Analytics.AttributionEvents.ATTRIBUTION_DAY_30] = "day030",
    };

    /// <summary>Switches to another device: its own store, identity and sign-in.</summary>
    public void UseDevice(string folder)
    {
        Directory.CreateDirectory(folder);
        APIRequestHandler.BaseUrl = Server.BaseUrl;
        Identity = new DeviceIdentity(SDKLocalPrefs.Open(folder), "English");
        Authenticator = new APIAuthenticator(Identity, "1.0.0", 1);
        APIManager.SetAuthorizer(Authenticator);
    }

    /// <summary>Runs a routine on the SDK's host and pumps frames until it ends.</summary>
    public void Run(IEnumerator routine, double timeoutSeconds = 20)
    {
        var done = false;
        SDKRoutines.Start(Wrap(routine, () => done = true));
        PumpUntil(() => done, timeoutSeconds);
    }

    /// <summary>Starts a routine on the SDK's host; the flag tells when it has ended.</summary>
    public Func<bool> Begin(IEnumerator routine)
    {
        var done = false;
        SDKRoutines.Start(Wrap(routine, () => done = true));
        return () => done;
    }

    /// <summary>Puts the tester's credential on this device, as a tester does by hand (never shipped in the content).</summary>
    public void ActAsTester(string credential = BackendTestServer.TESTER_CREDENTIAL) =>
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, AccountLoader.TESTER_CREDENTIAL_FILE), credential);

    public void SignIn()
    {
        Run(APIManager.Reauthorize());
        Assert.True(Authenticator.IsAuthorized, "sign-in failed with " + Authenticator.LastFailureCode);
    }

    /// <summary>Steps frames (1/60 s of game time each) until the condition holds; real time bounds the wait for the network.</summary>
    public void PumpUntil(Func<bool> condition, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail("Timed out waiting for the SDK; last log lines:\n" + string.Join("\n", Engine.Log.Lines.TakeLast(8).Select(l => l.Level + " " + l.Message)));
            }

            Engine.Step();
            // Yield the core to the server and the HTTP client threads between frames.
            Thread.Sleep(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The engine's reset list stops the service side and drops the settings, sign-in and device store.
        Engine.Dispose();
        await Server.DisposeAsync();
    }

    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }
}
