/*
 * Checks small helpers for lists, maps, arrays, enums and bit flags, and the project's own Tuple
 * types. Each test works on collections it builds itself and shares nothing but the two nested
 * enums. Many assertions pin down edge cases that callers could trip over, such as reads past the
 * end, stored nulls, wrong types and inputs that must stay unchanged.
 */
using System.Collections;
using System.ComponentModel;
using Velmor.Core;
using Velmor.Core.Extensions;
using Velmor.UI.Extensions;

namespace Velmor.Tests.Core.Utils;

public class CollectionHelpersTests
{
    /// <summary>
    /// Only Apple carries a description, so Pear shows the fallback to the member's name.
    /// </summary>
    private enum Fruit
    {
        [Description("Green fruit")]
        Apple,
        Pear,
        Plum,
    }

    /// <summary>
    /// The names differ from Fruit in case, and Plum has no partner, which covers both outcomes of
    /// a conversion by name.
    /// </summary>
    private enum OtherFruit
    {
        APPLE,
        pear,
    }

    [Fact]
    public void GetAndSetGrowTheListOnlyOnDemand()
    {
        var list = new List<string?> { "a", "b", "c" };

        // Reading past the end gives null and leaves the count at 3; only Set makes the list
        // longer.
        Assert.Null(list.Get(5));
        Assert.Equal(3, list.Count);

        // Index 5 in a list of three fills the gap at 3 and 4 with nulls first.
        list.Set(5, "f");
        Assert.Equal(["a", "b", "c", null, null, "f"], list);
        // An index below zero throws, unlike one that is too high.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Get(-1));
    }

    [Fact]
    public void SwapRemoveMovesTheLastEntryIntoTheGap()
    {
        var list = new List<string> { "a", "b", "c" };
        // The last entry "c" takes the place of "a", so removal does not keep the order and
        // nothing has to be shifted.
        list.SwapRemove(0);
        Assert.Equal(["c", "b"], list);

        Assert.True(list.SwapRemove("c"));
        Assert.Equal(["b"], list);
        Assert.False(list.SwapRemove("zzz"));
        Assert.False(list.SwapRemove(s => s.Length > 3));
        Assert.True(list.SwapRemove(s => s == "b"));
        Assert.Empty(list);
    }

    [Fact]
    public void ShuffleKeepsEveryEntry()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting first checks that no entry was lost or doubled; the shuffled order itself is not
        // tested.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    [Fact]
    public void MergeLeftRecursiveKeepsTheLeftKeysAndMergesNestedMaps()
    {
        // Has no partner in the right map, so the merge must hand on this very object.
        var sharedNested = new Dictionary<string, object> { ["q"] = 9 };
        var left = new Dictionary<string, object>
        {
            ["a"] = 1,
            ["b"] = new Dictionary<string, object> { ["x"] = 1, ["y"] = 2 },
            ["d"] = sharedNested,
        };
        var right = new Dictionary<string, object>
        {
            ["b"] = new Dictionary<string, object> { ["y"] = 3, ["z"] = 4 },
            ["c"] = 5,
        };

        var merged = left.MergeLeftRecursive(right);

        // The left map decides the keys, so "c", found only on the right, is left out.
        Assert.Equal(["a", "b", "d"], merged.Keys);
        Assert.Equal(1, merged["a"]);
        var b = Assert.IsType<Dictionary<string, object>>(merged["b"]);
        // The nested map follows the same rule: y takes 3 from the right, x stays, and z is left
        // out.
        Assert.Equal(new Dictionary<string, object> { ["x"] = 1, ["y"] = 3 }, b);
        Assert.Same(sharedNested, merged["d"]);
        // The nested result is a new map, so the left input still holds its old y.
        Assert.Equal(2, ((Dictionary<string, object>)left["b"])["y"]);
        // A missing left map counts as one without keys, so the result is empty whatever the right
        // one holds.
        Assert.Empty(((Dictionary<string, object>?)null).MergeLeftRecursive(right));
    }

    [Fact]
    public void UntypedMapLookupsCheckTheStoredType()
    {
        var map = new Dictionary<string, object> { ["n"] = 3, ["s"] = "text", ["none"] = null! };

        Assert.True(map.TryGetValue<int>("n", out var n));
        Assert.Equal(3, n);
        Assert.False(map.TryGetValue<int>("s", out var wrong));
        Assert.Equal(0, wrong);
        // The key exists but holds null, which does not count as a string, so the answer is the
        // same as for a missing key.
        Assert.False(map.TryGetValue<string>("none", out _));
        Assert.False(map.TryGetValue<string>("missing", out _));
        // The fallback sets the wanted type to string, and the stored 3 does not match it, so the
        // fallback comes back.
        Assert.Equal("fallback", map.GetValueOrDefault("n", "fallback"));
        Assert.Equal(3, map.GetValueOrDefault<int>("n"));
    }

    [Fact]
    public void MapHelpersAddReplaceAndDefault()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        map.AddIfNotContains("a", 5);
        map.AddIfNotContains("b", 2);
        // Replaces the value of an existing key, where the dictionary's own Add would throw.
        map.AddOrReplace("a", 7);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 7, ["b"] = 2 }, map);
        Assert.Equal(0, map.GetValueOrDefault("zz"));
        Assert.Equal(-1, map.GetValueOrDefault("zz", -1));

        var sorted = new SortedDictionary<int, string>();
        sorted.AddOrReplace(1, "x");
        sorted.AddOrReplace(1, "y");
        Assert.Equal("y", sorted[1]);

        var set = new HashSet<string>();
        set.AddIfNotContains("k");
        set.AddIfNotContains("k");
        Assert.Single(set);

        var table = new Hashtable { ["k"] = 4 };
        Assert.Equal(4, table.GetValueOrDefault("k", 0));
        Assert.Equal(0, table.GetValueOrDefault("missing", 0));
    }

    [Fact]
    public void ArrayHelpersCopyAndJoin()
    {
        int[] data = [1, 2, 3, 4];
        // The arguments are start index and length: 1 and 2 give the entries 2 and 3. The class
        // names are written out because both classes have a SubArray.
        Assert.Equal([2, 3], ArrayExtensions.SubArray(data, 1, 2));
        Assert.Equal([3, 4], ArrayExtentions.SubArray(data, 2, 2));
        // Start 3 plus length 2 reaches past the four entries, and the helper throws instead of
        // returning a shorter array.
        Assert.Throws<ArgumentException>(() => ArrayExtentions.SubArray(data, 3, 2));
        Assert.Equal([1, 2, 3, 4, 5], data.Concat(5));
        Assert.Equal([1, 2, 3, 4, 8, 9], data.Concat(new[] { 8, 9 }));
        // Concat returned new sequences and left the source array as it was.
        Assert.Equal([1, 2, 3, 4], data);

        var sum = 0;
        data.ApplyForEach(v => sum += v);
        Assert.Equal(10, sum);

        // The text is encoded as UTF-8, where "é" takes two bytes and "A" one.
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0x41 }, ArrayExtentions.ToByteArray("éA"));
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, new[] { 'é' }.ToByteArray());
        Assert.Equal(new byte[] { 1, 2, 3 }, new byte[] { 1 }.AppendByteArray([2, 3]));
        Assert.Equal(ArrayExtentions.ToByteArray("éA"), StringExtensions.ToByteArray("éA"));
    }

    [Fact]
    public void EnumHelpersReadDescriptionsCountAndConvertByName()
    {
        Assert.Equal("Green fruit", Fruit.Apple.GetEnumDescription());
        Assert.Equal("Pear", Fruit.Pear.GetEnumDescription());
        // Counts the members of the enum type; Plum only tells which type, its own value being 2.
        Assert.Equal(3, Fruit.Plum.GetLength());
        // The name decides and its case does not matter, so Apple finds APPLE.
        Assert.Equal(OtherFruit.APPLE, Fruit.Apple.ConvertEnum<OtherFruit>());
        Assert.Equal(OtherFruit.pear, Fruit.Pear.ConvertEnum<OtherFruit>());
        Assert.Throws<ArgumentException>(() => Fruit.Plum.ConvertEnum<OtherFruit>());

        // A number without a name is not taken for a value of the other enumeration.
        Assert.Throws<ArgumentException>(() => ((Fruit)42).ConvertEnum<OtherFruit>());
    }

    /// <summary>
    /// One shared bit is enough: 6 and 3 share bit 2, while 4 and 3 share none. An empty mask is
    /// never set. The last row uses the sign bit, where the masked value is negative, so a test for
    /// greater than zero would miss it.
    /// </summary>
    [Theory]
    [InlineData(6, 3, true)]
    [InlineData(4, 3, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 1 << 31, true)]
    public void IsSetMeansAnyBitOfTheMask(int target, int mask, bool expected) => Assert.Equal(expected, FlagsHelper.IsSet(target, mask));

    [Fact]
    public void SetAndUnsetChangeOnlyTheMaskBits()
    {
        // 1001 with 0110 set gives 1111; taking 0011 away leaves 1100. Bits outside the mask keep
        // their value.
        var flags = 0b1001;
        FlagsHelper.Set(ref flags, 0b0110);
        Assert.Equal(0b1111, flags);
        FlagsHelper.Unset(ref flags, 0b0011);
        Assert.Equal(0b1100, flags);
    }

    [Fact]
    public void TuplesCompareItemByItemAndMissingItemsAreEqual()
    {
        // The full name keeps this type apart from System.Tuple.
        var a = new Velmor.Core.Tuple<int, string?>(1, null);
        var b = new Velmor.Core.Tuple<int, string?>(1, null);
        var c = new Velmor.Core.Tuple<int, string?>(1, "x");

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != c);
        // The items are equal, but string and object as type arguments make two different tuple
        // types.
        Assert.False(a.Equals(new Velmor.Core.Tuple<int, object?>(1, null)));
        // The hash is the XOR of the item hashes, and an int is its own hash, so the order of the
        // items does not affect it.
        Assert.Equal(1 ^ 2 ^ 3 ^ 4, new Velmor.Core.Tuple<int, int, int, int>(1, 2, 3, 4).GetHashCode());

        // Items can be set: the initializer runs after the constructor and turns the 2 into 5
        // before the comparison.
        var triple = new Velmor.Core.Tuple<int, int, string>(1, 2, "z") { Item2 = 5 };
        Assert.Equal(new Velmor.Core.Tuple<int, int, string>(1, 5, "z"), triple);
    }

    // One item apart is enough to differ, wherever it is.
    [Theory]
    [InlineData(9, 2, 3, 4)]
    [InlineData(1, 9, 3, 4)]
    [InlineData(1, 2, 9, 4)]
    [InlineData(1, 2, 3, 9)]
    public void TuplesThatDifferInOneItemAreNotEqual(int a, int b, int c, int d)
    {
        var pair = new Velmor.Core.Tuple<int, int>(1, 2);
        var triple = new Velmor.Core.Tuple<int, int, int>(1, 2, 3);
        var quad = new Velmor.Core.Tuple<int, int, int, int>(1, 2, 3, 4);
        // The shorter tuples see only the first items, so the expected answer depends on the row:
        // for 1, 2, 9, 4 the pairs are equal while the triples are not.
        Assert.Equal(a == 1 && b == 2, pair == new Velmor.Core.Tuple<int, int>(a, b));
        Assert.Equal(a == 1 && b == 2 && c == 3, triple == new Velmor.Core.Tuple<int, int, int>(a, b, c));
        Assert.True(quad != new Velmor.Core.Tuple<int, int, int, int>(a, b, c, d));
        // The cast selects the object overload of Equals, which must agree with the operators.
        Assert.False(quad.Equals((object)new Velmor.Core.Tuple<int, int, int, int>(a, b, c, d)));
        Assert.True(quad == new Velmor.Core.Tuple<int, int, int, int>(1, 2, 3, 4));
        Assert.False(triple != new Velmor.Core.Tuple<int, int, int>(1, 2, 3));
    }
}
