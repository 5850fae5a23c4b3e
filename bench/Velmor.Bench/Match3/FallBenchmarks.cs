using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// The fall model settling a fully cleared 9 × 9 board logically (no tweens): every step is computed and applied
/// until nothing moves. Aim: under 100 µs. Each operation first hands the 81 pieces back to their pools;
/// <see cref="ClearAndPlaceNewPieces"/> does only the pool work a refill cannot avoid (81 pieces back, 81 new ones
/// put straight into their cells), so the fall model's own cost is the difference of the two.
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

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public int ClearAndPlaceNewPieces()
    {
        var placed = ClearBoard();
        for (var i = 0; i < board.tiles.Count; i++)
        {
            board.SetTile(board.CreateTile(i % 9, i / 9, true), i % 9, i / 9);
        }

        return placed;
    }

    [Benchmark]
    public int RefillClearedBoard()
    {
        var steps = ClearBoard();
        while (fall.CalculatePiecesToFallOnce().Count > 0)
        {
            steps++;
        }

        return steps;
    }

    private int ClearBoard()
    {
        var cleared = 0;
        for (var i = 0; i < board.tiles.Count; i++)
        {
            if (board.tiles[i]?.GetComponent<Tile>() is { } tile)
            {
                tile.ReturnToPool();
                cleared++;
            }

            board.tiles[i] = null;
        }

        return cleared;
    }
}
