/*
 * Exercises single pieces on a board loaded from short text rows: the chain of outcomes an
 * explosion returns, the cells a piece reaches, identifiers across a return to the pool, position
 * hooks, sort order, highlighting and scores. A test loads its rows first, because the pieces,
 * pools and level it reads through the fixture come from that load. In the rows, x counts tokens
 * from the left and y counts strings from the first one. xUnit creates a new instance for every
 * test case, so a fixture and its board belong to one case, and Dispose releases them.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Match3;

public sealed class TileTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Needs a loaded board, since Reset reads the level from it. The state is a separate object
    /// that starts fresh, so the counts asserted on it come from the explosions it is passed to.
    /// </summary>
    private GameState State()
    {
        var state = new GameState();
        state.Reset(fx.Board.level!);
        return state;
    }

    /// <summary>A buoy-rope-like attachment: hit first, and it stops the hit while it stands.</summary>
    private sealed class Rope : AttachableTile
    {
        public override bool HoldsTileInPlace() => true;

        public override bool MovesWithTile() => false;

        public override bool ProtectsTile() => true;

        public override DestructionPriority Priority => DestructionPriority.BuoyRope;

        /// <summary>
        /// Names the rope's real cell, unlike the query below, so an assertion can tell which of
        /// the two answered.
        /// </summary>
        public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

        /// <summary>
        /// The loaded board has three cells, so (99, 99) can't be a reach the candy worked out
        /// itself. When the candy returns it, the answer must have come from the rope.
        /// </summary>
        public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new() { new GridPosition(99, 99) };

        public override void ShowExplosionFx(FxPool? pool)
        {
        }

        public override void PreloadExplosionFx(FxPool? pool)
        {
        }

        public override void UpdateGameState(GameState state)
        {
        }

        public override GameObject? GetLayerObjectFromPool(TilePool pool) => null;

        /// <summary>
        /// Keeps what the base reports and adds the stop flag. The flag is set whatever
        /// spawnedLayer says, so the hit that takes the last layer stops the chain as well.
        /// </summary>
        public override ExplosionOutcome DestroyedOutcome(bool spawnedLayer)
        {
            var outcome = base.DestroyedOutcome(spawnedLayer);
            outcome.PreventFurtherDestruction = true;
            return outcome;
        }
    }

    /// <summary>
    /// Builds a rope by hand on the cell of the given piece and registers it with the board's
    /// manager. The number of layers is the number of hits the rope is meant to take.
    /// </summary>
    private Rope TieRope(GameObject piece, int layers)
    {
        var obj = new GameObject("rope");
        var pool = new GameObject("ropePool").AddComponent<ObjectPool>();
        // The rope gets a pool of its own, as it doesn't come from one of the board's pools.
        obj.AddComponent<PooledObject>().pool = pool;
        var rope = obj.AddComponent<Rope>();
        var tile = piece.GetComponent<Tile>()!;
        // The board and cell are filled in before registration, so the manager receives a rope
        // that already knows where it sits.
        rope.board = fx.Board;
        rope.x = tile.x;
        rope.y = tile.y;
        rope.Layer = layers;
        fx.Board.AttachableTilesManager.AddNonElementAttachableTile(rope);
        return rope;
    }

    [Fact]
    public void LayersOnACellExplodeInPriorityOrderAroundTheCandy()
    {
        fx.Load(["R G B"]);
        var grass = fx.AddLayer(0, 0, ElementType.Grass);
        var jelly = fx.AddLayer(0, 0, ElementType.Jelly);
        var candy = fx.Tile<Candy>(0, 0);
        var state = State();

        // OnExplode returns the outcome of the last step, and PreviousExplosion leads back to the
        // step before it. The assertions therefore walk the chain from the end to the start.
        var last = candy.OnExplode(state, fx.Board.TileFactory, fx.Board.FxPool, false)!;

        // Jelly (4) before the candy (6) before grass (8), whatever order they were registered in.
        Assert.Same(grass, last.LastAffectedTile);
        Assert.Same(candy, last.PreviousExplosion!.LastAffectedTile);
        Assert.Same(jelly, last.PreviousExplosion.PreviousExplosion!.LastAffectedTile);
        Assert.Null(last.PreviousExplosion.PreviousExplosion.PreviousExplosion);
        // The lookup has to go past the grass outcome at the head of the chain to find the
        // candy's. A tile that took no part, such as the neighbour at (1, 0), gives null.
        Assert.Same(candy, last.GetOutcomeAffecting(candy)!.LastAffectedTile);
        Assert.Null(last.GetOutcomeAffecting(fx.Tile<Candy>(1, 0)));
        Assert.Equal(1, state.collectedCandies[CandyColor.Red]);
        Assert.False(candy.GameObject.ActiveSelf);
    }

    [Fact]
    public void AProtectingRopeTakesTheHitAndTheCandySurvivesUntilTheRopeIsGone()
    {
        fx.Load(["R G B"]);
        var candy = fx.Tile<Candy>(0, 0);
        var rope = TieRope(candy.GameObject, 2);
        var state = State();

        Assert.True(candy.IsProtected());
        Assert.False(candy.IsSwappable());
        Assert.Equal([new GridPosition(99, 99)], candy.GetAffectedTilesIfThisExplodes());

        // The rope has two layers, so this hit removes one and spawns the next. The chain stops
        // there: the candy stays active and red is still counted as 0.
        var first = candy.OnExplode(state, null, null, false)!;
        Assert.Same(rope, first.LastAffectedTile);
        Assert.True(first.SpawnedNewLayer);
        Assert.True(first.PreventFurtherDestruction);
        Assert.True(candy.GameObject.ActiveSelf);
        Assert.Equal(0, state.collectedCandies[CandyColor.Red]);
    }

    [Fact]
    public void AnIndestructibleLayerStopsTheChainAndTheCandyBeneathSurvives()
    {
        fx.Load(["R G B"]);
        // Ice sorts ahead of a candy, so it is reached first. Being indestructible, it loses no
        // layer, yet it still ends the chain, which is why its own outcome is the one returned.
        var shield = fx.AddLayer(0, 0, ElementType.Ice, destructable: false);
        var candy = fx.Tile<Candy>(0, 0);

        var last = candy.OnExplode(State(), null, null, false)!;

        Assert.Same(shield, last.LastAffectedTile);
        Assert.True(last.PreventFurtherDestruction);
        Assert.False(last.CurrentLayerWasDestroyed);
        Assert.False(last.ElementsAndSpecialBlocksAreAffected);
        Assert.True(candy.GameObject.ActiveSelf);
        Assert.True(shield.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Zero layers and one layer both take a single hit; from there on, each layer costs one more.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void ALayeredPieceNeedsOneHitPerLayer(int layers, int hits)
    {
        // The row never says X0: the case with zero layers is loaded as X1, and the real count is
        // then set on the block directly.
        fx.Load([$"X{Math.Max(layers, 1)} G B"]);
        var block = fx.Tile<SpecialBlock>(0, 0);
        block.Layer = layers;
        var state = State();
        var count = 0;
        Tile.ExplosionOutcome outcome;
        // With three layers, hits one and two report a new layer and the third does not, so the
        // loop leaves with a count of 3. The bound of 10 ends the loop if a block keeps spawning
        // layers.
        do
        {
            outcome = block.OnExplodeIgnoringAttachedTiles(null, state, null, null, false);
            count++;
            Assert.True(outcome.CurrentLayerWasDestroyed);
        }
        while (outcome.SpawnedNewLayer && count < 10);

        Assert.Equal(hits, count);
        // The crate is collected once, when its last layer goes, and not once per hit.
        Assert.Equal(1, state.collectedSpecialBlocks[SpecialBlockType.WoodenCrate]);
        Assert.Equal(0, block.Layer);
    }

    [Fact]
    public void AReturnedPieceGetsANewIdentifierSoRoutinesHoldingTheOldOneSeeItIsStale()
    {
        fx.Load(["R G B", "G B R"]);
        var candy = fx.Tile<Candy>(0, 0);
        var held = candy.Identifier;
        Assert.True(held.IsValid());
        // Within one stay on the board the property keeps returning the same instance, so a holder
        // can compare it later.
        Assert.Same(held, candy.Identifier);

        // Returning the piece invalidates the identifier handed out earlier and clears the board
        // reference. Reading the property afterwards already gives a fresh, valid one, so only
        // holders of the old identifier see it as stale.
        candy.ReturnToPool();
        Assert.False(held.IsValid());
        Assert.Null(candy.board);
        Assert.True(candy.Identifier.IsValid());

        // The same object, out of the pool again, is a new stay: the old identifier stays stale.
        var again = fx.Board.TilePool!.GetCandyPool(CandyColor.Red).GetObject(0)!;
        Assert.Same(candy.GameObject, again);
        Assert.False(held.IsValid());
        Assert.NotEqual(held, candy.Identifier);

        // A set that still holds the old identifier must not match the piece in its new stay, or
        // the reused piece would be taken for one that is still animating.
        var animating = new HashSet<Tile.SpawnIdentifier> { held };
        Assert.DoesNotContain(candy.Identifier, animating);
    }

    [Fact]
    public void CopiesOfOneTemplateNeverShareAnIdentifier()
    {
        fx.Load(["R R G", "G G R"]);
        // Both cells hold a red candy. Each identifier must be its own object and point back to
        // its own tile.
        var a = fx.Tile<Candy>(0, 0);
        var b = fx.Tile<Candy>(1, 0);
        Assert.NotSame(a.Identifier, b.Identifier);
        Assert.Same(a, a.Identifier.tile);
        Assert.Same(b, b.Identifier.tile);
    }

    [Fact]
    public void WhatEachCandyKindReaches()
    {
        fx.Load(["R- G B O", "G R| Y B", "B R@ O G", "O Y B *"]);
        // The sequences are compared in order, so the row must be listed from x = 0 and the column
        // from y = 0, each with the candy's own cell included.
        Assert.Equal(Enumerable.Range(0, 4).Select(x => new GridPosition(x, 0)), fx.Tile<StripedCandy>(0, 0).GetAffectedTilesIfThisExplodes());
        Assert.Equal(Enumerable.Range(0, 4).Select(y => new GridPosition(1, y)), fx.Tile<StripedCandy>(1, 1).GetAffectedTilesIfThisExplodes());
        // The wrapped candy at (1, 2) has neighbours on all sides, so nothing is cut off: x from 0
        // to 2 and y from 1 to 3 give nine cells. The two cells checked are opposite corners of
        // that block.
        var wrapped = fx.Tile<WrappedCandy>(1, 2).GetAffectedTilesIfThisExplodes();
        Assert.Equal(9, wrapped.Count);
        Assert.Contains(new GridPosition(0, 3), wrapped);
        Assert.Contains(new GridPosition(2, 1), wrapped);
        Assert.Equal([new GridPosition(2, 1)], fx.Tile<Candy>(2, 1).GetAffectedTilesIfThisExplodes());
        // A plain candy reaches only its own cell, so it explodes its own piece and not the one
        // directly below.
        Assert.True(fx.Tile<Candy>(2, 1).Explodes(fx.Piece(2, 1)));
        Assert.False(fx.Tile<Candy>(2, 1).Explodes(fx.Piece(2, 2)));
    }

    [Fact]
    public void AColourBombAloneTakesTheColourWithMostCandiesTheLastMetOfEqualCounts()
    {
        // Red is met first; red and blue both have five: blue, met last, wins.
        fx.Load(["R B R B R", "B R B R B", "* G G . ."]);
        var bomb = fx.Tile<ColorBomb>(0, 2);
        var cells = bomb.GetAffectedTilesIfThisExplodes();
        // Five blue cells and the bomb's own make six, with the bomb listed last.
        Assert.Equal(6, cells.Count);
        Assert.All(cells.Take(5), c => Assert.Equal("B", fx.Token(c.x, c.y)));
        Assert.Equal(new GridPosition(0, 2), cells[^1]);
        Assert.Equal(0, cells.Count(c => fx.Token(c.x, c.y) == "G"));
    }

    [Fact]
    public void AColourBombOnABoardWithoutCandiesReachesOnlyItself()
    {
        // The crate and the empty cell offer no colour to choose, so the bomb's own cell is all
        // that remains.
        fx.Load(["* . X"]);
        Assert.Equal([new GridPosition(0, 0)], fx.Tile<ColorBomb>(0, 0).GetAffectedTilesIfThisExplodes());
    }

    /// <summary>
    /// Counts the hook calls and does nothing else, since neither override calls its base.
    /// </summary>
    private sealed class HookCounter : Candy
    {
        public int Before;
        public int After;

        public override void BeforePositionChanges(int newX, int newY) => Before++;

        public override void AfterPositionChanges(int oldX, int oldY) => After++;
    }

    [Fact]
    public void MovingAPieceCallsItsHooksOnlyWhenTheCellChangesAndCarriesMovingLayersOnlyWhenAsked()
    {
        fx.Load(["R G B"]);
        var piece = new GameObject("p").AddComponent<HookCounter>();
        piece.board = fx.Board;
        // The first call changes the cell and runs both hooks. The second names the cell the piece
        // is already on and runs neither, so both counts stay at 1.
        piece.SetPosition(1, 0, true);
        piece.SetPosition(1, 0, true);
        Assert.Equal((1, 1), (piece.Before, piece.After));

        var honey = fx.AddLayer(0, 0, ElementType.Honey);
        // With the layer marked as movable, the last argument of the two calls below alone decides
        // whether it is carried.
        honey._movesWithTile = true;
        piece.SetPositionMovingAttachables(2, 0, new List<AttachableTile> { honey }, false);
        Assert.Equal((0, 0), (honey.x, honey.y));
        // The honey takes the piece's new cell and not the piece's offset: the piece goes from x =
        // 2 to 1 while the honey goes from 0 to 1.
        piece.SetPositionMovingAttachables(1, 0, new List<AttachableTile> { honey }, true);
        Assert.Equal((1, 0), (honey.x, honey.y));
    }

    [Fact]
    public void PrioritiesSortEverythingOnACell()
    {
        fx.Load(["R- * X"]);
        // List.Sort is not stable, so the list holds one tile per priority. The colour bomb shares
        // Booster with the striped candy and is therefore checked separately at the end.
        var tiles = new List<Tile>
        {
            fx.AddLayer(0, 0, ElementType.Water), fx.Tile<Candy>(0, 0), fx.AddLayer(0, 0, ElementType.Ice),
            fx.Tile<SpecialBlock>(2, 0), fx.AddLayer(0, 0, ElementType.Honey), fx.AddLayer(0, 0, ElementType.None),
        };
        tiles.Sort();
        Assert.Equal(
            [Tile.DestructionPriority.Ice, Tile.DestructionPriority.Honey, Tile.DestructionPriority.SpecialBlock, Tile.DestructionPriority.Booster, Tile.DestructionPriority.Water, Tile.DestructionPriority.Last],
            tiles.Select(t => t.Priority));
        Assert.Equal(Tile.DestructionPriority.Booster, fx.Tile<ColorBomb>(1, 0).Priority);
    }

    [Fact]
    public void HighlightMovesThePieceToTheHighlightedLayerAndBack()
    {
        fx.Load(["R G B"]);
        fx.Board.HighlightAt(0, 0);
        // The same renderer is read after both calls, so the change and its undoing must happen on
        // the piece itself.
        var renderer = fx.Piece(0, 0).GetComponent<SpriteRenderer>()!;
        Assert.Equal(LayerSortingNames.HIGHLIGHTED, renderer.SortingLayerName);
        Assert.True(fx.Tile<Candy>(0, 0).IsHighlighted());
        fx.Board.UnhighlightAt(0, 0);
        Assert.Equal(LayerSortingNames.DEFAULT, renderer.SortingLayerName);
        Assert.False(fx.Tile<Candy>(0, 0).IsHighlighted());
    }
}

/// <summary>
/// Checks which score a tile is given: the override for its class if there is one, otherwise the
/// default.
/// </summary>
public sealed class TileScoreTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The x values 1 to 3 are the striped candy, the wrapped candy and the colour bomb, which
    /// share one score for special candies.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 60)]
    [InlineData(1, 0, 120)]
    [InlineData(2, 0, 120)]
    [InlineData(3, 0, 120)]
    [InlineData(4, 0, 300)]
    public void PiecesScoreByTheirClass(int x, int y, int score)
    {
        fx.Load(["R R- B@ * X"]);
        // The default differs from all three overrides, so a piece that misses its override shows
        // up as 20.
        var config = new GameConfiguration { defaultTileScore = 20 };
        config.scoreOverrides.Add(new TileScore { type = TileScoreType.NormalCandy, score = 60 });
        config.scoreOverrides.Add(new TileScore { type = TileScoreType.SpecialCandy, score = 120 });
        config.scoreOverrides.Add(new TileScore { type = TileScoreType.SpecialBlock, score = 300 });
        Assert.Equal(score, config.GetTileScore(fx.Piece(x, y).GetComponent<Tile>()));
        // A jelly layer has no override here and null has no class at all; both fall back to the
        // default.
        Assert.Equal(20, config.GetTileScore(fx.AddLayer(0, 0, ElementType.Jelly)));
        Assert.Equal(20, config.GetTileScore(null));
    }
}
