using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Bench.Shop;

/// <summary>
/// What the shop benchmarks run on: a profile with its key, the trusted clock synchronised by an instant server
/// reply, the timer service started and an empty catalogue registered as the built-in one.
/// </summary>
internal static class ShopBenchSetup
{
    public const string KEY = "0123456789abcdef0123456789ABCDEF";

    /// <summary>Starts all of it on <paramref name="engine"/>; <paramref name="change"/> adds the benchmark's own services.</summary>
    public static (GameServices.Scope Services, BalanceData Catalogue) Start(TestEngine engine, Func<GameServices, GameServices> change)
    {
        engine.Backend.RecordFrames = false;
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = KEY });
        _ = Profile.Instance;
        engine.Step();
        var services = GameServices.Swap(s => change(s with { SendTimeRequest = InstantReply, InVersionRange = static _ => true }));
        var host = new GameObject("bench sync").AddComponent<Host>();
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());
        engine.StepUntil(() => AntiCheat.SynchronizedTime, 600);
        var timers = TimedActionsManager.Instance!;
        timers.StartCoroutine(timers.Init());
        engine.StepUntil(() => TimedActionsManager.Initialized, 600);
        var catalogue = new BalanceData();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        BalanceManager.Instance!.SetData();
        return (services, catalogue);
    }

    private static System.Collections.IEnumerator InstantReply()
    {
        AntiCheat.OnServerGameTimeQuerySuccess("{\"result\":true,\"time\":" + (long)(Time.UtcNow - DateTime.UnixEpoch).TotalSeconds + "}", null);
        yield break;
    }

    private sealed class Host : Behaviour
    {
    }
}
