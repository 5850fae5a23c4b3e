using BenchmarkDotNet.Attributes;
using Velmor.Core;
using Velmor.Debugging;
using Velmor.Engine;

namespace Velmor.Bench.Analytics;

/// <summary>
/// 10,000 platform log lines through the testers' log console with its window open: each is kept, listed, counted
/// and appended to the console's log file (opened and closed per line, as the console does). Aim: under 20 µs a
/// line.
/// </summary>
[MemoryDiagnoser]
public class LogConsoleBenchmarks
{
    public const int LINES_PER_ITERATION = 10_000;

    private TestEngine? engine;
    private DeviceLoggingManager? console;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string> { [QAAudience.QA_AUDIENCE] = "QA", [QAAudience.ENVIRONMENT] = "QA" });
        DeviceLoggingManager.Toggle();
        engine.Step();
        console = DeviceLoggingManager.Instance ?? throw new InvalidOperationException("no console");
        console.ToggleWindow(false);
        engine.StepUntil(() => console.IsWindowOpen && !console.IsToggling, 30);
    }

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    /// <summary>The floor: only the per-line open, append and close of a file of the same lines.</summary>
    [Benchmark(OperationsPerInvoke = LINES_PER_ITERATION, Baseline = true)]
    [InvocationCount(1)]
    public void FileAppendFloor()
    {
        var path = Path.Combine(Application.PersistentDataPath, "floor.log");
        var bytes = System.Text.Encoding.UTF8.GetBytes("LOG Info @ [10:00:00] City: a frame of the harbour district\nLOG trace: \n\n");
        for (var i = 0; i < LINES_PER_ITERATION; i++)
        {
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            file.Write(bytes, 0, bytes.Length);
        }
    }

    [Benchmark(OperationsPerInvoke = LINES_PER_ITERATION)]
    [InvocationCount(1)]
    public void LogLines()
    {
        for (var i = 0; i < LINES_PER_ITERATION; i++)
        {
            PlatformLog.Write(i % 7 == 0 ? LogLevel.Warning : LogLevel.Info, "City: a frame of the harbour district", null);
        }

        // The list binds what came into view once a frame.
        engine!.Step();
    }
}
