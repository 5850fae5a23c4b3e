using System.Globalization;
using Velmor.Economy;

namespace Velmor.Match3;

/// <summary>
/// The match-3 analytics events: extra moves bought, streaks reached and the streak offers shown. Each is one
/// event of the game's analytics with its figures as text and the level as its amount.
/// </summary>
public static class Match3Events
{
    public static void OnExtraMovesPurchased(int level, int extraMovesPurchased) =>
        Track("match3ExtraMovesPurchased", level, FormattableString.Invariant($"level={level} difficulty={GameScene.LevelDifficulty(level)} extraMovesPurchased={extraMovesPurchased}"));

    public static void OnMatch3WinStreakTriggered(int m3Level, int streak) =>
        Track("match3WinStreakAchieved", m3Level, FormattableString.Invariant($"level={m3Level} streak={streak}"));

    public static void OnMatch3LoseStreakTriggered(int m3Level, int streak) =>
        Track("match3LoseStreakAchieved", m3Level, FormattableString.Invariant($"level={m3Level} streak={streak}"));

    /// <summary>A streak offer was shown: the win-streak or the lose-streak event by the kind of the saved streak.</summary>
    public static void OnMatch3StreakPopupTriggered()
    {
        var data = Match3FlowHost.Current.Progress;
        var level = data?.Level?.CurrentLevel ?? 0;
        var name = data?.IsWinStreak == true ? "match3WinStreakPopUp" : "match3LoseStreakPopUp";
        Track(name, level, FormattableString.Invariant($"level={level} streak={data?.Streak ?? 0}"));
    }

    internal static void Track(string eventName, int level, string details) =>
        EconomyServices.Current.TrackEvent(eventName, details, level);
}
