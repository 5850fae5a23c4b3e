/*
 * Drives the board's power-ups from call to resolution on small boards written as rows of letters,
 * then compares the cells, the charge and the move limit. A test loads a board, starts a power-up
 * by a direct call or a touch, and runs the engine for a measured time. When the effect resolves,
 * the board ends the mode through the host, which stores the rows in atResolution, and a power-up
 * that is not free raises the consumed event, which fills consumed. Both records are wired in the
 * constructor, before a board is loaded. The later tests look at the effect objects: their
 * placement, timing and remains.
 */
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>The power-ups on ASCII boards: what each clears, when, what it costs, and the touches of power-up mode.</summary>
public sealed class PowerUpTests : IDisposable
{
    // No line of three anywhere, and no move that makes one.
    private static readonly string[] Board5 =
    [
        "R G B O Y",
        "G B O Y R",
        "R G B O Y",
        "G B O Y R",
        "R G B O Y",
    ];

    private readonly BoardFixture fx = new();
    private readonly Host host;
    /// <summary>
    /// One entry per charge, the type followed by the number left, such as "Cross 4"; an empty list
    /// means that nothing was paid.
    /// </summary>
    private readonly List<string> consumed = new();
    /// <summary>
    /// The rows as they stood when the mode first ended, null until then. Tests read the null as
    /// proof that the effect has not resolved yet.
    /// </summary>
    private string[]? atResolution;

    public PowerUpTests()
    {
        host = new Host(this);
        fx.Board.powerUpHost = host;
        // The fixture starts with 5 owned, so the first charge reports 4 left. That is why the
        // expected entries end in 4.
        fx.Board.OnPowerUpConsumed += (type, left) => consumed.Add($"{type} {left}");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>The scene's side: counts the mode exits and the charges (5 owned of each), and looks at the board when the mode ends.</summary>
    private sealed class Host(PowerUpTests owner) : IPowerUpHost
    {
        public int ModeExits;
        public int Owned = 5;

        public void DisablePowerUpMode()
        {
            ModeExits++;
            // Only the first exit is kept, so a later one cannot replace the holes with a board
            // whose pieces have already fallen.
            owner.atResolution ??= owner.fx.Rows();
        }

        /// <summary>
        /// Empty because no test here looks at the overlay; the interface still requires it.
        /// </summary>
        public void FadeOutPowerUpModeOverlay()
        {
        }

        /// <summary>
        /// The decrement comes first, so the caller receives the count after the charge: 5 owned
        /// returns 4.
        /// </summary>
        public int ConsumePowerUp(PowerUpType type) => --Owned;
    }

    private void Load(string[]? rows = null) => fx.Load(rows ?? Board5, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange, CandyColor.Yellow);

    /// <summary>
    /// x counts columns from the left and y counts rows from the top. For (4, 3) the last column
    /// and the fourth row turn into dots while the other cells keep their letters, which shows that
    /// the rows are read before gravity moves anything.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Crosses => new()
    {
        {
            "the middle: the column, then the row",
            2, 2, ["R G . O Y", "G B . Y R", ". . . . .", "G B . Y R", "R G . O Y"]
        },
        {
            "a corner",
            0, 0, [". . . . .", ". B O Y R", ". G B O Y", ". B O Y R", ". G B O Y"]
        },
        {
            "an edge",
            4, 3, ["R G B O .", "G B O Y .", "R G B O .", ". . . . .", "R G B O ."]
        },
    };

    /// <summary>
    /// Brackets the resolution in time: after 1.7 s the mode has not ended, and by 1.9 s it has. In
    /// between the board must report the power-up in use and hold the input. The limit is read
    /// beforehand because a power-up may cost a charge but not a move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crosses))]
    public void TheCrossClearsTheColumnAndTheRowAfterItsSweeps(string because, int x, int y, string[] expected)
    {
        Load();
        var limit = fx.Board.currentLimit;

        fx.Board.UsePowerUpAt(new CrossPowerUp(), new GridPosition(x, y));
        Assert.True(fx.Board.ArePowerUpsInUse());
        Assert.True(fx.Board.inputLocked);
        fx.Engine.RunFor(1.7);
        Assert.Null(atResolution);

        fx.Engine.RunFor(0.2);
        Assert.True(expected.SequenceEqual(atResolution!), because + ": " + string.Join(" / ", atResolution!));
        Assert.False(fx.Board.ArePowerUpsInUse());
        Assert.Equal(["Cross 4"], consumed);
        Assert.Equal(limit, fx.Board.currentLimit);
    }

    /// <summary>
    /// On 5 columns by 4 rows, the cross at (1, 2) has 4 column cells and 5 row cells that share
    /// the centre, so 8 remain. The order matters too: indexes 0 to 3 run down the column from (1,
    /// 0), and the row starts at index 4 with (0, 2).
    /// </summary>
    [Fact]
    public void TheCrossHitsEachCellOnce()
    {
        var cells = CrossPowerUp.Cells(5, 4, 1, 2);

        Assert.Equal(5 + 4 - 1, cells.Count);
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.Equal(new GridPosition(1, 0), cells[0]);
        Assert.Equal(new GridPosition(0, 2), cells[4]);
    }

    [Fact]
    public void OneTileEmptiesItsCellAtImpactAndSpendsNoMove()
    {
        Load();
        var limit = fx.Board.currentLimit;

        // The two runs add up to 0.05 s past the impact: the first stops 0.1 s short of it, where
        // nothing may have resolved, and the second crosses it.
        fx.Board.UsePowerUpAt(new OneTilePowerUp(), new GridPosition(1, 1));
        fx.Engine.RunFor(PowerUpsFx.ONE_TILE_IMPACT - 0.1);
        Assert.Null(atResolution);
        fx.Engine.RunFor(0.15);

        Assert.Equal(["R G B O Y", "G . O Y R", "R G B O Y", "G B O Y R", "R G B O Y"], atResolution!);
        Assert.Equal(["OneTile 4"], consumed);
        Assert.Equal(limit, fx.Board.currentLimit);
        Assert.Equal(1, host.ModeExits);
    }

    /// <summary>
    /// The struck candy at (2, 1) carries a horizontal stripe, so the whole of row 1 goes and not
    /// just its cell. Rows 0 and 2 stay as they were.
    /// </summary>
    [Fact]
    public void OneTileOnAStripedCandyFiresItsStripe()
    {
        Load(["R G B O Y", "G B R- Y R", "R G B O Y"]);

        fx.Board.UsePowerUpAt(new OneTilePowerUp(), new GridPosition(2, 1));
        fx.Engine.RunFor(PowerUpsFx.ONE_TILE_IMPACT + 0.05);

        Assert.Equal(["R G B O Y", ". . . . .", "R G B O Y"], atResolution!);
    }

    /// <summary>
    /// The free mark changes only the payment: the cell at (0, 0) is emptied as usual, but no
    /// consumed event arrives and the host still owns 5.
    /// </summary>
    [Fact]
    public void AFreePowerUpWorksTheSameAndCostsNothing()
    {
        Load();
        fx.Board.SetFree(PowerUpType.OneTile, true);

        fx.Board.UsePowerUpAt(new OneTilePowerUp(), new GridPosition(0, 0));
        fx.Engine.RunFor(PowerUpsFx.ONE_TILE_IMPACT + 0.05);

        Assert.Equal(". G B O Y", atResolution![0]);
        Assert.Empty(consumed);
        Assert.Equal(5, host.Owned);
    }

    // held cell, target cell, exchanged
    [Theory]
    [InlineData(0, 0, 1, 0, true)]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(0, 0, 2, 0, false)]
    [InlineData(0, 0, 1, 1, false)]
    public void TheSwapPowerUpExchangesSideNeighboursWithoutALine(int hx, int hy, int tx, int ty, bool exchanged)
    {
        // Limit, rows and both pieces are read before the touch, since a successful exchange
        // changes what each cell returns. The pairs (0, 0) to (1, 0) and (0, 0) to (0, 1) share a
        // side; two cells away and the diagonal are refused.
        Load();
        var limit = fx.Board.currentLimit;
        var before = fx.Rows();
        var held = fx.Piece(hx, hy);
        var target = fx.Piece(tx, ty);
        fx.Board.SwapPowerUpTouchDown(fx.Board.GetInitTilePosition(hx, hy));
        Assert.Same(held, fx.Board.SelectedTile);

        // The return value tells whether the exchange began. The run lasts past SWAP_END in the
        // refused cases too, so a late exchange would show in the rows.
        var started = fx.Board.HandleSwitchWithTileUsingCollider(target, null);
        fx.Engine.RunFor(PowerUpsFx.SWAP_END + 0.3);

        Assert.Equal(exchanged, started);
        if (exchanged)
        {
            Assert.Same(held, fx.Board.GetTile(tx, ty));
            Assert.Same(target, fx.Board.GetTile(hx, hy));
            Assert.Equal(["Swap 4"], consumed);
        }
        else
        {
            Assert.Equal(before, fx.Rows());
            Assert.Empty(consumed);
        }

        Assert.Equal(limit, fx.Board.currentLimit);
        Assert.False(fx.Board.ArePowerUpsInUse());
    }

    // which mode, the tutorial's switch / restriction, whether an off-board press leaves the mode
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 0)]
    public void APressOffTheBoardLeavesTheModeUnlessATutorialHoldsIt(bool swapMode, bool switchOrRestriction, int exits)
    {
        // The flag has opposite effects in the two modes. In swap mode true permits the exit,
        // giving 1. In the other mode true adds a valid move, and that restriction keeps the mode
        // on, giving 0. The point (1000, 1000) lies far outside the cells.
        Load();
        var offBoard = new Vector3(1000f, 1000f, 0f);
        if (swapMode)
        {
            fx.Board.CanExitPowerUpModeWithoutUsingIt = switchOrRestriction;
            fx.Board.SwapPowerUpTouchDown(offBoard);
        }
        else
        {
            if (switchOrRestriction)
            {
                fx.Board.TilesSwapHelper.ValidMoves.Add(new ValidMove(4, 4, SwapDirection.Left, true));
            }

            Assert.False(fx.Board.PowerUpTouchDown(offBoard, PowerUpType.Cross));
        }

        Assert.Equal(exits, host.ModeExits);
        Assert.Empty(consumed);
        Assert.Equal(Board5, fx.Rows());
    }

    [Fact]
    public void APieceThatCannotExplodeIsHeldButTheModeStaysOn()
    {
        Load();
        // The piece is selected before the refusal, so SelectedTile is set although the call
        // returns false, no power-up starts and the mode is not left.
        fx.Tile<Tile>(3, 3).canExplode = false;

        Assert.False(fx.Board.UsePowerUpOnCell(3, 3, PowerUpType.OneTile));
        fx.Engine.RunFor(1);

        Assert.Same(fx.Piece(3, 3), fx.Board.SelectedTile);
        Assert.Equal(0, host.ModeExits);
        Assert.False(fx.Board.ArePowerUpsInUse());
    }

    /// <summary>
    /// The second touch arrives while the cross is still playing and is turned away. Running 2 s
    /// passes the cross's end, so a strike queued by that touch would have had time to add its own
    /// entry.
    /// </summary>
    [Fact]
    public void APressWhileAPowerUpPlaysSelectsNothing()
    {
        Load();
        Assert.True(fx.Board.UsePowerUpOnCell(0, 0, PowerUpType.Cross));

        Assert.False(fx.Board.PowerUpTouchDown(fx.Board.GetInitTilePosition(4, 4), PowerUpType.OneTile));
        fx.Engine.RunFor(2);

        Assert.Equal(["Cross 4"], consumed);
    }

    // The effects themselves: where they show, that each acts once, and that they leave nothing behind.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, -1f)]
    public void TheOneTileStrikeFacesTheNearerSideAndActsOnceAtItsImpact(int x, float side)
    {
        // On a board five columns wide, column 1 expects a positive horizontal scale and an offset
        // of 0.3 to the right of the piece; column 3 expects the mirror image, 0.3 to the left.
        // The height above the piece, 0.55, is the same for both.
        Load();
        var effect = fx.Board.powerUpsFx._oneTileOnCandyTiles!;
        Assert.False(effect.GameObject.ActiveSelf);
        var target = fx.Board.GetTile(x, 1)!.Transform.Position;

        fx.Board.UsePowerUpAt(new OneTilePowerUp(), new GridPosition(x, 1));
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal(side, MathF.Sign(effect.Transform.LocalScale.X));
        Assert.Equal(target.X + (0.3f * side), effect.Transform.Position.X, 3);
        Assert.Equal(target.Y + 0.55f, effect.Transform.Position.Y, 3);

        fx.Engine.RunFor(PowerUpsFx.ONE_TILE_IMPACT + 0.05);
        Assert.Equal(["OneTile 4"], consumed);

        // A late impact (the clip's own end) does not act again.
        effect.HandleResolvePowerUp();
        fx.Engine.RunFor(0.5);
        Assert.Equal(["OneTile 4"], consumed);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.False(fx.Board.ArePowerUpsInUse());
    }

    /// <summary>
    /// Without a controller the animator has no clip to play, so the impact event cannot come. The
    /// effect must then resolve through its end, within 0.1 s, or the caller would wait forever.
    /// The callback is passed straight to the effect, so the list holds "resolved" and no charge.
    /// </summary>
    [Fact]
    public void AStrikeWhoseClipNeverReachesItsImpactStillActsWhenTheClipEnds()
    {
        Load();
        var effect = fx.Board.powerUpsFx._oneTileOnSpecialTiles!;
        effect.GameObject.GetComponent<Animator>()!.Controller = null;

        fx.Board.powerUpsFx.UseOneTileOnSpecialTilesAt(new GridPosition(2, 2), fx.Board, () => consumed.Add("resolved"));
        fx.Engine.RunFor(0.1);

        Assert.Equal(["resolved"], consumed);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCrossSweepsTheRowThenTheColumnFromEndToPastTheEnd()
    {
        Load();
        // The points are the start and end of the row sweep, then of the column sweep. On 5 by 5
        // cells the ends use index 5, one past the last cell, so the sweep leaves the board
        // entirely.
        var positions = CrossPowerUpFx.GetPositions(fx.Board, new GridPosition(1, 3));
        Assert.Equal([fx.Board.GetInitTilePosition(0, 3), fx.Board.GetInitTilePosition(5, 3), fx.Board.GetInitTilePosition(1, 0), fx.Board.GetInitTilePosition(1, 5)], positions);

        var effect = fx.Board.powerUpsFx._cross!;
        fx.Board.UsePowerUpAt(new CrossPowerUp(), new GridPosition(1, 3));
        // Stops 0.05 s into the second sweep, after the row and the pause. The effect is then
        // turned by -90 degrees and stands on the x of column 1.
        fx.Engine.RunFor(CrossPowerUpFx.AXIS_TIME + CrossPowerUpFx.PAUSE + 0.05);
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal(-90f, effect.Transform.Rotation, 3);
        Assert.Equal(positions[2].X, effect.Transform.Position.X, 3);

        fx.Engine.RunFor(CrossPowerUpFx.AXIS_TIME + 0.2);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal(["Cross 4"], consumed);
    }

    [Fact]
    public void TheSwapShowsCopiesInItsHoldersAndPutsTheRealPiecesBack()
    {
        Load();
        var held = fx.Piece(1, 2);
        var target = fx.Piece(2, 2);
        var swap = fx.Board.powerUpsFx._swap!;
        fx.Board.SwapPowerUpTouchDown(fx.Board.GetInitTilePosition(1, 2));

        Assert.True(fx.Board.HandleSwitchWithTileUsingCollider(target, null));
        Assert.True(swap.GameObject.ActiveSelf);

        // In one row the first piece is the held one, and the effect turns toward the other.
        Assert.Equal(held.Transform.Position, swap.Transform.Position);
        Assert.Equal(-90f, swap.Transform.Rotation, 3);
        Assert.Equal(1, swap._tileContainer1!.ChildCount);
        Assert.Equal(1, swap._tileContainer2!.ChildCount);
        // While the copies move, the real pieces must be hidden, or each candy would appear twice.
        Assert.All(held.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.False(r.Enabled));

        fx.Engine.RunFor(PowerUpsFx.SWAP_END + 0.2);
        Assert.False(swap.GameObject.ActiveSelf);
        Assert.Same(held, fx.Board.GetTile(2, 2));
        Assert.True(held.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(target.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(["Swap 4"], consumed);
        // The holders are checked one frame after the effect has ended, which gives the copies
        // that frame to disappear.
        fx.Engine.Step();
        Assert.Equal(0, swap._tileContainer1.ChildCount + swap._tileContainer2.ChildCount);

        // Each callback runs once even when an event comes twice.
        swap.ApplySwap();
        swap.AfterSwap();
        Assert.Equal(["Swap 4"], consumed);
    }
}
