using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velmor.Server;

namespace Velmor.Bench.Boot;

/// <summary>
/// The game's start as a player sees it: a new desktop process, with a window, booted through the splash into the
/// first frame of the city "scn_game", against a local server that is already running (warm) and on a device that
/// has played before (its save is adopted). One operation is one whole process run; the process also reports the
/// time from its own start to that first frame, printed with the median at the end.
/// <para>
/// Needs an X display (run it under Xvfb with DISPLAY set) and the desktop host built in Release
/// (<c>dotnet build -c Release src/Velmor.Desktop</c>). The splash's own waits (the bar filled in 0.5 s and 0.5 s
/// more) are part of every run.
/// </para>
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class StartupBench
{
    private readonly List<double> reported = [];
    private GameServer server = null!;
    private string baseUrl = string.Empty;
    private string folder = string.Empty;
    private string host = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The start-up benchmark opens the game's window: set DISPLAY (for example run Xvfb :11 and DISPLAY=:11)");
        }

        var content = Velmor.Engine.Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found");
        host = Path.Combine(Path.GetDirectoryName(content)!, "src", "Velmor.Desktop", "bin", "Release", "net10.0", "Velmor.Desktop.dll");
        if (!File.Exists(host))
        {
            throw new InvalidOperationException($"{host} is missing: build it first (dotnet build -c Release src/Velmor.Desktop)");
        }

        folder = Path.Combine(Path.GetTempPath(), "velmor-startup-bench-" + Guid.NewGuid().ToString("N"));
        server = new GameServer();
        baseUrl = server.StartAsync(new GameServerOptions
        {
            ContentFolder = content,
            DataFolder = Path.Combine(folder, "server"),
            Log = (_, _) => { },
        }).GetAwaiter().GetResult();

        // The first start makes the player and its save; the measured starts adopt them.
        RunGame();
        reported.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (reported.Count > 0)
        {
            var sorted = reported.Order().ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"// Process start to the first frame of scn_game, as the game reports it: median {sorted[sorted.Count / 2]:0} ms over {sorted.Count} runs ({string.Join(", ", reported.Select(r => r.ToString("0", CultureInfo.InvariantCulture)))})"));
        }

        server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public double StartToFirstCityFrame() => RunGame();

    private double RunGame()
    {
        var ms = FirstFrameBench.Run(host, "--api-url", baseUrl, "--data-dir", Path.Combine(folder, "device"), "--quit-in-scene", "scn_game");
        reported.Add(ms);
        return ms;
    }
}
