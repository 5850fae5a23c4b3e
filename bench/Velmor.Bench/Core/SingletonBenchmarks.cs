/*
 * Setup starts the engine and reads BenchManager.Instance once, so the benchmark times only later
 * reads and not the creation of the manager.
 */
using BenchmarkDotNet.Attributes;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Bench.Core;

/// <summary>Reading a ready manager's Instance: the path nearly every manager call takes.</summary>
[MemoryDiagnoser]
public class SingletonBenchmarks
{
    private TestEngine? engine;

    public sealed class BenchManager : SingletonBehaviour<BenchManager>
    {
        /// <summary>
        /// Marks the manager ready at once, with no loading to wait for.
        /// </summary>
        protected override void Initialize() => _initialized = true;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        _ = BenchManager.Instance;
    }

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    [Benchmark]
    public BenchManager? ReadyInstance() => BenchManager.Instance;
}
