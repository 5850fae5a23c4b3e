using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// One input decision of the board while a level tutorial narrows the moves to a list of 8 records (a blocker, six
/// shown swaps and a tap): whether a pressed piece may be selected and whether a drag onto a neighbour is taken,
/// for a pair the list accepts (found at its end) and one it refuses (the whole list walked). The floor
/// (<see cref="NoTutorial"/>) is the same decision with no list, as every level without a tutorial takes it.
/// </summary>
[MemoryDiagnoser]
public class TutorialMoveListBenchmarks
{
    private TestEngine engine = null!;
    private GameBoard board = null!;
    private GameObject accepted = null!;
    private GameObject acceptedTarget = null!;
    private GameObject refused = null!;
    private GameObject refusedTarget = null!;

    [GlobalSetup(Target = nameof(NoTutorial))]
    public void Setup()
    {
        engine = TestEngine.Start();
        board = BenchBoards.NineByNine(poolSize: 100);
        accepted = board.GetTile(6, 5)!;
        acceptedTarget = board.GetTile(6, 6)!;
        refused = board.GetTile(0, 0)!;
        refusedTarget = board.GetTile(1, 0)!;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    private void EightRecords()
    {
        board.SetValidMove(new ValidMove(-9, -9, SwapDirection.Down, false), true);
        for (var i = 0; i < 6; i++)
        {
            board.SetValidMove(new ValidMove(i + 1, i, SwapDirection.Down, true), false);
        }

        board.SetValidMove(new ValidMove(4, 4, SwapDirection.OnlyTap, false), false);
    }

    [GlobalSetup(Targets = [nameof(AcceptedPair), nameof(RefusedPair)])]
    public void SetupWithTheList()
    {
        Setup();
        EightRecords();
    }

    [Benchmark(Baseline = true)]
    public bool NoTutorial() => !board.TilesSwapHelper.IsABlockedStartingMove(accepted) && !board.TilesSwapHelper.IsABlockedSwap(accepted, acceptedTarget);

    [Benchmark]
    public bool AcceptedPair() => !board.TilesSwapHelper.IsABlockedStartingMove(accepted) && !board.TilesSwapHelper.IsABlockedSwap(accepted, acceptedTarget);

    [Benchmark]
    public bool RefusedPair() => !board.TilesSwapHelper.IsABlockedStartingMove(refused) || !board.TilesSwapHelper.IsABlockedSwap(refused, refusedTarget);
}
