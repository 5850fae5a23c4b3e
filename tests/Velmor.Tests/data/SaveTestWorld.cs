using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Data;

/// <summary>
/// A headless engine with a profile and a synchronised trusted clock: the world the save and timer tests
/// run in. The device clock starts in sync with the server unless a test says otherwise.
/// </summary>
internal sealed class SaveTestWorld : IDisposable
{
    public const string Key = "0123456789abcdef0123456789ABCDEF";

    private GameServices.Scope? clockReply;

    public SaveTestWorld(string? dataPath = null)
    {
        // A new engine run starts from a clean slate (the game's resets run), so the settings come after it.
        Engine = TestEngine.Start(dataPath);
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = Key });
        DeviceClock.UtcOffsetOverride = TimeSpan.Zero;
        Engine.Clock.SetSecondsSinceBoot(10_000);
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
        clockReply?.Dispose();
        clockReply = GameServices.Swap(s => s with { SendTimeRequest = () => Reply(server) });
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
        clockReply?.Dispose();
        Engine.Dispose();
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
