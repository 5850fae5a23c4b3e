using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Tests.Data;

/// <summary>
/// A headless engine with a profile and a synchronised trusted clock: the world the save and timer tests
/// run in. The device clock starts in sync with the server unless a test says otherwise.
/// </summary>
internal sealed class SaveTestWorld : IDisposable
{
    public const string Key = "0123456789abcdef0123456789ABCDEF";

    public SaveTestWorld(string? dataPath = null)
    {
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = Key });
        DeviceClock.UtcOffsetOverride = TimeSpan.Zero;
        Engine = TestEngine.Start(dataPath);
        Engine.Clock.SetSecondsSinceBoot(10_000);
        AntiCheat.Reset();
    }

    public TestEngine Engine { get; }

    public FakeClock Clock => Engine.Clock;

    public Profile StartProfile()
    {
        var profile = Profile.Instance!;
        Engine.Step();
        return profile;
    }

    /// <summary>Answers a time request as a server whose clock is <paramref name="serverAheadOfDevice"/> seconds ahead.</summary>
    public void SyncClock(long serverAheadOfDevice = 0)
    {
        var server = Clock.UtcNow.AddSeconds(serverAheadOfDevice);
        AntiCheat.SendTimeRequest = () => Reply(server);
        var host = new GameObject("clock sync").AddComponent<RoutineHost>();
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());
        Assert.True(Engine.StepUntil(() => AntiCheat.SynchronizedTime, 600));
    }

    public TimedActionsManager StartTimers()
    {
        var timers = TimedActionsManager.Instance!;
        timers.StartCoroutine(timers.Init());
        Assert.True(Engine.StepUntil(() => TimedActionsManager.Initialized, 600));
        return timers;
    }

    public void Dispose()
    {
        AntiCheat.SendTimeRequest = null;
        AntiCheat.Reset();
        DeviceClock.UtcOffsetOverride = null;
        Engine.Dispose();
        BuildSettings.Reset();
    }

    private static System.Collections.IEnumerator Reply(DateTime server)
    {
        var unix = (server - DateTime.UnixEpoch).TotalSeconds;
        AntiCheat.OnServerGameTimeQuerySuccess(
            "{\"result\":true,\"time\":" + unix.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
            server.ToString("r", System.Globalization.CultureInfo.InvariantCulture));
        yield break;
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}
