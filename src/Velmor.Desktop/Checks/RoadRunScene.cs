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
/// (.ci/road, with xdotool) sends those presses to the window: the intro, the first story mission's dialog (Next on
/// each line, its reward popup, the level-up), the city's Play button, the level entry's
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

            yield return ReadFirstMission();
            if (failed)
            {
                yield break;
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

        /// <summary>
        /// A new game's first story mission: its dialog over the city, read by clicks on each line's Next button once
        /// the line is written, then its reward popup's button (and a level-up popup's), until the mission is
        /// finished and the city is free again.
        /// </summary>
        private IEnumerator ReadFirstMission()
        {
            yield return Wait("first mission dialog", static () => CityUIManager.Instance?._dialog is { IsShowing: true, CurrentData: not null }, 30);
            if (failed)
            {
                yield break;
            }

            var dialog = CityUIManager.Instance!._dialog!;
            var initialMission = Velmor.API.InitData.InitData.FromJson(Resources.Load<TextAsset>(InitSettings.INIT_DATA)!.Text).InitialMission;
            Say("road ok: dialog line \"" + dialog.CurrentData!.Speech + "\"");
            var shot = false;
            var lines = 0;
            var clicks = 0;
            var start = Time.UnscaledTimeSinceStart;
            while (!(FirstMissionDone(initialMission) && UIManager.Instance?.IsUIAvailableToShow() == true))
            {
                if (Time.UnscaledTimeSinceStart - start > 90f)
                {
                    Fail(string.Create(CultureInfo.InvariantCulture, $"the first mission did not end with a free city ({lines} lines, {clicks} clicks)"));
                    yield break;
                }

                var popup = UIManager.Instance?.CurrentPopup;
                if (popup is { IsShowing: true })
                {
                    var button = popup.GameObject.GetComponentsInChildren<Button>()
                        .FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name is "OK Button" or "Close Button");
                    if (button == null)
                    {
                        Fail("the popup " + popup.GameObject.Name + " has no button to close it");
                        yield break;
                    }

                    yield return new WaitForSeconds(1f);
                    Shot("1-popup-" + popup.GameObject.Name.Replace(' ', '-'));
                    clicks++;
                    Click(button.GameObject);
                    yield return WaitBriefly(() => UIManager.Instance?.CurrentPopup != popup);
                    continue;
                }

                if (dialog.IsShowing && dialog.CurrentData is { } line && dialog.nextDialogButton is { ActiveInHierarchy: true } next)
                {
                    if (!shot)
                    {
                        Shot("1-dialog");
                        shot = true;
                    }

                    lines++;
                    clicks++;
                    Say("road ok: dialog line read \"" + line.Speech + "\"");
                    Click(next);
                    yield return WaitBriefly(() => !ReferenceEquals(dialog.CurrentData, line));
                    continue;
                }

                yield return null;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: first mission read ({lines} lines, {clicks} clicks), the city is free"));
        }

        /// <summary>
        /// The new game's first mission, as the packaged initial data names it, is finished, its rewards have landed
        /// and a level they reached has shown its popup (it opens a few frames after the level).
        /// </summary>
        private static bool FirstMissionDone(int initialMission) =>
            Velmor.NarrativeMissions.NarrativeMissionsManager.Exists && Velmor.NarrativeMissions.NarrativeMissionsManager.Instance is { isInit: true } missions
                && (initialMission <= 0 || missions.IsMissionCompleted(initialMission))
                && Profile.Instance?.Data is { RecordsInAnimation.Count: 0 } save
                && (save.Stats.LevelUpRewardsPaidLevel < 0 || save.Stats.LevelUpRewardsPaidLevel >= save.Stats.PlayerLevel);

        /// <summary>Waits up to a few seconds for a click's effect; a click that did not land is asked again after it.</summary>
        private static IEnumerator WaitBriefly(Func<bool> until)
        {
            var asked = Time.UnscaledTimeSinceStart;
            while (!until() && Time.UnscaledTimeSinceStart - asked < 5f)
            {
                yield return null;
            }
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
