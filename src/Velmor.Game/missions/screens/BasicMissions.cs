using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.NarrativeMissions;

/// <summary>
/// One mission of the HUD's tracker list: the mission's icon and, while the mission has not been begun, the new
/// mark. Tapping it begins or resumes the mission.
/// </summary>
public class MissionTrackerDisplay : Behaviour
{
    public Image? _missionIcon;
    public GameObject? _newIndicator;
    public Mission? _currentMission;
    private bool _following;

    /// <summary>The new mark is on.</summary>
    public bool Indicator => _newIndicator != null && _newIndicator.ActiveSelf;

    /// <summary>The mission's id, or 0 without a mission.</summary>
    public int MissionId => _currentMission?.ID ?? 0;

    public void SetUp(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        var data = NarrativeMissionsHost.Current.Catalogue?.GetMissionData(mission.ID);
        if (data == null)
        {
            CleanUp();
            return;
        }

        _currentMission = mission;
        if (_missionIcon != null)
        {
            if (data.MissionTrackerId != 0)
            {
                _missionIcon.Sprite = data.MissionTrackerIcon;
            }
            else if (NarrativeMissionsHost.Current.Catalogue?.GetCharacterData(data.MainCharacter) is { } character)
            {
                _missionIcon.Sprite = character.Icon;
            }
        }

        _newIndicator?.SetActive(!mission.HasStarted());
        if (!_following)
        {
            GameEvents.OnNarrativeMissionsStarted += OnMissionStarted;
            _following = true;
        }

        GameObject.SetActive(true);
    }

    /// <summary>Stops following the missions and switches the tracker off.</summary>
    public void CleanUp()
    {
        StopFollowing();
        GameObject.SetActive(false);
    }

    /// <summary>The tracker's button: the mission begins, or asks to advance when begun.</summary>
    public void OnTrackerClick()
    {
        if (_currentMission == null)
        {
            return;
        }

        if (!NarrativeMissionsManager.Exists || NarrativeMissionsManager.Instance is not { } manager)
        {
            Logger.LogError("MissionTrackerDisplay: no missions manager for mission " + _currentMission.ID);
            return;
        }

        manager.OpenAndStartMissionScreen(_currentMission);
    }

    protected override void OnDestroy()
    {
        StopFollowing();
        base.OnDestroy();
    }

    private void OnMissionStarted(Mission mission)
    {
        if (mission != null && _currentMission != null && mission.ID == _currentMission.ID)
        {
            _newIndicator?.SetActive(false);
        }
    }

    private void StopFollowing()
    {
        if (_following)
        {
            GameEvents.OnNarrativeMissionsStarted -= OnMissionStarted;
            _following = false;
        }
    }
}

/// <summary>
/// The HUD's vertical, scrollable list of mission trackers, one per mission the missions manager has made, in
/// its order. Trackers are reused: a shorter list hides the extra ones. Arrows show when there is more above or
/// below the view.
/// </summary>
public class BasicMissions : Behaviour
{
    public MissionTrackerDisplay? _missionTrackerTemplate;
    public RectTransform? _viewport;
    public RectTransform? _missionTrackerContainer;
    public ScrollRect? _scrollRect;
    public GameObject? _topArrow;
    public GameObject? _botArrow;
    public List<MissionTrackerDisplay> _misionTrackers = [];
    private bool _following;

    /// <summary>The list can be scrolled (the HUD stops it while it highlights a tracker).</summary>
    public bool ScrollingEnabled => _scrollRect == null || _scrollRect.Vertical;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(() => NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance?.isInit == true);
        UpdateMissions();
        if (!_following)
        {
            GameEvents.OnNarrativeMissionsUpdate += UpdateMissions;
            _following = true;
        }
    }

    public void UpdateMissions()
    {
        if (NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance is { } manager)
        {
            SetOrCreateMisionTrackers(manager.StartedMissions);
        }
    }

    /// <summary>Tracker i shows mission i; missing trackers are made from the template, extra ones are hidden and kept.</summary>
    public void SetOrCreateMisionTrackers(List<Mission> missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        var shared = System.Math.Min(missions.Count, _misionTrackers.Count);
        for (var i = 0; i < shared; i++)
        {
            _misionTrackers[i].SetUp(missions[i]);
        }

        for (var i = shared; i < missions.Count; i++)
        {
            if (_missionTrackerTemplate == null)
            {
                Logger.LogError("BasicMissions: no tracker template; " + (missions.Count - i) + " missions have no tracker");
                break;
            }

            var parent = _missionTrackerContainer?.Transform ?? Transform;
            var copy = GameObject.Instantiate(_missionTrackerTemplate.GameObject, parent);
            var tracker = copy.GetComponent<MissionTrackerDisplay>()!;
            _misionTrackers.Add(tracker);
            tracker.SetUp(missions[i]);
        }

        for (var i = missions.Count; i < _misionTrackers.Count; i++)
        {
            _misionTrackers[i].CleanUp();
        }

        OnScrollUpdated();
    }

    /// <summary>The arrows: up while scrolled away from the top, down while content lies below the view.</summary>
    public void OnScrollUpdated()
    {
        if (_missionTrackerContainer == null || _viewport == null)
        {
            return;
        }

        // Trackers just made or hidden are laid out at the end of the frame; measure the list as it will stand.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_missionTrackerContainer);
        var contentHeight = _missionTrackerContainer.Rect.Height;
        var viewHeight = _viewport.Rect.Height;
        bool top;
        bool bottom;
        if (contentHeight > viewHeight)
        {
            var y = _missionTrackerContainer.AnchoredPosition.Y;
            top = y > 0f;
            bottom = y - contentHeight < -viewHeight;
        }
        else
        {
            top = false;
            bottom = false;
        }

        if (_topArrow != null && _topArrow.ActiveSelf != top)
        {
            _topArrow.SetActive(top);
        }

        if (_botArrow != null && _botArrow.ActiveSelf != bottom)
        {
            _botArrow.SetActive(bottom);
        }
    }

    /// <summary>The tracker object of a mission, or none.</summary>
    public GameObject? GetComponentForMission(int missionId) =>
        _misionTrackers.Find(t => t.GameObject.ActiveSelf && t.MissionId == missionId)?.GameObject;

    public void DisableScrolling()
    {
        if (_scrollRect != null)
        {
            _scrollRect.Vertical = false;
        }
    }

    public void EnableScrolling()
    {
        if (_scrollRect != null)
        {
            _scrollRect.Vertical = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_following)
        {
            GameEvents.OnNarrativeMissionsUpdate -= UpdateMissions;
            _following = false;
        }

        foreach (var tracker in _misionTrackers)
        {
            if (tracker != null && !tracker.IsDestroyed)
            {
                tracker.CleanUp();
                GameObject.Destroy(tracker.GameObject);
            }
        }

        _misionTrackers.Clear();
        base.OnDestroy();
    }
}
