using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>
/// Long seeded play on boards of every size, with the fall tweens played and skipped: every move comes to rest
/// within a bounded number of frames and leaves a full, consistent board with no line standing on it. A tall board
/// used to cascade for ever (the pieces landing at the bottom matched again while the ones above still fell), in one
/// frame when the tweens were skipped.
/// </summary>
public sealed class LongPlayTests
{
    private static readonly CandyColor[] Colours = [CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple, CandyColor.Red];

    public static TheoryData<int, bool, int> Boards => new()
    {
        // side, tweens skipped, moves (a move on the large board is some 200 fall steps of 2,500 cells: fewer of them)
        { 9, true, 1000 },
        { 9, false, 1000 },
        { 20, true, 1000 },
        { 20, false, 1000 },
        { 50, true, 100 },
        { 50, false, 15 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void EveryMoveComesToRestOnAFullBoard(int side, bool skipTweens, int moves)
    {
        using var engine = TestEngine.Start();
        Velmor.Engine.Random.InitState(side);
        var board = BoardSceneBuilder.Build(initialSize: 8).Board;
        board.InitializeObjectPools();
        board.LoadLevel(new KitJsonSerializer().Serialize(Level(side)), false);
        board.FallingBehaviour!.SkipAnimations = skipTweens;
        board.StartGame();
        var choice = new System.Random(side);

        // A frame covers one fall step when the tweens play. A run makes at most its bounded number of matching
        // steps, then settles in a few steps per row; the swap glide, the gravity delay and the settling waits come
        // on top, and a colour bomb's combo takes up to a step and a frame for each piece it reaches.
        var frame = skipTweens ? 0.25f : GameplayConstants.TileFallingTime;
        var maxFrames = (2 * DiagonalFallingBehaviour.MaxMatchingSteps) + (4 * side) + 40 + (2 * side * side);
        var made = 0;
        var idle = 0;
        while (made < moves)
        {
            var swaps = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();
            if (swaps.Count == 0)
            {
                // No move left: the board reshuffles itself after its delay.
                Assert.True(++idle < 100, $"no possible swap for 100 frames after move {made}");
                engine.Step(frame);
                continue;
            }

            idle = 0;
            var swap = swaps[choice.Next(swaps.Count)];
            var a = swap.tileA!.GetComponent<Tile>()!;
            var b = swap.tileB!.GetComponent<Tile>()!;
            Assert.True(board.TrySelect(a.x, a.y), $"move {made}: the board refused to select ({a.x}, {a.y})");
            Assert.True(board.TrySwapSelectedWith(b.x, b.y), $"move {made}: the board refused the swap onto ({b.x}, {b.y})");
            made++;
            var frames = 0;
            do
            {
                engine.Step(frame);
                frames++;
            }
            while (Busy(board) && frames <= maxFrames);

            Assert.False(Busy(board), $"move {made} on {side} x {side} did not come to rest within {maxFrames} frames");
            AssertFull(board, side, made);
            var line = FirstLine(board, side);
            Assert.True(line == null, $"after move {made} on {side} x {side} a line of three stands at rest from {line}");
        }
    }

    /// <summary>
    /// A run that reaches its bound of matching steps settles and leaves no line behind. Lines left standing made the
    /// next move's cascade run to the bound as well, and so every move after it. The bound is lowered here so small
    /// boards reach it in most moves; with the tweens played and skipped.
    /// </summary>
    [Theory]
    [InlineData(9, true, 1)]
    [InlineData(9, false, 1)]
    [InlineData(20, true, 2)]
    [InlineData(20, false, 3)]
    public void ARunCutAtItsBoundLeavesNoLineOnTheBoard(int side, bool skipTweens, int bound)
    {
        using var engine = TestEngine.Start();
        Velmor.Engine.Random.InitState(side + bound);
        var board = BoardSceneBuilder.Build(initialSize: 8).Board;
        board.InitializeObjectPools();
        board.LoadLevel(new KitJsonSerializer().Serialize(Level(side)), false);
        board.FallingBehaviour!.SkipAnimations = skipTweens;
        board.FallingBehaviour.MatchingStepLimit = bound;
        board.StartGame();
        var choice = new System.Random(side);
        var frame = skipTweens ? 0.25f : GameplayConstants.TileFallingTime;
        var cut = 0;
        for (var move = 1; move <= 40; move++)
        {
            var swaps = board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups();
            Assert.NotEmpty(swaps);
            var swap = swaps[choice.Next(swaps.Count)];
            var a = swap.tileA!.GetComponent<Tile>()!;
            var b = swap.tileB!.GetComponent<Tile>()!;
            Assert.True(board.TrySelect(a.x, a.y) && board.TrySwapSelectedWith(b.x, b.y), $"move {move} was refused");
            var turn = board.FallingBehaviour.GetTurn();
            var frames = 0;
            do
            {
                engine.Step(frame);
                frames++;
            }
            while (Busy(board) && frames <= 2000);

            Assert.False(Busy(board), $"move {move} did not come to rest");
            if (board.FallingBehaviour.GetTurn() - turn > bound)
            {
                cut++;
            }

            AssertFull(board, side, move);
            var line = FirstLine(board, side);
            Assert.True(line == null, $"after move {move} a line of three stands at rest from {line}");
        }

        Assert.True(cut > 0, "no run reached its bound: the case shows nothing");
    }

    /// <summary>The first cell of a row or column of three candies of one colour, if any.</summary>
    private static (int x, int y)? FirstLine(GameBoard board, int side)
    {
        int Colour(int x, int y) => x < side && y < side && board.GetTile(x, y)?.GetComponent<Candy>() is { } c ? (int)c.color : -1;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var c = Colour(x, y);
                if (c >= 0 && ((Colour(x + 1, y) == c && Colour(x + 2, y) == c) || (Colour(x, y + 1) == c && Colour(x, y + 2) == c)))
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    private static bool Busy(GameBoard board) =>
        board.inputLocked || board.ArePiecesFalling() || board.TilesSwapHelper.CurrentlySwapping || board.AreCollectingAnimationsInProgress();

    private static void AssertFull(GameBoard board, int side, int move)
    {
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var tile = board.GetTile(x, y)?.GetComponent<Tile>();
                Assert.True(tile != null, $"after move {move} the cell ({x}, {y}) is empty");
                Assert.True(tile.x == x && tile.y == y, $"after move {move} the piece in ({x}, {y}) believes it is at ({tile.x}, {tile.y})");
            }
        }
    }

    private static Level Level(int side)
    {
        var level = new Level
        {
            levelName = "long play",
            width = side,
            height = side,
            limit = 1_000_000,
            score1 = 1,
            score2 = 2,
            score3 = 3,
            availableColors = Colours.ToList(),
        };
        for (var i = 0; i < side * side; i++)
        {
            level.tiles.Add(new CandyTile { type = CandyType.RandomCandy });
        }

        return level;
    }
}
