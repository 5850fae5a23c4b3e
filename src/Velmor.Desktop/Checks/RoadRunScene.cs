using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Boot;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

/// <summary>
/// "road": a new player's first session, driven through the window's own mouse. The game boots as usual (splash,
/// city); this scene's watcher says on the log where to press and where to drag, and a driver outside the game
/// (.ci/road, with xdotool) sends those presses to the window: the intro, the city's Play button, the level entry's
/// Play, level 1 played by drags of the swaps the level bot chooses, the level-complete screen's way back, and the
/// rewards flying into the city's wallet. Lines: "road: click X Y", "road: drag X1 Y1 X2 Y2" (window pixels),
/// "road ok: STEP", "road FAILED: STEP", and "road: done" before the game quits. With VELMOR_ROAD_SHOTS set to a
/// folder, a screenshot is written at each step.
/// </summary>
public static class RoadRunScene
{
    public const string NAME = "road";
    public const string SHOTS_VARIABLE = "VELMOR_ROAD_SHOTS";

    public static void Register()
    {
        BootScene.RegisterScenes();
        SceneManager.Register(NAME, _ =>
        {
            var watcher = new GameObject("Road Run");
            GameObject.DontDestroyOnLoad(watcher);
            watcher.AddComponent<RoadRun>();
            SceneManager.LoadScene(ScenesController.BOOT);
        });
    }

    private sealed class RoadRun : Behaviour
    {
        private readonly string? shots = Environment.GetEnvironmentVariable(SHOTS_VARIABLE);
        private bool failed;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return Wait("city", static () => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete && Hud() is { IsReady: true }, 120);
            if (failed)
            {
                yield break;
            }

            if (ScenesController.IsIntroRunning)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road: click {Screen.Width / 2} {Screen.Height / 2}"));
                yield return Wait("intro closed", static () => !ScenesController.IsIntroRunning, 20);
            }

            yield return new WaitForSeconds(1f);
            Shot("1-city");
            var save = Profile.Instance!.Data!;
            var softBefore = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
            var play = Hud()!._match3Button;
            if (play == null || !play.GameObject.ActiveInHierarchy)
            {
                Fail("the city shows no match-3 button");
                yield break;
            }

            Click(play.GameObject);
            yield return Wait("level entry screen", static () => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true }, 20);
            yield return new WaitForSeconds(1.5f);
            Shot("2-entry");
            var entry = UIManager.Instance?.GetCurrentMenu() as Match3EntryScreen;
            if (failed || entry?._actionButton == null)
            {
                Fail("the entry screen has no play button");
                yield break;
            }

            Click(entry._actionButton.GameObject);
            yield return Wait("level started", static () => GameScene.LastInstance is { gameStarted: true, gameBoard: not null }, 40);
            if (failed)
            {
                yield break;
            }

            Shot("3-level");
            yield return PlayLevel(GameScene.LastInstance!);
            if (failed)
            {
                yield break;
            }

            yield return Wait("level-complete screen", static () => UIManager.Instance?.GetCurrentMenu() is Match3CompleteLevelScreen { IsShowing: true }, 40);
            yield return new WaitForSeconds(4f);
            Shot("4-complete");
            var complete = UIManager.Instance?.GetCurrentMenu() as Match3CompleteLevelScreen;
            var exit = new[] { complete?._backToCityButton, complete?._maxLevelButton }.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
            if (failed || exit == null)
            {
                Fail("the level-complete screen has no way back to the city");
                yield break;
            }

            Click(exit.GameObject);
            yield return Wait("back in the city", static () => ScenesController.GetCurrentScene() == ScenesController.CITY && Hud() is { IsReady: true }, 40);
            yield return Wait("rewards flown in", () => save.Match3Data?.GetLevelRewards() is null or { Count: 0 } && save.RecordsInAnimation.Count == 0, 40);
            yield return new WaitForSeconds(1f);
            Shot("5-city-after-win");
            var soft = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
            if (!failed && soft > softBefore)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: wallet {softBefore} -> {soft} coins, level {save.Match3Data?.Level?.CurrentLevel}"));
            }
            else if (!failed)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the wallet did not change ({softBefore} -> {soft} coins)"));
            }

            Say("road: done");
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }

        /// <summary>Asks for drags of the swaps the bot chooses until the scene ends the level; a drag that did not swap is asked again.</summary>
        private IEnumerator PlayLevel(GameScene scene)
        {
            var board = scene.gameBoard!;
            var choice = new System.Random(1);
            var camera = Camera.Main;
            var drags = 0;
            while (!scene.gameFinished && drags < 80)
            {
                yield return Wait("board still", () => scene.gameFinished
                    || (!board.inputLocked && !board.ArePiecesFalling() && !board.TilesSwapHelper.CurrentlySwapping && board.TilesSwapHelper.PossibleSwaps.Count > 0), 30, quiet: true);
                if (failed || scene.gameFinished)
                {
                    break;
                }

                var swap = Velmor.Bot.LevelBot.ChooseSwap(board, choice);
                if (swap?.tileA == null || swap.tileB == null || camera == null)
                {
                    Fail("no swap to drag");
                    yield break;
                }

                var from = camera.WorldToScreenPoint(swap.tileA.Transform.Position);
                var to = camera.WorldToScreenPoint(swap.tileB.Transform.Position);
                var moves = board.currentLimit;
                drags++;
                Say(string.Create(CultureInfo.InvariantCulture, $"road: drag {(int)from.X} {(int)from.Y} {(int)to.X} {(int)to.Y}"));
                var asked = Time.UnscaledTimeSinceStart;
                while (board.currentLimit == moves && !scene.gameFinished && Time.UnscaledTimeSinceStart - asked < 6f)
                {
                    yield return null;
                }
            }

            if (!failed && scene.gameFinished && scene.level!.goals.All(g => g.IsComplete(board.gameState)))
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: level 1 won with {drags} drags, {board.currentLimit} moves left"));
                Shot("3-level-won");
            }
            else if (!failed)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"level 1 not won ({drags} drags, finished {scene.gameFinished})"));
            }
        }

        private static GameHudScreen? Hud() => GameObject.FindFirstObjectByType<GameHudScreen>();

        private static void Click(GameObject target)
        {
            var rect = target.GetComponent<RectTransform>()!;
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            var centre = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2f);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)centre.X} {(int)centre.Y}"));
        }

        private IEnumerator Wait(string step, Func<bool> until, float seconds, bool quiet = false)
        {
            var start = Time.UnscaledTimeSinceStart;
            while (!failed && !until())
            {
                if (Time.UnscaledTimeSinceStart - start > seconds)
                {
                    Fail(step + string.Create(CultureInfo.InvariantCulture, $" not reached in {seconds} s"));
                    yield break;
                }

                yield return null;
            }

            if (!failed && !quiet)
            {
                Say("road ok: " + step);
            }
        }

        private void Fail(string why)
        {
            if (failed)
            {
                return;
            }

            failed = true;
            Shot("failed");
            PlatformLog.Error("road FAILED: " + why);
            Say("road: done");
            StartCoroutine(QuitSoon());
        }

        private static IEnumerator QuitSoon()
        {
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }

        private void Shot(string name)
        {
            if (!string.IsNullOrEmpty(shots))
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(shots, "road-" + name + ".png"));
            }
        }

        private static void Say(string line) => PlatformLog.Info(line);
    }
}
