/*
 * Sends match-3 shop, extra-moves and streak happenings to analytics as named events. Callers pass
 * the facts of the moment; the rest, such as lives and time played, comes from EventParts and the
 * save. Each event goes through EventParts.Send with a state value and a static callback that
 * fills the fields. Pack purchases share one builder and achieved streaks another, so a field
 * changed there changes both events of that pair.
 */
using Velmor.Analytics;
using Velmor.Tracking;
using static Velmor.Analytics.Helpers;

namespace Velmor.Match3;

/// <summary>
/// The match-3 analytics events: the match-3 store, extra moves bought, streaks reached and the streak offers shown.
/// </summary>
public static class Match3Events
{
    /// <summary>Where the player was when a match-3 shop action happened.</summary>
    public enum Match3States
    {
        undefined = 0,
        preMatch3 = 1,
        duringMatch3 = 2,
        postMatch3 = 3,
    }

    public static void OnM3PackBought(int packID, Match3States match3State) => StoreEvent("match3PackBought", packID, match3State);

    public static void OnSuppliersPackBought(int packID, Match3States match3State) => StoreEvent("match3PowerupShopOfferBought", packID, match3State);

    /// <summary>
    /// Carries the same fields as a pack purchase except packID, but is built separately, so shared
    /// fields must be changed in both places.
    /// </summary>
    public static void OnM3StoreOpened(Match3States match3State) =>
        EventParts.Send("match3ShopOpened", match3State, static (e, state) => e
            .Set("difficulty", GetDifficulty(CurrentLevel))
            .Set("livesAmount", EventParts.LivesAmount)
            .LevelsAndTime()
            .Set("match3State", EnumText(state)));

    /// <summary>
    /// Difficulty follows the level passed in, not the saved current level as in the shop events.
    /// </summary>
    public static void OnExtraMovesPurchased(int level, int extraMovesPurchased) =>
        EventParts.Send("match3ExtraMovesPurchased", (level, extraMovesPurchased), static (e, s) => e
            .Set("difficulty", GetDifficulty(s.level))
            .Set("extraMovesPurchased", Text(s.extraMovesPurchased))
            .Set("livesAmount", EventParts.LivesAmount)
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", Text(s.level))
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    /// <summary>A streak offer was shown: the win-streak or the lose-streak event by the kind of the saved streak.</summary>
    public static void OnMatch3StreakPopupTriggered()
    {
        var data = Match3FlowHost.Current?.Progress;
        // Without loaded progress the comparison is false, so the lose event goes out with streak
        // 0; a win streak of 3 sends the win event with 3.
        var name = data?.IsWinStreak == true ? "match3WinStreakPopUp" : "match3LoseStreakPopUp";
        EventParts.Send(name, data?.Streak ?? 0, static (e, streak) => e
            .Set("streak", Text(streak))
            .LevelsAndTime());
    }

    public static void OnMatch3WinStreakTriggered(int m3Level, int streak) => StreakEvent("match3WinStreakAchieved", m3Level, streak);

    public static void OnMatch3LoseStreakTriggered(int m3Level, int streak) => StreakEvent("match3LoseStreakAchieved", m3Level, streak);

    /// <summary>
    /// Falls back to 0 when any link to the saved level is missing, while
    /// Match3FlowHost.CurrentLevel falls back to 1.
    /// </summary>
    private static int CurrentLevel => EventParts.Save?.Match3Data?.Level?.CurrentLevel ?? 0;

    /// <summary>
    /// The static callback cannot capture parameters, so packID and match3State travel in the
    /// tuple.
    /// </summary>
    private static void StoreEvent(string name, int packID, Match3States match3State) =>
        EventParts.Send(name, (packID, match3State), static (e, s) => e
            .Set("difficulty", GetDifficulty(CurrentLevel))
            .Set("livesAmount", EventParts.LivesAmount)
            .LevelsAndTime()
            .Set("packID", Text(s.packID))
            .Set("match3State", EnumText(s.match3State)));

    private static void StreakEvent(string name, int m3Level, int streak) =>
        EventParts.Send(name, (m3Level, streak), static (e, s) => e
            .Set("streak", Text(s.streak))
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("match3Level", Text(s.m3Level))
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));
}
