/*
 * Lets a test play the part of the game around the match-3 flow: it sets the answers the flow will
 * read and afterwards inspects what the flow did. Queries such as lives, boosters and level text
 * are served from settable properties and collections. Actions leave a trace instead, as text in
 * Calls, as a record in Collected or as a number in Saves. AddLevel, AddBooster and LevelText
 * build the input, which has to be in place before the flow reads it.
 */
using Kestrava.Game.Common;
using Velmor.API;
using Velmor.API.Options;
using Velmor.Economy;
using Velmor.Item;
using Record = Velmor.Item.Record;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

/// <summary>A match-3 flow host whose save, game data, lives, O-meter, events and scene changes the test owns.</summary>
internal sealed class Match3FlowTestHost : Match3FlowHost
{
    public Match3Data Data { get; } = new();

    public Wallet TestWallet { get; } = new();

    /// <summary>
    /// The catalogue starts without entries from here, so AddLevel copes with a null level array;
    /// the level cap is set to 100.
    /// </summary>
    public APIEntities TestEntities { get; } = new() { CustomOptions = new CustomOptions { M3AllowedMaxLevel = 100 } };

    /// <summary>
    /// Keyed by level number, not by file name. AddLevel does not fill it, so a test that needs a
    /// level's JSON adds the text itself.
    /// </summary>
    public Dictionary<int, string> LevelTexts { get; } = new();

    public List<Match3BoosterElement> TestBoosters { get; } = new();

    public List<Record> ReachedMilestones { get; } = new();

    public Dictionary<int, List<int>> UnlockedElements { get; } = new();

    /// <summary>
    /// Entries are kept in call order, so a test can check sequence as well as presence. Saves and
    /// collected points are held elsewhere, so their order relative to these entries is not
    /// visible.
    /// </summary>
    public List<string> Calls { get; } = new();

    public List<PointsRecord> Collected { get; } = new();

    public int Saves { get; private set; }

    public bool Lives { get; set; } = true;

    public bool Collection { get; set; }

    public bool SeasonPass { get; set; }

    public bool Milestones { get; set; }

    public bool RunningMatch3 { get; set; }

    public override APIEntities? Entities => TestEntities;

    /// <summary>
    /// Switches Progress to null without discarding Data, so a test can cover missing progress and
    /// still inspect or restore the same object.
    /// </summary>
    public bool NoProgress { get; set; }

    public override Match3Data? Progress => NoProgress ? null : Data;

    public override Wallet? Wallet => TestWallet;

    public override IReadOnlyList<Match3BoosterElement> Boosters => TestBoosters;

    public override bool CollectionEventRunning => Collection;

    public override bool SeasonPassBelowLastLevel => SeasonPass;

    public override bool CanPlayMinigame => Lives;

    public override bool HasOMeterMilestones => Milestones;

    public override IReadOnlyList<Record> ReachedOMeterMilestoneRewards => ReachedMilestones;

    public override bool IsRunningMatch3 => RunningMatch3;

    public override void Save() => Saves++;

    /// <summary>
    /// A level with no registered text gives null rather than throwing.
    /// </summary>
    public override string? GetM3LevelJson(int level) => LevelTexts.TryGetValue(level, out var text) ? text : null;

    public override IReadOnlyList<int> GetGridElementsForMatch3Level(int level) => UnlockedElements.TryGetValue(level, out var ids) ? ids : [];

    public override void ConsumeLifeRecordsInAnim() => Calls.Add("consume lives in flight");

    public override void ShowLivesScreen() => Calls.Add("lives screen");

    public override void CollectPoints(PointsRecord record) => Collected.Add(record);

    public override void LoadMatch3() => Calls.Add("load match3");

    public override void RetryMatch3() => Calls.Add("retry match3");

    public override void BackToCityBuilder() => Calls.Add("back to city");

    public override void SetEntryScreenAsDefault(bool lvlWon)
    {
        // Recorded before the base method runs, so anything the base call adds to Calls comes
        // after it. The flag is written as True or False.
        Calls.Add("entry screen as default " + lvlWon);
        base.SetEntryScreenAsDefault(lvlWon);
    }

    public override string Localize(string key) => "[" + key + "]";

    /// <summary>
    /// Moves made, longest sequence, extra moves and streak are left out of the text, so a test
    /// cannot check them through Calls.
    /// </summary>
    public override void TrackWin(int level, int movesMade, int longestMatchSequence, int extraMovesPurchased, int streak, int scReward, int hcReward, int stars) =>
        Calls.Add($"win {level} soft {scReward} hard {hcReward} stars {stars}");

    /// <summary>A catalogue entry for a level with the given rewards ("soft:100", "premium:5", "booster:3x2" for 2 of booster 3).</summary>
    public Match3LevelData AddLevel(int id, int difficulty = 1, params string[] rewards)
    {
        var entry = new Match3LevelData
        {
            Id = id,
            Difficulty = difficulty,
            Match3Level = $"level_{id:000}.json",
            Match3Rewards = rewards.Select(Reward).ToArray(),
        };
        // Builds a new array with the entry at the end, so an array fetched earlier does not show
        // the new level. Ids are not checked for duplicates.
        TestEntities.Match3LevelDatas = [.. TestEntities.Match3LevelDatas ?? [], entry];
        return entry;
    }

    /// <summary>A small valid level: a 3 x 3 board with one goal and stars at 100, 200, 300.</summary>
    public static string LevelText(int goalAmount = 12)
    {
        // The tile is repeated nine times to match width 3 times height 3; change the three
        // numbers together.
        var tile = "{\"$type\": \"Kestrava.Game.Common.CandyTile\", \"type\": \"RandomCandy\"}";
        return "{\"levelName\": \"Test\", \"width\": 3, \"height\": 3, \"tiles\": [" + string.Join(", ", Enumerable.Repeat(tile, 9)) + "],"
            + " \"limitType\": \"Moves\", \"limit\": 20,"
            + " \"goals\": [{\"$type\": \"Kestrava.Game.Common.CollectCandyGoal\", \"candyType\": \"Red\", \"amount\": " + goalAmount + "}],"
            + " \"availableColors\": [\"Blue\", \"Green\", \"Red\", \"Yellow\"], \"score1\": 100, \"score2\": 200, \"score3\": 300}";
    }

    public Match3BoosterElement AddBooster(BoosterType type, int id, int price = 10, int sellAmount = 3, int unlockLevel = 1)
    {
        var element = new Match3BoosterElement
        {
            BoosterType = type,
            ID = id,
            Name = type.ToString(),
            Description = "A " + type,
            Match3Level = unlockLevel,
            SellAmount = sellAmount,
            Price = Currency.CreateCurrency(price, CurrencyType.Hard, nameof(CurrencyType.Hard)),
        };
        TestBoosters.Add(element);
        return element;
    }

    /// <summary>
    /// Splits at the colon: "soft:100" becomes currency "soft" with amount 100, while "booster:3x2"
    /// becomes BindId 3 with amount 2. Text without a colon or with a malformed number throws, so a
    /// mistyped reward stops the test during setup.
    /// </summary>
    private static Match3Reward Reward(string text)
    {
        var parts = text.Split(':');
        if (parts[0] == "booster")
        {
            var booster = parts[1].Split('x');
            return new Match3Reward { RewardType = 18, BindId = int.Parse(booster[0], System.Globalization.CultureInfo.InvariantCulture), Amount = int.Parse(booster[1], System.Globalization.CultureInfo.InvariantCulture) };
        }

        return new Match3Reward { CurrencyType = parts[0], Amount = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) };
    }
}
