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
        Velmor.Engine.Random.InitState(9);
        var objects = BoardSceneBuilder.Build(initialSize: 200);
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
