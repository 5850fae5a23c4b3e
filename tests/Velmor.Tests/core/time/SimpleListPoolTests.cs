/*
 * Checks CommonTools.SimpleListPool, which shows a list of data on a list of existing items,
 * beginning at a start index, and calls a factory when the items run out. Item stands for a pooled
 * entry: it keeps the data it was given and owns a scene object whose active flag tells whether it
 * is shown. The engine is started first because each item creates such an object.
 */
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Tests.core.time;

public sealed class SimpleListPoolTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private sealed class Item(int index) : IPopulable<string>
    {
        /// <summary>
        /// Null until SetUp is called, so it also shows which items the pool left alone.
        /// </summary>
        public string? Shown;

        public GameObject GetSceneObject { get; } = new("item " + index);

        public void SetUp(string populateData) => Shown = populateData;
    }

    private static List<Item> Items(int count) => [.. Enumerable.Range(0, count).Select(i => new Item(i))];

    [Fact]
    public void ReusesItemsFromTheStartIndexAndHidesTheRest()
    {
        var items = Items(5);
        var made = 0;
        var result = CommonTools.SimpleListPool(["a", "b", "c"], items, () => { made++; return new Item(99); }, 1, hideLeftOver: true);

        // 4 is the index after the last filled item, from start 1 and three entries; 3 is how many
        // entries went onto existing items.
        Assert.Equal((4, 3), result);
        Assert.Equal([null, "a", "b", "c", null], items.Select(i => i.Shown));
        Assert.All(items.Skip(1).Take(3), i => Assert.True(i.GetSceneObject.ActiveSelf));
        Assert.False(items[4].GetSceneObject.ActiveSelf);
        // The item before the start index is neither filled nor hidden, even with hideLeftOver.
        Assert.True(items[0].GetSceneObject.ActiveSelf);
        Assert.Equal(0, made);
    }

    [Fact]
    public void KeepsLeftoversShownWithoutHideLeftOver()
    {
        var items = Items(3);
        Assert.Equal((1, 1), CommonTools.SimpleListPool(["only"], items, () => new Item(9), 0, hideLeftOver: false));
        Assert.All(items, i => Assert.True(i.GetSceneObject.ActiveSelf));
    }

    [Fact]
    public void MakesNewItemsForEntriesLeftOver()
    {
        var items = Items(2);
        var created = new List<Item>();
        // Two entries fit the existing items, so the factory is called once, for "c".
        var result = CommonTools.SimpleListPool(["a", "b", "c"], items, () =>
        {
            var item = new Item(created.Count + 10);
            created.Add(item);
            return item;
        }, 0, hideLeftOver: true);

        // The made item is not counted in the result, and the passed list still holds two items,
        // so the factory itself has to keep track of what it makes.
        Assert.Equal((2, 2), result);
        Assert.Equal("c", Assert.Single(created).Shown);
        Assert.Equal(["a", "b"], items.Select(i => i.Shown));
    }

    [Fact]
    public void MissingListsFailWithTheirMessagesAndChangeNothing()
    {
        var items = Items(1);
        // The type arguments are spelled out because a null list gives the compiler nothing to
        // infer them from.
        Assert.Equal("Populating list is default", Assert.Throws<ArgumentException>(() => CommonTools.SimpleListPool<string, Item>(null!, items, () => new Item(0), 0, true)).Message);
        Assert.Equal("List to Populate is default", Assert.Throws<ArgumentException>(() => CommonTools.SimpleListPool<string, Item>(["x"], null!, () => new Item(0), 0, true)).Message);
        // Both lists are checked before any item is filled.
        Assert.Null(items[0].Shown);
    }
}
