using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Velmor.WindowFloor;

/// <summary>
/// Opens a window with the game's window flags, draws one cleared frame and reports, in the game's own words, how
/// long after the process start that frame was shown. The start-up benchmark runs it as the floor of the game's start.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is DISPLAY set?)");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        var elapsed = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame of 'floor' {elapsed.TotalMilliseconds:0} ms after the process started"));
        Raylib.CloseWindow();
        return 0;
    }
}
