/*
 * Passes connection, update, maintenance and exhausted-retry notices straight to GameEvents,
 * keeping no state and filtering no repeats, so callers decide when and how often to report.
 */
using Velmor.Core;

namespace Velmor.SDK;

/// <summary>The game events the request stack raises, in one place.</summary>
internal static class BackendEvents
{
    public static void InternetConnectionChanged(bool connected) => GameEvents.TriggerOnInternetConnectionChange(connected);

    public static void GameUpdateRequested() => GameEvents.TriggerOnRequestGameUpdate();

    public static void ServerMaintenance(APIResponse<string, string> response) => GameEvents.TriggerOnServerMaintenance(response);

    /// <summary>
    /// The restart flag only travels with the message; nothing here restarts the game.
    /// </summary>
    public static void ServerRequestExceededTries(string message, bool restart) => GameEvents.TriggerOnServerRequestExeedTries(message, restart);
}
