/*
 * Compares the match-3 streak with the configured triggers once entities, profile and pack offers
 * are ready, and answers a long one with a pack offer or a free booster. If the interface is busy,
 * the manager registers with the notification center and the whole check runs again when its turn
 * comes, so nothing about the pending offer is stored. The streak is reset and saved only after an
 * offer was handed on; the error exits leave it untouched. The gift screen is built in code,
 * prepares its grant in Init and runs it as it hides.
 */
using Velmor.API.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>The pack offers the winning-streak offer opens (the shop's); none answers that no pack exists.</summary>
public interface IMatch3StreakPacks
{
    /// <summary>The pack offers are ready to be looked up.</summary>
    bool Ready { get; }

    /// <summary>Whether a pack of that offer id exists.</summary>
    bool Exists(int offerId);

    bool CanBeBought(int offerId);

    /// <summary>Opens the pack's own popup; false when it could not be opened.</summary>
    bool OpenScreen(int offerId);
}

/// <summary>
/// Turns long match-3 streaks into offers back in the city: a winning streak opens the server's pack offer, a losing
/// streak gives one free booster through <see cref="Match3LoseStreakScreen"/>. Both wait for a free interface and take
/// their turn with priority <see cref="M3_STREAK_PRIORITY"/>; after an offer the streak starts again from 0. A trigger
/// of 0 or less switches that offer off (a server without the option must not offer on every start).
/// </summary>
public class Match3StreakManager : SingletonBehaviour<Match3StreakManager>
{
    public const int M3_STREAK_PRIORITY = UIScreensSemaphore.M3_STREAK_PRIORITY;

    private static readonly CustomLogger Log = new(true, "Match3StreakManager", Color.Red);
    /// <summary>
    /// True while the free-interface consumer is registered, so repeated checks do not add a second
    /// one.
    /// </summary>
    private bool consumerAdded;

    /// <summary>The shop's pack offers; none until the shop provides them.</summary>
    public IMatch3StreakPacks? Packs { get; set; }

    /// <summary>
    /// Set at the end of Init whatever the check decided, so it is also true while an offer still
    /// waits for a free interface.
    /// </summary>
    public bool IsStreakChecked { get; private set; }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(InitWhenReady());
    }

    private IEnumerator InitWhenReady()
    {
        // Polled once a frame. Without a Packs object the pack condition counts as met, so a game
        // with no shop still gets its losing-streak gift.
        while (!(Velmor.SDK.VelmorSDK.EntitiesAreLoaded && Velmor.Data.Profile.Initialized && (Packs?.Ready ?? true)))
        {
            yield return null;
        }

        Init();
    }

    public void Init()
    {
        // The update comes first because CheckStreak reads the streak length and direction right
        // after it; missing progress is skipped here and logged there.
        Match3FlowHost.Current.Progress?.UpdateStreak();
        CheckStreak();
        IsStreakChecked = true;
    }

    public void CheckStreak()
    {
        var data = Match3FlowHost.Current.Progress;
        if (data == null)
        {
            Logger.LogError("No match-3 progress to read the streak from", Log);
            return;
        }

        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Streak {0} / IsWinning {1}", data.Streak, data.IsWinStreak), Log);
        if (data.IsWinStreak)
        {
            CheckWinningStreak(data);
        }
        else
        {
            CheckLosingStreak(data);
        }
    }

    private void CheckWinningStreak(Match3Data data)
    {
        var options = Match3FlowHost.Current.Options;
        var trigger = options?.Match3WinStreakTrigger ?? 0;
        // Missing options give a trigger of 0, which means off. With a trigger of 3, streaks of 0
        // to 2 end here and 3 or more go on.
        if (trigger <= 0 || data.Streak < trigger)
        {
            return;
        }

        Logger.Log("Processing winning streak", Log);
        if (!UIAvailable())
        {
            WaitForFreeUI();
            return;
        }

        // Options cannot be null here: without them the trigger would be 0 and the method would
        // have returned.
        var packId = options!.Match3WinStreakPackId;
        var packs = Packs;
        if (packs == null || !packs.Exists(packId))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Pack offer [{0}] set for winning streak can't be found.", packId), Log);
            return;
        }

        if (!packs.CanBeBought(packId))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Pack offer [{0}] set for winning streak can't be bought", packId), Log);
            return;
        }

        // A pack that fails to open returns before the event and the reset, so the streak still
        // qualifies at the next check.
        if (!packs.OpenScreen(packId))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not open pack offer [{0}] for winning streak", packId), Log);
            return;
        }

        Match3Events.OnMatch3StreakPopupTriggered();
        ResetStreak(data);
    }

    private void CheckLosingStreak(Match3Data data)
    {
        var options = Match3FlowHost.Current.Options;
        var trigger = options?.Match3LoseStreakTrigger ?? 0;
        if (trigger <= 0 || data.Streak < trigger)
        {
            return;
        }

        Logger.Log("Processing losing streak", Log);
        if (!UIAvailable())
        {
            WaitForFreeUI();
            return;
        }

        var rewardId = options!.Match3LoseStreakReward;
        var booster = Match3FlowHost.Current.Boosters.FirstOrDefault(b => b != null && b.ID == rewardId);
        if (booster == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not find booster [{0}] for losing streak", rewardId), Log);
            return;
        }

        Match3LoseStreakScreen.ShowMatch3LoseStreakScreen(booster);
        Match3Events.OnMatch3StreakPopupTriggered();
        ResetStreak(data);
    }

    private static void ResetStreak(Match3Data data)
    {
        // Reset and save belong together: without the save, a restart could load the old streak
        // and offer again.
        data.ResetStreak();
        Match3FlowHost.Current.Save();
    }

    /// <summary>
    /// No UI manager counts as busy, so the offer is deferred rather than dropped.
    /// </summary>
    private static bool UIAvailable() => UIManager.Exists && UIManager.Instance?.IsUIAvailableToShow() == true;

    private void WaitForFreeUI()
    {
        if (!consumerAdded)
        {
            consumerAdded = true;
            NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(M3_STREAK_PRIORITY, UIIsAvailableCheckStreak);
        }
    }

    /// <summary>The deferred turn: the check runs again and the turn counts as taken.</summary>
    public bool UIIsAvailableCheckStreak()
    {
        // Deregistering and clearing the flag come before the check: if the interface is busy
        // again, WaitForFreeUI must be able to register anew. In the other order that new
        // registration would be removed at once.
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(UIIsAvailableCheckStreak);
        consumerAdded = false;
        CheckStreak();
        return true;
    }

    protected override void OnSingletonDestroy()
    {
        base.OnSingletonDestroy();
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(UIIsAvailableCheckStreak);
        consumerAdded = false;
    }
}

/// <summary>The gift after a losing streak: one booster, which flies to the HUD and is granted as the screen hides.</summary>
public class Match3LoseStreakScreen : MenuScreen
{
    public Image? _image;
    /// <summary>
    /// The grant prepared by Init and still owed; null once it has run or when no reward manager
    /// could supply one.
    /// </summary>
    public Action? _visuallyGrantRewardAction;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Match3LoseStreakScreen;

    public static void ShowMatch3LoseStreakScreen(Match3BoosterElement booster)
    {
        ArgumentNullException.ThrowIfNull(booster);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No UI manager to show the losing-streak gift with");
            return;
        }

        EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetMenuScreenAsync<Match3LoseStreakScreen>(MenuScreenType.Match3LoseStreakScreen, screen =>
        {
            // Init runs before the screen is shown, so the picture and the pending grant are in
            // place when it appears.
            screen.Init(booster);
            ui.ShowMenu(screen);
        });
    }

    public void Init(Match3BoosterElement booster)
    {
        ArgumentNullException.ThrowIfNull(booster);
        var record = new BoosterRecord { ID = booster.ID, Amount = 1 };
        var rewards = Velmor.TweenAnimations.RewardAnimationsManager.Instance;
        // Only prepares the fly-in for one booster; the returned action is kept and invoked in
        // OnWillHide.
        _visuallyGrantRewardAction = rewards?.PlayRecordAnimationDelayed(record);
        if (_visuallyGrantRewardAction == null)
        {
            Logger.LogError($"No reward fly-in to grant the losing-streak booster {booster.ID} with");
        }

        if (_image != null)
        {
            _image.Sprite = booster.Sprite;
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        // The field is cleared before the action is invoked, so a second hide grants nothing more.
        var grant = _visuallyGrantRewardAction;
        _visuallyGrantRewardAction = null;
        grant?.Invoke();
    }

    /// <summary>Adds the gift screen's look to a screens table (once is enough; again replaces it).</summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // A table that already lists this screen type keeps its entry; a null Screens list counts
        // as not registered.
        if (table.Screens?.Any(t => t.Type == MenuScreenType.Match3LoseStreakScreen) == true)
        {
            return;
        }

        table.AddMenu(MenuScreenType.Match3LoseStreakScreen, Build);
    }

    public static GameObject Build()
    {
        var root = BaseScreen.CreateRoot("Lose Streak Gift");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = RectTransform.Create("Panel", root);
        // Equal minimum and maximum anchors pin the panel to a point, so SizeDelta is its full
        // size, 560 by 420, whatever the screen size.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(560f, 420f);
        panel.GameObject.AddComponent<Image>().Color = Match3PopupTemplates.PanelColor;
        var screen = root.GameObject.AddComponent<Match3LoseStreakScreen>();
        var icon = RectTransform.Create("Booster", panel);
        // The anchor sits at 55% of the panel's height: 231 of 420 units, 21 above the middle,
        // which leaves room for the button below.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.55f);
        icon.SizeDelta = new Vector2(180f, 180f);
        screen._image = icon.GameObject.AddComponent<Image>();
        screen._image.PreserveAspect = true;
        var ok = RectTransform.Create("OK Button", panel);
        ok.AnchorMin = ok.AnchorMax = new Vector2(0.5f, 0f);
        ok.SizeDelta = new Vector2(240f, 90f);
        ok.AnchoredPosition = new Vector2(0f, 70f);
        ok.GameObject.AddComponent<Image>().Color = Match3PopupTemplates.Go;
        var button = ok.GameObject.AddComponent<AnimatedButton>();
        // Closing is what leads to the grant, through OnWillHide, so the button needs no reward
        // code of its own.
        button.onClick.AddListener(screen.Close);
        var caption = RectTransform.Create("Caption", ok);
        caption.Stretch();
        var label = caption.GameObject.AddComponent<Label>();
        label.Text = LocalizationService.Caption("ok", "OK");
        label.FontSize = 40f;
        label.MinFontSize = label.FontSize * Label.DEFAULT_MIN_SCALE;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return root.GameObject;
    }
}
