using System.Globalization;

namespace Velmor.Engine.Services;

public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>The game's answer to a delivered purchase: consumed, or to be delivered again later.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>What the store says about a product in the player's own currency and language.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, decimal LocalizedPrice, string IsoCurrencyCode, string LocalizedTitle, string LocalizedDescription);

public sealed class Product
{
    internal Product(ProductDefinition definition, ProductMetadata metadata, bool available)
    {
        Definition = definition;
        Metadata = metadata;
        AvailableToPurchase = available;
    }

    public ProductDefinition Definition { get; }

    public ProductMetadata Metadata { get; internal set; }

    public bool AvailableToPurchase { get; internal set; }

    /// <summary>The transaction of the last delivery (null before one).</summary>
    public string? TransactionId { get; internal set; }

    public string? Receipt { get; internal set; }

    public bool HasReceipt => Receipt != null;
}

/// <summary>The products to register with the store.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> products = [];

    public IReadOnlyList<ProductDefinition> Products => products;

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            throw new ArgumentException("a product needs an id", nameof(id));
        }

        products.RemoveAll(p => p.Id == id);
        products.Add(new ProductDefinition(id, type));
        return this;
    }
}

/// <summary>The game's side of the store: it hears the initialisation and every delivery or failure.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    PurchaseProcessingResult ProcessPurchase(Product purchasedProduct);

    void OnPurchaseFailed(Product? product, PurchaseFailureReason reason);
}

public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }

    Product? WithId(string id);

    /// <summary>Later exactly one delivery (<see cref="IStoreListener.ProcessPurchase"/>) or failure for it.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Consumes a purchase the game answered <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(Product product);
}

public interface IAppleExtensions
{
    /// <summary>Delivers earlier purchases again through the listener; the callback says whether the store answered.</summary>
    void RestoreTransactions(Action<bool> callback);
}

public interface IExtensionProvider
{
    IAppleExtensions Apple { get; }
}

public interface IStoreService
{
    /// <summary>Later exactly one of the listener's initialised or initialise-failed calls.</summary>
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>How the local store ends the next purchase.</summary>
public enum LocalPurchaseOutcome
{
    Succeed,
    Fail,
    /// <summary>Succeeds and delivers the same transaction twice (as a real store may after a restart or a restore).</summary>
    DeliverTwice,

    /// <summary>The player cancels on the store's sheet (a failure with <see cref="PurchaseFailureReason.UserCancelled"/>).</summary>
    Cancel,

    /// <summary>
    /// The payment goes through but the answer is lost: the purchase fails now and its transaction is delivered at
    /// the next initialisation (the next start of the game).
    /// </summary>
    DeliverLate,

    /// <summary>Succeeds, but the store forgets that the game consumed it: the same transaction comes again at the next initialisation.</summary>
    DeliverAgainAtNextStart,
}

/// <summary>
/// The store on this machine: every registered product is on sale at <see cref="DefaultPrice"/> (or its own price
/// from <see cref="SetProduct"/>); purchases succeed unless scripted otherwise with <see cref="ScriptNextPurchase"/>;
/// one purchase at a time (a second fails with <see cref="PurchaseFailureReason.ExistingPurchasePending"/>).
/// Purchases the game leaves pending are delivered again at the next initialisation and by a restore.
/// With <see cref="AskBeforePurchase"/> on (the window's store sheet sets it) a purchase waits on the sheet: its
/// Buy goes on with the purchase, its Cancel fails it as cancelled by the player.
/// Transaction ids ("local-000001", ...) are unique on this machine across runs of the game, as a real store's are:
/// the number of the last one is kept in <see cref="TRANSACTIONS_FILE"/> in the data folder.
/// </summary>
public sealed class LocalStore : IStoreService, IStoreController, IExtensionProvider, IAppleExtensions
{
    private const string SERVICE = "store";

    /// <summary>The file of the data folder that keeps the number of the last transaction.</summary>
    public const string TRANSACTIONS_FILE = "store_transactions.txt";
    private readonly List<Product> products = [];
    private readonly Queue<(LocalPurchaseOutcome Outcome, PurchaseFailureReason Reason)> script = new();
    private readonly Dictionary<string, (decimal Price, string Currency, string Title, bool Available)> catalogue = new(StringComparer.Ordinal);
    private readonly List<Product> unconsumed = [];
    private readonly List<Product> owned = [];
    private IStoreListener? listener;
    private Product? inFlight;

    // The number of the last transaction, read from the data folder on first use (-1 before that).
    private int transactions = -1;

    /// <summary>When set, the next initialisation fails with this reason.</summary>
    public InitializationFailureReason? FailInitializationWith { get; set; }

    public decimal DefaultPrice { get; set; } = 0.99m;

    /// <summary>Purchases wait for the player's answer on the store sheet (<see cref="AnswerConfirmation"/>).</summary>
    public bool AskBeforePurchase { get; set; }

    /// <summary>The product whose purchase waits for the player's answer on the sheet; none when nothing waits.</summary>
    public Product? AwaitingConfirmation { get; private set; }

    /// <summary>The sheet's captions in the player's language (title line, buy button, cancel button), set by the game.</summary>
    public (string Title, string Buy, string Cancel) SheetCaptions { get; set; } = ("Confirm your purchase", "Buy", "Cancel");

    public string DefaultCurrency { get; set; } = "USD";

    /// <summary>Whether the platform has restore (Apple platforms); otherwise restore answers false.</summary>
    public bool SupportsRestore { get; set; } = true;

    public bool IsInitialized => listener != null;

    /// <summary>Deliveries made this run (duplicates included).</summary>
    public int DeliveryCount { get; private set; }

    public IReadOnlyList<Product> Products => products;

    public IAppleExtensions Apple => this;

    /// <summary>Sets a product's shelf: price, currency, title and whether it is on sale.</summary>
    public void SetProduct(string id, decimal price, string currency = "USD", string? title = null, bool available = true)
    {
        catalogue[id] = (price, currency, title ?? id, available);
        if (WithId(id) is { } p)
        {
            p.Metadata = Metadata(id);
            p.AvailableToPurchase = available;
        }
    }

    /// <summary>Queues how the next purchase ends (first queued, first used); without a script purchases succeed.</summary>
    public void ScriptNextPurchase(LocalPurchaseOutcome outcome, PurchaseFailureReason reason = PurchaseFailureReason.UserCancelled)
        => script.Enqueue((outcome, reason));

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        PlatformServices.Write(SERVICE, $"initialize with {builder.Products.Count} products: {string.Join(", ", builder.Products.Select(p => $"{p.Id} ({p.Type})"))}");
        var fail = FailInitializationWith;
        FailInitializationWith = null;

        // A new start of the game: a purchase the last run left on the sheet or in flight is over.
        inFlight = null;
        AwaitingConfirmation = null;
        PlatformServices.Answer(() =>
        {
            if (fail is { } reason)
            {
                PlatformServices.Write(SERVICE, $"initialize failed: {reason}");
                listener.OnInitializeFailed(reason);
                return;
            }

            if (builder.Products.Count == 0)
            {
                PlatformServices.Write(SERVICE, "initialize failed: NoProductsAvailable");
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }

            foreach (var d in builder.Products)
            {
                if (WithId(d.Id) == null)
                {
                    var shelf = catalogue.TryGetValue(d.Id, out var s) ? s.Available : true;
                    products.Add(new Product(d, Metadata(d.Id), shelf));
                }
            }

            this.listener = listener;
            PlatformServices.Write(SERVICE, "initialized");
            listener.OnInitialized(this, this);

            // Purchases the game left pending come again, as the real store does at start.
            foreach (var p in unconsumed.ToArray())
            {
                Deliver(p, p.TransactionId!);
            }
        });
    }

    public Product? WithId(string id) => products.FirstOrDefault(p => p.Definition.Id == id);

    public void InitiatePurchase(Product product)
    {
        var l = listener;
        if (l == null)
        {
            PlatformLog.Error("Local store: a purchase was started before the store was initialized");
            return;
        }

        PlatformServices.Write(SERVICE, $"purchase {product.Definition.Id} at {product.Metadata.LocalizedPriceString}");
        if (inFlight != null)
        {
            PlatformServices.Answer(() => Fail(l, product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }

        if (!products.Contains(product) || !product.AvailableToPurchase)
        {
            PlatformServices.Answer(() => Fail(l, product, PurchaseFailureReason.ProductUnavailable));
            return;
        }

        if (product.Definition.Type != ProductType.Consumable && owned.Contains(product))
        {
            PlatformServices.Answer(() => Fail(l, product, PurchaseFailureReason.DuplicateTransaction));
            return;
        }

        inFlight = product;
        if (AskBeforePurchase)
        {
            AwaitingConfirmation = product;
            PlatformServices.Write(SERVICE, $"asking the player to confirm {product.Definition.Id}");
            return;
        }

        Complete(l, product);
    }

    /// <summary>The player's answer on the sheet: Buy goes on with the purchase, Cancel fails it as cancelled.</summary>
    public void AnswerConfirmation(bool buy)
    {
        var product = AwaitingConfirmation;
        var l = listener;
        AwaitingConfirmation = null;
        if (product == null || l == null)
        {
            return;
        }

        PlatformServices.Write(SERVICE, $"the player {(buy ? "confirmed" : "cancelled")} {product.Definition.Id}");
        if (buy)
        {
            Complete(l, product);
            return;
        }

        PlatformServices.Answer(() =>
        {
            inFlight = null;
            Fail(l, product, PurchaseFailureReason.UserCancelled);
        });
    }

    private void Complete(IStoreListener l, Product product)
    {
        var (outcome, reason) = script.Count > 0 ? script.Dequeue() : (LocalPurchaseOutcome.Succeed, PurchaseFailureReason.Unknown);
        PlatformServices.Answer(() =>
        {
            inFlight = null;
            if (outcome is LocalPurchaseOutcome.Fail or LocalPurchaseOutcome.Cancel)
            {
                Fail(l, product, outcome == LocalPurchaseOutcome.Cancel ? PurchaseFailureReason.UserCancelled : reason);
                return;
            }

            var transaction = NextTransaction();
            if (product.Definition.Type != ProductType.Consumable)
            {
                owned.Add(product);
            }

            if (outcome == LocalPurchaseOutcome.DeliverLate)
            {
                // Paid, but the answer never reached the game: it hears a failure now and the purchase later.
                product.TransactionId = transaction;
                if (!unconsumed.Contains(product))
                {
                    unconsumed.Add(product);
                }

                Fail(l, product, PurchaseFailureReason.Unknown);
                return;
            }

            Deliver(product, transaction);
            if (outcome == LocalPurchaseOutcome.DeliverTwice)
            {
                PlatformServices.Answer(() => Deliver(product, transaction));
            }
            else if (outcome == LocalPurchaseOutcome.DeliverAgainAtNextStart && !unconsumed.Contains(product))
            {
                unconsumed.Add(product);
            }
        });
    }

    public void ConfirmPendingPurchase(Product product)
    {
        if (unconsumed.Remove(product))
        {
            PlatformServices.Write(SERVICE, $"consumed {product.Definition.Id} ({product.TransactionId})");
        }
    }

    public void RestoreTransactions(Action<bool> callback)
    {
        PlatformServices.Write(SERVICE, "restore transactions");
        PlatformServices.Answer(() =>
        {
            if (!SupportsRestore || listener == null)
            {
                callback(false);
                return;
            }

            foreach (var p in owned.Concat(unconsumed).Distinct().ToArray())
            {
                Deliver(p, p.TransactionId ?? NextTransaction());
            }

            callback(true);
        });
    }

    /// <summary>Delivers a purchase the game did not start (a purchase made on another device, a store promotion).</summary>
    public void DeliverUnsolicited(string productId)
    {
        var p = WithId(productId);
        if (p == null || listener == null)
        {
            PlatformLog.Error($"Local store: cannot deliver '{productId}' (unknown product or store not initialized)");
            return;
        }

        PlatformServices.Answer(() => Deliver(p, NextTransaction()));
    }

    /// <summary>
    /// The next transaction id, its number kept for the next run: a purchase of a later run must never repeat an
    /// earlier run's id, or the game takes it for a delivery it has granted already and the player gets nothing.
    /// A missing or unreadable file is logged and the numbers go on after the highest id the platform log shows.
    /// </summary>
    private string NextTransaction()
    {
        var path = Path.Combine(Application.PersistentDataPath, TRANSACTIONS_FILE);
        if (transactions < 0)
        {
            transactions = ReadLastTransaction(path);
        }

        transactions++;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, transactions.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Local store: the transaction number cannot be kept in '{path}' ({ex.Message})");
        }

        return string.Create(CultureInfo.InvariantCulture, $"local-{transactions:D6}");
    }

    private static int ReadLastTransaction(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                if (int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kept))
                {
                    return kept;
                }

                PlatformLog.Warning($"Local store: '{path}' holds no transaction number; the numbers go on after those in the platform log");
            }

            var log = PlatformServices.LogPath;
            if (!File.Exists(log))
            {
                return 0;
            }

            var highest = 0;
            foreach (System.Text.RegularExpressions.Match match in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(log), @"\(local-(\d{1,9})\)"))
            {
                highest = Math.Max(highest, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }

            return highest;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Local store: the last transaction number cannot be read ({ex.Message})");
            return 0;
        }
    }

    private void Deliver(Product product, string transaction)
    {
        product.TransactionId = transaction;
        product.Receipt = $"{{\"Store\":\"local\",\"TransactionID\":\"{transaction}\",\"Payload\":\"{product.Definition.Id}\"}}";
        DeliveryCount++;
        PlatformServices.Write(SERVICE, $"deliver {product.Definition.Id} ({transaction})");
        PurchaseProcessingResult result;
        try
        {
            result = listener!.ProcessPurchase(product);
        }
        catch (Exception ex)
        {
            // A delivery the game could not take is kept and delivered again, never lost.
            PlatformLog.Exception(ex);
            result = PurchaseProcessingResult.Pending;
        }

        if (result == PurchaseProcessingResult.Pending)
        {
            if (!unconsumed.Contains(product))
            {
                unconsumed.Add(product);
            }
        }
        else
        {
            unconsumed.Remove(product);
        }
    }

    private static void Fail(IStoreListener l, Product product, PurchaseFailureReason reason)
    {
        PlatformServices.Write(SERVICE, $"purchase {product.Definition.Id} failed: {reason}");
        l.OnPurchaseFailed(product, reason);
    }

    private ProductMetadata Metadata(string id)
    {
        var (price, currency, title, _) = catalogue.TryGetValue(id, out var s) ? s : (DefaultPrice, DefaultCurrency, id, true);
        return new ProductMetadata(FormatPrice(price, currency), price, currency, title, title);
    }

    /// <summary>A price as the store writes it for the player, e.g. "$0.99" or "€1.99".</summary>
    public static string FormatPrice(decimal price, string currency)
    {
        var symbol = currency switch
        {
            "USD" => "$",
            "EUR" => "€",
            "GBP" => "£",
            "JPY" => "¥",
            _ => currency + " ",
        };
        return symbol + price.ToString(currency == "JPY" ? "0" : "0.00", CultureInfo.InvariantCulture);
    }
}
