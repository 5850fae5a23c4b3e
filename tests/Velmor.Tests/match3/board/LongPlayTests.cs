using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>
/// Long seeded play on boards of every size, with the fall tweens played and skipped: every move comes to rest
/// within a bounded number of frames and leaves a full, consistent board behind. A tall board used to cascade for
/// ever (the pieces landing at the bottom matched again while the ones above still fell), in one frame when the
/// tweens were skipped.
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
        }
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
