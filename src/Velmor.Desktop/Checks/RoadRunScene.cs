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
using Velmor.NarrativeMissions;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

/// <summary>
/// "road": a new player's first session, driven through the window's own mouse. The game boots as usual (splash,
/// city); this scene's watcher says on the log where to press and where to drag, and a driver outside the game
/// (.ci/road, with xdotool) sends those presses to the window: the intro, the first story mission's dialog, its
/// tutorial's spotlit HUD entry and the mission screen's go button, level 1 played by drags of the swaps the level
/// bot chooses (with the level's own tutorial), the level-complete screen's way back, the mission's closing line
/// and reward, the first item held by the inventory's spotlight until a tap, the level-up; the second mission's
/// tutorial: its entry and go button, the spotlit gallery button, the gallery's first item bought and placed on the
/// tutorial's cell; level 2 left through its quit popup (a life spent, then given back by the QA time cheat moving
/// the game's clock on one cooldown), a market stand bought from the catalogue, placed, counting down on its
/// construction timer and skipped with gems; the story's next lines; the built stand tapped (the tap-and-hold
/// tooltip) and held; and a character walking the roads. Each step is its own routine, run in order by
/// <c>Run</c>. Lines: "road: click X Y", "road: drag X1 Y1 X2 Y2", "road: hold X Y SECONDS" (window pixels),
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
        /// <summary>The element the road buys: the one a new player's wallet can pay that is built on a timer (also the gallery's first item).</summary>
        private const int CityRoadStand = 1004;

        private readonly string? shots = Environment.GetEnvironmentVariable(SHOTS_VARIABLE);
        private bool failed;
        private bool closingOffers;

        /// <summary>While this holds, the level's drags wait (a check photographing the level's tutorial sets it).</summary>
        private Func<bool>? holdDrags;

        /// <summary>True once a step failed (the run then ends).</summary>
        protected bool Failed => failed;

        /// <summary>What this run's screenshots and log lines start with.</summary>
        protected virtual string ShotPrefix => "road-";

        protected override void Start() => StartCoroutine(Run());

        /// <summary>
        /// The road never buys the offers that open by themselves whenever the city is free: each is closed with its
        /// close button (the steps whose press an offer may take ask for it again).
        /// </summary>
        protected IEnumerator CloseOffers()
        {
            closingOffers = true;
            while (!failed)
            {
                if (UIManager.Exists && UIManager.Instance?.CurrentPopup is { IsShowing: true } popup and (Velmor.Shop.OffersPopup or Velmor.Shop.FlashPackOffersPopup))
                {
                    yield return new WaitForSeconds(0.8f);
                    if (popup.IsDestroyed || popup.IsHidingOrHidden)
                    {
                        continue;
                    }

                    var close = popup.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name == "Close Button");
                    if (close != null)
                    {
                        Say("road: an offer opened by itself (" + popup.GetType().Name + "), closed");
                        Click(close.GameObject);
                        var asked = Time.UnscaledTimeSinceStart;
                        while (!popup.IsDestroyed && !popup.IsHidingOrHidden && Time.UnscaledTimeSinceStart - asked < 5f)
                        {
                            yield return null;
                        }

                        yield return new WaitForSeconds(0.6f);
                    }
                }

                yield return null;
            }
        }

        protected IEnumerator Run()
        {
            StartCoroutine(CloseOffers());
            yield return Wait("city", static () => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete && Hud() is { IsReady: true }, 120);
            var save = Profile.Instance?.Data;
            var steps = new Func<IEnumerator>[]
            {
                CloseTheIntro,
                FirstMissionIntoLevelOne,
                () => WinLevelOneAndComeBack(save!),
                FinishTheFirstMission,
                SecondMissionsFirstBuilding,
                SpendALifeAndGetItBack,
                () => BuyPlaceAndBuild(save!),
                TapAndHoldABuilding,
                WatchACharacterWalk,
            };
            foreach (var step in steps)
            {
                if (failed)
                {
                    yield break;
                }

                yield return step();
            }

            if (failed)
            {
                yield break;
            }

            Say("road: done");
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }

        private IEnumerator CloseTheIntro()
        {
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
        }

        /// <summary>The city tutorials the game has loaded (none before the game data are in).</summary>
        protected static Velmor.ScriptedExplanation.TutorialData? Tutorials() => Velmor.SDK.VelmorSDK.Entities?.TutorialData;

        /// <summary>The spotlight of the tutorials is up on the given interface object (or on anything when none is given).</summary>
        private static bool Spotlit(GameObject? target = null) =>
            UIManager.Instance?.FocusHole is { } hole && hole.IsActive() && hole.Target != null && (target == null || ReferenceEquals(hole.Target.GameObject, target));

        protected static GameObject? MissionEntry(int missionId) => Hud()?._missionHudController?.GetComponentForMission(missionId);

        /// <summary>
        /// A new game's first story mission: its dialog over the city, read by clicks on each line's Next button once
        /// the line is written (and any popup's button), until the first-mission tutorial lights the mission's entry
        /// on the HUD; the entry tapped, the mission's screen with the tutorial's line at the first task, its go
        /// button pressed, and the first level loading.
        /// </summary>
        private IEnumerator FirstMissionIntoLevelOne()
        {
            yield return Wait("first mission dialog", static () => CityUIManager.Instance?._dialog is { IsShowing: true, CurrentData: not null }, 30);
            if (failed)
            {
                yield break;
            }

            var lines = 0;
            yield return ReadDialogsAndPopups("1", () => Spotlit(MissionEntry(1)), 60, read => lines = read);
            if (failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1.5f);
            Shot("1-mission-spotlight");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: first mission read ({lines} lines), its entry spotlit by the tutorial"));
            yield return OpenTheSpotlitMission(1, "1-mission-screen");
            if (failed)
            {
                yield break;
            }

            yield return Wait("level 1 started from the mission's go button", static () => GameScene.LastInstance is { gameStarted: true, gameBoard: not null }, 60);
        }

        /// <summary>
        /// Taps a mission's spotlit HUD entry (or finds its screen open already), waits for the mission's screen and
        /// presses the go button the tutorial points at.
        /// </summary>
        private IEnumerator OpenTheSpotlitMission(int missionId, string shot)
        {
            if (!MissionOpen(missionId) && MissionEntry(missionId) is { } entry)
            {
                Click(entry);
            }

            yield return Wait("mission " + missionId.ToString(CultureInfo.InvariantCulture) + " screen", () => MissionOpen(missionId), 20);
            yield return new WaitForSeconds(1.5f);
            Shot(shot);
            if (failed || UIManager.Instance?.GetOpenedMenuScreen<MissionScreen>()?.GetGoBtn(0) is not { } go)
            {
                Fail("the mission screen has no go button");
                yield break;
            }

            Click(go.GameObject);
        }

        protected static bool MissionOpen(int missionId) =>
            UIManager.Instance?.GetOpenedMenuScreen<MissionScreen>() is { IsShowing: true } screen && screen.CurrentMissionID == missionId;

        /// <summary>Level 1 played by drags to a win, the level-complete screen's way back, and the rewards in the city's wallet.</summary>
        private IEnumerator WinLevelOneAndComeBack(Velmor.Data.ProfileData save)
        {
            var softBefore = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
            Shot("3-level");
            var lines = new List<string>();
            StartCoroutine(WatchLevelOnesTutorial(lines));
            yield return PlayLevel(GameScene.LastInstance!);
            if (failed)
            {
                yield break;
            }

            if (lines.Count < 2)
            {
                var overlay = Tutorials()?.Match3Tutorial?.Level1 is { } level1 ? "tutorial running " + level1.IsRunning + ", its line \"" + level1._tutorialPopup?._dialog?.text?.Label?.Text + "\"" : "no tutorial";
                Fail(string.Create(CultureInfo.InvariantCulture, $"level 1's tutorial showed {lines.Count} of its two moves' lines before the level ended ({overlay})"));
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
            yield return Wait("rewards flown in", () => save.Match3Data?.GetLevelRewards() is null or { Count: 0 }, 40);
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
        }

        /// <summary>
        /// Level 1's own tutorial: its overlay shows the first move's line, then, once that swap is made, the second
        /// move's. The drags wait while a line is being written, so each line is photographed as the player reads it.
        /// </summary>
        private IEnumerator WatchLevelOnesTutorial(List<string> seen)
        {
            var tutorial = Tutorials()?.Match3Tutorial?.Level1;
            if (tutorial == null)
            {
                Fail("level 1 has no tutorial");
                yield break;
            }

            // The overlay allows its move as soon as it opens, before its bubble has faded in: while the overlay is up
            // and its line has not been photographed, the drags wait (a player reading the line would wait too).
            // Once a line is photographed one swap may go (the move it asks for); the next waits for the next line,
            // which the overlay opens and accepts at once, so a quick drag would close it before it faded in.
            var photographed = new HashSet<string>(StringComparer.Ordinal);
            int? movesAtShot = null;
            static int MovesLeft() => GameScene.LastInstance?.gameBoard?.currentLimit ?? 0;
            holdDrags = () => seen.Count < 2 && tutorial.IsRunning
                && ((movesAtShot is { } atShot && MovesLeft() < atShot)
                    || (tutorial._tutorialPopup is { IsDestroyed: false, _dialog: { } speech } && !photographed.Contains(speech.text?.Label?.Text ?? string.Empty)));
            try
            {
                foreach (var (move, id) in new[] { ("1", tutorial.Move1DialogueStepId), ("2", tutorial.Move2DialogueStepId) })
                {
                    var line = Velmor.UI.DialogSpeech.ReplaceNameTags(Velmor.ScriptedExplanation.Match3.Match3LevelTutorial.FindDialogStep(id)?.Text);
                    var shown = string.Empty;
                    var asked = Time.UnscaledTimeSinceStart;
                    while (!failed && Time.UnscaledTimeSinceStart - asked < 30f)
                    {
                        if (ShownLine(tutorial) is { } text && tutorial._tutorialPopup?._dialog is { IsWriting: false })
                        {
                            shown = text;
                            if (line.Length > 0 && shown == line)
                            {
                                break;
                            }
                        }

                        yield return null;
                    }

                    if (failed)
                    {
                        yield break;
                    }

                    if (line.Length == 0 || shown != line)
                    {
                        Fail("level 1's tutorial did not show move " + move + "'s line " + id + " (\"" + line + "\"; shown: \"" + shown + "\")");
                        yield break;
                    }

                    yield return new WaitForSeconds(0.5f);
                    Shot("3-level-tutorial-move-" + move);
                    Say("road ok: level 1's tutorial shows move " + move + "'s line \"" + line + "\"");

                    // The frame that writes the screenshot is a long one: a drag sent during it would be lost.
                    yield return new WaitForSeconds(1f);
                    photographed.Add(line);
                    movesAtShot = MovesLeft();
                    seen.Add(id!);
                }
            }
            finally
            {
                holdDrags = null;
            }
        }

        /// <summary>The line the level tutorial's speech bubble shows now (faded in), or null.</summary>
        private static string? ShownLine(Velmor.ScriptedExplanation.Match3.Match3LevelTutorial tutorial)
        {
            if (tutorial._tutorialPopup is not { IsDestroyed: false } popup || popup._dialog is not { } speech || !speech.GameObject.ActiveInHierarchy)
            {
                return null;
            }

            var bubble = speech.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            var layers = popup.CanvasGroup.Alpha * (popup._layers?.Alpha ?? 1f);
            return bubble * layers > 0.95f ? speech.text?.Label?.Text ?? string.Empty : null;
        }

        /// <summary>
        /// Back from the level the first mission goes on: its closing line, its reward popup, the first item
        /// flying into the inventory held by the inventory tutorial (its line tapped away), a level-up; the
        /// mission is finished and paid.
        /// </summary>
        private IEnumerator FinishTheFirstMission()
        {
            var inventoryShot = false;
            yield return ReadDialogsAndPopups("5", () =>
            {
                if (!inventoryShot && Tutorials()?.Task6HighlightInventory is { Running: true } && Spotlit())
                {
                    inventoryShot = true;
                    Shot("5-inventory-spotlight");
                    Say("road ok: the first item reached the inventory, spotlit by the tutorial");
                }

                return Velmor.NarrativeMissions.NarrativeMissionsManager.Instance is { isInit: true } missions && missions.IsMissionCompleted(1)
                    && Profile.Instance?.Data is { RecordsInAnimation.Count: 0 } save
                    && (save.Stats.LevelUpRewardsPaidLevel < 0 || save.Stats.LevelUpRewardsPaidLevel >= save.Stats.PlayerLevel)
                    && Tutorials()?.Task6HighlightInventory is not { Running: true }
                    && (UIManager.Instance?.IsUIAvailableToShow() == true || Tutorials()?.Task2 is { Running: true });
            }, 90, lines => Say(string.Create(CultureInfo.InvariantCulture, $"road ok: first mission finished ({lines} more lines)")));
            if (!failed && Tutorials()?.Task6HighlightInventory is { } inventory && !inventory.WasCompleted())
            {
                Fail("the inventory tutorial did not run");
            }
        }

        /// <summary>
        /// The second mission's tutorial: its spotlit entry and go button, the spotlit gallery button, the gallery's
        /// first item bought, placed on the tutorial's cell (no cancel), and the new building's screen it opens.
        /// </summary>
        private IEnumerator SecondMissionsFirstBuilding()
        {
            yield return Wait("second mission's tutorial", static () => Tutorials()?.Task2 is { Running: true } && (Spotlit(MissionEntry(2)) || MissionOpen(2)), 30);
            if (failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1f);
            Shot("9-mission-2-spotlight");
            yield return OpenTheSpotlitMission(2, "9-mission-2-screen");
            var gallery = Hud()?._galleryHudComponent;
            yield return Wait("gallery button spotlit", () => Spotlit(gallery), 20);
            yield return new WaitForSeconds(1.5f);
            Shot("9-gallery-spotlight");
            if (failed)
            {
                yield break;
            }

            Click(gallery!);
            yield return Wait("gallery on its first item", static () => UIManager.Instance?.GetCurrentMenu() is Velmor.City.Gallery { IsShowing: true } g && g.GetShownSlot(0) != null, 20);
            yield return new WaitForSeconds(1.5f);
            Shot("10-gallery-first-item");
            if (failed || UIManager.Instance?.GetCurrentMenu() is not Velmor.City.Gallery catalogue || catalogue.GetShownSlot(0)?._purchaseButton is not { } buy)
            {
                Fail("the gallery shows no first item to buy");
                yield break;
            }

            // The gallery may still be sliding in: the press is asked again until the editor opens.
            var map = GridMap.Instance!;
            yield return TapUntil(() => ClickVisible(buy.GameObject), () => GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null);
            yield return Wait("placement editor on the tutorial's cell", () => GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null, 10);
            yield return new WaitForSeconds(1.5f);
            Shot("11-first-placing");
            if (failed)
            {
                yield break;
            }

            var element = map.SelectedElement!;
            Click(GridEditorScreen.GetOpened()!._confirm!.GameObject);
            yield return new WaitForSeconds(1f);
            yield return AnswerPopups("OK Button", "Confirm Button", "Buy Button", "Close Button");
            yield return Wait("first building placed and its screen opened", () => Tutorials()?.Task2 is { Running: false } && element.State?.CurrentAction is ActionType.Constructing or ActionType.ConstructionReady
                && UIManager.Instance?.GetCurrentMenu() is { IsShowing: true }, 20);
            yield return new WaitForSeconds(1f);
            Shot("12-first-building");
            if (failed)
            {
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the gallery's first item {element.State!.ElementId} placed at cell {element.State.CellPositionX},{element.State.CellPositionY}, tutorial {(Tutorials()!.Task2!.WasCompleted() ? "done" : "not recorded")}"));
            yield return CloseTheCurrentMenu();
        }

        /// <summary>Says what the interface shows and what takes a tap in the middle of the screen, so a stuck run names its cause.</summary>
        private static void DescribeWhatTakesTaps()
        {
            var ui = UIManager.Instance;
            PlatformLog.Info("road: menu " + ui?.GetCurrentMenu()?.GetType().Name + ", popup " + ui?.CurrentPopup?.GetType().Name + ", ui free " + ui?.IsUIFree()
                + ", tutorials running: " + string.Join(", ", Tutorials()?.GetTasks().Where(t => t is { Running: true }).Select(t => t!.GetType().Name) ?? []));
            var hits = new List<RaycastResult>();
            EventSystem.RaycastAll(new Vector2(Screen.Width / 2, Screen.Height / 3), hits);
            PlatformLog.Info("road: under the middle: " + string.Join(" > ", hits.Take(6).Select(h => h.GameObject.Name + "#" + h.SortingOrder.ToString(CultureInfo.InvariantCulture))));
        }

        /// <summary>
        /// Taps until <paramref name="reached"/> holds, three times at most: an offer that opened by itself meanwhile
        /// (they come whenever the city is free) takes the tap, so it is closed and the tap asked again.
        /// </summary>
        protected IEnumerator TapUntil(Action tap, Func<bool> reached)
        {
            for (var attempt = 0; attempt < 6 && !failed && !reached(); attempt++)
            {
                yield return AnswerPopups("Close Button");
                var calm = Time.UnscaledTimeSinceStart;
                while (OfferShowing() && Time.UnscaledTimeSinceStart - calm < 20f)
                {
                    yield return null;
                }

                yield return new WaitForSeconds(0.5f);
                tap();
                yield return WaitBriefly(reached);
            }
        }

        /// <summary>
        /// Reads what the story brings up by itself (the next mission's lines, popups) until the city has been free
        /// for a second, no tutorial waiting.
        /// </summary>
        protected IEnumerator SettleTheCity(string shotPrefix)
        {
            var freeSince = -1f;
            yield return ReadDialogsAndPopups(shotPrefix, () =>
            {
                var free = UIManager.Instance?.IsUIFree() == true && CityUIManager.Instance?._dialog is not { IsShowing: true }
                    && Tutorials()?.GetTasks().Any(t => t is { Running: true } and not Velmor.ScriptedExplanation.HardcodedTask1ShowHandOnQuest) != true;
                if (!free)
                {
                    freeSince = -1f;
                    return false;
                }

                if (freeSince < 0f)
                {
                    freeSince = Time.UnscaledTimeSinceStart;
                }

                return Time.UnscaledTimeSinceStart - freeSince > 1f;
            }, 60, lines =>
            {
                if (lines > 0)
                {
                    Say(string.Create(CultureInfo.InvariantCulture, $"road ok: {lines} more story lines read, the city is free"));
                }
            }, closeMissions: true);
        }

        private static bool OfferShowing() =>
            UIManager.Exists && UIManager.Instance?.CurrentPopup is { IsDestroyed: false } popup and (Velmor.Shop.OffersPopup or Velmor.Shop.FlashPackOffersPopup);

        /// <summary>Closes the current menu through its close button.</summary>
        protected IEnumerator CloseTheCurrentMenu()
        {
            if (UIManager.Instance?.GetCurrentMenu() is not { } menu)
            {
                yield break;
            }

            var close = menu.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name == "Close Button");
            if (close == null)
            {
                Fail(menu.GetType().Name + " has no close button");
                yield break;
            }

            Click(close.GameObject);
            yield return Wait("menu closed", () => menu.IsDestroyed || menu.IsHidingOrHidden, 10, quiet: true);
            yield return new WaitForSeconds(0.5f);
        }

        /// <summary>
        /// The built stand: the first tap on a building that can be moved shows the tap-and-hold tooltip (the tap
        /// opens nothing); a held press on it finishes that tutorial and closes the tooltip.
        /// </summary>
        private IEnumerator TapAndHoldABuilding()
        {
            yield return SettleTheCity("15");
            if (failed)
            {
                yield break;
            }

            var element = GridMap.Instance!.GetComponentsInChildren<GridElement>().FirstOrDefault(e => e.State?.ElementId == CityRoadStand && e.CanBeMoved());
            if (element == null)
            {
                Fail("no built stand to hold");
                yield break;
            }

            yield return TapUntil(() => TapOnMap(element), static () => UIManager.Instance?.GetOpenedPopupScreen<TextTooltipPopup>() is { IsShowing: true });
            yield return Wait("tap-and-hold tooltip", static () => UIManager.Instance?.GetOpenedPopupScreen<TextTooltipPopup>() is { IsShowing: true }, 10);
            yield return new WaitForSeconds(1f);
            Shot("15-tap-and-hold-tooltip");
            if (failed)
            {
                yield break;
            }

            if (UIManager.Instance?.GetCurrentMenu() is { IsShowing: true } opened)
            {
                Fail("the tap opened " + opened.GetType().Name + " besides the tooltip");
                yield break;
            }

            HoldOnMap(element, 2.5f);
            yield return Wait("tap-and-hold done", static () => Tutorials()?.Task8TapAndHoldTutorial?.WasCompleted() == true
                && UIManager.Instance?.GetOpenedPopupScreen<TextTooltipPopup>() is not { IsShowing: true }, 15);
            yield return new WaitForSeconds(1f);
            Shot("15-tap-and-hold-done");
            if (GridEditorScreen.GetOpened() is { IsShowing: true, _confirm: { } confirm })
            {
                Click(confirm.GameObject);
                yield return new WaitForSeconds(1f);
            }
        }

        /// <summary>
        /// Reads what the city shows until <paramref name="until"/> holds: a popup is left by its OK or close
        /// button, a written dialog line by its Next button, a tutorial line that waits for a tap anywhere by a tap
        /// in the middle of the screen. Reports the lines read.
        /// </summary>
        protected IEnumerator ReadDialogsAndPopups(string shotPrefix, Func<bool> until, float seconds, Action<int> read, bool closeMissions = false)
        {
            var dialog = CityUIManager.Instance!._dialog!;
            var shot = false;
            var lines = 0;
            var start = Time.UnscaledTimeSinceStart;
            var lastTap = 0f;
            while (!until())
            {
                if (Time.UnscaledTimeSinceStart - start > seconds)
                {
                    DescribeWhatTakesTaps();
                    Fail(string.Create(CultureInfo.InvariantCulture, $"the city did not reach the next step within {seconds} s ({lines} lines read)"));
                    yield break;
                }

                // A tutorial line over a spotlight that any tap ends (the inventory's): tapped once it is written
                // and the HUD takes input again; the spotlight lies over any popup that opened meanwhile.
                if (Tutorials()?.Task6HighlightInventory is { Running: true } && Spotlit() && Time.UnscaledTimeSinceStart - lastTap > 2f)
                {
                    yield return new WaitForSeconds(1.5f);
                    lastTap = Time.UnscaledTimeSinceStart;
                    Say(string.Create(CultureInfo.InvariantCulture, $"road: click {Screen.Width / 2} {Screen.Height / 3}"));
                    continue;
                }

                var popup = UIManager.Instance?.CurrentPopup;
                if (popup is { IsShowing: true } && popup is not (TextTooltipPopup or Velmor.Shop.OffersPopup or Velmor.Shop.FlashPackOffersPopup))
                {
                    var button = popup.GameObject.GetComponentsInChildren<Button>()
                        .FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name is "OK Button" or "Close Button");
                    if (button == null)
                    {
                        Fail("the popup " + popup.GameObject.Name + " has no button to close it");
                        yield break;
                    }

                    yield return new WaitForSeconds(1f);
                    Shot(shotPrefix + "-popup-" + popup.GameObject.Name.Replace(' ', '-'));
                    Click(button.GameObject);
                    yield return WaitBriefly(() => UIManager.Instance?.CurrentPopup != popup);
                    continue;
                }

                // A mission's screen that its task step opened by itself: looked at and closed, the road goes on.
                if (closeMissions && UIManager.Instance?.GetCurrentMenu() is MissionScreen { IsShowing: true, _closeButton: { ActiveInHierarchy: true } close } mission
                    && Tutorials()?.GetTasks().Any(t => t is { Running: true } and not Velmor.ScriptedExplanation.HardcodedTask1ShowHandOnQuest) != true)
                {
                    yield return new WaitForSeconds(1f);
                    Shot(shotPrefix + "-mission-" + mission.CurrentMissionID.ToString(CultureInfo.InvariantCulture));
                    Click(close);
                    yield return WaitBriefly(() => mission.IsDestroyed || mission.IsHidingOrHidden);
                    continue;
                }

                if (dialog.IsShowing && dialog.CurrentData is { } line && dialog.nextDialogButton is { ActiveInHierarchy: true } next)
                {
                    if (!shot)
                    {
                        Shot(shotPrefix + "-dialog");
                        shot = true;
                    }

                    lines++;
                    Say("road ok: dialog line read \"" + line.Speech + "\"");
                    Click(next);
                    yield return WaitBriefly(() => !ReferenceEquals(dialog.CurrentData, line));
                    continue;
                }

                yield return null;
            }

            read(lines);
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
            yield return TapUntil(() => Click(Hud()!._match3Button!.GameObject), static () => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true });
            yield return Wait("level 2 entry screen", static () => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true }, 20);
            yield return new WaitForSeconds(1.5f);
            if (failed || UIManager.Instance?.GetCurrentMenu() is not Match3EntryScreen { _actionButton: not null } entry)
            {
                Fail("the second entry screen has no play button");
                yield break;
            }

            yield return TapUntil(() => Click(entry._actionButton.GameObject), () => ScenesController.IsSwitching || GameScene.LastInstance is { } scene && !ReferenceEquals(scene, previous));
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
            const int stand = CityRoadStand;
            var definition = BalanceManager.Instance?.Data?.GetGridElement(stand);
            var gallery = Hud()?._galleryHudComponent;
            if (definition == null || gallery == null || !gallery.ActiveInHierarchy)
            {
                Fail("the HUD shows no catalogue (or the catalogue has no market stand)");
                yield break;
            }

            var gemsBefore = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            // An offer that opens by itself (they come with the levels reached) is closed and the press asked again;
            // the catalogue's card on its first press is closed too and opens the catalogue.
            for (var attempt = 0; attempt < 3 && !failed && UIManager.Instance?.GetCurrentMenu() is not Velmor.City.Gallery { IsShowing: true }; attempt++)
            {
                yield return AnswerPopups("Close Button");
                Click(gallery);
                yield return Wait("catalogue or its card", static () => UIManager.Instance?.GetCurrentMenu() is Velmor.City.Gallery { IsShowing: true } || UIManager.Instance?.CurrentPopup is { IsShowing: true }, 10, quiet: true);
                yield return AnswerPopups("Close Button");
                yield return WaitBriefly(static () => UIManager.Instance?.GetCurrentMenu() is Velmor.City.Gallery { IsShowing: true });
            }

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

            yield return TapUntil(() => TapOnMap(element), static () => UIManager.Instance?.GetCurrentMenu() is ConstructionMenu { IsShowing: true });
            yield return Wait("construction menu", static () => UIManager.Instance?.GetCurrentMenu() is ConstructionMenu { IsShowing: true }, 10);
            yield return new WaitForSeconds(1f);
            if (failed || UIManager.Instance?.GetCurrentMenu() is not ConstructionMenu menu)
            {
                yield break;
            }

            Shot("13-construction-menu");
            var leftAtFirst = menu.CurrentTime;

            // The stand has only a few seconds left by now (fewer on a busy machine): the first second off the
            // timer is what shows it runs.
            var looked = Time.UnscaledTimeSinceStart;
            while (menu.CurrentTime >= leftAtFirst && Time.UnscaledTimeSinceStart - looked < 3f)
            {
                yield return null;
            }

            if (menu.CurrentTime >= leftAtFirst || menu.CurrentTime <= 0)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the construction timer does not run ({leftAtFirst} s -> {menu.CurrentTime} s)"));
                yield break;
            }

            Shot("13-construction-menu-later");
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: built on its timer, {leftAtFirst} s -> {menu.CurrentTime} s left"));

            var gems = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            yield return TapUntil(() => Click(menu._skipButton!._button!.GameObject), () => element.State?.CurrentAction == ActionType.Idle
                || UIManager.Instance?.CurrentPopup is { IsShowing: true } popup && popup is not (Velmor.Shop.OffersPopup or Velmor.Shop.FlashPackOffersPopup));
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
            for (var i = 0; i < 8 && !failed; i++)
            {
                var popup = UIManager.Instance?.CurrentPopup;
                if (popup is not { IsShowing: true })
                {
                    yield break;
                }

                var buttons = popup.GetComponentsInChildren<Button>(true).Where(b => b.GameObject.ActiveInHierarchy).ToList();

                // An offer that opened by itself is no answer to what the road asked: the offer closer takes it
                // (a run without it closes the offer here).
                var offer = popup is Velmor.Shop.OffersPopup or Velmor.Shop.FlashPackOffersPopup;
                if (offer && closingOffers)
                {
                    yield return WaitBriefly(() => popup.IsDestroyed || popup.IsHidingOrHidden);
                    yield return new WaitForSeconds(0.8f);
                    continue;
                }

                var press = offer ? buttons.FirstOrDefault(b => b.GameObject.Name == "Close Button")
                    : names.Select(n => buttons.FirstOrDefault(b => b.GameObject.Name == n)).FirstOrDefault(b => b != null);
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
            var point = MapPoint(element);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)point.X} {(int)point.Y}"));
        }

        /// <summary>Asks for a press held for the given seconds on a map element, at the centre of its touch area.</summary>
        private static void HoldOnMap(GridElement element, float seconds)
        {
            var point = MapPoint(element);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: hold {(int)point.X} {(int)point.Y} {seconds:0.0}"));
        }

        private static Vector3 MapPoint(GridElement element)
        {
            var at = element._touchCollider is { } touch ? new Vector3(touch.Bounds.X + (touch.Bounds.Width / 2f), touch.Bounds.Y + (touch.Bounds.Height / 2f), 0f) : element.Transform.Position;
            return Camera.Main!.WorldToScreenPoint(at);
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
                    || (!board.inputLocked && !board.ArePiecesFalling() && !board.TilesSwapHelper.CurrentlySwapping && HasAllowedSwap(board) && holdDrags?.Invoke() != true), 30, quiet: true);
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

        /// <summary>
        /// Presses the part of <paramref name="target"/> that its scroll view shows: a slot scrolled partly out of the
        /// view takes presses only where it is drawn. Outside a scroll view this is <see cref="Click"/>.
        /// </summary>
        protected static void ClickVisible(GameObject target)
        {
            var view = target.GetComponentInParent<ScrollRect>()?.Viewport;
            if (view == null)
            {
                Click(target);
                return;
            }

            var corners = new Vector3[4];
            var shown = new Vector3[4];
            target.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            view.GetWorldCorners(shown);
            var min = Vector3.Max(corners[0], shown[0]);
            var max = Vector3.Min(corners[2], shown[2]);
            if (min.X >= max.X || min.Y >= max.Y)
            {
                Click(target);
                return;
            }

            var centre = RectTransformUtility.WorldToScreenPoint(null, (min + max) / 2f);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)centre.X} {(int)centre.Y}"));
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
