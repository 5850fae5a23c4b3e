using System.Runtime.InteropServices;

namespace Velmor.Desktop.Platform;

/// <summary>
/// Checks, before the window opens, that there is an X display to open it on. The window library does not
/// survive failing to reach one (the process crashes), so on Linux the host asks the X library itself first.
/// <para>
/// The check's connection is held until the window has its own: an X server started without "-noreset" (Xvfb,
/// xvfb-run) resets itself when its last client leaves, and a connection made while it resets is dropped. Closing
/// the check's connection at once made the window library's own connection fail now and then, and the window
/// library then crashes inside the window's creation.
/// </para>
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// Null when a window can be opened; otherwise why not. When the display was reached, <paramref name="held"/>
    /// keeps the check's connection open: dispose of it once the window is open.
    /// </summary>
    public static string? Problem(out HeldDisplay held)
    {
        held = new HeldDisplay(IntPtr.Zero);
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

            held = new HeldDisplay(connection);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is missing; install it (Debian/Ubuntu: apt-get install libx11-6 libgl1)";
        }

        // Left loaded: the window library opens the same library a moment later.
        if (NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            return null;
        }

        held.Dispose();
        return "The OpenGL library (libGL.so.1) is missing; install it (Debian/Ubuntu: apt-get install libgl1 libgl1-mesa-dri)";
    }

    /// <summary>The check's own connection to the X display, closed on dispose (once; none on other systems).</summary>
    internal sealed class HeldDisplay(IntPtr connection) : IDisposable
    {
        private IntPtr connection = connection;

        public void Dispose()
        {
            if (connection != IntPtr.Zero)
            {
                _ = XCloseDisplay(connection);
                connection = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
