/*
 * Plays the third day of a scripted playthrough and checks it as it goes, from taking up the
 * harvest fair to its second step. DayThree drives the other coroutines in order, and each one
 * clicks or asks for a tap, waits for the game to show the result, then compares the save or the
 * mission's state with what was there before. The shared Failed flag links them: once it is set,
 * DayThree starts no further step. The fair's tasks are read from its running step, so the checks
 * must come while that step still runs. CollectPlanks also serves day two, which passes the number
 * of planks it still lacks.
 */
using System.Collections;
using System.Globalization;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    internal sealed partial class WeekRun
    {
        /// <summary>
        /// The mission ID used to find the fair in the missions manager, on the HUD and on the
        /// mission screen.
        /// </summary>
        private const int HARVEST_FAIR = 4;
        /// <summary>
        /// Matched against the ElementId in a grid element's state, so it names a kind of building
        /// and not one placed instance.
        /// </summary>
        private const int SAWMILL = 2002;

        /// <summary>
        /// Day 3 (after the daily bonus): the harvest fair begun at Tobin; its first step: the name written in the
        /// name popup, planks collected at the sawmill, a chest opened from the fair's mission screen through the
        /// loot-box tutorial; its next step (the puzzle levels, played on the days after) opens by itself. Each is
        /// counted on the fair's tasks.
        /// </summary>
        private IEnumerator DayThree()
        {
            yield return BeginTheHarvestFair();
            if (!Failed)
            {
                yield return WriteTheName();
                // Needs no Failed test of its own, since FairTask returns at once when the step
                // before it failed.
                FairTask<WriteProfileNameTaskData>("write your name", complete: true);
            }

            if (!Failed)
            {
                // The number must match the fair's own plank task: the check that follows wants
                // that task at its maximum, not merely three planks in the inventory.
                yield return CollectPlanks(3);
                FairTask<CollectItemTaskData>("collect 3 planks", complete: true);
            }

            if (!Failed)
            {
                yield return OpenTheFairsChest();
            }

            if (!Failed)
            {
                // The chest has no FairTask check after it. That its task counted shows here
                // instead, when the fair moves on to the step with the puzzle levels.
                yield return TheFairsNextStep();
            }
        }

        /// <summary>
        /// False both when no mission screen is open and when the open one shows another mission,
        /// so it can be polled at any moment.
        /// </summary>
        private static bool FairScreenOpen() => Menu<MissionScreen>() is { CurrentMissionID: HARVEST_FAIR };

        /// <summary>
        /// The fair's entry on the HUD opens its mission screen; the chest task's go button starts the loot-box
        /// tutorial: the loot-box button spotlit, then the pick screen's free box; the box opened on its own screen
        /// and its rewards collected into the wallet and the inventory.
        /// </summary>
        private IEnumerator OpenTheFairsChest()
        {
            var save = Profile.Instance!.Data!;
            var entry = Hud()?._missionHudController?.GetComponentForMission(HARVEST_FAIR);
            if (entry == null)
            {
                Fail("the HUD has no entry for the harvest fair");
                yield break;
            }

            // The screen is tested before each click, so no further click is sent once it is open.
            // After three tries the longer wait below decides.
            for (var i = 0; i < 3 && !Failed && !FairScreenOpen(); i++)
            {
                Click(entry);
                yield return WaitBriefly(FairScreenOpen);
            }

            yield return Wait("the harvest fair's mission screen", FairScreenOpen, 5);
            yield return new WaitForSeconds(1.5f);
            Shot("5-fair-tasks");
            var screen = Menu<MissionScreen>();
            // The chest's go button is found by position: the index of the loot-box task in the
            // running step's task array is the index handed to GetGoBtn. If the manager, the
            // mission or its data is null, the chain stops before the indexer runs, group is null
            // and the index becomes -1.
            var group = Missions()?.GetStartedMission(HARVEST_FAIR)?.Data?.Steps[Missions()!.GetStartedMission(HARVEST_FAIR)!.State!.CurrentStepIndex] as TaskGroupStepData;
            var index = group == null ? -1 : Array.FindIndex(group.Tasks, t => t is OpenLootBoxesTaskData);
            if (Failed || screen?.GetGoBtn(index) is not { } go || !go.GameObject.ActiveInHierarchy)
            {
                Fail("the harvest fair's screen has no go button for its chest");
                yield break;
            }

            Click(go.GameObject);
            var button = Hud()?._lootBoxHudComponent;
            // An active spotlight is not enough; its target must be this very button. With no
            // button on the HUD the condition cannot come true, which is why the click further
            // down can use it as non-null.
            yield return Wait("the loot-box button spotlit", () => button != null && UIManager.Instance?.FocusHole is { } hole && hole.IsActive()
                && ReferenceEquals(hole.Target?.GameObject, button), 10);
            yield return new WaitForSeconds(1.5f);
            Shot("5-lootbox-spotlight");
            if (Failed)
            {
                yield break;
            }

            Click(button!);
            yield return Wait("loot-box pick screen", static () => Menu<LootBoxesPickScreen>() != null, 15);
            yield return new WaitForSeconds(1.5f);
            Shot("5-lootbox-pick");
            // A missing link anywhere in this chain gives null, which the next test treats like a
            // hidden button.
            var free = Menu<LootBoxesPickScreen>()?.GetFreeElementObject()?._lootBoxesButton?.GameObject;
            if (Failed || free is not { ActiveInHierarchy: true })
            {
                Fail("the pick screen shows no free box");
                yield break;
            }

            // Counted before the box is clicked, so the comparison at the end holds whatever the
            // moment at which the rewards are credited.
            var items = save.Inventory.Sum(i => i.Amount);
            var (coins, gems) = (Coins(Velmor.Economy.CurrencyType.Soft), Coins(Velmor.Economy.CurrencyType.Hard));
            Click(free);
            yield return Wait("loot-box screen", static () => Menu<LootBoxScreen>() != null, 30);
            yield return new WaitForSeconds(1.5f);
            Shot("5-lootbox");
            var box = Menu<LootBoxScreen>();
            if (Failed || box == null)
            {
                yield break;
            }

            // The tap button is optional: when it is not showing, the wait for the collect button
            // follows directly.
            if (box._tapToOpenButton is { GameObject.ActiveInHierarchy: true } tap)
            {
                Click(tap.GameObject);
            }

            yield return Wait("the chest opened", () => box._collectButton is { GameObject.ActiveInHierarchy: true }, 20);
            yield return new WaitForSeconds(1f);
            Shot("5-lootbox-opened");
            if (Failed)
            {
                yield break;
            }

            Click(box._collectButton!.GameObject);
            // The closed screen alone is not enough. Rewards still listed in RecordsInAnimation
            // are waited for too, so that the totals are read after they have landed.
            yield return Wait("the chest's rewards collected", () => Menu<LootBoxScreen>() == null && save.RecordsInAnimation.Count == 0, 20);
            yield return new WaitForSeconds(1f);
            Shot("5-lootbox-collected");
            // Adds unlike things on purpose of a single sign test: items 12 to 14, coins 500 to
            // 550 and gems unchanged give 2 + 50 + 0 = 52, which passes, while 0 means that
            // nothing arrived.
            var gained = (save.Inventory.Sum(i => i.Amount) - items) + (Coins(Velmor.Economy.CurrencyType.Soft) - coins) + (Coins(Velmor.Economy.CurrencyType.Hard) - gems);
            if (!Failed && gained <= 0)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the chest gave nothing to the wallet or the inventory (items {items}, coins {coins}, gems {gems})"));
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the chest's rewards collected: inventory {items} -> {save.Inventory.Sum(i => i.Amount)}, coins {coins} -> {Coins(Velmor.Economy.CurrencyType.Soft)}, gems {gems} -> {Coins(Velmor.Economy.CurrencyType.Hard)}"));
        }

        /// <summary>
        /// The fair's first step done, its next one (the puzzle levels) comes after a short pause and opens the
        /// mission's screen by itself on its first start: looked at and closed.
        /// </summary>
        private IEnumerator TheFairsNextStep()
        {
            // Fetched once, but its state is read again at each poll, so the wait follows the
            // mission from one step to the next. A null mission keeps the condition false.
            var mission = Missions()?.GetStartedMission(HARVEST_FAIR);
            // Waiting for tasks could also describe the step just played, so the running step must
            // hold a puzzle-levels task as well.
            yield return Wait("the harvest fair's next step", () => mission?.IsWaitingForTasksToComplete() == true
                && mission.Data!.Steps[mission.State!.CurrentStepIndex] is TaskGroupStepData g && g.Tasks.Any(t => t is CompleteMiniGameLevelsTaskData), 30);
            // No click comes before this wait: the screen has to open without one, and a click
            // added here would hide it if it did not.
            yield return Wait("the harvest fair's screen with its next tasks", FairScreenOpen, 15);
            yield return new WaitForSeconds(1.5f);
            Shot("6-fair-next-tasks");
            yield return CloseMenu();
        }

        /// <summary>
        /// Checks a task of the harvest fair's running step: done when <paramref name="complete"/> is set, else
        /// with some progress made; says where it stands.
        /// </summary>
        private void FairTask<T>(string what, bool complete)
            where T : TaskData
        {
            if (Failed)
            {
                return;
            }

            var mission = Missions()?.GetStartedMission(HARVEST_FAIR);
            // Without a mission or state the index is -1, which the range test below turns into a
            // null task instead of an exception.
            var index = mission?.State?.CurrentStepIndex ?? -1;
            // Looks in the running step only and takes the first task of type T. A task whose step
            // has already passed is therefore reported as not running.
            var task = mission?.Data?.Steps is { } steps && index >= 0 && index < steps.Count && steps[index] is TaskGroupStepData group
                ? group.Tasks.OfType<T>().FirstOrDefault() : null;
            if (task == null)
            {
                Fail("the harvest fair runs no task to " + what);
                return;
            }

            var (progress, max) = (task.Progress(), task.MaxProgress());
            // With complete set, 2/3 fails and 3/3 passes; without it, 0/3 fails and 1/3 passes.
            if (complete ? progress < max : progress <= 0)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the harvest fair's task to {what} stands at {progress}/{max}"));
                return;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the harvest fair's task to {what}: {progress}/{max}"));
        }

        /// <summary>
        /// Gives null until the manager exists and is initialised, so callers using ?. see a
        /// manager that is not ready as having no mission.
        /// </summary>
        private static NarrativeMissionsManager? Missions() =>
            NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance is { isInit: true } missions ? missions : null;

        /// <summary>
        /// The harvest fair is Tobin's: his quest bubble waits for a tap, which opens the mission's first lines;
        /// the fair then waits for its tasks.
        /// </summary>
        private IEnumerator BeginTheHarvestFair()
        {
            var missions = Missions();
            if (missions == null)
            {
                Fail("the story's missions are not running");
                yield break;
            }

            // The && binds tighter than the ||: either the fair is completed, or it is listed as
            // started and HasStarted() agrees. A listed mission that has not really started still
            // goes on to Tobin.
            if (missions.IsMissionCompleted(HARVEST_FAIR) || missions.GetStartedMission(HARVEST_FAIR) is { } begun && begun.HasStarted())
            {
                Say("road ok: the harvest fair was begun before today");
                yield break;
            }

            var tobin = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>()
                .FirstOrDefault(c => c.CharacterId == TOBIN && c.GameObject.ActiveInHierarchy);
            // It is not enough that some mission waits for Tobin, because it must be the fair. The
            // failure message asks again and prints the ID that waits, or -1 for none.
            if (tobin == null || !missions.HasCharacterMissionsToStart(TOBIN, out var waiting) || waiting != HARVEST_FAIR)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"Tobin is not in town with the harvest fair's quest bubble (mission {(missions.HasCharacterMissionsToStart(TOBIN, out var other) ? other : -1)} waits for him)"));
                yield break;
            }

            var dialog = CityUIManager.Instance!._dialog!;
            // Each try works out the tap point afresh from where Tobin stands then, and the loop
            // ends as soon as the dialog shows.
            for (var i = 0; i < 6 && !Failed && !dialog.IsShowing; i++)
            {
                // The characters walk: a tap may land on another one passing over him, whose screen is closed again.
                TapOnCharacter(tobin);
                yield return WaitBriefly(() => dialog.IsShowing || Menu<Velmor.Characters.CharacterScreen>() != null);
                if (Menu<Velmor.Characters.CharacterScreen>() != null)
                {
                    Say("road: the tap took another character's screen; closed");
                    yield return CloseMenu();
                }
            }

            yield return Wait("the harvest fair's first lines", () => dialog.IsShowing, 5);
            yield return new WaitForSeconds(1f);
            Shot("3-fair-dialog");
            // Reading ends in one of two ways: the name popup is up, and is left for WriteTheName
            // to fill in, or the dialog is gone and the fair waits for its tasks.
            yield return ReadDialogsAndPopups("3-fair", () => Popup<Velmor.SDK.ProfileNamePopup>() != null || (!dialog.IsShowing && missions.GetStartedMission(HARVEST_FAIR)?.IsWaitingForTasksToComplete() == true), 40, lines =>
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the harvest fair begun ({lines} lines read)")));
            if (Failed)
            {
                yield break;
            }

        }

        /// <summary>
        /// The fair's name task opens the name popup as its step starts: the box tapped, a name typed on the
        /// keyboard, the save button pressed; the save keeps the name.
        /// </summary>
        private IEnumerator WriteTheName()
        {
            const string name = "Ada";
            var save = Profile.Instance!.Data!;
            yield return Wait("the name popup", static () => Popup<Velmor.SDK.ProfileNamePopup>() != null, 15);
            yield return new WaitForSeconds(1f);
            Shot("3-name-popup");
            var popup = Popup<Velmor.SDK.ProfileNamePopup>();
            if (Failed || popup?._nameField is not { } field)
            {
                Fail("the name popup has no box to write in");
                yield break;
            }

            // A field that already holds the name skips the loop and goes straight to saving.
            for (var i = 0; i < 3 && !Failed && field.Text != name; i++)
            {
                Click(field.GameObject);
                // Focus is waited for first, as typed keys go to the focused field.
                yield return WaitBriefly(() => field.IsFocused);
                // The field's text is not set from here. This line asks for the typing, and the
                // wait after it watches for the text to appear.
                Say("road: type " + name);
                yield return WaitBriefly(() => field.Text == name);
            }

            yield return Wait("the name written", () => field.Text == name, 5);
            yield return new WaitForSeconds(0.5f);
            Shot("3-name-written");
            // The search takes in inactive children and then filters them out. The button is
            // recognised by its object name, so renaming it in the popup breaks this step.
            var button = popup.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "Save Button" && b.GameObject.ActiveInHierarchy);
            if (Failed || button == null)
            {
                Fail("the name popup has no save button");
                yield break;
            }

            Click(button.GameObject);
            // Both halves matter: a closed popup does not show that the name reached the save.
            yield return Wait("the name saved", () => Popup<Velmor.SDK.ProfileNamePopup>() == null && save.ProfileName == name, 10);
        }

        /// <summary>
        /// Planks come from the sawmill: its production is collected by a tap when it is ready (the game's clock
        /// moved on past its timer with the QA time cheat while it still runs), until the day collected enough.
        /// </summary>
        private IEnumerator CollectPlanks(int wanted)
        {
            var save = Profile.Instance!.Data!;
            // With several sawmills in the city, the first one found is used throughout.
            var sawmill = GridMap.Instance!.GetComponentsInChildren<GridElement>().FirstOrDefault(e => e.State?.ElementId == SAWMILL);
            if (sawmill?.State == null)
            {
                Fail("the city has no sawmill to give planks");
                yield break;
            }

            // Planks owned beforehand do not count; progress is measured from here.
            var start = Planks(save);
            // With 3 wanted and 2 per collection, the first round leaves 2 < 3, the second reaches
            // 4 and the loop ends. Four rounds is the limit.
            for (var round = 0; round < 4 && !Failed && Planks(save) - start < wanted; round++)
            {
                var state = sawmill.State!;
                if (state.CurrentAction == ActionType.Producing)
                {
                    var left = TimedActionsManager.Instance!.CheckTimedActionProgress(state.ProductionActionId).TotalSeconds;
                    // Rounds up and adds a minute so the clock lands past the timer's end: 150 s
                    // gives 3 + 1 = 4 minutes, and exactly 120 s gives 2 + 1 = 3.
                    var minutes = (int)Math.Ceiling(left / 60.0) + 1;
                    Say(string.Create(CultureInfo.InvariantCulture, $"road: the sawmill saws for {Number(left)} s more; the game's clock moves on {minutes} min (QA time cheat)"));
                    AntiCheat.AddMinutesUsingQACheat(minutes);
                    yield return Wait("the sawmill's planks ready", () => state.CurrentAction == ActionType.ProductionReady, 15);
                }

                if (Failed)
                {
                    yield break;
                }

                // Reached directly when the sawmill was not producing, so an idle one ends here,
                // with its state in the screenshot's name and in the message.
                if (state.CurrentAction != ActionType.ProductionReady)
                {
                    Shot("4-sawmill-" + state.CurrentAction);
                    Fail("the sawmill has no planks to collect (" + state.CurrentAction + ")");
                    yield break;
                }

                // A collection may bring a level up: its popup is read and closed before the next tap.
                yield return new WaitForSeconds(0.5f);
                yield return AnswerPopups("OK Button", "Close Button");
                Shot(string.Create(CultureInfo.InvariantCulture, $"4-sawmill-ready-{round}"));
                // Read after the popups are answered, so the wait below can pass only on planks
                // that arrive later.
                var before = Planks(save);
                // Taps again only while the production is still ready; a tap that worked changes
                // the state and ends the loop.
                for (var i = 0; i < 4 && !Failed && state.CurrentAction == ActionType.ProductionReady; i++)
                {
                    TapOnMap(sawmill);
                    yield return WaitBriefly(() => state.CurrentAction != ActionType.ProductionReady);
                }

                yield return Wait("the sawmill's planks flown in", () => Planks(save) > before && save.RecordsInAnimation.Count == 0, 15);
                yield return new WaitForSeconds(1f);
                // Photographed before AnswerPopups closes it. Spaces in the object's name become
                // dashes for the screenshot's name.
                if (UIManager.Instance?.CurrentPopup is { IsShowing: true } popup)
                {
                    Shot("4-popup-" + popup.GameObject.Name.Replace(' ', '-'));
                }

                yield return AnswerPopups("OK Button", "Close Button");
                yield return new WaitForSeconds(0.5f);
                Shot(string.Create(CultureInfo.InvariantCulture, $"4-sawmill-collected-{round}"));
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: planks collected at the sawmill: {before} -> {Planks(save)} in the inventory"));
            }

            // Catches the case where the rounds ran out without a failure but with too few planks.
            if (!Failed && Planks(save) - start < wanted)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the sawmill gave {Planks(save) - start} planks, not {wanted}"));
            }
        }

        /// <summary>
        /// Sums over the matching entries, so planks split over several count together and an
        /// inventory without them gives 0.
        /// </summary>
        private static int Planks(ProfileData save) => save.Inventory.Where(i => i.ID == PLANK).Sum(i => i.Amount);
    }
}
