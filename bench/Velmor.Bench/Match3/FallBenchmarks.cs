using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// The fall model settling a fully cleared 9 × 9 board logically (no tweens): every step is computed and applied
/// until nothing moves. Aim: under 100 µs.
/// </summary>
[MemoryDiagnoser]
public class FallBenchmarks
{
    private TestEngine engine = null!;
    private GameBoard board = null!;
    private readonly DiagonalFallingBehaviour fall = new();

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        board = BenchBoards.NineByNine(poolSize: 200);
        fall.Init(board);
        fall.ProcessVerticalPassages();
    }

    [IterationSetup]
    public void ClearBoard()
    {
        for (var i = 0; i < board.tiles.Count; i++)
        {
            board.tiles[i]?.GetComponent<Tile>()?.ReturnToPool();
            board.tiles[i] = null;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int RefillClearedBoard()
    {
        var steps = 0;
        while (fall.CalculatePiecesToFallOnce().Count > 0)
        {
            steps++;
        }

        return steps;
    }
}
