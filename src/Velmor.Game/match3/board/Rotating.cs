/*
 * Makes its values once and then moves only an index, so rotating hands back the same instances
 * with whatever they still hold.
 */
namespace Kestrava.Game.Common;

/// <summary>A small ring of values, advanced one at a time.</summary>
public sealed class Rotating<T>
    where T : new()
{
    public readonly List<T> _list = new();
    public int _index;

    /// <summary>
    /// The amount must be at least 1, because Current, Next and Rotate fail on an empty list.
    /// </summary>
    public Rotating(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            _list.Add(new T());
        }
    }

    public T Current => _list[_index];

    public T Next => _list[(_index + 1) % _list.Count];

    public Rotating<T> Rotate()
    {
        // With three values, index 2 wraps to 0.
        _index = (_index + 1) % _list.Count;
        return this;
    }

    public bool Any(Func<T, bool> test) => _list.Any(test);

    public bool Exists(Func<T, bool> test) => _list.Exists(e => test(e));
}
