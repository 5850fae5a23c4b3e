using System.Globalization;
using System.Text.Json;
using Velmor.Data;

namespace Velmor.Desktop.Checks;

/// <summary>
/// What a player expects to find again after closing the game: the wallet, the inventory, the city's buildings,
/// the story and the jobs, the live events and the pass tier, as plain facts; and every running timer with its
/// end on the game's clock. Taken when a day of the week run ends and compared when the next day has started on
/// the same data folder.
/// </summary>
public sealed class WeekSnapshot
{
    /// <summary>A minute of slack for the start of the next run and the steps between quitting and the check.</summary>
    public const double SLACK_SECONDS = 60;

    /// <summary>The facts, by name ("wallet.Soft", "city.1004@19,14", "pass.level"...).</summary>
    public SortedDictionary<string, string> Facts { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The running timers: id to their end, in seconds of the game's clock.</summary>
    public SortedDictionary<int, double> TimerEnds { get; init; } = [];

    /// <summary>Who runs each timer (its origin id), by timer id.</summary>
    public SortedDictionary<int, int> TimerOrigins { get; init; } = [];

    /// <summary>The game's clock when the snapshot was taken, in seconds.</summary>
    public double GameTime { get; init; }

    /// <summary>The player's account on the game server (the second device signs in to it).</summary>
    public string? Account { get; init; }

    /// <summary>The minutes the QA time cheat has put on the game's clock so far.</summary>
    public int CheatMinutes { get; init; }

    /// <summary>The lives the player had, and the most there can be.</summary>
    public int Lives { get; init; }

    public int MaxLives { get; init; }

    /// <summary>The facts of a save (its timers come from the timer service, which knows the ones not yet saved).</summary>
    public static SortedDictionary<string, string> FactsOf(ProfileData save)
    {
        var facts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Put(string key, object value) => facts[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

        foreach (var currency in save.Wallet.Currencies)
        {
            Put("wallet." + currency.Type, currency.Amount);
        }

        foreach (var item in save.Inventory.GroupBy(i => i.ID))
        {
            Put("inventory." + item.Key.ToString(CultureInfo.InvariantCulture), item.Sum(i => i.Amount));
        }

        foreach (var element in save.City.GridElementStates.GroupBy(e => string.Create(CultureInfo.InvariantCulture, $"city.{e.ElementId}@{e.CellPositionX},{e.CellPositionY}")))
        {
            Put(element.Key, element.Count());
        }

        Put("player.level", save.Stats.PlayerLevel);
        Put("player.experience", save.Stats.Experience);
        Put("match3.level", save.Match3Data?.Level?.CurrentLevel ?? 0);
        Put("missions.finished", string.Join(",", save.FinishedMissions.Order()));
        foreach (var mission in save.StartedMissions)
        {
            Put("mission." + mission.ID.ToString(CultureInfo.InvariantCulture), mission.CurrentStepIndex);
        }

        foreach (var job in save.StartedGenericMissions)
        {
            Put("job." + job.GenericMissionId.ToString(CultureInfo.InvariantCulture), job.MainCharacterId);
        }

        var pass = save.SeasonPassEventStatus;
        Put("pass.event", pass.CurrentEventId);
        Put("pass.level", pass.EventLevel);
        Put("pass.experience", pass.EventExperience);
        Put("pass.claimed", string.Join(",", pass.ClaimedFreeRewards.Order()) + "|" + string.Join(",", pass.ClaimedGoldenRewards.Order()));
        Put("pass.golden", pass.GoldenPassActive);
        var collection = save.CollectionEventStatus;
        Put("collection.event", collection.CurrentEventId);
        Put("collection.progress", collection.EventProgression.ToString("0.###", CultureInfo.InvariantCulture));
        Put("collection.rewards", $"{collection.Received50Reward},{collection.Received80Reward},{collection.Received100Reward}");
        Put("fortune.finalized", save.FortuneTellerFinalized);
        Put("zones.unlocked", string.Join(",", save.UnlockedZones.Order()));
        Put("characters", string.Join(",", save.UnlockedCharacters.Where(c => c != null).Select(c => c.Id).Order()));
        Put("skins.unlocked", string.Join(",", save.Skins.Where(s => s is { Unlocked: true }).Select(s => s.Id).Order()));
        Put("social.claimed", save.ClaimedFacebookLogin);
        Put("purchases.processed", save.ProcessedPurchaseIds.Count);
        return facts;
    }

    /// <summary>
    /// What does not match between this snapshot, taken before the game closed, and <paramref name="after"/>, taken
    /// once it started again: a fact changed or lost, the clock not moved on by at least
    /// <paramref name="awaySeconds"/>, a timer lost or moved, lives not given back for the time away. Empty when
    /// everything resumed.
    /// </summary>
    public IReadOnlyList<string> Differences(WeekSnapshot after, double awaySeconds)
    {
        var problems = new List<string>();
        foreach (var (key, value) in Facts)
        {
            if (!after.Facts.TryGetValue(key, out var now))
            {
                problems.Add($"{key} ({value}) is gone");
            }
            else if (now != value)
            {
                problems.Add($"{key} was {value}, is {now}");
            }
        }

        foreach (var key in after.Facts.Keys.Where(k => !Facts.ContainsKey(k)))
        {
            problems.Add($"{key} ({after.Facts[key]}) appeared");
        }

        var moved = after.GameTime - GameTime;
        if (moved < awaySeconds)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"the game's clock moved {moved:0} s, not the {awaySeconds:0} s away"));
        }

        foreach (var (id, end) in TimerEnds)
        {
            // An id held by a timer of another owner now was freed and drawn again (ids are drawn anew at every
            // start): this timer is looked for under another id, as one its owner made again.
            if (after.TimerEnds.TryGetValue(id, out var endNow) && SameOwner(after, id))
            {
                if (Math.Abs(endNow - end) > 1)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"timer {id} ended at {end:0} s, now at {endNow:0} s"));
                }
            }
            else if (end > after.GameTime + SLACK_SECONDS && !RunsOnAs(after, id, end))
            {
                var origin = TimerOrigins.GetValueOrDefault(id);
                var others = after.TimerEnds.Where(t => after.TimerOrigins.GetValueOrDefault(t.Key, -1) == origin && !(TimerEnds.ContainsKey(t.Key) && SameOwner(after, t.Key)))
                    .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key} with {t.Value - after.GameTime:0} s")).ToList();
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"timer {id} of origin {origin} with {end - after.GameTime:0} s to go is gone")
                    + (others.Count > 0 ? " (its origin runs " + string.Join(", ", others) + " now)" : string.Empty));
            }
        }

        if (Lives < MaxLives && moved >= awaySeconds && after.Lives < after.MaxLives && awaySeconds > 0)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{after.Lives} of {after.MaxLives} lives after {moved:0} s away"));
        }

        return problems;
    }

    /// <summary>
    /// A timer its owner made anew at the start, under a new id, with the same origin: with the same end, or (a
    /// timer that runs to a live event's end, which keeps the server's clock) later by at most the minutes the QA
    /// time cheat has put on the game's clock.
    /// </summary>
    private bool RunsOnAs(WeekSnapshot after, int id, double end) =>
        TimerOrigins.TryGetValue(id, out var origin)
        && after.TimerEnds.Any(t => !(TimerEnds.ContainsKey(t.Key) && SameOwner(after, t.Key)) && after.TimerOrigins.GetValueOrDefault(t.Key, -1) == origin
            && t.Value >= end - 1 && t.Value <= end + (after.CheatMinutes * 60.0) + SLACK_SECONDS);

    /// <summary>The timer under this id has the same origin in both snapshots.</summary>
    private bool SameOwner(WeekSnapshot after, int id) =>
        TimerOrigins.GetValueOrDefault(id, -1) == after.TimerOrigins.GetValueOrDefault(id, -1);

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>A snapshot written by <see cref="ToJson"/>; null for a file that is not one.</summary>
    public static WeekSnapshot? FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<WeekSnapshot>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
