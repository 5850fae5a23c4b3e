/*
 * Checks the pools that hand out and take back game objects, and the factory that draws board
 * pieces from them. The first class builds plain, layered and blanket pools by hand and follows an
 * object through GetObject, ReturnObject and Reset, guarding the rule that an object in use is
 * never handed out again. The second class looks up pools by piece kind in a TilePool, then uses
 * TileFactory for background squares, collectables and the next layer of a block. Clones come from
 * inactive templates and are switched on when handed out, so ActiveSelf tells an object in use
 * from an idle one.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Match3;

public sealed class PoolTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The size is a field set after the component is added, so a test that wants idle objects
    /// beforehand calls Initialize itself. A pool of size 0 works without that call and makes its
    /// objects on demand.
    /// </summary>
    private static ObjectPool MakePool(int initialSize)
    {
        var template = new GameObject("template");
        template.SetActive(false);
        var pool = new GameObject("pool").AddComponent<ObjectPool>();
        pool.template = template;
        pool.initialSize = initialSize;
        return pool;
    }

    /// <summary>
    /// Templates are added in layer order from 1, so the template for layer n stands at index n - 1
    /// and is named after its layer.
    /// </summary>
    private static LayeredObjectPool MakeLayeredPool(int initialSize, int layers)
    {
        var pool = new GameObject("layered").AddComponent<LayeredObjectPool>();
        for (var i = 1; i <= layers; i++)
        {
            var template = new GameObject("layer" + i);
            template.SetActive(false);
            pool.layerTemplates.Add(template);
        }

        pool.initialSize = initialSize;
        return pool;
    }

    /// <summary>
    /// The second return of the same object must leave the idle count at 1. Otherwise the next two
    /// requests would both receive it and two board pieces would share one object.
    /// </summary>
    [Fact]
    public void APieceReturnedTwiceIsHandedOutOnce()
    {
        var pool = MakePool(1);
        pool.Initialize();
        var a = pool.GetObject(0)!;
        pool.ReturnObject(a, 0);
        pool.ReturnObject(a, 0);
        Assert.Equal(1, pool.IdleCount);
        var first = pool.GetObject(0)!;
        var second = pool.GetObject(0)!;
        Assert.Same(a, first);
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
    }

    [Fact]
    public void ResetTakesBackEveryActiveObject()
    {
        var pool = MakePool(0);
        var objects = Enumerable.Range(0, 3).Select(_ => pool.GetObject(0)!).ToList();
        pool.Reset();
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        Assert.Equal(3, pool.IdleCount);
        var again = Enumerable.Range(0, 3).Select(_ => pool.GetObject(0)!).ToList();
        // Compared as sets, because the order in which idle objects come back is not part of the
        // rule.
        Assert.Equal(objects.ToHashSet(), again.ToHashSet());
    }

    [Fact]
    public void ALayeredPoolKeepsObjectsPerLayerAndReusesLayerZeroFromTheFirstTemplate()
    {
        var pool = MakeLayeredPool(2, 3);
        pool.Initialize();
        // The initial size applies to each layer: 2 objects for each of 3 layers gives 6.
        Assert.Equal(6, pool.IdleCount);

        var zero = pool.GetObject(0)!;
        // Layer 0 has no template of its own and is cloned from the first one, but the object is
        // marked with layer 0 and goes back under 0, apart from the objects of layer 1.
        Assert.StartsWith("layer1", zero.Name);
        Assert.Equal(0, zero.GetComponent<PooledLayeredObject>()!.Layer);
        pool.ReturnObject(zero, 0);
        Assert.Same(zero, pool.GetObject(0));

        var three = pool.GetObject(3)!;
        Assert.StartsWith("layer3", three.Name);
        pool.ReturnObject(three, 3);
        pool.ReturnObject(three, 3);
        // After the double return two objects of layer 3 are idle, so the third request has to
        // make a new one. Had the second return been stored, two of these three would be the same
        // object.
        var a = pool.GetObject(3)!;
        var b = pool.GetObject(3)!;
        var c = pool.GetObject(3)!;
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        // Returned, then switched on again by someone else while idle: skipped, not handed out twice.
        pool.ReturnObject(a, 3);
        a.SetActive(true);
        Assert.NotSame(a, pool.GetObject(3));
    }

    [Fact]
    public void ALayeredPoolAskedForALayerItHasNoTemplateForLogsAndGivesNothing()
    {
        var pool = MakeLayeredPool(0, 2);
        Assert.Null(pool.GetObject(3));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("no template set for layer 3"));
    }

    /// <summary>
    /// The objects are asked for in the opposite order to their making, so getting each one back
    /// shows that they were filed by layer and not by the order of their return.
    /// </summary>
    [Fact]
    public void ALayeredPoolResetReturnsEachObjectUnderItsOwnLayer()
    {
        var pool = MakeLayeredPool(0, 2);
        var one = pool.GetObject(1)!;
        var two = pool.GetObject(2)!;
        pool.Reset();
        Assert.False(one.ActiveSelf);
        Assert.Same(two, pool.GetObject(2));
        Assert.Same(one, pool.GetObject(1));
    }

    /// <summary>
    /// With a time of 0.5 the effect is still on at 0.3 and back in its pool by 0.6. The count
    /// starts anew at each handing out: the same object taken again is still on 0.3 later, although
    /// 0.9 has passed since its first use.
    /// </summary>
    [Fact]
    public void AnEffectGoesBackToItsPoolAfterItsTime()
    {
        var template = new GameObject("fx");
        template.AddComponent<AutoKillPooled>().time = 0.5f;
        template.SetActive(false);
        var pool = new GameObject("fxPool").AddComponent<ObjectPool>();
        pool.template = template;
        var fx = pool.GetObject(0)!;
        engine.RunFor(0.3);
        Assert.True(fx.ActiveSelf);
        engine.RunFor(0.3);
        Assert.False(fx.ActiveSelf);
        Assert.Same(fx, pool.GetObject(0));
        engine.RunFor(0.3);
        Assert.True(fx.ActiveSelf);
    }

    [Fact]
    public void BlanketPoolsBySize()
    {
        var pools = new GameObject("blankets").AddComponent<BlanketPool>();
        pools.blanket2x1 = MakePool(0);
        pools.blanket4x2 = MakePool(0);
        pools.blanket6x3 = MakePool(0);
        pools.blanket8x4 = MakePool(0);
        Assert.Same(pools.blanket2x1, pools.GetPoolForSize(1));
        Assert.Same(pools.blanket6x3, pools.GetPoolForSize(3));
        // Sizes 0 and 9 fit none of the pools and fall back to the largest one.
        Assert.Same(pools.blanket8x4, pools.GetPoolForSize(0));
        Assert.Same(pools.blanket8x4, pools.GetPoolForSize(9));
    }
}

public sealed class TileFactoryTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    private TilePool Pool => fx.Objects.TilePool;

    /// <summary>
    /// The bare TilePool has no pools set, so each lookup fails by naming what was asked for. The
    /// fixture's own pool also refuses some requests: umbrellas are looked up by panel count and
    /// not as a special block, None has no pool, and 7 panels is out of range. The messages are
    /// compared word for word.
    /// </summary>
    [Fact]
    public void MissingPoolsFailWithTheirNames()
    {
        var bare = new GameObject("bare");
        bare.SetActive(false);
        var empty = bare.AddComponent<TilePool>();
        bare.SetActive(true);
        Assert.Equal("no object pool for special block type Unbreakable", Assert.Throws<InvalidOperationException>(() => empty.GetSpecialBlockPool(SpecialBlockType.Unbreakable)).Message);
        Assert.Equal("no object pool for attachable type BuoyRope", Assert.Throws<InvalidOperationException>(() => empty.GetAttachablesPool(AttachableTileType.BuoyRope)).Message);
        Assert.Equal("no object pool for umbrellas of 5 panels", Assert.Throws<InvalidOperationException>(() => empty.GetUmbrellaPool(5)).Message);
        Assert.Equal("no object pool for special block type Umbrella", Assert.Throws<InvalidOperationException>(() => Pool.GetSpecialBlockPool(SpecialBlockType.Umbrella)).Message);
        Assert.Equal("no object pool for element None", Assert.Throws<InvalidOperationException>(() => Pool.GetElementPool(ElementType.None)).Message);
        Assert.Equal("Umbrella with panel count 7 is not within range [4,6]", Assert.Throws<InvalidOperationException>(() => Pool.GetUmbrellaPool(7)).Message);
        Assert.Same(Pool.woodenCratePool, Pool.GetSpecialBlockPool(SpecialBlockType.WoodenCrate));
        Assert.Same(Pool.sandPool, Pool.GetSpecialBlockPool(SpecialBlockType.Sand));
    }

    [Fact]
    public void UmbrellaPoolsByPanelCount()
    {
        var pool = new GameObject("tp");
        pool.SetActive(false);
        var tp = pool.AddComponent<TilePool>();
        tp.umbrella6Pool = new GameObject("u6").AddComponent<ObjectPool>();
        pool.SetActive(true);
        Assert.Same(tp.umbrella6Pool, tp.GetUmbrellaPool(6));
        Assert.Throws<InvalidOperationException>(() => tp.GetUmbrellaPool(3));
    }

    /// <summary>
    /// A setup that fails halfway must be undone: the error reaches the caller, the board has no
    /// tiles, no candy is left switched on in the pools, and the same board can load another level.
    /// </summary>
    [Fact]
    public void ALevelAskingForAPieceWithNoPoolCannotBeSetUpAndLeavesNothingOnTheBoard()
    {
        var level = BoardFixture.LevelFrom(["R G B", "G B R"]);
        level.tiles[4] = new UmbrellaTile { panelCount = 5 };
        // Umbrella pools start at four panels, so index 1 is the pool for the five panels asked
        // for above.
        Pool.umbrellas[1] = null;
        var text = new KitJsonSerializer().Serialize(level);
        var error = Assert.Throws<InvalidOperationException>(() => fx.Board.LoadLevel(text, false));
        Assert.Contains("no object pool for umbrellas of 5 panels", error.Message);
        Assert.False(fx.Board.IsInitialized);
        Assert.Empty(fx.Board.tiles);
        // The search includes inactive objects, so it goes through the idle candies as well and
        // requires that none of them is on.
        Assert.DoesNotContain(fx.Objects.TilePool.GameObject.GetComponentsInChildren<Candy>(true), c => c.GameObject.ActiveSelf);
        Assert.Contains(fx.Engine.Log.Lines, l => l.Message.Contains("could not be set up"));

        // The same board takes a good level afterwards.
        fx.Load(["R G B", "G B R"]);
        Assert.True(fx.Board.IsInitialized);
    }

    /// <summary>
    /// The parent's name shows which pool a square came from. Squares with an even x + y, such as
    /// (0, 0) and (1, 1), are dark and those with an odd sum are light. A cell without a level tile
    /// still gets its square, but a hole gets none.
    /// </summary>
    [Fact]
    public void CheckerboardSquaresAlternateAndHolesGetNone()
    {
        var factory = new TileFactory(Pool);
        var dark = factory.InitializeCheckboardBackgroundForTile(0, 0, new CandyTile(), 1f, 2f)!;
        Assert.Equal("DarkBgPool", dark.Transform.Parent!.Name);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 0f), dark.Transform.Position);
        Assert.Equal("DarkBgPool", factory.InitializeCheckboardBackgroundForTile(1, 1, null, 0, 0)!.Transform.Parent!.Name);
        Assert.Equal("LightBgPool", factory.InitializeCheckboardBackgroundForTile(1, 0, null, 0, 0)!.Transform.Parent!.Name);
        Assert.Equal("LightBgPool", factory.InitializeCheckboardBackgroundForTile(0, 1, null, 0, 0)!.Transform.Parent!.Name);
        Assert.Null(factory.InitializeCheckboardBackgroundForTile(2, 2, new HoleTile(), 0, 0));
        var square = factory.InitializeCheckboardBackgroundForTile(3, 2, null, 0, 0)!.GetComponent<BGTile>()!;
        Assert.Equal((3, 2), (square.x, square.y));
    }

    private static Level CollectLevel(int chance, params (CollectableType type, int amount)[] goals)
    {
        var level = BoardFixture.LevelFrom(["R G B"]);
        level.collectableChance = chance;
        foreach (var (type, amount) in goals)
        {
            level.goals.Add(new CollectCollectableGoal { collectableType = type, amount = amount });
        }

        return level;
    }

    /// <summary>
    /// Sets up a TilePool with pools for three collectables only. The fields are filled while the
    /// object is inactive, so they are in place by the time it is switched on.
    /// </summary>
    private TilePool WithCollectablePools()
    {
        var obj = new GameObject("tp");
        obj.SetActive(false);
        var tp = obj.AddComponent<TilePool>();
        foreach (var name in new[] { "beach", "unicorn", "flower" })
        {
            var template = new GameObject(name);
            template.AddComponent<Collectable>();
            template.SetActive(false);
            var pool = new GameObject(name + "Pool", obj.Transform).AddComponent<ObjectPool>();
            pool.template = template;
            switch (name)
            {
                case "beach":
                    tp.beachBallPool = pool;
                    break;
                case "unicorn":
                    tp.floatyUnicornPool = pool;
                    break;
                default:
                    tp.potFlowerPool = pool;
                    break;
            }
        }

        obj.SetActive(true);
        return tp;
    }

    /// <summary>
    /// Only beach balls and unicorns fall in, so 3 + 2 = 5 are owed and the goals for pot flowers
    /// and blankets add nothing. Each spawn takes one off the list. Twenty tries at a chance of 99
    /// leave room for missed rolls, and once the list is empty the remaining calls give null.
    /// </summary>
    [Fact]
    public void ExactlyTheOwedCollectablesFallInWhateverTheChance()
    {
        var factory = new TileFactory(WithCollectablePools());
        var level = CollectLevel(99, (CollectableType.BeachBall, 3), (CollectableType.FloatyUnicorn, 2), (CollectableType.PotFlower, 4), (CollectableType.Blanket, 2));
        factory.ResetForCurrentLevel(level);
        Assert.Equal(5, factory.eligibleCollectables.Count);
        // With false as first argument nothing spawns, even with five owed.
        Assert.Null(factory.CreatingCollectibleTile(false, level));

        var spawned = new List<GameObject>();
        for (var i = 0; i < 20; i++)
        {
            var obj = factory.CreatingCollectibleTile(true, level);
            if (obj != null)
            {
                spawned.Add(obj);
            }
        }

        Assert.Equal(5, spawned.Count);
        Assert.Equal(3, spawned.Count(o => o.Name.StartsWith("beach")));
        Assert.Empty(factory.eligibleCollectables);
    }

    /// <summary>
    /// At chance 0 fifty calls give nothing, and the three beach balls stay on the list of those
    /// owed.
    /// </summary>
    [Fact]
    public void AChanceOfZeroNeverSpawns()
    {
        var factory = new TileFactory(WithCollectablePools());
        var level = CollectLevel(0, (CollectableType.BeachBall, 3));
        factory.ResetForCurrentLevel(level);
        for (var i = 0; i < 50; i++)
        {
            Assert.Null(factory.CreatingCollectibleTile(true, level));
        }

        Assert.Equal(3, factory.eligibleCollectables.Count);
    }

    [Fact]
    public void TheNextLayerOfAPieceTakesItsCellBoardAndLayer()
    {
        fx.Load(["X3 G B"]);
        var block = fx.Tile<SpecialBlock>(0, 0);
        // GetLayerTile builds the piece for the layer that the block holds now and does not lower
        // it, so the caller sets the new layer first.
        block.Layer = 2;
        var next = fx.Board.TileFactory!.GetLayerTile(block, 5f, 6f, fx.Board)!;
        var tile = next.GetComponent<SpecialBlock>()!;
        Assert.NotSame(block, tile);
        Assert.Equal((0, 0, 2), (tile.x, tile.y, tile.Layer));
        Assert.Same(fx.Board, tile.board);
        Assert.Equal(2, next.GetComponent<PooledLayeredObject>()!.Layer);
        // A plain candy has no further layer, so there is no piece to put in its place.
        Assert.Null(fx.Board.TileFactory.GetLayerTile(fx.Tile<Candy>(1, 0), 0, 0, fx.Board));
    }
}
