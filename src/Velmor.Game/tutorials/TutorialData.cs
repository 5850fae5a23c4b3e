using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.Engine;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// The tutorial configuration of "tutorial.json": one object per configurable city task, the explanation-card
/// tasks, and (in the match-3 tutorials' part of this class) the level tutorials. The quest-hand task takes no
/// keys and is always there. A task missing from the file stays absent: it never starts and records nothing.
/// </summary>
[GameDataRecord]
public sealed partial class TutorialData
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    private bool _initialized;

    /// <summary>
    /// The reader settings: metadata members are plain unknown members (skipped), a null leaves the member at its
    /// default, texts stay texts (no member is a date), unknown keys are skipped.
    /// </summary>
    public static JsonSerializerOptions Settings => settings.Value;

    public TaskExplanationCard?[]? ExplanationCards { get; set; }

    public Task1? Task1 { get; set; }

    public Task2? Task2 { get; set; }

    public Task3HighlightLootbox? Task3HighlightLootbox { get; set; }

    public Task4HighlightDesires? Task4HighlightDesires { get; set; }

    public Task5HighlightSpecialOrders? Task5HighlightSpecialOrders { get; set; }

    public Task6HighlightInventory? Task6HighlightInventory { get; set; }

    public Task7HighlightOMeter? Task7HighlightOMeter { get; set; }

    public Task8TapAndHoldTutorial? Task8TapAndHoldTutorial { get; set; }

    public Task9SkipTutorial? Task9SkipTutorial { get; set; }

    public Task10ExplainSkins? Task10ExplainSkins { get; set; }

    /// <summary>Always present; the file cannot replace it (no setter).</summary>
    public HardcodedTask1ShowHandOnQuest HardcodedTask1ShowHandOnQuest { get; } = new();

    /// <summary>True after the first <see cref="InitAll"/>.</summary>
    [JsonIgnore]
    public bool Initialized => _initialized;

    /// <summary>Reads "tutorial.json"; none for an empty text. A file that is no JSON object throws <see cref="JsonException"/>.</summary>
    public static TutorialData? FromJson(string json) => RecordJson.Parse<TutorialData>(json, Settings);

    /// <summary>The eleven city tasks in their start order; a task the file does not hold is an empty entry.</summary>
    public ScriptedExplanation?[] GetTasks() =>
    [
        Task1,
        Task2,
        HardcodedTask1ShowHandOnQuest,
        Task3HighlightLootbox,
        Task4HighlightDesires,
        Task5HighlightSpecialOrders,
        Task6HighlightInventory,
        Task7HighlightOMeter,
        Task8TapAndHoldTutorial,
        Task9SkipTutorial,
        Task10ExplainSkins,
    ];

    /// <summary>Starts every tutorial on the host: the level tutorials, the tasks in order, then the cards. A second call releases all first.</summary>
    public void InitAll(Behaviour routineHost)
    {
        ArgumentNullException.ThrowIfNull(routineHost);
        if (_initialized)
        {
            Release();
        }

        InitMatch3Tutorials();
        InitTasks(routineHost);
        InitExplanationCards(routineHost);
        _initialized = true;
    }

    public void InitTasks(Behaviour routineHost)
    {
        foreach (var task in GetTasks())
        {
            task?.Init(routineHost);
        }
    }

    public void InitExplanationCards(Behaviour routineHost)
    {
        if (ExplanationCards == null)
        {
            return;
        }

        foreach (var card in ExplanationCards)
        {
            card?.Init(routineHost);
        }
    }

    /// <summary>Releases the level tutorials, then every task, then every card.</summary>
    public void Release()
    {
        ReleaseMatch3Tutorials();
        foreach (var task in GetTasks())
        {
            task?.Release();
        }

        if (ExplanationCards != null)
        {
            foreach (var card in ExplanationCards)
            {
                card?.Release();
            }
        }
    }

    // The match-3 level tutorials live in their own part of this class, with their member of the file.
    partial void InitMatch3Tutorials();

    partial void ReleaseMatch3Tutorials();
}
