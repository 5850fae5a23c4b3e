using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmor.Engine;

/// <summary>Questions about the device: model, system, processor, memory, graphics. Read at any time on the main thread.</summary>
public static class SystemInfo
{
    /// <summary>The device model as shown to testers and sent with analytics ("Desktop Linux X64" on a desktop).</summary>
    public static string DeviceModel
    {
        get
        {
            var os = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";
            return $"Desktop {os} {RuntimeInformation.OSArchitecture}";
        }
    }

    /// <summary>The operating system with its version.</summary>
    public static string OperatingSystemName => RuntimeInformation.OSDescription;

    public static int ProcessorCount => System.Environment.ProcessorCount;

    /// <summary>Memory the system makes available to the game, in MiB.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The backend's graphics device name.</summary>
    public static string GraphicsDeviceName => Engine.Backend?.GraphicsDeviceName ?? "headless";

    /// <summary>Screen density in dots per inch.</summary>
    public static float ScreenDpi => Screen.Dpi;

    /// <summary>Bytes the runtime has reserved for the game's objects (the managed heap with its free space).</summary>
    public static long AllocatedMemoryBytes => GC.GetGCMemoryInfo().HeapSizeBytes;

    /// <summary>Bytes in use by the game's live objects (the garbage-collected heap's used size).</summary>
    public static long ManagedHeapUsedBytes => GC.GetTotalMemory(forceFullCollection: false);

    /// <summary>Bytes of memory the process uses in all ("Total Used Memory").</summary>
    public static long TotalUsedMemoryBytes
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return process.PrivateMemorySize64;
        }
    }

    /// <summary>Bytes of physical memory the system holds for the process ("System Used Memory").</summary>
    public static long SystemUsedMemoryBytes => System.Environment.WorkingSet;
}

/// <summary>Screenshots of the game's window.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the next frame drawn to a PNG file (the folder is created). Headless runs log that nothing is written.</summary>
    public static void CaptureScreenshot(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        var backend = Engine.Backend;
        if (backend == null)
        {
            PlatformLog.Error($"No screen to capture; '{file}' is not written");
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            backend.CaptureNextFrame(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.Error($"Screenshot '{file}' could not be prepared: {ex.Message}");
        }
    }
}
