/*
 * Registers five scene names that all build the same sample city, with a few craftable items, a
 * wallet and sample economy services, and differ only in the stage name handed on. Build fills the
 * shared singletons first (balance data, profile, installed services) and only then creates the
 * objects that use them. The last of these, the Director, waits for the timers and then runs the
 * steps that bring its stage's screen up. SampleActivities answers the economy's questions from
 * sample data and saves nothing.
 */
using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Desktop.Activities;

/// <summary>
/// The activity screens over the sample city, on the real timer service. "factory" opens the workshop with a
/// recipe that can be crafted, one crafting and one a level ahead; "fortune-teller" shows a deal after two turns
/// and "fortune-teller-item" after the item card; "movie" the movie screen; "daily-bonus" the popup on day 2.
/// </summary>
public static class ActivitiesScene
{
    public const string FACTORY = "factory";
    public const string FORTUNE = "fortune-teller";
    public const string FORTUNE_ITEM = "fortune-teller-item";
    public const string MOVIE = "movie";
    public const string DAILY_BONUS = "daily-bonus";
    /// <summary>
    /// The building id shared by the sample recipes and the factory screen; the two must agree for
    /// the screen to be opened on the building the recipes belong to.
    /// </summary>
    public const int Workshop = 3001;

    public static void Register()
    {
        // The loop variable is new on each pass, so each registered callback keeps its own name.
        foreach (var name in new[] { FACTORY, FORTUNE, FORTUNE_ITEM, MOVIE, DAILY_BONUS })
        {
            SceneManager.Register(name, _ => Build(name));
        }
    }

    private static void Build(string stage)
    {
        // Must come before BalanceManager.Instance and its Data are read below, which happens
        // without a null check.
        Rewards.LivesScene.PrepareCatalogue();
        // Only the version check is replaced, by one that accepts everything; the rest of the
        // installed record is copied as it is.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { InVersionRange = static _ => true });
        City.CityGridScene.Build();
        var catalogue = BalanceManager.Instance!.Data!;
        var content = Application.ContentPath;
        // Keeps just the four sample items. A file that parses to null gives an empty list, and
        // Recipe then logs each id the catalogue lacks; a missing file throws here.
        var items = Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json")))?.Where(e => e.Id is >= 5001 and <= 5004).ToList() ?? [];
        catalogue.ProcessElements(items);
        // With the player level of 3 set below, 5003 (level 1) and 5004 (level 2) are within
        // reach, while 5001 (level 4) is one level ahead. Times are in seconds, so 5003 takes an
        // hour and 5004 a minute and a half.
        Recipe(catalogue, 5003, 1, 3600, (5002, 2));
        Recipe(catalogue, 5004, 2, 90, (5002, 1), (5003, 1));
        Recipe(catalogue, 5001, 4, 600, (5002, 1));
        catalogue.FortuneTellerData.Init(1, 600, 10, 20, 30, 40);

        var save = Profile.Instance!.Data;
        save.Stats.PlayerLevel = 3;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty)]);
        // Installed before the manager objects are created, so what they ask of the economy is
        // answered by the sample.
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleActivities());

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        ActivityScreens.Register(UIScreensTable.Game, rounded);
        new GameObject("City UIManager").AddComponent<UIManager>();
        new GameObject("Inventory").AddComponent<InventoryManager>();
        // Stage is assigned only after AddComponent has returned, so the Director may read it in
        // Start or later, not while it is being added.
        new GameObject("Activities Director").AddComponent<Director>().Stage = stage;
    }

    /// <summary>
    /// Turns an item already in the catalogue into a workshop recipe by changing it in place. An
    /// unknown id is logged and skipped, so the other recipes are still set up.
    /// </summary>
    private static void Recipe(BalanceData catalogue, int id, int level, long seconds, params (int Id, int Amount)[] ingredients)
    {
        var item = catalogue.GetItemData(id);
        if (item == null)
        {
            Logger.LogError("The sample item " + id + " is missing");
            return;
        }

        item.CraftingBuildingID = Workshop;
        item.LevelRequired = level;
        item.CraftingTime = seconds;
        item.Recipe = [.. ingredients.Select(i => new ItemRecord(SpendSource.ItemCrafting, i.Id, i.Amount))];
    }

    private sealed class Director : Behaviour
    {
        public string Stage = FACTORY;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // The stages below start crafts and read the current time, so they wait until the
            // timer service has started.
            yield return Rewards.LivesScene.StartTimers(this);
            var save = Profile.Instance!.Data;
            var inventory = InventoryManager.Instance!;
            switch (Stage)
            {
                case FACTORY:
                    // Crafting 5004 needs one 5002 and one 5003. Of the three 5002 added here two
                    // are then left over, just what the recipe of 5003 asks for, so that one can
                    // still be crafted.
                    inventory.AddItem(EarnSource.Unknown, 5002, 3, true);
                    inventory.AddItem(EarnSource.Unknown, 5003, 1, true);
                    var manager = FactoryManager.Instance!;
                    manager.Init();
                    manager.TryCraftItem(5004);
                    yield return new WaitForSeconds(0.2f);
                    CraftingGUI.ShowFactoryScreen(Workshop, null);
                    break;
                case FORTUNE:
                case FORTUNE_ITEM:
                    FortuneTellerManager.ShowFortuneTellerScreen();
                    // The screen need not be the current menu right after the call, and the cast
                    // below depends on it. The wait has no time limit.
                    yield return new WaitUntil(static () => UIManager.Instance!.GetCurrentMenu() is FortuneTellerManager);
                    var screen = (FortuneTellerManager)UIManager.Instance!.GetCurrentMenu()!;
                    yield return new WaitForSeconds(0.2f);
                    if (Stage == FORTUNE)
                    {
                        // CardPlace is where the item card lies; both picks step aside from it, so
                        // neither turn uncovers it. Place 0 gives cards 1 and 5, place 5 gives 0
                        // and 4, and place 3 gives 0 and 5; the two never coincide.
                        var first = save.CardPlace == 0 ? 1 : 0;
                        var second = save.CardPlace == 5 ? 4 : 5;
                        screen.FreeOpenCard(first);
                        screen.TurnCard(second);
                    }
                    else
                    {
                        // The opposite case: the free turn goes straight to the item card.
                        screen.FreeOpenCard(save.CardPlace);
                    }

                    break;
                case MOVIE:
                    MovieScreen.ShowMovieScreen();
                    break;
                case DAILY_BONUS:
                    // Counted from zero, so 1 is the second day. The first entry is marked claimed
                    // and the last login lies one day back, and all of this is set before the
                    // manager that shows the popup exists.
                    save.Day_DailyBonus = 1;
                    save.Claimed_DailyBonus = [true, false, false, false, false];
                    save.LastLoginTime = TimedActionsManager.CurrentTime.AddDays(-1);
                    new GameObject("Daily Bonus").AddComponent<DailyBonusManager>();
                    break;
            }
        }
    }

    private sealed class SampleActivities : EconomyServices
    {
        private readonly InventoryLevelsData levels = new();

        public SampleActivities() => levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 40 }]);

        /// <summary>
        /// Deliberately empty: a save asked for through these services writes nothing.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        /// <summary>
        /// Falls back to the general item picture when the catalogue, the item or its sprite is
        /// missing.
        /// </summary>
        public override Sprite? GetItemSprite(int id, bool thumbnail) => BalanceManager.Instance?.Data?.GetItemData(id)?.Sprite ?? HudArt.Item;

        public override bool IsItemIDActive(int id) => true;

        /// <summary>
        /// A key without an English text is shown as the key itself.
        /// </summary>
        public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

        // The English texts of the sample localization file.
        private static readonly Dictionary<string, string> Texts = LoadTexts();

        /// <summary>
        /// Runs once, when the static table is initialized. Without the file the table stays empty
        /// and Localize returns its keys.
        /// </summary>
        private static Dictionary<string, string> LoadTexts()
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = Path.Combine(Application.ContentPath, "data", "localization.json");
            if (!File.Exists(path))
            {
                return texts;
            }

            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // Only an object with a non-null "en" text counts: "ok": {"en": "OK"} is stored as
                // "ok" to "OK", while "ok": "OK" is passed over. If a name occurs twice, the later
                // text replaces the earlier one.
                if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.Object && entry.Value.TryGetProperty("en", out var en) && en.GetString() is { } value)
                {
                    texts[entry.Name] = value;
                }
            }

            return texts;
        }
    }
}
