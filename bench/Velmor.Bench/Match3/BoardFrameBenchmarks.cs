using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// One frame of a square board of random candies at rest (a sixtieth of a second, headless), long after its last
/// move: the pieces' animators idle, the hint's pulse and the board's glint come and go. The aim is no allocation
/// at all (the memory column). The floor (<see cref="VirtualCallPerPiece"/>) is one virtual call on an object per
/// cell in the same process, the least a frame that touches every piece can cost.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private TestEngine engine = null!;
    private Piece[] pieces = [];

    [Params(9, 20)]
    public int Size { get; set; } = 9;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var board = BenchBoards.Square(Size, poolSize: (Size * Size) + 100, moves: 1_000_000);
        board.FallingBehaviour!.SkipAnimations = true;
        board.StartGame();

        // Past the first glint and the first hint, so every operation is a frame of the board's steady state.
        for (var i = 0; i < 60 * 30; i++)
        {
            engine.Step(1f / 60f);
        }

        pieces = Enumerable.Range(0, Size * Size).Select(i => i % 2 == 0 ? new Piece() : new OtherPiece()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public int VirtualCallPerPiece()
    {
        var sum = 0;
        foreach (var piece in pieces)
        {
            sum += piece.Step();
        }

        return sum;
    }

    [Benchmark]
    public void BoardAtRest() => engine.Step(1f / 60f);

    private class Piece
    {
        private int n;

        public virtual int Step() => ++n;
    }

    private sealed class OtherPiece : Piece
    {
        public override int Step() => base.Step() + 1;
    }
}
