using Velmor.API.Options;
using Velmor.Data;
using Velmor.Economy;
using Velmor.SpecialEvents;

namespace Velmor.Shop;

/// <summary>
/// What the pack offers read of the rest of the game, in one place: the save and the server options (through the
/// economy's set, which tests replace), the catalogue, the timer service, the live events and the trusted clock.
/// </summary>
internal static class ShopWorld
{
    public static ProfileData? Save => EconomyServices.Current.Save;

    public static CustomOptions? Options => EconomyServices.Current.Options;

    public static BalanceData? Catalogue => BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;

    public static TimedActionsManager? Timers => TimedActionsManager.Initialized ? TimedActionsManager.Instance : null;

    public static DateTime ServerNow => AntiCheat.CurrentServerTime;

    private static ActiveEventsManager? Events => ActiveEventsManager.Exists ? ActiveEventsManager.Instance : null;

    public static bool IsEventActive(int eventId) => Events?.IsEventActive(eventId) == true;

    /// <summary>Whole seconds left of a running live event (0 when it does not run or is over).</summary>
    public static long EventRemainingSeconds(int eventId) => System.Math.Max(0L, Events?.GetEventRemainingTimeByEventID(eventId) ?? 0);

    /// <summary>Whole seconds left on a timer, truncated toward zero; 0 for a missing timer, negative when past due.</summary>
    public static long SecondsLeft(int timerId) => (Timers?.CheckTimedActionProgressTicks(timerId) ?? 0) / TimedAction.TICKS_PER_SECOND;

    private static SeasonPassEventData? RunningPass => Events is { } events && events.SeasonPassEventsManager.CurrentEventId > 0 ? events.CurrentSeasonPassEventData : null;

    /// <summary>A season pass runs below its top reward level (pass experience would count).</summary>
    public static bool SeasonPassBelowTopLevel => RunningPass is { MaxLevelReached: false };

    public static bool SeasonPassRunning => RunningPass != null;

    /// <summary>The running pass's experience picture; none when no pass runs.</summary>
    public static Velmor.Engine.Sprite? SeasonPassExperienceSprite => RunningPass?.XpSprite;

    /// <summary>The name of the running season pass, or empty.</summary>
    public static string SeasonPassName => RunningPass?.Name ?? string.Empty;

    /// <summary>The flash trigger of the save; consumed (true) without a save, so no flash pack activates then.</summary>
    public static bool FlashTriggerConsumed
    {
        get => Save?.FlashPacksStatus?.FlashTriggerConsumed ?? true;
        set
        {
            if (Save is { } save)
            {
                save.FlashPacksStatus ??= new PackOffersStatus();
                save.FlashPacksStatus.FlashTriggerConsumed = value;
            }
        }
    }

    /// <summary>The skin is unlocked, or all its cards are held.</summary>
    public static bool SkinOwned(int skinId)
    {
        if (Velmor.Characters.CharacterSkinManager.Exists && Velmor.Characters.CharacterSkinManager.Instance is { } skins)
        {
            return skins.FindSkinState(skinId)?.Unlocked == true || skins.IsSkinFullCards(skinId);
        }

        return Save?.Skins?.Exists(s => s != null && s.Id == skinId && s.Unlocked) == true;
    }
}
