using System.Collections;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>
/// After a request failed for want of a connection: one shared check probes "gametime" every few seconds until
/// the server answers at all, then tells the game the connection is back and lets every waiting request go on.
/// </summary>
public static class ConnectionCheck
{
    public const string INTERVAL_KEY = "ConnectionCheckInterval";

    private static Coroutine? routine;
    private static int passes;
    private static int stops;
    private static bool now;

    public static bool IsChecking { get; private set; }

    /// <summary>Seconds between probes (setting "ConnectionCheckInterval", default 3).</summary>
    public static float Interval => Settings.GetFloat(INTERVAL_KEY, 3f);

    /// <summary>Routine: ends once the connection check has passed (starting it when none runs), or when the check is stopped.</summary>
    public static IEnumerator WaitForConnection()
    {
        var seen = passes;
        var seenStops = stops;
        if (!IsChecking)
        {
            IsChecking = true;
            routine = SDKRoutines.Start(Check());
        }

        while (passes == seen && stops == seenStops)
        {
            yield return null;
        }
    }

    /// <summary>The player asked to try again: a running check probes at once instead of at the end of its wait.</summary>
    public static void CheckNow()
    {
        if (IsChecking)
        {
            now = true;
        }
    }

    /// <summary>Stops the check; whoever waits for it is let go.</summary>
    public static void Stop()
    {
        stops++;
        now = false;
        SDKRoutines.Stop(routine);
        routine = null;
        IsChecking = false;
    }

    private static IEnumerator Check()
    {
        while (true)
        {
            var until = Time.RealtimeSinceStartupAsDouble + Interval;
            while (!now && Time.RealtimeSinceStartupAsDouble < until)
            {
                yield return null;
            }

            now = false;
            var p = new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH);
            var request = APIRequestHandler.Build(p, APIRequestHandler.GAMETIME_PATH);
            yield return request.SendWebRequest();
            if (request.Result is not (WebRequestResult.ConnectionError or WebRequestResult.Aborted) && request.ResponseCode != 0)
            {
                APIRequestHandler.StoreCookieFrom(request.GetResponseHeader("Set-Cookie"));
                break;
            }
        }

        IsChecking = false;
        routine = null;
        passes++;
        // Printed whatever the backend's debug switch says, as the line of the outage is.
        global::Logger.Log("The server can be reached again");
        BackendEvents.InternetConnectionChanged(true);
    }
}
