using System.Collections;
using Kestrava.Game.Common;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.API.Options;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Desktop.Match3;

/// <summary>
/// "m3-road": the match-3 main road played by itself, from the level-entry screen of level 2 to the entry screen of
/// level 3. The level files, the catalogue and the checksum list are first downloaded from the local server into the
/// data folder (the cached window); then the entry screen opens, a booster is chosen, Play goes through the loading
/// scene into the level, the level is won, the level-complete screen books its rewards, and Next opens the next
/// level's entry screen. The progress lives in memory (no profile); nothing is signed in, so the level is entered
/// without the support desk's edit lock.
/// </summary>
public static class Match3RoadScene
{
    public const string NAME = "m3-road";

    public static void Register() => SceneManager.Register(NAME, _ => Build());

    public static void Build()
    {
        var host = new RoadHost();
        Velmor.Boot.CompositionRoot.Change(installed => installed with
        {
            Match3Flow = host,
            LocalizationStore = () => host.Entities,
            Match3SaveProfile = static () => { },
            Match3InfiniteLives = static () => false,
        });

        SceneManager.Register(ScenesControllerName.LOADING, LoadingScene.Build);
        SceneManager.Register(CityBuilder.SCENE_NAME, _ =>
        {
            var scene = GameSceneDemo.Build(null, host);
            scene.invokerFactory = () => new CityBuilder(() => host.Data, level => host.GetM3LevelJson(level));
        });

        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(58, 96, 64);
        _ = UIManager.Instance;

        var script = new GameObject("Road Script");
        GameObject.DontDestroyOnLoad(script);
        script.AddComponent<RoadScript>().host = host;
    }

    private static class ScenesControllerName
    {
        public const string LOADING = "LoadingScene";
    }

    /// <summary>The level flow's host for this scene: downloaded levels, the content's options and texts, an in-memory save.</summary>
    internal sealed class RoadHost : Match3FlowHost
    {
        private readonly APIEntities entities = new();
        private readonly List<Match3BoosterElement> boosters = new();

        public RoadHost()
        {
            Data.Level.CurrentLevel = 2;
            Data.Level.LevelScore = 0;
            Data.Match3Boosters.Add(new Match3Element(nameof(BoosterType.Bomb), 2));
            Data.Match3Boosters.Add(new Match3Element(nameof(BoosterType.Firework), 1));
            var data = Path.Combine(Application.ContentPath, "data");
            entities.CustomOptions = CustomOptions.FromJson(File.ReadAllText(Path.Combine(data, "custom_options.json")));
            entities.LocalizationFile = LocalizationFile.FromJson(File.ReadAllText(Path.Combine(data, "localization.json")), LanguageCode.en);
            AddBooster(BoosterType.Bomb, 8201, "candy_red", 1);
            AddBooster(BoosterType.Firework, 8202, "candy_yellow", 1);
            AddBooster(BoosterType.CrystalBall, 8203, "candy_purple", 6);
        }

        public Match3Data Data { get; } = new();

        public override APIEntities? Entities => entities;

        public override Match3Data? Progress => Data;

        public override Wallet? Wallet { get; } = new();

        public override IReadOnlyList<Match3BoosterElement> Boosters => boosters;

        /// <summary>No profile, so no lives: the road is played with the lives left out.</summary>
        public override bool CanPlayMinigame => true;

        public override void Save()
        {
        }

        /// <summary>Into the level without the edit lock: the loading scene comes in additively and is faded to.</summary>
        public override void LoadMatch3() => Transition.LoadScene(ScenesControllerName.LOADING, 0.5f, Color.Black);

        public override void BackToCityBuilder() => SceneManager.LoadScene(NAME);

        private void AddBooster(BoosterType type, int id, string picture, int unlockLevel)
        {
            var element = new Match3BoosterElement
            {
                BoosterType = type,
                ID = id,
                Name = type.ToString(),
                Description = "Placed on the board when the level starts",
                Match3Level = unlockLevel,
                SellAmount = 3,
                Price = Currency.CreateCurrency(10, CurrencyType.Hard, nameof(CurrencyType.Hard)),
            };
            element.UseSprite(Resources.Load<Sprite>("Match3/Goals/" + picture));
            boosters.Add(element);
        }
    }

    /// <summary>Plays the road: download, entry screen, a booster, Play, a won level, Next.</summary>
    private sealed class RoadScript : Behaviour
    {
        public RoadHost? host;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var road = host!;
            APIRequestHandler.BaseUrl = Velmor.Core.BuildSettings.Get("ApiUrl.QA");
            var ready = false;
            var download = new Match3LevelsDownloadHandler(Match3LevelsDownloadHandler.DEFAULT_ENDPOINT, () => ready = true, null, this,
                () => road.Entities, () => road.CurrentLevel);
            StartCoroutine(download.FetchAsset());
            yield return new WaitUntil(() => ready);
            Log("levels downloaded");

            Match3EntryScreen.ShowMatch3EntryScreen();
            yield return new WaitUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true });
            var entry = (Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!;
            yield return new WaitForSeconds(0.6f);
            var bomb = entry._instantiatedBoosters.Find(b => b.Element?.BoosterType == BoosterType.Bomb);
            bomb?._button?.OnClick.Invoke();
            Log("entry screen of level " + road.CurrentLevel);
            yield return new WaitForSeconds(1.6f);
            entry.TriggerAction();
            Log("play");

            yield return new WaitUntil(() => GameScene.LastInstance is { gameStarted: true });
            var scene = GameScene.LastInstance!;
            Log("level started");
            yield return new WaitForSeconds(0.5f);
            scene.gameBoard!.gameState.score = scene.level!.score2 + 10;
            scene.ForceWinLevel();
            Log("level won");

            yield return new WaitUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3CompleteLevelScreen { Result: not null });
            var complete = (Match3CompleteLevelScreen)UIManager.Instance!.GetCurrentMenu()!;
            Log("complete screen");
            yield return new WaitForSeconds(4.5f);
            complete.TriggerAction();
            Log("next");
            yield return new WaitUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen { IsShowing: true });
            Log("entry screen of level " + road.CurrentLevel);
        }

        private static void Log(string step) =>
            PlatformLog.Info($"m3-road: {step} at frame {Time.FrameCount} ({Time.TimeSinceStart:0.0} s)");
    }
}
