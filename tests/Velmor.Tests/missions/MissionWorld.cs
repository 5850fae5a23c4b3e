/*
 * Sets up the shared static services that mission tests run against and puts them back or clears
 * them afterwards. Construction swaps in the fake host, screens and economy and replaces one
 * factory in the task table. A test then caches dialog lines, loads records, and works through a
 * step or the manager while the fakes record what happens. The host and economy read the save and
 * catalogue through the world at each call, so a replaced Save or Data takes effect at once.
 * Because this state is static, a world has to be disposed before the next one is built.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.Tests.Data.Balance;
using Record = Velmor.Item.Record;

namespace Velmor.Tests.Missions;

/// <summary>
/// The narrative missions over a catalogue and a save of their own: fake story screens that record what they are
/// asked to show, a host that answers for the characters and live events, an economy that records what flies to
/// the HUD, and a counting task kind for task type 1. Installed on construction, removed on disposal.
/// </summary>
internal sealed class MissionWorld : IDisposable
{
    /// <summary>
    /// Undoes the swap of the host and screens when disposed.
    /// </summary>
    private readonly GameServices.Scope scope;
    /// <summary>
    /// The factory the table held before this world, or null if it held none; Dispose uses it to
    /// choose between restoring and removing the entry.
    /// </summary>
    private readonly Func<TaskData>? realCollect;

    public MissionWorld()
    {
        // The catalogue world comes first because Save and Data are taken from it.
        Catalogue = new CatalogueWorld();
        Save = Catalogue.Save;
        Data = Catalogue.Catalogue;
        Host = new FakeHost(this);
        Screens = new FakeScreens();
        Economy = new MissionEconomy(this);
        EconomyServices.Current = Economy;
        scope = GameServices.Swap(s => s with { NarrativeMissions = Host, StoryScreens = Screens });
        TaskGroupStepData.TaskTypesTable.TryGetValue(TaskGroupStepData.TaskTypes.CollectItems, out realCollect);
        // A factory rather than an instance, so every task built from a type 1 record gets
        // counters of its own.
        TaskGroupStepData.TaskTypesTable[TaskGroupStepData.TaskTypes.CollectItems] = static () => new CountTask();
        // Equals the Minlevel that Narrative gives its records, so these missions are open to the
        // player from the start.
        Save.Stats.PlayerLevel = 1;
    }

    public CatalogueWorld Catalogue { get; }

    public FakeHost Host { get; }

    public FakeScreens Screens { get; }

    public MissionEconomy Economy { get; }

    public TestEngine Engine => Catalogue.Engine;

    public Velmor.Tests.Data.LogCapture Log => Catalogue.Log;

    /// <summary>The save the missions read (the catalogue world's own until a test puts another in).</summary>
    public ProfileData Save { get; set; }

    /// <summary>The catalogue the missions read (the catalogue world's own until a test puts another in).</summary>
    public BalanceData Data { get; set; }

    /// <summary>
    /// Keyed by mission and line number, as in (1, 2) for the second line of mission 1; Load hands
    /// over this same dictionary.
    /// </summary>
    public Dictionary<(int, int), DialogStep> Dialogs { get; } = [];

    /// <summary>
    /// The world does not initialise the manager; a test prepares the save first and then calls
    /// Init itself.
    /// </summary>
    public NarrativeMissionsManager Manager => NarrativeMissionsManager.Instance!;

    public List<string> Warnings => [.. Log.Lines.Where(l => l.StartsWith("Balance data", StringComparison.Ordinal))];

    /// <summary>Builds the catalogue's missions from the records.</summary>
    public void Load(params Narrative[] records) => Data.ProcessNarrativeMissions([.. records], Dialogs);

    public MissionData Mission(int id) => Data.GetMissionData(id)!;

    /// <summary>A dialog line "r{mission}_s{number}" in the dialog cache.</summary>
    public void Line(int mission, int number, string text) => Dialogs[(mission, number)] = new DialogStep { Text = text, LeftCharacterId = 6001 };

    /// <summary>
    /// The manager's object goes before the services, so whatever its teardown calls still meets
    /// the fakes. The catalogue world goes last because the engine and the log belong to it.
    /// </summary>
    public void Dispose()
    {
        if (realCollect != null)
        {
            TaskGroupStepData.TaskTypesTable[TaskGroupStepData.TaskTypes.CollectItems] = realCollect;
        }
        else
        {
            TaskGroupStepData.TaskTypesTable.Remove(TaskGroupStepData.TaskTypes.CollectItems);
        }
        if (NarrativeMissionsManager.Exists)
        {
            GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        }

        scope.Dispose();
        EconomyServices.Current = null!;
        Catalogue.Dispose();
    }

    /// <summary>
    /// The number in the id becomes the mission id, so "r4" is found as mission 4, and its name
    /// "mission r4" is what log messages show.
    /// </summary>
    public static Narrative Narrative(string id, params Step[] steps) => new()
    {
        Id = id,
        Next = "r0",
        Minlevel = 1,
        LocName = new LanguageEntry { En = "mission " + id },
        Steps = [.. steps],
    };

    /// <summary>
    /// An id such as "s01" refers to the line cached under number 1 of the mission.
    /// </summary>
    public static Step Dialog(string id) => new() { Type = 0, Id = id, Who = 6001 };

    /// <summary>A counting task of type 1 with a goal; <c>what</c> 77 completes it as it starts, 55 opens no screen, 404 makes it invalid, -1 is refused.</summary>
    public static Step Task(int goal, long what = 0) => new() { Type = 1, Id = "t", Amount = goal, What = what, Stepdescription = new LanguageEntry { En = "collect" } };

    public static Step Delay(long? time) => new() { Type = 2, Id = "d", Time = time };

    public static Step Help(long? what) => new() { Type = 6, Id = "h", What = what };

    /// <summary>
    /// Currencies left out stay null, while experience, item and quantity default to 0; neither
    /// form produces a reward.
    /// </summary>
    public static Step Reward(long? soft = null, long? hard = null, long? xp = 0, long popup = 0, long item = 0, long quantity = 0) =>
        new() { Type = 11, Id = "r", Standardcurrency = soft, Premiumcurrency = hard, Xp = xp, Showpopup = popup, Rewarditemid = item, Rewarditemquantity = quantity };

    /// <summary>
    /// Answers from sets and dictionaries that a test fills, and keeps questions and reports as
    /// text so that their order can be compared.
    /// </summary>
    internal sealed class FakeHost(MissionWorld world) : NarrativeMissionsHost
    {
        public HashSet<int> Unlocked { get; } = [];

        public List<string> Asked { get; } = [];

        public List<string> Analytics { get; } = [];

        /// <summary>
        /// Counts save requests; nothing is written.
        /// </summary>
        public int Saves { get; private set; }

        public override ProfileData? Save => world.Save;

        public override BalanceData? Catalogue => world.Data;

        public override bool ServicesReady => true;

        public override void SaveProfile() => Saves++;

        /// <summary>
        /// Character 1 is unlocked from the start; others have to be added to Unlocked. The
        /// question is noted before it is answered, so refusals are listed too.
        /// </summary>
        public override bool IsCharacterUnlocked(int characterId)
        {
            Asked.Add("character " + characterId);
            return characterId == 1 || Unlocked.Contains(characterId);
        }

        /// <summary>
        /// Follows the catalogue world's running events, so a test ends an event by removing it
        /// there before it raises the game event.
        /// </summary>
        public override bool IsEventActive(int eventId)
        {
            Asked.Add("event " + eventId);
            return world.Catalogue.RunningEvents.Contains(eventId);
        }

        public RecordingNavigation Guide { get; } = new();

        /// <summary>The game's own guidance runs (against <see cref="World"/>) instead of the recording.</summary>
        public bool RealGuidance { get; set; }

        private readonly MissionNavigation real = new();

        /// <summary>
        /// Chosen at each read, so a test can switch guidance part way; both objects live as long
        /// as the host and keep their state.
        /// </summary>
        public override MissionNavigation Navigation => RealGuidance ? real : Guide;

        /// <summary>The city scene the guidance touches; the live one when none is set.</summary>
        public IGuidanceWorld? World { get; set; }

        public override IGuidanceWorld Guidance => World ?? base.Guidance;

        /// <summary>Seconds left on each timed action.</summary>
        public Dictionary<int, double> Remaining { get; } = [];

        public HashSet<int> Arrived { get; } = [];

        public HashSet<int> Skins { get; } = [];

        public Dictionary<int, int> UnlockingBuildings { get; } = [];

        /// <summary>The soft or other reward each granted desire carries, in order.</summary>
        public Queue<Currency?> NextRewards { get; set; } = [];

        public List<string> DesireRequests { get; } = [];

        /// <summary>
        /// Hands out the queued rewards in order whatever the desire is. A null in the queue grants
        /// nothing for that one desire, and an empty queue grants nothing from then on.
        /// </summary>
        public override Currency? DesireReward(Velmor.Desires.Desire desire) => NextRewards.Count > 0 ? NextRewards.Dequeue() : null;

        public override void SetCustomDesireForCharacter(int characterId, int repetitions) => DesireRequests.Add("custom " + characterId + " x" + repetitions);

        /// <summary>
        /// An action without an entry has zero seconds left.
        /// </summary>
        public override TimeSpan TimedActionRemaining(int actionId) => TimeSpan.FromSeconds(Remaining.GetValueOrDefault(actionId));

        public override bool HasCharacterArrived(int characterId) => Arrived.Contains(characterId);

        public override bool IsSkinUnlocked(int skinId) => Skins.Contains(skinId);

        /// <summary>
        /// Falls back to the real catalogue lookup for characters the test has not mapped.
        /// </summary>
        public override int BuildingThatUnlocksCharacter(BalanceData? catalogue, int characterId) => UnlockingBuildings.TryGetValue(characterId, out var id) ? id : base.BuildingThatUnlocksCharacter(catalogue, characterId);

        public override void OnMissionStarted(Mission mission) => Analytics.Add("missionStarted " + mission.ID);

        public override void OnMissionComplete(Mission mission) => Analytics.Add("missionCompleted " + mission.ID);
    }

    /// <summary>Records where the tasks send the player, one line per routine asked.</summary>
    internal sealed class RecordingNavigation : MissionNavigation
    {
        public List<string> Targets { get; } = [];

        /// <summary>
        /// Writes the routine and its arguments separated by spaces, and does not invoke start, so
        /// no guidance runs. A routine without arguments leaves a trailing space in the entry.
        /// </summary>
        protected override void Guide(string routine, object?[] args, Action start) => Targets.Add(routine + " " + string.Join(" ", args));
    }

    internal sealed class FakeScreens : IStoryScreens
    {
        public List<DialogData> Lines { get; } = [];

        public Action? OnDialogEnd { get; private set; }

        public Action? OnSkip { get; private set; }

        public int Closes { get; private set; }

        /// <summary>Runs as each line shows.</summary>
        public Action<DialogData>? Shown { get; set; }

        public List<(MissionState State, Action? OnClose)> MissionScreens { get; } = [];

        /// <summary>
        /// The callbacks are stored before Shown runs, so a hook may already read or skip the line
        /// it is told about.
        /// </summary>
        public void ShowDialog(DialogData dialogData, Action onDialogEnd, Action? onSkipDialogs)
        {
            Lines.Add(dialogData);
            OnDialogEnd = onDialogEnd;
            OnSkip = onSkipDialogs;
            Shown?.Invoke(dialogData);
        }

        /// <summary>
        /// Counts the call and leaves the stored callbacks as they are.
        /// </summary>
        public void CloseDialog() => Closes++;

        /// <summary>
        /// The close callback is kept and not run; a test invokes it to act as the player closing
        /// the screen.
        /// </summary>
        public void ShowMissionScreen(MissionState missionState, Action? onScreenClose) => MissionScreens.Add((missionState, onScreenClose));

        /// <summary>The player reads the line on screen.</summary>
        public void Read()
        {
            // Reading with no line showing throws, so one read too many fails the test.
            var end = OnDialogEnd ?? throw new InvalidOperationException("No line is on screen");
            OnDialogEnd = null;
            end();
        }
    }

    internal sealed class MissionEconomy(MissionWorld world) : EconomyServices
    {
        public List<Record> Flown { get; } = [];

        /// <summary>
        /// Has no levels until a test calls Init on it.
        /// </summary>
        public LevelUpData Levels { get; } = new();

        /// <summary>
        /// Soft currency per point of experience for event missions: 40 experience becomes 200
        /// soft.
        /// </summary>
        public ConversionData Conversion { get; } = new() { SeasonPassEventXpToSoftRate = 5 };

        public override ProfileData? Save => world.Save;

        public override bool GameDataLoaded => true;

        public override bool CatalogueReady => true;

        public override LevelUpData? LevelUpData => Levels;

        public override ConversionData? ConversionData => Conversion;

        public override void SaveProfile()
        {
        }

        /// <summary>
        /// Looks the element up in the world's current catalogue and returns null for an unknown
        /// id.
        /// </summary>
        public override GridElementSummary? GetGridElement(int elementId) =>
            world.Data.GetGridElement(elementId) is { } data
                ? new GridElementSummary(data.ElementId, data.Name, null, null, null, data.GetDowngradeIds(), data.GetUpgradeIds())
                : null;

        /// <summary>
        /// Rewards are appended in the order they are paid, and the sequence is read out at once;
        /// the origin plays no part.
        /// </summary>
        public override void PlayRewardsAnimations(Vector3 worldOrigin, IEnumerable<Record> rewards) => Flown.AddRange(rewards);
    }
}

/// <summary>A task that counts progress toward a goal (the record's amount).</summary>
internal sealed class CountTask : TaskData
{
    public int Goal;
    public long What;
    public int Subscribes;
    public int Unsubscribes;
    public int Ends;
    public int GroupEnds;
    public int Guided;

    /// <summary>
    /// Matches the key under which MissionWorld registers the factory.
    /// </summary>
    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CollectItems;

    /// <summary>
    /// Going past the goal also counts as complete.
    /// </summary>
    public override bool isCompleted(int progress) => progress >= Goal;

    /// <summary>
    /// The base class may refuse first. A missing amount gives a goal of 1 and a missing what gives
    /// 0, which triggers none of the special cases.
    /// </summary>
    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step))
        {
            return false;
        }

        Goal = (int)(step.Amount ?? 1);
        What = step.What ?? 0;
        return What != -1;
    }

    public override void Subscribe() => Subscribes++;

    public override void Unsubscribe() => Unsubscribes++;

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        // The flag is set before the progress is added, so code that reacts to the progress
        // already sees that the task was done from its start. Adding the whole goal completes it
        // in one go.
        if (What == 77)
        {
            IsTaskDoneFromTheBeginnig = true;
            ForceAddProgress(Goal);
        }
    }

    public override void OnTaskEnd()
    {
        Ends++;
        base.OnTaskEnd();
    }

    public override void OnTaskGroupEnd() => GroupEnds++;

    public override int MaxProgress() => Goal;

    public override Sprite? GetTaskIcon() => null;

    public override bool IsTaskPossible() => true;

    public override void GuidePlayer() => Guided++;

    /// <summary>
    /// Unlike -1, which LoadData refuses, 404 loads normally and is rejected later, when the
    /// manager checks the mission's tasks.
    /// </summary>
    public override bool IsAValidTask() => What != 404;

    /// <summary>A task of <c>what</c> 55 asks for no mission screen at its first start.</summary>
    public override bool RequiresOpeningMissionsScreenOnFirstStart() => What != 55;
}
