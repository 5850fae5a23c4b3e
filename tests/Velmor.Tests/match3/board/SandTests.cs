/*
 * Checks when sand spreads and to which cell. Some tests call ExpandSand directly on a loaded
 * board to pin down the choice of neighbour, the goal count and the blocked cases. The others
 * start the game, make a swap or a bare gravity pass, and let RunToRest wait for the board to
 * settle before the sand is counted.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>The sand step: after a player's move one cell next to some sand turns into sand, unless sand was blasted.</summary>
public sealed class SandTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// An empty cell yields null, which is not Sand, so holes do not count.
    /// </summary>
    private int SandOnBoard() => fx.Board.tiles.Count(t => t?.GetComponent<Tile>() is Sand);

    private void RunToRest()
    {
        // The first quarter second lets a swap's glide finish. Without it the loop could stop at
        // once, before falling or the input lock has begun. The cap of 3000 steps keeps a board
        // that never settles from hanging the run.
        fx.Engine.RunFor(0.25);
        for (var i = 0; i < 3000 && (fx.Board.ArePiecesFalling() || fx.Board.inputLocked); i++)
        {
            fx.Engine.Step();
        }

        Assert.False(fx.Board.inputLocked);
    }

    public static TheoryData<string, string[], string[]> Spreads => new()
    {
        // because, board, board after one sand step
        { "the first neighbour piece in the order left, right, below, above", ["R S G", "B Y O"], ["S S G", "B Y O"] },
        { "an empty neighbour comes before any piece", ["R S G", "B . O"], ["R S G", "B S O"] },
        { "obstacles and collectables are passed over", ["C S X", "B R O"], ["C S X", "B S O"] },
        { "a neighbour with a non-jelly layer is passed over", ["Ri S G", "B Y O"], ["Ri S S", "B Y O"] },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void OneSandStepTurnsOneNeighbourCellIntoSand(string because, string[] rows, string[] expected)
    {
        _ = because;
        fx.Load(rows);
        fx.Board.ExpandSand();
        // The rows read back show pieces without their ice, so the i is trimmed from the expected
        // tokens: "Ri S S" is compared as "R S S".
        var tokens = expected.Select(r => string.Join(' ', r.Split(' ').Select(t => t.TrimEnd('i')))).ToArray();
        Assert.Equal(tokens, fx.Rows());
        Assert.Equal(["gameplay_SandExpand"], fx.Sounds);
    }

    [Fact]
    public void ADisplayedGoalOfClearingTheSandCountsTheSandThatSpread()
    {
        var goal = new DestroyAllGoal { destroyAllType = DestroyAllType.SpecialBlock, specialBlockType = SpecialBlockType.Sand };
        var level = BoardFixture.LevelFrom(["R S G", "B Y O"]);
        level.goals.Add(goal);
        var hud = new GoalsCounter { Watched = goal };
        fx.Board.gameUi = hud;
        fx.Board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
        // Loading may already have shown the goal, so the list is cleared to leave just the update
        // caused by the spread: one sand loaded, one added, 2 shown.
        hud.Shown.Clear();

        fx.Board.ExpandSand();

        Assert.Equal(2, fx.Board.gameState.GetGoalStateAmount(goal));
        Assert.Equal([2], hud.Shown);
    }

    [Fact]
    public void NothingSpreadsWhenSandWasBlastedOrNoCellQualifies()
    {
        fx.Load(["R S G", "B Y O"]);
        fx.Board.OnSandExploded();
        fx.Board.ExpandSand();
        Assert.Equal(1, SandOnBoard());

        // The three sands touch only each other, obstacles and the collectable, so no cell
        // qualifies. The empty sound list at the end covers both halves of the test.
        fx.Load(["X S C", "S S X"]);
        fx.Board.ExpandSand();
        Assert.Equal(3, SandOnBoard());
        Assert.Empty(fx.Sounds);
    }

    /// <summary>
    /// Swapping (1, 0) with (1, 1) puts three R in the top row. The sand at (0, 3) is too far away
    /// to be blasted, so it grows from one to two, with a single sound even if falling pieces make
    /// further lines.
    /// </summary>
    [Fact]
    public void APlayerMoveSpreadsExactlyOneSand()
    {
        fx.Load(["R G R B", "O R O G", "Y O P B", "S Y B P"]);
        fx.Board.StartGame();
        Assert.True(fx.Board.TrySelect(1, 0));
        Assert.True(fx.Board.TrySwapSelectedWith(1, 1));
        RunToRest();
        Assert.Equal(2, SandOnBoard());
        Assert.Single(fx.Sounds, s => s == "gameplay_SandExpand");
    }

    [Fact]
    public void AMoveThatBlastsSandSpreadsNone()
    {
        // The row of three made at the top is next to the sand: the sand goes and nothing spreads.
        fx.Load(["R G R S", "O R O G", "Y O P B", "B Y B P"]);
        fx.Board.StartGame();
        Assert.True(fx.Board.TrySelect(1, 0));
        Assert.True(fx.Board.TrySwapSelectedWith(1, 1));
        RunToRest();
        Assert.Equal(0, SandOnBoard());
        Assert.DoesNotContain("gameplay_SandExpand", fx.Sounds);
    }

    /// <summary>
    /// The hole at (1, 1) gives gravity work to do without a swap, and the sand count must stay at
    /// 1.
    /// </summary>
    [Fact]
    public void AGravityPassNoPlayerAskedForSpreadsNoSand()
    {
        fx.Load(["R G R B", "O . O G", "Y O P B", "S Y B P"]);
        fx.Board.StartGame();
        fx.Board.ApplyGravity(false);
        RunToRest();
        Assert.Equal(1, SandOnBoard());
    }
}
