/*
 * Times a local save of a filled profile beside its separate costs, and one pass over the running
 * timers. Setup follows the dependencies: the engine starts first, the key setting is in place
 * before the profile is fetched, and the clock is synchronised before the timer manager
 * initialises. The benchmarks share that one profile and manager, and those that write also share
 * a counter that changes the text each time.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Item;
using Velmor.SDK;

namespace Velmor.Bench.Data;

/// <summary>
/// Saving a realistic player record of about 130 KB, against the floor of writing the same record to JSON,
/// hashing it and writing the bytes durably; and one frame of the timer service holding 1,000 running timers.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const string Key = "0123456789abcdef0123456789ABCDEF";
    private TestEngine? engine;
    private Profile? profile;
    private TimedActionsManager? timers;
    private byte[] key = [];
    private int round;
    private GameServices.Scope? services;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = Key });
        profile = Profile.Instance!;
        engine.Step();
        var data = profile.Data;
        // Amounts run from 0 to 96 and start again, so ids 5000 and 5097 both hold zero.
        for (var i = 0; i < 550; i++)
        {
            data.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5000 + i, i % 97));
            data.RecordsInAnimation.Add(new RecordInfo { ItemType = 3, BindId = i, Amount = 1, Keys = ["CurrencyType"], Values = [1] });
        }

        for (var i = 0; i < 400; i++)
        {
            data.FinishedMissions.Add(100 + i);
            data.UnviewedGridElements.Add(7000 + i);
        }

        Console.WriteLine($"save size: {ProfileJson.Serialize(data).Length / 1024} KB");
        key = Encoding.UTF8.GetBytes(Key);

        // Must be swapped in before SyncTimeWithServer starts, so that the sync gets its answer
        // from InstantReply.
        services = GameServices.Swap(s => s with { SendTimeRequest = InstantReply });
        var host = new GameObject("bench sync").AddComponent<Host>();
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());
        engine.StepUntil(() => AntiCheat.SynchronizedTime, 600);
        timers = TimedActionsManager.Instance!;
        timers.StartCoroutine(timers.Init());
        engine.StepUntil(() => TimedActionsManager.Initialized, 600);
        timers.SubscribeToTimedEvents(14, (_, _) => { });
        // The local-save preference stays at -1 while the timers are created and the engine steps
        // once, then goes to 1 so that SaveLocal is measured with it on.
        Preferences.SetInt(Profile.PREF_LOCALSAVE_ENABLED, -1);
        for (var i = 0; i < 1000; i++)
        {
            timers.CreateTimedAction(out _, 14, 3600 + i);
        }

        engine.Step();
        Preferences.SetInt(Profile.PREF_LOCALSAVE_ENABLED, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine?.Dispose();
        services?.Dispose();
    }

    /// <summary>The floor of a save: the record to JSON, its HMAC, and a durable write of the same bytes.</summary>
    [Benchmark(Baseline = true)]
    public string SerialiseHashWriteFloor()
    {
        profile!.Data.ProfileName = "round " + round++;
        var bytes = Encoding.UTF8.GetBytes(ProfileJson.Serialize(profile.Data));
        var hash = Convert.ToBase64String(HMACSHA1.HashData(key, bytes));
        var path = Path.Combine(Application.PersistentDataPath, "floor.json");
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // Flushing to disk is what makes the write durable; a plain flush could leave the
            // bytes in the system's cache and make the floor too cheap.
            stream.Flush(flushToDisk: true);
        }

        return hash;
    }

    [Benchmark]
    public void SaveLocal()
    {
        profile!.Data.ProfileName = "round " + round++;
        profile.SaveLocal();
    }

    /// <summary>
    /// The text is made anew on each call, so the figure covers serialising as well as parsing.
    /// </summary>
    [Benchmark]
    public ProfileData? ParseBackOnly() => Profile.JsondDataToProfileData(ProfileJson.Serialize(profile!.Data));

    [Benchmark]
    public bool PreferencesFlushOnly()
    {
        Preferences.SetString("bench_probe", "round " + round++);
        return Preferences.Save();
    }

    [Benchmark]
    public void TimerPassOver1000Timers() => timers!.ProcessActionsInProgress(TimedActionsManager.CurrentTime.Ticks, false);

    /// <summary>
    /// Calls the success handler directly and ends without waiting a frame. The cast drops the
    /// fraction of a second, so 12.9 is sent as 12 and the JSON number has no decimal separator.
    /// </summary>
    private static System.Collections.IEnumerator InstantReply()
    {
        AntiCheat.OnServerGameTimeQuerySuccess("{\"result\":true,\"time\":" + (long)(Time.UtcNow - DateTime.UnixEpoch).TotalSeconds + "}", null);
        yield break;
    }

    private sealed class Host : Behaviour
    {
    }
}
