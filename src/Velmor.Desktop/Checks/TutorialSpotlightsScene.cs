/*
 * Registers a scene that plants a persistent watcher object and then loads the boot scene, so the
 * game starts normally while the watcher's coroutine runs alongside it. The coroutine waits until
 * the city is usable, then plays the spotlights strictly one after another. Each pass hands
 * Spotlight a small JSON description and an action that sets the step off, and Spotlight prepares,
 * photographs and tears it down before the next begins. All passes share the one live HUD, so each
 * must leave it bare for its successor.
 */
using System.Collections;
using Velmor.Boot;
using Velmor.City;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.ScriptedExplanation;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

/// <summary>
/// "tutorial-spotlights": the game boots as usual on its data folder into the city; once the first mission's
/// opening line has been read, each city tutorial's spotlight is started in turn on the real HUD (the mission
/// entry, the gallery button, the loot-box, desires, special-order, O-meter and inventory buttons), photographed
/// into the folder VELMOR_TUTORIAL_SHOTS ("tutorial-NAME.png"), and released. Lines: "tutorial ok: NAME", then
/// "tutorial: done" before the game quits.
/// </summary>
public static class TutorialSpotlightsScene
{
    public const string NAME = "tutorial-spotlights";
    public const string SHOTS_VARIABLE = "VELMOR_TUTORIAL_SHOTS";

    public static void Register()
    {
        BootScene.RegisterScenes();
        SceneManager.Register(NAME, _ =>
        {
            var watcher = new GameObject("Tutorial Spotlights");
            // Loading the boot scene would otherwise destroy the watcher, and its coroutine with
            // it.
            GameObject.DontDestroyOnLoad(watcher);
            watcher.AddComponent<Run>();
            SceneManager.LoadScene(ScenesController.BOOT);
        });
    }

    private sealed class Run : Behaviour
    {
        /// <summary>
        /// Null when the variable is unset; the walk then runs and logs as usual but takes no
        /// pictures.
        /// </summary>
        private readonly string? shots = Environment.GetEnvironmentVariable(SHOTS_VARIABLE);

        protected override void Start() => StartCoroutine(Walk());

        private IEnumerator Walk()
        {
            // The scene name alone is not enough: settings, HUD and missions must all report
            // ready, because the steps below use them directly.
            yield return new WaitUntil(static () => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete
                && GameObject.FindFirstObjectByType<GameHudScreen>() is { IsReady: true } && NarrativeMissionsManager.Instance?.isInit == true);
            yield return new WaitForSeconds(2f);
            CityUIManager.Instance?.CloseDialog();
            yield return new WaitForSeconds(1f);
            var mission = NarrativeMissionsManager.Instance!.GetStartedMission(1);
            // Takes the first task of the mission's task groups. If there is none, pressed stays
            // null, kind becomes 0 and Press does nothing.
            var pressed = mission?.Data?.Steps.OfType<TaskGroupStepData>().SelectMany(g => g.Tasks).FirstOrDefault();
            var kind = pressed == null ? 0 : (int)pressed.GetTaskType();
            yield return Spotlight("mission-entry", """{"Task1": {"HudDialogueStepId": "900001"}}""", data => data.Task1!.Trigger());
            // The gallery step is staged by hand, so its action ignores the data that Spotlight
            // still initialises and releases.
            yield return Spotlight("gallery", """{"Task2": {"HudDialogueStepId": "900003"}}""", _ => GalleryOnly());
            foreach (var (name, key) in new[] { ("lootbox", "Task3HighlightLootbox"), ("desires", "Task4HighlightDesires"), ("special-orders", "Task5HighlightSpecialOrders") })
            {
                // The pressed task's own type goes into TaskTypes, so the event raised by Press
                // carries a listed type. With kind 3, the loot-box pass reads
                // {"Task3HighlightLootbox": {"TaskTypes": [3]}}.
                yield return Spotlight(name, "{\"" + key + "\": {\"TaskTypes\": [" + kind + "]}}", _ => Press(pressed));
            }

            yield return Spotlight("ometer", "{\"Task7HighlightOMeter\": {\"TaskTypes\": [" + kind + "], \"HudDialogueStepId\": \"900005\", \"BlockingInputTime\": 0}}", _ => Press(pressed));
            // This step is set off by a reward arriving at the inventory button, not by a task
            // press; the callback passed along is empty.
            yield return Spotlight("inventory", """{"Task6HighlightInventory": {"HudDialogueStepId": "900004", "BlockingInputTime": 0}}""", _ =>
                Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.TweenAnimations.EventRewardArrivedAtHUD>().TryToConsume(HudElementType.Inventory, static () => { }));
            PlatformLog.Info("tutorial: done");
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }

        /// <summary>
        /// Raises the go-button event directly, keyed by the task's type, so no real button has to
        /// be on screen.
        /// </summary>
        private static void Press(TaskData? task)
        {
            if (task != null)
            {
                Velmor.Helper.InternalNotifications.NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(task.GetTaskType(), task);
            }
        }

        // The gallery step of the second mission's tutorial, as its run shows it.
        private static void GalleryOnly()
        {
            // Both the HUD and the dialogue line must be found, otherwise nothing is highlighted.
            if (GameObject.FindFirstObjectByType<GameHudScreen>() is { } hud && Velmor.SDK.VelmorSDK.Entities?.Dialogs?.FindDialogStepByIdWithOnlyNumbers("900003") is { } line)
            {
                _ = hud.HighlightHudElement(HudElementType.Gallery, null, false);
                CityUIManager.Instance?.ShowSingleDialogScreen(line, false);
                NarrativeMissionHand(IndicatorHandObject.HandIndicatorType.FirstElementInGallery);
            }
        }

        private static void NarrativeMissionHand(IndicatorHandObject.HandIndicatorType type) => MissionNavigationHelper.ShowIndicatorHandInHUDButton(type);

        /// <summary>
        /// Runs one pass from clearing the screen to clearing it again. The fixed waits alone add
        /// up to 2.5 seconds, plus 0.3 for each popup hidden.
        /// </summary>
        private IEnumerator Spotlight(string name, string json, Action<TutorialData> start)
        {
            // Whatever opened by itself meanwhile (the daily bonus, an offer) is put away first.
            for (var i = 0; i < 10 && UIManager.Instance?.CurrentPopup != null; i++)
            {
                // At most ten attempts, about 3 seconds, so a popup that stays open cannot stall
                // the walk.
                UIManager.Instance.HideCurrentPopup();
                yield return new WaitForSeconds(0.3f);
            }

            var host = new GameObject("spotlight " + name).AddComponent<Host>();
            var data = TutorialData.FromJson(json)!;
            // Initialisation must come before start, which triggers the step or raises the event
            // it reacts to.
            data.InitAll(host);
            yield return new WaitForSeconds(0.5f);
            start(data);
            yield return new WaitForSeconds(1.5f);
            for (var i = 0; i < 10 && UIManager.Instance?.CurrentPopup != null; i++)
            {
                // Popups that opened during the wait are hidden again to keep them out of the
                // picture.
                UIManager.Instance.HideCurrentPopup();
                yield return new WaitForSeconds(0.3f);
            }

            if (!string.IsNullOrEmpty(shots))
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(shots, "tutorial-" + name + ".png"));
            }

            // One frame passes between requesting the picture and removing the spotlight.
            yield return null;
            PlatformLog.Info("tutorial ok: " + name);
            data.Release();
            GameObject.Destroy(host.GameObject);
            var hud = GameObject.FindFirstObjectByType<GameHudScreen>();
            // Highlight, focus hole, dialogue and hand are each cleared explicitly, since anything
            // left over would show in the next picture.
            hud?.UnhighlightHudElement();
            UIManager.Instance?.FocusHole?.Hide();
            CityUIManager.Instance?.CloseDialog();
            UIManager.Instance?.HideHandIndicator();
            UIManager.Instance?.SetHandIndicatorStayingAfterTouch(false);
            yield return new WaitForSeconds(0.5f);
        }

        /// <summary>
        /// Empty on purpose: InitAll needs a behaviour to attach to, and a fresh one per pass can
        /// be destroyed with its step.
        /// </summary>
        private sealed class Host : Behaviour
        {
        }
    }
}
