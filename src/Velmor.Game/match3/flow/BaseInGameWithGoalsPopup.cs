/*
 * Adds a row of goal items to a popup over the board. SetPopupInfo lets the base store the scene
 * and apply any skin, which arrives at SetDifficultyLayout here; SetLevelGoals then reads the
 * board's state through that stored scene. It drops the completed goals, builds the row when first
 * needed and adds one item for each goal left. Without a board state or a goals container it lists
 * nothing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>A popup over the board that also lists the goals still open.</summary>
public class BaseInGameWithGoalsPopup : BaseInGamePopup
{
    public const string GOAL_CONTAINER_NAME = "Goal container";

    public RectTransform? _goalsContainer;
    public RectTransform? _goalsParent;
    public List<RectTransform>? _instantiatedGoals;
    public Match3SpritesBinder? _spritesBinder;

    public override void SetPopupInfo(Level level, GameScene gameScene)
    {
        // The base call must come first: it sets _gameScene, through which SetLevelGoals finds the
        // board's state.
        base.SetPopupInfo(level, gameScene);
        SetLevelGoals(level);
    }

    /// <summary>One square item per goal not yet complete, in level order: "{current}/{target}", or what is left on the board.</summary>
    public void SetLevelGoals(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var state = _gameScene?.gameBoard?.gameState;
        if (state == null || _goalsContainer == null)
        {
            return;
        }

        var open = level.goals.Where(g => !g.IsComplete(state)).ToList();
        if (open.Count == 0)
        {
            return;
        }

        if (_goalsParent == null)
        {
            _goalsParent = RectTransform.Create(GOAL_CONTAINER_NAME, _goalsContainer);
            _goalsParent.AnchorMin = _goalsParent.AnchorMax = new Vector2(0.5f, 0.5f);
            _goalsParent.AnchoredPosition = Vector2.Zero;
            _goalsParent.Transform.LocalScale = Vector3.One;
            // The fitter sizes the centred row to its minimum, so the items stay in the middle
            // whatever their number: three items 80 wide with two gaps of 5 take 250.
            var fitter = _goalsParent.GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.MinSize;
            fitter.VerticalFit = FitMode.MinSize;
            var row = _goalsParent.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 5f;
            row.ChildAlignment = TextAnchor.MiddleCenter;
        }

        _instantiatedGoals ??= new List<RectTransform>();
        var side = _goalsContainer.Rect.Height;
        foreach (var goal in open)
        {
            var text = goal is DestroyAllGoal
                ? state.GetGoalStateAmount(goal).ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", state.GetGoalStateAmount(goal), goal.GoalAmount(level));
            _instantiatedGoals.Add(Match3PopupTemplates.GoalItem(_goalsParent, goal, _spritesBinder?.GetGoalSprite(goal, level), text, side));
        }
    }

    public override void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        base.SetDifficultyLayout(itemsByDifficulty);
        var image = _goalsContainer?.GameObject.GetComponent<Image>();
        // The base call has already thrown for a null skin. A skin without a container sprite
        // leaves the present image in place.
        if (image != null && itemsByDifficulty.RewardsContainerSprite != null)
        {
            image.Sprite = itemsByDifficulty.RewardsContainerSprite;
        }
    }
}
