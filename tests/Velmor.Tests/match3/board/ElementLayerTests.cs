/*
 * Tests the layers that lie on cells, such as ice, jelly, honey, grass and water: how they load,
 * spread, grow and wear away. ObstacleLevels turns token rows into a level, lets a callback edit
 * its cells, and sends it as JSON into the fixture's board; its readers then look layers up in
 * ElementTilesByIndex by cell index. The tests either call the spreading, growing and exploding
 * methods directly or play a real swap and run to rest. Honey growth depends on two flags of
 * ElementTileManager, _honeyDestroyed and _canExpandHoney, which the honey tests read or reset.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>Lays out levels whose cells carry layers, attachments, blankets or stone heads, made from token rows.</summary>
internal static class ObstacleLevels
{
    /// <summary>
    /// The callback runs after the rows have become cells, so it can index level.tiles, where cell
    /// (x, y) is at x + y * width: in a level 3 wide, (0, 1) is tiles[3].
    /// </summary>
    public static Level With(string[] rows, Action<Level> change)
    {
        var level = BoardFixture.LevelFrom(rows);
        change(level);
        return level;
    }

    public static GameBoard Load(this BoardFixture fx, Level level)
    {
        // The board parses its own level out of the text, so changes to the argument after this
        // call do not reach it; tests read board.level to see what loading did.
        fx.Board.LoadLevel(new KitJsonSerializer().Serialize(level), false);
        return fx.Board;
    }

    /// <summary>
    /// The map is created on first use and keeps its kinds sorted by enum value. Setting a kind
    /// twice replaces its count.
    /// </summary>
    public static void Layer(this Level level, int x, int y, ElementType kind, int layers = 1) =>
        (level.tiles[x + (y * level.width)]!.ElementsAndLayersSortedDictionary ??= new SortedDictionary<ElementType, int>())[kind] = layers;

    public static void Rope(this Level level, int x, int y, int layers) =>
        level.tiles[x + (y * level.width)]!.AttachedTile = new AttachedLevelTile { type = AttachableTileType.BuoyRope, Layer = layers };

    /// <summary>
    /// An index without an entry reads as an empty list, so a bare cell needs no special case. The
    /// kinds come in stored order, which the tests compare as well.
    /// </summary>
    public static List<ElementType> KindsAt(this GameBoard board, int x, int y) =>
        board.ElementTilesByIndex.TryGetValue(board.GetIndexForPosition(x, y), out var list) ? list.Select(e => e.ElementType).ToList() : new List<ElementType>();

    public static ElementTile? LayerAt(this GameBoard board, int x, int y, ElementType kind) =>
        board.ElementTilesByIndex.TryGetValue(board.GetIndexForPosition(x, y), out var list) ? list.FirstOrDefault(e => e.ElementType == kind) : null;

    /// <summary>Runs the engine until the board has settled and unlocked.</summary>
    public static void RunToRest(this BoardFixture fx)
    {
        // The loop below ends as soon as nothing falls, is locked or is being collected, so this
        // first quarter second gives a swap time to get under way.
        fx.Engine.RunFor(0.25);
        for (var i = 0; i < 4000 && (fx.Board.ArePiecesFalling() || fx.Board.inputLocked || fx.Board.AreCollectingAnimationsInProgress()); i++)
        {
            fx.Engine.Step();
        }

        Assert.False(fx.Board.inputLocked);
    }

    public static void Swap(this BoardFixture fx, int ax, int ay, int bx, int by)
    {
        Assert.True(fx.Board.TrySelect(ax, ay));
        Assert.True(fx.Board.TrySwapSelectedWith(bx, by));
        fx.RunToRest();
    }
}

public sealed class ElementSetUpTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void BothElementFormsOfACellAreJoinedAndEachKindGetsItsLayers()
    {
        // A cell can name its elements in two ways: elementType with Layer, or a map from kind to
        // count. Cell (0, 0) uses both, ice 2 in the first and jelly 1 in the map, and must end
        // with both layers, jelly listed first.
        var level = ObstacleLevels.With(["R G B", "G B R"], l =>
        {
            var cell = l.tiles[0]!;
            cell.elementType = ElementType.Ice;
            cell.Layer = 2;
            l.Layer(0, 0, ElementType.Jelly, 1);

            // Map only, layer 0: the lowest kind becomes the single form with the map's count.
            l.Layer(1, 0, ElementType.Jelly, 3);

            // A count below 1 still gives one layer; a map naming no element leaves the cell bare.
            l.Layer(2, 0, ElementType.Honey, 0);
            l.Layer(0, 1, ElementType.None, 1);
            // Ice stands beside None in this map and is dropped with it, so (0, 1) gets no layer
            // at all.
            l.Layer(0, 1, ElementType.Ice, 1);
        });

        var board = fx.Load(level);

        Assert.Equal([ElementType.Jelly, ElementType.Ice], board.KindsAt(0, 0));
        Assert.Equal(2, board.LayerAt(0, 0, ElementType.Ice)!.Layer);
        Assert.Equal(1, board.LayerAt(0, 0, ElementType.Jelly)!.Layer);
        Assert.Equal(3, board.LayerAt(1, 0, ElementType.Jelly)!.Layer);
        Assert.Equal((ElementType.Jelly, 3), (board.level!.tiles[1]!.elementType, board.level.tiles[1]!.Layer));
        Assert.Equal(1, board.LayerAt(2, 0, ElementType.Honey)!.Layer);
        Assert.Empty(board.KindsAt(0, 1));
        Assert.True(board.ElementTileManager._canExpandHoney);

        // Every registered layer sits on the cell of its key and belongs to the board.
        foreach (var (index, list) in board.ElementTilesByIndex)
        {
            Assert.NotEmpty(list);
            Assert.All(list, e => Assert.Equal(index, board.GetIndexForTile(e)));
            Assert.All(list, e => Assert.Same(board, e.board));
        }
    }

    [Fact]
    public void RemovingALayerDropsAnEmptyEntryAndIgnoresStrangers()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B"], l => l.Layer(1, 0, ElementType.Jelly)));
        var jelly = board.LayerAt(1, 0, ElementType.Jelly)!;
        fx.AddLayer(2, 0, ElementType.Ice);
        board.RemoveElementTile(jelly);
        // Key 1 is cell (1, 0). Its list held only the jelly, so the key goes with it; removing
        // the same jelly again and adding null must then change nothing.
        Assert.False(board.ElementTilesByIndex.ContainsKey(1));
        board.RemoveElementTile(jelly);
        board.ElementTileManager.AddElementTile(null);
        Assert.Equal([ElementType.Ice], board.KindsAt(2, 0));
    }
}

public sealed class ElementSpreadTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Each callback edits cell (1, 0), which is tiles[1], before the load. A spread needs no piece
    /// to land on, as the last case shows, but an existing layer, a rope or a blanket turns it
    /// away.
    /// </summary>
    public static TheoryData<string, Action<Level>, bool> Targets => new()
    {
        // because, what the target cell (1, 0) holds, whether grass lands there
        { "a plain candy takes it", _ => { }, true },
        { "a cell that already holds ice", l => l.Layer(1, 0, ElementType.Ice), false },
        { "a cell that already holds honey", l => l.Layer(1, 0, ElementType.Honey), false },
        { "a cell that already holds jelly", l => l.Layer(1, 0, ElementType.Jelly), false },
        { "a cell that already holds water", l => l.Layer(1, 0, ElementType.Water), false },
        { "a hole", l => l.tiles[1] = new HoleTile(), false },
        { "a crate refuses grass", l => l.tiles[1] = new SpecialBlockTile { type = SpecialBlockType.WoodenCrate, Layer = 1, IsLayered = true }, false },
        { "a roped piece is protected", l => l.Rope(1, 0, 1), false },
        { "a cell under a blanket", l => l.blankets.Add(new LevelBlanket { x = 1, y = 0, size = 1, direction = BlanketDirection.Vertical }), false },
        { "an empty cell takes it", l => l.tiles[1] = new LevelTile(), true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void GrassSpreadsOnlyOntoCellsThatTakeIt(string because, Action<Level> target, bool lands)
    {
        _ = because;
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R", "B R G"], target));
        var before = board.KindsAt(1, 0).Count;

        board.ExpandElementToPosition(new GridPosition(1, 0), ElementType.Grass);

        Assert.Equal(lands, board.KindsAt(1, 0).Contains(ElementType.Grass));
        Assert.Equal(lands ? before + 1 : before, board.KindsAt(1, 0).Count);
        Assert.Equal(lands ? 1 : 0, board.gameState.GetGoalStateAmount(new FillWithGrassGoal()));
        if (lands)
        {
            Assert.Equal(1, board.LayerAt(1, 0, ElementType.Grass)!.Layer);
        }
    }

    /// <summary>
    /// In the second case grass at (2, 0) comes last and is what spreads: it lands on (1, 0), while
    /// (0, 0) refuses it because of its water, giving Water|Grass|Grass. With the two exchanged,
    /// water spreads instead. A cell holding both counts as grass, and a roped piece counts as
    /// neither.
    /// </summary>
    public static TheoryData<string, Action<Level>, string> Matches => new()
    {
        // because, layers under the row of three reds in row 0, the layers of its three cells afterwards
        { "one grass cell spreads to the other two", l => l.Layer(1, 0, ElementType.Grass), "Grass|Grass|Grass" },
        { "water first, grass later in match order: grass", l => { l.Layer(0, 0, ElementType.Water); l.Layer(2, 0, ElementType.Grass); }, "Water|Grass|Grass" },
        { "grass first, water later: the later water decides", l => { l.Layer(0, 0, ElementType.Grass); l.Layer(2, 0, ElementType.Water); }, "Grass|Water|Water" },
        { "a cell holding both spreads grass", l => { l.Layer(1, 0, ElementType.Water); l.Layer(1, 0, ElementType.Grass); }, "Grass|Water+Grass|Grass" },
        { "a protected piece on grass spreads nothing", l => { l.Layer(1, 0, ElementType.Grass); l.Rope(1, 0, 1); }, "|Grass|" },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void TheLastSpreadingPieceOfAMatchDecidesWhatSpreadsOverIt(string because, Action<Level> layers, string expected)
    {
        _ = because;
        var board = fx.Load(ObstacleLevels.With(["R R R", "G B G", "B G B"], layers));
        var match = board.MatchHandler.GetMatchesToSolve().Single();

        board.ElementTileManager.ExpandElementInMatchedTiles(match.tiles);

        var cells = Enumerable.Range(0, 3).Select(x => string.Join('+', board.KindsAt(x, 0)));
        Assert.Equal(expected, string.Join('|', cells));
    }

    [Fact]
    public void AMatchOverGrassLeavesGrassOnEveryMatchedCellAfterTheTurn()
    {
        // Dragging (2, 1) up makes the row of reds; its middle cell holds grass.
        var board = fx.Load(ObstacleLevels.With(["R G B R", "G R R B", "B Y G Y", "O P O P"], l => l.Layer(1, 1, ElementType.Grass)));
        board.StartGame();

        // This trade brings the red at (0, 0) down into row 1, next to the reds at (1, 1) and (2,
        // 1).
        fx.Swap(0, 0, 0, 1);

        Assert.All(new[] { 0, 1, 2 }, x => Assert.Equal([ElementType.Grass], board.KindsAt(x, 1)));
        // Only the two cells that grass spread to are counted; the grass loaded at (1, 1) is not.
        Assert.Equal(2, board.gameState.GetGoalStateAmount(new FillWithGrassGoal()));
    }

    [Fact]
    public void WaterTurnsEveryPotSproutTouchingItIntoAPotFlower()
    {
        var sprout = new SpecialBlockTile { type = SpecialBlockType.PotSprout, Layer = 1 };
        var board = fx.Load(ObstacleLevels.With(["R G B O", "G B R Y", "B R G P"], l =>
        {
            // The level is 4 wide, so tiles 2, 3 and 4 are (2, 0), (3, 0) and (0, 1). The last
            // sprout stands right above the loaded water at (0, 2), which does not turn it by
            // merely lying there; it takes a spread.
            l.tiles[2] = sprout;
            l.tiles[3] = new SpecialBlockTile { type = SpecialBlockType.PotSprout, Layer = 1 };
            l.tiles[4] = new SpecialBlockTile { type = SpecialBlockType.PotSprout, Layer = 1 };
            l.Layer(0, 2, ElementType.Water);
        }));

        board.ExpandElementToPosition(new GridPosition(1, 0), ElementType.Water);

        // (2, 0) is next to the new water and (3, 0) next to (2, 0): both turn; (0, 1) touches neither and stays.
        Assert.IsType<PotFlower>(fx.Piece(2, 0).GetComponent<Tile>());
        Assert.IsType<PotFlower>(fx.Piece(3, 0).GetComponent<Tile>());
        Assert.IsType<PotSprout>(fx.Piece(0, 1).GetComponent<Tile>());
        Assert.Equal([ElementType.Water], board.KindsAt(2, 0));
        Assert.Equal([ElementType.Water], board.KindsAt(3, 0));
        Assert.Equal(2, board.potFlowers!.Count);

        // Water spread onto water that already lies there still waters the sprout beside it.
        board.ExpandElementToPosition(new GridPosition(0, 2), ElementType.Water);
        Assert.IsType<PotFlower>(fx.Piece(0, 1).GetComponent<Tile>());
        Assert.Equal(3, board.potFlowers.Count);
    }
}

public sealed class HoneyAndLayerTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    private int HoneyCells(GameBoard board) => board.ElementTilesByIndex.Values.Count(list => list.Any(e => e.ElementType == ElementType.Honey));

    [Fact]
    public void HoneyGrowsOntoAnEmptyNeighbourBeforeANeighbourPiece()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R"], l =>
        {
            l.Layer(1, 0, ElementType.Honey);
            // 1 + 3 is cell (1, 1) in a level 3 wide, left with no piece. The candies at (0, 0)
            // and (2, 0) touch the honey as well, so growth has a choice and must prefer the empty
            // cell.
            l.tiles[1 + 3] = new LevelTile();
        }));

        board.ElementTileManager.ExpandHoney();

        Assert.Equal([ElementType.Honey], board.KindsAt(1, 1));
        Assert.Equal(2, HoneyCells(board));
    }

    [Fact]
    public void HoneyDoesNotGrowInTheSettleAfterHoneyWasDestroyedButDoesInTheNext()
    {
        // Two honey cells are needed: with one left after the explosion, only _honeyDestroyed can
        // hold growth back, as _canExpandHoney closes when the last honey goes.
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R"], l =>
        {
            l.Layer(0, 0, ElementType.Honey);
            l.Layer(2, 1, ElementType.Honey);
        }));
        var manager = board.ElementTileManager;

        fx.Board.ExplodeTile(fx.Piece(0, 0), false);
        Assert.True(manager._honeyDestroyed);
        manager.ExpandHoney();
        Assert.Equal(1, HoneyCells(board));

        // Resetting the flag by hand puts the manager where the next settle starts; growth then
        // works again from the honey at (2, 1).
        manager._honeyDestroyed = false;
        manager.ExpandHoney();
        Assert.Equal(2, HoneyCells(board));
    }

    [Fact]
    public void OnceTheLastHoneyIsGoneHoneyNeverGrowsAgain()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B", "G B R"], l => l.Layer(1, 0, ElementType.Honey)));
        fx.Board.ExplodeTile(fx.Piece(1, 0), false);
        Assert.False(board.ElementTileManager._canExpandHoney);

        // Clears the other brake, so that the missing growth cannot be put down to
        // _honeyDestroyed.
        board.ElementTileManager._honeyDestroyed = false;
        board.ElementTileManager.ExpandHoney();
        Assert.Equal(0, HoneyCells(board));
    }

    [Fact]
    public void WithNoCellToGrowOntoNothingGrowsAndTheGoalsAreNotRefreshed()
    {
        var hud = new GoalsCounter();
        fx.Board.gameUi = hud;
        var board = fx.Load(ObstacleLevels.With(["R X"], l => l.Layer(0, 0, ElementType.Honey)));
        board.ElementTileManager.ExpandHoney();
        // The first call fills the one free neighbour, so the count is taken after it. The second
        // call has nowhere to grow and must leave the count alone.
        var after = hud.Refreshes;
        board.ElementTileManager.ExpandHoney();
        Assert.Equal(after, hud.Refreshes);

        // The crate takes honey: it grew there on the first call.
        Assert.Equal([ElementType.Honey], board.KindsAt(1, 0));
    }

    [Fact]
    public void EachPlayerMoveThatClearsNoHoneyGrowsOneHoney()
    {
        var board = fx.Load(ObstacleLevels.With(["R G R B", "O R O G", "Y O P B", "B Y B P"], l => l.Layer(3, 3, ElementType.Honey)));
        board.StartGame();

        // Makes three reds in row 0, far from the honey in the corner (3, 3), so none is destroyed
        // and the settle adds one.
        fx.Swap(1, 0, 1, 1);

        Assert.Equal(2, HoneyCells(board));
        Assert.Equal(1, board.gameState.AmountOfGoalInBoard(new DestroyAllGoal { destroyAllType = DestroyAllType.Element, elementType = ElementType.Honey }));
    }

    [Fact]
    public void AJellyOfThreeLayersNeedsThreeHitsScoresEachAndCountsOnce()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B"], l => l.Layer(0, 0, ElementType.Jelly, 3)));
        var goal = new CollectElementGoal { elementType = ElementType.Jelly, amount = 1 };
        var elementScore = board.GameConfig!.GetElementScore(ElementType.Jelly);

        for (var hit = 1; hit <= 3; hit++)
        {
            var score = board.gameState.score;
            // A hit reaches the layer through the piece on it, and the previous hit may have
            // cleared that piece, so a fresh red candy is put in when the cell is empty.
            var piece = board.GetTile(0, 0) ?? board.InitializeSpawnedTileAt(board.TileFactory!.GetCandyTile(CandyColor.Red), 0, 0)!;
            board.ExplodeTile(piece, false);
            Assert.True(board.gameState.score - score >= elementScore, $"hit {hit} scored no layer");
            Assert.Equal(hit == 3 ? 1 : 0, board.gameState.GetGoalStateAmount(goal));
            // Layers left are 2, 1 and then none; the null of a removed layer is read as 0.
            Assert.Equal(hit == 3 ? 0 : 3 - hit, board.LayerAt(0, 0, ElementType.Jelly)?.Layer ?? 0);
        }

        Assert.Empty(board.KindsAt(0, 0));
    }

    [Fact]
    public void IceIsHitBeforeItsPieceAndKeepsItUntilItBreaks()
    {
        var board = fx.Load(ObstacleLevels.With(["R G B"], l => l.Layer(1, 0, ElementType.Ice, 1)));
        var candy = fx.Piece(1, 0);
        Assert.True(candy.GetComponent<Tile>()!.IsProtected());

        // The first hit is spent on the ice and leaves the same candy in place; with the ice gone,
        // the second clears the cell.
        board.ExplodeTile(candy, false);
        Assert.Same(candy, board.GetTile(1, 0));
        Assert.Empty(board.KindsAt(1, 0));

        board.ExplodeTile(candy, false);
        Assert.Null(board.GetTile(1, 0));
    }
}
