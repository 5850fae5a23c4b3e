using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Shop;

/// <summary>
/// Every real-money purchase: registers the catalogue's store products, buys one product at a time (after the
/// server's reachability check and a short real-time delay), grants each delivery once and only then tells the store
/// it is consumed, and keeps the lifetime amount paid. Every purchase the game starts ends in exactly one
/// <see cref="SystemEvents.OnPurchaseComplete"/>.
/// <para>
/// A delivery is granted once per transaction id: the ids are kept in the save
/// (<see cref="ProfileData.ProcessedPurchaseIds"/>), and the store is answered Complete only after the grant and a
/// local save, so a crash in between means a second delivery, never a lost or a double one. The product of the
/// running purchase runs the buyer's action; any other known product that arrives (finished after a restart,
/// restored, bought elsewhere) grants its own content.
/// </para>
/// </summary>
public class IAPManager : IndestructibleSingletonBehaviour<IAPManager>, IStoreListener, IAPILogger
{
    public const string PAY_AMOUNT_KEY = "IAP_paid_amount";
    public const float INIT_PURCHASE_DELAY = 1.3f;

    public const string SHEET_TITLE_KEY = "store_sheet_title";
    public const string SHEET_BUY_KEY = "store_sheet_buy";
    public const string SHEET_CANCEL_KEY = "store_sheet_cancel";

    private IStoreController? _storeController;
    private IExtensionProvider? _extensionProvider;
    private string? _pendingProductId;
    private Action? _pendingAction;
    private bool _isSetup;
    private bool _setupWaiting;
    private bool _purchaseRunning;
    private Coroutine? _purchaseRoutine;

    public bool DebugActive => true;

    public string Prefix => "IAPManager";

    public Color Color => Color.Red;

    /// <summary>Set up, and the store has given its controller and extensions.</summary>
    public bool IsInitialized => _isSetup && _storeController != null && _extensionProvider != null;

    /// <summary>A purchase runs: from its start until the store delivers or fails it.</summary>
    public bool IsPurchaseRunning => _purchaseRunning;

    /// <summary>The full product id of the last purchase started.</summary>
    public string? PendingProductId => _pendingProductId;

    private static BalanceData? Catalogue => ShopWorld.Catalogue;

    protected override void Initialize() => _initialized = true;

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        Setup();
    }

    /// <summary>
    /// Registers the store products once. Before the catalogue is loaded it waits for it (a registration without
    /// products would leave the store empty for the run); later calls do nothing.
    /// </summary>
    public void Setup()
    {
        if (_isSetup || _setupWaiting)
        {
            return;
        }

        if (Catalogue == null)
        {
            _setupWaiting = true;
            StartCoroutine(SetupWhenCatalogueIsLoaded());
            return;
        }

        _isSetup = true;
        var builder = new ConfigurationBuilder();
        foreach (var data in Catalogue.IAP)
        {
            if (data == null || string.IsNullOrEmpty(data.ProductIdentifier))
            {
                continue;
            }

            builder.AddProduct(data.GetFullProductIdentifier(), data.ProductType);
            if (PlatformServices.LocalStore is { } local && data.ReferencePriceInDollars > 0)
            {
                local.SetProduct(data.GetFullProductIdentifier(), (decimal)data.ReferencePriceInDollars, "USD", string.IsNullOrEmpty(data.LocalizedTitle) ? data.ProductIdentifier : data.LocalizedTitle);
            }
        }

        if (PlatformServices.LocalStore is { } store)
        {
            store.SheetCaptions = (Localize(SHEET_TITLE_KEY), Localize(SHEET_BUY_KEY), Localize(SHEET_CANCEL_KEY));
        }

        Logger.Log("IAPManager: Initializing the store with " + builder.Products.Count.ToString(CultureInfo.InvariantCulture) + " products", this);
        PlatformServices.Store.Initialize(this, builder);
    }

    private IEnumerator SetupWhenCatalogueIsLoaded()
    {
        yield return new WaitUntil(static () => ShopWorld.Catalogue != null);
        _setupWaiting = false;
        Setup();
    }

    private static string Localize(string key) => EconomyServices.Current.Localize(key);

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        _storeController = controller;
        _extensionProvider = extensions;
        Logger.Log("IAPManager: Initialization ready", this);
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Logger.LogWarning("IAPManager: On initialize failed: " + reason, this);

    // ---- buying ----

    /// <summary>
    /// Buys a product by its full id; <paramref name="action"/> (may be none) runs once the store has delivered it.
    /// A purchase while another runs is refused (the first stays the pending one); a product that cannot be bought
    /// (not initialized, unknown, not on sale, a pack no longer on offer) ends at once as a failure.
    /// </summary>
    public void Purchase(string productId, Action? action)
    {
        if (_purchaseRunning)
        {
            Logger.LogError("IAPManager: A purchase of " + _pendingProductId + " is still running; the purchase of " + productId + " is refused", this);
            return;
        }

        try
        {
            _pendingProductId = productId;
            _pendingAction = action;
            if (!IsInitialized)
            {
                Logger.LogError("IAPManager: IAPManager is not initialized yet.", this);
                EndRefused(productId);
                return;
            }

            var product = GetProduct(productId);
            if (product == null || !product.AvailableToPurchase)
            {
                Logger.LogError("IAPManager: Product is not valid. Product id = " + productId, this);
                EndRefused(productId);
                return;
            }

            if (!PackOnOffer(productId))
            {
                EndRefused(productId);
                return;
            }

            _purchaseRunning = true;
            InAppPurchasePopup.Show(InAppPurchasePopup.PurchaseStatus.InProgress);
            _purchaseRoutine = StartCoroutine(InitiatePurchaseWithDelay(product, INIT_PURCHASE_DELAY));
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
            _purchaseRunning = false;
            SystemEvents.TriggerOnPurchaseComplete(GetIAPData(productId), false);
        }
    }

    /// <summary>A product that sells a pack is only sold while the pack can be bought.</summary>
    private bool PackOnOffer(string productId)
    {
        var data = GetIAPData(productId);
        if (data == null || data.PackOfferId < 0)
        {
            return true;
        }

        var pack = Catalogue?.GetPackOfferData(data.PackOfferId);
        if (pack == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "IAPManager: Product {0} sells pack {1}, which the catalogue does not hold", productId, data.PackOfferId), this);
            return false;
        }

        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        if (manager == null || !manager.CanBeBought(pack))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "IAPManager: Pack {0} of product {1} can't be bought currently", data.PackOfferId, productId), this);
            return false;
        }

        return true;
    }

    private void EndRefused(string productId)
    {
        _purchaseRunning = false;
        InAppPurchasePopup.Show(InAppPurchasePopup.PurchaseStatus.Canceled);
        SystemEvents.TriggerOnPurchaseComplete(GetIAPData(productId), false);
    }

    private IEnumerator InitiatePurchaseWithDelay(Product product, float delay)
    {
        if (GameServices.Current.ServerCheck is { } check)
        {
            yield return check("IAPManager.InitiatePurchaseWithDelay");
        }

        if (MaintenanceModeWatcherState())
        {
            Logger.LogWarning("IAPManager: Entering MM/CS mode. Cancelling IAP attempt", this);
            _purchaseRoutine = null;
            EndRefused(product.Definition.Id);
            yield break;
        }

        yield return new WaitForSecondsRealtime(delay);
        _purchaseRoutine = null;
        var controller = _storeController;
        if (controller == null || !PackOnOffer(product.Definition.Id))
        {
            EndRefused(product.Definition.Id);
            yield break;
        }

        controller.InitiatePurchase(product);
    }

    private static bool MaintenanceModeWatcherState() => MaintenanceModeWatcher.InMaintenanceMode || CSEditModeWatcher.InEditMode || GameServices.Current.ServerUnavailable();

    // ---- store answers ----

    public PurchaseProcessingResult ProcessPurchase(Product purchasedProduct)
    {
        ArgumentNullException.ThrowIfNull(purchasedProduct);
        var id = purchasedProduct.Definition.Id;
        Logger.Log("IAPManager: Process Purchase. Product id = " + id, this);
        var data = GetIAPData(id);
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            // Nothing to grant into yet: the store keeps the purchase and delivers it again.
            Logger.LogError("IAPManager: No save is loaded to grant " + id + " into; the store will deliver it again", this);
            return PurchaseProcessingResult.Pending;
        }

        var pending = _purchaseRunning && string.Equals(id, _pendingProductId, StringComparison.Ordinal);
        var transaction = purchasedProduct.TransactionId;
        save.ProcessedPurchaseIds ??= [];
        if (!string.IsNullOrEmpty(transaction) && save.ProcessedPurchaseIds.Contains(transaction))
        {
            Logger.LogWarning("IAPManager: Transaction " + transaction + " of " + id + " was already granted; it is not granted again", this);
            RestoreScreenOrientation();
            return PurchaseProcessingResult.Complete;
        }

        if (data == null && !pending)
        {
            Logger.LogError("IAPManager: The store delivered " + id + ", which the catalogue does not sell; it is kept for a later start", this);
            return PurchaseProcessingResult.Pending;
        }

        try
        {
            if (pending)
            {
                var action = _pendingAction;
                _pendingAction = null;
                if (action != null)
                {
                    action();
                }
                else
                {
                    GrantProductContent(data);
                }
            }
            else
            {
                GrantProductContent(data);
            }

            if (!string.IsNullOrEmpty(transaction))
            {
                save.ProcessedPurchaseIds.Add(transaction);
            }
            else
            {
                Logger.LogWarning("IAPManager: The delivery of " + id + " has no transaction id; a repeat of it cannot be told apart", this);
            }

            EconomyServices.Current.SaveProfile();
        }
        catch (Exception ex)
        {
            // The grant did not finish: the store keeps the purchase and delivers it again.
            Logger.LogException(ex);
            if (pending)
            {
                _purchaseRunning = false;
                SystemEvents.TriggerOnPurchaseComplete(data, false);
            }

            return PurchaseProcessingResult.Pending;
        }

        PurchaseAnalytics.OnStorePurchase(purchasedProduct, data);
        if (pending || !_purchaseRunning)
        {
            _purchaseRunning = false;
            SystemEvents.TriggerOnPurchaseComplete(data, true);
        }

        RestoreScreenOrientation();
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>What a paid product gives by itself: its pack (whether or not it is still on offer), else its currency.</summary>
    public static void GrantProductContent(IAPData? data)
    {
        if (data == null)
        {
            return;
        }

        if (data.PackOfferId >= 0)
        {
            var pack = Catalogue?.GetPackOfferData(data.PackOfferId);
            var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
            if (pack == null || manager == null)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "pack {0} of {1} cannot be granted now", data.PackOfferId, data.ProductIdentifier));
            }

            manager.GivePlayerPackOfferWithDelayed(pack)?.Invoke();
            return;
        }

        if (data.CurrencyReward.Amount > 0)
        {
            var save = EconomyServices.Current.Save ?? throw new InvalidOperationException("no save to add the currency to");
            save.Wallet.Add(EarnSource.IAPSlot, Currency.CreateCurrency(data.CurrencyReward));
        }
    }

    public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason)
    {
        if (product != null)
        {
            if (string.Equals(product.Definition.Id, _pendingProductId, StringComparison.Ordinal))
            {
                _purchaseRunning = false;
            }

            SystemEvents.TriggerOnPurchaseComplete(GetIAPData(product.Definition.Id), false);
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "IAPManager: On purchase failed. Product: '{0}', PurchaseFailureReason: {1}", product.Definition.Id, reason), this);
        }
        else
        {
            _purchaseRunning = false;
            Logger.LogWarning("IAPManager: On purchase failed. The product is null.", this);
        }

        RestoreScreenOrientation();
    }

    /// <summary>The desktop window has no orientation to give back after the store's sheet.</summary>
    private static void RestoreScreenOrientation()
    {
    }

    // ---- look-ups ----

    public string GetLocalizedPrice(IAPData iapData)
    {
        ArgumentNullException.ThrowIfNull(iapData);
        if (!IsInitialized || string.IsNullOrEmpty(iapData.ProductIdentifier))
        {
            return iapData.DefaultPrice;
        }

        var product = GetProduct(iapData.GetFullProductIdentifier());
        if (product == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not find store price for IAP [{0} [{1}] {2}]", iapData.ProductIdentifier, string.Empty, iapData.LocalizedTitle), this);
            return iapData.DefaultPrice;
        }

        return product.Metadata.LocalizedPriceString;
    }

    public Product? GetProduct(string productId) => _storeController?.WithId(productId);

    /// <summary>The first catalogue product whose full id is the text; none without a catalogue or for an empty text.</summary>
    public static IAPData? GetIAPData(string? productId)
    {
        var list = Catalogue?.IAP;
        if (list == null || string.IsNullOrEmpty(productId))
        {
            return null;
        }

        return list.Find(p => p != null && !string.IsNullOrEmpty(p.ProductIdentifier) && string.Equals(p.GetFullProductIdentifier(), productId, StringComparison.Ordinal));
    }

    public void RestorePurchases()
    {
        if (!IsInitialized)
        {
            Logger.Log("IAPManager: Canceled Restore Purchases because IAPManager is not initialized yet.", this);
            return;
        }

        if (!OperatingSystem.IsIOS() && !OperatingSystem.IsMacOS())
        {
            Logger.Log("IAPManager: This platform does not have Restore Purchases.", this);
            return;
        }

        _extensionProvider!.Apple.RestoreTransactions(result =>
            Logger.Log("IAPManager: RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore.", this));
    }

    public static float GetPayAmount() => Preferences.GetFloat(PAY_AMOUNT_KEY, 0f);

    public static void SetPayAmount(float amount)
    {
        Preferences.SetFloat(PAY_AMOUNT_KEY, amount);
        Preferences.Save();
    }

    protected override void OnSingletonDestroy()
    {
        if (_purchaseRoutine != null)
        {
            StopCoroutine(_purchaseRoutine);
            _purchaseRoutine = null;
        }

        base.OnSingletonDestroy();
    }
}

/// <summary>
/// The analytics of a completed store purchase, in one place (called only after the grant and the local save): the
/// bank's purchase report (<see cref="Velmor.Analytics.IAPEvents.OnIAPPurchase(Product, IAPData, int)"/>: "purchasePack"
/// with the player's levels and time played, the attribution report, the lifetime amount paid and the paying-user
/// attributes), which also hands the store product to the front door as a purchase. A product the catalogue does not
/// know goes to the front door only. A fault here is logged and never undoes or stops the grant.
/// </summary>
public static class PurchaseAnalytics
{
    public static void OnStorePurchase(Product product, IAPData? data)
    {
        try
        {
            if (data == null)
            {
                Velmor.Tracking.TrackingManager.TrackPurchase(product);
                return;
            }

            Velmor.Analytics.IAPEvents.OnIAPPurchase(product, data, (int)data.Category);
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
        }
    }
}
