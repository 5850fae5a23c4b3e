using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The holder of the QA buttons on the city screen. The city's UI manager makes it (never in the map-patch build)
/// and sets it up; a holder without any button removes itself.
/// </summary>
public class CheatButtons : Behaviour
{
    /// <summary>The buttons under the holder.</summary>
    public IReadOnlyList<Button> Buttons => GameObject.GetComponentsInChildren<Button>(true);

    public void Setup()
    {
        if (Buttons.Count == 0)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
