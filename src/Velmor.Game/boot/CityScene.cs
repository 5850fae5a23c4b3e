using System.Collections;
using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.City;
using Velmor.Rewards;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The city scene "scn_game": the city map (loaded from the save by the start-up), the city's screen manager
/// <see cref="CityUIManager"/> with the city HUD <see cref="GameHudScreen"/> and the story screens, the reward
/// fly-in (the won level's rewards fly in once the HUD is ready), the inventory, the lives, the daily bonus, the narrative missions, the
/// splash's hand-over, the city start-up <see cref="InitSettings"/>, the ambient life and the arrival plane's settings.
/// </summary>
public static class CityScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(58, 96, 64);
        var map = CityMapLayout.BuildCity(camera);
        AmbientTemplates.Build(map);
        AmbientTemplates.RegisterAirplane();
        RegisterWalkingGraphSettings();

        // The city's camera and touch controller: taps on the map's elements, panning and zooming.
        RegisterCameraSettings();
        camera.GameObject.AddComponent<GameInput>();
        new GameObject("Init Settings").AddComponent<InitSettings>();
        new GameObject("Splash To Game Hud").AddComponent<SplashToGameHud>();
        new GameObject("Reward Animations").AddComponent<RewardAnimationsManagerInCity>();
        new GameObject("Inventory").AddComponent<Velmor.Inventory.InventoryManager>();

        // The gifts that fly over the city once the tutorial mission is done.
        GiftTemplates.Register();
        new GameObject("Gifts").AddComponent<RandomCollectableRewardManager>();

        // The lives live with the scene: the HUD's lives bar follows them from the first frame.
        new GameObject("Lives").AddComponent<Velmor.Lives.LivesManager>();

        // The pack offers: activation, expiry, flash packs, their popups and granting.
        new GameObject("Pack Offers").AddComponent<Velmor.Shop.PackOffersManager>();

        // The daily gift: decided each time the city starts, offered once the interface is free.
        new GameObject("Daily Bonus").AddComponent<DailyBonusManager>();

        // Long match-3 streaks turn into their offers each time the city starts.
        new GameObject("Match3 Streaks").AddComponent<Velmor.Match3.Match3StreakManager>().Packs = new Velmor.Shop.StreakPackOffers();
        RegisterScreens(UIScreensTable.Game);

        // The city's screen manager makes the HUD (its home screen) and the story screens on the next frames.
        CityUIManager.Create();
        _ = Velmor.NarrativeMissions.NarrativeMissionsManager.Instance;
        _ = Velmor.Activities.GenericMissionsManager.Instance;

        // The city's tutorials: started once the save and the game data are in, ended when the city goes away.
        new GameObject("Scripted Explanations").AddComponent<Velmor.ScriptedExplanation.ScriptedExplanationManager>();
    }

    public const string WALKING_GRAPH_SETTINGS = "SingletonBehaviourData/" + nameof(Velmor.Characters.CharactersPathfindingManagerData);

    /// <summary>
    /// The characters' walking graph costs, registered anew for each city scene (the settings object belongs to
    /// the scene): roads cheap, open ground dear, weak links everywhere.
    /// </summary>
    public static void RegisterWalkingGraphSettings()
    {
        var template = new GameObject("Walking graph settings");
        template.SetActive(false);
        var settings = template.AddComponent<Velmor.Characters.PathfindingData>();
        settings.RoadConnectionCost = 1;
        settings.RoadPenalty = 0;
        settings.NonRoadConnectionCost = 8;
        settings.NonRoadPenalty = 20;
        settings.DiagonalConnectionCost = 11;
        settings.AllowNonRoadWeakConnections = true;
        settings.RandomOverFurthestChancesPercentage = 100;
        Resources.Register(WALKING_GRAPH_SETTINGS, new Velmor.Characters.CharactersPathfindingManagerData { data = settings });
    }

    public const string CAMERA_SETTINGS = "SingletonBehaviourData/" + nameof(GameInputData);

    /// <summary>
    /// The city camera's limits, registered anew for each city scene: its centre stays over the 40 x 40 grid, it
    /// opens at the whole starting town and zooms between a few buildings and the whole map. A press held on a
    /// movable element fills the hold indicator's ring above it.
    /// </summary>
    public static void RegisterCameraSettings() => Resources.Register(CAMERA_SETTINGS, new GameInputData
    {
        ClampX = new Vector2(-20f, 20f),
        ClampY = new Vector2(0f, 20f),
        ZoomMax = 4f,
        ZoomMin = 14f,
        InitialZoom = 9f,
        TapHoldArrow = HoldIndicator.Build(),
    });

    /// <summary>What the city's HUD, buildings and editors open: their screens in the game's screens table.</summary>
    public static void RegisterScreens(UIScreensTable table)
    {
        var rounded = Velmor.Match3.Match3ScreenParts.Rounded;
        GameHudTemplate.RegisterCityScreens(table, rounded);

        // The inventory, the skip and in-progress screens and the reward popup a finished mission shows.
        Velmor.Economy.EconomyTemplates.Register(table, rounded);
        CityEditorTemplates.Register(table, rounded);
        Velmor.OMeter.OMeterTemplates.Register(table, rounded);
        table.AddMenu(MenuScreenType.LivesScreen, () => Velmor.Lives.LivesScreen.Build(rounded));
        Velmor.Activities.ActivityScreens.Register(table, rounded);
        LootBoxTemplates.Register(table, rounded);
        Velmor.SpecialEvents.EventScreenTemplates.Register(table, rounded);
        Velmor.Bank.BankTemplates.Register(table, rounded);
        Velmor.SDK.ProfileNamePopup.EnsureRegistered(table);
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
        var initialMission = 0;
        if (!VelmorSDK.MapPatchMode)
        {
            var initData = LoadInitData();
            var newGame = Profile.Exists && Profile.Initialized && Profile.Instance?.Data is { Stats.PlayerLevel: 0 };
            SetInitialData(initData);
            initialMission = newGame ? initData.InitialMission : 0;
            Velmor.Shop.IAPManager.Instance?.Setup();
            GameNotificationsManager.Instance.RegisterChannel();
            var timers = TimedActionsManager.Instance;
            if (timers != null)
            {
                yield return timers.Init();
            }

            LootBoxManager.Instance?.Init();
            Velmor.Moments.MomentManager.Instance?.Init();
        }

        StartGridMap();
        if (!VelmorSDK.MapPatchMode && GridMap.IsAvailable())
        {
            // Walking graph first, then the roster: it waits for the map, the profile and the graph's roads itself.
            Velmor.Characters.CharactersPathfindingManager.Instance?.Init();
            Velmor.Characters.CharacterManager.Instance?.Init();
        }

        // The scripted scenes live with the city; the story's start waits for their list.
        Velmor.Tutorials.ScriptedSceneManager.Instance?.CreateInstanceIfNoneExists();
        AudioManager.Instance?.MusicPlayer?.PlayTheme(MusicPlayer.Theme.City);
        Complete = true;
        GameEvents.TriggerOnInitSettingsComplete();
        if (initialMission > 0)
        {
            StartCoroutine(StartInitialMission(initialMission));
        }
    }

    /// <summary>A new game's first mission begins once the narrative missions have taken it from the save.</summary>
    private static IEnumerator StartInitialMission(int missionId)
    {
        var missions = Velmor.NarrativeMissions.NarrativeMissionsManager.Instance;
        if (missions == null)
        {
            yield break;
        }

        yield return new WaitUntil(() => missions.IsDestroyed || missions.isInit);
        if (missions.IsDestroyed)
        {
            yield break;
        }

        var mission = missions.GetStartedMission(missionId);
        if (mission == null)
        {
            Logger.LogWarning("InitSettings - the initial mission " + missionId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not among the started narrative missions; it cannot begin");
            yield break;
        }

        missions.OpenAndStartMissionScreen(mission);
    }

    /// <summary>
    /// The scene's map gets the catalogue's element templates and the zone template (made anew for each city
    /// scene) with the packaged river and decorations, and loads the save's city.
    /// </summary>
    private static void StartGridMap()
    {
        var map = GridMap.IsAvailable() ? GridMap.Instance : null;
        var catalogue = BalanceManager.Instance?.Data;
        if (map == null || catalogue == null)
        {
            return;
        }

        CityMapLayout.UseElementTemplates(catalogue)._characterBaseNode = Velmor.Characters.CharacterTemplate.Build();
        if (map._zoneTemplate == null)
        {
            // Locked zones with their fences, labels and tooltips, the river and the zones' decorations.
            CityMapLayout.UseZoneTemplate(map, catalogue.PixelsPerUnitForGridElements);
            CityMapLayout.UseCityLayout(map, CityLayoutData.Load(), catalogue.Zones, catalogue.PixelsPerUnitForGridElements);
        }

        UseHudPictures(catalogue);
        map.Init();
    }

    /// <summary>
    /// The catalogue's currency, experience, life, item and default character pictures, the reward popups' heading
    /// pictures and the explanation cards' step pictures, where the packaged catalogue names none: the city HUD's own painted ones (the HUD, the fly-in, the popups and the portraits show them).
    /// </summary>
    public static void UseHudPictures(BalanceData catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var definition in catalogue.CurrencyDefs)
        {
            definition.CurrencySprite ??= HudArt.Currency(definition.CurrencyType);
        }

        catalogue.SetPictures(
            defaultItem: catalogue.DefaultItemSprite == null ? HudArt.Item : null,
            experience: catalogue.ExperienceSprite == null ? HudArt.Experience : null,
            life: catalogue.GetLifeSprite() == null ? HudArt.Life : null,
            points: catalogue.GetPointsSprite() == null ? HudArt.OMeter : null,
            defaultCharacter: catalogue.DefaultCharacterSprite == null ? HudArt.Portrait : null);
        foreach (var message in catalogue.RewardMessageData)
        {
            message.Image ??= HudArt.RewardMessage(message.RewardMessageId);
        }

        foreach (var card in catalogue.Tutorials)
        {
            if (card != null && card.StepSprites.Count == 0)
            {
                card.StepSprites = [.. HudArt.ExplanationSteps(card.ExplanationType)];
            }
        }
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
