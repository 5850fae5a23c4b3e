/*
 * Connects a building's running moment to the progress display and to a close control that is
 * shown only while this panel is enabled. Setup looks the moment up in MomentManager and gives the
 * display its close and skip actions.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Moments;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>The running moment in the producing form: its progress, skip and collect, and the close control.</summary>
public class MomentInProgressPanel : Behaviour
{
    public InProgressDisplay? _inProgressDisplay;
    public GameObject? _inProgressClose;
    public GridElementState? _state;
    public MomentBuildingData? _data;
    public Action? _closeScreen;

    protected override void Awake()
    {
        base.Awake();
        // Added once here; CloseScreen reads _closeScreen at the click, so a later Setup can
        // replace the action without touching the listener.
        _inProgressClose?.GetComponent<Button>()?.OnClick.AddListener(CloseScreen);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _inProgressClose?.SetActive(true);
    }

    protected override void OnDisable()
    {
        _inProgressClose?.SetActive(false);
        base.OnDisable();
    }

    public void Setup(MomentBuildingData data, GridElementState state, Action closeScreen)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _state = state;
        _closeScreen = closeScreen;
        var moment = MomentManager.Exists ? MomentManager.Instance?.GetInProgressMoment(data.ElementId) : null;
        // Without a running moment the display is left as it was, but the close action is already
        // stored and works.
        if (moment == null || _inProgressDisplay == null)
        {
            return;
        }

        // The local copy ties the skip action to this building even if a later Setup replaces
        // _data.
        var elementId = data.ElementId;
        _inProgressDisplay.Setup(moment, elementId, null, _ => _closeScreen?.Invoke(), _ =>
        {
            if (MomentManager.Exists)
            {
                MomentManager.Instance?.SkipMoment(elementId, null);
            }
        });
    }

    public void CloseScreen() => _closeScreen?.Invoke();
}
