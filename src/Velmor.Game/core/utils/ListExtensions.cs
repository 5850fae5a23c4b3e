namespace Velmor.Core.Extensions;

public static class ListExtensions
{
    /// <summary>The entry at <paramref name="index"/>, or the type's default past the end.</summary>
    public static T? Get<T>(this IList<T> list, int index) => index < list.Count ? list[index] : default;

    /// <summary>Appends default values until the list holds position <paramref name="index"/>.</summary>
    public static void GrowTo<T>(this IList<T> list, int index)
    {
        while (list.Count < index + 1)
        {
            list.Add(default!);
        }
    }

    /// <summary>Stores <paramref name="t"/> at <paramref name="index"/>, growing the list first when needed.</summary>
    public static void Set<T>(this IList<T> list, int index, T t)
    {
        list.GrowTo(index);
        list[index] = t;
    }

    /// <summary>Shuffles in place (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Velmor.Engine.Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Moves the last entry to <paramref name="index"/> and drops the last position (order changes).</summary>
    public static void SwapRemove<T>(this List<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Swap-removes the first occurrence of the item; false (nothing changed) when it is absent.</summary>
    public static bool SwapRemove<T>(this List<T> list, T item)
    {
        var index = list.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        list.SwapRemove(index);
        return true;
    }

    /// <summary>Swap-removes the first entry the predicate accepts; false (nothing changed) when none does.</summary>
    public static bool SwapRemove<T>(this List<T> list, Predicate<T> predicate)
    {
        var index = list.FindIndex(predicate);
        if (index < 0)
        {
            return false;
        }

        list.SwapRemove(index);
        return true;
    }
}
