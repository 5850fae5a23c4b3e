using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// One goal on the heads-up display: its icon, its count, a cross while it is open and a tick once it is done.
/// The kinds differ in what they count and how they write it: score goals and destroy-all goals have their own,
/// every other goal is a collect widget.
/// </summary>
public class BaseGoalUIElement : Behaviour
{
    /// <summary>The trigger of the tick's (and the count's) animator when the goal is reached.</summary>
    public const string GOAL_ACHIEVED_TRIGGER = "GoalAchieved";

    public const string REACHED_GOAL_SOUND = "gameplay_ReachedGoal";

    /// <summary>How long an icon's punch lasts, in seconds.</summary>
    public const float PUNCH_TIME = 0.35f;

    public Image? image;
    public Image? tickImage;
    public Image? crossImage;
    public Label? amountText;

    /// <summary>The punch's extra scale over its 0..1 run.</summary>
    public AnimationCurve collectAnimation = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.3f), new Keyframe(1f, 0f));

    public Goal? currentGoal;
    public int targetAmount;
    public int currentAmount;

    private Tween? punch;

    /// <summary>The tick shows; never turns back through <see cref="UpdateGoal"/>.</summary>
    public bool IsCompleted { get; protected set; }

    protected override void Awake()
    {
        base.Awake();
        HideMarks();
    }

    /// <summary>A new widget shows neither the tick nor the cross.</summary>
    public void HideMarks()
    {
        tickImage?.GameObject.SetActive(false);
        crossImage?.GameObject.SetActive(false);
    }

    public virtual void Fill(Goal goal, Match3SpritesBinder? spritesBinder, GameState state, Level level) => currentGoal = goal;

    /// <summary>Re-reads the goal's counter: a changed amount is shown, and reaching the target ticks the widget.</summary>
    public virtual void UpdateGoal(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var amount = state.GetGoalStateAmount(currentGoal);
        if (IsCompleted || amount == currentAmount)
        {
            return;
        }

        UpdateCurrentAmount(amount);
        CheckCompletion();
    }

    public virtual void SetCompletedTick(bool completed)
    {
        IsCompleted = completed;
        crossImage?.GameObject.SetActive(!completed);
        if (tickImage == null)
        {
            return;
        }

        tickImage.GameObject.SetActive(completed);
        if (completed)
        {
            tickImage.GameObject.GetComponent<Animator>()?.SetTrigger(GOAL_ACHIEVED_TRIGGER);
            AudioManager.Instance?.SFXPlayer?.PlaySound(REACHED_GOAL_SOUND, false);
        }
    }

    public virtual void UpdateCurrentAmount(int stateAmount) => currentAmount = stateAmount;

    /// <summary>At or past the target: the count stops at the target and the tick shows.</summary>
    public void CheckCompletion()
    {
        if (currentAmount >= targetAmount)
        {
            currentAmount = targetAmount;
            SetCompletedTick(true);
        }
    }

    /// <summary>A short swell of the icon as a collected item lands on it.</summary>
    public void Punch()
    {
        if (image == null)
        {
            return;
        }

        punch?.Kill();
        var icon = image;
        punch = Tweening.Value(0f, 1f, PUNCH_TIME, t =>
        {
            if (!icon.IsDestroyed)
            {
                var scale = 1f + collectAnimation.Evaluate(t);
                icon.Transform.LocalScale = new Vector3(scale, scale, scale);
            }
        }).SetEase(Ease.OutSine).SetTarget(this).OnComplete(() => punch = null);
    }

    public Image? GetImage() => image;

    public bool IsCollectable(CollectableType type) => currentGoal is CollectCollectableGoal goal && goal.collectableType == type;

    public bool IsElement(ElementType type) => currentGoal switch
    {
        CollectElementGoal goal => goal.elementType == type,
        DestroyAllGoal goal => goal.destroyAllType == DestroyAllType.Element && goal.elementType == type,
        _ => false,
    };

    public bool IsSpecialBlock(SpecialBlockType type) => currentGoal switch
    {
        CollectSpecialBlockGoal goal => goal.specialBlockType == type,
        DestroyAllGoal goal => goal.destroyAllType == DestroyAllType.SpecialBlock && goal.specialBlockType == type,
        _ => false,
    };

    protected override void OnDestroy()
    {
        punch?.Kill();
        punch = null;
        base.OnDestroy();
    }

    protected static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }
}

/// <summary>A goal of pieces to collect: "owned/target" with <see cref="showTargetAmount"/>, else the count still to collect.</summary>
public class CollectGoalUIElement : BaseGoalUIElement
{
    public bool showTargetAmount;

    public override void Fill(Goal goal, Match3SpritesBinder? spritesBinder, GameState state, Level level)
    {
        ArgumentNullException.ThrowIfNull(goal);
        currentGoal = goal;
        SetIcon(image, spritesBinder?.GetGoalSprite(goal, level));
        targetAmount = goal.GoalAmount(level);
        WriteAmount();
    }

    /// <summary>The count as the widget writes it.</summary>
    public string AmountText() => showTargetAmount
        ? currentAmount.ToString(CultureInfo.InvariantCulture) + "/" + targetAmount.ToString(CultureInfo.InvariantCulture)
        : (targetAmount - currentAmount).ToString(CultureInfo.InvariantCulture);

    public override void UpdateCurrentAmount(int stateAmount)
    {
        currentAmount = stateAmount;
        WriteAmount();
        amountText?.GameObject.GetComponent<Animator>()?.SetTrigger(GOAL_ACHIEVED_TRIGGER);
    }

    public override void SetCompletedTick(bool completed)
    {
        amountText?.GameObject.SetActive(!completed);
        base.SetCompletedTick(completed);
    }

    private void WriteAmount()
    {
        if (amountText != null)
        {
            amountText.Text = AmountText();
        }
    }
}

/// <summary>A score to reach: the target in points, ticked once the score gets there.</summary>
public class ScoreGoalUIElement : BaseGoalUIElement
{
    public const string POINTS_KEY = "match3_goalpoup_goalelement_item_points";

    public Label? scorePointsText;

    public override void Fill(Goal goal, Match3SpritesBinder? spritesBinder, GameState state, Level level)
    {
        ArgumentNullException.ThrowIfNull(goal);
        currentGoal = goal;
        targetAmount = goal.GoalAmount(level);
        if (amountText != null)
        {
            amountText.Text = targetAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (scorePointsText != null && LocalizationService.Instance.IsReady)
        {
            scorePointsText.Text = LocalizationService.Instance.LocalizeString(POINTS_KEY);
        }
    }
}

/// <summary>Pieces to clear from the board: the count still on it, ticked at once when none are left.</summary>
public class DestroyAllGoalUIElement : BaseGoalUIElement
{
    public override void Fill(Goal goal, Match3SpritesBinder? spritesBinder, GameState state, Level level)
    {
        ArgumentNullException.ThrowIfNull(goal);
        currentGoal = goal;
        SetIcon(image, spritesBinder?.GetGoalSprite(goal, level));
        UpdateGoal(state);
    }

    public override void UpdateGoal(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var amount = state.GetGoalStateAmount(currentGoal);
        if (amountText != null)
        {
            amountText.Text = amount.ToString("N0", CultureInfo.InvariantCulture);
        }

        if (!IsCompleted && amount == 0)
        {
            SetCompletedTick(true);
        }
    }

    public override void SetCompletedTick(bool completed)
    {
        base.SetCompletedTick(completed);
        amountText?.GameObject.SetActive(!completed);
        if (completed)
        {
            image?.GameObject.GetComponent<Animator>()?.SetTrigger(GOAL_ACHIEVED_TRIGGER);
        }
    }
}
