namespace Velmor.Engine;

/// <summary>
/// The one list of resets for static state that lives above the engine (the game's services, hubs and caches).
/// A type registers its reset once, usually from its static constructor, so nothing is registered for a type
/// that was never used. The engine runs the whole list when it starts and when it shuts down (and so when a
/// <see cref="TestEngine"/> is disposed); the game runs a range of it for its own restart and service stop.
/// <para>
/// Entries run by ascending order, then by name, so the sequence never depends on which type was touched first.
/// A reset that throws is logged and the rest still run.
/// </para>
/// </summary>
public static class ResetRegistry
{
    private static readonly object gate = new();
    private static readonly List<Entry> entries = [];

    /// <summary>The registered names in the order they run (for tools and tests).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (gate)
            {
                return entries.Select(e => e.Name).ToList();
            }
        }
    }

    /// <summary>Registers a reset under a unique name; a second registration of the same name is ignored.</summary>
    public static void Register(string name, int order, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
        {
            if (entries.Any(e => e.Name == name))
            {
                return;
            }

            var entry = new Entry(name, order, reset);
            var at = entries.FindIndex(e => e.Order > order || (e.Order == order && string.CompareOrdinal(e.Name, name) > 0));
            entries.Insert(at < 0 ? entries.Count : at, entry);
        }
    }

    /// <summary>Runs every registered reset whose order lies in [fromOrder, toOrder].</summary>
    public static void Run(int fromOrder = int.MinValue, int toOrder = int.MaxValue)
    {
        List<Entry> due;
        lock (gate)
        {
            due = entries.Where(e => e.Order >= fromOrder && e.Order <= toOrder).ToList();
        }

        foreach (var entry in due)
        {
            try
            {
                entry.Reset();
            }
            catch (Exception ex)
            {
                PlatformLog.Error($"Reset of {entry.Name} failed: {ex.Message}");
                PlatformLog.Exception(ex);
            }
        }
    }

    private sealed record Entry(string Name, int Order, Action Reset);
}
