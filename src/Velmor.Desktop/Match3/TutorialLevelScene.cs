using System.Collections;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.API.Narratives;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.ScriptedExplanation;
using Velmor.ScriptedExplanation.Match3;

namespace Velmor.Desktop.Match3;

/// <summary>
/// The scripted tutorial of a sample level on its own ("m3tutorial-1", "-3", "-4", "-6", "-189"): the
/// level of the content folder in the match-3 scene, its tutorial from the content folder's tutorial file with the
/// English dialogs, and the three power-ups in the bar. The scene plays the script as far as the step it shows:
/// level 1's first move, level 3's swap under a beach toy (after its collectables text, the pick-up marks lifted),
/// level 4's match of five (after its moves-counter text), level 6's power-up use and level 189's portals text.
/// </summary>
public static class TutorialLevelScene
{
    public const string PREFIX = "m3tutorial-";

    public static readonly int[] Levels = [1, 3, 4, 6, 189];

    public static IEnumerable<string> Names => Levels.Select(l => PREFIX + l);

    private static int pendingLevel;

    public static void Register()
    {
        SceneManager.Register(GameSceneDemo.NAME, _ => Build(pendingLevel));
        foreach (var level in Levels)
        {
            SceneManager.Register(PREFIX + level, _ => new GameObject("Tutorial Loader").AddComponent<Loader>().level = level);
        }
    }

    // The level waits for the scene named "GameScene" to be the active one, so the showcase loads that scene.
    private sealed class Loader : Behaviour
    {
        public int level;

        protected override void Start()
        {
            pendingLevel = level;
            SceneManager.LoadScene(GameSceneDemo.NAME);
        }
    }

    private static GameScene Build(int level)
    {
        var scene = GameSceneLayout.Build();
        var data = Path.Combine(Application.ContentPath, "data");
        var entities = new Velmor.API.APIEntities();
        var textsPath = Path.Combine(data, "localization.json");
        if (File.Exists(textsPath))
        {
            entities.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(textsPath), Velmor.API.Localization.LanguageCode.en);
        }

        entities.Dialogs = Dialogs.FromJson(File.ReadAllText(Path.Combine(data, "dialogs_en.json")));
        var progress = new Match3Data();
        progress.Level.CurrentLevel = level;
        var host = new ShowcaseHost(progress, entities);
        Velmor.Boot.CompositionRoot.Change(s => s with { LocalizationStore = () => entities, Match3Flow = host, Match3SaveProfile = static () => { } });

        var tutorials = TutorialData.FromJson(File.ReadAllText(Path.Combine(data, "tutorial.json")))?.Match3Tutorial;
        tutorials?.Init();
        var text = File.ReadAllText(Path.Combine(Application.ContentPath, "levels", $"level_{level:000}.json"));
        scene.invokerFactory = () => new CityBuilder(() => progress, _ => text);
        scene.GameObject.AddComponent<Player>().Setup(level, tutorials);
        return scene;
    }

    /// <summary>The level flow's services of the showcase: its progress, the texts and dialogs, the power-ups with board pictures.</summary>
    private sealed class ShowcaseHost(Match3Data progress, Velmor.API.APIEntities entities) : Match3FlowHost
    {
        public override Match3Data? Progress => progress;

        public override Velmor.API.APIEntities? Entities => entities;

        public override IReadOnlyList<Match3PowerUpElement> PowerUps { get; } = MakePowerUps();

        public override void Save()
        {
        }

        private static List<Match3PowerUpElement> MakePowerUps()
        {
            var art = Velmor.SDK.GameServices.Current.Match3BoardPictures();
            var list = new List<Match3PowerUpElement>();
            foreach (var (type, picture) in new[] { (PowerUpType.OneTile, "colorbomb"), (PowerUpType.Cross, "striped.h.Purple"), (PowerUpType.Swap, "wrapped.Blue") })
            {
                var element = new Match3PowerUpElement { PowerUpType = type, Name = type.ToString(), Match3Level = 1, SellAmount = 3 };
                element.UseSprite(art?.GetValueOrDefault(picture));
                list.Add(element);
            }

            return list;
        }
    }

    /// <summary>Answers the script up to the step the showcase shows, as a player would, then leaves it there.</summary>
    private sealed class Player : Behaviour
    {
        private int _level;
        private Match3Tutorial? _tutorials;

        public void Setup(int level, Match3Tutorial? tutorials)
        {
            _level = level;
            _tutorials = tutorials;
        }

        protected override void Start() => StartCoroutine(Run());

        protected override void OnDestroy() => _tutorials?.Release();

        private IEnumerator Run()
        {
            var tutorial = _tutorials?.Match3Levels.FirstOrDefault(t => t?.GetLevel() == _level);
            while (tutorial?._tutorialPopup == null)
            {
                yield return null;
            }

            var popup = tutorial._tutorialPopup;
            switch (_level)
            {
                case 3:
                case 4:
                    // The first text (collectables, the moves counter), read and tapped through; the showcase then stays
                    // on the swap that follows.
                    while (!popup.IsWaitingForTap)
                    {
                        yield return null;
                    }

                    yield return new WaitForSeconds(0.5f);
                    popup.OnTapAnywhere();
                    break;
                case 6:
                    // The shovel tapped on its spotlit button (its own job, and the spotlight hears of it); the showcase
                    // then stays on the cell to dig.
                    while (popup._hole?.Target == null)
                    {
                        yield return null;
                    }

                    yield return new WaitForSeconds(0.8f);
                    foreach (var handler in popup._hole.Target.GameObject.GetComponents<Velmor.Engine.UI.IPointerClickHandler>())
                    {
                        handler.OnPointerClick(new Velmor.Engine.UI.PointerEventData());
                    }

                    break;
            }
        }
    }
}
