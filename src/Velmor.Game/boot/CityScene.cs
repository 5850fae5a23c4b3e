using System.Collections;
using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The city scene "scn_game" until the city itself is built: a plain scene with the player's summary and the
/// city start-up <see cref="InitSettings"/>.
/// </summary>
public static class CityScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        Placeholder("City");
        new GameObject("Init Settings").AddComponent<InitSettings>();
        new GameObject("City Summary").AddComponent<CitySummary>();
        new GameObject("Splash To Game Hud").AddComponent<SplashToGameHud>();
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        CityHud.Build(manager.GetScreensRoot()!).QuickTransitionIn();
    }

    /// <summary>A scene with a camera and one title (the scenes that have no content of their own yet).</summary>
    public static TextRenderer Placeholder(string title)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(58, 96, 64);
        var o = new GameObject("Title");
        o.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var label = o.AddComponent<TextRenderer>();
        label.Text = title;
        label.FontSize = 0.8f;
        label.Color = Color.White;
        return label;
    }
}

/// <summary>Shows who plays and how far the city's start-up is.</summary>
public sealed class CitySummary : Behaviour
{
    private TextRenderer? text;

    protected override void Start()
    {
        var o = new GameObject("Summary");
        o.Transform.SetParent(Transform);
        o.Transform.Position = new Vector3(0f, 0f, 0f);
        text = o.AddComponent<TextRenderer>();
        text.FontSize = 0.3f;
        text.Color = new Color(0.92f, 0.96f, 0.9f);
    }

    protected override void Update()
    {
        if (text == null)
        {
            return;
        }

        var id = VelmorSDK.IsStarted ? VelmorSDK.TarnId : "not signed in";
        var data = Profile.Exists && Profile.Initialized ? Profile.Instance?.Data : null;
        var level = data != null ? data.Stats.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        text.Text = $"Player {id}\nLevel {level}\n{(InitSettings.Complete ? "City ready" : "Starting the city")}";
    }
}

/// <summary>
/// The city's start-up: waits for the catalogue, sets up the store and the notification channel, starts the
/// timer service and the grid map (only the grid map in the map-patch mode), starts the city music and announces
/// that the city is set.
/// </summary>
public sealed class InitSettings : Behaviour
{
    static InitSettings() => ResetRegistry.Register(nameof(InitSettings), GameResetOrder.RUN, static () => Complete = false);

    /// <summary>True once the start-up of the current city scene has finished.</summary>
    public static bool Complete { get; private set; }

    protected override void Start()
    {
        Complete = false;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        _ = BalanceManager.Instance;
        yield return new WaitUntil(static () => BalanceManager.Initialized);
        if (!VelmorSDK.MapPatchMode)
        {
            SetInitialData(LoadInitData());
            GameNotificationsManager.Instance.RegisterChannel();
            var timers = TimedActionsManager.Instance;
            if (timers != null)
            {
                yield return timers.Init();
            }
        }

        AudioManager.Instance?.MusicPlayer?.PlayTheme(MusicPlayer.Theme.City);
        Complete = true;
        GameEvents.TriggerOnInitSettingsComplete();
    }

    public const string INIT_BASE_DATA = "InitBaseData";
    public const string INIT_DATA = "InitData";

    /// <summary>
    /// The initial data: the designer asset when one is packaged, else a new one filled from the packaged text
    /// "InitData". A text that does not read is logged and gives the empty initial data (the game still starts).
    /// </summary>
    public static InitBaseData LoadInitData()
    {
        if (Resources.Exists<InitBaseData>(INIT_BASE_DATA) && Resources.Load<InitBaseData>(INIT_BASE_DATA) is { } designed)
        {
            return designed;
        }

        var initData = new InitBaseData();
        var text = Resources.Exists<TextAsset>(INIT_DATA) ? Resources.Load<TextAsset>(INIT_DATA) : null;
        if (text == null)
        {
            Logger.LogError("InitSettings - no initial data \"" + INIT_DATA + "\" is packaged; a new game starts empty");
            return initData;
        }

        try
        {
            initData.UpdateValuesFromJson(Velmor.API.InitData.InitData.FromJson(text.Text));
        }
        catch (System.Text.Json.JsonException ex)
        {
            Logger.LogError("InitSettings - the initial data \"" + INIT_DATA + "\" does not read: " + ex.Message);
        }

        return initData;
    }

    /// <summary>For a new game (player level 0): the initial city, purse, characters, numbers, lives and first mission go into the save.</summary>
    public static void SetInitialData(InitBaseData initBaseData)
    {
        ArgumentNullException.ThrowIfNull(initBaseData);
        var profile = Profile.Exists && Profile.Initialized ? Profile.Instance : null;
        var data = profile?.Data;
        if (data == null || data.Stats.PlayerLevel != 0)
        {
            return;
        }

        data.City.GridElementStates = [.. initBaseData.BaseMapBuildings];
        data.City.RoadElementStates = [.. initBaseData.BaseRoads];
        data.Wallet.SetCurrencies(initBaseData.BaseCurrency);
        data.UnlockedCharacters = [.. initBaseData.UnlockedCharacters];
        data.Stats.MaxPopulation = initBaseData.MaxPopulation;
        data.Stats.PlayerLevel = initBaseData.StartingLevel;
        data.Match3Data = new Velmor.Match3.Match3Data();
        data.LivesData.Init(BalanceManager.Instance?.Data?.Match3MaxLives ?? 0, initBaseData.StartingLives);
        if (initBaseData.InitialMission > 0 && !data.StartedMissions.Exists(m => m != null && m.ID == initBaseData.InitialMission))
        {
            // The first mission becomes available; the narrative missions take it from the save.
            data.StartedMissions.Add(new Velmor.NarrativeMissions.MissionState { ID = initBaseData.InitialMission });
        }

        profile!.SaveLocal();
    }
}
