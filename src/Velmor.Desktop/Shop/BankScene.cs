using System.Collections;
using System.Numerics;
using System.Text.Json;
using Velmor.API.IAP;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.Desktop.Shop;

/// <summary>
/// The bank on the sample products and packs of <c>content/data</c> over the sample city, with the sample texts:
/// "bank-home", "bank-packs", "bank-premium", "bank-standard", "bank-m3packs" and "bank-lootbox" open that tab;
/// "bank-pack-scroll" opens the home tab and lets its main pack's contents swing (its screenshot is taken mid-way); "bank-confirm", "bank-not-enough", "bank-missing-items", "bank-buy-missing" and "bank-skin-cards"
/// show the five purchase popups; "pack-offer" and "pack-offer-bought" the pack popup before and after its purchase;
/// "m3-store" opens the match-3 store from the city, "m3-store-level" presses the store button of a match-3 level;
/// "bank-discounts" opens the home tab on the discount set of the sample options, "bank-discounts-sold" takes its free
/// offer first. "bank-home" and "bank-pack-scroll" show the home tab's featured pack and top products instead.
/// "hud-pack" shows the city HUD's pack button on the weekend promotion moved to 30 h before its end (countdown and
/// discount), "hud-pack-ending" on the same promotion 20 h before its end (the ending-soon marker).
/// </summary>
public static class BankScene
{
    public static readonly string[] Names =
    [
        "bank-home", "bank-packs", "bank-premium", "bank-standard", "bank-m3packs", "bank-lootbox", "bank-pack-scroll",
        "bank-confirm", "bank-not-enough", "bank-missing-items", "bank-buy-missing", "bank-skin-cards",
        "pack-offer", "pack-offer-bought", "flash-pack", "m3-store", "m3-store-level",
        "bank-discounts", "bank-discounts-sold", "hud-pack", "hud-pack-ending",
    ];

    public static void Register()
    {
        foreach (var name in Names)
        {
            SceneManager.Register(name, _ => Build(name));
        }
    }

    private static void Build(string stage)
    {
        Velmor.Boot.CompositionRoot.Change(installed => installed with { InVersionRange = static _ => true, ServerCheck = null, LiveEventsCanSchedule = static () => true, LiveEventEntities = static () => null, CurrentSceneName = static () => Velmor.Boot.ScenesController.CITY });
        Rewards.LivesScene.PrepareCatalogue();
        if (stage != "m3-store-level")
        {
            City.CityGridScene.Build();
        }

        var economy = new SampleBank(Path.Combine(Application.ContentPath, "data", "localization.json"));
        Velmor.Boot.CompositionRoot.InstallEconomy(economy);
        var catalogue = BalanceManager.Instance!.Data!;
        var data = Path.Combine(Application.ContentPath, "data");
        catalogue.ProcessPackOffers(JsonPackOffer.FromJson(File.ReadAllText(Path.Combine(data, "packoffers.json"))));
        catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson(File.ReadAllText(Path.Combine(data, "default_in_app_purchases.json")))?.InAppPurchases);
        var save = Profile.Instance!.Data;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty), Currency.CreateCurrency(7, CurrencyType.Event, string.Empty)]);
        save.Stats.PlayerLevel = 5;
        save.Match3Data.Level.CurrentLevel = 12;
        Velmor.Boot.CompositionRoot.Change(installed => installed with { PurchasePopups = new PurchasePopupTemplates() });

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        BankTemplates.Register(UIScreensTable.Game, rounded, discountsOnHomeTab: stage is not ("bank-home" or "bank-pack-scroll"));
        PrepareDiscounts(catalogue, data);
        UIScreensTable.Game.AddPopup(PopupScreenType.BuyMissingResources, () => BuyMissingResourcesPopup.Build(rounded));
        if (stage is "hud-pack" or "hud-pack-ending")
        {
            // The weekend promotion runs now, with 30 h or 20 h left, and is the one pack on offer (the others are
            // kept out of the HUD and of the new-pack popups).
            if (catalogue.GetPackOfferData(18) is PromoPack promo)
            {
                promo.StartDate = Time.UtcNow.AddHours(-1);
                promo.EndDate = Time.UtcNow.AddHours(stage == "hud-pack" ? 30 : 20);
            }

            foreach (var pack in catalogue.PackOffers.Where(p => p.OfferID != 18))
            {
                pack.DoNotOffer = true;
            }
        }

        if (stage == "m3-store-level")
        {
            // The level's display with its store button; the level's own screen manager comes with it.
            Match3.GameSceneDemo.Build(null);
        }
        else
        {
            var ui = new GameObject("City UIManager").AddComponent<UIManager>();
            if (stage is "hud-pack" or "hud-pack-ending")
            {
                Velmor.City.GameHudTemplate.RegisterCityScreens(UIScreensTable.Game, rounded);
                var hud = Velmor.City.GameHudTemplate.Build(ui.GetScreensRoot()!, rounded);
                hud.GameObject.SetActive(true);
                hud.QuickTransitionIn();
                new GameObject("HUD Parts").AddComponent<HudParts>().Hud = hud;
            }
        }

        new GameObject("Inventory").AddComponent<Velmor.Inventory.InventoryManager>();
        new GameObject("Pack Offers").AddComponent<PackOffersManager>();
        new GameObject("Bank Director").AddComponent<Director>().Stage = stage;
    }

    /// <summary>The bank's free reward bag of the sample elements and the discount tuning of the sample options.</summary>
    private static void PrepareDiscounts(BalanceData catalogue, string data)
    {
        foreach (var element in Velmor.API.Element.Elements.FromJson(File.ReadAllText(Path.Combine(data, "elementinfos_en.json"))) ?? [])
        {
            if (element.Elemtype == 14 && catalogue.GetRewardBag(element.Id) == null)
            {
                catalogue.ProcessLootBoxElement(element, catalogue.AssetDatabase ?? new NoPictures());
            }
        }

        var options = Velmor.API.Options.CustomOptions.FromJson(File.ReadAllText(Path.Combine(data, "custom_options.json")));
        if (options == null)
        {
            return;
        }

        catalogue.DiscountsData = new BankDiscountsData
        {
            BankDiscounts_Cooldown = options.BankDiscounts_Cooldown,
            BankDiscountSlot1_DecorationWeight = options.BankDiscountSlot1_DecorationWeight,
            BankDiscountSlot1_SupplierWeight = options.BankDiscountSlot1_SupplierWeight,
            BankDiscountSlot1_ActivityStationWeight = options.BankDiscountSlot1_ActivityStationWeight,
            BankDiscountSlot2_DecorationWeight = options.BankDiscountSlot2_DecorationWeight,
            BankDiscountSlot2_SupplierWeight = options.BankDiscountSlot2_SupplierWeight,
            BankDiscountSlot2_ActivityStationWeight = options.BankDiscountSlot2_ActivityStationWeight,
            BankDiscountSlot3_FreeElement = options.BankDiscountSlot3_FreeElement,
        };
    }

    /// <summary>The discounts manager makes the first set; the home tab opens on it, its free offer taken first when asked.</summary>
    private static IEnumerator OpenDiscounts(bool takeFreeOffer)
    {
        _ = DiscountsManager.Instance;
        yield return new WaitUntil(static () => DiscountsManager.Initialized);
        DiscountsBankSubScreen? content = null;
        BankScreen.ShowInTab(BankCategory.Home, bank => content = bank.GetCurrentBankSubScreen() as DiscountsBankSubScreen);
        yield return new WaitUntil(() => content != null);
        if (takeFreeOffer)
        {
            yield return new WaitForSeconds(0.5f);
            content!.freeSlot3?.Buy();
        }
    }

    /// <summary>Switches every HUD part on once the HUD is ready.</summary>
    private sealed class HudParts : Behaviour
    {
        public Velmor.City.GameHudScreen Hud = null!;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitUntil(() => Hud.IsReady);
            Hud.EnableAllHudElements();

            // The new packs' popups open one by one once the interface is free: they are closed for a look at the HUD.
            for (var wait = 0f; wait < 5f; wait += 0.25f)
            {
                if (GameObject.FindFirstObjectByType<OffersPopup>() is { IsShowing: true } popup)
                {
                    popup.Close();
                }

                yield return new WaitForSeconds(0.25f);
            }

            // The button reads the offers again once the popups are gone.
            Hud._packOfferHUD?.UpdatePackofferButtons();
        }
    }

    private sealed class NoPictures : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => static () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Velmor.API.Element.Elements element) => true;

        public bool IsElementDeprecated(Velmor.API.Element.Elements element) => false;
    }

    private sealed class Director : Behaviour
    {
        public string Stage = string.Empty;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return Rewards.LivesScene.StartTimers(this);
            var store = IAPManager.Instance!;
            store.Setup();
            yield return new WaitUntil(static () => PackOffersManager.Initialized);
            yield return new WaitUntil(() => store.IsInitialized);
            var ui = UIManager.Instance!;
            switch (Stage)
            {
                case "bank-home":
                    BankScreen.ShowInTab(BankCategory.Home, null);
                    break;
                case "bank-packs":
                    BankScreen.ShowInTab(BankCategory.Pack, null);
                    break;
                case "bank-pack-scroll":
                    // The home tab's main pack has more contents than its row shows: they swing 12 s each way.
                    BankScreen.ShowInTab(BankCategory.Home, null);
                    break;
                case "bank-premium":
                    BankScreen.ShowInCurrencyTab(CurrencyType.Hard, null);
                    break;
                case "bank-standard":
                    BankScreen.ShowInCurrencyTab(CurrencyType.Soft, null);
                    break;
                case "bank-m3packs":
                    BankScreen.ShowInTab(BankCategory.M3Packs, null);
                    break;
                case "bank-lootbox":
                    BankScreen.ShowInTab(BankCategory.AVAILABLE_LootBox, null);
                    break;
                case "bank-confirm":
                    ConfirmPurchasePopup.ShowConfirmPurchasePopup(Velmor.Analytics.SpendSource.IAPSlot, Currency.CreateCurrency(40, CurrencyType.Hard, string.Empty), null, null, null);
                    break;
                case "bank-not-enough":
                    NotEnoughCurrencyPopup.ShowNotEnoughCurrencyPopup(Currency.CreateCurrency(120, CurrencyType.Hard, string.Empty), null, null, null);
                    break;
                case "bank-missing-items":
                    MissingResourcesPopup.ShowMissingResourcesPopup(Velmor.Analytics.MissingResourcesTrigger.BuildingPurchase,
                        [new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5001, 3), new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5002, 2), new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5003, 4), new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5004, 1), new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5005, 2)],
                        null, false, null, null);
                    break;
                case "bank-buy-missing":
                    BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(Velmor.Analytics.MissingResourcesTrigger.BuildingPurchase, Currency.CreateCurrency(3000, CurrencyType.Soft, string.Empty), null, null);
                    break;
                case "pack-offer":
                    // The royal pack has more lines than the popup's row: it starts at its right end and slides back.
                    OffersPopup.ShowPackOfferPopup(BalanceManager.Instance!.Data!.GetPackIAPData(12)!.GetFullProductIdentifier(), 12, false);
                    break;
                case "flash-pack":
                    // The compact one-tap popup, shown on the starter pack.
                    FlashPackOffersPopup.ShowFlashPackOffersPopup(BalanceManager.Instance!.Data!.GetPackOfferData(11)!);
                    break;
                case "pack-offer-bought":
                    OffersPopup.ShowPackOfferPopupAsPurchased(12, null);
                    break;
                case "m3-store":
                    M3StorePopup.ShowM3StorePopup(false, null);
                    break;
                case "m3-store-level":
                    GameObject.FindFirstObjectByType<OpenM3StorePopupButton>()?.OnClick();
                    break;
                case "bank-discounts":
                    yield return OpenDiscounts(false);
                    break;
                case "bank-discounts-sold":
                    yield return OpenDiscounts(true);
                    break;
                case "bank-skin-cards":
                    BuySkinCardsPopup.ShowBuySkinCardsPopup(8001, 3, Currency.CreateCurrency(45, CurrencyType.Hard, string.Empty), null, null, null);
                    break;
            }

            _ = ui;
        }
    }

    /// <summary>The sample city's pictures and the sample texts in English.</summary>
    private sealed class SampleBank : EconomyServices
    {
        private readonly Dictionary<string, string> texts = [];
        private readonly Velmor.Inventory.InventoryLevelsData levels = new();

        public SampleBank(string localization)
        {
            levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 40 }]);
            if (!File.Exists(localization))
            {
                return;
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(localization));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Object && entry.Value.TryGetProperty("en", out var en) && en.ValueKind == JsonValueKind.String)
                {
                    texts[entry.Name] = en.GetString() ?? string.Empty;
                }
            }
        }

        public override void SaveProfile()
        {
        }

        public override bool GameDataLoaded => true;

        public override Velmor.API.Options.CustomOptions? Options { get; } = new() { BankCategoryOrder = "home,pack,hc,sc,m3" };

        public override bool CatalogueReady => true;

        public override Velmor.Inventory.InventoryLevelsData? InventoryLevels => levels;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? GetItemSprite(int id, bool thumbnail) => HudArt.Item;

        public override Sprite? DefaultItemSprite => HudArt.Item;

        public override ItemData? GetItemData(int id) => new() { ID = id, Name = "item " + id, Price = 12 + (id % 7 * 5), ItemRarity = Rarity.Common };

        public override bool IsItemIDActive(int id) => true;

        public override Velmor.Match3.Match3BoosterElement? GetBooster(int id) => Pictured(new Velmor.Match3.Match3BoosterElement(), HudArt.Bomb);

        public override Velmor.Match3.Match3PowerUpElement? GetPowerUp(int id) => Pictured(new Velmor.Match3.Match3PowerUpElement(), HudArt.Gear);

        public override InfiniteLifeSummary? GetInfiniteLife(int id) => new(id, "lives", 3600, HudArt.Life, HudArt.Life);

        public override ConversionData? ConversionData { get; } = new() { PremiumConversionRateCommon = 5 };

        private static T Pictured<T>(T element, Sprite sprite)
            where T : Velmor.Match3.Match3BaseElement
        {
            element.UseSprite(sprite);
            return element;
        }

        public override string Localize(string key) => texts.TryGetValue(key, out var text) ? text : key;
    }
}
