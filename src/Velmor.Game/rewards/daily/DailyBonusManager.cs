using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>A data asset the daily bonus holds and does not read.</summary>
public class DailyBonusData
{
    public int ActionId;
    public int TimedActionId;
    public int DurationTime;
    public int CouldDownTime;
}

/// <summary>
/// The five-day cycle of daily gifts. At start it decides whether today's gift is due: more than two days
/// since the last claim, or now the second calendar day after it, restarts the cycle at day 1; a gift already
/// taken today is not offered again. Closing the popup claims the gift and advances the cycle.
/// </summary>
public class DailyBonusManager : Behaviour
{
    public const int DAYS = 5;
    public static readonly long TWO_DAYS_TICKS = TimeSpan.FromDays(2).Ticks;

    public DailyBonusData _dailyBonusData = new();

    /// <summary>
    /// Its turn among the popups that wait for a free interface: after a cloud conflict, before the marketing
    /// messages, offers and the review prompt. The gift of the day never covers the intro or a story dialog.
    /// </summary>
    public const int DAILY_BONUS_PRIORITY = 4;

    private bool _waitingForFreeUI;

    public static DailyBonusManager? Instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void Start() => Decide(TimedActionsManager.CurrentTime);

    protected override void OnDestroy()
    {
        StopWaitingForFreeUI();
        if (Instance == this)
        {
            Instance = null;
        }

        base.OnDestroy();
    }

    /// <summary>Gives a save without the day flags (or with another count) one flag per day of the cycle.</summary>
    public static bool[] EnsureFlags(ProfileData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (save.Claimed_DailyBonus == null || save.Claimed_DailyBonus.Length != DAYS)
        {
            var flags = new bool[DAYS];
            if (save.Claimed_DailyBonus != null)
            {
                Array.Copy(save.Claimed_DailyBonus, flags, System.Math.Min(DAYS, save.Claimed_DailyBonus.Length));
            }

            save.Claimed_DailyBonus = flags;
        }

        if (save.Day_DailyBonus is < 0 or >= DAYS)
        {
            save.Day_DailyBonus = 0;
        }

        return save.Claimed_DailyBonus;
    }

    /// <summary>The start-up decision; true when today's gift is offered.</summary>
    public bool Decide(DateTime now)
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            Logger.LogError("No profile for the daily bonus");
            return false;
        }

        EnsureFlags(save);
        var last = save.LastLoginTime;
        if (now.Ticks - last.Ticks > TWO_DAYS_TICKS || SameDayOfMonth(last, 2, now))
        {
            ResetDays();
        }

        if (save.Day_DailyBonus != 0 && !SameDayOfMonth(last, 1, now))
        {
            return false;
        }

        return Init();
    }

    private static bool SameDayOfMonth(DateTime last, int days, DateTime now) =>
        last.Ticks <= DateTime.MaxValue.Ticks - TimeSpan.FromDays(days).Ticks && last.AddDays(days).Day == now.Day;

    /// <summary>Offers the gift of the day.</summary>
    public bool Init()
    {
        var save = EconomyServices.Current.Save;
        if (save == null || save.Day_DailyBonus > DAYS - 1)
        {
            return false;
        }

        save.CanClaim_DailyBonus = true;
        ShowWhenTheInterfaceIsFree();
        EconomyServices.Current.SaveProfile();
        return true;
    }

    /// <summary>
    /// The popup at the free interface's next turn. Always the turn, never at once: on the city's first frame the
    /// screen manager that looks free may still be the splash's, which goes with its scene.
    /// </summary>
    private void ShowWhenTheInterfaceIsFree()
    {
        if (!_waitingForFreeUI)
        {
            _waitingForFreeUI = true;
            NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(DAILY_BONUS_PRIORITY, OnFreeUI);
        }
    }

    private bool OnFreeUI()
    {
        StopWaitingForFreeUI();
        if (IsDestroyed || !ReferenceEquals(Instance, this))
        {
            // A manager whose scene has gone (or that never woke in one) offers nothing in another scene.
            return false;
        }

        DailyBonusScreen.ShowDailyBonusScreenGUI(null);
        return true;
    }

    private void StopWaitingForFreeUI()
    {
        if (_waitingForFreeUI)
        {
            _waitingForFreeUI = false;
            NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(OnFreeUI);
        }
    }

    public void ResetDays()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            return;
        }

        save.Day_DailyBonus = 0;
        Array.Clear(EnsureFlags(save));
        save.CanClaim_DailyBonus = false;
        EconomyServices.Current.SaveProfile();
    }

    /// <summary>Records the claim of the day and moves to the next one (after the fifth, back to the first).</summary>
    public void Reclaim() => Reclaim(TimedActionsManager.CurrentTime);

    public void Reclaim(DateTime now)
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            return;
        }

        EnsureFlags(save)[save.Day_DailyBonus] = true;
        save.CanClaim_DailyBonus = false;
        save.Day_DailyBonus++;
        save.LastLoginTime = now;
        EconomyServices.Current.SaveProfile();
        if (save.Day_DailyBonus > DAYS - 1)
        {
            ResetDays();
        }
    }
}
