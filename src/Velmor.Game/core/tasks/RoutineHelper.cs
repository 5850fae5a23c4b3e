using System.Collections;
using Velmor.Engine;

namespace Velmor.Core;

/// <summary>Runs an action at the end of the current frame, and hosts routines of parts without a component of their own.</summary>
public class RoutineHelper : SingletonBehaviour<RoutineHelper>
{
    public void ExecuteActionNextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartCoroutine(DoActionNextFrame(action));
    }

    public IEnumerator DoActionNextFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
