using System.Runtime.InteropServices;

namespace Velmor.Desktop.Platform;

/// <summary>
/// Checks, before the window opens, that there is an X display to open it on. The window library does not
/// survive failing to reach one (the process crashes), so on Linux the host asks the X library itself first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "There is no display (DISPLAY is not set). Start the game from a desktop session, or under Xvfb: xvfb-run -a -s \"-screen 0 1792x828x24\" dotnet run --project src/Velmor.Desktop";
        }

        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"The display '{display}' cannot be reached (is the X server running?)";
            }

            _ = XCloseDisplay(connection);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is missing; install it (Debian/Ubuntu: apt-get install libx11-6 libgl1)";
        }

        // Left loaded: the window library opens the same library a moment later.
        return NativeLibrary.TryLoad("libGL.so.1", out _)
            ? null
            : "The OpenGL library (libGL.so.1) is missing; install it (Debian/Ubuntu: apt-get install libgl1 libgl1-mesa-dri)";
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
