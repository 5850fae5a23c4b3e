using System.Globalization;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Analytics;

/// <summary>
/// The crash reports' metadata: every value goes to the crash-reporter client and to the platform's own crash
/// handler, so a report carries the device's texture choices, the data version, the environment, the player's
/// progress and backend id.
/// </summary>
public static class CrashReporting
{
    public const string DATA_VERSION = "dataVersion";
    public const string ELEMENT_PREFERRED_FORMAT = "elementPreferredFormat";
    public const string ELEMENT_PREFERRED_SCALE_FOR_PNG = "elementPreferredScaleForPNG";
    public const string SPINE_PREFERRED_FORMAT = "spinePreferredFormat";
    public const string SPINE_PREFERRED_SCALE = "spinePreferredScale";
    public const string ENVIRONMENT = "environment";
    public const string PLAYER_LEVEL = "playerLevel";
    public const string M3_LEVEL = "m3Level";
    public const string TARN_ID = "tarnId";

    /// <summary>
    /// Called first when the backend service wakes: the data version to the platform handler, the crash-reporter
    /// interface made, then the texture preferences (a failure reading them is logged and the rest of them skipped).
    /// </summary>
    public static void Initialize()
    {
        PlatformServices.PlatformCrashHandler.SetMetaData(DATA_VERSION, DataVersionText);
        CrashReporterInterface.Live?.Noop();
        try
        {
            SetMetaData(ELEMENT_PREFERRED_FORMAT, DeviceStatsUtils.GetPreferredElementTextureFormats()[0]);
            SetMetaData(ELEMENT_PREFERRED_SCALE_FOR_PNG, DeviceStatsUtils.GetPreferredElementTextureScaleForPNG().ToString("f2", CultureInfo.InvariantCulture));
            SetMetaData(SPINE_PREFERRED_FORMAT, DeviceStatsUtils.GetPreferredSpineTextureFormats()[0]);
            SetMetaData(SPINE_PREFERRED_SCALE, DeviceStatsUtils.GetPreferredSpineTextureScale().ToString("f2", CultureInfo.InvariantCulture));
        }
        catch (Exception ex)
        {
            Logger.LogError("The texture preferences could not be written to the crash reports: " + ex.Message);
        }
    }

    /// <summary>The game-data version in invariant form.</summary>
    public static string DataVersionText => GameConfigData.DataVersion.ToString(CultureInfo.InvariantCulture);

    public static void SetMetaData(string key, string value)
    {
        CrashReporterInterface.Live?.SetMetaData(key, value);
        PlatformServices.PlatformCrashHandler.SetMetaData(key, value ?? string.Empty);
    }

    public static void SetMetaData(IReadOnlyDictionary<string, string> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        CrashReporterInterface.Live?.SetMetaData(pairs);
        foreach (var (key, value) in pairs)
        {
            PlatformServices.PlatformCrashHandler.SetMetaData(key, value ?? string.Empty);
        }
    }

    /// <summary>The player's backend id: the client's user id, and "tarnId" on the platform handler.</summary>
    public static void SetUserId(string userId)
    {
        CrashReporterInterface.Live?.SetUserId(userId ?? string.Empty);
        PlatformServices.PlatformCrashHandler.SetMetaData(TARN_ID, userId ?? string.Empty);
    }
}

/// <summary>The crash-reporter client's door: metadata pairs and the user id. It writes the data version when it starts.</summary>
public sealed class CrashReporterInterface : IndestructibleSingletonBehaviour<CrashReporterInterface>
{
    private static ICrashReporter Client => PlatformServices.CrashReporter;

    /// <summary>The interface of this engine run (made on first use); none while no engine runs.</summary>
    public static CrashReporterInterface? Live => Velmor.Engine.Application.IsPlaying ? Instance : null;

    public void SetMetaData(string key, string value) => Client.SetMetaData(key, value ?? string.Empty);

    public void SetMetaData(IReadOnlyDictionary<string, string> pairs) => Client.SetMetaData(pairs);

    public void SetUserId(string userId) => Client.SetUserId(userId ?? string.Empty);

    /// <summary>Only makes sure the interface exists.</summary>
    public void Noop() => Velmor.Engine.PlatformLog.Info("Crash reporter interface ready");

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        Client.SetMetaData(CrashReporting.DATA_VERSION, CrashReporting.DataVersionText);
        _initialized = true;
    }
}
