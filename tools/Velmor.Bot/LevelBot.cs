using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Bot;

/// <summary>The end of one level played by the bot.</summary>
public readonly record struct BotGame(bool Won, int MovesLeft, int Score, int Swaps, string? Error = null, bool Unplayable = false);

/// <summary>
/// Plays match-3 levels headless through the board's own input: it picks one of the board's possible swaps, selects
/// the first piece and swaps it with the second, exactly as a finger would, then runs the engine until the board is
/// still. The level is won when every goal is complete and lost when the limit runs out, as the match-3 scene
/// decides. Fall tweens are skipped, so a turn takes a few frames. Runs on a test engine (fake clock, headless).
/// </summary>
public sealed class LevelBot
{
    private const float FrameSeconds = 0.25f;
    private const int MaxFramesPerTurn = 400;
    private const int MaxRefusalsInARow = 50;
    private readonly GameBoard board;
    private System.Random choice;

    /// <param name="seed">Seeds the engine random (board layout, refills) and the bot's own choice of swaps.</param>
    public LevelBot(int seed)
    {
        Velmor.Engine.Random.InitState(seed);
        choice = new System.Random(seed);
        board = BoardSceneBuilder.Build(initialSize: 90).Board;
        board.InitializeObjectPools();
        board.FallingBehaviour!.SkipAnimations = true;
    }

    /// <summary>The board the bot plays on (for checks).</summary>
    public GameBoard Board => board;

    /// <summary>Lays the level file out and plays it to its end (won, lost or stuck).</summary>
    public BotGame Play(string levelJson, TestEngine engine, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Velmor.Engine.Random.InitState(seed);
        choice = new System.Random(seed);
        try
        {
            board.LoadLevel(levelJson, false);
        }
        catch (InvalidOperationException e)
        {
            // The board has no pieces for something in this level: no game, the reason reported.
            return new BotGame(false, 0, 0, 0, "the board cannot lay the level out: " + e.Message, Unplayable: true);
        }

        var level = board.level ?? throw new InvalidDataException("the level file did not load");
        board.StartGame();
        var swaps = 0;
        var refusedInARow = 0;
        while (true)
        {
            if (AllGoalsComplete(level))
            {
                return new BotGame(true, board.currentLimit, board.gameState.score, swaps);
            }

            if (board.currentLimit <= 0)
            {
                return new BotGame(false, 0, board.gameState.score, swaps);
            }

            if (!SwapOnce(board, choice))
            {
                // A swap the finger list offers is one the board takes; a run of refusals means the two disagree,
                // and waiting for a reshuffle would never end.
                if (++refusedInARow > MaxRefusalsInARow)
                {
                    throw new InvalidOperationException($"the board refused {MaxRefusalsInARow} swaps in a row after swap {swaps}");
                }

                // No possible swap: the board reshuffles itself after its no-move delay; give it the time.
                if (!WaitForSwaps(engine))
                {
                    return new BotGame(false, board.currentLimit, board.gameState.score, swaps);
                }

                continue;
            }

            swaps++;
            refusedInARow = 0;
            var frames = 0;
            do
            {
                engine.Step(FrameSeconds);
                frames++;
            }
            while ((board.inputLocked || board.ArePiecesFalling() || board.AreCollectingAnimationsInProgress()) && frames < MaxFramesPerTurn);
            if (frames >= MaxFramesPerTurn)
            {
                throw new InvalidOperationException($"the board did not come to rest within {MaxFramesPerTurn} frames after swap {swaps}");
            }
        }
    }

    private bool AllGoalsComplete(Level level)
    {
        foreach (var goal in level.goals)
        {
            if (!goal.IsComplete(board.gameState))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Makes one of the board's possible swaps through its input, as a finger would: false when there is none or the
    /// board refused it (input locked). Used by the bot and by the scripted first session on the live match-3 scene.
    /// </summary>
    public static bool SwapOnce(GameBoard board, System.Random choice)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(choice);
        var swap = Choose(board, choice);
        return swap != null && Make(board, swap);
    }

    /// <summary>The swap the bot would make now (none when the board has none): what a driver of the window drags.</summary>
    public static Swap? ChooseSwap(GameBoard board, System.Random choice)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(choice);
        return Choose(board, choice);
    }

    /// <summary>
    /// Chooses among the possible swaps: mostly the one the board scores highest (a special piece in it, a longer
    /// line), sometimes any of them, so seeded tries differ.
    /// </summary>
    private static Swap? Choose(GameBoard board, System.Random choice)
    {
        // Only the swaps a finger can make: the board's full list also holds pairs with an iced piece or an obstacle
        // (a pot sprout, a crate), which its input refuses.
        var possible = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();

        // While a level tutorial narrows the moves, only the ones it allows (with no tutorial the list is empty
        // and the choice is the same as ever).
        if (board.TilesSwapHelper.ValidMoves.Count > 0)
        {
            possible = possible.FindAll(s => !board.TilesSwapHelper.IsABlockedStartingMove(s.tileA) && !board.TilesSwapHelper.IsABlockedSwap(s.tileA, s.tileB));
        }

        if (possible.Count == 0)
        {
            return null;
        }

        if (choice.NextDouble() < 0.2)
        {
            return possible[choice.Next(possible.Count)];
        }

        Swap? best = null;
        var bestValue = int.MinValue;
        foreach (var swap in possible)
        {
            var value = (board.CalculateMatchScore(swap) * 16) + (GoalValue(board, swap) * 24) + choice.Next(16);
            if (value > bestValue)
            {
                best = swap;
                bestValue = value;
            }
        }

        return best;
    }

    /// <summary>
    /// How much a swap works toward the level's obstacles, as a player aiming at them would judge it: matched cells
    /// under ice, honey, jelly or a rope, obstacles beside the line (crates, sand, stone heads, umbrellas), and the
    /// cells a line over grass or water would spread it to.
    /// </summary>
    private static int GoalValue(GameBoard board, Swap swap)
    {
        var a = swap.tileA?.GetComponent<Tile>();
        var b = swap.tileB?.GetComponent<Tile>();
        if (a == null || b == null)
        {
            return 0;
        }

        // Judged for every possible swap before every move: the two sets are reused (per thread; the road test
        // drives its own board) and the value is a sum, so the order they hold their members in does not matter.
        var cells = scratchCells ??= new HashSet<GridPosition>();
        var neighbours = scratchNeighbours ??= new HashSet<GameObject>();
        cells.Clear();
        neighbours.Clear();
        foreach (var piece in board.GetTilesThatWouldMatch(swap, ConsiderMatchMode.AllMatches))
        {
            var tile = piece.GetComponent<Tile>();
            if (tile != null)
            {
                cells.Add(ReferenceEquals(tile, a) ? b.Position : ReferenceEquals(tile, b) ? a.Position : tile.Position);
            }
        }

        var value = 0;
        var bare = 0;
        var spreads = false;
        var layers = board.ElementTileManager;
        foreach (var cell in cells)
        {
            var index = board.GetIndexForPosition(cell);
            if (layers.IsElementAtIndexOfType(index, ElementType.Ice) || layers.IsElementAtIndexOfType(index, ElementType.Jelly))
            {
                value += 3;
            }

            // Honey grows back unless some is cleared in the move: worth more.
            if (layers.IsElementAtIndexOfType(index, ElementType.Honey))
            {
                value += 6;
            }

            spreads |= layers.HasExpandingElementTile(index);
            bare += layers.HasElementTile(index) ? 0 : 1;
            var here = board.GetTile(cell)?.GetComponent<Tile>();
            if (here != null && board.AttachableTilesManager.AnyAttachedTo(here, t => t is BuoyRope))
            {
                value += 3;
            }

            foreach (var neighbour in board.GetNeighbourTiles(cell.x, cell.y))
            {
                if (neighbour != null && !cells.Contains(neighbour.GetComponent<Tile>()?.Position ?? new GridPosition(-1, -1)))
                {
                    neighbours.Add(neighbour);
                }
            }
        }

        foreach (var neighbour in neighbours)
        {
            value += neighbour.GetComponent<Tile>() switch
            {
                Umbrella => 2,
                { destructableByNeighbours: true } => 3,
                _ => 0,
            };
        }

        return spreads ? value + (2 * bare) : value;
    }

    [ThreadStatic]
    private static HashSet<GridPosition>? scratchCells;

    [ThreadStatic]
    private static HashSet<GameObject>? scratchNeighbours;

    /// <summary>Selects the swap's first piece and moves it onto the second, as a player's drag does.</summary>
    private static bool Make(GameBoard board, Swap swap)
    {
        if (swap.tileA?.GetComponent<Tile>() is not { } a || swap.tileB?.GetComponent<Tile>() is not { } b)
        {
            return false;
        }

        return board.TrySelect(a.x, a.y) && board.TrySwapSelectedWith(b.x, b.y);
    }

    private bool WaitForSwaps(TestEngine engine)
    {
        for (var i = 0; i < 40; i++)
        {
            engine.Step(FrameSeconds);
            if (!board.inputLocked && board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups().Count > 0)
            {
                return true;
            }
        }

        return false;
    }
}
