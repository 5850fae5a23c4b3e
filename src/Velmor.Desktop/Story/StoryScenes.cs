/*
 * Registers five story scenes that share one builder and differ only in a stage name. The builder
 * makes the city, then sets the player's name, portraits, bakery points and input settings, and
 * only then creates the UI and a director holding the stage and map. The director waits for the UI
 * and characters, stops them walking and shows the one dialog or screen its stage calls for. Where
 * the finished text is wanted, it waits until writing has begun and then presses the complete
 * button itself. Profile, catalogue and resources are shared static state, so the preparation must
 * come before the UI.
 */
using System.Collections;
using System.Numerics;
using Velmor.API.Element;
using Velmor.API.Narratives;
using Velmor.Assets;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Desktop.Story;

/// <summary>
/// The story screens over the sample city with its characters, run by the city UI manager:
/// "story-dialog" the first tutorial line while it is being written (portraits, names, skip button),
/// "story-dialog-done" the same line written out (next button), "story-building" a line framed on the bakery with
/// Mira and Tobin at its points, "story-single" the single-dialog screen over its dark background, and
/// "story-letterbox" the scripted-scene screen with its bars. The player is called "Robin".
/// </summary>
public static class StoryScenes
{
    public const string DIALOG = "story-dialog";
    public const string DIALOG_DONE = "story-dialog-done";
    public const string BUILDING = "story-building";
    public const string SINGLE = "story-single";
    public const string LETTERBOX = "story-letterbox";

    /// <summary>
    /// Short local names for the portrait ids; the values are defined in DialogArt, so change them
    /// there.
    /// </summary>
    private const int MIRA_HEAD = DialogArt.MIRA_HEAD;
    private const int MIRA_HEAD_HAPPY = DialogArt.MIRA_HEAD_HAPPY;
    private const int TOBIN_HEAD = DialogArt.TOBIN_HEAD;
    private const int ELSA_HEAD = DialogArt.ELSA_HEAD;
    private const int MIRA_BODY = DialogArt.MIRA_BODY;
    private const int TOBIN_BODY = DialogArt.TOBIN_BODY;
    private const int ELSA_BODY = DialogArt.ELSA_BODY;
    public const int BAKERY = 2001;

    /// <summary>
    /// Register walks this list, so a name added here is registered at once, but it shows no dialog
    /// until the director's switch has a case for it.
    /// </summary>
    public static readonly string[] Names = [DIALOG, DIALOG_DONE, BUILDING, SINGLE, LETTERBOX];

    public static void Register()
    {
        foreach (var name in Names)
        {
            var stage = name;
            SceneManager.Register(name, _ => Build(stage));
        }
    }

    private static void Build(string stage)
    {
        var map = City.CityCharactersScene.Build();
        // The profile is used unchecked, so it must exist once the city is built. The sample lines
        // ask for this name as #NAME.
        Profile.Instance!.Data.ProfileName = "Robin";
        InstallPortraits();
        GiveTheBakeryStandingPoints();
        // Has to be registered before GameInput is added to the camera below, so the component can
        // find its limits.
        Resources.Register("SingletonBehaviourData/" + nameof(GameInputData), new GameInputData
        {
            ClampX = new Vector2(-40f, 40f),
            ClampY = new Vector2(-40f, 40f),
            ZoomMin = 8f,
            ZoomMax = 2f,
            InitialZoom = 3f,
        });
        Camera.Main!.GameObject.AddComponent<GameInput>();
        CityUIManager.Create();
        var director = new GameObject("Story Director").AddComponent<Director>();
        // Both fields are set after AddComponent returns. That is early enough, because Run reads
        // them only after its first wait, but Map has no usable default and must not be left out.
        director.Stage = stage;
        director.Map = map;
    }

    /// <summary>The sample portrait pictures as element pictures, with frame sizes and the first extra point that places them.</summary>
    private static void InstallPortraits()
    {
        // Adds the SDK object only when there are no entities yet; the code below then uses
        // Entities without a null check.
        if (VelmorSDK.Entities == null)
        {
            new GameObject("Velmor SDK").AddComponent<VelmorSDK>();
        }

        _ = AssetDatabase.Instance;
        // An existing list is kept and added to, and a missing one is created and stored back, so
        // the records below land in ElementsInfo either way.
        var infos = VelmorSDK.Entities!.ElementsInfo ??= [];
        foreach (var picture in DialogArt.SamplePictures)
        {
            Resources.Register(AssetDatabase.ELEMENTS_FOLDER + picture.Id, DialogArt.SampleSprite(picture));
            // The record carries the same id as the picture registered above, so one id leads to
            // both image and frame size. A head gets its first extra point NECK_HEIGHT below zero,
            // while a body's stays at 0.
            infos.Add(new Elements
            {
                Id = picture.Id,
                Name = picture.Name,
                Framewidth = picture.Width,
                Frameheight = picture.Height,
                ExtraPointY0 = picture.IsHead ? -DialogArt.NECK_HEIGHT : 0,
            });
        }
    }

    /// <summary>The bakery with three points to stand at, in front of its door.</summary>
    private static void GiveTheBakeryStandingPoints()
    {
        var catalogue = BalanceManager.Instance!.Data!;
        var content = Velmor.Engine.Application.ContentPath!;
        var record = Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json")))?.Find(e => e.Id == BAKERY);
        // Without the record or the catalogue's bakery nothing is changed, and the building scene
        // goes on with the points the bakery already has.
        if (record == null || catalogue.GetGridElement(BAKERY) is not { } bakery)
        {
            return;
        }

        // Two points at the sides, 120 apart, and a third in the middle 30 lower. Their number
        // matches the three slots of the building line in the director.
        record.ExtraPointX0 = -60;
        record.ExtraPointY0 = -40;
        record.ExtraPointX1 = 60;
        record.ExtraPointY1 = -40;
        record.ExtraPointX2 = 0;
        record.ExtraPointY2 = -70;
        // Hands the changed record to the catalogue's bakery; the JSON file itself is not touched.
        bakery.LoadData(record, null, catalogue);
    }

    /// <summary>
    /// Makes a new object on each call, so a caller may change its copy without affecting the other
    /// scene. The talking character, 6001, is the left one and has the "talk" animation, while the
    /// right one idles.
    /// </summary>
    public static DialogData FirstTutorialLine() => new()
    {
        Speech = "Welcome to Velmor, #NAME! I am Mira, the baker. The town has been waiting for a new mayor, and you are just in time.",
        TalkingCharacter = 6001,
        LeftCharacterId = 6001,
        LeftCharacterHead = MIRA_HEAD_HAPPY,
        LeftCharacterBody = MIRA_BODY,
        LeftCharacterAnim = "talk",
        RightCharacterId = 6002,
        RightCharacterHead = TOBIN_HEAD,
        RightCharacterBody = TOBIN_BODY,
        RightCharacterAnim = "idle",
    };

    private sealed class Director : Behaviour
    {
        public string Stage = DIALOG;
        public GridMap Map = null!;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var ui = CityUIManager.Instance!;
            // Waits without a time limit for the scripted-scene screen and for Tobin's character,
            // 6002.
            yield return new WaitUntil(() => ui._scriptedSceneScreen != null && GridMap.Instance?.GetCharacterElement(6002) != null);
            foreach (var id in new[] { 6001, 6002, 6003 })
            {
                // Halts the walkers so they do not wander through the picture; a character or
                // movement component that is missing is passed over.
                Map.GetCharacterElement(id)?.GetComponentInChildren<Velmor.Characters.CharacterBehaviourMovement>()?.Stop();
            }

            switch (Stage)
            {
                // Nothing presses the complete button here, so the line is left writing itself
                // out.
                case DIALOG:
                    ui.ShowDialog(FirstTutorialLine(), () => { }, () => { });
                    break;
                case DIALOG_DONE:
                    ui.ShowDialog(FirstTutorialLine(), () => { }, () => { });
                    // The press must come after writing has begun, as it is meant to finish a line
                    // under way. ShowDialog may return before that, hence the wait.
                    yield return new WaitUntil(() => ui._dialog!.dialogSpeech!.IsWriting);
                    ui._dialog!.dialogSpeech!.OnCompleteDialogButtonPressed();
                    break;
                case BUILDING:
                    // The three arrays are read side by side, slot by slot: 6001 idles with
                    // direction 1, 6002 talks with direction -1, and the third slot names
                    // character 0, since only two people stand at the bakery.
                    var line = new DialogData
                    {
                        Speech = "The bakery is open again! Tobin has already ordered ten loaves, #NAME.",
                        TalkingCharacter = 6002,
                        Where = BAKERY,
                        CharactersInBuilding = [6001, 6002, 0],
                        AnimationsOfCharactersInBuilding = ["idle", "talk", string.Empty],
                        CharacterDirections = [1f, -1f, 0f],
                        LeftCharacterId = 6001,
                        LeftCharacterHead = MIRA_HEAD,
                        LeftCharacterBody = MIRA_BODY,
                        RightCharacterId = 6002,
                        RightCharacterHead = TOBIN_HEAD,
                        RightCharacterBody = TOBIN_BODY,
                        RightCharacterAnim = "talk",
                    };
                    // The second callback is null here, where the two tutorial stages pass an
                    // empty one.
                    ui.ShowDialog(line, () => { }, null);
                    yield return new WaitUntil(() => ui._dialog!.dialogSpeech!.IsWriting);
                    ui._dialog!.dialogSpeech!.OnCompleteDialogButtonPressed();
                    break;
                case SINGLE:
                    // This screen takes a DialogStep instead of a DialogData, and only the left
                    // side is filled, so Elsa appears alone.
                    ui.ShowSingleDialogScreenAndAllowTapToClose(
                        new DialogStep
                        {
                            Text = "Tap the bakery to collect the fresh bread, #NAME.",
                            LeftCharacterId = 6003,
                            LeftCharacterHead = ELSA_HEAD,
                            LeftCharacterBody = ELSA_BODY,
                            LeftCharacterAnim = "talk",
                        },
                        true,
                        null);
                    // The same wait and press as above, but on the single-dialog screen's own
                    // speech object; the one in _dialog plays no part here.
                    yield return new WaitUntil(() => ui._singleDialogScreen!.DialogSpeech!.IsWriting);
                    ui._singleDialogScreen!.DialogSpeech!.OnCompleteDialogButtonPressed();
                    break;
                case LETTERBOX:
                    // No dialog is given, so only the screen with its bars shows, and both
                    // callbacks do nothing.
                    ui.ShowScriptedSceneScreenWithLetterbox(() => { }, () => { });
                    break;
            }
        }
    }
}
