using System.Runtime;
using Velmor.Engine;

namespace Velmor.Desktop;

/// <summary>
/// The runtime's start-up profile: every method compiled while the game runs is recorded into a small file in the
/// data folder, written when the process ends. The next start reads it back and compiles those methods on a
/// background thread ahead of their first call, mostly while the window is still opening, instead of on the
/// window's thread when the engine start and the boot scene first call them.
/// <para>
/// A published build ships a profile of its own beside the program, recorded by one start of that same build: a
/// device that has none yet (its first start), or only one older than the shipped one (written by the build it
/// had before an update), starts from the shipped one. A missing, stale or unreadable file only means that start
/// compiles as usual: the runtime skips what does not match the assemblies it loads.
/// </para>
/// </summary>
public static class StartupProfile
{
    /// <summary>The profile's file name, in the data folder and beside a published program.</summary>
    public const string FILE_NAME = "startup.jitprofile";

    /// <summary>
    /// Starts recording (and replaying the last run's profile, or the shipped one beside the program) in
    /// <paramref name="dataFolder"/>; false when it cannot be used.
    /// </summary>
    public static bool Start(string dataFolder) => Start(dataFolder, AppContext.BaseDirectory);

    /// <summary>As <see cref="Start(string)"/>, with the shipped profile looked for in <paramref name="programFolder"/>.</summary>
    public static bool Start(string dataFolder, string programFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            AdoptShipped(dataFolder, programFolder);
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

    /// <summary>
    /// Puts the profile shipped in <paramref name="programFolder"/> into <paramref name="dataFolder"/> when the
    /// device has none, or one older than the shipped file; true when it did. A copy that fails is a logged
    /// warning and leaves the device's own file as it was (the shipped one is written beside it, then moved over).
    /// </summary>
    internal static bool AdoptShipped(string dataFolder, string programFolder)
    {
        var shipped = Path.Combine(programFolder, FILE_NAME);
        var own = Path.Combine(dataFolder, FILE_NAME);
        var partial = own + ".part";
        try
        {
            if (!File.Exists(shipped) || (File.Exists(own) && File.GetLastWriteTimeUtc(own) >= File.GetLastWriteTimeUtc(shipped)))
            {
                return false;
            }

            File.Copy(shipped, partial, overwrite: true);
            File.Move(partial, own, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"The shipped start-up profile '{shipped}' was not taken ({ex.Message}); this start compiles as usual");
            try
            {
                File.Delete(partial);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A leftover part file is only overwritten by the next copy.
            }

            return false;
        }
    }
}
