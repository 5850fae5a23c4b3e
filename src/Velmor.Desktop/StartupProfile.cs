using System.Runtime;
using Velmor.Engine;

namespace Velmor.Desktop;

/// <summary>
/// The runtime's start-up profile: every method compiled while the game runs is recorded into a small file in the
/// data folder, written when the process ends. The next start reads it back and compiles those methods on a
/// background thread ahead of their first call, mostly while the window is still opening, instead of on the
/// window's thread when the engine start and the boot scene first call them. A missing, stale or unreadable file
/// only means that start compiles as usual; the first start on a device has none.
/// </summary>
public static class StartupProfile
{
    /// <summary>The profile's file name in the data folder.</summary>
    public const string FILE_NAME = "startup.jitprofile";

    /// <summary>Starts recording (and replaying the last run's profile) in <paramref name="dataFolder"/>; false when it cannot be used.</summary>
    public static bool Start(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(FILE_NAME);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.Warning($"No start-up profile in '{dataFolder}' ({ex.Message}); the game starts without it");
            return false;
        }
    }
}
