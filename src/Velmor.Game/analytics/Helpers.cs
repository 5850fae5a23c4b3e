using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tracking;

namespace Velmor.Analytics;

/// <summary>
/// What the analytics builders share: the amount ranges, the play-time buckets, the timer-result text, the
/// names looked up in the game data and the Unix-time conversion.
/// </summary>
public static class Helpers
{
    /// <summary>The preference counting the seconds played (it only grows).</summary>
    public const string TIME_PLAYED_KEY = "TimePlayedInSeconds";

    public const string NOT_FOUND = "?";

    public static readonly int[] RANGE_XP = [10, 25, 50, 75];
    public static readonly int[] RANGE_HC = [5, 10, 25, 50, 100, 250, 500, 1000, 2500, 5000, 10000];
    public static readonly int[] RANGE_SC = [50, 100, 250, 500, 1000, 2500, 5000, 10000, 25000, 50000, 100000];
    public static readonly int[] RANGE_EC = [5, 10, 25, 50, 100, 250, 500, 1000, 2500, 5000, 10000];
    public static readonly int[] RANGE_MISC = [50, 100, 250, 500, 1000, 2500, 5000, 10000, 25000, 50000, 100000];

    /// <summary>Upper bounds (exclusive) of the play-time buckets in seconds, with their labels; the last label is open-ended.</summary>
    private static readonly (int Below, string Label)[] TimeBuckets =
    [
        (30, "0s - 30s"), (60, "30s - 60s"), (120, "1m - 2m"), (300, "2m - 5m"), (600, "5m - 10m"), (1800, "10m - 30m"),
        (3600, "30m - 60m"), (7200, "1h - 2h"), (14400, "2h - 4h"), (28800, "4h - 8h"), (43200, "8h - 12h"),
        (86400, "12h - 24h"), (172800, "1d - 2d"), (345600, "2d - 4d"), (604800, "4d - 7d"), (1209600, "1w - 2w"),
        (2419200, "2w - 4w"),
    ];

    private const string LAST_TIME_BUCKET = "4w - more";

    /// <summary>
    /// The range an amount falls in over ascending thresholds t0..tn: "&lt;t0" below the first, "&gt;tn" above the
    /// last, otherwise "t(k-1)-tk" for the first tk at or above the amount (every range holds its upper bound, the
    /// lowest also its lower one). No list, or an empty one, gives the empty text.
    /// </summary>
    public static string GetAmountRange(IReadOnlyList<int>? thresholds, int amount)
    {
        if (thresholds == null || thresholds.Count == 0)
        {
            return string.Empty;
        }

        if (amount < thresholds[0])
        {
            return "<" + Text(thresholds[0]);
        }

        if (amount > thresholds[^1])
        {
            return ">" + Text(thresholds[^1]);
        }

        for (var k = 1; k < thresholds.Count; k++)
        {
            if (thresholds[k] >= amount)
            {
                return Text(thresholds[k - 1]) + "-" + Text(thresholds[k]);
            }
        }

        // A one-threshold list holding exactly the amount.
        return Text(thresholds[0]);
    }

    /// <summary>The bucket of the stored seconds played (0 while the count was never written).</summary>
    public static string GetTimePlayedByRangeFormatted() => GetTimePlayedBucket(Preferences.GetInt(TIME_PLAYED_KEY, 0));

    /// <summary>The bucket of a count of seconds played.</summary>
    public static string GetTimePlayedBucket(long seconds)
    {
        foreach (var (below, label) in TimeBuckets)
        {
            if (seconds < below)
            {
                return label;
            }
        }

        return LAST_TIME_BUCKET;
    }

    /// <summary>"No" for a timer that ran out by itself; otherwise how it ended, by member name.</summary>
    public static string GetSpedUpParameterFromActionResult(TimedActionsManager.ActionResult result) =>
        result == TimedActionsManager.ActionResult.Autocompleted ? "No" : EnumText(result);

    /// <summary>The game-data name of a character (an element), "?" when none has that id.</summary>
    public static string GetCharacterName(int characterId) => GetElementName(characterId);

    /// <summary>The name of the first element info with that id, "?" when none matches.</summary>
    public static string GetElementName(int elementId)
    {
        var infos = VelmorSDK.Entities?.ElementsInfo;
        if (infos != null)
        {
            foreach (var info in infos)
            {
                if (info != null && info.Id == elementId)
                {
                    return info.Name ?? string.Empty;
                }
            }
        }

        return NOT_FOUND;
    }

    /// <summary>The English name of the moment (scene) of that id, "?" when none.</summary>
    public static string GetSceneName(int sceneId) => VelmorSDK.Entities?.GetMoment(sceneId)?.Name?.En ?? NOT_FOUND;

    /// <summary>The catalogue difficulty of a match-3 level: 2 "Hard", above 2 "Super Hard", anything else (or no entry) "Normal".</summary>
    public static string GetDifficulty(int level)
    {
        var entry = Velmor.Match3.Match3FlowHost.Current?.GetLevelData(level);
        return entry == null ? "Normal" : entry.Difficulty == 2 ? "Hard" : entry.Difficulty > 2 ? "Super Hard" : "Normal";
    }

    /// <summary>The universal time of a Unix time in seconds.</summary>
    public static DateTime ConvertUnixEpochToUTC(int seconds) => ConvertUnixEpochToUTC((long)seconds);

    /// <summary>The universal time of a Unix time in seconds; a count beyond the calendar is clamped to its ends.</summary>
    public static DateTime ConvertUnixEpochToUTC(long seconds)
    {
        var epoch = DateTime.UnixEpoch;
        var max = (long)(DateTime.MaxValue - epoch).TotalSeconds;
        var min = (long)(DateTime.MinValue - epoch).TotalSeconds;
        return seconds >= max ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc)
            : seconds <= min ? DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc)
            : epoch.AddSeconds(seconds);
    }

    /// <summary>An integer in invariant decimal form.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Flag(bool value) => value ? "1" : "0";

    /// <summary>An enumeration value by member name; a value outside the members in decimal.</summary>
    public static string EnumText<T>(T value)
        where T : struct, Enum
        => Enum.GetName(value) ?? Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The save and catalogue figures the builders put in their events, and the guarded send.</summary>
internal static class EventParts
{
    private static readonly IAPILogger Log = new CustomLogger(true, "Analytics");

    public static ProfileData? Save => EconomyServices.Current.Save;

    public static string PlayerLevel => Helpers.Text(Save?.Stats?.PlayerLevel ?? 0);

    public static string Match3Level => Helpers.Text(Save?.Match3Data?.Level?.CurrentLevel ?? 0);

    public static string TotalTimePlayed => Helpers.GetTimePlayedByRangeFormatted();

    public static string LivesAmount => Helpers.Text(Save?.LivesData?.CurrentLives ?? 0);

    public static string Match3Ometer => Helpers.Text(Save?.Stats?.OMeterReachedMilestones ?? 0);

    /// <summary>Builds one event and hands it to the front door; a failure while building is logged and nothing is sent.</summary>
    public static void Send<TState>(string name, TState state, Action<TrackingEvent, TState> fill, int parameters = 0)
    {
        try
        {
            var e = new TrackingEvent(name, parameters);
            fill(e, state);
            TrackingManager.Track(e);
        }
        catch (Exception ex)
        {
            Logger.LogError("The analytics event " + name + " could not be built: " + ex.GetType().Name + ": " + ex.Message, Log);
        }
    }

    /// <summary>Runs an analytics step; a failure is logged and the game goes on.</summary>
    public static void Guard(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Logger.LogError("Analytics failed while " + what + ": " + ex.GetType().Name + ": " + ex.Message, Log);
        }
    }

    /// <summary>"playerLevel", "match3Level", "totalTimePlayed".</summary>
    public static TrackingEvent LevelsAndTime(this TrackingEvent e) =>
        e.Set("playerLevel", PlayerLevel).Set("match3Level", Match3Level).Set("totalTimePlayed", TotalTimePlayed);

    /// <summary>"softAmount", "hardAmount" and, when asked, "isPremium" of a price.</summary>
    public static TrackingEvent CostSplit(this TrackingEvent e, Currency? cost, bool withPremium = true)
    {
        var soft = cost != null && cost.Type == CurrencyType.Soft;
        var hard = cost != null && cost.Type == CurrencyType.Hard;
        e.Set("softAmount", soft ? Helpers.Text(cost!.Amount) : "0").Set("hardAmount", hard ? Helpers.Text(cost!.Amount) : "0");
        return withPremium ? e.Set("isPremium", Helpers.Flag(hard)) : e;
    }
}

/// <summary>
/// Counts the seconds played into the preference "TimePlayedInSeconds": one more per real second while tracking
/// and the game is in the foreground. The count only grows.
/// </summary>
public sealed class TimePlayedTracker : IndestructibleSingletonBehaviour<TimePlayedTracker>
{
    private bool _tracking;
    private Coroutine? counting;

    /// <summary>True between <see cref="StartTracking"/> and <see cref="StopTracking"/> (a pause does not change it).</summary>
    public bool IsTracking => _tracking;

    /// <summary>True while the counting routine runs.</summary>
    public bool IsCounting => counting != null;

    public void StartTracking()
    {
        if (_tracking)
        {
            return;
        }

        _tracking = true;
        if (!Application.IsPaused)
        {
            StartCounting();
        }
    }

    public void StopTracking()
    {
        if (!_tracking)
        {
            return;
        }

        _tracking = false;
        StopCounting();
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        SystemEvents.OnWillRestartGame += StopTracking;
        Application.Pausing += OnPausing;
        _initialized = true;
    }

    protected override void OnSingletonDestroy()
    {
        SystemEvents.OnWillRestartGame -= StopTracking;
        Application.Pausing -= OnPausing;
        base.OnSingletonDestroy();
    }

    private void OnPausing(bool paused)
    {
        if (paused)
        {
            StopCounting();
        }
        else if (_tracking)
        {
            StartCounting();
        }
    }

    private void StartCounting()
    {
        StopCounting();
        counting = StartCoroutine(Count());
    }

    private void StopCounting()
    {
        if (counting != null)
        {
            StopCoroutine(counting);
            counting = null;
        }
    }

    private static IEnumerator Count()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            Preferences.SetInt(Helpers.TIME_PLAYED_KEY, Preferences.GetInt(Helpers.TIME_PLAYED_KEY, 0) + 1);
        }
    }
}
