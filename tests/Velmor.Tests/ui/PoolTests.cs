/*
 * Tests three ways of reusing objects: ObjectPool, which copies one scene template and can preload
 * copies; ManagedPool, which wraps a factory for plain objects; and GamePool, which keeps idle
 * copies by template name. The checks follow objects through idle, preloaded and active states by
 * the pools' counts and by reference identity. A shared rule is that returning something twice
 * stores it once, as two users would otherwise be handed the same object.
 */
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class PoolTests
{
    /// <summary>
    /// Having this component on the template is what turns canPreload on; the counter shows how
    /// often a copy was told to load.
    /// </summary>
    private sealed class ContentLoader : Behaviour, IPackagedContentLoader
    {
        public int Loads;

        public void StartLoading() => Loads++;
    }

    /// <summary>
    /// Builds a pool ready for use. Without the loader, preloading stays off whatever the maximum
    /// is.
    /// </summary>
    private static ObjectPool Pool(int initialSize, int preloadMaximum = 0, bool withLoader = false)
    {
        var template = new GameObject("Candy");
        if (withLoader)
        {
            template.AddComponent<ContentLoader>();
        }

        template.SetActive(false);
        // Set up like a scene object: its settings are in place before it first becomes active.
        var poolObject = new GameObject("Candy Pool");
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<ObjectPool>();
        pool.template = template;
        pool.initialSize = initialSize;
        pool.preloadMaximum = preloadMaximum;
        poolObject.SetActive(true);
        pool.Initialize();
        return pool;
    }

    /// <summary>
    /// A negative size counts as zero, so -2 makes no copies.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(3, 3)]
    public void Initialize_makes_initial_size_idle_copies_each_tied_to_the_pool(int initialSize, int expectedIdle)
    {
        using var engine = TestEngine.Start();
        var pool = Pool(initialSize);
        Assert.Equal(expectedIdle, pool.IdleCount);
        // Idle copies are children of the pool, so this walk reaches them; with a size of zero the
        // loop body does not run.
        for (var i = 0; i < pool.Transform.ChildCount; i++)
        {
            var child = pool.Transform.GetChild(i).GameObject;
            Assert.False(child.ActiveSelf);
            Assert.Same(pool, child.GetComponent<PooledObject>()!.pool);
        }
    }

    [Fact]
    public void An_object_returned_twice_is_stored_once_and_handed_out_once()
    {
        using var engine = TestEngine.Start();
        var pool = Pool(0);
        var a = pool.GetObject(0)!;
        Assert.True(a.ActiveSelf);
        pool.ReturnObject(a, 0);
        // If this second return were stored, the two requests below would both receive the same
        // object.
        pool.ReturnObject(a, 0);
        Assert.Equal(1, pool.IdleCount);

        var first = pool.GetObject(0);
        var second = pool.GetObject(0);
        Assert.Same(a, first);
        Assert.NotSame(a, second);
    }

    [Fact]
    public void A_returned_object_goes_back_under_the_pool_and_one_from_elsewhere_is_refused()
    {
        using var engine = TestEngine.Start();
        var pool = Pool(0);
        var obj = pool.GetObject(0)!;
        var board = new GameObject("Board");
        // Moving the object under a board imitates use in a scene, which the return has to undo.
        obj.Transform.SetParent(board.Transform);
        pool.ReturnObject(obj, 0);
        Assert.Same(pool.Transform, obj.Transform.Parent);
        Assert.False(obj.ActiveSelf);

        var stranger = new GameObject("Stranger");
        pool.ReturnObject(stranger, 0);
        Assert.True(engine.Log.Contains("Stranger is not a pooled object"));
        Assert.Equal(1, pool.IdleCount);
    }

    [Fact]
    public void Preloaded_objects_come_first_up_to_the_maximum_and_only_when_the_template_loads_content()
    {
        using var engine = TestEngine.Start();
        // The maximum allows two preloads, but this template has no loader, so the request must
        // leave the count at zero.
        var plain = Pool(2, preloadMaximum: 2);
        plain.PreloadObject(0);
        Assert.False(plain.canPreload);
        Assert.Equal(0, plain.PreloadedCount);

        var pool = Pool(1, preloadMaximum: 2, withLoader: true);
        Assert.True(pool.canPreload);
        // Three requests meet a maximum of two: the first uses the idle copy, the second makes a
        // new one and the third adds nothing.
        pool.PreloadObject(0);
        pool.PreloadObject(0);
        pool.PreloadObject(0);
        Assert.Equal(2, pool.PreloadedCount);
        Assert.Equal(0, pool.IdleCount); // the idle one was taken first, then one was made

        // One load shows that this copy came from the preloaded ones and was told to load just
        // once; the preloaded count drops from 2 to 1.
        var preloaded = pool.GetObject(0)!;
        Assert.Equal(1, preloaded.GetComponent<ContentLoader>()!.Loads);
        Assert.Equal(1, pool.PreloadedCount);
    }

    [Fact]
    public void Releasing_preloads_keeps_the_initial_ones_unless_asked_and_reset_takes_every_active_object_back()
    {
        using var engine = TestEngine.Start();
        var pool = Pool(0, preloadMaximum: 5, withLoader: true);
        pool.PreloadObject(0);
        pool.ReturnPreloadedObjects(false);
        Assert.Equal(1, pool.PreloadedCount);

        // This preload comes after the first release, so the next release without force brings the
        // count back from 2 to 1 and puts one copy among the idle.
        pool.PreloadObject(0);
        pool.ReturnPreloadedObjects(false);
        Assert.Equal(1, pool.PreloadedCount);
        Assert.Equal(1, pool.IdleCount);

        // Passing true gives up the kept preload too, so both copies end up idle.
        pool.ReturnPreloadedObjects(true);
        Assert.Equal(0, pool.PreloadedCount);
        Assert.Equal(2, pool.IdleCount);

        var out1 = pool.GetObject(0)!;
        var out2 = pool.GetObject(0)!;
        // Neither object was returned by hand; Reset has to find them itself and bring the idle
        // count from 0 back to 2.
        pool.Reset();
        Assert.False(out1.ActiveSelf);
        Assert.False(out2.ActiveSelf);
        Assert.Equal(2, pool.IdleCount);
    }

    [Fact]
    public void Managed_pool_is_prefilled_and_never_frees_an_item_twice()
    {
        using var engine = TestEngine.Start();
        var made = 0;
        // The factory counts its calls: two for the prefill, then a third when the third Get finds
        // the pool empty.
        var pool = new ManagedPool<object>(2, () => { made++; return new object(); });
        Assert.Equal(2, made);
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        Assert.Equal(3, made);
        Assert.Equal(3, pool.UsedCount);

        pool.Free(a);
        // Only one free entry may result, so the first Get below receives this item and the next
        // one a different object.
        pool.Free(a);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
        _ = (b, c);
    }

    [Fact]
    public void Game_pool_reuses_copies_per_template_name()
    {
        using var engine = TestEngine.Start();
        var pool = new GamePool();
        var coin = new GameObject("Coin");
        var gem = new GameObject("Gem");
        var c1 = pool.GetObject(coin)!;
        pool.ReturnObject(c1);
        pool.ReturnObject(c1);
        Assert.Equal(1, pool.IdleCount("Coin"));
        // The idle copy belongs to Coin, so a request for Gem must not receive it.
        Assert.NotSame(c1, pool.GetObject(gem));
        Assert.Same(c1, pool.GetObject(coin));
        Assert.True(c1.ActiveSelf);
        // This is the template itself, not a copy, so it is refused and logged although its name
        // matches a known one.
        pool.ReturnObject(coin);
        Assert.True(engine.Log.Contains("Coin was not made by this pool"));
    }
}
