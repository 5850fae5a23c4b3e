/*
 * Runs the local server from the command line: the arguments become options, the server starts,
 * and Main then waits on a token that a signal handler cancels before it stops the server. The
 * exit code tells the outcomes apart: 0 after a requested stop, 1 for an I/O failure while
 * starting, 2 for bad arguments.
 */
namespace Velmor.Server;

/// <summary>
/// The local server as its own program: "dotnet run --project src/Velmor.Server -- [--port N] [--content DIR]
/// [--served DIR] [--data-dir DIR]". It prints its address and runs until Ctrl+C.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        GameServerOptions options;
        try
        {
            options = GameServerOptions.FromArgs(args);
        }
        catch (ArgumentException ex)
        {
            await Console.Error.WriteLineAsync(ex.Message).ConfigureAwait(false);
            await Console.Error.WriteLineAsync("Usage: Velmor.Server [--port N] [--content DIR] [--served DIR] [--data-dir DIR]").ConfigureAwait(false);
            return 2;
        }

        // Port is 0 both when the option is missing and when 0 was asked for, so the raw arguments
        // decide: without the option the port is 5080, while "--port 0" still picks a free one.
        if (!args.Contains("--port"))
        {
            options.Port = 5080;
        }

        options.MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Information;
        await using var server = new GameServer();
        string url;
        try
        {
            url = await server.StartAsync(options).ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            await Console.Error.WriteLineAsync($"The server could not start on port {options.Port}: {ex.Message}").ConfigureAwait(false);
            return 1;
        }

        Console.WriteLine($"Velmor local server at {url} (data in {server.Context!.DataFolder}, serving {server.Context.ServedFolder}); Ctrl+C stops it");
        using var stop = new CancellationTokenSource();
        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Suppresses the signal's default action, which would end the process before StopAsync
            // could run.
            context.Cancel = true;
            stop.Cancel();
        }

        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        Console.WriteLine("Velmor local server stopping");
        await server.StopAsync().ConfigureAwait(false);
        return 0;
    }
}
