using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Data;

/// <summary>The body of the "gametime" reply.</summary>
public sealed class GameTimeServerResponse
{
    [JsonPropertyName("result")]
    public bool Result { get; set; }

    [JsonPropertyName("time")]
    public double Time { get; set; }

    /// <summary>The parsed reply, or null when the body is not such an object.</summary>
    public static GameTimeServerResponse? FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<GameTimeServerResponse>(json);
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>
/// The trusted clock. Once per start it asks the server for its time, and from then on corrects the device
/// clock so that the game clock equals the server's time shifted by the difference measured at this save's
/// very first synchronization. Moving the device clock while the game runs moves the boot moment by the same
/// amount, which the correction cancels, so countdowns cannot be shortened that way.
/// </summary>
public static class AntiCheat
{
    public const string TIMESTAMP_CHECK_ENDPOINT = "gametime";
    public const string KEY_MINUTES_ADDED_BY_CHEAT = "_minutes_added_by_cheat";

    private static readonly CustomLogger log = new(false, "AntiCheat");

    private static long _lastBootTimeRegistered;
    private static double _serverGameTime = -1.0;
    private static long _serverSyncTimeDifference;
    private static DateTime _retrievedServerTime = DateTime.MinValue;
    private static DateTime _syncTime = DateTime.MinValue;

    /// <summary>True once a synchronization has completed; the timer service waits for it.</summary>
    public static bool SynchronizedTime { get; private set; }


    /// <summary>Seconds: 0 while the wall clock has not moved since the request; -X after it moved X forward.</summary>
    public static long BootTimeCorrection => _lastBootTimeRegistered - DeviceClock.GetBootTimeInSeconds();

    public static long DeviceTimeCorrection => BootTimeCorrection - _serverSyncTimeDifference;

    public static double TimeSinceSyncWithBootCorrection => GetTimeSinceSyncInSeconds() + BootTimeCorrection;

    /// <summary>The server's time now: the "Date" of its reply plus the time elapsed since.</summary>
    public static DateTime CurrentServerTime => _retrievedServerTime.AddSeconds(TimeSinceSyncWithBootCorrection);

    public static int MinutesAddedByCheat => Preferences.GetInt(KEY_MINUTES_ADDED_BY_CHEAT, 0);

    /// <summary>The time of the last good reply in Unix seconds; -1 before any.</summary>
    public static double ServerGameTime => _serverGameTime;

    public static double GetTimeSinceSyncInSeconds() => (DeviceClock.LocalNow - _syncTime).TotalSeconds;

    public static void AddMinutesUsingQACheat(int minutes)
    {
        Preferences.SetInt(KEY_MINUTES_ADDED_BY_CHEAT, MinutesAddedByCheat + minutes);
        Preferences.Save();
    }

    /// <summary>Forgets the synchronization (start of every synchronization and restart of the service layer).</summary>
    public static void Reset()
    {
        SynchronizedTime = false;
        _serverGameTime = -1.0;
        _serverSyncTimeDifference = 0;
    }

    /// <summary>
    /// Asks the server until a good reply arrives (waiting while the server is unavailable), waits for the
    /// profile, then computes the correction. Start-up does not go on without the server's time.
    /// </summary>
    public static IEnumerator SyncTimeWithServer()
    {
        Reset();
        while (_serverGameTime < 0)
        {
            _lastBootTimeRegistered = DeviceClock.GetBootTimeInSeconds();
            var send = GameServices.Current.SendTimeRequest;
            if (send != null)
            {
                yield return send();
            }
            else
            {
                Logger.LogError("AntiCheat - no request stack to ask the server's time", log);
            }

            if (GameServices.Current.ServerUnavailable())
            {
                yield return new WaitWhile(static () => GameServices.Current.ServerUnavailable());
            }
            else if (_serverGameTime < 0)
            {
                yield return new WaitForSeconds(1f);
            }
        }

        yield return new WaitUntil(static () => GameServices.Current.ClockProfile() != null);
        var profile = GameServices.Current.ClockProfile();
        if (profile == null)
        {
            yield break;
        }

        ApplySynchronization(profile, DeviceClock.UtcNow, DeviceClock.UtcOffset);
    }

    /// <summary>
    /// The skew step: skew = device UTC minus the server's time in whole seconds; the first skew of a save is
    /// stored; the difference applied from now on is the skew minus the stored one plus the UTC offset.
    /// </summary>
    public static void ApplySynchronization(ProfileData profile, DateTime utcNow, TimeSpan utcOffset)
    {
        var skew = (long)(utcNow - DateTime.UnixEpoch).TotalSeconds - (long)_serverGameTime;
        if (profile.SynchronizedServerTimestamp == 0)
        {
            profile.SynchronizedServerTimestamp = skew;
        }

        _serverSyncTimeDifference = skew - profile.SynchronizedServerTimestamp + (long)utcOffset.TotalSeconds;
        SynchronizedTime = true;
    }

    /// <summary>
    /// Takes a "gametime" reply. A reply whose "result" is not true (or whose body is unreadable) is a failed
    /// synchronization: it is logged and the request is sent again, rather than taking 0 as the server's time,
    /// which would put the game clock decades off.
    /// </summary>
    public static void OnServerGameTimeQuerySuccess(string body, string? dateHeader)
    {
        var response = GameTimeServerResponse.FromJson(body);
        if (dateHeader != null)
        {
            _retrievedServerTime = ParseDateHeader(dateHeader);
            _syncTime = DeviceClock.LocalNow;
        }

        if (response is { Result: true } && response.Time > 0)
        {
            _serverGameTime = response.Time;
        }
        else
        {
            Logger.LogError("AntiCheat - gametime request returned 'result' not OK from server", log);
        }
    }

    private static DateTime ParseDateHeader(string header)
    {
        if (DateTime.TryParseExact(header, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var rfc))
        {
            return rfc;
        }

        if (DateTime.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var general))
        {
            return general;
        }

        Logger.LogError("AntiCheat - Server Time couldn't be parsed", log);
        return DeviceClock.UtcNow;
    }
}
