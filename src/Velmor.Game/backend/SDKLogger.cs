/*
 * Forwards the SDK's log lines to the game-wide global::Logger, adding the Backend logger so that
 * callers such as SaveArchive pass only a message. Inside Velmor.SDK a bare Logger means this
 * class, so code there must write global::Logger to reach the other one.
 */
namespace Velmor.SDK;

/// <summary>The backend's own log tag. Request lines never carry cookies, tokens, keys or salts.</summary>
public static class Logger
{
    /// <summary>
    /// Built once, when the class is initialised, and passed along by the three methods below.
    /// </summary>
    public static readonly CustomLogger Backend = new(global::Logger.VELMOR_SDK_LOGS, "VelmorSDK", new Velmor.Engine.Color(0.2f, 0.6f, 1f, 1f));
    public static readonly CustomLogger Requests = new(global::Logger.API_REQUEST_LOGS, "APIRequest", new Velmor.Engine.Color(0.3f, 0.8f, 0.9f, 1f));
    public static readonly CustomLogger Identity = new(global::Logger.DEVICE_IDENTITY_LOGS, "DeviceIdentity", new Velmor.Engine.Color(0.6f, 0.6f, 1f, 1f));
    public static readonly CustomLogger Cloud = new(global::Logger.CLOUD_SAVE_LOGS, "CloudSave", new Velmor.Engine.Color(0.4f, 0.9f, 0.6f, 1f));
    public static readonly CustomLogger Errors = new(global::Logger.API_ERROR_LOGS, "APIError", new Velmor.Engine.Color(1f, 0.4f, 0.3f, 1f));
    public static readonly CustomLogger Auth = new(global::Logger.AUTH_ERROR_LOGS, "Auth", new Velmor.Engine.Color(1f, 0.6f, 0.2f, 1f));

    /// <summary>
    /// Without global:: the name would resolve to this class, which has no overload taking a
    /// logger.
    /// </summary>
    public static void Log(string message) => global::Logger.Log(message, Backend);

    public static void LogWarning(string message) => global::Logger.LogWarning(message, Backend);

    /// <summary>Writes an error line of the backend logger.</summary>
    public static void LogError(string message) => global::Logger.LogError(message, Backend);
}
