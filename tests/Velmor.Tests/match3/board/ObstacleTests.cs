/*
 * Checks how obstacles take hits, count towards goals and leave the board: buoy ropes, umbrellas,
 * blankets and stone heads, and then sample levels that combine them. Tests build a small level
 * from text rows, with a callback that adds the obstacle, and load it through the fixture. They
 * then trigger a match, blast or manager call and read the managers' lists, the cells and the
 * collected counts. Level tiles are a flat list indexed by x + y * width, so index 5 is (1, 1) on
 * a board four wide and index 4 is (1, 1) on one three wide. Where something leaves over time, the
 * engine has to be run before the final state is read.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

public sealed class BuoyRopeTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Counts rope objects and not layers, so a rope of two layers counts as 1.
    /// </summary>
    private int Ropes() => fx.Board.AttachableTilesManager._nonElementAttachableTiles.Count(a => a is BuoyRope);

    /// <summary>
    /// Three hits are needed in all: the first takes the rope from layer 2 to 1, the second removes
    /// it, and the third reaches the candy. The goal counts ropes, so it reads 1 while two layers
    /// are on and 0 once the rope is gone.
    /// </summary>
    [Fact]
    public void ARopeOfTwoLayersTakesTwoHitsThenThePieceIsHit()
    {
        var goal = new DestroyAllGoal { destroyAllType = DestroyAllType.Attachables, attachableTileType = AttachableTileType.BuoyRope };
        var board = fx.Load(ObstacleLevels.With(["R G B"], l =>
        {
            l.Rope(1, 0, 2);
            l.goals.Add(goal);
        }));
        var candy = fx.Piece(1, 0);
        var rope = board.AttachableTilesManager.GetTilesAttachedTo(candy.GetComponent<Tile>()!).Single();
        Assert.Equal(2, rope.Layer);
        Assert.True(candy.GetComponent<Tile>()!.IsProtected());
        Assert.Equal(1, board.gameState.AmountOfGoalInBoard(goal));

        board.ExplodeTile(candy, false);
        var second = board.AttachableTilesManager.GetTilesAttachedTo(candy.GetComponent<Tile>()!).Single();
        // A hit swaps the rope for another object showing the next layer, so a reference held from
        // before the hit no longer stands for the rope on the candy.
        Assert.NotSame(rope, second);
        Assert.Equal((1, 1), (second.Layer, Ropes()));
        Assert.Same(candy, board.GetTile(1, 0));

        board.ExplodeTile(candy, false);
        Assert.Equal(0, Ropes());
        Assert.Same(candy, board.GetTile(1, 0));
        Assert.Equal(0, board.gameState.AmountOfGoalInBoard(goal));
        Assert.False(candy.GetComponent<Tile>()!.IsProtected());

        board.ExplodeTile(candy, false);
        Assert.Null(board.GetTile(1, 0));
    }

    /// <summary>
    /// The rope does not keep its candy out of the match: the three reds still count as a line and
    /// the outer two are removed, while the middle one pays with its only rope layer.
    /// </summary>
    [Fact]
    public void AMatchThroughARopedCandyTakesARopeLayerAndLeavesTheCandy()
    {
        var board = fx.Load(ObstacleLevels.With(["R R R", "G B G", "B G B"], l => l.Rope(1, 0, 1)));
        var roped = fx.Piece(1, 0);

        Assert.True(board.HandleMatches(true, null));

        Assert.Equal(0, Ropes());
        Assert.Same(roped, board.GetTile(1, 0));
        Assert.Null(board.GetTile(0, 0));
        Assert.Null(board.GetTile(2, 0));
    }

    /// <summary>
    /// The roped green at (0, 1) has an empty cell right below it at (0, 2), so an unroped candy
    /// would have room to drop when gravity is applied.
    /// </summary>
    [Fact]
    public void ARopedPieceCannotBeSwappedAndDoesNotFall()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R", ". O Y"], l => l.Rope(0, 1, 1)));
        var roped = fx.Piece(0, 1);
        board.StartGame();
        Assert.False(roped.GetComponent<Tile>()!.IsSwappable());
        fx.Board.ApplyGravity(false);
        fx.RunToRest();

        // The roped green stays in row 1 although the cell below it was empty.
        Assert.Same(roped, board.GetTile(0, 1));
    }
}

public sealed class UmbrellaTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A board with a four-panel umbrella at (1, 1), its panels given as colours.</summary>
    private Umbrella Umbrella(params CandyColor[] panels)
    {
        // The umbrella sits at (1, 1) with blue above, purple to the left and orange to the right
        // and below. Tests rely on these neighbours, and on the blue at (3, 0) being out of reach.
        fx.Load(ObstacleLevels.With(["G B G B", "P R O P", "G O G O"], l => l.tiles[5] = new UmbrellaTile { panelCount = 4 }));
        var umbrella = fx.Tile<Umbrella>(1, 1);
        var logic = umbrella.colorPanels!;
        // Only as many panels as there are arguments are overwritten, after loading; with no
        // arguments the umbrella keeps the colours it was loaded with.
        for (var i = 0; i < panels.Length; i++)
        {
            logic.panels[i].color = panels[i];
        }

        return umbrella;
    }

    private static List<CandyColor> Showing(Umbrella umbrella) => umbrella.colorPanels!.GetColorsShowing();

    /// <summary>
    /// Two panels are red, so two red matches fill them one at a time. Yellow has no panel and the
    /// third red finds none left, which leaves the blue and green panels, hence 2.
    /// </summary>
    [Fact]
    public void EachMatchedColourColoursAtMostOnePanel()
    {
        var umbrella = Umbrella(CandyColor.Red, CandyColor.Blue, CandyColor.Red, CandyColor.Green);

        umbrella.OnColorMatched(CandyColor.Red);
        Assert.Equal([CandyColor.Red], Showing(umbrella));
        umbrella.OnColorMatched(CandyColor.Red);
        Assert.Equal([CandyColor.Red, CandyColor.Red], Showing(umbrella));
        umbrella.OnColorMatched(CandyColor.Yellow);
        umbrella.OnColorMatched(CandyColor.Red);
        Assert.Equal(2, umbrella.colorPanels!.panelsLeftToColor);
    }

    [Fact]
    public void AMatchBesideTheUmbrellaColoursOnePanelOfItsColour()
    {
        var umbrella = Umbrella(CandyColor.Green, CandyColor.Blue, CandyColor.Orange, CandyColor.Purple);
        var match = new Match { type = Kestrava.Game.Common.MatchType.Horizontal };
        // Both pieces are blue, but only (1, 0) touches the umbrella. The match is built by hand,
        // as the manager is given its pieces directly and no line has to be on the board.
        match.tiles.AddRange([fx.Piece(1, 0), fx.Piece(3, 0)]);

        fx.Board.UmbrellaManager.ColorUmbrellasAdjacentToMatch(match);

        Assert.Equal([CandyColor.Blue], Showing(umbrella));
    }

    /// <summary>
    /// The colour is blue in each case and the umbrella has a blue panel, so the kind of candy
    /// alone decides the result. The candy is fresh from the factory and passed in directly,
    /// without being set on a cell.
    /// </summary>
    [Theory]
    [InlineData("striped", true)]
    [InlineData("wrapped", true)]
    [InlineData("plain", false)]
    public void ABlastColoursAPanelOnlyWhenAStripedOrWrappedCandyStartedIt(string origin, bool colours)
    {
        var umbrella = Umbrella(CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple);
        var piece = origin switch
        {
            "striped" => fx.Board.TileFactory!.GetStripedCandyTile(StripeDirection.Horizontal, CandyColor.Blue),
            "wrapped" => fx.Board.TileFactory!.GetWrappedCandyTile(CandyColor.Blue),
            _ => fx.Board.TileFactory!.GetCandyTile(CandyColor.Blue),
        };

        fx.Board.UmbrellaManager.ColorUmbrellaWithWrappedOrStripedCandy(umbrella, piece);

        Assert.Equal(colours ? [CandyColor.Blue] : [], Showing(umbrella));
    }

    /// <summary>
    /// The purple candy at (0, 1) is striped horizontally, so its blast runs along row 1 and
    /// through the umbrella at (1, 1). The panels keep their loaded colours here, one of which is
    /// purple. The blast colours that panel and leaves the umbrella on its cell.
    /// </summary>
    [Fact]
    public void AStripedBlastThroughTheUmbrellaRowColoursItsPanel()
    {
        fx.Load(ObstacleLevels.With(["G B G B", "P- R O P", "G O G O"], l => l.tiles[5] = new UmbrellaTile { panelCount = 4 }));
        var umbrella = fx.Tile<Umbrella>(1, 1);

        fx.Board.SolveTileExplosion(0, 1, false, false);

        Assert.Equal([CandyColor.Purple], Showing(umbrella));
        Assert.Same(umbrella.GameObject, fx.Board.GetTile(1, 1));
    }

    /// <summary>
    /// Four colours fill the four loaded panels, so the second blue and the random colour arrive
    /// after completion and must not raise OnComplete again.
    /// </summary>
    [Fact]
    public void TheLastPanelCompletesTheUmbrellaOnceAndItLeavesTheBoard()
    {
        var umbrella = Umbrella();
        var completions = 0;
        umbrella.OnComplete += _ => completions++;
        foreach (var color in new[] { CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple, CandyColor.Blue })
        {
            umbrella.OnColorMatched(color);
        }

        umbrella.AddRandomColor();
        Assert.Equal(1, completions);
        Assert.Empty(fx.Board.UmbrellaManager._umbrellas);
        // The umbrella is counted and off the manager's list at once, but a fall blocker holds its
        // cell until it has gone; the blocker is replaced within the half second run below.
        Assert.IsType<FallBlockerTile>(fx.Board.GetTile(1, 1)!.GetComponent<Tile>());
        Assert.Equal(1, fx.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Umbrella]);

        fx.Engine.RunFor(0.5);
        Assert.False(umbrella.GameObject.ActiveSelf);
        Assert.NotNull(fx.Board.GetTile(1, 1));
        Assert.IsNotType<FallBlockerTile>(fx.Board.GetTile(1, 1)!.GetComponent<Tile>());
    }

    /// <summary>
    /// The loaded panels differ in colour, so two distinct colours showing means that the random
    /// pick passed over the blue panel that was already filled.
    /// </summary>
    [Fact]
    public void ARandomColourColoursOneUncolouredPanel()
    {
        var umbrella = Umbrella();
        umbrella.OnColorMatched(CandyColor.Blue);
        umbrella.AddRandomColor();
        var showing = Showing(umbrella);
        Assert.Equal(2, showing.Count);
        Assert.Equal(showing.Count, showing.Distinct().Count());
    }

    /// <summary>
    /// An umbrella that went back to its pool with two panels coloured must not bring them along:
    /// after the reload all 4 panels are still to be coloured.
    /// </summary>
    [Fact]
    public void AnUmbrellaTakenAgainFromItsPoolStartsUncoloured()
    {
        var umbrella = Umbrella();
        umbrella.OnColorMatched(CandyColor.Blue);
        umbrella.OnColorMatched(CandyColor.Green);

        // The same level again: the pools take everything back and hand it out anew.
        Umbrella();
        var again = fx.Tile<Umbrella>(1, 1);
        Assert.Empty(Showing(again));
        Assert.Equal(4, again.colorPanels!.panelsLeftToColor);
    }

    [Fact]
    public void CombosColourTheUmbrellasTheyReach()
    {
        var umbrella = Umbrella(CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Purple);

        // Two combined specials reaching the umbrella's cell give it a panel of each colour.
        Combo.CheckUmbrella(fx.Board, new GridPosition(1, 1), CandyColor.Green, CandyColor.Red);
        // There is a blue panel, but (0, 0) is not the umbrella's cell, so nothing is coloured.
        Combo.CheckUmbrella(fx.Board, new GridPosition(0, 0), CandyColor.Blue, CandyColor.Blue);
        Assert.Equal([CandyColor.Green], Showing(umbrella));

        // A colour bomb's target beside the umbrella gives it a panel of the bomb's colour.
        ColorBombWithCandyCombo.ColorNeighbourUmbrellas(fx.Board, fx.Piece(1, 0), CandyColor.Orange);
        // The target at (3, 0) does not touch the umbrella, so the purple panel stays uncoloured.
        ColorBombWithCandyCombo.ColorNeighbourUmbrellas(fx.Board, fx.Piece(3, 0), CandyColor.Purple);
        Assert.Equal([CandyColor.Green, CandyColor.Orange], Showing(umbrella));
    }

    /// <summary>
    /// Goes through each value of ElementType, so a value added later is checked too, and one that
    /// the umbrella accepts fails the test until it is listed. Enum.GetValues sorts by value, which
    /// puts honey ahead of jelly.
    /// </summary>
    [Fact]
    public void AnUmbrellaTakesOnlyHoneyAndJelly()
    {
        var umbrella = Umbrella();
        Assert.Equal(
            [ElementType.Honey, ElementType.Jelly],
            Enum.GetValues<ElementType>().Where(umbrella.CanContainElement).ToArray());
    }
}

public sealed class BlanketTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// One instance shared by all the cases, so a case's callback must not change it.
    /// </summary>
    private static readonly LevelBlanket Under = new() { x = 1, y = 0, size = 1, direction = BlanketDirection.Vertical };

    /// <summary>
    /// A blanket is held by whatever can still be cleared from its cells, such as honey, a crate or
    /// a rope. Water, grass, an unbreakable block and a pot sprout do not hold it.
    /// </summary>
    public static TheoryData<string, Action<Level>, bool> Covers => new()
    {
        // because, what lies on cell (1, 1) of the blanket over (1, 0) and (1, 1), whether the blanket is free
        { "candies only", _ => { }, true },
        { "honey", l => l.Layer(1, 1, ElementType.Honey), false },
        { "ice", l => l.Layer(1, 1, ElementType.Ice), false },
        { "jelly", l => l.Layer(1, 1, ElementType.Jelly), false },
        { "water", l => l.Layer(1, 1, ElementType.Water), true },
        { "grass", l => l.Layer(1, 1, ElementType.Grass), true },
        { "a beach ball", l => l.tiles[4] = new CollectableTile { type = CollectableType.BeachBall }, false },
        { "a floaty unicorn", l => l.tiles[4] = new CollectableTile { type = CollectableType.FloatyUnicorn }, false },
        { "a crate", l => l.tiles[4] = new SpecialBlockTile { type = SpecialBlockType.WoodenCrate, Layer = 1 }, false },
        { "sand", l => l.tiles[4] = new SpecialBlockTile { type = SpecialBlockType.Sand, Layer = 1 }, false },
        { "an unbreakable block", l => l.tiles[4] = new SpecialBlockTile { type = SpecialBlockType.Unbreakable, Layer = 1 }, true },
        { "a pot sprout", l => l.tiles[4] = new SpecialBlockTile { type = SpecialBlockType.PotSprout, Layer = 1 }, true },
        { "a roped candy", l => l.Rope(1, 1, 1), false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void ABlanketIsFreeOnlyWhenNothingCoversAnyOfItsCells(string because, Action<Level> onCell, bool free)
    {
        _ = because;
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R", "B R G"], l =>
        {
            l.blankets.Add(Under);
            onCell(l);
        }));
        var blanket = board.BlanketManager._blankets.Single();
        // Size 1 is the short side and the long side is twice that, so a vertical blanket is 1
        // wide and 2 high.
        Assert.Equal((1, 0, 1, 2), (blanket.x, blanket.y, blanket.w, blanket.h));

        // IsFree has to be read before the manager's check, because that check takes a freed
        // blanket off the board, after which IsBlanketAt turns false.
        Assert.Equal(free, blanket.IsFree(board));
        Assert.Equal(free, board.BlanketManager.CheckIfAnyBlanketsAreFree());
        Assert.Equal(!free, board.BlanketManager.IsBlanketAt(1, 1));
    }

    /// <summary>
    /// The horizontal blanket covers (0, 1) and (1, 1), where plain candies lie, so it is freed.
    /// The vertical one covers (2, 0) and (2, 1), and the jelly on (2, 1) keeps it registered. One
    /// free blanket is enough for the check to return true.
    /// </summary>
    [Fact]
    public void AFreedBlanketIsCountedAndEveryCellOverItExplodesOnce()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R", "B R G"], l =>
        {
            l.blankets.Add(new LevelBlanket { x = 0, y = 1, size = 1, direction = BlanketDirection.Horizontal });
            l.blankets.Add(new LevelBlanket { x = 2, y = 0, size = 1, direction = BlanketDirection.Vertical });
            l.Layer(2, 1, ElementType.Jelly, 2);
        }));

        Assert.True(board.BlanketManager.CheckIfAnyBlanketsAreFree());

        // The horizontal one (two cells of row 1) is freed and counted; its cells were exploded; the jelly holds the other.
        Assert.Equal(1, board.gameState.collectedCollectables[CollectableType.Blanket]);
        Assert.Null(board.GetTile(0, 1));
        Assert.Null(board.GetTile(1, 1));
        Assert.NotNull(board.GetTile(0, 0));
        Assert.Single(board.BlanketManager._blankets);
        Assert.True(board.BlanketManager.IsBlanketAt(2, 1));
        Assert.False(board.BlanketManager.IsBlanketAt(0, 1));
    }

    /// <summary>
    /// The blanket covers (1, 0) and (1, 1). The selected piece is the one being moved, so
    /// SelectTile has to come before each question. The ice at (0, 0) may go down to (0, 1), which
    /// has no blanket, but neither iced piece may move onto column 1.
    /// </summary>
    [Fact]
    public void TheSwapPowerUpDoesNotMoveAnIcedPieceOntoAPieceOverABlanket()
    {
        fx.Load(ObstacleLevels.With(["R G B", "G B R"], l => l.blankets.Add(new LevelBlanket { x = 1, y = 0, size = 1, direction = BlanketDirection.Vertical })));
        fx.AddLayer(0, 0, ElementType.Ice);
        fx.AddLayer(2, 1, ElementType.Ice);
        fx.Board.SelectTile(fx.Piece(0, 0));
        Assert.False(fx.Board.TilesSwapHelper.CanSwapTileWithSwapPowerUp(fx.Piece(1, 0)));
        Assert.True(fx.Board.TilesSwapHelper.CanSwapTileWithSwapPowerUp(fx.Piece(0, 1)));
        fx.Board.SelectTile(fx.Piece(2, 1));
        Assert.False(fx.Board.TilesSwapHelper.CanSwapTileWithSwapPowerUp(fx.Piece(1, 1)));
    }

    [Fact]
    public void HoneyMayGrowOntoABlanketButGrassMayNotSpreadUnderIt()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R"], l =>
        {
            l.blankets.Add(new LevelBlanket { x = 1, y = 0, size = 1, direction = BlanketDirection.Vertical });
            l.Layer(0, 0, ElementType.Honey);
            // Indices 1 and 3 are (1, 0) and (0, 1), the two cells that adjoin the honey in the
            // corner.
            l.tiles[1] = new SpecialBlockTile { type = SpecialBlockType.Unbreakable };
            l.tiles[3] = new SpecialBlockTile { type = SpecialBlockType.Unbreakable };
        }));
        board.ElementTileManager.ExpandHoney();
        Assert.Empty(board.KindsAt(1, 0));

        // Cell (1, 1) still holds an ordinary candy, with no block in the way, so it is the
        // blanket that keeps the grass off.
        board.ExpandElementToPosition(new GridPosition(1, 1), ElementType.Grass);
        Assert.Empty(board.KindsAt(1, 1));
    }
}

public sealed class StoneHeadTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Puts a head on (1, 1) to (2, 2) of a board four wide. The level needs both the stone head
    /// entry and a layered block on each of the four cells, with the same layer count. Calling it
    /// again loads a new board, so a head from an earlier call is no longer the one in play.
    /// </summary>
    private StoneHeadBigTile Load(int layers)
    {
        var board = fx.Load(ObstacleLevels.With(["R G B O", "G B R Y", "B R G P", "Y P O B"], l =>
        {
            l.stoneHeads.Add(new LevelStoneHead { x = 1, y = 1, layer = layers });
            foreach (var (x, y) in new[] { (1, 1), (2, 1), (1, 2), (2, 2) })
            {
                l.tiles[x + (y * 4)] = new SpecialBlockTile { type = SpecialBlockType.StoneHead, Layer = layers, IsLayered = true };
            }
        }));
        return (StoneHeadBigTile)board.BigTileHandler._bigTiles.Single();
    }

    /// <summary>
    /// The cells are listed column by column, so (1, 2) comes before (2, 1). Each cell's tile
    /// points back to the one head through ParentBigTile. The pooled picture's number runs one
    /// above the layer: 4 for a head of three layers.
    /// </summary>
    [Fact]
    public void TheStoneHeadCoversItsFourCellsInOrderAndShowsItsLayerPicture()
    {
        var head = Load(3);
        Assert.Equal([new GridPosition(1, 1), new GridPosition(1, 2), new GridPosition(2, 1), new GridPosition(2, 2)], head._tilePositions);
        Assert.All(head._tilePositions, c => Assert.Same(head, fx.Board.GetTile(c)!.GetComponent<Tile>()!.ParentBigTile));
        Assert.Equal(4, head._asset!.GetComponent<PooledLayeredObject>()!.Layer);
    }

    /// <summary>
    /// The number passed to OnExplode marks the turn: two hits with 5 take one layer, from 3 to 2,
    /// and a hit with 6 takes the next. Calls without a number are not merged, so three of them
    /// bring a head of three layers to 0 and off the handler's list.
    /// </summary>
    [Fact]
    public void BlastsTakeOneLayerPerFallTurnAndMatchesOneEach()
    {
        var head = Load(3);
        head.OnExplode(5);
        head.OnExplode(5);
        Assert.Equal(2, head._layer);
        head.OnExplode(6);
        Assert.Equal(1, head._layer);

        var other = Load(3);
        foreach (var _ in Enumerable.Range(0, 3))
        {
            other.OnExplode();
        }

        Assert.Equal(0, other._layer);
        Assert.Empty(fx.Board.BigTileHandler._bigTiles);
    }

    /// <summary>
    /// The pieces at (0, 1) and (0, 2) touch two different cells of the head within one call, which
    /// costs one layer. The next call is a separate match and costs another.
    /// </summary>
    [Fact]
    public void AMatchBesideTwoOfItsCellsTakesOneLayer()
    {
        var head = Load(3);
        var handler = fx.Board.BigTileHandler;
        handler.DestroyBigTileNeighbours([fx.Piece(0, 1), fx.Piece(0, 2)]);
        Assert.Equal(2, head._layer);
        handler.DestroyBigTileNeighbours([fx.Piece(3, 1)]);
        Assert.Equal(1, head._layer);
    }

    /// <summary>
    /// The blast along row 1 passes through (1, 1) and (2, 1), both cells of the same head, and the
    /// head goes from 3 to 2 and not to 1.
    /// </summary>
    [Fact]
    public void AStripedBlastAcrossTheHeadHitsItOnce()
    {
        var head = Load(3);
        fx.Board.InitializeSpawnedTileAt(fx.Board.TileFactory!.GetStripedCandyTile(StripeDirection.Horizontal, CandyColor.Green), 0, 1);
        fx.Board.SolveTileExplosion(0, 1, false, false);
        Assert.Equal(2, head._layer);
        Assert.All(head._tilePositions, c => Assert.IsType<StoneHead>(fx.Board.GetTile(c)!.GetComponent<Tile>()));
    }

    /// <summary>
    /// The last hit puts fall blockers on the four cells, and the head is not yet counted. Only
    /// after gravity and two more seconds of engine time is it counted and are the cells filled
    /// with candies.
    /// </summary>
    [Fact]
    public void TheLastLayerHoldsTheCellsUntilThePictureLeavesThenCountsIt()
    {
        var head = Load(1);
        head.OnExplode();

        Assert.All(head._tilePositions, c => Assert.IsType<FallBlockerTile>(fx.Board.GetTile(c)!.GetComponent<Tile>()));
        Assert.Equal(0, fx.Board.gameState.collectedSpecialBlocks[SpecialBlockType.StoneHead]);

        fx.Board.ApplyGravity(false);
        fx.RunToRest();
        fx.Engine.RunFor(2);

        Assert.Equal(1, fx.Board.gameState.collectedSpecialBlocks[SpecialBlockType.StoneHead]);
        Assert.All(head._tilePositions, c => Assert.IsAssignableFrom<Candy>(fx.Board.GetTile(c)!.GetComponent<Tile>()));
    }
}

public sealed class SampleObstacleLevelTests : IDisposable
{
    private readonly BoardFixture fx = new(withCamera: true);

    public void Dispose() => fx.Dispose();

    /// <summary>Every sample level lays out with all its layers, ropes, umbrellas, stone heads and blankets in place.</summary>
    [Theory]
    [InlineData("level_003.json")]
    [InlineData("level_004.json")]
    [InlineData("level_005.json")]
    [InlineData("level_006.json")]
    [InlineData("level_007.json")]
    [InlineData("level_009.json")]
    [InlineData("level_010.json")]
    public void ASampleLevelWithObstaclesIsLaidOutWhole(string file)
    {
        var level = SampleLevels.Read(file);
        var board = fx.Board;
        board.LoadLevel(SampleLevels.Text(file), false);
        Assert.True(board.IsInitialized);

        foreach (var kind in new[] { ElementType.Honey, ElementType.Jelly, ElementType.Ice, ElementType.Water, ElementType.Grass })
        {
            // Counts cells holding the kind, however many layers lie there, to compare with the
            // level's own count.
            var cells = board.ElementTilesByIndex.Values.Count(list => list.Any(e => e.ElementType == kind));
            Assert.Equal(level.GetElementsInLevel(kind), cells);
        }

        Assert.Equal(level.GetAttachablesInLevel(AttachableTileType.BuoyRope), board.AttachableTilesManager._nonElementAttachableTiles.Count);
        Assert.Equal(level.GetSpecialBlocksInLevel(SpecialBlockType.Umbrella), board.UmbrellaManager._umbrellas.Count);
        Assert.Equal(level.stoneHeads.Count, board.BigTileHandler._bigTiles.Count);
        Assert.Equal(level.blankets.Count, board.BlanketManager._blankets.Count);
        Assert.Equal(WaterTiles.LevelHasWater(level), board.ElementTileManager._waterTiles != null);
        for (var i = 0; i < level.tiles.Count; i++)
        {
            // Each entry of the flat level list must agree with the board at the same index:
            // entries of these four kinds have a piece and the rest leave the cell null.
            Assert.Equal(level.tiles[i] is CandyTile or SpecialCandyTile or SpecialBlockTile or CollectableTile, board.tiles[i] != null);
        }

        board.StartGame();
        Assert.NotEmpty(board.TilesSwapHelper.PossibleSwaps);
    }
}
