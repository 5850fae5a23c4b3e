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

/// <summary>
/// The moment screen of an activity building. In its start form the characters panel lists the building's
/// assignable characters; assigning one animates it in the scene picture, raises the reward chance and adds its
/// price, and the start button pays and starts the moment. In its producing form the in-progress panel shows the
/// running moment with its skip and collect. Both forms show the building's scene and the rewards at the chance.
/// </summary>
public class MomentScreen : MenuScreen
{
    public Label[] _buildingNames = [];
    public MomentRewardsPanel? _rewardsPanel;
    public MomentCharactersPanel? _charactersPanel;
    public MomentScenePanel? _scenePanel;
    public MomentInProgressPanel? _inProgressPanel;
    public Action? _onStartAction;
    public MomentBuildingData? _data;
    public GridElementState? _state;

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    /// <summary>The start form for the building's state; an element that is no activity building is logged and opens nothing.</summary>
    public static void ShowMomentScreen(GridElementState state, Action OnRideStartAction)
    {
        ArgumentNullException.ThrowIfNull(state);
        Show(state, screen => screen.Init(state, OnRideStartAction));
    }

    /// <summary>The producing form for the building's state.</summary>
    public static void ShowMomentScreenProducing(GridElementState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Show(state, screen => screen.InitProducing(state));
    }

    private static void Show(GridElementState state, Action<MomentScreen> init)
    {
        if (Catalogue?.GetBuildingMoment(state.ElementId) == null)
        {
            Logger.LogError("No activity building of element " + state.ElementId + " for the moment screen of " + state.InstanceId);
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the moment screen of " + state.InstanceId);
            return;
        }

        ui.GetMenuScreenAsync<MomentScreen>(MenuScreenType.Moment, screen =>
        {
            init(screen);
            ui.ShowMenu(screen);
        });
    }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Moment;

    public void Init(GridElementState state, Action OnRideStartAction)
    {
        _state = state;
        _data = Catalogue?.GetBuildingMoment(state.ElementId);
        if (_data == null)
        {
            return;
        }

        _charactersPanel?.GameObject.SetActive(true);
        _inProgressPanel?.GameObject.SetActive(false);
        _charactersPanel?.Setup(_data, state.ElementId, state.InstanceId, OnSlotStateUpdate, OnStartMoment);
        _scenePanel?.Setup(_data);
        WriteNames();
        _onStartAction = OnRideStartAction;
        _rewardsPanel?.UpdateRewards(0, _data.Rewards);
    }

    public void InitProducing(GridElementState state)
    {
        _state = state;
        _data = Catalogue?.GetBuildingMoment(state.ElementId);
        if (_data == null)
        {
            return;
        }

        _charactersPanel?.GameObject.SetActive(false);
        _inProgressPanel?.GameObject.SetActive(true);
        _inProgressPanel?.Setup(_data, state, Close);
        _scenePanel?.Setup(_data);
        WriteNames();
        var moment = RunningMoment();
        foreach (var id in moment?.AssignedCharactersIds ?? [])
        {
            _scenePanel?.AssignCharacter(id, true);
        }

        _rewardsPanel?.UpdateRewards(moment?.Chances ?? 0, _data.Rewards);
    }

    private MomentState? RunningMoment() =>
        _data != null && MomentManager.Exists ? MomentManager.Instance?.GetInProgressMoment(_data.ElementId) : null;

    private void WriteNames()
    {
        foreach (var label in _buildingNames)
        {
            if (label != null)
            {
                label.Text = _data?.Name ?? string.Empty;
            }
        }
    }

    public void OnSlotStateUpdate(MomentCharacterSlot characterSlot)
    {
        ArgumentNullException.ThrowIfNull(characterSlot);
        _scenePanel?.AssignCharacter(characterSlot.CharacterId, characterSlot.IsAssigned);
        _rewardsPanel?.UpdateRewards(_charactersPanel?.RewardChances ?? 0, _data?.Rewards ?? []);
    }

    /// <summary>The moment has started: the screen turns into its producing form and the building is told.</summary>
    public void OnStartMoment()
    {
        _charactersPanel?.GameObject.SetActive(false);
        _inProgressPanel?.GameObject.SetActive(true);
        if (_data != null && _state != null)
        {
            _inProgressPanel?.Setup(_data, _state, Close);
        }

        _onStartAction?.Invoke();
    }

    protected override void OnWillHide()
    {
        _scenePanel?.OnWillHide();
        base.OnWillHide();
    }
}
