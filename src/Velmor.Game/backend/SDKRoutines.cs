using System.Collections;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>
/// Where the SDK's own routines run (watchers, the connection check, uploads): on the service object once it
/// exists, else on a small object of its own that survives scene loads. Stopping the SDK stops them all.
/// </summary>
public static class SDKRoutines
{
    private static Behaviour? host;
    private static GameObject? ownObject;

    /// <summary>Makes a behaviour (the service singleton) the host of the SDK's routines.</summary>
    public static void UseHost(Behaviour behaviour) => host = behaviour;

    public static Behaviour Host
    {
        get
        {
            if (host != null && !host.GameObject.IsDestroyed)
            {
                return host;
            }

            ownObject = new GameObject("VelmorSDK.Routines");
            GameObject.DontDestroyOnLoad(ownObject);
            host = ownObject.AddComponent<RoutineHost>();
            return host;
        }
    }

    public static Coroutine Start(IEnumerator routine) => Host.StartCoroutine(routine);

    public static void Stop(Coroutine? routine)
    {
        if (routine != null && host != null && !host.GameObject.IsDestroyed)
        {
            host.StopCoroutine(routine);
        }
    }

    /// <summary>Stops every SDK routine and forgets the host.</summary>
    public static void StopAll()
    {
        if (host != null && !host.GameObject.IsDestroyed)
        {
            host.StopAllCoroutines();
        }

        if (ownObject != null && !ownObject.IsDestroyed)
        {
            GameObject.Destroy(ownObject);
        }

        ownObject = null;
        host = null;
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}
