/*
 * Runs the desktop program and turns the outcome into an exit code: 2 for rejected arguments, 0
 * after printing help, 1 when an exception escapes the host, otherwise whatever DesktopHost.Run
 * returns.
 */
using Velmor.Engine;

namespace Velmor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var console = new ConsoleLogSink();
        // Registered before parsing, so that messages logged from here on already have a sink.
        PlatformLog.AddSink(console);
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.USAGE);
            return 0;
        }

        try
        {
            return DesktopHost.Run(options, args);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
            return 1;
        }
    }
}
