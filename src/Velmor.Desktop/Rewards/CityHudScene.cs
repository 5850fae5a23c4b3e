using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.Desktop.Rewards;

/// <summary>
/// The city HUD over the sample city, with rewards flying home. "city-hud" shows the full HUD (every part) and,
/// from half a second on, sends coins, a gem, experience and an item flying from the bakery to their counters.
/// "guidance-hand" points the guidance's hand at the match-3 button. "gd-editor" shows the designer map editor editing a new town hall. "catalogue" opens the building catalogue on its buildings tab with the information balloon of the market hall
/// open. "m3-entry-ometer" opens the level-entry screen of level 9 with two O-meter milestones reached. The save and the catalogue are the sample city's, in memory.
/// </summary>
public static class CityHudScene
{
    public const string NAME = "city-hud";
    public const string BUILDING = "building-screen";
    public const string CONSTRUCTION = "construction-menu";
    public const string CATALOGUE = "catalogue";
    public const string GD_EDITOR = "gd-editor";
    public const string BUY_MISSING = "buy-missing-resources";
    public const string OMETER = "ometer";
    public const string OMETER_BONUS = "ometer-bonus";
    public const string OMETER_ENTRY = "m3-entry-ometer";
    public const string LEVEL_UP = "level-up";
    public const string NEW_CHAPTER = "new-chapter";
    public const string GUIDANCE_HAND = "guidance-hand";
    public const string REPAIR = "repair";
    public const string SELL = "sell-building";
    public const string PLAY_TO_UNLOCK = "play-to-unlock";
    public const string LOSE_STREAK = "lose-streak";

    /// <summary>The production timer of the sawmill and the construction timer of the cottage in these scenes.</summary>
    public const int PRODUCTION_TIMER = 501;
    public const int CONSTRUCTION_TIMER = 502;

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(NAME));
        SceneManager.Register(BUILDING, _ => Build(BUILDING));
        SceneManager.Register(CONSTRUCTION, _ => Build(CONSTRUCTION));
        SceneManager.Register(CATALOGUE, _ => Build(CATALOGUE));
        SceneManager.Register(GD_EDITOR, _ => Build(GD_EDITOR));
        SceneManager.Register(BUY_MISSING, _ => Build(BUY_MISSING));
        SceneManager.Register(OMETER, _ => Build(OMETER));
        SceneManager.Register(OMETER_BONUS, _ => Build(OMETER_BONUS));
        SceneManager.Register(OMETER_ENTRY, _ => Build(OMETER_ENTRY));
        SceneManager.Register(LEVEL_UP, _ => Build(LEVEL_UP));
        SceneManager.Register(NEW_CHAPTER, _ => Build(NEW_CHAPTER));
        SceneManager.Register(GUIDANCE_HAND, _ => Build(GUIDANCE_HAND));
        SceneManager.Register(REPAIR, _ => Build(REPAIR));
        SceneManager.Register(SELL, _ => Build(SELL));
        SceneManager.Register(PLAY_TO_UNLOCK, _ => Build(PLAY_TO_UNLOCK));
        SceneManager.Register(LOSE_STREAK, _ => Build(LOSE_STREAK));
    }

    private static void Build(string stage)
    {
        if (stage is OMETER or OMETER_BONUS or OMETER_ENTRY)
        {
            LivesScene.PrepareCatalogue();
            var config = Velmor.API.OMeter.OMeterConfig.FromJson(File.ReadAllText(Path.Combine(Application.ContentPath, "data", "o-meter.json")));
            Velmor.Boot.CompositionRoot.Change(installed => installed with { OMeterData = () => (true, config) });
        }

        if (stage is CATALOGUE or GD_EDITOR or LEVEL_UP)
        {
            // Without the game service no data version is known; the catalogue lists only elements of this version.
            Velmor.Boot.CompositionRoot.Change(installed => installed with { InVersionRange = static _ => true });
        }

        var map = City.CityGridScene.Build();
        var save = Profile.Instance!.Data;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty), Currency.CreateCurrency(7, CurrencyType.Event, string.Empty)]);
        save.Stats.PlayerLevel = 3;
        save.Stats.Experience = 140;
        save.Stats.Population = 18;
        save.Stats.MaxPopulation = 30;
        save.Match3Data.Level.CurrentLevel = 12;
        save.ActiveHudElementsMask = (HudElementType)3167;
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleCity());
        if (stage == OMETER_ENTRY)
        {
            Match3.EntryScreenShowcase.Install(9);
        }

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        GameHudTemplate.RegisterCityScreens(UIScreensTable.Game, rounded);
        Velmor.OMeter.OMeterTemplates.Register(UIScreensTable.Game, rounded);
        RewardAnimationsManager.UseData(Resources.Load<RewardAnimationsManagerData>(RewardAnimationsManager.DATA_PATH));
        new GameObject("Reward Animations").AddComponent<RewardAnimationsManagerInCity>();
        var ui = new GameObject("City UIManager").AddComponent<UIManager>();
        new GameObject("Inventory").AddComponent<InventoryManager>();
        var hud = GameHudTemplate.Build(ui.GetScreensRoot()!, rounded);
        hud.GameObject.SetActive(true);
        hud.QuickTransitionIn();
        var director = new GameObject("City HUD Director").AddComponent<Director>();
        director.Hud = hud;
        director.Stage = stage;
        director.Origin = map.GetCellPosition(14, 14, CellEdgeType.Center);
    }

    private sealed class Director : Behaviour
    {
        public GameHudScreen Hud = null!;
        public Vector3 Origin;
        public string Stage = NAME;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            if (Stage is OMETER or OMETER_BONUS or OMETER_ENTRY)
            {
                yield return LivesScene.StartTimers(this);
            }

            yield return new WaitUntil(() => Hud.IsReady);
            Hud.EnableAllHudElements();
            if (Stage is LEVEL_UP or NEW_CHAPTER)
            {
                // Level 1 to 2 unlocks the cottage (a character building) and the harbour zone; 3 to 4 opens a chapter.
                var stats = Profile.Instance!.Data.Stats;
                stats.PlayerLevel = Stage == LEVEL_UP ? 1 : 4;
                stats.Experience = 0;
                if (Stage == LEVEL_UP)
                {
                    yield return new WaitForSeconds(0.3f);
                    stats.AddExperience(EarnSource.Mission, stats.GetExperienceLevelCap());
                }
                else
                {
                    yield return new WaitForSeconds(0.2f);
                    Velmor.NarrativeMissions.NewChapterScreen.ShowNewChapterScreen(null);
                }

                yield break;
            }

            if (Stage is OMETER or OMETER_BONUS or OMETER_ENTRY)
            {
                yield return new WaitUntil(static () => Velmor.OMeter.OMeterManager.Initialized);
                var meter = Velmor.OMeter.OMeterManager.Instance!;

                // 150 of 300 points: the first of three milestones reached (the bonus panels: the second too).
                meter.AddPoints(EarnSource.Match3Level, Stage == OMETER ? 150 : 220);
                if (Stage == OMETER_ENTRY)
                {
                    // The level-entry screen of level 9, its milestone bonus at the lower left.
                    yield return new WaitForSeconds(0.3f);
                    Match3.EntryScreenShowcase.Open();
                }
                else if (Stage == OMETER)
                {
                    yield return new WaitForSeconds(0.3f);
                    Velmor.OMeter.OMeterScreen.ShowOMetterScreen(null);
                }
                else
                {
                    var panel = Velmor.OMeter.OMeterTemplates.BuildBonusPanel(UIManager.Instance!.GetScreensRoot()!, null);
                    panel.Setup(null);
                    panel.ShowExplanation();
                }

                yield break;
            }

            if (Stage == GUIDANCE_HAND)
            {
                // A task's guidance to the puzzle: the pointing hand at the HUD's match-3 button.
                yield return new WaitForSeconds(0.3f);
                Velmor.NarrativeMissions.MissionNavigationHelper.GoToMatch3Button();
                yield break;
            }

            var map = GridMap.Instance!;
            if (Stage is REPAIR or SELL or PLAY_TO_UNLOCK or LOSE_STREAK)
            {
                yield return new WaitForSeconds(0.3f);
                ShowPopupOf(map, Stage);
                yield break;
            }

            if (Stage == BUY_MISSING)
            {
                // The large sawmill costs 2500 coins: with 1250 in the wallet the upgrade offers the other 1250.
                Profile.Instance!.Data.Stats.PlayerLevel = 5;
                var sawmill = map.GetElementsWithElementId(2002).FirstOrDefault()?.State ?? new GridElementState(2002, "USR_90_");
                BuildingScreen.ShowBuildingScreen(sawmill, null);
                BuildingScreen? screen = null;
                yield return new WaitUntil(() => (screen = UIManager.Instance!.GetOpenedMenuScreen<BuildingScreen>()) is { IsOpen: true });
                yield return new WaitForSeconds(0.4f);
                screen!._upgradeDisplay?.Upgrade();
                yield break;
            }

            if (Stage == BUILDING)
            {
                var sawmill = map.GetElementsWithElementId(2002).FirstOrDefault()?.State ?? new GridElementState(2002, "USR_90_");
                sawmill.CurrentAction = ActionType.Producing;
                sawmill.ProductionActionId = PRODUCTION_TIMER;
                BuildingScreen.ShowBuildingScreen(sawmill, null);
                yield break;
            }

            if (Stage == GD_EDITOR)
            {
                // The designer editor over the sample city, a new town hall in hand.
                Hud.GameObject.SetActive(false);
                GDEditorScreen.ShowGDEditorScreenWithEditorState(GDScreenEditorState.Default);
                yield return new WaitForSeconds(0.4f);
                var definition = Velmor.Data.BalanceManager.Instance!.Data!.GetGridElement(3003)!;
                if (map.CreateNewElementForGDEditor(definition) != null)
                {
                    (UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.GDEditorScreen) as GDEditorScreen)?.ChangeState(GDScreenEditorState.EditingBuilding);
                }

                yield break;
            }

            if (Stage == CATALOGUE)
            {
                // New on the buildings tab: the market hall; in storage: the road and a promotional stand.
                var save = Profile.Instance!.Data;
                save.UnviewedGridElements.AddRange([3005, 1001]);
                save.MarketStorage.StoreBuilding(5101, GalleryTabType.Roads, 1);
                save.MarketStorage.StoreBuilding(1004, GalleryTabType.Promo, 1);

                // A town hall already stands in this city though level 5 still locks it: its slot shows the lock, not "owned".
                save.City.GridElementStates.Add(new Velmor.City.GridElementState(3003, Velmor.City.ModeType.USR));
                Velmor.City.Gallery.ShowGallery(GalleryTabType.Character, gallery => gallery.OpenTab(GalleryTabType.Buildings));
                yield return new WaitForSeconds(0.5f);
                var ui = UIManager.Instance!;
                var shown = ui.GetOpenedMenuScreen(MenuScreenType.Gallery) as Velmor.City.Gallery;
                shown?.ShownSlots.FirstOrDefault(s => s.GetElementId() == 3005)?._infoButton?.OnClick.Invoke();
                yield break;
            }

            if (Stage == CONSTRUCTION)
            {
                var cottage = new GridElementState(2003, "USR_91_") { CurrentAction = ActionType.Constructing, ConstructionActionId = CONSTRUCTION_TIMER };
                ConstructionMenu.ShowConstructionMenuScreen(cottage, new GameObject("Cottage").AddComponent<GridElement>());
                yield break;
            }

            yield return new WaitForSeconds(0.5f);
            var fly = RewardAnimationsManager.Instance!;
            fly.PlayRewardsAnimations(Origin,
            [
                new CurrencyRecord(EarnSource.BuildingProduction, CurrencyType.Soft, 120),
                new ExperienceRecord(EarnSource.BuildingProduction, 15),
                new ItemRecord(EarnSource.BuildingProduction, 3, 2),
            ]);
            yield return new WaitForSeconds(0.15f);
            fly.PlayCurrencyRewardAnimation(EarnSource.BuildingProduction, Origin + new Vector3(1f, 0.5f, 0f), Currency.CreateCurrency(5, CurrencyType.Hard, string.Empty));
        }
    }

    /// <summary>
    /// "repair": the bakery broken, its repair popup (100 coins, 10 minutes); "sell-building": the removal popup of
    /// the sample city's bench; "play-to-unlock": a decoration of match-3 level 15 tapped at level 12 (three levels
    /// to go); "lose-streak": the gift after three levels lost in a row, a bomb.
    /// </summary>
    private static void ShowPopupOf(GridMap map, string stage)
    {
        switch (stage)
        {
            case REPAIR:
                var bakery = map.GetElementsWithElementId(2001).FirstOrDefault()?.State ?? new GridElementState(2001, "USR_92_");
                bakery.CurrentAction = ActionType.Broken;
                RepairPopupGUI.ShowRepairPopupGUI(bakery, static () => { });
                break;
            case SELL:
                var bench = map.GetElementsWithElementId(1001).FirstOrDefault()?.State ?? new GridElementState(1001, "USR_93_");
                SellBuildingPopup.ShowSellBuildingPopup(bench);
                break;
            case PLAY_TO_UNLOCK:
                PlayM3ToUnlockDecoPopup.ShowPlayM3ToUnlockDecoPopup(15, null);
                break;
            case LOSE_STREAK:
                var bomb = new Velmor.Match3.Match3BoosterElement { Name = "Bomb", BoosterType = Kestrava.Game.Common.BoosterType.Bomb };
                bomb.UseSprite(HudArt.Bomb);
                Velmor.Match3.Match3LoseStreakScreen.ShowMatch3LoseStreakScreen(bomb);
                break;
        }
    }

    /// <summary>The sample city's economy: the live save, the HUD's pictures, a 40-slot inventory.</summary>
    private sealed class SampleCity : EconomyServices
    {
        private readonly InventoryLevelsData levels = new();
        private readonly LevelUpData experience = new();

        public SampleCity()
        {
            levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 40 }]);
            var rewards = Velmor.API.LevelRewards.FromJson(File.ReadAllText(Path.Combine(Application.ContentPath, "data", "level_rewards.json")));
            experience.Init(new Dictionary<string, long> { ["1"] = 50, ["2"] = 100, ["3"] = 200, ["4"] = 400, ["5"] = 800 }, rewards);
        }

        public override LevelUpData? LevelUpData => experience;

        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? ExperienceSprite => HudArt.Experience;

        public override Sprite? PointsSprite => HudArt.OMeter;

        public override Sprite? LifeSprite => HudArt.Life;

        public override Sprite? GetItemSprite(int id, bool thumbnail) => HudArt.Item;

        public override Sprite? DefaultItemSprite => HudArt.Bomb;

        public override bool IsItemIDActive(int id) => true;

        public override string Localize(string key) => key switch
        {
            "SKIP_BTN" => "Skip",
            "upgradable_suppliers_level_text" => "Level %i",
            "ometer_tip" => "Earn points to fill the meter. Each milestone gives a booster for your next level.",
            Velmor.OMeter.OMeterScreen.PLAY_M3_LEVEL => "Play",
            Velmor.OMeter.OMeterScreen.MAX_M3_LEVEL => "Last level reached",
            _ => Texts.TryGetValue(key, out var text) ? text : key,
        };

        // The English texts of the sample localization file.
        private static readonly Dictionary<string, string> Texts = LoadTexts();

        private static Dictionary<string, string> LoadTexts()
        {
            var path = System.IO.Path.Combine(Velmor.Engine.Application.ContentPath, "data", "localization.json");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!System.IO.File.Exists(path))
            {
                return texts;
            }

            using var document = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(path));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.Object && entry.Value.TryGetProperty("en", out var en) && en.GetString() is { } value)
                {
                    texts[entry.Name] = value;
                }
            }

            return texts;
        }

        private readonly double started = Time.UnscaledTimeSinceStartAsDouble;

        // The sawmill's production has 6 min 12 s of its 10 min left; the cottage is 1 day 2 h 5 min 7 s from done.
        public override double TimerSecondsLeft(int actionId) => actionId switch
        {
            PRODUCTION_TIMER => 372 - (Time.UnscaledTimeSinceStartAsDouble - started),
            CONSTRUCTION_TIMER => 93_907 - (Time.UnscaledTimeSinceStartAsDouble - started),
            _ => base.TimerSecondsLeft(actionId),
        };

        public override float TimerProgress(int actionId) => actionId switch
        {
            PRODUCTION_TIMER => 1f - ((float)TimerSecondsLeft(actionId) / 600f),
            CONSTRUCTION_TIMER => 1f - ((float)TimerSecondsLeft(actionId) / 180_000f),
            _ => base.TimerProgress(actionId),
        };

        public override bool TimerExists(int actionId) => actionId is PRODUCTION_TIMER or CONSTRUCTION_TIMER || base.TimerExists(actionId);

        public override ConversionData? ConversionData { get; } = new() { SpeedUpFormulaBase = 6, SpeedUpFormulaExp = 1, StandardToPremiumFormulaBase = 0.04, StandardToPremiumFormulaExp = 1 };
    }
}
