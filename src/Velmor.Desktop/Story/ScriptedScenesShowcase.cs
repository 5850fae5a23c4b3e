/*
 * Registers four scenes: three share a city builder and differ only in a stage name, while the
 * intro is built alone without city or director. The city builder prepares input settings, the
 * airplane template, the bakery's points, the UI and the scene list before it adds the director.
 * The director then waits until UI, characters and scripted-scene manager are up, halts the three
 * characters and starts the scene its stage names. Services and resources are reached through
 * static members, so this order has to be kept.
 */
using System.Collections;
using System.Numerics;
using Velmor.API.Element;
using Velmor.Boot;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Desktop.Story;

/// <summary>
/// The cut-scenes of the sample scene list over the sample city with its characters, run by the scene manager:
/// "scene-unlock" Elsa's arrival just after the plane has landed, "scene-keep" Mira and Tobin held at the bakery's
/// points facing each other, "scene-video" the placeholder clip playing full screen; and "intro", the first-run
/// intro on its own, some seconds in, with its skip button shown (the server's "IntroSkipDelay" of 2 s).
/// </summary>
public static class ScriptedScenesShowcase
{
    public const string UNLOCK = "scene-unlock";
    public const string KEEP = "scene-keep";
    public const string VIDEO = "scene-video";
    public const string INTRO = "intro";
    public const int BAKERY = 2001;

    /// <summary>
    /// Register does not read this list, so a name added here also needs its own registration
    /// there.
    /// </summary>
    public static readonly string[] Names = [UNLOCK, KEEP, VIDEO, INTRO];

    public static void Register()
    {
        foreach (var name in new[] { UNLOCK, KEEP, VIDEO })
        {
            // Each builder captures its own name, which later picks the case in the director's
            // switch.
            var stage = name;
            SceneManager.Register(name, _ => BuildCity(stage));
        }

        SceneManager.Register(INTRO, _ => BuildIntro());
    }

    private static void BuildIntro()
    {
        // No city is built on this path, so the scene has to bring its own camera.
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(20, 30, 46);
        // The SDK object is added only when no entities exist yet, so an earlier one is kept; the
        // options below are then set on Entities without a null check.
        if (VelmorSDK.Entities == null)
        {
            new GameObject("Velmor SDK").AddComponent<VelmorSDK>();
        }

        // Replaces the whole options object, leaving the other options at their defaults. It comes
        // before the intro is built, so the 2 s delay is in place from the start.
        VelmorSDK.Entities!.CustomOptions = new Velmor.API.Options.CustomOptions { IntroSkipDelay = 2f };
        IntroScene.Build(SceneManager.GetActiveScene());
    }

    private static void BuildCity(string stage)
    {
        var map = City.CityCharactersScene.Build();
        // Registered before GameInput is added, so the settings can be found as soon as the
        // component looks for them. ZoomMin is the larger number, 8 against 2, and the initial 3
        // lies between.
        Resources.Register("SingletonBehaviourData/" + nameof(GameInputData), new GameInputData
        {
            ClampX = new Vector2(-40f, 40f),
            ClampY = new Vector2(-40f, 40f),
            ZoomMin = 8f,
            ZoomMax = 2f,
            InitialZoom = 3f,
        });
        Camera.Main!.GameObject.AddComponent<GameInput>();
        AmbientTemplates.RegisterAirplane();
        GiveTheBakeryStandingPoints();
        CityUIManager.Create();

        // The sample list, as the game reads it from its data.
        var content = Velmor.Engine.Application.ContentPath!;
        // The list is parsed once, and each call of the delegate below returns that same list. A
        // missing file throws here and stops the build.
        var scenes = ScriptedSceneLoader.FromJson(File.ReadAllText(Path.Combine(content, "data", "scripted_scenes.json")));
        Velmor.Boot.CompositionRoot.Change(installed => installed with { ScriptedScenes = () => (true, scenes) });
        IntroSceneController.IntroWasShown = true;
        new GameObject("Scene Director").AddComponent<Director>().Stage = stage;
        _ = map;
    }

    /// <summary>The bakery with two points to stand at, in front of it.</summary>
    private static void GiveTheBakeryStandingPoints()
    {
        var catalogue = BalanceManager.Instance!.Data!;
        var content = Velmor.Engine.Application.ContentPath!;
        var record = Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json")))?.Find(e => e.Id == BAKERY);
        // If the record or the catalogue's bakery is missing, the bakery keeps the points it has
        // and the scene is still built.
        if (record == null || catalogue.GetGridElement(BAKERY) is not { } bakery)
        {
            return;
        }

        // The two points mirror each other about x = 0 at the same height, 140 apart. Only the
        // record in memory changes, and the bakery sees it through the LoadData call.
        record.ExtraPointX0 = -70;
        record.ExtraPointY0 = -110;
        record.ExtraPointX1 = 70;
        record.ExtraPointY1 = -110;
        bakery.LoadData(record, null, catalogue);
    }

    private sealed class Director : Behaviour
    {
        /// <summary>
        /// BuildCity overwrites this right after adding the component; Run reads it only after its
        /// first wait.
        /// </summary>
        public string Stage = UNLOCK;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            ScriptedSceneManager.Instance?.CreateInstanceIfNoneExists();
            var ui = CityUIManager.Instance!;
            // All three must hold, and there is no time limit: if one never comes true, no scene
            // starts. Character 6003 is the one the unlock scene needs.
            yield return new WaitUntil(() => ui._scriptedSceneScreen != null && GridMap.Instance?.GetCharacterElement(6003) != null && ScriptedSceneManager.Initialized);
            foreach (var id in new[] { 6001, 6002, 6003 })
            {
                // Stops their walking so the scene starts with them standing; a missing character
                // or movement component is skipped.
                GridMap.Instance!.GetCharacterElement(id)?.GetComponentInChildren<Velmor.Characters.CharacterBehaviourMovement>()?.Stop();
            }

            switch (Stage)
            {
                case UNLOCK:
                    SceneUnlockCharacter.RunForCharacter(6003, static () => { });
                    break;
                case KEEP:
                    // The camera moves only if the profile holds a bakery and the grid has its
                    // element, taking the first one. Otherwise the view stays where it is and the
                    // scene below still runs.
                    if (Profile.Instance?.Data?.City.GetElementStates(BAKERY, false, false) is { Count: > 0 } states
                        && GridMap.Instance!.GetElement(states[0].InstanceId) is { } bakery)
                    {
                        GameInput.Instance?.SetCameraFocus(bakery.Transform.Position, 0f, null);
                    }

                    // Ids and directions pair up by position: 6001 with 1 and 6002 with -1, so the
                    // two face each other. The condition passed in returns false whenever it is
                    // asked.
                    SceneKeepCharactersInPlaceOrNearBuilding.RunForCharacters([6001, 6002], [1f, -1f], BAKERY, static () => false, true);
                    break;
                case VIDEO:
                    ScriptedSceneManager.RunScene(SceneVideo.SCENE_NAME, static () => { });
                    break;
            }
        }
    }
}
