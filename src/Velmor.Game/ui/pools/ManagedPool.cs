using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// A pool of plain items made by a factory: prefilled with <c>size</c> free items; <see cref="Get"/> takes a free
/// one (or makes one), <see cref="Free"/> gives it back. An item is never free twice.
/// </summary>
public sealed class ManagedPool<T>
    where T : class
{
    private readonly Func<T> _create;
    private readonly Stack<T> _free = new();
    private readonly HashSet<T> _freeSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _used = new(ReferenceEqualityComparer.Instance);

    public ManagedPool(int size, Func<T> create)
    {
        _create = create ?? throw new ArgumentNullException(nameof(create));
        for (var i = 0; i < size; i++)
        {
            Push(_create());
        }
    }

    public int FreeCount => _free.Count;

    public int UsedCount => _used.Count;

    public T Get()
    {
        var item = _free.Count > 0 ? _free.Pop() : _create();
        _freeSet.Remove(item);
        _used.Add(item);
        return item;
    }

    /// <summary>Gives an item back; one already free is logged and not stored again.</summary>
    public void Free(T item)
    {
        if (item is null)
        {
            return;
        }

        if (_freeSet.Contains(item))
        {
            Logger.LogWarning($"ManagedPool<{typeof(T).Name}>: an item was freed twice");
            return;
        }

        _used.Remove(item);
        Push(item);
    }

    private void Push(T item)
    {
        _freeSet.Add(item);
        _free.Push(item);
    }
}

/// <summary>
/// Scene objects pooled per template name: <see cref="GetObject"/> hands out an idle copy of the template (or a
/// new one), <see cref="ReturnObject"/> deactivates a copy and keeps it for the next request of that name.
/// </summary>
public sealed class GamePool
{
    private readonly Dictionary<string, Stack<GameObject>> _idle = [];
    private readonly Dictionary<GameObject, string> _names = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _idleSet = new(ReferenceEqualityComparer.Instance);

    public int IdleCount(string templateName) => _idle.TryGetValue(templateName, out var stack) ? stack.Count : 0;

    /// <summary>An idle copy of the template (activated, under <paramref name="parent"/>) or a new one.</summary>
    public GameObject? GetObject(GameObject template, Transform? parent = null)
    {
        if (template is null || template.IsDestroyed)
        {
            Logger.LogError("GamePool: no template to copy");
            return null;
        }

        var name = template.Name;
        if (_idle.TryGetValue(name, out var stack))
        {
            while (stack.Count > 0)
            {
                var idle = stack.Pop();
                _idleSet.Remove(idle);
                if (idle.IsDestroyed || idle.IsDestroyPending)
                {
                    _names.Remove(idle);
                    continue;
                }

                idle.Transform.SetParent(parent, worldPositionStays: false);
                idle.SetActive(true);
                return idle;
            }
        }

        var copy = GameObject.Instantiate(template, parent);
        _names[copy] = name;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Keeps a copy this pool made for its template's next request; anything else is logged.</summary>
    public void ReturnObject(GameObject obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (!_names.TryGetValue(obj, out var name))
        {
            Logger.LogError($"GamePool: {obj.Name} was not made by this pool");
            return;
        }

        if (!_idleSet.Add(obj))
        {
            return;
        }

        obj.SetActive(false);
        if (!_idle.TryGetValue(name, out var stack))
        {
            stack = new Stack<GameObject>();
            _idle[name] = stack;
        }

        stack.Push(obj);
    }
}
