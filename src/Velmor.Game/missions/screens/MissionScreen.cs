using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The mission screen (menu <see cref="MenuScreenType.Missions"/>): the tasks of a mission's current task-group
/// step, one slot per task with its progress and go button, and the mission's rewards. Whatever way the screen
/// leaves, its close action runs once.
/// </summary>
public class MissionScreen : MenuScreen
{
    public MissionState? _state;
    public Label? _missionTitle;
    public Image? _characterImage;
    public TaskSlotDisplay[] _taskSlots = [];
    public GameObject? _rewardsPanel;
    public RewardDisplay[] _rewardDisplays = [];
    public GameObject[] _emptyRewardDisplays = [];
    public GameObject? _block;
    public Button? closeInfoButton;
    public GameObject? _closeButton;
    public RectTransform? _pointBelowFirstTask;
    public int CurrentMissionID;
    private Action? _onScreenClose;

    /// <summary>The world position of the marker below the first task slot (tutorials point there).</summary>
    public Vector3 PointBelowFirstTask => _pointBelowFirstTask?.Transform.Position ?? Transform.Position;

    /// <summary>A close action waits for the screen to leave.</summary>
    public bool HasCloseAction => _onScreenClose != null;

    /// <summary>The reward widgets filled by the last <see cref="SetRewards"/>.</summary>
    public int RewardsShown { get; private set; }

    /// <summary>Opens the mission screen on a mission (made or reused asynchronously), then sets it up.</summary>
    public static void ShowMissionScreen(MissionState missionState, Action? OnScreenClose)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("MissionScreen: no UI manager to open the mission screen of mission " + missionState.ID);
            return;
        }

        ui.GetMenuScreenAsync<MissionScreen>(MenuScreenType.Missions, screen => screen.Init(missionState, OnScreenClose));
    }

    /// <summary>The same request as a routine that ends once the screen has arrived and been set up.</summary>
    public static IEnumerator ShowMissionScreenRoutine(MissionState missionState, Action? OnScreenClose)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("MissionScreen: no UI manager to open the mission screen of mission " + missionState.ID);
            yield break;
        }

        MissionScreen? arrived = null;
        ui.GetMenuScreenAsync<MissionScreen>(MenuScreenType.Missions, screen => arrived = screen);
        yield return new WaitUntil(() => arrived != null);
        arrived!.Init(missionState, OnScreenClose);
    }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Missions;

    /// <summary>
    /// Shows the tasks of the mission's current step: nothing shows when the mission has finished meanwhile or its
    /// current step is not a task group.
    /// </summary>
    public void Init(MissionState missionState, Action? OnScreenClose)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        _state = missionState;
        _onScreenClose = OnScreenClose;
        CurrentMissionID = missionState.ID;
        var missionData = NarrativeMissionsHost.Current.Catalogue?.GetMissionData(missionState.ID);
        SetActiveCloseInfo(false);
        if (closeInfoButton != null)
        {
            closeInfoButton.OnClick.RemoveListener(CloseButtonAction);
            closeInfoButton.OnClick.AddListener(CloseButtonAction);
        }

        var index = missionState.CurrentStepIndex;
        if (missionData == null || index < 0 || index >= missionData.Steps.Count || missionData.Steps[index] is not TaskGroupStepData step)
        {
            return;
        }

        var tasks = step.Tasks;
        if (tasks.Length > _taskSlots.Length)
        {
            Logger.LogError($"MissionScreen: mission {missionState.ID} has {tasks.Length} tasks in its step {index} and the screen {_taskSlots.Length} slots; the first {_taskSlots.Length} show");
        }

        for (var i = 0; i < _taskSlots.Length; i++)
        {
            var slot = _taskSlots[i];
            if (i < tasks.Length)
            {
                slot.SetUp(tasks[i]);
                slot.SetInfoPopupActiveCallback -= SetActiveCloseInfo;
                slot.SetInfoPopupActiveCallback += SetActiveCloseInfo;
            }
            else
            {
                slot.GameObject.SetActive(false);
            }
        }

        SetRewards(missionData);
        if (_missionTitle != null)
        {
            _missionTitle.Text = missionData.Name;
        }

        if (_characterImage != null)
        {
            _characterImage.Sprite = missionData.MissionTaskListIcon;
            _characterImage.Enabled = true;
        }

        (UIManager.Exists ? UIManager.Instance : null)?.ShowMenu(this);
        IsShowing = true;
        _block?.SetActive(true);
        _closeButton?.SetActive(true);
    }

    /// <summary>
    /// Fills the reward widgets in order: Hard, Soft, Event (while a collection event runs), experience, then the
    /// items; the rest are switched off, placeholders show from the first unused place on.
    /// </summary>
    public void SetRewards(MissionData missionData)
    {
        ArgumentNullException.ThrowIfNull(missionData);
        var economy = EconomyServices.Current;
        var rewards = new List<(Sprite? Icon, int Amount)>();
        AddCurrency(rewards, missionData, CurrencyType.Hard);
        AddCurrency(rewards, missionData, CurrencyType.Soft);
        if (IsCollectionEventRunning())
        {
            AddCurrency(rewards, missionData, CurrencyType.Event);
        }

        if (missionData.ExperienceReward > 0)
        {
            if (missionData.EventId <= 0)
            {
                rewards.Add((economy.ExperienceSprite, missionData.ExperienceReward));
            }
            else if (NarrativeMissionsHost.Current.IsEventActive(missionData.EventId))
            {
                // The season pass is not in the game yet, so no pass runs: event experience shows as its soft value.
                var rate = NarrativeMissionsHost.Current.Catalogue?.ConversionData.SeasonPassEventXpToSoftRate ?? 0d;
                rewards.Add((economy.GetCurrencySprite(CurrencyType.Soft), (int)System.Math.Round(missionData.ExperienceReward * rate)));
            }
        }

        foreach (var item in missionData.ItemsRewards)
        {
            if (item != null)
            {
                rewards.Add((economy.GetItemSprite(item.ID, false), item.Amount));
            }
        }

        if (rewards.Count > _rewardDisplays.Length)
        {
            Logger.LogError($"MissionScreen: mission {missionData.ID} has {rewards.Count} rewards and the screen {_rewardDisplays.Length} places; the first {_rewardDisplays.Length} show");
        }

        var filled = System.Math.Min(rewards.Count, _rewardDisplays.Length);
        for (var i = 0; i < _rewardDisplays.Length; i++)
        {
            if (i < filled)
            {
                _rewardDisplays[i].Setup(rewards[i].Icon, rewards[i].Amount.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                _rewardDisplays[i].Disable();
            }
        }

        for (var j = 0; j < _emptyRewardDisplays.Length; j++)
        {
            _emptyRewardDisplays[j].SetActive(j >= filled);
        }

        _rewardsPanel?.SetActive(filled > 0);
        RewardsShown = filled;
    }

    /// <summary>Shows or hides the full-screen catcher that closes open info popups.</summary>
    public void SetActiveCloseInfo(bool enabled) => closeInfoButton?.GameObject.SetActive(enabled);

    /// <summary>The catcher's tap: it hides and every slot's info popups close.</summary>
    public void CloseButtonAction()
    {
        SetActiveCloseInfo(false);
        foreach (var slot in _taskSlots)
        {
            slot.CloseInfoPopup();
        }
    }

    public void HideCloseButton() => _closeButton?.SetActive(false);

    public void HideAvatar() => _characterImage?.GameObject.SetActive(false);

    /// <summary>The go button of a slot, or none for an index without slot.</summary>
    public Button? GetGoBtn(int index) => index >= 0 && index < _taskSlots.Length ? _taskSlots[index].GetGoButton() : null;

    public override void Close()
    {
        IsShowing = false;
        _block?.SetActive(false);
        base.Close();
    }

    /// <summary>Fades out, then runs the close action once.</summary>
    public override void TransitionOut()
    {
        IsShowing = false;
        _block?.SetActive(false);
        base.TransitionOut();
        var action = _onScreenClose;
        _onScreenClose = null;
        action?.Invoke();
    }

    private static void AddCurrency(List<(Sprite? Icon, int Amount)> rewards, MissionData missionData, CurrencyType type)
    {
        var reward = missionData.CurrencyRewards.Find(c => c != null && c.Type == type);
        if (reward != null)
        {
            rewards.Add((EconomyServices.Current.GetCurrencySprite(type), reward.Amount));
        }
    }

    private static bool IsCollectionEventRunning() =>
        Velmor.SpecialEvents.ActiveEventsManager.Exists && Velmor.SpecialEvents.ActiveEventsManager.Instance?.CurrentCollectionEventData != null;
}
