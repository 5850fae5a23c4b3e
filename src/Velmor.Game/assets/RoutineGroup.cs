using System.Collections;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>
/// Routines started together on one object, each going its own way, and a wait for the end of all of them: the
/// downloads that do not depend on one another run side by side (the request stack keeps its own limit of
/// requests in flight and sends the rest in the order they were asked for). A routine ends by finishing, by
/// being stopped or by an exception (logged by the engine); the wait ends with the last of them.
/// </summary>
public sealed class RoutineGroup
{
    private readonly Behaviour host;
    private readonly List<Coroutine> started = [];

    public RoutineGroup(Behaviour host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    /// <summary>How many of the group's routines have not ended yet.</summary>
    public int Running => started.Count(static c => !c.IsDone);

    /// <summary>Starts the routine on the group's object at once (its first step runs now, as a started routine's does).</summary>
    public void Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        started.Add(host.StartCoroutine(routine));
    }

    /// <summary>Routine: ends once every routine of the group has ended (at once when none runs).</summary>
    public IEnumerator WaitForAll()
    {
        foreach (var routine in started)
        {
            if (!routine.IsDone)
            {
                yield return routine;
            }
        }
    }
}
