/*
 * Registers scenes that run one purchase through the store manager against a profile and catalogue
 * held in memory. Building a scene installs the texts, economy, catalogue and UI manager in that
 * order, then adds a director component, whose coroutine does the rest. The director waits on
 * store state between steps, and its flag decides whether it stops at the confirmation or answers
 * it. The director and the installed services share one economy object, so the granted currency
 * can be read straight from its wallet.
 */
using System.Collections;
using Velmor.API.IAP;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.Desktop.Shop;

/// <summary>
/// A store purchase on the local store with the sample texts: "store-sheet" starts buying a gem product and stops
/// at the store's sheet (title, product, price, Buy and Cancel) over the purchase popup; "store-purchase-done" answers
/// Buy on the sheet, so the gems are granted and the purchase popup shows its success part. The save and the
/// catalogue are made here in memory.
/// </summary>
public static class StorePurchaseScene
{
    public const string SHEET = "store-sheet";
    public const string DONE = "store-purchase-done";

    /// <summary>
    /// Holds a single product because the director buys the catalogue's first entry; another entry
    /// placed ahead of it would change what is bought.
    /// </summary>
    private const string Products = """
        { "inAppPurchase": [
          { "productIdentifier": "velmor.gems.small", "localizedTitleTag": "shop_gems_small", "referencePriceInDollars": 4.99, "rewardType": "premium", "rewardAmount": 100 }
        ] }
        """;

    public static void Register(string name) => SceneManager.Register(name, _ => Build(name));

    private static void Build(string stage)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromRgba(40, 70, 60);

        var texts = new Velmor.API.APIEntities();
        var textsPath = Path.Combine(Application.ContentPath, "data", "localization.json");
        if (File.Exists(textsPath))
        {
            texts.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(textsPath), Velmor.API.Localization.LanguageCode.en);
        }

        Velmor.Boot.CompositionRoot.Change(installed => installed with { LocalizationStore = () => texts, ServerCheck = null });
        var economy = new SampleEconomy();
        Velmor.Boot.CompositionRoot.InstallEconomy(economy);

        // The same object is registered as the local data and then filled with the product, so the
        // director finds it through the balance manager.
        var catalogue = new BalanceData();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        BalanceManager.Instance!.SetData();
        catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson(Products)?.InAppPurchases);

        var manager = new GameObject("Store UIManager").AddComponent<UIManager>();
        InAppPurchasePopup.EnsureRegistered(manager.ScreensFactory.Table);
        var director = manager.GameObject.AddComponent<StoreDirector>();
        // Any stage name other than the done one leaves this false, so the run ends with the sheet
        // still open.
        director.Done = stage == DONE;
        director.Economy = economy;
    }

    private sealed class StoreDirector : Behaviour
    {
        public bool Done;

        public SampleEconomy? Economy;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var store = IAPManager.Instance!;
            store.Setup();
            yield return new WaitUntil(() => store.IsInitialized);
            var product = BalanceManager.Instance!.Data!.IAP[0];
            store.Purchase(product.GetFullProductIdentifier(), null);
            // The sheet can only be answered once the local store holds a pending confirmation;
            // the null-conditional also keeps waiting while there is no local store.
            yield return new WaitUntil(static () => PlatformServices.LocalStore?.AwaitingConfirmation != null);
            if (!Done)
            {
                yield break;
            }

            yield return new WaitForSecondsRealtime(0.3f);
            PlatformServices.LocalStore!.AnswerConfirmation(true);
            // Relies on the wallet starting without hard currency: a balance above zero would end
            // this wait before the grant arrives.
            yield return new WaitUntil(() => Economy!.Save!.Wallet.GetCurrency(CurrencyType.Hard).Amount > 0);
            PlatformLog.Info("Store scene: the purchase granted " + Economy!.Save!.Wallet.GetCurrency(CurrencyType.Hard).Amount + " gems");
        }
    }

    private sealed class SampleEconomy : EconomyServices
    {
        private readonly ProfileData save = new();

        public override ProfileData? Save => save;

        /// <summary>
        /// Left empty so that saving through this economy writes nothing; the profile lives only as
        /// long as this object.
        /// </summary>
        public override void SaveProfile()
        {
        }
    }
}
