using Velmor.Core;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The road editor (menu RoadEditor): shown while the player adds and removes road tiles by tapping the map. Coming
/// in it announces the road-editor mode; closing ends it, unless it was opened from the designer map editor, whose
/// close action then runs instead (and brings the designer editor back).
/// </summary>
public class RoadEditorScreen : MenuScreen
{
    private Action? _closeCallback;

    public static RoadEditorScreen? Current { get; private set; }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.RoadEditor;

    /// <summary>The action run (once) instead of ending the road-editor mode when the editor closes.</summary>
    public void SetCloseCallback(Action? onClose) => _closeCallback = onClose;

    public static void ShowRoadEditorScreen() => Show(null);

    public static void ShowRoadEditorScreenFromGDEditormode(Action onCloseCallback) => Show(onCloseCallback);

    private static void Show(Action? onClose)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("RoadEditorScreen: no UI manager - the road editor cannot open");
            return;
        }

        ui.GetMenuScreenAsync<RoadEditorScreen>(MenuScreenType.RoadEditor, screen =>
        {
            screen.SetCloseCallback(onClose);
            Current = screen;
            ui.ShowMenu(screen);
        });
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        GameEvents.TriggerOnRoadEditorMode(true);
    }

    public override void Close()
    {
        if (_closeCallback != null)
        {
            var callback = _closeCallback;
            _closeCallback = null;
            callback();
            return;
        }

        base.Close();
        GameEvents.TriggerOnRoadEditorMode(false);
    }
}
