/*
 * Defines mutable value tuples of two, three and four items that compare by content, so they can
 * serve as dictionary keys. In each struct the operators and the object overload of Equals end in
 * the typed Equals, which asks the default comparer of each item type, and GetHashCode combines
 * the same items. A change to what counts as equal belongs in the typed Equals and must be matched
 * in GetHashCode.
 */
namespace Velmor.Core;

/// <summary>A small value tuple of 2 items; equal when every item equals its counterpart.</summary>
public struct Tuple<T1, T2> : IEquatable<Tuple<T1, T2>>
{
    /// <summary>
    /// The items are writable; changing one while the tuple is a key in a hash container changes
    /// its hash, so the entry may no longer be found.
    /// </summary>
    public T1 Item1;

    public T2 Item2;

    public Tuple(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public static bool operator ==(Tuple<T1, T2> left, Tuple<T1, T2> right) => left.Equals(right);

    public static bool operator !=(Tuple<T1, T2> left, Tuple<T1, T2> right) => !left.Equals(right);

    public readonly bool Equals(Tuple<T1, T2> other) =>
        EqualityComparer<T1>.Default.Equals(Item1, other.Item1)
        && EqualityComparer<T2>.Default.Equals(Item2, other.Item2);

    public override readonly bool Equals(object? obj) => obj is Tuple<T1, T2> other && Equals(other);

    /// <summary>
    /// A null item counts as 0, and XOR ignores item order: (1, 2) and (2, 1) both give 3. Equals
    /// still tells such pairs apart.
    /// </summary>
    public override readonly int GetHashCode() => (Item1?.GetHashCode() ?? 0) ^ (Item2?.GetHashCode() ?? 0);
}

/// <summary>A small value tuple of 3 items; equal when every item equals its counterpart.</summary>
public struct Tuple<T1, T2, T3> : IEquatable<Tuple<T1, T2, T3>>
{
    public T1 Item1;

    public T2 Item2;

    public T3 Item3;

    public Tuple(T1 item1, T2 item2, T3 item3)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
    }

    public static bool operator ==(Tuple<T1, T2, T3> left, Tuple<T1, T2, T3> right) => left.Equals(right);

    public static bool operator !=(Tuple<T1, T2, T3> left, Tuple<T1, T2, T3> right) => !left.Equals(right);

    public readonly bool Equals(Tuple<T1, T2, T3> other) =>
        EqualityComparer<T1>.Default.Equals(Item1, other.Item1)
        && EqualityComparer<T2>.Default.Equals(Item2, other.Item2)
        && EqualityComparer<T3>.Default.Equals(Item3, other.Item3);

    public override readonly bool Equals(object? obj) => obj is Tuple<T1, T2, T3> other && Equals(other);

    /// <summary>
    /// Two equal items cancel out under XOR, so (5, 5, 7) has the same hash as 7 alone.
    /// </summary>
    public override readonly int GetHashCode() => (Item1?.GetHashCode() ?? 0) ^ (Item2?.GetHashCode() ?? 0) ^ (Item3?.GetHashCode() ?? 0);
}

/// <summary>A small value tuple of 4 items; equal when every item equals its counterpart.</summary>
public struct Tuple<T1, T2, T3, T4> : IEquatable<Tuple<T1, T2, T3, T4>>
{
    public T1 Item1;

    public T2 Item2;

    public T3 Item3;

    public T4 Item4;

    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
    }

    public static bool operator ==(Tuple<T1, T2, T3, T4> left, Tuple<T1, T2, T3, T4> right) => left.Equals(right);

    public static bool operator !=(Tuple<T1, T2, T3, T4> left, Tuple<T1, T2, T3, T4> right) => !left.Equals(right);

    public readonly bool Equals(Tuple<T1, T2, T3, T4> other) =>
        EqualityComparer<T1>.Default.Equals(Item1, other.Item1)
        && EqualityComparer<T2>.Default.Equals(Item2, other.Item2)
        && EqualityComparer<T3>.Default.Equals(Item3, other.Item3)
        && EqualityComparer<T4>.Default.Equals(Item4, other.Item4);

    public override readonly bool Equals(object? obj) => obj is Tuple<T1, T2, T3, T4> other && Equals(other);

    public override readonly int GetHashCode() => (Item1?.GetHashCode() ?? 0) ^ (Item2?.GetHashCode() ?? 0) ^ (Item3?.GetHashCode() ?? 0) ^ (Item4?.GetHashCode() ?? 0);
}
