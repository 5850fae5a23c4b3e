/*
 * Registers three stages with the scene manager and, when one is started, fills the catalogue, the
 * player's save and the economy service with sample data. Build does this setup in one go and ends
 * by creating a Director, whose coroutine waits for the timers and the inventory and then branches
 * on Stage to show the desires or the orders. The two halves share their data through singletons
 * such as BalanceManager and Profile, so the setup must be complete before the Director's managers
 * work with it. LivesScene supplies the catalogue preparation and the timer start.
 */
using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.API.Element;
using Velmor.API.Options;
using Velmor.City;
using Velmor.Data;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.SpecialOrders;
using Velmor.UI;

namespace Velmor.Desktop.Rewards;

/// <summary>
/// The characters' desires and the special-orders board over the sample city, with the sample catalogue, server
/// options and texts. "desires" shows three wishes, one of them grantable, and the tooltip of a re-roll without a
/// video. "special-orders" shows the board at level 10: an open order with one request handed in, one counting down
/// to its collect (with the skip price) and one locked until level 12; "special-orders-ready" has the first order
/// ready to collect.
/// </summary>
public static class DesiresScene
{
    public const string DESIRES = "desires";
    public const string ORDERS = "special-orders";
    public const string ORDERS_READY = "special-orders-ready";

    /// <summary>The sample special-order reward box of these scenes.</summary>
    public const int ORDER_REWARD_BOX = 8002;

    public static void Register()
    {
        SceneManager.Register(DESIRES, _ => Build(DESIRES));
        SceneManager.Register(ORDERS, _ => Build(ORDERS));
        SceneManager.Register(ORDERS_READY, _ => Build(ORDERS_READY));
    }

    private static void Build(string stage)
    {
        // Without the game service no data version is known; the catalogue keeps only elements of this version.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { InVersionRange = static _ => true });
        // Must come before the city build and the catalogue edits below: it makes sure a
        // BalanceData resource exists and calls SetData, and BalanceManager's Data is then used
        // here without a null check.
        LivesScene.PrepareCatalogue();
        City.CityGridScene.Build();
        var content = Application.ContentPath;
        var catalogue = BalanceManager.Instance!.Data!;
        var elements = Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json"))) ?? [];
        // The file is parsed a second time to get a separate copy of element 8001. Changing the
        // copy's id below leaves the 8001 in the first list as it was, so both can be processed.
        var box = (Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json"))) ?? []).Find(e => e.Id == 8001);
        if (box?.LootBoxConfigData != null)
        {
            box.Id = ORDER_REWARD_BOX;
            box.LootBoxConfigData.LootBoxType = 3;
            elements.Add(box);
        }

        // The added box goes through this filter too, so it reaches the catalogue if its Elemtype
        // is one of these. The call has to precede the character lookups below, which read from
        // the same catalogue.
        catalogue.ProcessElements(elements.Where(e => e.Elemtype is 6 or 8 or 14));
        foreach (var id in new[] { 6001, 6002, 6003 })
        {
            if (catalogue.GetCharacterData(id) is { } character)
            {
                character.HasDesires = true;
                // Takes the English name if the element has a non-empty one, otherwise keeps the
                // name the catalogue already holds.
                character.Name = elements.Find(e => e.Id == id)?.LocalizedName?.En is { Length: > 0 } name ? name : character.Name;
            }
        }

        var options = CustomOptions.FromJson(File.ReadAllText(Path.Combine(content, "data", "custom_options.json"))) ?? new CustomOptions();
        catalogue.ProcessCustomOptions(options);
        // Runs after ProcessCustomOptions, so every configured slot ends up with the sample box as
        // its reward whatever the options file named.
        foreach (var slot in catalogue.SpecialOrdersData.SlotsConfig)
        {
            slot.LootboxRewardId = ORDER_REWARD_BOX;
        }

        catalogue.DefaultSpecialOrderItem = 5002;
        var save = Profile.Instance!.Data;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty)]);
        save.Stats.PlayerLevel = 10;
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleEconomy());
        catalogue.DesiresData.SetFlavorTexts();

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        // Adds the templates to the shared game table before a UIManager exists, so the Director
        // can open these screens by the time its waits are over.
        DesiresAndOrdersTemplates.Register(UIScreensTable.Game, rounded);
        new GameObject("City UIManager").AddComponent<UIManager>();
        new GameObject("Inventory").AddComponent<InventoryManager>();
        var director = new GameObject("Desires Director").AddComponent<Director>();
        // Stage is assigned after AddComponent has returned. That is early enough because Run
        // reads it only after its waits.
        director.Stage = stage;
    }

    private sealed class Director : Behaviour
    {
        public string Stage = DESIRES;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return LivesScene.StartTimers(this);
            // InventoryManager is awaited separately from the timers, because both branches add
            // items to it straight away.
            yield return new WaitUntil(static () => InventoryManager.Initialized);
            var inventory = InventoryManager.Instance!;
            if (Stage == DESIRES)
            {
                yield return ShowDesires(inventory);
            }
            else
            {
                yield return ShowOrders(inventory);
            }
        }

        private static IEnumerator ShowDesires(InventoryManager inventory)
        {
            inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, 5001, 5, true);
            // One 5003 is added while character 6002 is given a wish for two below, so this stock
            // alone does not cover that wish.
            inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, 5003, 1, true);
            var manager = DesiresManager.Instance!;
            // These hooks are replaced before the wait for Initialized, so the sample characters
            // and configuration are in place while the manager finishes starting.
            manager.CharactersWithDesires = static () => [6001, 6002, 6003];
            manager.CharactersReady = static () => true;
            var configurations = DesiresConfiguration.FromJson(File.ReadAllText(Path.Combine(Application.ContentPath, "data", DesiresConfigurations.FILE_NAME)));
            var map = configurations == null ? null : DesiresConfigurations.DropKeysThatAreNoNumber(configurations);
            // The map is built once and the same object is returned on each call. It is null when
            // the JSON gives no configuration.
            manager.ConfigurationSource = () => map;
            yield return new WaitUntil(static () => DesiresManager.Initialized);

            // Tobin wants two chairs and Elsa a lantern: narrative-task wishes, at the price of the items.
            manager.SetCustomDesire(6002, new ItemRecord(Velmor.Analytics.SpendSource.Desire, 5003, 2), Currency.CreateCurrency(80, CurrencyType.Soft, string.Empty), true);
            manager.SetCustomDesire(6003, new ItemRecord(Velmor.Analytics.SpendSource.Desire, 5004, 1), Currency.CreateCurrency(90, CurrencyType.Soft, string.Empty), true);
            DesiresDashboard.ShowDesiresScreen(null);
            DesiresDashboard? screen = null;
            // The predicate stores what it finds in screen, so after the wait the variable holds
            // the open dashboard and can be used without a null check.
            yield return new WaitUntil(() => (screen = UIManager.Instance!.GetOpenedMenuScreen<DesiresDashboard>()) is { IsOpen: true });
            yield return new WaitForSeconds(0.4f);
            // If no used slot belongs to 6002, Find gives null and the scene stays as it is,
            // without a tooltip.
            screen!._desireSlots.Find(s => s.IsUsed && s.GetCharacterId() == 6002)?.ShowUnavailableTootlTip();
        }

        private IEnumerator ShowOrders(InventoryManager inventory)
        {
            var manager = SpecialOrdersManager.Instance!;
            manager.HudReady = static () => true;
            yield return new WaitUntil(static () => SpecialOrdersManager.Initialized);
            var orders = manager.Orders;
            // The board is shown only with at least three orders: the first two are changed below
            // and the third is left without hand-ins. With fewer, the coroutine ends and no screen
            // opens.
            if (orders.Count < 3)
            {
                yield break;
            }

            // Enough of everything asked for, so requests can be handed in here.
            foreach (var request in orders.SelectMany(o => o.Requests))
            {
                // Amounts add up across orders: if two requests ask for 2 and 3 of the same item,
                // 5 are added, so handing in for one order does not starve another.
                inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, request.ID, request.Amount, true);
            }

            var first = orders[0];
            var second = orders[1];
            // The second order has every request handed in for both stages, and its timer is left
            // to run.
            HandIn(second, second.Requests.Count);
            if (Stage == ORDERS_READY)
            {
                HandIn(first, first.Requests.Count);
                // Hand-ins come first because the skip acts on the order's timed action; it ends
                // the wait at once, so the order is ready when the screen opens.
                TimedActionsManager.Instance!.SkipTimedAction(first.TimedActionID, TimedActionsManager.ActionResult.SkippedUsingHC);
            }
            else
            {
                HandIn(first, 1);
            }

            SpecialOrdersScreen.ShowSpecialOrdersScreen();
        }

        private static void HandIn(SpecialOrder order, int count)
        {
            // Stops at the smaller of count and the number of requests, so a count of 1 hands in
            // index 0 alone and an order without requests is left untouched.
            for (var i = 0; i < count && i < order.Requests.Count; i++)
            {
                order.UseItemFromInventory(order.Requests[i].ID, order.Requests[i].ObjectInstanceId);
            }
        }
    }

    /// <summary>The sample economy: the live save, the HUD's pictures, a 40-slot inventory and the English sample texts.</summary>
    private sealed class SampleEconomy : EconomyServices
    {
        private static readonly Dictionary<string, string> Texts = LoadTexts();
        private readonly InventoryLevelsData levels = new();

        /// <summary>
        /// A single level with 40 slots is loaded, so the inventory limits come from here and not
        /// from a data file.
        /// </summary>
        public SampleEconomy() => levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 40 }]);

        /// <summary>
        /// Deliberately empty: a save request through this service writes nothing, so the sample
        /// wallet and level are not stored by it.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? GetItemSprite(int id, bool thumbnail) => HudArt.Item;

        public override Sprite? DefaultItemSprite => HudArt.Bomb;

        public override bool IsItemIDActive(int id) => true;

        /// <summary>
        /// An unknown key is returned unchanged, so a missing text shows up on screen as its key.
        /// </summary>
        public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

        /// <summary>
        /// Builds the key-to-English map once for the static field. Without the file the map is
        /// empty and Localize returns keys throughout.
        /// </summary>
        private static Dictionary<string, string> LoadTexts()
        {
            var path = Path.Combine(Application.ContentPath, "data", "localization.json");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!File.Exists(path))
            {
                return texts;
            }

            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // Entries that are not objects, have no "en" property or hold a JSON null there
                // are skipped. If a name occurs twice, the later text replaces the earlier one.
                if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.Object && entry.Value.TryGetProperty("en", out var en) && en.GetString() is { } value)
                {
                    texts[entry.Name] = value;
                }
            }

            return texts;
        }
    }
}
