using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// The board's two per-turn searches on a laid-out 9 × 9 board of five colours: the matches to solve (which finds
/// nothing on a fresh board, the usual case between moves) and the possible swaps. Aim: under 20 µs each.
/// </summary>
[MemoryDiagnoser]
public class BoardQueryBenchmarks
{
    private TestEngine engine = null!;
    private GameBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        board = BenchBoards.NineByNine(poolSize: 20);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int MatchesToSolve() => board.MatchHandler.GetMatchesToSolve().Count;

    [Benchmark]
    public int PossibleSwaps() => board.TilesSwapHelper.GetCurrentPossibleSwaps().Count;
}
