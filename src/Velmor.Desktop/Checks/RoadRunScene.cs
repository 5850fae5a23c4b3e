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
/// each line, its reward popup, the level-up), the city's Play button, the level entry's Play, level 1 played by
/// drags of the swaps the level bot chooses, the level-complete screen's way back, the rewards flying into the
/// city's wallet, level 2 left through its quit popup (a life spent, then given back by the QA time cheat moving the
/// game's clock on one cooldown), a market stand bought from the catalogue, placed, counting down on its
/// construction timer and skipped with gems, and a character walking the roads. Lines: "road: click X Y",
/// "road: drag X1 Y1 X2 Y2" (window pixels),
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

    /// <summary>The road's steps and the helpers they use; the week's days (<see cref="WeekRunScene"/>) build on them.</summary>
    internal class RoadRun : Behaviour
    {
        private readonly string? shots = Environment.GetEnvironmentVariable(SHOTS_VARIABLE);
        private bool failed;

        /// <summary>True once a step failed (the run then ends).</summary>
        protected bool Failed => failed;

        /// <summary>What this run's screenshots and log lines start with.</summary>
        protected virtual string ShotPrefix => "road-";

        protected override void Start() => StartCoroutine(Run());

        protected IEnumerator Run()
        {
            yield return Wait("city", static () => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete && Hud() is { IsReady: true }, 120);
            if (failed)
            {
                yield break;
            }

            if (ScenesController.IsIntroRunning)
            {
                // The intro's skip button comes after its delay; a press on it closes the intro.
                yield return Wait("intro skip button", static () => IntroSceneController.ShownSkipButton != null || !ScenesController.IsIntroRunning, 20);
                if (IntroSceneController.ShownSkipButton is { } skip)
                {
                    Click(skip);
                }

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

            if (!failed)
            {
                yield return SpendALifeAndGetItBack();
            }

            if (!failed)
            {
                yield return BuyPlaceAndBuild(save);
            }

            if (!failed)
            {
                yield return WatchACharacterWalk();
            }

            if (failed)
            {
                yield break;
            }

            Say("road: done");
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }

        /// <summary>
        /// The next level entered from the HUD and left through its settings and the quit popup: one life fewer on
        /// the HUD's lives bar with the time to the next one running; then the game's clock is moved on by one
        /// cooldown with the QA time cheat and the life comes back.
        /// </summary>
        protected IEnumerator SpendALifeAndGetItBack()
        {
            var lives = Velmor.Lives.LivesManager.Instance;
            if (lives == null || !Velmor.Lives.LivesManager.Initialized)
            {
                Fail("the city has no lives");
                yield break;
            }

            var before = lives.Lives;
            var previous = GameScene.LastInstance;
            Click(Hud()!._match3Button!.GameObject);
            yield return Wait("level 2 entry screen", static () => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true }, 20);
            yield return new WaitForSeconds(1.5f);
            if (failed || UIManager.Instance?.GetCurrentMenu() is not Match3EntryScreen { _actionButton: not null } entry)
            {
                Fail("the second entry screen has no play button");
                yield break;
            }

            Click(entry._actionButton.GameObject);
            yield return Wait("level 2 started", () => GameScene.LastInstance is { gameStarted: true, gameBoard: not null } started && !ReferenceEquals(started, previous), 40);
            if (failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1f);
            Shot("6-level-2");
            var scene = GameScene.LastInstance!;
            Click(scene.hud!.settingsButton!.GameObject);
            yield return Wait("level settings", static () => UIManager.Instance?.GetOpenedPopupScreen<InGameSettingsPopup>() is { IsShowing: true }, 10);
            yield return new WaitForSeconds(0.8f);
            if (failed)
            {
                yield break;
            }

            Click(UIManager.Instance!.GetOpenedPopupScreen<InGameSettingsPopup>()!.exitButton!.GameObject);
            yield return Wait("quit popup", static () => UIManager.Instance?.GetOpenedPopupScreen<ExitGamePopup>() is { IsShowing: true }, 10);
            yield return new WaitForSeconds(0.8f);
            Shot("6-quit-popup");
            if (failed)
            {
                yield break;
            }

            Click(UIManager.Instance!.GetOpenedPopupScreen<ExitGamePopup>()!._quitButton!.GameObject);
            yield return Wait("back in the city after quitting", static () => ScenesController.GetCurrentScene() == ScenesController.CITY && Hud() is { IsReady: true }
                && Velmor.Lives.LivesManager.Initialized, 40);
            yield return new WaitForSeconds(1.5f);
            lives = Velmor.Lives.LivesManager.Instance!;
            var bar = Hud()?.GetComponentsInChildren<Velmor.Lives.LivesBar>(true).FirstOrDefault();
            var count = lives.Lives.ToString(CultureInfo.InvariantCulture);
            if (failed || bar?.livesText == null || lives.Lives != before - 1 || bar.livesText.Text != count || bar.timerText?.GameObject.ActiveInHierarchy != true)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the level left did not spend a life shown on the HUD ({before} -> {lives.Lives}, HUD '{bar?.livesText?.Text}', timer '{bar?.timerText?.Text}')"));
                yield break;
            }

            Shot("7-life-spent");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: a life spent ({before} -> {lives.Lives}), next one in {bar.timerText.Text}"));

            var minutes = (int)Math.Ceiling(lives.FreeLifeCooldownTime / 60.0);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: the game's clock moves on {minutes} min (QA time cheat)"));
            Velmor.Data.AntiCheat.AddMinutesUsingQACheat(minutes);
            yield return Wait("the life regenerated", () => lives.Lives == before && bar.fullLivesText?.GameObject.ActiveInHierarchy == true, 20, quiet: true);
            if (failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(0.5f);
            Shot("8-life-back");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the life came back after {minutes} min ({lives.Lives} lives, HUD '{bar.livesText.Text}' {bar.fullLivesText?.Text})"));
        }

        /// <summary>
        /// The HUD's catalogue, the market stand's tab and slot, the placement editor's confirm and the price paid;
        /// the stand under construction tapped: its construction menu counts down on the timer; the skip paid with
        /// gems; the stand built.
        /// </summary>
        protected IEnumerator BuyPlaceAndBuild(Velmor.Data.ProfileData save)
        {
            const int stand = 1004;
            var definition = BalanceManager.Instance?.Data?.GetGridElement(stand);
            var gallery = Hud()?._galleryHudComponent;
            if (definition == null || gallery == null || !gallery.ActiveInHierarchy)
            {
                Fail("the HUD shows no catalogue (or the catalogue has no market stand)");
                yield break;
            }

            var gemsBefore = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            Click(gallery);
            yield return Wait("catalogue or its card", static () => UIManager.Instance?.GetCurrentMenu() is Velmor.City.Gallery { IsShowing: true } || UIManager.Instance?.CurrentPopup is { IsShowing: true }, 10, quiet: true);
            yield return AnswerPopups("Close Button");
            yield return Wait("catalogue", static () => UIManager.Instance?.GetCurrentMenu() is Velmor.City.Gallery { IsShowing: true }, 10);
            yield return new WaitForSeconds(1f);
            Shot("9-catalogue");
            if (failed || UIManager.Instance?.GetCurrentMenu() is not Velmor.City.Gallery catalogue || catalogue.Tabs.FirstOrDefault(t => t._tabType == definition.GalleryTabType) is not { } tab)
            {
                Fail("the catalogue has no tab for the market stand");
                yield break;
            }

            Click(tab.GameObject);
            yield return Wait("catalogue tab", () => catalogue.CurrentGalleryTab == definition.GalleryTabType && catalogue.ShownSlots.Any(s => s.GetElementId() == stand), 10);
            yield return new WaitForSeconds(1f);
            Shot("10-catalogue-tab");
            if (failed)
            {
                yield break;
            }

            var map = GridMap.Instance!;
            Click(catalogue.ShownSlots.First(s => s.GetElementId() == stand)._purchaseButton!.GameObject);
            yield return Wait("placement editor", () => GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null, 10);
            yield return new WaitForSeconds(1f);
            Shot("11-placing");
            if (failed)
            {
                yield break;
            }

            var element = map.SelectedElement!;
            Click(GridEditorScreen.GetOpened()!._confirm!.GameObject);
            yield return new WaitForSeconds(1f);
            yield return AnswerPopups("OK Button", "Confirm Button", "Buy Button");
            yield return Wait("placed and under construction", () => element.State?.CurrentAction == ActionType.Constructing, 10);
            var paid = gemsBefore - save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            if (failed || paid != definition.CalculateBuyPrice().Amount)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the stand was not paid for ({paid} gems)"));
                yield break;
            }

            yield return new WaitForSeconds(1f);
            Shot("12-constructing");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: market stand bought for {paid} gems and placed at cell {element.State!.CellPositionX},{element.State.CellPositionY}"));

            TapOnMap(element);
            yield return Wait("construction menu", static () => UIManager.Instance?.GetCurrentMenu() is ConstructionMenu { IsShowing: true }, 10);
            yield return new WaitForSeconds(1f);
            if (failed || UIManager.Instance?.GetCurrentMenu() is not ConstructionMenu menu)
            {
                yield break;
            }

            Shot("13-construction-menu");
            var leftAtFirst = menu.CurrentTime;
            yield return new WaitForSeconds(3f);
            if (menu.CurrentTime >= leftAtFirst || menu.CurrentTime <= 0)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the construction timer does not run ({leftAtFirst} s -> {menu.CurrentTime} s)"));
                yield break;
            }

            Shot("13-construction-menu-later");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: built on its timer, {leftAtFirst} s -> {menu.CurrentTime} s left"));

            var gems = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            Click(menu._skipButton!._button!.GameObject);
            yield return new WaitForSeconds(1f);
            Shot("14-skip");
            yield return AnswerPopups("Hard Currency Button", "OK Button", "Confirm Button");
            yield return Wait("construction skipped and finished", () => element.State?.CurrentAction == ActionType.Idle, 10);
            if (failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1.5f);
            Shot("15-built");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: construction skipped for {gems - save.Wallet.GetCurrency(CurrencyType.Hard).Amount} gems, the stand is built"));
        }

        /// <summary>A character of the city walks: its position changes along the roads within a few seconds.</summary>
        protected IEnumerator WatchACharacterWalk()
        {
            var characters = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>();
            if (characters.Length == 0)
            {
                Fail("no character stands in the city");
                yield break;
            }

            var start = characters.Select(c => c.Transform.Position).ToArray();
            yield return new WaitForSeconds(0.5f);
            Shot("16-character");
            yield return Wait("a character walking", () => characters.Where((c, i) => Vector3.Distance(c.Transform.Position, start[i]) > 0.1f).Any(), 40, quiet: true,
                onTimeout: () =>
                {
                    // Says what held each character, so a failed run names its cause.
                    foreach (var character in characters)
                    {
                        PlatformLog.Info("road: " + CharacterWalkReport.Describe(character));
                    }
                });
            if (failed)
            {
                yield break;
            }

            var walker = characters.Where((c, i) => Vector3.Distance(c.Transform.Position, start[i]) > 0.1f).First();
            Shot("16-character-walked");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: character {walker.CharacterId} walks the roads ({walker.Transform.Position.X:0.0}, {walker.Transform.Position.Y:0.0})"));
        }

        /// <summary>While a popup shows, presses its first shown button of the given names (in that order of preference).</summary>
        protected IEnumerator AnswerPopups(params string[] names)
        {
            for (var i = 0; i < 4 && !failed; i++)
            {
                var popup = UIManager.Instance?.CurrentPopup;
                if (popup is not { IsShowing: true })
                {
                    yield break;
                }

                var buttons = popup.GetComponentsInChildren<Button>(true).Where(b => b.GameObject.ActiveInHierarchy).ToList();
                var press = names.Select(n => buttons.FirstOrDefault(b => b.GameObject.Name == n)).FirstOrDefault(b => b != null);
                if (press == null)
                {
                    Fail(popup.GetType().Name + " has none of the buttons " + string.Join(", ", names));
                    yield break;
                }

                yield return new WaitForSeconds(0.5f);
                Click(press.GameObject);
                var asked = Time.UnscaledTimeSinceStart;
                while (ReferenceEquals(UIManager.Instance?.CurrentPopup, popup) && popup.IsShowing && Time.UnscaledTimeSinceStart - asked < 5f)
                {
                    yield return null;
                }

                yield return new WaitForSeconds(0.5f);
            }
        }

        /// <summary>Asks for a tap on a map element, at the centre of its touch area.</summary>
        protected static void TapOnMap(GridElement element)
        {
            var at = element._touchCollider is { } touch ? new Vector3(touch.Bounds.X + (touch.Bounds.Width / 2f), touch.Bounds.Y + (touch.Bounds.Height / 2f), 0f) : element.Transform.Position;
            var point = Camera.Main!.WorldToScreenPoint(at);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)point.X} {(int)point.Y}"));
        }

        /// <summary>
        /// A new game's first story mission: its dialog over the city, read by clicks on each line's Next button once
        /// the line is written, then its reward popup's button (and a level-up popup's), until the mission is
        /// finished and the city is free again.
        /// </summary>
        protected IEnumerator ReadFirstMission()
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

                // The mission's task step (build, collect): this road plays its dialogs and reward; what each task
                // asks of the player is played by the task kinds' own tests, so the open tasks get what they lack.
                if (DoTheTasksOf(initialMission) is > 0 and var done)
                {
                    Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the first mission's task step ({done} tasks) done"));
                }

                yield return null;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: first mission read ({lines} lines, {clicks} clicks), the city is free"));
        }

        /// <summary>
        /// The new game's first mission, as the packaged initial data names it, is finished, its rewards have landed
        /// and a level they reached has shown its popup (it opens a few frames after the level).
        /// </summary>
        private static int DoTheTasksOf(int missionId)
        {
            if (!Velmor.NarrativeMissions.NarrativeMissionsManager.Exists
                || Velmor.NarrativeMissions.NarrativeMissionsManager.Instance?.GetStartedMission(missionId) is not { } mission
                || !mission.IsWaitingForTasksToComplete() || mission.State is not { CurrentStepIndex: >= 0 } state
                || mission.Data?.Steps is not { } steps || state.CurrentStepIndex >= steps.Count
                || steps[state.CurrentStepIndex] is not Velmor.NarrativeMissions.TaskGroupStepData group)
            {
                return 0;
            }

            var done = 0;
            foreach (var task in group.Tasks)
            {
                if (task._taskGroup == group && !task.isCompleted(task.Progress()))
                {
                    task.ForceAddProgress(task.MaxProgress() - task.Progress());
                    done++;
                }
            }

            return done;
        }

        private static bool FirstMissionDone(int initialMission) =>
            Velmor.NarrativeMissions.NarrativeMissionsManager.Exists && Velmor.NarrativeMissions.NarrativeMissionsManager.Instance is { isInit: true } missions
                && (initialMission <= 0 || missions.IsMissionCompleted(initialMission))
                && Profile.Instance?.Data is { RecordsInAnimation.Count: 0 } save
                && (save.Stats.LevelUpRewardsPaidLevel < 0 || save.Stats.LevelUpRewardsPaidLevel >= save.Stats.PlayerLevel);

        /// <summary>Waits up to a few seconds for a click's effect; a click that did not land is asked again after it.</summary>
        protected static IEnumerator WaitBriefly(Func<bool> until)
        {
            var asked = Time.UnscaledTimeSinceStart;
            while (!until() && Time.UnscaledTimeSinceStart - asked < 5f)
            {
                yield return null;
            }
        }

        /// <summary>Asks for drags of the swaps the bot chooses until the scene ends the level; a drag that did not swap is asked again.</summary>
        protected IEnumerator PlayLevel(GameScene scene)
        {
            var board = scene.gameBoard!;
            var number = Profile.Instance?.Data?.Match3Data?.Level?.CurrentLevel ?? 1;
            var choice = new System.Random(1);
            var camera = Camera.Main;
            var drags = 0;
            while (!scene.gameFinished && drags < 80)
            {
                yield return Wait("board still", () => scene.gameFinished
                    || (!board.inputLocked && !board.ArePiecesFalling() && !board.TilesSwapHelper.CurrentlySwapping && HasAllowedSwap(board)), 30, quiet: true);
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
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: level {number} won with {drags} drags, {board.currentLimit} moves left"));
                Shot("3-level-won");
            }
            else if (!failed)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"level {number} not won ({drags} drags, finished {scene.gameFinished})"));
            }
        }

        protected static GameHudScreen? Hud() => GameObject.FindFirstObjectByType<GameHudScreen>();

        // A swap the board would take now: level 1's tutorial allows only the move it shows (and none until its
        // overlay is open).
        protected static bool HasAllowedSwap(GameBoard board)
        {
            var helper = board.TilesSwapHelper;
            return helper.GetPossibleSwapsWithoutPowerups().Exists(s => !helper.IsABlockedStartingMove(s.tileA) && !helper.IsABlockedSwap(s.tileA, s.tileB));
        }

        protected static void Click(GameObject target)
        {
            var rect = target.GetComponent<RectTransform>()!;
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            var centre = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2f);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)centre.X} {(int)centre.Y}"));
        }

        protected IEnumerator Wait(string step, Func<bool> until, float seconds, bool quiet = false, Action? onTimeout = null)
        {
            var start = Time.UnscaledTimeSinceStart;
            while (!failed && !until())
            {
                if (Time.UnscaledTimeSinceStart - start > seconds)
                {
                    onTimeout?.Invoke();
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

        protected void Fail(string why)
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

        protected void Shot(string name)
        {
            if (!string.IsNullOrEmpty(shots))
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(shots, ShotPrefix + name + ".png"));
            }
        }

        protected static void Say(string line) => PlatformLog.Info(line);
    }
}
