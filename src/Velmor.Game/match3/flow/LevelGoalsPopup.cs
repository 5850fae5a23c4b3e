/*
 * Shows a level's goals briefly before play begins. The static show method obtains the screen from
 * the match-3 UI manager, fills it with one widget per goal and makes it the current menu. Once
 * started, a coroutine closes the screen after a fixed delay and tells the game scene, which is
 * how control passes on to play.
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

/// <summary>The level's goals before play: shows itself, closes itself after 2 s and starts play.</summary>
public class LevelGoalsPopup : MenuScreen
{
    public const float CLOSE_AFTER = 2f;

    public RectTransform? goalGroup;
    public Match3SpritesBinder? spritesBinder;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.M3LevelGoalsScreen;

    /// <summary>Spawns the goals screen, fills it and makes it the current menu.</summary>
    public static void ShowLevelGoals(Level level, GameState gameState)
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The level goals cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        manager.GetMenuScreenAsync<LevelGoalsPopup>(MenuScreenType.M3LevelGoalsScreen, popup =>
        {
            popup.SetGoalsAndLevel(level, gameState);
            manager.ShowMenu(popup);
        });
    }

    public void SetGoalsAndLevel(Level level, GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(level);
        // A null level throws even when there is no goal group; a missing group merely leaves the
        // screen without widgets.
        if (goalGroup == null)
        {
            return;
        }

        // The same widgets as the display's, one per goal in order; the row is laid out again once the last has come.
        var group = goalGroup;
        var manager = Match3UIManager.Instance;
        // Set to the full count before the loop because Arrived can run at once, as in the branch
        // without a manager. Three goals count 3, 2, 1, 0, with one rebuild at the end; a level
        // with no goals never rebuilds.
        var pending = level.goals.Count;
        foreach (var goal in level.goals)
        {
            void Arrived(BaseGoalUIElement element)
            {
                element.Fill(goal, spritesBinder, gameState, level);
                // A widget may arrive after the screen has closed itself, hence the check that the
                // group still exists.
                if (--pending == 0 && !group.IsDestroyed)
                {
                    LayoutRebuilder.ForceRebuildLayoutImmediate(group);
                }
            }

            if (manager != null)
            {
                manager.GetGoalUIElementFromGoal(goal, group.Transform, Arrived);
            }
            else
            {
                Arrived(Match3HudTemplates.MakeGoalUIElement(goal, group.Transform));
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        // The delay runs from Start and does not wait for widgets that are still on their way.
        StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CLOSE_AFTER);
        // The screen closes before the scene is told, so whatever the scene opens in response
        // comes after this menu's Close call.
        Close();
        GameScene.LastInstance?.OnLevelGoalsPopupClosed();
    }
}
