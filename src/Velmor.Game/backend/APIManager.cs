using System.Collections;

namespace Velmor.SDK;

/// <summary>Something that can authorise the session again when the server stops recognising it.</summary>
public interface IAPIAuthorizer
{
    /// <summary>Routine: runs the whole sign-in again and ends when it has succeeded or failed.</summary>
    IEnumerator Authorize();

    bool IsAuthorized { get; }
}

/// <summary>Holds the authoriser the request handler calls after a 401; one re-authorisation runs at a time.</summary>
public static class APIManager
{
    private static IAPIAuthorizer? authorizer;
    private static bool authorizing;
    private static int authorizations;

    public static IAPIAuthorizer? Authorizer => authorizer;

    public static void SetAuthorizer(IAPIAuthorizer value) => authorizer = value;

    /// <summary>Drops the authoriser (the restart of the game does this).</summary>
    public static void ClearAuthorizer()
    {
        authorizer = null;
        authorizing = false;
    }

    /// <summary>
    /// Routine: authorises again. Callers that arrive while one run is going on wait for that run instead of
    /// starting their own. Ends at once when there is no authoriser.
    /// </summary>
    public static IEnumerator Reauthorize()
    {
        var current = authorizer;
        if (current == null)
        {
            yield break;
        }

        if (authorizing)
        {
            var seen = authorizations;
            while (authorizing && authorizations == seen)
            {
                yield return null;
            }

            yield break;
        }

        authorizing = true;
        try
        {
            yield return current.Authorize();
        }
        finally
        {
            authorizing = false;
            authorizations++;
        }
    }
}
