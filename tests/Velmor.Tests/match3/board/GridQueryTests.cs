/*
 * Checks the board's grid queries, and the effects that carry collected items to their goal icons.
 * The first class loads small text boards through BoardFixture and asks for cells, neighbours,
 * colours, random orders and positions. The second starts a bare test engine, takes items from a
 * pool with FlyingItem, and steps the clock while a flight reports to its callbacks and to the
 * fake display Hud. Fixture and engine belong to one test instance and are released in Dispose.
 */
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Match3;

public sealed class GridQueryTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void CellsOffTheBoardAreEmptyAndNeighboursComeLeftRightBelowAbove()
    {
        var board = fx.Load(["R G B", "G B R"]);
        Assert.Null(board.GetTile(-1, 0));
        Assert.Null(board.GetTile(3, 0));
        Assert.Null(board.GetTile(0, 2));
        Assert.Equal(-1, board.GetIndexForPosition(-1, 0));
        // Column 1 of row 1 on a board three wide: 1 + 1 * 3 = 4. The value -1 stands for a
        // position off the board as well as for a null piece.
        Assert.Equal(4, board.GetIndexForTile(fx.Piece(1, 1)));
        Assert.Equal(-1, board.GetIndexForTile((GameObject?)null));

        // The list has four entries even in a corner, with null for the sides off the board, so
        // the place in the list tells the direction.
        var corner = board.GetNeighbourTiles(0, 0);
        Assert.Equal(4, corner.Count);
        Assert.Equal([null, fx.Piece(1, 0), fx.Piece(0, 1), null], corner);
        // Pieces the filter refuses become null and keep their place. Around 1,1 the left and
        // upper neighbours are green, the right one is red and below is off the board.
        var middle = board.GetNeighbourTiles(fx.Piece(1, 1), p => GameBoard.IsTileACandyOfColor(p, CandyColor.Green));
        Assert.Equal([fx.Piece(0, 1), null, null, fx.Piece(1, 0)], middle);
    }

    [Fact]
    public void HolesAndCellsWithALayerAreNotEmpty()
    {
        var board = fx.Load(["R . #", ". G B"]);
        fx.AddLayer(0, 1, ElementType.Jelly);
        Assert.True(board.IsEmptyTile(1, 0));
        Assert.False(board.IsEmptyTile(2, 0));
        // No piece lies here, but the jelly layer alone keeps the cell from being empty.
        Assert.False(board.IsEmptyTile(0, 1));
        Assert.False(board.IsEmptyTile(0, 0));
        // A position off the board is not empty either, so false does not prove that a piece is
        // there.
        Assert.False(board.IsEmptyTile(5, 5));
        // Unlike GetNeighbourTiles this list has no placeholders: the layered cell below and the
        // two sides off the board are simply missing.
        Assert.Equal([new GridPosition(1, 0)], board.GetEmptyNeighbourTiles(fx.Piece(0, 0)));
    }

    [Fact]
    public void MostCandiesOfEqualCountsGoToTheColourMetLastAndSpecialsCountForTheirColour()
    {
        // Red and blue both come to three, red with its striped piece included, and the tie goes
        // to blue. The "*" piece adds to neither.
        var board = fx.Load(["R R- R B B", "B G G * ."]);
        Assert.Equal(CandyColor.Blue, board.GetColorWithMostCandies());
        Assert.Equal(3, board.GetTilesWithCandyOfColor(CandyColor.Red).Count);
        Assert.True(GameBoard.IsTileHoldingASpecialCandy(fx.Piece(3, 1)));
        Assert.False(GameBoard.IsTileHoldingANormalCandy(fx.Piece(1, 0)));
        Assert.True(GameBoard.IsTileHoldingANormalCandy(fx.Piece(0, 0)));
        // Neither "*" nor a crate has a colour to count, so the answer is null rather than some
        // default colour.
        Assert.Null(fx.Load(["* X ."]).GetColorWithMostCandies());
    }

    [Fact]
    public void RandomWalksReadTheGridAsTheyGoAndReshuffleEachTime()
    {
        var board = fx.Load(["R G B O P", "G B O P R", "B O P R G"]);
        var seen = new List<GameObject?>();
        foreach (var piece in board.RandomTilesThatFit(GameBoard.IsTileHoldingANormalCandy))
        {
            seen.Add(piece);
            if (seen.Count == 1)
            {
                // Swap the remaining pieces for nothing: the walk reads them only when it reaches them.
                for (var i = 0; i < board.tiles.Count; i++)
                {
                    // The piece just handed out stays and the others go. A walk that had collected
                    // its pieces beforehand would still return all fifteen, so the single entry in
                    // the list shows that it reads the grid late.
                    if (!ReferenceEquals(board.tiles[i], piece))
                    {
                        board.tiles[i] = null;
                    }
                }
            }
        }

        Assert.Single(seen);
        var again = fx.Load(["R G B O P", "G B O P R", "B O P R G"]);
        var first = again.RandomTilesThatFit(_ => true).ToList();
        var second = again.RandomTilesThatFit(_ => true).ToList();
        Assert.Equal(15, first.Count);
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        // Two even shuffles of 15 pieces agree about once in 15!, some 1.3 trillion, so an equal
        // order means that the order was reused.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void ShuffleKeepsTheEntries()
    {
        var list = Enumerable.Range(0, 20).ToList();
        ListShuffle.Shuffle(list);
        // Sorting the shuffled list must give back 0 to 19, which shows that no entry was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        // An empty list has nothing to swap and must pass without an exception.
        ListShuffle.Shuffle(new List<int>());
    }

    [Fact]
    public void CellPositionsFromTheOffsetAndBackFromWorldPoints()
    {
        var board = fx.Load(["R G B O P Y R"]);
        // Seven cells from -3.9 to 3.9 lie 7.8 / 6 = 1.3 apart, centred on 0.
        Assert.Equal(-3.9f, board.GetInitTilePosition(0, 0).X, 4);
        Assert.Equal(3.9f, board.GetInitTilePosition(6, 0).X, 4);
        // A point need not hit the centre: 3.6 is 0.3 from the last centre, within half a cell
        // (0.65). The 5 in the next check is 1.1 away and therefore off the board.
        Assert.Equal(new GridPosition(6, 0), board.GetCellAtWorldPosition(new Vector3(3.6f, 0.5f, 0f)));
        Assert.Null(board.GetCellAtWorldPosition(new Vector3(5f, 0f, 0f)));
        Assert.Equal(board.tilePositions[3], fx.Piece(3, 0).Transform.Position);
    }
}

public sealed class BoardEffectTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A display that gives one answer and one icon for all kinds of goal and records which
    /// collectable icons were punched. Setting HasGoal to false plays a level without the goal.
    /// </summary>
    private sealed class Hud : IMatch3Hud
    {
        public readonly GameObject Icon = new("icon");
        public readonly List<CollectableType> Punched = new();
        public bool HasGoal = true;

        public void SetLevel(int level)
        {
        }

        public void SetLimitType(LimitType limitType)
        {
        }

        public void SetLimit(int limit)
        {
        }

        public void SetGoals(Level level, GameState gameState)
        {
        }

        public void InitializeProgressBar(int score1, int score2, int score3)
        {
        }

        public void UpdateGoals(GameState gameState)

        {

        }


        public void SetProgressBar(int score)

        {

        }

        public void StopLimitTextAnimation()
        {
        }

        public bool HasCollectableGoal(CollectableType type) => HasGoal;

        public bool HasElementGoal(ElementType type) => HasGoal;

        public bool HasSpecialBlockGoal(SpecialBlockType type) => HasGoal;

        public Transform? GetCollectableGoalIcon(CollectableType type) => Icon.Transform;

        public Transform? GetElementGoalIcon(ElementType type) => Icon.Transform;

        public Transform? GetSpecialBlockGoalIcon(SpecialBlockType type) => Icon.Transform;

        public void PunchCollectableGoalIcon(CollectableType type) => Punched.Add(type);

        public void PunchElementGoalIcon(ElementType type)
        {
        }

        public void PunchSpecialBlockGoalIcon(SpecialBlockType type)
        {
        }
    }

    /// <summary>
    /// Builds an inactive template with the flight component, gives it to a new pool and takes one
    /// item out, so that a test can see the item go back. With withPiece the item also has a
    /// Collectable, which is the Tile handed to the take-off callback.
    /// </summary>
    private static (ObjectPool pool, GameObject item) FlyingItem<T>(bool withPiece = true)
        where T : MoveToGoalUI, new()
    {
        var template = new GameObject("item");
        if (withPiece)
        {
            template.AddComponent<Collectable>();
        }

        template.AddComponent<T>();
        template.SetActive(false);
        var pool = new GameObject("pool").AddComponent<ObjectPool>();
        pool.template = template;
        return (pool, pool.GetObject(0)!);
    }

    /// <summary>
    /// The angle is 0 at both ends and past the end, so the wobble leaves no tilt behind. At 0.96
    /// it is 7.5, half of the 15 at mid-flight, so it does not drop to 0 in one jump.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, -5f)]
    [InlineData(0.1f, -5f)]
    [InlineData(0.5f, 15f)]
    [InlineData(0.96f, 7.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.2f, 0f)]
    public void TheWobbleTable(float t, float degrees) => Assert.Equal(degrees, MoveToGoalUI.GetAngleOffset(t), 3);

    [Fact]
    public void AFlightTakesOffAfterItsDelayAndLandsAfterTheRootOfItsDistanceOverFive()
    {
        var hud = new Hud();
        // 12 and 16 are 3 and 4 times four, which makes the distance from the origin exactly 20.
        hud.Icon.Transform.Position = new Vector3(12f, 16f, 0f);
        var (pool, item) = FlyingItem<MoveCollectableToGoalUI>();
        var flight = item.GetComponent<MoveCollectableToGoalUI>()!;
        flight.hud = hud;
        flight.SetCollectableType(CollectableType.BeachBall);
        var landed = new List<CollectableType>();
        Tile? cleared = null;
        flight.StartCoroutine(flight.MoveToGoal(landed.Add, t => cleared = t));

        // A beach ball takes off after 0.2 s: at 0.15 s nothing has been cleared, at 0.25 s it
        // has.
        engine.RunFor(0.15);
        Assert.Null(cleared);
        engine.RunFor(0.1);
        Assert.Same(item.GetComponent<Tile>(), cleared);
        Assert.NotNull(flight.tween);

        // Distance 20: √20 / 5 ≈ 0.894 s.
        engine.RunFor(0.75);
        // The clock stands at 1.0 s here, and landing is due at 0.2 + 0.894 = 1.094 s. The next
        // 0.25 s go past it.
        Assert.Empty(landed);
        engine.RunFor(0.25);
        Assert.Equal([CollectableType.BeachBall], landed);
        Assert.Equal([CollectableType.BeachBall], hud.Punched);
        Assert.False(item.ActiveSelf);
        Assert.Null(flight.tween);
        // The pool hands out the same object again, so the landed item was returned and not
        // destroyed.
        Assert.Same(item, pool.GetObject(0));
    }

    [Theory]
    [InlineData(CollectableType.BeachBall, 0.2)]
    [InlineData(CollectableType.PotFlower, 0.9)]
    public void TakeOffComesAfterTheKindsDelayAndTheItemLandsUpright(CollectableType type, double takeOff)
    {
        var hud = new Hud();
        hud.Icon.Transform.Position = new Vector3(3f, 4f, 0f);
        // No piece on the item: nothing else straightens it when it goes back to its pool.
        var (_, item) = FlyingItem<MoveCollectableToGoalUI>(withPiece: false);
        // Starts tilted, so an upright item at the end shows that the flight itself resets the
        // rotation.
        item.Transform.Rotation = 40f;
        var flight = item.GetComponent<MoveCollectableToGoalUI>()!;
        flight.hud = hud;
        flight.SetCollectableType(type);
        // Lies below both expected ranges, so the test fails if the take-off callback does not
        // run.
        var clearedAt = -1.0;
        var landed = false;
        var start = Time.TimeSinceStart;
        flight.StartCoroutine(flight.MoveToGoal(_ => landed = true, _ => clearedAt = Time.TimeSinceStart - start));
        Assert.True(engine.StepUntil(() => landed, maxFrames: 300));
        // The callback runs on a frame, not at the exact moment, hence the margin of 0.05 s after
        // the delay.
        Assert.InRange(clearedAt, takeOff, takeOff + 0.05);
        Assert.Equal(0f, item.Transform.Rotation, 3);
    }

    [Fact]
    public void WithoutTheGoalNothingFliesTheErrorIsLoggedAndBothCallbacksRunAtOnce()
    {
        var hud = new Hud { HasGoal = false };
        var (_, item) = FlyingItem<MoveElementToGoalUI>();
        var flight = item.GetComponent<MoveElementToGoalUI>()!;
        flight.hud = hud;
        flight.SetElementType(ElementType.Honey);
        var landed = new List<ElementType>();
        var clearedCount = 0;
        flight.StartCoroutine(flight.MoveToGoal(landed.Add, _ => clearedCount++));
        // The engine has not been stepped since StartCoroutine, so both callbacks must run before
        // the coroutine first waits. The item still counts as landed and cleared, and code that
        // waits for either is not left hanging.
        Assert.Equal([ElementType.Honey], landed);
        Assert.Equal(1, clearedCount);
        Assert.False(item.ActiveSelf);
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("There is no Honey goal"));
    }

    [Fact]
    public void WithoutADisplayNothingFliesNothingIsLoggedAndBothCallbacksRunAtOnce()
    {
        var (_, item) = FlyingItem<MoveCollectableToGoalUI>();
        var flight = item.GetComponent<MoveCollectableToGoalUI>()!;
        // No hud is set on this flight. That is treated as a normal case, so the log must stay
        // free of errors, unlike with a display that lacks the goal.
        flight.SetCollectableType(CollectableType.PotFlower);
        var landed = new List<CollectableType>();
        var clearedCount = 0;
        flight.StartCoroutine(flight.MoveToGoal(landed.Add, _ => clearedCount++));

        // A flower waits for its bloom before it leaves; then it is counted at once.
        Assert.True(engine.StepUntil(() => landed.Count > 0, maxFrames: 60));
        Assert.Equal([CollectableType.PotFlower], landed);
        Assert.Equal(1, clearedCount);
        Assert.False(item.ActiveSelf);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(2, 1, 0.5f)]
    [InlineData(8, 4, 0.125f)]
    public void ABlanketLandsAtTheSizeOfOneCell(int w, int h, float scale)
    {
        var blanket = new GameObject("blanket").AddComponent<MoveBlanketToGoalUI>();
        blanket.SetBlanket(w, h);
        // The scale is 1 / w in both cases: 1 / 2 = 0.5 and 1 / 8 = 0.125. Taking the height would
        // give 1 and 0.25.
        Assert.Equal(scale, blanket.GetTargetScale());
        // The kind is already Blanket although SetCollectableType was not called.
        Assert.Equal(CollectableType.Blanket, blanket._collectableType);
    }

    [Fact]
    public void EffectLookUps()
    {
        var obj = new GameObject("fx");
        // The object is off while the pools are assigned and is switched on afterwards, so
        // start-up code that waits for activation finds the fields filled.
        obj.SetActive(false);
        var pools = obj.AddComponent<FxPool>();
        pools.buoyRope1Explosion = new GameObject("1").AddComponent<ObjectPool>();
        pools.buoyRope2Explosion = new GameObject("2").AddComponent<ObjectPool>();
        pools.jamRedV = new GameObject("rv").AddComponent<ObjectPool>();
        pools.iceExplosion = new GameObject("ice").AddComponent<ObjectPool>();
        obj.SetActive(true);
        Assert.Same(pools.buoyRope1Explosion, pools.GetBuoyRopeExplosion(0));
        Assert.Same(pools.buoyRope2Explosion, pools.GetBuoyRopeExplosion(1));
        // An index past the second rope falls back to the second pool instead of failing.
        Assert.Same(pools.buoyRope2Explosion, pools.GetBuoyRopeExplosion(5));
        Assert.Same(pools.jamRedV, pools.GetJamExplosionPool(CandyColor.Red, StripeDirection.Vertical));
        Assert.Same(pools.iceExplosion, pools.GetElementExplosion(ElementType.Ice));
        Assert.Null(pools.GetElementExplosion(ElementType.Grass));
        Assert.Null(pools.GetSpecialBlockExplosion(SpecialBlockType.StoneHead));
        // A number outside the enum can be cast in C#, so the look-up has to cope with it: it
        // returns null and logs an error text. An undefined value prints as its number, which is
        // why the message says "color 9".
        Assert.Null(pools.GetJamExplosionPool((CandyColor)9, StripeDirection.Horizontal));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("Could not find jar explosion for color 9 and direction Horizontal"));
        Assert.Null(pools.GetWrappedCandyExplosionPool((CandyColor)7));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("Could not find wrapped candy explosion for color 7"));
    }
}
