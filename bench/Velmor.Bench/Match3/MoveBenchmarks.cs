using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// One match-3 move, from the swap to the board at rest, on square boards of random candies of five colours, headless
/// and in the bot's mode (fall tweens skipped, the engine stepped a quarter second a frame, as the bot does).
/// The floor (<see cref="PlainArrayMove"/>) does the same kind of move on a plain array of colours in the same
/// process: the first swap that makes a line, then rows and columns searched, lines cleared, columns dropped and
/// refilled at random until nothing matches, then every possible swap of the board at rest listed (what the hint
/// and the no-move check need). The ratio is the board's cost per move over the game's bare rules.
/// </summary>
[MemoryDiagnoser]
public class MoveBenchmarks
{
    // Only a guard: a cascade on the big board can take some hundreds of frames, and the move is measured to its end.
    private const int MaxFrames = 100_000;
    private const int Colours = 5;
    private TestEngine engine = null!;
    private GameBoard board = null!;
    private string levelText = "";
    private int[] cells = [];
    private bool[] marked = [];
    private uint seed = 9;
    private int firstSwapA = -1;
    private int firstSwapB = -1;

    [Params(9, 20, 50)]
    public int Size { get; set; } = 9;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();

        // Moves enough that a run never reaches the level's end, so no operation lays the level out again.
        board = BenchBoards.Square(Size, poolSize: (Size * Size) + 100, moves: 1_000_000);
        levelText = new KitJsonSerializer().Serialize(board.level!);
        board.FallingBehaviour!.SkipAnimations = true;
        board.StartGame();

        cells = new int[Size * Size];
        marked = new bool[Size * Size];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = NextColour();
        }

        while (ClearLines() > 0)
        {
            DropAndRefill();
        }

        ListSwaps();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainArrayMove()
    {
        if (firstSwapA < 0)
        {
            // No move left: a new board, as the game's reshuffle (rare).
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = NextColour();
            }
        }
        else
        {
            (cells[firstSwapA], cells[firstSwapB]) = (cells[firstSwapB], cells[firstSwapA]);
        }

        var cleared = 0;
        int n;
        while ((n = ClearLines()) > 0)
        {
            cleared += n;
            DropAndRefill();
        }

        return cleared + ListSwaps();
    }

    [Benchmark]
    public int BoardMove()
    {
        if (board.currentLimit <= 0)
        {
            board.LoadLevel(levelText, false);
            board.StartGame();
        }

        var swaps = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();
        if (swaps.Count == 0 || swaps[0].tileA?.GetComponent<Tile>() is not { } a || swaps[0].tileB?.GetComponent<Tile>() is not { } b)
        {
            // No move: the board reshuffles after its delay.
            engine.Step(1f);
            engine.Step(1f);
            return 0;
        }

        if (!board.TrySelect(a.x, a.y) || !board.TrySwapSelectedWith(b.x, b.y))
        {
            engine.Step(0.25f);
            return 0;
        }

        var frames = 0;
        do
        {
            engine.Step(0.25f);
            frames++;
        }
        while ((board.inputLocked || board.ArePiecesFalling() || board.AreCollectingAnimationsInProgress()) && frames < MaxFrames);

        return frames;
    }

    private int NextColour()
    {
        // xorshift: the floor's own random, apart from the engine's.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (int)(seed % Colours);
    }

    private int At(int x, int y) => x < 0 || y < 0 || x >= Size || y >= Size ? -1 : cells[x + (y * Size)];

    private bool InLine(int x, int y)
    {
        var c = At(x, y);
        int h = 1, v = 1;
        for (var i = x - 1; At(i, y) == c; i--)
        {
            h++;
        }

        for (var i = x + 1; At(i, y) == c; i++)
        {
            h++;
        }

        for (var j = y - 1; At(x, j) == c; j--)
        {
            v++;
        }

        for (var j = y + 1; At(x, j) == c; j++)
        {
            v++;
        }

        return h > 2 || v > 2;
    }

    /// <summary>
    /// Lists every swap of two side neighbours (in reading order, right then down) that puts one of its cells in a
    /// line, keeping the first for the next move; the count.
    /// </summary>
    private int ListSwaps()
    {
        firstSwapA = firstSwapB = -1;
        var count = 0;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (x + 1 < Size && MakesLine(x, y, x + 1, y))
                {
                    count++;
                }

                if (y + 1 < Size && MakesLine(x, y, x, y + 1))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private bool MakesLine(int ax, int ay, int bx, int by)
    {
        int a = ax + (ay * Size), b = bx + (by * Size);
        (cells[a], cells[b]) = (cells[b], cells[a]);
        var line = InLine(ax, ay) || InLine(bx, by);
        (cells[a], cells[b]) = (cells[b], cells[a]);
        if (line && firstSwapA < 0)
        {
            (firstSwapA, firstSwapB) = (a, b);
        }

        return line;
    }

    /// <summary>Marks every run of three or more in rows and columns and empties its cells; the cells emptied.</summary>
    private int ClearLines()
    {
        Array.Clear(marked);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var c = At(x, y);
                if (c >= 0 && At(x + 1, y) == c && At(x + 2, y) == c)
                {
                    marked[x + (y * Size)] = marked[x + 1 + (y * Size)] = marked[x + 2 + (y * Size)] = true;
                }

                if (c >= 0 && At(x, y + 1) == c && At(x, y + 2) == c)
                {
                    marked[x + (y * Size)] = marked[x + ((y + 1) * Size)] = marked[x + ((y + 2) * Size)] = true;
                }
            }
        }

        var cleared = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            if (marked[i])
            {
                cells[i] = -1;
                cleared++;
            }
        }

        return cleared;
    }

    /// <summary>Each column's pieces fall to the bottom (the highest y), and new random ones fill the top.</summary>
    private void DropAndRefill()
    {
        for (var x = 0; x < Size; x++)
        {
            var write = Size - 1;
            for (var y = Size - 1; y >= 0; y--)
            {
                var c = cells[x + (y * Size)];
                if (c >= 0)
                {
                    cells[x + (write * Size)] = c;
                    write--;
                }
            }

            for (; write >= 0; write--)
            {
                cells[x + (write * Size)] = NextColour();
            }
        }
    }
}
