using System.Collections;

namespace Velmor.Core.Extensions;

public static class DictionaryExtensions
{
    /// <summary>Adds the entry only when the key is absent; an existing value stays.</summary>
    public static void AddIfNotContains<K, V>(this Dictionary<K, V> dictionary, K key, V value)
        where K : notnull
    {
        dictionary.TryAdd(key, value);
    }

    public static void AddOrReplace<K, V>(this Dictionary<K, V> dictionary, K key, V value)
        where K : notnull
    {
        dictionary[key] = value;
    }

    public static V? GetValueOrDefault<K, V>(this Dictionary<K, V> dictionary, K key)
        where K : notnull
    {
        return dictionary.TryGetValue(key, out var value) ? value : default;
    }

    public static V GetValueOrDefault<K, V>(this Dictionary<K, V> dictionary, K key, V defaultValue)
        where K : notnull
    {
        return dictionary.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>True and the value when the key holds a non-empty value of type <typeparamref name="T"/>.</summary>
    public static bool TryGetValue<T>(this Dictionary<string, object> dictionary, string key, out T? value)
    {
        if (dictionary.TryGetValue(key, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }

        value = default;
        return false;
    }

    public static T? GetValueOrDefault<T>(this Dictionary<string, object> dictionary, string key)
    {
        return dictionary.TryGetValue<T>(key, out var value) ? value : default;
    }

    public static T GetValueOrDefault<T>(this Dictionary<string, object> dictionary, string key, T defaultValue)
    {
        return dictionary.TryGetValue<T>(key, out var value) ? value! : defaultValue;
    }

    /// <summary>
    /// A new map with every key of <paramref name="left"/>: where <paramref name="right"/> has the key too, its
    /// value wins, except that two nested maps are merged the same way. Keys only the right side has are left out;
    /// neither input changes, and nested maps the right side does not touch are shared, not copied.
    /// </summary>
    public static Dictionary<string, object> MergeLeftRecursive(this Dictionary<string, object>? left, Dictionary<string, object>? right)
    {
        var result = new Dictionary<string, object>();
        if (left is null)
        {
            return result;
        }

        foreach (var (key, leftValue) in left)
        {
            result[key] = leftValue;
            if (right is not null && right.TryGetValue(key, out var rightValue))
            {
                result[key] = leftValue is Dictionary<string, object> leftMap && rightValue is Dictionary<string, object> rightMap
                    ? leftMap.MergeLeftRecursive(rightMap)
                    : rightValue;
            }
        }

        return result;
    }
}

public static class SortedDictionaryExtensions
{
    public static void AddOrReplace<K, V>(this SortedDictionary<K, V> dictionary, K key, V value)
        where K : notnull
    {
        dictionary[key] = value;
    }
}

public static class HashSetExtensions
{
    public static void AddIfNotContains<T>(this HashSet<T> hashSet, T key) => hashSet.Add(key);
}

public static class HashtableExtensions
{
    public static object? GetValueOrDefault(this Hashtable table, string key, object? defaultValue)
    {
        return table.ContainsKey(key) ? table[key] : defaultValue;
    }
}
