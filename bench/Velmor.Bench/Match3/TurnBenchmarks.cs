using BenchmarkDotNet.Attributes;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bench.Match3;

/// <summary>
/// Whole turns on the 9 × 9 board, headless, with the fall tweens skipped; the engine is stepped a full second per
/// frame, so the swap glide and the gravity pause each take one frame. <see cref="OneSwapToRest"/>: a legal swap
/// that makes a match, resolved until input unlocks (aim: under 50 µs). <see cref="BotPlaysALevel"/>: a bot takes
/// the first possible swap until the level's 20 moves are spent; levels per second are 1 / its mean.
/// </summary>
[MemoryDiagnoser]
public class TurnBenchmarks
{
    private const int MaxFrames = 200;
    private TestEngine engine = null!;
    private GameBoard board = null!;
    private string levelText = "";

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        board = BenchBoards.NineByNine(poolSize: 200);
        levelText = new KitJsonSerializer().Serialize(board.level!);
        board.FallingBehaviour!.SkipAnimations = true;
        board.StartGame();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int OneSwapToRest()
    {
        if (board.currentLimit <= 0)
        {
            // The level is over: lay it out again (rare; one in twenty operations).
            board.LoadLevel(levelText, false);
            board.StartGame();
        }

        return PlayOneSwap();
    }

    [Benchmark]
    public int BotPlaysALevel()
    {
        board.LoadLevel(levelText, false);
        board.StartGame();
        var frames = 0;
        while (board.currentLimit > 0)
        {
            var used = PlayOneSwap();
            if (used == 0)
            {
                break;
            }

            frames += used;
        }

        return frames;
    }

    /// <summary>Makes the first possible swap and steps the engine until the board is still; the frames it took.</summary>
    private int PlayOneSwap()
    {
        var swaps = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();
        if (swaps.Count == 0 || swaps[0].tileA?.GetComponent<Tile>() is not { } a || swaps[0].tileB?.GetComponent<Tile>() is not { } b)
        {
            return 0;
        }

        if (!board.TrySelect(a.x, a.y) || !board.TrySwapSelectedWith(b.x, b.y))
        {
            return 0;
        }

        var frames = 0;
        do
        {
            engine.Step(1f);
            frames++;
        }
        while ((board.inputLocked || board.ArePiecesFalling()) && frames < MaxFrames);

        return frames;
    }
}
