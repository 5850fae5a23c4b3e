using System.Collections;
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>The loading skin of one difficulty.</summary>
public class LoadingElements
{
    public Difficulty LevelDifficulty = Difficulty.Normal;
    public Sprite? Background;
    public Sprite? Characters;
    public Sprite? Decoration;
    public Color Color = Color.White;

    /// <summary>The localization key of the difficulty's title, filled in when the skin is looked up.</summary>
    public string LevelKey = string.Empty;
}

/// <summary>Designer data of the loading screen: a skin per difficulty and the explanation pictures (at least one).</summary>
public class LoadingSceneLayout
{
    public const string NORMAL_LEVEL_KEY = "match3_screens_title_normal";
    public const string HARD_LEVEL_KEY = "match3_screens_title_hard";
    public const string SUPER_HARD_LEVEL_KEY = "match3_screens_title_super_hard";

    public List<LoadingElements> _loadingElements = new();
    public List<Sprite?> _explanations = new();

    /// <summary>The picture of level n when there are at least n (levels start at 1), else one of them at random.</summary>
    public Sprite? GetExplanationSprite(int level)
    {
        var count = _explanations.Count;
        if (count == 0)
        {
            return null;
        }

        return count >= level && level >= 1 ? _explanations[level - 1] : _explanations[Velmor.Engine.Random.Range(0, count)];
    }

    /// <summary>The first skin of a difficulty, with its title key set; none when the layout has none.</summary>
    public LoadingElements? GetLoadingElements(int difficulty)
    {
        var skin = _loadingElements.Find(e => e != null && (int)e.LevelDifficulty == difficulty);
        if (skin != null)
        {
            skin.LevelKey = difficulty switch
            {
                1 => NORMAL_LEVEL_KEY,
                2 => HARD_LEVEL_KEY,
                _ => SUPER_HARD_LEVEL_KEY,
            };
        }

        return skin;
    }
}

/// <summary>
/// The scene "LoadingScene" between the city and the match-3 level: a loading screen in the skin of the level's
/// difficulty while the match-3 scene is preloaded, activated and its packaged objects load, shown at least
/// <see cref="minimumLoadingTime"/> seconds, then a faded change to the match-3 scene.
/// </summary>
public class LoadingScene : BaseScene
{
    public const string LOADING_TEXT_KEY = "match3_screens_loading_text";

    public enum Stage
    {
        Started = 0,
        ScenePreloaded = 1,
        SceneLoaded = 2,
        PackagedAssetsLoaded = 3,
        Loaded = 4,
    }

    /// <summary>Milliseconds per frame the loaded assets may take to reach the graphics device, while loading and after.</summary>
    public const int LOADING_UPLOAD_BUDGET_MS = 20;
    public const int PLAYING_UPLOAD_BUDGET_MS = 2;

    public SceneTransition? sceneTransition;
    public Label? progressText;
    public Label? difficultyName;
    public Image? background;
    public Image? characters;
    public Image? explanation;
    public LoadingSceneLayout? loadingSceneLayout;
    public float minimumLoadingTime = 4f;
    public List<GameObject> objectsToMoveToNextScene = new();

    public SceneLoadOperation? sceneLoad;
    public Stage currentStage;
    public float loadingTime;

    /// <summary>The upload budget last set by the loading scene (the engine has no device uploads to pace; kept for what reads it).</summary>
    public static int UploadBudgetMilliseconds { get; private set; } = PLAYING_UPLOAD_BUDGET_MS;

    /// <summary>The skin in use, or none (the scene's defaults).</summary>
    public LoadingElements? Skin { get; private set; }

    protected override void Start()
    {
        base.Start();
        InitializeUI();
        MoveToStage(Stage.Started);
        StartCoroutine(HandleLoading());
    }

    protected override void Update()
    {
        base.Update();
        loadingTime += Time.DeltaTime;
    }

    /// <summary>Performs the change to the match-3 scene at once.</summary>
    public void StartGame() => sceneTransition?.PerformTransition();

    /// <summary>The catalogue difficulty of a level; Normal (1) without a catalogue or an entry.</summary>
    public static int GetDifficulty(int level) => Match3FlowHost.Current.GetLevelData(level)?.Difficulty ?? (int)Difficulty.Normal;

    public void MoveToNextStage() => MoveToStage(currentStage + 1);

    public void MoveToStage(Stage stage)
    {
        currentStage = stage;
        if (stage != Stage.Loaded)
        {
            UploadBudgetMilliseconds = LOADING_UPLOAD_BUDGET_MS;
            return;
        }

        UploadBudgetMilliseconds = PLAYING_UPLOAD_BUDGET_MS;
        sceneTransition?.PerformTransition();
    }

    public void InitializeUI()
    {
        var level = Match3FlowHost.Current.CurrentLevel;
        var difficulty = GetDifficulty(level);
        if (explanation != null && loadingSceneLayout?.GetExplanationSprite(level) is { } picture)
        {
            explanation.Sprite = picture;
        }

        Skin = loadingSceneLayout?.GetLoadingElements(difficulty);
        if (Skin == null)
        {
            return;
        }

        if (background != null)
        {
            background.Sprite = Skin.Background;
        }

        if (progressText != null)
        {
            progressText.Text = LocalizationService.Instance.InternalLocalizeString(LOADING_TEXT_KEY, true);
            progressText.Color = Skin.Color;
            progressText.OutlineColor = Skin.Color;
            if (progressText.ShadowColor != null)
            {
                progressText.ShadowColor = Skin.Color;
            }
        }

        if (difficultyName != null)
        {
            difficultyName.Text = LocalizationService.Instance.InternalLocalizeString(Skin.LevelKey, true);
            difficultyName.OutlineColor = Skin.Color;
            if (difficultyName.ShadowColor != null)
            {
                difficultyName.ShadowColor = Skin.Color;
            }
        }

        if (characters != null)
        {
            characters.Sprite = Skin.Characters;
        }
    }

    private IEnumerator HandleLoading()
    {
        yield return new WaitForSeconds(0.1f);
        yield return Preloading();
        MoveToNextStage();
        yield return Loading();
        MoveToNextStage();
        yield return new WaitForEndOfFrame();
        yield return new WaitUntil(static () => PackagedObjectLoader.packagedObjectsYetToLoad == 0);
        MoveToNextStage();
        yield return new WaitUntil(() => loadingTime >= minimumLoadingTime);
        for (var i = 0; i < 3; i++)
        {
            yield return null;
        }

        MoveToNextStage();
    }

    private IEnumerator Preloading()
    {
        var scene = sceneTransition?.scene ?? ScenesControllerNames.MATCH3;
        sceneLoad = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        sceneLoad.AllowSceneActivation = false;
        while (sceneLoad.Progress <= 0.8999f && !sceneLoad.IsDone)
        {
            yield return null;
        }
    }

    private IEnumerator Loading()
    {
        if (sceneLoad == null)
        {
            yield break;
        }

        sceneLoad.Completed += SceneLoaded;
        sceneLoad.AllowSceneActivation = true;
        yield return sceneLoad;
    }

    private void SceneLoaded(AsyncOperation operation)
    {
        if (operation is not SceneLoadOperation { Scene: { IsLoaded: true } scene })
        {
            return;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var hook in root.GetComponents<WhilePreloadingScene>())
            {
                hook.OnPreload();
            }
        }

        foreach (var moved in objectsToMoveToNextScene)
        {
            if (moved != null && !moved.IsDestroyed)
            {
                SceneManager.MoveGameObjectToScene(moved, scene);
            }
        }
    }

    /// <summary>Builds the scene: the loading screen over everything, its layout from the match-3 skins.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(14, 18, 34);

        var canvas = Canvas.Create("Loading Canvas", 20000, match: 0f);
        var root = canvas.RectTransform;
        var solid = RectTransform.Create("Backdrop", root);
        solid.Stretch();
        solid.GameObject.AddComponent<Image>().Color = Color.FromRgba(14, 18, 34);
        var backdrop = RectTransform.Create("Background", root);
        backdrop.Stretch(24f);
        var backgroundImage = backdrop.GameObject.AddComponent<Image>();
        backgroundImage.Color = Color.White;
        backgroundImage.Type = ImageType.Sliced;
        backgroundImage.SliceBorder = new Vector4(24f);

        var shade = RectTransform.Create("Shade", root);
        shade.Stretch();
        shade.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.1f, 0.45f);

        var charactersRt = Match3ScreenParts.Sized(root, "Characters", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(420f, 420f));
        var charactersImage = charactersRt.GameObject.AddComponent<Image>();
        charactersImage.PreserveAspect = true;
        charactersImage.Sprite = Match3ScreenParts.Star;
        charactersImage.Color = Match3ScreenParts.Gold;

        var explanationRt = Match3ScreenParts.Sized(root, "Explanation", new Vector2(0.68f, 0.55f), Vector2.Zero, new Vector2(640f, 420f));
        var explanationImage = explanationRt.GameObject.AddComponent<Image>();
        explanationImage.PreserveAspect = true;
        explanationImage.Color = Color.White;

        var difficulty = Match3ScreenParts.Text(root, "Difficulty", string.Empty, 56f, Match3ScreenParts.DarkInk, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, -40f));
        difficulty.OutlineWidth = 4f;
        var progress = Match3ScreenParts.Text(root, "Progress", string.Empty, 44f, Color.White, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 40f), new Vector2(0f, 130f));
        progress.OutlineColor = Color.Black;
        progress.OutlineWidth = 2f;

        var controller = new GameObject("Loading Scene");
        var transition = controller.AddComponent<SceneTransition>();
        transition.scene = ScenesControllerNames.MATCH3;
        transition.duration = 1f;
        transition.color = Color.Black;
        var loading = controller.AddComponent<LoadingScene>();
        loading.sceneTransition = transition;
        loading.background = backgroundImage;
        loading.characters = charactersImage;
        loading.explanation = explanationImage;
        loading.difficultyName = difficulty;
        loading.progressText = progress;
        loading.loadingSceneLayout = DefaultLayout();
    }

    /// <summary>The layout from the match-3 screen skins: their backgrounds, the title colours, the goal pictures as explanations.</summary>
    public static LoadingSceneLayout DefaultLayout()
    {
        var layout = new LoadingSceneLayout();
        var variants = Match3DesignerData.LoadDifficultyVariants();
        foreach (var items in variants._itemsByDifficulties)
        {
            layout._loadingElements.Add(new LoadingElements
            {
                LevelDifficulty = items.Difficulty,
                Background = items.BackgroundSprite,
                Characters = Match3ScreenParts.Star,
                Color = items.TextColor,
            });
        }

        var binder = Match3DesignerData.LoadSpritesBinder();
        foreach (var candy in binder.CandyBinders)
        {
            layout._explanations.Add(candy.CandySprite);
        }

        return layout;
    }
}

/// <summary>The scene names the level flow changes between.</summary>
internal static class ScenesControllerNames
{
    public const string MATCH3 = "GameScene";
}
