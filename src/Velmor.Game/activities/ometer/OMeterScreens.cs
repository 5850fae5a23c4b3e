/*
 * Shows the O-meter's state in the HUD, on its own screen and in the panels of match-3 screens.
 * The button, the screen and the bonus panels each build an OMeterSubscriber, hand it to
 * OMeterManager and keep it, because the same value is needed to unsubscribe. Subscribing sends
 * nothing back, so each view also reads the manager once to fill itself, and later callbacks
 * refresh it. The button subscribes after waiting for the manager, the screen only while it is
 * shown, and the bonus panels from Awake to OnDestroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.UI;
using Math = System.Math;

namespace Velmor.OMeter;

/// <summary>The HUD's O-meter button: points against the maximum, a fill bar, a short glow at each milestone.</summary>
public class OMeterButton : HudButton
{
    public Label? _pointsText;
    public ProgressBar? _pointsBar;
    public GameObject? _glowContainer;
    public float _milestoneEffectDuration = 1.5f;
    public OMeterSubscriber _subscriber;
    /// <summary>
    /// Also read by the wait helper, which needs to know whether the routine still has to be
    /// started when the button shows again.
    /// </summary>
    private bool _subscribed;
    private WaitUntilSubscribed? _wait;

    // The HUD hides and shows its parts, which stops a part's routines: the wait starts again each time the
    // button shows until it has subscribed.
    protected override void Start()
    {
        base.Start();
        Wait.Start();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Wait.Enable();
    }

    protected override void OnDisable()
    {
        Wait.Disable();
        base.OnDisable();
    }

    /// <summary>
    /// Made on first use because Start, OnEnable and OnDisable all need it, whichever runs first.
    /// </summary>
    private WaitUntilSubscribed Wait => _wait ??= new WaitUntilSubscribed(this, () => _subscribed, StartRoutine);

    private IEnumerator StartRoutine()
    {
        // The meter is made on first use; the HUD's button is usually that use.
        OMeterManager.Instance?.CreateInstanceIfNoneExists();
        yield return new WaitUntil(static () => OMeterManager.Initialized);
        Wait.Done();
        Init();
    }

    private void Init()
    {
        // The subscriber must be built before Subscribe, which stores it by value.
        SetupOMeterSubscriber();
        var manager = OMeterManager.Instance!;
        manager.Subscribe(_subscriber);
        _subscribed = true;
        SetInfoToShow(manager);
    }

    private void SetupOMeterSubscriber() => _subscriber = new OMeterSubscriber(UpdatePoints, null, null, RunMilestoneReachedEffect, null);

    private void SetInfoToShow(OMeterManager manager) => UpdatePoints(manager.GetPoints(), manager.GetMaxPoints());

    public void UpdatePoints(int currentPoints, int maxPoints)
    {
        if (_pointsText != null)
        {
            _pointsText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPoints, maxPoints);
        }

        // Divides as floats, so 30 of 120 gives 0.25. Without a configuration both numbers can be
        // 0; the division then gives NaN, which the next line turns into an empty bar.
        var value = (float)currentPoints / maxPoints;
        _pointsBar?.SetValue01(float.IsNaN(value) ? 0f : value, false);
    }

    /// <summary>
    /// AddPoints reports milestones once per call, so a gain that crosses two of them still causes
    /// one glow.
    /// </summary>
    private void RunMilestoneReachedEffect() => StartCoroutine(RunGlowEffect(_milestoneEffectDuration));

    private IEnumerator RunGlowEffect(float duration)
    {
        _glowContainer?.SetActive(true);
        yield return new WaitForSeconds(duration);
        _glowContainer?.SetActive(false);
    }

    public override void OnButtonClicked() => OMeterScreen.ShowOMetterScreen(null);

    protected override void OnDestroy()
    {
        // Exists is checked first, so that teardown does not reach for a manager that is already
        // gone.
        if (_subscribed && OMeterManager.Exists)
        {
            OMeterManager.Instance?.Unsubscribe(_subscriber);
        }

        _subscribed = false;
        base.OnDestroy();
    }
}

/// <summary>One milestone on the O-meter screen's bar: its points, its reward, and a tick once reached.</summary>
public class OMeterMilestoneDisplay : Behaviour
{
    public Image? _rewardIcon;
    public Label? _requiredAmount;
    public GameObject? _checkIcon;
    public Image? _pointsIcon;

    public void Setup(MilestoneReward milestone, int points)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        if (_requiredAmount != null)
        {
            _requiredAmount.Text = milestone.RequiredPoints.ToString(CultureInfo.InvariantCulture);
        }

        if (_rewardIcon != null)
        {
            _rewardIcon.Sprite = milestone.Reward.GetSprite();
        }

        if (_pointsIcon != null)
        {
            _pointsIcon.Sprite = EconomyServices.Current.PointsSprite;
        }

        // Judged by the points, not by the saved reached count. The comparison is inclusive, as it
        // is where the manager decides that a milestone has been reached.
        _checkIcon?.SetActive(points >= milestone.RequiredPoints);
        // Needed because the screen switches off displays that have no milestone, and one may be
        // used again later.
        GameObject.SetActive(true);
    }
}

/// <summary>
/// The O-meter menu (menu Meter 7): title, explanation, the milestone bar, the time left of the cycle and a button to
/// the match-3 level entry (or the last-level text when no further level can be played).
/// </summary>
public class OMeterScreen : MenuScreen
{
    public const string PLAY_M3_LEVEL = "match3_entry_screen_button";
    public const string MAX_M3_LEVEL = "match3_max_level";

    public Label? _screenTitle;
    public Label? _explanation;
    public ProgressBar? _bar;
    public float _progressBarAnimationTime = 1f;
    public Label? _resetCountdownText;
    public ProgressBar? _resetCountdownBar;
    public float _countdownBarAnimationTime = 1f;
    public List<OMeterMilestoneDisplay> _milestonesDisplays = [];
    /// <summary>
    /// Entry k - 1 is the place of milestone k as a fraction of the bar. The list may be shorter
    /// than the milestones; GetMilestoneInitialBarPosition fills the gap.
    /// </summary>
    public List<float> _milestonesInitialBarPositionsX = [];
    public Label? _playM3ButonLabel;
    public OMeterSubscriber _subscriber;
    /// <summary>
    /// Refreshed by SetupPlayM3Buton whenever the screen is about to show; PlayMatch3 relies on it
    /// instead of checking again.
    /// </summary>
    public bool _maxM3LevelReached;
    private bool _subscribed;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Meter;

    private static OMeterManager? Manager => OMeterManager.Instance;

    public static void ShowOMetterScreen(Action<OMeterScreen>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the O-meter screen");
            return;
        }

        ui.GetMenuScreenAsync<OMeterScreen>(MenuScreenType.Meter, screen =>
        {
            // The screen is shown before the caller's callback runs, so the callback receives a
            // screen already passed to ShowMenu.
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        if (Manager is { } manager)
        {
            SetText(_screenTitle, manager.GetScreenTitle());
            SetText(_explanation, manager.GetExplanation());
        }

        UpdateScreenInfo(false);
        // Built once, and needed before OnWillShow subscribes with it. Progress and the cycle's
        // end redraw everything with animation, while the countdown's updates touch only the time.
        _subscriber = new OMeterSubscriber((_, _) => UpdateScreenInfo(true), null, time => SetRemainingTime(time, false), null, () => UpdateScreenInfo(true));
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        SetupMilestones();
        SetProgress(true);
        SetRemainingTime(Manager?.GetRemainingTime() ?? TimeSpan.Zero, false);
        SetupPlayM3Buton();
        // The flag keeps a repeated show from subscribing again. Updates missed while hidden do no
        // harm, because the lines above have just read the current state.
        if (!_subscribed && Manager is { } manager)
        {
            manager.Subscribe(_subscriber);
            _subscribed = true;
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        // Reached from both hiding and destroying; after the first call the flag is false and the
        // second does nothing.
        if (_subscribed && OMeterManager.Exists)
        {
            OMeterManager.Instance?.Unsubscribe(_subscriber);
        }

        _subscribed = false;
    }

    /// <summary>The play button: the entry screen of the current level, unless the last playable level is passed.</summary>
    public void PlayMatch3()
    {
        if (!_maxM3LevelReached)
        {
            Match3EntryScreen.ShowMatch3EntryScreen();
        }
    }

    public void UpdateScreenInfo(bool animated)
    {
        SetupMilestones();
        SetProgress(animated);
        SetRemainingTime(Manager?.GetRemainingTime() ?? TimeSpan.Zero, animated);
    }

    private void SetupMilestones()
    {
        var manager = Manager;
        var milestones = manager?.GetAllMilestones() ?? [];
        var points = manager?.GetPoints() ?? 0;
        for (var i = 0; i < _milestonesDisplays.Count; i++)
        {
            var display = _milestonesDisplays[i];
            if (display == null)
            {
                continue;
            }

            // Display i belongs to milestone i. With 5 displays and 3 milestones the last two are
            // hidden; milestones beyond the displays are not drawn.
            if (i < milestones.Count)
            {
                display.Setup(milestones[i], points);
            }
            else
            {
                display.GameObject.SetActive(false);
            }
        }
    }

    private void SetProgress(bool animated) => _bar?.SetValue01(GetMilestonesBarProgress(), animated, _progressBarAnimationTime);

    public float GetMilestonesBarProgress()
    {
        var manager = Manager;
        // The position lookup is passed as a function, so that the calculation stays static and
        // knows nothing of the layout.
        return manager == null ? 0f : CalculateProgress(manager.GetReachedMilestonesAmount(), manager.GetPoints(), manager.GetAllMilestones(), GetMilestoneInitialBarPosition);
    }

    /// <summary>Where milestone k (from 1) sits on the bar; 0 for k = 0. Positions the layout lacks are spread evenly.</summary>
    public float GetMilestoneInitialBarPosition(int k)
    {
        if (k <= 0)
        {
            return 0f;
        }

        if (k <= _milestonesInitialBarPositionsX.Count)
        {
            return _milestonesInitialBarPositionsX[k - 1];
        }

        // The divisor is never below k, so the result cannot exceed 1. With 4 milestones and no
        // layout positions, milestone 1 sits at 0.25.
        var count = Math.Max(Manager?.GetAllMilestones().Count ?? k, k);
        return (float)k / count;
    }

    /// <summary>
    /// The bar's value for r reached milestones and p points: full when all are reached, else the position of
    /// milestone r plus the part of the way to the next one that the points have made.
    /// </summary>
    public static float CalculateProgress(int reached, int points, IReadOnlyList<MilestoneReward> milestones, Func<int, float> position)
    {
        ArgumentNullException.ThrowIfNull(milestones);
        ArgumentNullException.ThrowIfNull(position);
        var n = milestones.Count;
        // Also guards the indexing below, since r must be a valid index. An empty list meets the
        // condition and gives a full bar.
        if (reached >= n)
        {
            return 1f;
        }

        var r = Math.Max(0, reached);
        float next = milestones[r].RequiredPoints;
        float previous = r == 0 ? 0 : milestones[r - 1].RequiredPoints;
        var span = next - previous;
        // Two milestones with equal points give a span of 0, which is taken as fully covered
        // instead of dividing by it. The upper limit keeps the bar from passing the next
        // milestone.
        var part = span <= 0f ? 1f : Math.Min((points - previous) / span, 1f);
        // With milestones at 10 and 30 points placed at 0.5 and 1, one reached and 15 points: the
        // part is 5 / 20 = 0.25 and the bar stands at 0.5 + 0.5 * 0.25 = 0.625.
        return position(r) + ((position(r + 1) - position(r)) * part);
    }

    private void SetRemainingTime(TimeSpan remainingTime, bool animated)
    {
        var cycle = Manager?.GetClycleDuration() ?? 0;
        // The bar shows the share of the cycle that is left, so 6 hours of a 24-hour cycle give
        // 0.25. A cycle of 0, as without a configuration, gives 0 instead of a division by zero.
        var value = cycle <= 0 ? 0f : (float)(remainingTime.TotalSeconds / cycle);
        _resetCountdownBar?.SetValue01(value, animated, _countdownBarAnimationTime);
        SetText(_resetCountdownText, CommonTools.FormattedTimeWithDynamicPrecision(remainingTime));
    }

    private void SetupPlayM3Buton()
    {
        _maxM3LevelReached = IsM3MaxLevelReached();
        SetText(_playM3ButonLabel, EconomyServices.Current.Localize(_maxM3LevelReached ? MAX_M3_LEVEL : PLAY_M3_LEVEL));
    }

    /// <summary>The player's current level is above the allowed maximum, or no level record has it.</summary>
    public static bool IsM3MaxLevelReached()
    {
        var level = Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? 1;
        var entities = VelmorSDK.Entities;
        var allowed = entities?.CustomOptions?.M3AllowedMaxLevel ?? 0;
        // Missing data counts as "no further level": without options the allowed level is 0, below
        // the default level 1, and a missing level list fails the comparison with true. With an
        // allowed maximum of 40, level 41 is past the end.
        return allowed < level || entities?.Match3LevelDatas?.Any(l => l != null && l.Id == level) != true;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>
/// The panel of match-3 screens that shows the bonus boosters the reached milestones give the next level: group k
/// (from 1) holds k pictures, and only the group of the reached count shows.
/// </summary>
public class OMeterBonusDisplay : Behaviour
{
    public GameObject?[] _rewardGroupsContainer = [];
    public Image? _background;
    public OMeterSubscriber _subscriber;
    private bool _subscribed;

    protected override void Awake()
    {
        base.Awake();
        // Tied to Awake and OnDestroy instead of to showing, because the panel hides its own
        // object and must still get the progress callback that shows it again.
        SubscribeToOMeterEvents();
    }

    private void SubscribeToOMeterEvents()
    {
        SetupOMeterSubscriber();
        if (OMeterManager.Instance is { } manager)
        {
            manager.Subscribe(_subscriber);
            _subscribed = true;
        }
    }

    /// <summary>
    /// Overrides must assign _subscriber, since SubscribeToOMeterEvents passes it on right after
    /// this call.
    /// </summary>
    protected virtual void SetupOMeterSubscriber() => _subscriber = new OMeterSubscriber(OnProgressChanged, null, null, null, () => SetActive(false));

    protected void OnProgressChanged(int points, int maxPoints)
    {
        // The arguments are not used: the panel needs the milestones, not the points, and the
        // manager has stored the new count before it notifies.
        var reached = OMeterManager.Instance?.GetReachedMilestones() ?? [];
        SetInfoByMilestonesReached(reached);
        SetActive(reached.Count > 0);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && OMeterManager.Exists)
        {
            OMeterManager.Instance?.Unsubscribe(_subscriber);
        }

        _subscribed = false;
        base.OnDestroy();
    }

    public virtual void Setup(ItemsByDifficulty? difficulty)
    {
        SetInfoByDifficulty(difficulty);
        var reached = OMeterManager.Instance?.GetReachedMilestones() ?? [];
        SetInfoByMilestonesReached(reached);
        SetActive(reached.Count > 0);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public virtual void SetInfoByMilestonesReached(List<MilestoneReward> milestones)
    {
        var m = milestones?.Count ?? 0;
        // Leaves the pictures and groups as they were; Setup and OnProgressChanged hide the whole
        // panel for an empty list.
        if (m == 0)
        {
            return;
        }

        SetRewardIcons(milestones!);
        SetRewardsVisibility(m);
    }

    private void SetRewardIcons(List<MilestoneReward> milestones)
    {
        for (var i = 0; i < milestones.Count; i++)
        {
            // The group is chosen by the total count and the picture by the index, so with 2
            // milestones both sprites go into group 2.
            var image = GetRewardImageComponent(milestones.Count, i);
            if (image != null)
            {
                image.Sprite = milestones[i].Reward.GetSprite();
            }
        }
    }

    /// <summary>The i-th picture of group m; none where the layout has no such group or picture.</summary>
    private Image? GetRewardImageComponent(int m, int i)
    {
        if (m < 1 || m > _rewardGroupsContainer.Length || _rewardGroupsContainer[m - 1] is not { } group)
        {
            return null;
        }

        // The argument true includes inactive children, needed because icons are set before
        // SetRewardsVisibility shows the group. The search also returns an image on the group
        // object itself, which is filtered out so that index 0 is the first picture.
        var images = group.GetComponentsInChildren<Image>(true).Where(img => !ReferenceEquals(img.GameObject, group)).ToArray();
        return i < images.Length ? images[i] : null;
    }

    private void SetRewardsVisibility(int m)
    {
        for (var k = 1; k <= _rewardGroupsContainer.Length; k++)
        {
            // With m = 2 only the second group is switched on. If m exceeds the number of groups,
            // they are all switched off.
            _rewardGroupsContainer[k - 1]?.SetActive(k == m);
        }
    }

    public virtual void SetInfoByDifficulty(ItemsByDifficulty? difficulty)
    {
        if (difficulty?.BonusBackgroundSprite != null && _background != null)
        {
            _background.Sprite = difficulty.BonusBackgroundSprite;
        }
    }
}

/// <summary>The bonus panel of the level entry screen, with its explanation tooltip and the cycle's countdown.</summary>
public class OMeterBonusDisplayM3Enter : OMeterBonusDisplay
{
    public const string EXPLANATION_SINGLE_MILESTONE_LOC_ID = "ometer_level_start_tooltip_1";
    public const string EXPLANATION_MULTIPLE_MILESTONES_LOC_ID = "ometer_level_start_tooltip_2";

    public Label? _resetCountdownText;
    public GameObject? _tooltipOpenButtonContainer;
    public GameObject? _tooltipCloseButtonContainer;
    public GameObject? _tooltipTextContainer;
    public Label? _tooltipText;

    public override void Setup(ItemsByDifficulty? difficulty)
    {
        base.Setup(difficulty);
        // Closes the tooltip on each setup, so an explanation left open earlier does not carry
        // over to the next level's entry.
        CloseExplanation();
    }

    public void ShowExplanation() => SetExplanationActive(true);

    public void CloseExplanation() => SetExplanationActive(false);

    private void SetExplanationActive(bool active)
    {
        _tooltipTextContainer?.SetActive(active);
        _tooltipCloseButtonContainer?.SetActive(active);
        // The open button is the opposite of the text and the close button, so just one of the two
        // buttons is offered at a time.
        _tooltipOpenButtonContainer?.SetActive(!active);
    }

    public override void SetInfoByDifficulty(ItemsByDifficulty? difficulty)
    {
        base.SetInfoByDifficulty(difficulty);
        if (difficulty != null && _resetCountdownText != null)
        {
            _resetCountdownText.Color = difficulty.TextColor;
        }
    }

    public override void SetInfoByMilestonesReached(List<MilestoneReward> milestones)
    {
        base.SetInfoByMilestonesReached(milestones);
        if (_tooltipText != null)
        {
            // Only a count of exactly 1 picks the single text. An empty or null list gets the
            // plural one, as this part runs even when the base method returned early.
            _tooltipText.Text = EconomyServices.Current.Localize((milestones?.Count ?? 0) == 1 ? EXPLANATION_SINGLE_MILESTONE_LOC_ID : EXPLANATION_MULTIPLE_MILESTONES_LOC_ID);
        }
    }

    /// <summary>
    /// Replaces the base subscriber rather than adding to it, so the progress and finish callbacks
    /// are repeated here beside the countdown text. It runs during the base class's Awake, before
    /// the subscription is made.
    /// </summary>
    protected override void SetupOMeterSubscriber() => _subscriber = new OMeterSubscriber(
        OnProgressChanged,
        null,
        time =>
        {
            if (_resetCountdownText != null)
            {
                _resetCountdownText.Text = CommonTools.FormattedTimeWithDynamicPrecision(time);
            }
        },
        null,
        () => SetActive(false));
}
