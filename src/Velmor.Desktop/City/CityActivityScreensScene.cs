/*
 * Registers three demo scenes that share one setup and differ in the stage name they carry. Build
 * lays out the sample city, tops up its catalogue, swaps in a sample economy, sets the save's
 * level and wallet, and adds the screens and managers. It then leaves the rest to a Director,
 * whose coroutine waits for the timers and characters before it opens the jobs tab or the moment
 * screen. The two halves meet through the singletons (BalanceManager, Profile, GridMap,
 * UIManager), so the setup has to come before the coroutine's work.
 */
using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Moments;
using Velmor.UI;

namespace Velmor.Desktop.City;

/// <summary>
/// The screens of the city's activities over the sample city with its characters, on the real timer service.
/// "character-jobs" opens Mira's jobs tab while Tobin works at the sawmill: a job she can start, one at the busy
/// sawmill and one waiting for level 12. "moment-screen" opens the bandstand's moment screen with Mira assigned;
/// "moment-screen-producing" the same screen while the concert runs.
/// </summary>
public static class CityActivityScreensScene
{
    /// <summary>
    /// The three names serve twice: as the scene's key in SceneManager and as the stage the
    /// Director branches on.
    /// </summary>
    public const string JOBS = "character-jobs";
    public const string MOMENT = "moment-screen";
    public const string MOMENT_PRODUCING = "moment-screen-producing";
    public const int SAWMILL = 2002;
    public const int BANDSTAND = 3002;

    public static void Register()
    {
        foreach (var name in new[] { JOBS, MOMENT, MOMENT_PRODUCING })
        {
            // The lambda captures this pass's own name, so each scene builds with its own stage;
            // the scene manager's argument is ignored.
            SceneManager.Register(name, _ => Build(name));
        }
    }

    private static void Build(string stage)
    {
        // Has to run first: the lines below dereference BalanceManager.Instance, its Data and
        // Profile.Instance without a null check.
        CityCharactersScene.Build();
        var catalogue = BalanceManager.Instance!.Data!;
        // Takes only ids 5001 to 5004 that the catalogue lacks, so records already loaded are not
        // processed again. JSON that yields null gives an empty list, but a missing file throws.
        var items = Velmor.API.Element.Elements.FromJson(File.ReadAllText(Path.Combine(Application.ContentPath, "data", "elementinfos_en.json")))?.Where(e => e.Id is >= 5001 and <= 5004 && catalogue.GetItemData(e.Id) == null).ToList() ?? [];
        catalogue.ProcessElements(items);
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleEconomy());
        var save = Profile.Instance!.Data;
        // Level 6 lies between the jobs' requirements: enough for those that ask for level 1 or 2,
        // too low for the one that asks for 12.
        save.Stats.PlayerLevel = 6;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty)]);
        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        UIScreensTable.Game.AddMenu(MenuScreenType.Character, () => CharacterScreenTemplate.Build(rounded));
        ActivityScreens.Register(UIScreensTable.Game, rounded);
        new GameObject("City UIManager").AddComponent<UIManager>();
        new GameObject("Inventory").AddComponent<InventoryManager>();
        // Stage is set after the component is added; that is in time because Run reads it only
        // after its waits.
        new GameObject("Activity Screens Director").AddComponent<Director>().Stage = stage;
    }

    /// <summary>The sample city's economy with the HUD's currency pictures and names.</summary>
    private sealed class SampleEconomy : EconomyServices
    {
        private readonly InventoryLevelsData levels = new();

        /// <summary>
        /// One inventory level with 40 slots, loaded at construction so that InventoryLevels has
        /// data from the first read.
        /// </summary>
        public SampleEconomy() => levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 40 }]);

        /// <summary>
        /// Deliberately empty: a save requested through this economy writes nothing.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? PointsSprite => HudArt.OMeter;

        public override string GetLocalizedCurrencyName(CurrencyType type) => type switch
        {
            CurrencyType.Soft => Velmor.API.Localization.LocalizationService.Caption("reward_kind_coins", "Coins"),
            CurrencyType.Hard => Velmor.API.Localization.LocalizationService.Caption("reward_kind_gems", "Gems"),
            _ => type.ToString(),
        };

        /// <summary>
        /// Falls back to the generic item picture when the catalogue, the item or its sprite is
        /// missing; thumbnail makes no difference.
        /// </summary>
        public override Sprite? GetItemSprite(int id, bool thumbnail) => BalanceManager.Instance?.Data?.GetItemData(id)?.Sprite ?? HudArt.Item;

        public override bool IsItemIDActive(int id) => true;

        /// <summary>
        /// An unknown key comes back as itself, so a missing text shows up on screen as its key.
        /// </summary>
        public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

        // The English texts of the sample localization file.
        private static readonly Dictionary<string, string> Texts = LoadTexts();

        private static Dictionary<string, string> LoadTexts()
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = Path.Combine(Application.ContentPath, "data", "localization.json");
            // Without the file the table stays empty and Localize returns the keys; a file that is
            // not valid JSON throws instead.
            if (!File.Exists(path))
            {
                return texts;
            }

            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // An entry such as "k": {"en": "Hi"} becomes k = Hi. Entries that are not objects,
                // lack "en" or hold null there are skipped; a number under "en" would make
                // GetString throw.
                if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.Object && entry.Value.TryGetProperty("en", out var en) && en.GetString() is { } value)
                {
                    texts[entry.Name] = value;
                }
            }

            return texts;
        }
    }

    private sealed class Director : Behaviour
    {
        public string Stage = JOBS;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return Velmor.Desktop.Rewards.LivesScene.StartTimers(this);
            // Waits for character 6002 in particular, since the jobs stage puts him to work. There
            // is no timeout: if he never appears, no screen opens.
            yield return new WaitUntil(static () => CharacterManager.Initialized && GridMap.Instance?.GetCharacterElement(6002) != null);
            if (Stage == JOBS)
            {
                yield return Jobs();
            }
            else
            {
                // Any stage other than JOBS ends up here; only MOMENT_PRODUCING starts the moment
                // before showing it.
                yield return Moment(Stage == MOMENT_PRODUCING);
            }
        }

        private static IEnumerator Jobs()
        {
            var catalogue = BalanceManager.Instance!.Data!;
            var map = GridMap.Instance!;
            // Takes the first sawmill on the map and ends the stage with an error when there is
            // none.
            if (map.GetElementsWithElementId(SAWMILL) is not [var sawmill, ..])
            {
                Logger.LogError("The sample city has no sawmill for the jobs scene");
                yield break;
            }

            // With a single place, Tobin's job 801 fills the sawmill, which is what makes Mira's
            // job 911 there show as blocked.
            sawmill.supportedGenericMissionsCount = 1;
            GenericMissionData Job(int id, string name, int character, int building, int level, int soft, int points = 0, int item = 0)
            {
                // The last digit of the id sets the duration: 911 gives 900 + 1 * 300 = 1200 s,
                // 913 gives 1800 s. Without an item the reward record has id 0 and amount 0.
                var job = new GenericMissionData
                {
                    ID = id,
                    Name = name,
                    CharacterID = character,
                    BuildingId = building,
                    DurationSeconds = 900 + (id % 10 * 300),
                    Requirements = new Velmor.NarrativeMissions.MisionRequirementData { MinimumLevel = level },
                    CurrencyRewards = soft > 0 ? [Currency.CreateCurrency(soft, CurrencyType.Soft, string.Empty)] : [],
                    PointsReward = points,
                    ItemReward = new Velmor.Item.ItemRecord(EarnSource.Task, item, item > 0 ? 3 : 0),
                };
                // Removing the same id first keeps one entry per id, also when the catalogue
                // already had that job.
                catalogue.GenericMissions.RemoveAll(m => m.ID == id);
                catalogue.GenericMissions.Add(job);
                return job;
            }

            // Mira's jobs first in the catalogue, so the tab shows them before the sample data's own.
            catalogue.GenericMissions.RemoveAll(m => m.CharacterID == 6001);
            Job(911, "Saw planks", 6001, SAWMILL, 2, 40, item: 5002);
            Job(912, "Night market", 6001, 0, 12, 300, points: 10);
            Job(913, "Paint the fence", 6001, 0, 1, 60, points: 5);
            var tobin = Job(801, "Saw wood", 6002, SAWMILL, 1, 50);
            // Init comes after the catalogue is filled and before the start, so the manager is set
            // up with the jobs added above.
            GenericMissionsManager.Instance!.Init();
            GenericMissionsManager.StartGenericMission(tobin.ID);
            yield return new WaitForSeconds(0.3f);
            CharacterScreen.ShowCharacterScreenInGenerics(6001, null);
        }

        private static IEnumerator Moment(bool producing)
        {
            var catalogue = BalanceManager.Instance!.Data!;
            var definition = catalogue.GetBuildingMoment(BANDSTAND);
            if (definition == null)
            {
                Logger.LogError("The bandstand of the sample data is not an activity building");
                yield break;
            }

            // The sample background's picture size (the element record is not read without the game service).
            if (definition.BackgroundSize == Vector2.Zero)
            {
                definition.BackgroundSize = new Vector2(120f, 140f);
            }

            var moments = MomentManager.Instance!;
            moments.Init();
            // Stocks three of item 5001, one of the ids Build adds to the catalogue, before either
            // form of the screen opens.
            InventoryManager.Instance!.AddItem(EarnSource.Unknown, 5001, 3, true);
            // Built by hand, not looked up on the map; the started moment and the screen must
            // share this state's instance id to refer to the same building.
            var state = new GridElementState(BANDSTAND, "USR_91_");
            if (producing)
            {
                // Assigns the definition's characters except 6003, one slot each, and passes the
                // sum of their reward chances: 10 and 20 would give 30.
                var slots = definition.Characters.Where(c => c.CharacterId != 6003).Select(c => new MomentCharacterSlot { AssignedCharacter = c }).ToList();
                moments.StartMoment(definition.MomentId, BANDSTAND, state.InstanceId, slots, definition.Rewards, slots.Sum(s => s.AssignedCharacter!.RewardChance));
                MomentScreen.ShowMomentScreenProducing(state);
                yield break;
            }

            MomentScreen.ShowMomentScreen(state, static () => { });
            MomentScreen? screen = null;
            // The condition also stores the screen: the cast gives null until the opened menu is a
            // MomentScreen, and the wait ends once that screen reports IsOpen.
            yield return new WaitUntil(() => (screen = UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Moment) as MomentScreen) is { IsOpen: true });
            yield return new WaitForSeconds(0.2f);
            // Presses Mira's slot as a player would, to assign her; without the panel or her slot
            // nothing happens.
            screen!._charactersPanel?._instantiatedCharactersSlots.Find(s => s.CharacterId == 6001)?.OnButtonPress();
        }
    }
}
