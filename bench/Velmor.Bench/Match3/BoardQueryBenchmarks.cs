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
        Velmor.Engine.Random.InitState(9);
        var objects = BoardSceneBuilder.Build(initialSize: 20);
        board = objects.Board;
        board.InitializeObjectPools();
        var level = new Level
        {
            width = 9,
            height = 9,
            limit = 20,
            score1 = 1,
            score2 = 2,
            score3 = 3,
            availableColors = [CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple, CandyColor.Red],
        };
        for (var i = 0; i < 81; i++)
        {
            level.tiles.Add(new CandyTile { type = CandyType.RandomCandy });
        }

        board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int MatchesToSolve() => board.MatchHandler.GetMatchesToSolve().Count;

    [Benchmark]
    public int PossibleSwaps() => board.TilesSwapHelper.GetCurrentPossibleSwaps().Count;
}
