using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>One goal on the display: what is left of it, and a tick once it is done.</summary>
public sealed class GoalWidget
{
    public required Goal Goal { get; init; }

    public required Label Text { get; init; }

    public required RectTransform Icon { get; init; }

    public int Remaining { get; private set; }

    public bool Complete { get; private set; }

    public void Refresh(Level level, GameState state)
    {
        Complete = Goal.IsComplete(state);
        Remaining = Complete ? 0 : RemainingOf(Goal, level, state);
        Text.Text = Describe(Goal) + "  " + (Complete ? "done" : Remaining.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How much of a goal is still to do: pieces left to collect, left on the board, or points short.</summary>
    public static int RemainingOf(Goal goal, Level level, GameState state) => goal switch
    {
        DestroyAllGoal destroyAll => state.AmountOfGoalInBoard(destroyAll),
        _ => Math.Max(0, goal.GoalAmount(level) - state.GetGoalStateAmount(goal)),
    };

    private static string Describe(Goal goal) => goal switch
    {
        CollectCandyGoal candy => candy.candyType.ToString(),
        CollectElementGoal element => element.elementType.ToString(),
        CollectSpecialBlockGoal block => block.specialBlockType.ToString(),
        CollectCollectableGoal collectable => collectable.collectableType.ToString(),
        ReachScoreGoal => "Score",
        _ => goal.GetType().Name.Replace("Goal", string.Empty, StringComparison.Ordinal),
    };
}

/// <summary>
/// The heads-up display over the board: the level number, the moves or the time left, one widget per goal and the
/// score bar toward the stars. The board and its goal flights talk to it through <see cref="IMatch3Hud"/>.
/// </summary>
public class Match3HUD : HomeScreen, IMatch3Hud
{
    /// <summary>How long a compliment stays up, in game seconds.</summary>
    public const float COMPLIMENT_TIME = 1.2f;

    public Label? levelText;
    public Label? limitText;
    public Label? limitCaption;
    public Label? scoreText;
    public RectTransform? goalsPanel;
    public RectTransform? scoreFill;
    public RectTransform? goalsPopup;
    public Label? goalsPopupText;
    public Label? complimentText;
    public AnimatedButton? settingsButton;

    public float scoreBarWidth = 300f;

    private readonly List<GoalWidget> goalWidgets = new();
    private Level? currentLevel;
    private GameState? currentState;
    private int score1;
    private int score2;
    private int score3;
    private float complimentLeft;

    public LimitType LimitType { get; private set; } = LimitType.Moves;

    public int Limit { get; private set; }

    public int Score { get; private set; }

    /// <summary>How full the score bar is, 0 to 1.</summary>
    public float ScoreProgress { get; private set; }

    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;

    public IReadOnlyList<GoalWidget> GoalWidgets => goalWidgets;

    /// <summary>Seconds as minutes and seconds, "mm:ss"; below zero reads "00:00".</summary>
    public static string FormatTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Score bar fill for a score: 0 to 1 of the three-star score; a level without one shows a full bar.</summary>
    public static float ScoreBarFill(int score, int score3)
    {
        if (score3 <= 0)
        {
            return 1f;
        }

        return Math.Clamp((float)score / score3, 0f, 1f);
    }

    public void LoadItemsByDifficulty(Difficulty difficulty) => Difficulty = difficulty;

    public void SetLevel(int level)
    {
        if (levelText != null)
        {
            levelText.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetLimitType(LimitType limitType)
    {
        LimitType = limitType;
        if (limitCaption != null)
        {
            limitCaption.Text = limitType == LimitType.Time ? "Time" : "Moves";
        }

        SetLimit(Limit);
    }

    public void SetLimit(int limit)
    {
        Limit = limit;
        if (limitText != null)
        {
            limitText.Text = LimitType == LimitType.Time ? FormatTime(limit) : Math.Max(0, limit).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetLimit(string text)
    {
        if (limitText != null)
        {
            limitText.Text = text ?? string.Empty;
        }
    }

    /// <summary>The HUD registers as the scene's home screen only with a UI manager that is there already.</summary>
    public override void SubscribeScreen()
    {
        if (UIManager.Exists)
        {
            base.SubscribeScreen();
        }
    }

    /// <summary>The text shown for a compliment; another value shows nothing.</summary>
    public static string? ComplimentWord(ComplimentType type) => type switch
    {
        ComplimentType.Good => "Good!",
        ComplimentType.Super => "Super!",
        ComplimentType.Yummy => "Yummy!",
        _ => null,
    };

    /// <summary>Shows a compliment over the board for a moment.</summary>
    public void ShowCompliment(ComplimentType type)
    {
        var word = ComplimentWord(type);
        if (word == null || complimentText == null)
        {
            return;
        }

        complimentText.Text = word;
        complimentText.GameObject.SetActive(true);
        complimentLeft = COMPLIMENT_TIME;
        AudioManager.Instance?.SFXPlayer?.PlaySound("gameplay_ComplimentText", false);
    }

    protected override void Update()
    {
        base.Update();
        if (complimentLeft > 0f)
        {
            complimentLeft -= Time.DeltaTime;
            if (complimentLeft <= 0f)
            {
                complimentText?.GameObject.SetActive(false);
            }
        }
    }

    public void SetGoals(Level level, GameState gameState)
    {
        currentLevel = level;
        currentState = gameState;
        SetLimitType(level.limitType);
        foreach (var widget in goalWidgets)
        {
            GameObject.Destroy(widget.Icon.GameObject);
        }

        goalWidgets.Clear();
        if (goalsPanel == null)
        {
            return;
        }

        for (var i = 0; i < level.goals.Count; i++)
        {
            var icon = RectTransform.Create("Goal " + i, goalsPanel);
            icon.AnchorMin = new Vector2(0f, 1f);
            icon.AnchorMax = new Vector2(1f, 1f);
            icon.Pivot = new Vector2(0.5f, 1f);
            icon.SizeDelta = new Vector2(0f, 44f);
            icon.AnchoredPosition = new Vector2(0f, -50f - (i * 48f));
            var label = icon.GameObject.AddComponent<Label>();
            label.FontSize = 30f;
            label.Color = Color.White;
            label.RaycastTarget = false;
            var widget = new GoalWidget { Goal = level.goals[i], Text = label, Icon = icon };
            widget.Refresh(level, gameState);
            goalWidgets.Add(widget);
        }
    }

    public void InitializeProgressBar(int score1, int score2, int score3)
    {
        this.score1 = score1;
        this.score2 = score2;
        this.score3 = score3;
        UpdateScore(0);
    }

    public void UpdateScore(int score)
    {
        Score = score;
        ScoreProgress = ScoreBarFill(score, score3);
        if (scoreText != null)
        {
            scoreText.Text = score.ToString("N0", CultureInfo.InvariantCulture);
        }

        if (scoreFill != null)
        {
            scoreFill.SizeDelta = new Vector2(scoreBarWidth * ScoreProgress, scoreFill.SizeDelta.Y);
        }

        RefreshGoals();
    }

    /// <summary>Re-reads every goal from the board's state (after a piece lands on its icon, a turn, a score).</summary>
    public void RefreshGoals()
    {
        if (currentLevel == null || currentState == null)
        {
            return;
        }

        foreach (var widget in goalWidgets)
        {
            widget.Refresh(currentLevel, currentState);
        }
    }

    public void StopLimitTextAnimation()
    {
    }

    /// <summary>Shows the level's goals over the board, before play.</summary>
    public void ShowGoalsPopup(Level level, GameState state)
    {
        if (goalsPopup == null)
        {
            return;
        }

        if (goalsPopupText != null)
        {
            var lines = level.goals.Select(g => g.ToString()).ToList();
            goalsPopupText.Text = "Goals\n" + (lines.Count == 0 ? "Play!" : string.Join("\n", lines));
        }

        goalsPopup.GameObject.SetActive(true);
    }

    public void HideGoalsPopup() => goalsPopup?.GameObject.SetActive(false);

    public bool HasCollectableGoal(CollectableType type) => goalWidgets.Any(w => w.Goal is CollectCollectableGoal g && g.collectableType == type);

    public bool HasElementGoal(ElementType type) => goalWidgets.Any(w => w.Goal is CollectElementGoal g && g.elementType == type);

    public bool HasSpecialBlockGoal(SpecialBlockType type) => goalWidgets.Any(w => w.Goal is CollectSpecialBlockGoal g && g.specialBlockType == type);

    public Transform? GetCollectableGoalIcon(CollectableType type) => goalWidgets.FirstOrDefault(w => w.Goal is CollectCollectableGoal g && g.collectableType == type)?.Icon.Transform;

    public Transform? GetElementGoalIcon(ElementType type) => goalWidgets.FirstOrDefault(w => w.Goal is CollectElementGoal g && g.elementType == type)?.Icon.Transform;

    public Transform? GetSpecialBlockGoalIcon(SpecialBlockType type) => goalWidgets.FirstOrDefault(w => w.Goal is CollectSpecialBlockGoal g && g.specialBlockType == type)?.Icon.Transform;

    public void PunchCollectableGoalIcon(CollectableType type) => RefreshGoals();

    public void PunchElementGoalIcon(ElementType type) => RefreshGoals();

    public void PunchSpecialBlockGoalIcon(SpecialBlockType type) => RefreshGoals();

    /// <summary>Builds the display on an interface parent: the level and limit on the left, the goals below, the score bar.</summary>
    public static Match3HUD Build(RectTransform parent)
    {
        var root = RectTransform.Create("Match3 HUD", parent);
        root.Stretch();
        root.GameObject.SetActive(false);
        var hud = root.GameObject.AddComponent<Match3HUD>();
        var panel = RectTransform.Create("Left Panel", root);
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 0.5f);
        panel.SizeDelta = new Vector2(360f, -40f);
        panel.AnchoredPosition = new Vector2(20f, 0f);
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.12f, 0.2f, 0.85f);
        back.RaycastTarget = false;
        hud.levelText = Text(panel, "Level", 36f, 20f);
        hud.limitCaption = Text(panel, "Limit Caption", 26f, 80f);
        hud.limitText = Text(panel, "Limit", 64f, 115f);
        hud.scoreText = Text(panel, "Score", 30f, 200f);

        var bar = RectTransform.Create("Score Bar", panel);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(hud.scoreBarWidth, 24f);
        bar.AnchoredPosition = new Vector2(0f, -250f);
        bar.GameObject.AddComponent<Image>().Color = new Color(0.25f, 0.25f, 0.3f, 1f);
        var fill = RectTransform.Create("Fill", bar);
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(0f, 0f);
        fill.GameObject.AddComponent<Image>().Color = new Color(1f, 0.8f, 0.2f, 1f);
        hud.scoreFill = fill;

        var goals = RectTransform.Create("Goals", panel);
        goals.AnchorMin = new Vector2(0f, 0f);
        goals.AnchorMax = new Vector2(1f, 1f);
        goals.OffsetMin = new Vector2(10f, 10f);
        goals.OffsetMax = new Vector2(-10f, -290f);
        hud.goalsPanel = goals;
        var goalsTitle = Text(goals, "Goals Title", 28f, 0f);
        goalsTitle.Text = "Goals";

        var popup = RectTransform.Create("Goals Popup", root);
        popup.AnchorMin = popup.AnchorMax = new Vector2(0.5f, 0.5f);
        popup.SizeDelta = new Vector2(600f, 320f);
        popup.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.18f, 0.94f);
        var popupText = RectTransform.Create("Text", popup);
        popupText.Stretch(20f);
        var label = popupText.GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Color = Color.White;
        label.RaycastTarget = false;
        hud.goalsPopup = popup;
        hud.goalsPopupText = label;
        popup.GameObject.SetActive(false);

        var settings = RectTransform.Create("Settings Button", root);
        settings.AnchorMin = settings.AnchorMax = new Vector2(1f, 1f);
        settings.Pivot = new Vector2(1f, 1f);
        settings.SizeDelta = new Vector2(90f, 90f);
        settings.AnchoredPosition = new Vector2(-20f, -20f);
        settings.GameObject.AddComponent<Image>().Color = new Color(0.25f, 0.3f, 0.45f, 0.95f);
        hud.settingsButton = settings.GameObject.AddComponent<AnimatedButton>();
        hud.settingsButton.onClick.AddListener(() => GameScene.LastInstance?.OnPauseButtonPressed());
        var gear = Text(settings, "Caption", 44f, 18f);
        gear.Text = "II";
        gear.Alignment = TextAnchor.MiddleCenter;

        var compliment = RectTransform.Create("Compliment", root);
        compliment.AnchorMin = compliment.AnchorMax = new Vector2(0.6f, 0.75f);
        compliment.SizeDelta = new Vector2(600f, 120f);
        var word = compliment.GameObject.AddComponent<Label>();
        word.FontSize = 90f;
        word.Color = new Color(1f, 0.85f, 0.3f, 1f);
        word.OutlineColor = new Color(0.4f, 0.1f, 0.3f, 1f);
        word.OutlineWidth = 4f;
        word.Alignment = TextAnchor.MiddleCenter;
        word.RaycastTarget = false;
        hud.complimentText = word;
        compliment.GameObject.SetActive(false);

        hud.SetLimitType(LimitType.Moves);
        root.GameObject.SetActive(true);

        // Without a screen manager the display shows at once; with one, the manager shows its home screen.
        if (!UIManager.Exists)
        {
            hud.QuickTransitionIn();
        }

        return hud;
    }

    private static Label Text(RectTransform parent, string name, float size, float top)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, size * 1.3f);
        rt.AnchoredPosition = new Vector2(0f, -top);
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }
}
