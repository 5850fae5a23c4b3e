using System.Runtime.CompilerServices;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>
/// The orders of the game's entries in the engine's <see cref="ResetRegistry"/>. Stopping the backend service
/// runs the <see cref="SERVICE_STOP_FIRST"/>..<see cref="SERVICE_STOP_LAST"/> range; a restart of the game runs
/// from <see cref="SERVICE_STOP_FIRST"/> to <see cref="RESTART_LAST"/>; a new engine run (and so the end of every
/// test) runs all of them, the <see cref="RUN"/> entries included.
/// </summary>
public static class GameResetOrder
{
    public const int SERVICE_STOP_FIRST = 100;
    public const int SERVICE_STOP_LAST = 199;
    public const int RESTART_LAST = 699;

    /// <summary>State kept across a restart of the game but not across engine runs.</summary>
    public const int RUN = 1000;
}

/// <summary>
/// The game's resets, registered with the engine once when the game's code is loaded. Read top to bottom this
/// is what stopping the service and restarting the game do, in order. A new static of the game either adds its
/// line here or registers from its own static constructor (see docs/services.md).
/// </summary>
internal static class GameResets
{
    // The engine runs the list; the game's code must be in it before the first engine run that uses it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Stopping the backend service: its watchers, the connection check, queued and running requests, its routines.
        ResetRegistry.Register(nameof(MaintenanceModeWatcher), 101, MaintenanceModeWatcher.Stop);
        ResetRegistry.Register(nameof(CSEditModeWatcher), 102, CSEditModeWatcher.Stop);
        ResetRegistry.Register(nameof(ConnectionCheck), 103, ConnectionCheck.Stop);
        ResetRegistry.Register(nameof(APIRequestHandler), 104, APIRequestHandler.Reset);
        ResetRegistry.Register(nameof(SDKRoutines), 105, SDKRoutines.StopAll);
        ResetRegistry.Register(nameof(VelmorSDK) + ".started", 106, VelmorSDK.MarkStopped);

        // A restart: the service's settings, game data and sign-in, the localization, the authorizer, the
        // trusted clock, then the game events.
        ResetRegistry.Register(nameof(VelmorSDK), 200, VelmorSDK.ReleaseForRestart);
        ResetRegistry.Register(nameof(LocalizationService), 300, LocalizationService.DestroyOnRestarGame);
        ResetRegistry.Register(nameof(APIManager), 400, APIManager.ClearAuthorizer);
        ResetRegistry.Register(nameof(AntiCheat), 500, AntiCheat.Reset);
        ResetRegistry.Register(nameof(GameEvents), 600, GameEvents.ResetEvents);

        // A new engine run only: the build settings are read again, the device store opened again.
        ResetRegistry.Register(nameof(BuildSettings), GameResetOrder.RUN, BuildSettings.Reset);
        ResetRegistry.Register(nameof(SDKLocalPrefs), GameResetOrder.RUN, SDKLocalPrefs.Close);
        ResetRegistry.Register(nameof(DeviceClock), GameResetOrder.RUN, static () => DeviceClock.UtcOffsetOverride = null);
        ResetRegistry.Register(nameof(VelmorSDK.MapPatchModeWasOn), GameResetOrder.RUN, static () => VelmorSDK.MapPatchModeWasOn = false);
    }
}
