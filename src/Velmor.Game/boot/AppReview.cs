using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The store review prompt. The start sequence hands it the server's levels when it ends: the prompt is wanted
/// at the player level <see cref="RateUsLevel"/> and every <see cref="RateUsLevelInterval"/> levels after it (an
/// interval of 0: at that level only), never twice at the level where it was last shown ("APP_REVIEW_LAST_LEVEL").
/// A wanted prompt waits for the free interface (priority 7) and then asks the store for its review card.
/// </summary>
public static class AppReview
{
    public const string LAST_LEVEL_KEY = "APP_REVIEW_LAST_LEVEL";

    private static bool subscribed;
    private static int pendingLevel;

    // Dropped by a restart, whose start sequence sets the prompt up again (the game events are emptied too).
    static AppReview() => ResetRegistry.Register(nameof(AppReview), 610, Reset);

    /// <summary>Level at which the prompt is first wanted (0 or less: never).</summary>
    public static int RateUsLevel { get; private set; }

    /// <summary>Levels between two prompts after the first (0: only at <see cref="RateUsLevel"/>).</summary>
    public static int RateUsLevelInterval { get; private set; }

    /// <summary>True once the start sequence has handed the levels over.</summary>
    public static bool IsSetUp { get; private set; }

    /// <summary>The level a prompt waits for the free interface for (0: none waits).</summary>
    public static int PendingLevel => pendingLevel;

    /// <summary>Takes the levels and looks at the player's level at once and after every level-up.</summary>
    public static void Setup(int rateUsLevel, int rateUsLevelInterval)
    {
        RateUsLevel = rateUsLevel;
        RateUsLevelInterval = System.Math.Max(0, rateUsLevelInterval);
        IsSetUp = true;
        if (!subscribed)
        {
            GameEvents.OnLevelUpdate += OnLevelUpdate;
            subscribed = true;
        }

        OnLevelUpdate();
    }

    /// <summary>True when the prompt is wanted at <paramref name="level"/>.</summary>
    public static bool IsWantedAt(int level)
    {
        if (RateUsLevel <= 0 || level < RateUsLevel || Preferences.GetInt(LAST_LEVEL_KEY, 0) == level)
        {
            return false;
        }

        return RateUsLevelInterval == 0 ? level == RateUsLevel : (level - RateUsLevel) % RateUsLevelInterval == 0;
    }

    private static void OnLevelUpdate()
    {
        var level = Profile.ReadyData()?.Stats.PlayerLevel ?? 0;
        if (!IsWantedAt(level) || pendingLevel == level)
        {
            return;
        }

        pendingLevel = level;
        var free = NotificationCenter.For<EventDisplayElementInFreeUI>();
        free.RemoveConsumer(OnFreeUI);
        free.AddConsumer(UIScreensSemaphore.STORE_REVIEW_PRIORITY, OnFreeUI);
    }

    /// <summary>The interface is free: the card is asked for and the level remembered, so it is not asked again there.</summary>
    private static bool OnFreeUI()
    {
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(OnFreeUI);
        var level = pendingLevel;
        pendingLevel = 0;
        if (level == 0 || !IsWantedAt(level))
        {
            return false;
        }

        Preferences.SetInt(LAST_LEVEL_KEY, level);
        Preferences.Save();
        PlatformServices.Review.RequestReview(shown => PlatformLog.Info($"Store review at level {level}: {(shown ? "the card was shown" : "the store showed no card")}"));
        return true;
    }

    private static void Reset()
    {
        if (subscribed)
        {
            GameEvents.OnLevelUpdate -= OnLevelUpdate;
            subscribed = false;
        }

        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(OnFreeUI);
        pendingLevel = 0;
        RateUsLevel = 0;
        RateUsLevelInterval = 0;
        IsSetUp = false;
    }
}
