using Velmor.Engine;

/// <summary>A component that logs: its tag, the tag's colour and its debug switch.</summary>
public interface IAPILogger
{
    bool DebugActive { get; }

    string Prefix { get; }

    Color Color { get; }
}

/// <summary>A stand-alone logger identity for code that is not itself a component with a tag.</summary>
public sealed class CustomLogger : IAPILogger
{
    public CustomLogger(bool debugActive, string name)
        : this(debugActive, name, new Color(0.5f, 0.5f, 0.5f, 1f))
    {
    }

    public CustomLogger(bool debugActive, string name, Color color)
    {
        DebugActive = debugActive;
        Prefix = name;
        Color = color;
    }

    public bool DebugActive { get; }

    public string Prefix { get; }

    public Color Color { get; }
}

/// <summary>
/// The static log front of the game. Information and warnings are written only for loggers whose debug switch
/// is on (or with no logger at all); errors always. Each line starts with the logger's coloured bold tag.
/// Logging never throws and never changes game state.
/// </summary>
public static class Logger
{
    public const bool VELMOR_SDK_LOGS = false;
    public const bool API_REQUEST_LOGS = false;
    public const bool DEVICE_IDENTITY_LOGS = false;
    public const bool CLOUD_SAVE_LOGS = false;
    public const bool SOCIAL_LOGIN_LOGS = false;
    public const bool ASSET_DATA_BASE_LOGS = false;
    public const bool ENTITIES_LOGS = false;
    public const bool BALANCE_DATA_LOGS = false;
    public const bool API_ERROR_LOGS = false;
    public const bool AUTH_ERROR_LOGS = false;
    public const bool NOTIFICATIONS_LOGS = false;
    public const bool TIMED_ACTIONS_LOGS = false;
    public const bool DESIRES_LOGS = false;
    public const bool PROFILE_LOGS = false;
    public const bool NARRATIVE_MISSIONS_LOGS = false;
    public const bool LOOTBOX_MANAGER_LOGS = false;
    public const bool IAP_LOGS = true;
    public const bool INVENTORY_LOGS = true;
    public const bool CRAFTINGSTATIONS_LOGS = true;
    public const bool SEASONAL_EVENTS_LOGS = true;
    public const bool ACTIVE_EVENTS_LOGS = true;
    public const bool COLLECTION_EVENTS_LOGS = false;
    public const bool STREAK_LOGS = true;
    public const bool START_TIMELINE_LOGS = false;

    public static void Log(string log, IAPILogger? aPILogger = null)
    {
        if (aPILogger == null || aPILogger.DebugActive)
        {
            PlatformLog.Info(LogPrefix(aPILogger) + log);
        }
    }

    public static void LogWarning(string log, IAPILogger? aPILogger = null)
    {
        if (aPILogger == null || aPILogger.DebugActive)
        {
            PlatformLog.Warning(LogPrefix(aPILogger) + log);
        }
    }

    public static void LogError(string log, IAPILogger? aPILogger = null) => PlatformLog.Error(LogPrefix(aPILogger) + log);

    public static void LogException(Exception ex)
    {
        // A missing exception is a caller's slip; it must not turn the log call itself into a failure.
        if (ex is null)
        {
            PlatformLog.Error("Logger.LogException called without an exception");
            return;
        }

        PlatformLog.Exception(ex);
    }

    /// <summary>" &lt;color=#RRGGBBAA&gt;&lt;b&gt;" + the upper-cased tag + " ► &lt;/b&gt;&lt;/color&gt;", or empty with no logger.</summary>
    public static string LogPrefix(IAPILogger? aPILogger)
    {
        if (aPILogger == null)
        {
            return string.Empty;
        }

        try
        {
            return " <color=#" + aPILogger.Color.ToHexRgba() + "><b>" + (aPILogger.Prefix ?? string.Empty).ToUpperInvariant() + " \u25BA </b></color>";
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }
}
