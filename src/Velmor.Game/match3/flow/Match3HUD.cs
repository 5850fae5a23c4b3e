using Velmor.API.Localization;
using System.Globalization;
using Kestrava.Game.Common;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The heads-up display over the board: the level number, the moves or the seconds left, one widget per goal and
/// the score bar with its three medals. The board and its goal flights talk to it through <see cref="IMatch3Hud"/>.
/// </summary>
public class Match3HUD : HomeScreen, IMatch3Hud
{
    /// <summary>The limit text's animator: the moves left, and the end of the game.</summary>
    public const string MOVES_LEFT_PARAMETER = "MovesLeft";
    public const string STOPPED_PARAMETER = "Stopped";

    /// <summary>The limit text's size on time levels.</summary>
    public const float TIME_LIMIT_FONT_SIZE = 200f;

    /// <summary>The goal widgets' scale when a level has more than three goals.</summary>
    public const float MANY_GOALS_SCALE = 0.85f;

    public RectTransform? goalGroup;
    public Label? limitText;
    public Label? levelText;
    public Kestrava.Game.UI.ProgressBar? progressBar;
    public Match3SpritesBinder? spritesBinder;

    public Image? leftBarImage;
    public Image? movesBoxImage;
    public Image? goalsImage;
    public Image? settingsButtonImage;
    public Image? progressBackgroundImage;
    public Image? medalContainerImage;
    public Image? powerUpBarImage;
    public Image? arrowsImage;

    /// <summary>The text ids of the caption over the limit.</summary>
    public const string MOVES_CAPTION = "match3_hud_moves";

    public const string TIME_CAPTION = "match3_hud_time";

    /// <summary>The caption over the limit ("Moves" or "Time").</summary>
    public Label? limitCaption;
    public RectTransform? goalsPopup;
    public Label? goalsPopupText;
    public AnimatedButton? settingsButton;

    /// <summary>The loaded skin object of the level's difficulty (none until it has loaded).</summary>
    public GameObject? itemsByDifficultyInstance;

    // Widgets asked for by an earlier SetGoals that arrive after a later one are dropped.
    private int goalsGeneration;

    /// <summary>The goal widgets in child order (those being replaced left out).</summary>
    public IReadOnlyList<BaseGoalUIElement> GoalElements
    {
        get
        {
            var list = new List<BaseGoalUIElement>();
            if (goalGroup == null)
            {
                return list;
            }

            for (var i = 0; i < goalGroup.Transform.ChildCount; i++)
            {
                var child = goalGroup.Transform.GetChild(i).GameObject;
                var element = child.IsDestroyed || !child.ActiveSelf ? null : child.GetComponent<BaseGoalUIElement>();
                if (element != null && !element.IsDestroyed)
                {
                    list.Add(element);
                }
            }

            return list;
        }
    }

    public void SetLevel(int level)
    {
        if (levelText != null)
        {
            levelText.Text = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetLimitType(LimitType limitType)
    {
        if (limitCaption != null)
        {
            limitCaption.Text = limitType == LimitType.Time ? LocalizationService.Caption(TIME_CAPTION, "Time") : LocalizationService.Caption(MOVES_CAPTION, "Moves");
        }

        if (limitType == LimitType.Time && limitText != null)
        {
            limitText.FontSize = TIME_LIMIT_FONT_SIZE;
        }
    }

    public void SetLimit(int amount)
    {
        if (limitText == null)
        {
            return;
        }

        limitText.Text = amount.ToString(CultureInfo.InvariantCulture);
        LimitAnimator()?.SetInteger(MOVES_LEFT_PARAMETER, amount);
    }

    public void SetLimit(string text)
    {
        if (limitText != null)
        {
            limitText.Text = text ?? string.Empty;
        }
    }

    /// <summary>The game has ended: the limit's animation stops.</summary>
    public void StopLimitTextAnimation() => LimitAnimator()?.SetBool(STOPPED_PARAMETER, true);

    // The limit's animator is driven only while the display is up and the text has one.
    private Animator? LimitAnimator() =>
        limitText != null && GameObject.ActiveInHierarchy ? limitText.GameObject.GetComponent<Animator>() : null;

    /// <summary>The display registers as the scene's home screen only with a UI manager that is there already.</summary>
    public override void SubscribeScreen()
    {
        if (UIManager.Exists)
        {
            base.SubscribeScreen();
        }
    }

    /// <summary>Replaces the goal widgets with one per goal of the level, in the level's goal order.</summary>
    public void SetGoals(Level level, GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(gameState);
        var generation = ++goalsGeneration;
        if (goalGroup == null)
        {
            return;
        }

        foreach (var element in GoalElements)
        {
            element.GameObject.SetActive(false);
            GameObject.Destroy(element.GameObject);
        }

        var scale = level.goals.Count > 3 ? MANY_GOALS_SCALE : 1f;
        var manager = Match3UIManager.Instance;
        foreach (var goal in level.goals)
        {
            void Arrived(BaseGoalUIElement element)
            {
                if (generation != goalsGeneration)
                {
                    GameObject.Destroy(element.GameObject);
                    return;
                }

                element.Fill(goal, spritesBinder, gameState, level);
                element.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
            }

            if (manager != null)
            {
                manager.GetGoalUIElementFromGoal(goal, goalGroup.Transform, Arrived);
            }
            else
            {
                // A display without the scene's manager (a showcase, a test) makes its widgets at once.
                Arrived(Match3HudTemplates.MakeGoalUIElement(goal, goalGroup.Transform));
            }
        }
    }

    public void UpdateGoals(GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        foreach (var element in GoalElements)
        {
            element.UpdateGoal(gameState);
        }
    }

    public void InitializeProgressBar(int score1, int score2, int score3) => progressBar?.Fill(score1, score2, score3);

    public void SetProgressBar(int score) => progressBar?.UpdateProgressBar(score);

    /// <summary>Shows the level's goals over the board before play, when the scene has no goals screen of its own.</summary>
    public void ShowGoalsPopup(Level level, GameState state)
    {
        if (goalsPopup == null)
        {
            return;
        }

        if (goalsPopupText != null)
        {
            var lines = level.goals.Select(g => g.ToString()).ToList();
            goalsPopupText.Text = LocalizationService.Caption("match3_goals_caption", "Goals") + "\n" + (lines.Count == 0 ? LocalizationService.Caption("match3_goals_play", "Play!") : string.Join("\n", lines));
        }

        goalsPopup.GameObject.SetActive(true);
    }

    public void HideGoalsPopup() => goalsPopup?.GameObject.SetActive(false);

    // ---- goal icons for the flights: collect widgets first, then destroy-all widgets; the first in child order wins ----

    public bool HasCollectableGoal(CollectableType type) => FindCollectable(type) != null;

    public bool HasElementGoal(ElementType type) => FindElement(type) != null;

    public bool HasSpecialBlockGoal(SpecialBlockType type) => FindSpecialBlock(type) != null;

    public Image? GetCollectableGoalIcon(CollectableType type) => IconOrError(FindCollectable(type), type);

    public Image? GetElementGoalIcon(ElementType type) => IconOrError(FindElement(type), type);

    public Image? GetSpecialBlockGoalIcon(SpecialBlockType type) => IconOrError(FindSpecialBlock(type), type);

    Transform? IMatch3Hud.GetCollectableGoalIcon(CollectableType type) => GetCollectableGoalIcon(type)?.Transform;

    Transform? IMatch3Hud.GetElementGoalIcon(ElementType type) => GetElementGoalIcon(type)?.Transform;

    Transform? IMatch3Hud.GetSpecialBlockGoalIcon(SpecialBlockType type) => GetSpecialBlockGoalIcon(type)?.Transform;

    public void PunchCollectableGoalIcon(CollectableType type) => FindCollectable(type)?.Punch();

    public void PunchElementGoalIcon(ElementType type) => FindElement(type)?.Punch();

    public void PunchSpecialBlockGoalIcon(SpecialBlockType type) => FindSpecialBlock(type)?.Punch();

    private BaseGoalUIElement? FindCollectable(CollectableType type) =>
        GoalElements.FirstOrDefault(e => e is CollectGoalUIElement && e.IsCollectable(type));

    private BaseGoalUIElement? FindElement(ElementType type)
    {
        var elements = GoalElements;
        return elements.FirstOrDefault(e => e is CollectGoalUIElement && e.IsElement(type))
            ?? elements.FirstOrDefault(e => e is DestroyAllGoalUIElement && e.IsElement(type));
    }

    private BaseGoalUIElement? FindSpecialBlock(SpecialBlockType type)
    {
        var elements = GoalElements;
        return elements.FirstOrDefault(e => e is CollectGoalUIElement && e.IsSpecialBlock(type))
            ?? elements.FirstOrDefault(e => e is DestroyAllGoalUIElement && e.IsSpecialBlock(type));
    }

    private static Image? IconOrError<T>(BaseGoalUIElement? element, T type)
        where T : struct, Enum
    {
        if (element == null)
        {
            Logger.LogError(type + " goal not found");
            return null;
        }

        return element.GetImage();
    }

    // ---- the difficulty's skin ----

    /// <summary>Loads the skin of a difficulty and, once it is there, puts its eight pictures on the display.</summary>
    public void LoadItemsByDifficultyPackaged(ItemsByDifficulty? items)
    {
        if (items?.ItemsByDifficultyInGameUIAsync == null)
        {
            Logger.LogWarning("Match3HUD: no skin for this difficulty; the display keeps its own");
            return;
        }

        if (itemsByDifficultyInstance != null && !itemsByDifficultyInstance.IsDestroyed)
        {
            GameObject.Destroy(itemsByDifficultyInstance);
        }

        var instance = GameObject.Instantiate(items.ItemsByDifficultyInGameUIAsync, Transform);
        itemsByDifficultyInstance = instance;
        instance.SetActive(true);
        var loader = instance.GetComponent<PackagedObjectLoader>();
        if (loader == null)
        {
            Logger.LogError("Match3HUD: the skin template carries no packaged object loader");
            return;
        }

        loader.InstantiatePackagedObject();
        loader.RunAfterLoading(ApplySkin);
    }

    private void ApplySkin(GameObject loaded)
    {
        var skin = loaded.GetComponent<Match3ItemsByDifficultyInGameUIPackaged>();
        if (skin == null)
        {
            Logger.LogError("Match3HUD: the loaded skin carries no pictures");
            return;
        }

        SetSprite(leftBarImage, skin.LeftBarSprite);
        SetSprite(movesBoxImage, skin.MovesBoxSprite);
        SetSprite(goalsImage, skin.GoalsSprite);
        SetSprite(settingsButtonImage, skin.SettingsButtonSprite);
        SetSprite(progressBackgroundImage, skin.ProgressBackgroundSprite);
        SetSprite(medalContainerImage, skin.MedalContainerSprite);
        SetSprite(powerUpBarImage, skin.PowerUpBarSprite);
        SetSprite(arrowsImage, skin.ArrowsSprite);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>Builds the display on an interface parent (see <see cref="Match3HudTemplates.BuildHud"/>).</summary>
    public static Match3HUD Build(RectTransform parent) => Match3HudTemplates.BuildHud(parent);
}
