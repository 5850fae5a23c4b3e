/*
 * Registers a scene for each QA tool, so that loading one by name brings that tool up in a state a
 * tester would otherwise have to tap through to. Build creates the camera, stops there if the
 * audience check refuses, and otherwise installs the texts and adds a UIManager with a Director.
 * The Director's coroutine reads the stage name and opens the matching popup, waiting frame by
 * frame where a popup is delivered through a callback. The timer stage uses no popup and builds
 * its own canvas instead.
 */
using System.Collections;
using System.Numerics;
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Desktop.Diagnostics;

/// <summary>
/// The testers' QA tools on their own: "qa-menu" opens the cheat menu at its root, "qa-menu-branch" in its
/// "Currency" branch, "qa-input" the two-number input form, "qa-presets" the preset accounts of the sample data
/// (the offline list), "qa-timers" the single-countdown timer scene, ready to start, and "qa-animations" the
/// animations debug popup, opened from the cheat menu's action as a tester does, its list of layouts open.
/// </summary>
public static class QAScene
{
    public const string MENU = "qa-menu";
    public const string BRANCH = "qa-menu-branch";
    public const string INPUT = "qa-input";
    public const string PRESETS = "qa-presets";
    public const string TIMERS = "qa-timers";
    public const string ANIMATIONS = "qa-animations";

    /// <summary>
    /// Each name needs its own case in the Director's Run; one without a case would load a scene in
    /// which nothing opens.
    /// </summary>
    public static readonly string[] Names = [MENU, BRANCH, INPUT, PRESETS, TIMERS, ANIMATIONS];

    public static void Register()
    {
        foreach (var name in Names)
        {
            SceneManager.Register(name, _ => Build(name));
        }
    }

    /// <summary>The name the refusal of these scenes is logged under in a build without testers.</summary>
    public const string TOOL_NAME = "The test scenes";

    private static void Build(string stage)
    {
        // Created ahead of the audience check, so a refused scene still has a camera to clear the
        // screen with its background colour.
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromRgba(40, 44, 60);

        // A store build shows an empty scene: the tools themselves refuse as well, this only says so once.
        if (!QAAudience.Allows(TOOL_NAME))
        {
            return;
        }

        var texts = new Velmor.API.APIEntities();
        var textsPath = Path.Combine(Application.ContentPath, "data", "localization.json");
        if (File.Exists(textsPath))
        {
            texts.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(textsPath), Velmor.API.Localization.LanguageCode.en);
        }

        // Has to follow the audience check, so a refused scene leaves the installed composition
        // untouched, and precede the UIManager, so the texts are in place when it comes up.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { LocalizationStore = () => texts, ServerCheck = null });
        var manager = new GameObject("QA UIManager").AddComponent<UIManager>();
        manager.GameObject.AddComponent<Director>().Stage = stage;
    }

    private sealed class Director : Behaviour
    {
        public string Stage = MENU;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Lets Build finish assigning Stage before the switch reads it.
            yield return null;
            switch (Stage)
            {
                case MENU:
                case BRANCH:
                    CheatPopup? menu = null;
                    CheatPopup.ShowCheatPopup(p => menu = p);
                    // The popup arrives through the callback, which may come in a later frame. The
                    // loop has no time limit: if the callback is never called, the coroutine keeps
                    // waiting and the scene stays as it is.
                    while (menu == null)
                    {
                        yield return null;
                    }

                    if (Stage == BRANCH && menu.Explorer is { } explorer)
                    {
                        // Enters the branch by invoking the button's own click handler. The match
                        // is on the exact text "Currency"; if no button carries it, the menu stays
                        // at its root.
                        explorer.Buttons.FirstOrDefault(b => b.Text == "Currency")?.OnClick.Invoke();
                    }

                    break;
                case INPUT:
                    // The confirm handler discards both numbers, so submitting the form changes no
                    // account. The callback fills in 501 and 3 so that the form is shown with
                    // values in it.
                    InputCheatPopup.ShowInputCheatPopup("Add item amount by ID", "Enter ID and amount you want to add: ID-Amount", (int _, int _) => { }, popup =>
                    {
                        popup.Field1 = "501";
                        popup.Field2 = "3";
                    });
                    break;
                case PRESETS:
                    // Read before the popup is requested, and with no existence check: a missing
                    // file throws here and no popup opens.
                    var accounts = Velmor.API.PresetAccount.FromJson(File.ReadAllText(Path.Combine(Application.ContentPath, "data", "preset_accounts.json")));
                    PresetAccountsPopup.ShowPresetAccountsPopup(popup =>
                    {
                        // Joins the accounts for an empty filter with those for "QA". An account
                        // in both lists is shown once, because its TarnId is checked against those
                        // already in the popup.
                        foreach (var account in PresetAccountsPopup.AccountsFor(string.Empty, accounts).Concat(PresetAccountsPopup.AccountsFor("QA", accounts)))
                        {
                            if (popup.accountButtonTemplate != null && popup.accountsContainer != null && popup.accounts.All(a => a.TarnId != account.TarnId))
                            {
                                // Added to the list before its button is made, so the check in the
                                // next pass already counts it.
                                popup.accounts.Add(account);
                                GameObject.Instantiate(popup.accountButtonTemplate.GameObject, popup.accountsContainer.Transform).GetComponent<PresetAccountButton>()!.Init(popup, account);
                            }
                        }
                    });
                    break;
                case TIMERS:
                    BuildTimerScene();
                    break;
                case ANIMATIONS:
                    CheatPopup? cheats = null;
                    CheatPopup.ShowCheatPopup(p => cheats = p);
                    while (cheats == null)
                    {
                        yield return null;
                    }

                    // Gives the menu a moment after it is delivered before the action is invoked
                    // on it; the same pause comes again before the picker's list is opened.
                    yield return new WaitForSeconds(0.3f);
                    cheats.DebugAnimations();

                    // The picker's list opened, as a tester's tap opens it.
                    AnimationsDebugPopup? picker = null;
                    // Waits until the popup is both open and showing. The pattern also fails on
                    // null, so a missing UIManager or a popup not opened yet means another frame
                    // of waiting, and picker is not null after the loop.
                    while ((picker = UIManager.Instance?.GetOpenedPopupScreen<AnimationsDebugPopup>()) is not { IsShowing: true })
                    {
                        yield return null;
                    }

                    yield return new WaitForSeconds(0.3f);
                    picker._picker?.dropdown?.Show();
                    break;
            }
        }

        /// <summary>
        /// Lays out a time text and a start button on a canvas of their own, then hands them to the
        /// timer component.
        /// </summary>
        private void BuildTimerScene()
        {
            var canvas = Canvas.Create("Timer Test", 10, match: 0.5f);
            var root = canvas.RectTransform;
            var time = Velmor.Economy.EconomyTemplates.Text(root, "Time", "0", 72f, Color.White);
            // Both boxes are placed from the canvas centre: the text spans 600 by 120 units above
            // it, the button 360 by 100 below it, with a gap of 40 between 20 and -20.
            Velmor.Economy.EconomyTemplates.Place(time.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, 20f), new Vector2(300f, 140f));
            var box = Velmor.Economy.EconomyTemplates.Box(root, "Start Event Button", null, Velmor.Economy.EconomyTemplates.Go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-180f, -120f), new Vector2(180f, -20f));
            var label = Velmor.Economy.EconomyTemplates.Text(box, "Label", string.Empty, 36f, Color.Black);
            var holder = new GameObject("Countdown");
            // The holder stays inactive while the component is added and its fields are filled,
            // and is activated last. Activating it earlier could let the component start without
            // its text, label and button.
            holder.SetActive(false);
            var test = holder.AddComponent<ExampleTimedActionSystem.TimedActions_test>();
            test._timeText = time;
            test._buttonLabel = label;
            test._startEventButton = box.GameObject.AddComponent<Button>();
            // One hour, in seconds.
            test._eventSeconds = 3600;
            holder.SetActive(true);
        }
    }
}
