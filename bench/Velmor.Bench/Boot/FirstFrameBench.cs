using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Velmor.Bench.Boot;

/// <summary>
/// The time from a new process to the first frame in its window: the game's boot scene (which starts its local
/// server beside the window), and the first frame of the playable city after the whole start, against the floor
/// of a bare Raylib-cs program that opens a window with the same
/// flags and shows one cleared frame. One operation is one process run, to its first frame and out.
/// <para>
/// Both programs run as they ship: published for the machine's runtime, with precompiled code. Needs an X display
/// (DISPLAY set, for example under Xvfb) and both published in Release
/// (<c>dotnet publish -c Release -r linux-x64 src/Velmor.Desktop</c>, the same for bench/Velmor.WindowFloor; the
/// game's publish records its start-up profile with a display, so publish it with DISPLAY set too).
/// </para>
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9)]
public class FirstFrameBench
{
    private const string FIRST_FRAME = "First frame of";

    private string game = string.Empty;
    private string floor = string.Empty;
    private string folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The first-frame benchmark opens windows: set DISPLAY (for example run Xvfb :11 and DISPLAY=:11)");
        }

        var content = Velmor.Engine.Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found");
        var root = Path.GetDirectoryName(content)!;
        game = Published(Path.Combine(root, "src", "Velmor.Desktop"), "Velmor.Desktop.dll");
        floor = Published(Path.Combine(root, "bench", "Velmor.WindowFloor"), "Velmor.WindowFloor.dll");
        folder = Path.Combine(Path.GetTempPath(), "velmor-first-frame-bench-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public double BareWindowFloor() => Run(floor);

    /// <summary>A device that has started the game before (its own start-up profile is in its data folder).</summary>
    [Benchmark]
    public double GameBootFirstFrame() => Run(game, "--data-dir", Path.Combine(folder, "device"), "--quit-in-scene", "scn_boot");

    /// <summary>A device's first start: a data folder of its own each time (only the profile shipped with the build).</summary>
    [Benchmark]
    public double GameBootFirstFrameNewDevice() => Run(game, "--data-dir", Path.Combine(folder, "new-" + Guid.NewGuid().ToString("N")), "--quit-in-scene", "scn_boot");

    /// <summary>To the first frame of the playable city (start sequence, splash and city load) on a device that has played before.</summary>
    [Benchmark]
    public double GameCityFirstFrame() => Run(game, "--data-dir", Path.Combine(folder, "city-device"), "--quit-in-scene", "scn_game");

    /// <summary>To the first frame of the playable city on a device's first start (every download made).</summary>
    [Benchmark]
    public double GameCityFirstFrameNewDevice() => Run(game, "--data-dir", Path.Combine(folder, "city-new-" + Guid.NewGuid().ToString("N")), "--quit-in-scene", "scn_game");

    private static string Published(string project, string assembly)
    {
        var path = Path.Combine(project, "bin", "Release", "net10.0", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "publish", assembly);
        return File.Exists(path)
            ? path
            : throw new InvalidOperationException($"{path} is missing: publish it first (dotnet publish -c Release -r {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier} {project})");
    }

    /// <summary>
    /// Runs a program that reports its first frame with a line "First frame of '...' N ms after the process
    /// started" and quits; the milliseconds it reports.
    /// </summary>
    internal static double Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double ms = -1;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(FIRST_FRAME, StringComparison.Ordinal))
            {
                var words = line.Split(' ');
                var index = Array.IndexOf(words, "ms");
                if (index > 0 && double.TryParse(words[index - 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                {
                    ms = value;
                }
            }
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || ms < 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} ended with {process.ExitCode} before its first frame");
        }

        return ms;
    }
}
