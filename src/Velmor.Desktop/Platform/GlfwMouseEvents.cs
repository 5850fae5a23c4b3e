using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmor.Desktop.Platform;

/// <summary>
/// The mouse-button events of the window, in the order they arrived. The window library keeps only whether a
/// button is down when the frame polls, so a click whose press and release both arrive between two frames (a
/// short click, a touchpad tap, a scripted click) leaves no trace there. This queue sits in front of the library's
/// own button handler: every press and release is recorded, then handed on unchanged.
/// <para>
/// The library does not export its window-system functions, so they are found in its symbol table (Linux, where
/// the library ships with one). Where that is not possible the queue stays off and the host reads button states
/// as before; it says so once in the log.
/// </para>
/// </summary>
internal static unsafe class GlfwMouseEvents
{
    private const int GLFW_PRESS = 1;
    private static readonly object gate = new();
    private static readonly List<(int Button, int Action)> events = [];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Puts the queue in front of the library's handler of the current window; the reason when it cannot.</summary>
    public static string? Install()
    {
        if (Installed)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "mouse events are read from button states on this system";
        }

        try
        {
            var (path, loadBase) = FindLoadedLibrary("libraylib.so");
            if (path == null)
            {
                return "the window library is not loaded";
            }

            var symbols = ElfSymbols.Read(path, "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 2)
            {
                return "the window library has no symbol table to find its event handlers in";
            }

            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = currentContext();
            if (window == IntPtr.Zero)
            {
                return "no window is open";
            }

            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mine = &OnMouseButton;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)mine);
            Installed = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            return "the window library could not be read: " + ex.Message;
        }
    }

    /// <summary>The buttons (0 left, 1 right, 2 middle) that were pressed at least once since the last call.</summary>
    public static void TakePresses(bool[] pressed)
    {
        Array.Clear(pressed);
        lock (gate)
        {
            foreach (var (button, action) in events)
            {
                if (action == GLFW_PRESS && (uint)button < (uint)pressed.Length)
                {
                    pressed[button] = true;
                }
            }

            events.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        lock (gate)
        {
            // A frame that is never polled (a stalled loop) must not let the queue grow without end.
            if (events.Count < 256)
            {
                events.Add((button, action));
            }
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    /// <summary>The file and load address of a shared library mapped into this process.</summary>
    private static (string? Path, nint Base) FindLoadedLibrary(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 6 && parts[2] == "00000000" && Path.GetFileName(parts[5].Trim()) == name)
            {
                var start = parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)];
                return (parts[5].Trim(), (nint)long.Parse(start, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return (null, 0);
    }
}

/// <summary>Reads the addresses of named functions from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SHT_SYMTAB = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }

        var data = file.AsSpan();
        var sectionsAt = (long)BitConverter.ToUInt64(data[0x28..]);
        var sectionSize = BitConverter.ToUInt16(data[0x3A..]);
        var sectionCount = BitConverter.ToUInt16(data[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Slice(data, sectionsAt + ((long)i * sectionSize), 64);
            if (BitConverter.ToUInt32(header[4..]) != SHT_SYMTAB)
            {
                continue;
            }

            var table = Slice(data, (long)BitConverter.ToUInt64(header[0x18..]), (long)BitConverter.ToUInt64(header[0x20..]));
            var link = BitConverter.ToUInt32(header[0x28..]);
            var stringsHeader = Slice(data, sectionsAt + ((long)link * sectionSize), 64);
            var strings = Slice(data, (long)BitConverter.ToUInt64(stringsHeader[0x18..]), (long)BitConverter.ToUInt64(stringsHeader[0x20..]));
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var entry = table.Slice(at, 24);
                var nameAt = (int)BitConverter.ToUInt32(entry);
                var type = entry[4] & 0xF;
                var value = BitConverter.ToUInt64(entry[8..]);
                if (type != 2 || value == 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var end = strings[nameAt..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? strings[nameAt..] : strings.Slice(nameAt, end));
                if (Array.IndexOf(names, name) >= 0)
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset + length > data.Length)
        {
            throw new InvalidDataException("a section lies outside the file");
        }

        return data.Slice((int)offset, (int)length);
    }
}
