/*
 * Covers what loading a level does to the board: camera size, cell positions, pieces and squares,
 * random colours, refused level texts, restarts, pick-up points, bonuses and free boosters. The
 * tests lay out rows of tokens through the fixture, or change a level record and load its
 * serialized text, then read the board's lists, which are indexed by y * width + x. Board limits
 * and the random seed take effect while loading, so they are set before it. The second class loads
 * the sample levels and compares the board with the separately parsed record.
 */
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Match3;

public sealed class BoardSetupTests : IDisposable
{
    private readonly BoardFixture fx = new(withCamera: true);

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The default token asks for a random candy in each cell, for tests where only the size or the
    /// drawing of colours matters.
    /// </summary>
    private static string[] Grid(int width, int height, string token = "?") =>
        Enumerable.Range(0, height).Select(_ => string.Join(' ', Enumerable.Repeat(token, width))).ToArray();

    [Theory]
    [InlineData(3, 4, 5, 5)]
    [InlineData(9, 9, 9, 9)]
    [InlineData(7, 3, 7, 5)]
    public void TheCameraShowsAtLeastTheReferenceSize(int width, int height, int shownWidth, int shownHeight)
    {
        var board = fx.Board;
        board.boardLimits = new BoardLimitsRect(Vector3.Zero, 900f, 600f, 828f);
        fx.Load(Grid(width, height));
        // A cell takes 1.3 units, and at least 5 columns and 5 rows are shown. For 3 by 4 cells
        // both lengths are 6.5; scaled by 828/900 and 828/600 they become 5.98 and 8.97, and half
        // the larger gives a size of 4.485.
        var across = 1.3f * shownWidth;
        var down = 1.3f * shownHeight;
        var expected = 0.5f * Math.Max(across * 828f / 900f, down * 828f / 600f);
        Assert.Equal(expected, board.camera!.OrthographicSize, 4);
    }

    [Fact]
    public void TheGridIsCentredOnTheBoardLimitsWithRowZeroAtTheTop()
    {
        var board = fx.Board;
        board.boardLimits = new BoardLimitsRect(new Vector3(0f, 2f, 0f), 900f, 600f, 828f);
        fx.Load(Grid(7, 3));
        // Seven columns have six steps of 1.3 between their centres, so the first lies 3.9 left of
        // the middle. Three rows have two steps, so the top row lies 1.3 above the centre at
        // height 2, which is 3.3.
        Assert.Equal(-3.9f, board.tilesOffset.X, 4);
        Assert.Equal(3.3f, board.tilesOffset.Y, 4);
        Assert.Equal(3.9f, board.GetInitTilePosition(6, 0).X, 4);
        Assert.True(board.GetInitTilePosition(0, 2).Y < board.GetInitTilePosition(0, 0).Y);
        Assert.Equal(21, board.tilePositions.Count);
        // Cell (4, 1) on a board 7 wide has index 1 * 7 + 4 = 11.
        Assert.Equal(board.GetInitTilePosition(4, 1), board.tilePositions[11]);
        Assert.Equal(board.tilePositions[11], fx.Piece(4, 1).Transform.Position);
    }

    [Fact]
    public void HolesGetNoPieceNoSquareAndAreListed()
    {
        var board = fx.Load(["R # G", ". B #"]);
        // The second hole is at (2, 1), index 1 * 3 + 2 = 5.
        Assert.Equal([1, 5], board.holeTileIdx);
        Assert.Equal([new GridPosition(0, 0), new GridPosition(2, 0), new GridPosition(0, 1), new GridPosition(1, 1)], board.tilesBoardPosNoHoles);
        Assert.Null(board.tiles[1]);
        // Index 3 is the empty cell: it has no piece, like a hole, but unlike a hole it keeps its
        // background square and stays in the list of positions.
        Assert.Null(board.tiles[3]);
        Assert.Equal(6, board.bgTiles.Count);
        Assert.Null(board.bgTiles[1]);
        Assert.NotNull(board.bgTiles[3]);
        Assert.True(board.IsInitialized);
        Assert.Same(board, fx.Tile<Candy>(0, 0).board);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void RandomCandiesNeverMakeALineAtSetUp(int seed)
    {
        // The fixture seeded the generator already, so the case's seed must be set again right
        // before the load that draws the candies.
        Velmor.Engine.Random.InitState(seed);
        var board = fx.Load(Grid(9, 9), CandyColor.Red, CandyColor.Green, CandyColor.Blue);
        Assert.Empty(board.MatchHandler.GetMatchesToSolve());
        Assert.All(board.tiles, t => Assert.NotNull(t));
    }

    [Fact]
    public void ARandomCandyAvoidsTheColoursOfThePairsToItsLeftAndAbove()
    {
        // Two reds above and two blues to the left leave green alone. One draw could hit green by
        // luck, so thirty seeds are tried.
        for (var seed = 0; seed < 30; seed++)
        {
            Velmor.Engine.Random.InitState(seed);
            var board = fx.Load([". . R .", ". . R .", "B B ? ."], CandyColor.Red, CandyColor.Blue, CandyColor.Green);
            Assert.Equal("G", fx.Token(2, 2));
        }
    }

    [Fact]
    public void WhenTheLeftAndUpperPairsRuleOutEveryColourTheLevelsColoursAreUsed()
    {
        // Red is ruled out from above and blue from the left, and the level has no third colour.
        // The cell is still filled, so this board starts with a line.
        var board = fx.Load([". . R", ". . R", "B B ?"], CandyColor.Red, CandyColor.Blue);
        Assert.Contains(fx.Token(2, 2), new[] { "R", "B" });
    }

    [Fact]
    public void ALevelWithoutTextFailsWithTheLevelNumberAndLeavesTheBoardUninitialised()
    {
        var board = fx.Board;
        // The number is set first because the error message quotes it.
        board.currentLevelNumber = 12;
        var error = Assert.Throws<InvalidOperationException>(() => board.LoadLevel(string.Empty, false));
        Assert.Equal("Can't load match3 level 12 no data found", error.Message);
        Assert.False(board.IsInitialized);
    }

    [Fact]
    public void AnUnreadableLevelFailsWithTheReadersErrorAndTheBoardKeepsRunning()
    {
        var board = fx.Board;
        Assert.Throws<KitJsonException>(() => board.LoadLevel("{\"width\": \"wide\"}", false));
        Assert.False(board.IsInitialized);
        // The engine runs on the half-loaded board before a good level is loaded, so the failure
        // must neither break the updates nor block the next load.
        fx.Engine.RunFor(0.5);
        fx.Load(["R G B"]);
        Assert.True(board.IsInitialized);
    }

    [Fact]
    public void ALevelWhoseCellsDoNotFillItsSizeIsRefused()
    {
        var level = BoardFixture.LevelFrom(["R G B"]);
        // Raised after the cells were made: the record now claims 3 by 2, or 6 cells, but holds 3.
        level.height = 2;
        var error = Assert.Throws<KitJsonException>(() => fx.Board.LoadLevel(new KitJsonSerializer().Serialize(level), false));
        Assert.Contains("holds 3 cells", error.Message);
        Assert.False(fx.Board.IsInitialized);
    }

    [Fact]
    public void RestartingRebuildsFromTheSameTextWithThePreviousPiecesBackInTheirPools()
    {
        var board = fx.Load(["R G B", "G B R"]);
        var before = board.tiles.ToList();
        board.ResetLevelData();
        Assert.Equal(["R G B", "G B R"], fx.Rows());
        // Inactive candies are searched too and then filtered out; a count of 12 would mean the
        // six old pieces had not gone back.
        var active = fx.Objects.TilePool.GameObject.GetComponentsInChildren<Candy>(true).Count(c => c.GameObject.ActiveSelf);
        Assert.Equal(6, active);
        Assert.Equal(6, board.tilePositions.Count);
        Assert.NotEmpty(before);
    }

    [Theory]
    [InlineData("a refused swap", new[] { "R G B", "G B R" })]
    [InlineData("two wrapped candies", new[] { "R@ G@ B", "G B R" })]
    public void RestartingDuringAGlideLeavesNoPieceGlidingToItsOldTarget(string glide, string[] rows)
    {
        // The text only labels the case. What differs is the rows: swapping the plain R and G
        // makes no line, while the other rows swap two wrapped candies.
        _ = glide;
        var board = fx.Load(rows);
        board.StartGame();
        Assert.True(board.TrySelect(0, 0));
        Assert.True(board.TrySwapSelectedWith(1, 0));
        // One step puts the swap in motion without finishing it, so the restart comes in the
        // middle of the glide.
        fx.Engine.Step();

        board.ResetLevelData();
        // A glide that outlived the restart gets time here to pull its piece away from the cell
        // before the positions are compared.
        fx.Engine.RunFor(1f);

        for (var i = 0; i < board.tiles.Count; i++)
        {
            var piece = board.tiles[i];
            Assert.NotNull(piece);
            Assert.Equal(board.tilePositions[i], piece!.Transform.Position);
        }
    }

    [Fact]
    public void TheNextLevelOnTheSameBoardGetsPickUpPointsOnlyWhenItHasCollectables()
    {
        var template = new GameObject("PickUpPoint");
        template.SetActive(false);
        var markers = new GameObject("PickUpPoints").AddComponent<ObjectPool>();
        markers.template = template;
        markers.Transform.SetParent(fx.Objects.TilePool.Transform);
        fx.Objects.TilePool.pickUpPointsPool = markers;
        // Markers are counted by their active state, since those returned to the pool may remain
        // as inactive children.
        int Shown() => markers.Transform.Children.Count(c => c.GameObject.ActiveSelf);

        var withBall = BoardFixture.LevelFrom(["R G B", "G B R"]);
        withBall.tiles[0] = new CollectableTile { type = CollectableType.BeachBall };
        fx.Board.LoadLevel(new KitJsonSerializer().Serialize(withBall), false);
        // One marker under each of the three columns, though only the first holds a collectable.
        Assert.Equal(3, Shown());

        fx.Load(["R G B", "G B R"]);
        Assert.Equal(0, Shown());
        Assert.False(fx.Board._levelHasCollectables);
    }

    [Fact]
    public void ContinueReplacesTheLimitWithTheBonus()
    {
        var board = fx.Load(["R G B"]);
        board.currentLimit = 0;
        var resumed = false;
        board.Continue(new Match3ExtraMovesBonus.Data { Moves = 5 }, () => resumed = true);
        Assert.Equal(5, board.currentLimit);
        Assert.True(resumed);

        List<int>? placed = null;
        board.applyBoosters = (ids, done) =>
        {
            placed = ids;
            done?.Invoke();
        };
        // Cleared because the first Continue left it true, which would hide a missing second
        // callback.
        resumed = false;
        board.Continue(new Match3ExtraMovesBonus.Data { Moves = 3, BoosterIds = [1, 2] }, () => resumed = true);
        Assert.Equal([1, 2], placed);
        // The limit stood at 5 from the first bonus, so 3 and not 8 shows that it is replaced, not
        // added to.
        Assert.Equal(3, board.currentLimit);
        Assert.True(resumed);
    }

    [Fact]
    public void FreeBoostersAndPowerUps()
    {
        var board = fx.Board;
        Assert.True(board.SetFreeBooster(BoosterType.Bomb, true));
        Assert.True(board.SetFreeBooster(BoosterType.Bomb, true));
        Assert.True(board.SetFreeBooster(BoosterType.Bomb, false));
        // Two grants and one removal leave one Bomb, so booster grants add up. The power-up below
        // behaves differently: granted twice it is listed once, and one removal clears it.
        Assert.Equal([BoosterType.Bomb], board._freeBoosters);
        // Removing a booster that was not granted answers false.
        Assert.False(board.SetFreeBooster(BoosterType.Firework, false));
        board.SetFree(PowerUpType.Swap, true);
        board.SetFree(PowerUpType.Swap, true);
        Assert.Single(board._freePowerUps);
        board.SetFree(PowerUpType.Swap, false);
        Assert.Empty(board._freePowerUps);
    }

    [Fact]
    public void PickUpPointsUnderTheBottomCellOfEachColumnThatHasOne()
    {
        var level = BoardFixture.LevelFrom(["R G B", "G # R", "B # #"]);
        level.tiles[0] = new CollectableTile { type = CollectableType.BeachBall };
        level.tiles[2] = new CandyTile { type = CandyType.BlueCandy, Portals = new Dictionary<PortalType, GridPosition> { [PortalType.Entry] = new GridPosition(0, 0) } };
        level.tiles[5] = new CandyTile { type = CandyType.RedCandy, Portals = new Dictionary<PortalType, GridPosition> { [PortalType.Entry] = new GridPosition(0, 0) } };
        // The record is assigned without loading, as the lookup needs the cells alone and no
        // pieces.
        fx.Board.level = level;
        Assert.Equal(new GridPosition(0, 2), fx.Board.GetBottomTilePositionForRow(0));
        // The argument is a column. In column 1 the two lower cells are holes, so the answer is
        // the top cell.
        Assert.Equal(new GridPosition(1, 0), fx.Board.GetBottomTilePositionForRow(1));
        // Column 2 ends in a hole, and both cells above it are portal entries, which do not count
        // as a bottom cell.
        Assert.Null(fx.Board.GetBottomTilePositionForRow(2));
    }
}

public sealed class SampleLevelSetUpTests : IDisposable
{
    private readonly BoardFixture fx = new(withCamera: true);

    public void Dispose() => fx.Dispose();

    /// <summary>The sample levels whose pieces all have pools in the board's set: laid out whole, with no line.</summary>
    [Theory]
    [InlineData("level_001.json")]
    [InlineData("level_002.json")]
    [InlineData("level_004.json")]
    [InlineData("level_008.json")]
    public void ASampleLevelIsLaidOutWithAPieceOnEveryCellThatStartsWithOne(string file)
    {
        var text = SampleLevels.Text(file);
        // Parsed apart from the board, so the expectation does not depend on what the board made
        // of the same text.
        var level = SampleLevels.Read(file);
        var board = fx.Board;
        board.LoadLevel(text, false);
        Assert.True(board.IsInitialized);
        for (var i = 0; i < level.tiles.Count; i++)
        {
            var record = level.tiles[i];
            // The comparison works both ways: a cell whose record is no candy of either kind must
            // be without a piece.
            var expectPiece = record is CandyTile or SpecialCandyTile;
            Assert.Equal(expectPiece, board.tiles[i] != null);
            Assert.Equal(record is HoleTile, board.bgTiles[i] == null);
        }

        // A column with colour weights may draw a listed colour that the left and upper pairs ruled out, so only
        // levels without weights are sure to start without a line.
        if (level.CandyChancesByColumn.Count == 0)
        {
            Assert.Empty(board.MatchHandler.GetMatchesToSolve());
        }

        board.StartGame();
        Assert.NotEmpty(board.TilesSwapHelper.PossibleSwaps);
    }

    /// <summary>Levels asking for pieces whose pools a set lacks fail with the kind named and leave no piece out.</summary>
    [Theory]
    [InlineData("level_003.json", "no object pool for umbrellas of 5 panels")]
    [InlineData("level_005.json", "no object pool for special block type PotSprout")]
    [InlineData("level_007.json", "no object pool for collectable FloatyUnicorn")]
    public void ASampleLevelWithPiecesWithoutPoolsFailsNamingTheKind(string file, string message)
    {
        var pool = fx.Objects.TilePool;
        // The pools are taken away before loading. The same three go in each case, and the level
        // file decides which gap is met.
        pool.umbrellas[1] = null;
        pool.specialBlocksByLayers[SpecialBlockType.PotSprout] = null;
        pool.collectables[(int)CollectableType.FloatyUnicorn] = null;
        var error = Assert.Throws<InvalidOperationException>(() => fx.Board.LoadLevel(SampleLevels.Text(file), false));
        Assert.Equal(message, error.Message);
        Assert.False(fx.Board.IsInitialized);
        // The load may fail after some pieces were laid out, so no tile under the pools may be
        // left active.
        Assert.DoesNotContain(fx.Objects.TilePool.GameObject.GetComponentsInChildren<Tile>(true), t => t.GameObject.ActiveSelf);
    }
}
