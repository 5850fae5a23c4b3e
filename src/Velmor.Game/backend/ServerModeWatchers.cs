using System.Collections;
using System.Text.Json.Nodes;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>What the two watchers share: the 503 reasons and the probe loop (their on/off state is a <see cref="ServerModeWatch"/> each).</summary>
public static class ServerModeWatchers
{
    /// <summary>The "error" of a 503 reply while the server is in maintenance.</summary>
    public const string REASON_MAINTENANCE = "maintenance";

    /// <summary>The "error" of a 503 reply while the support desk edits the player's save.</summary>
    public const string REASON_SUPPORT_EDIT = "csedit";

    public const float PROBE_DELAY_MIN = 5f;
    public const float PROBE_DELAY_MAX = 10f;

    public static bool AnyModeOn => MaintenanceModeWatcher.InMaintenanceMode || CSEditModeWatcher.InEditMode;

    /// <summary>True when a 503 reply says the support desk is editing the save (anything else counts as maintenance).</summary>
    public static bool IsSupportEditReply(APIResponse<string, string> response) => ReasonOf(response) == REASON_SUPPORT_EDIT;

    public static string ReasonOf(APIResponse<string, string> response)
    {
        return ReplyJson.ParseObject(response.Data) is { } body && body["error"] is JsonValue value && value.TryGetValue<string>(out var reason)
            ? reason
            : string.Empty;
    }

    /// <summary>The answer the request handler gives itself while a mode is on.</summary>
    internal static APIResponse<string, string> LocalUnavailableResponse(string path)
    {
        var reason = CSEditModeWatcher.InEditMode && !MaintenanceModeWatcher.InMaintenanceMode ? REASON_SUPPORT_EDIT : REASON_MAINTENANCE;
        var body = new JsonObject { ["result"] = false, ["error"] = reason }.ToJsonString();
        return APIRequestHandler.ErrorResponse(path, (long)ApiStatusCode.MAINTENANCE, body, "server unavailable");
    }

    /// <summary>
    /// Routine: after a random 5 to 10 s, probes "gametime" (always sent); repeats while the answer is a 503 for
    /// <paramref name="reason"/> or there is no connection; then calls <paramref name="ended"/>.
    /// </summary>
    internal static IEnumerator WatchUntilOver(string reason, Action ended)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(Velmor.Engine.Random.Range(PROBE_DELAY_MIN, PROBE_DELAY_MAX));
            APIResponse<string, string>? answer = null;
            var errors = new ErrorCallbackHandler()
                .Add(ApiStatusCode.MAINTENANCE, r => answer = r)
                .Add(ApiStatusCode.NO_INTERNET_CONNECTION, r => answer = r)
                .Add(ApiStatusCode.UNAUTHORIZED, r => answer = r)
                .Add(ApiStatusCode.BAD_REQUEST, r => answer = r)
                .Add(ApiStatusCode.NOT_FOUND, r => answer = r)
                .Add(ApiStatusCode.INTERNAL_SERVER_ERROR, r => answer = r)
                .Add(ApiStatusCode.GAME_OUTDATED, r =>
                {
                    // The server serves again but wants a newer game: the update request still runs.
                    answer = r;
                    new ErrorCallbackHandler().Handle(r);
                });
            var over = false;
            yield return APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), _ => over = true, errors, "ServerWatcher", true);
            if (answer != null && answer.Code == ApiStatusCode.MAINTENANCE)
            {
                var now = IsSupportEditReply(answer) ? REASON_SUPPORT_EDIT : REASON_MAINTENANCE;
                if (now == reason)
                {
                    continue;
                }

                // The other mode took over: this one ends and the other's watcher runs.
                ended();
                if (now == REASON_SUPPORT_EDIT)
                {
                    CSEditModeWatcher.Begin();
                }
                else
                {
                    MaintenanceModeWatcher.Begin();
                }

                yield break;
            }

            if (answer != null && answer.Code != ApiStatusCode.NO_INTERNET_CONNECTION)
            {
                // Any other answer the server itself gave (401, 400, 404, 427, 500) means it is serving again.
                over = true;
            }

            if (over)
            {
                ended();
                yield break;
            }
        }
    }
}

/// <summary>
/// One server mode and its watch: turned on by <see cref="Begin"/>, which starts the probe loop; turned off when the
/// loop finds the mode over (raising <see cref="Ended"/>) or by <see cref="Stop"/>.
/// </summary>
internal sealed class ServerModeWatch(string reason, string watchingMessage, string overMessage)
{
    private Coroutine? routine;

    public bool IsOn { get; private set; }

    public event Action? Ended;

    /// <summary>Turns the mode on and starts watching; false (and nothing new) when it was already on.</summary>
    public bool Begin()
    {
        if (IsOn)
        {
            return false;
        }

        IsOn = true;
        Logger.LogWarning(watchingMessage);
        routine = SDKRoutines.Start(ServerModeWatchers.WatchUntilOver(reason, End));
        return true;
    }

    /// <summary>Stops watching and turns the mode off.</summary>
    public void Stop()
    {
        SDKRoutines.Stop(routine);
        routine = null;
        IsOn = false;
    }

    private void End()
    {
        routine = null;
        IsOn = false;
        Logger.Log(overMessage);
        Ended?.Invoke();
    }
}

/// <summary>Watches the server while it is in maintenance; requests are answered 503 locally until it is over.</summary>
public static class MaintenanceModeWatcher
{
    private static readonly ServerModeWatch watch = new(ServerModeWatchers.REASON_MAINTENANCE, "The server is in maintenance; watching it", "The server's maintenance is over");

    public static bool InMaintenanceMode => watch.IsOn;

    /// <summary>Raised when the server serves again after maintenance.</summary>
    public static event Action? MaintenanceEnded
    {
        add => watch.Ended += value;
        remove => watch.Ended -= value;
    }

    /// <summary>Turns the mode on and starts watching; false (and nothing new) when it was already on.</summary>
    public static bool Begin() => watch.Begin();

    /// <summary>Stops watching and turns the mode off (the SDK's stop does this).</summary>
    public static void Stop() => watch.Stop();
}

/// <summary>Watches the server while the support desk holds the player's save for editing.</summary>
public static class CSEditModeWatcher
{
    private static readonly ServerModeWatch watch = new(ServerModeWatchers.REASON_SUPPORT_EDIT, "The support desk is editing this player; watching the server", "The support desk released this player");

    public static bool InEditMode => watch.IsOn;

    /// <summary>Raised when the support desk has released the save.</summary>
    public static event Action? EditModeEnded
    {
        add => watch.Ended += value;
        remove => watch.Ended -= value;
    }

    /// <summary>Turns the mode on and starts watching; false (and nothing new) when it was already on.</summary>
    public static bool Begin() => watch.Begin();

    public static void Stop() => watch.Stop();
}
