namespace Velmor.SDK;

/// <summary>One entry of an error table: the code it handles and what runs for it.</summary>
public sealed class ErrorCodeCallback
{
    public ApiStatusCode errorCode;
    public Action<APIResponse<string, string>>? callback;

    public ErrorCodeCallback()
    {
    }

    public ErrorCodeCallback(ApiStatusCode errorCode, Action<APIResponse<string, string>>? callback)
    {
        this.errorCode = errorCode;
        this.callback = callback;
    }
}

/// <summary>
/// A table of error actions by status code. A new table holds the default entries: 1000 (no connection: tell the
/// game the connection is gone; the request handler then waits for the connection and sends again), 427 (the game
/// is outdated: ask for an update) and 503 (maintenance or support-desk edit: start the matching watcher). An added
/// entry replaces the one of its code, defaults included.
/// </summary>
public class ErrorCallbackHandler
{
    private readonly Dictionary<ApiStatusCode, ErrorCodeCallback> entries = new();
    private readonly HashSet<ApiStatusCode> defaults = new();

    public ErrorCallbackHandler()
    {
        AddDefault(ApiStatusCode.NO_INTERNET_CONNECTION, DefaultNoConnection);
        AddDefault(ApiStatusCode.GAME_OUTDATED, DefaultGameOutdated);
        AddDefault(ApiStatusCode.MAINTENANCE, DefaultMaintenance);
    }

    public IEnumerable<ErrorCodeCallback> Entries => entries.Values;

    /// <summary>Adds an entry, replacing any entry (default or not) of its code.</summary>
    public ErrorCallbackHandler Add(ErrorCodeCallback entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entries[entry.errorCode] = entry;
        defaults.Remove(entry.errorCode);
        return this;
    }

    public ErrorCallbackHandler Add(ApiStatusCode code, Action<APIResponse<string, string>>? callback) => Add(new ErrorCodeCallback(code, callback));

    public bool Handles(ApiStatusCode code) => entries.ContainsKey(code);

    /// <summary>True when the code's entry is the built-in default (not replaced by the caller).</summary>
    public bool IsDefault(ApiStatusCode code) => defaults.Contains(code);

    /// <summary>Runs the entry of the response's code; false when the table has none for it.</summary>
    public bool Handle(APIResponse<string, string> response)
    {
        if (!entries.TryGetValue(response.Code, out var entry))
        {
            return false;
        }

        entry.callback?.Invoke(response);
        return true;
    }

    private void AddDefault(ApiStatusCode code, Action<APIResponse<string, string>> callback)
    {
        entries[code] = new ErrorCodeCallback(code, callback);
        defaults.Add(code);
    }

    private static void DefaultNoConnection(APIResponse<string, string> response)
    {
        _ = response;
        BackendEvents.InternetConnectionChanged(false);
    }

    private static void DefaultGameOutdated(APIResponse<string, string> response)
    {
        _ = response;
        global::Logger.LogWarning("The server asks for a newer game version", Logger.Errors);
        BackendEvents.GameUpdateRequested();
    }

    private static void DefaultMaintenance(APIResponse<string, string> response)
    {
        if (ServerModeWatchers.IsSupportEditReply(response))
        {
            CSEditModeWatcher.Begin();
        }
        else
        {
            if (MaintenanceModeWatcher.Begin())
            {
                BackendEvents.ServerMaintenance(response);
            }
        }
    }
}

/// <summary>Makes error tables.</summary>
public static class APIErrorHandlerFactory
{
    /// <summary>The default actions plus the given entries; an entry replaces the default of its code.</summary>
    public static ErrorCallbackHandler CustomErrorCallbackHandler(IEnumerable<ErrorCodeCallback>? entries)
    {
        var handler = new ErrorCallbackHandler();
        if (entries != null)
        {
            foreach (var entry in entries)
            {
                if (entry != null)
                {
                    handler.Add(entry);
                }
            }
        }

        return handler;
    }

    public static ErrorCallbackHandler CustomErrorCallbackHandler(params ErrorCodeCallback[] entries) =>
        CustomErrorCallbackHandler((IEnumerable<ErrorCodeCallback>)entries);
}
