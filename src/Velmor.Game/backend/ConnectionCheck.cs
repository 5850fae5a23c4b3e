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

    public static bool IsChecking { get; private set; }

    /// <summary>Seconds between probes (setting "ConnectionCheckInterval", default 3).</summary>
    public static float Interval => Settings.GetFloat(INTERVAL_KEY, 3f);

    /// <summary>Routine: ends once the connection check has passed (starting it when none runs).</summary>
    public static IEnumerator WaitForConnection()
    {
        var seen = passes;
        if (!IsChecking)
        {
            IsChecking = true;
            routine = SDKRoutines.Start(Check());
        }

        while (passes == seen)
        {
            yield return null;
        }
    }

    public static void Stop()
    {
        SDKRoutines.Stop(routine);
        routine = null;
        IsChecking = false;
    }

    private static IEnumerator Check()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(Interval);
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
        Logger.Log("The server can be reached again");
        BackendEvents.InternetConnectionChanged(true);
    }
}
