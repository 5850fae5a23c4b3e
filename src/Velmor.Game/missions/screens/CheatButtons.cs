using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The QA entry of the city screen: buttons that open the cheat menu and the preset accounts. The city's UI
/// manager makes it only in a tester build (never in the map-patch build) and sets it up; a holder without any
/// button removes itself.
/// </summary>
public class CheatButtons : Behaviour
{
    public enum Cheat
    {
        QA = 0,
        GD = 1,
    }

    /// <summary>The template of one entry button.</summary>
    public GameObject? _cheatButton;

    /// <summary>The container of the entry's buttons.</summary>
    public RectTransform? _buttonsContainer;

    /// <summary>The buttons under the holder.</summary>
    public IReadOnlyList<Button> Buttons => (_buttonsContainer?.GameObject ?? GameObject).GetComponentsInChildren<Button>(false);

    public void Setup()
    {
        var container = _buttonsContainer?.Transform ?? Transform;
        if (container.ChildCount == 0)
        {
            GameObject.Destroy(GameObject);
        }
    }

    public void OpenQAPopup() => CheatPopup.ShowCheatPopup(null);

    public void OpenPresetAccountsPopup() => PresetAccountsPopup.ShowPresetAccountsPopup(null);

    /// <summary>False for both kinds in a build without testers.</summary>
    public static bool ShouldCreateButton(Cheat cheat)
    {
        _ = cheat;
        return QAAudience.IsTesterBuild;
    }

    /// <summary>One more entry button from the template, with its label and action.</summary>
    public Button? CreateAndShowButton(string buttonName, Action onClick)
    {
        if (_cheatButton == null || _buttonsContainer == null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(_cheatButton, _buttonsContainer.Transform);
        var button = copy.GetComponent<Button>();
        button?.OnClick.AddListener(onClick);
        if (copy.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = buttonName;
        }

        copy.Name = buttonName + " Button";
        copy.SetActive(true);
        return button;
    }
}
