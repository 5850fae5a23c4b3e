/*
 * Checks the local store's side of a purchase: initialization, prices, delivery, failure,
 * redelivery and restore. The tests set up a store with a recording Listener, usually through
 * Initialized, start purchases on the controller it received and run the engine, because the store
 * answers only then. Listener.Log keeps one line for each delivery or failure, and most checks
 * compare those lines. A delivery line carries the transaction id, so two equal lines mean the
 * same transaction came twice.
 */
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tests.Engine.Services;

public sealed class StoreServiceTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>A listener that records what the store tells it, as the purchase manager would.</summary>
    private sealed class Listener : IStoreListener
    {
        /// <summary>
        /// Stays null until OnInitialized, so the tests also read it as the sign that
        /// initialization has succeeded.
        /// </summary>
        public IStoreController? Controller;
        public IExtensionProvider? Extensions;
        public InitializationFailureReason? InitFailure;
        public readonly List<string> Log = [];
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;
        /// <summary>
        /// Makes ProcessPurchase throw after it has logged the delivery, so the attempt can still
        /// be seen in Log.
        /// </summary>
        public bool Throw;

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            Controller = controller;
            Extensions = extensions;
        }

        public void OnInitializeFailed(InitializationFailureReason reason) => InitFailure = reason;

        public PurchaseProcessingResult ProcessPurchase(Product purchasedProduct)
        {
            Log.Add($"delivered {purchasedProduct.Definition.Id} {purchasedProduct.TransactionId}");
            if (Throw)
            {
                throw new InvalidOperationException("the game could not take it");
            }

            return Answer;
        }

        /// <summary>
        /// The product may be null; the line then has an empty id and keeps the reason.
        /// </summary>
        public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason) => Log.Add($"failed {product?.Definition.Id} {reason}");
    }

    private const string Gems = "com.velmor.game.gems_small";
    private const string Pack = "com.velmor.game.starter_pack";

    /// <summary>
    /// Gives a store with two consumables on sale and a listener that already holds its controller.
    /// The price of Pack is set before Initialize, while Gems gets none, so that the default price
    /// can be checked too.
    /// </summary>
    private (LocalStore Store, Listener Listener) Initialized()
    {
        var store = PlatformServices.LocalStore!;
        store.SetProduct(Pack, 4.99m, "EUR", "Starter pack");
        var listener = new Listener();
        store.Initialize(listener, new ConfigurationBuilder().AddProduct(Gems, ProductType.Consumable).AddProduct(Pack, ProductType.Consumable));
        Assert.Null(listener.Controller); // answers come later, never inside the call
        engine.RunFor(0.5f, 10);
        Assert.NotNull(listener.Controller);
        return (store, listener);
    }

    [Fact]
    public void RegisteredProductsAreOnSaleWithLocalizedPrices()
    {
        var (_, listener) = Initialized();
        var pack = listener.Controller!.WithId(Pack)!;
        Assert.True(pack.AvailableToPurchase);
        Assert.Equal("€4.99", pack.Metadata.LocalizedPriceString);
        Assert.Equal(4.99m, pack.Metadata.LocalizedPrice);
        Assert.Equal("EUR", pack.Metadata.IsoCurrencyCode);
        // Gems was never given a price, so this is the store's default.
        Assert.Equal("$0.99", listener.Controller.WithId(Gems)!.Metadata.LocalizedPriceString);
        // An id that was not registered gives null, not an exception.
        Assert.Null(listener.Controller.WithId("com.velmor.game.unknown"));
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("initialize with 2 products", StringComparison.Ordinal));
        Assert.True(File.ReadAllText(PlatformServices.LogPath).Contains("[store] initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void APurchaseIsDeliveredOnceWithATransaction()
    {
        var (_, listener) = Initialized();
        listener.Controller!.InitiatePurchase(listener.Controller.WithId(Gems)!);
        // Nothing is delivered inside InitiatePurchase; the listener hears of it when the engine
        // runs.
        Assert.Empty(listener.Log);
        engine.RunFor(0.5f, 10);
        var line = Assert.Single(listener.Log);
        Assert.Matches("^delivered com.velmor.game.gems_small local-\\d{6}$", line);
        Assert.True(listener.Controller.WithId(Gems)!.HasReceipt);
    }

    /// <summary>
    /// The next run of the game has a new local store on the same data folder: its first purchase must not reuse the
    /// first run's transaction id (the game grants a transaction once). The number is kept in the data folder; a
    /// file lost or spoilt is logged and the numbering goes on after the platform log's deliveries.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("not a number", true)]
    [InlineData("-3", true)]
    [InlineData("delete", false)]
    public void TheNextRunOfTheGameNeverRepeatsATransactionId(string? fileAfterFirstRun, bool warned)
    {
        // The first run delivers number 1. Then the number file is left alone (null), removed
        // ("delete") or overwritten with the given text, and the next run must still deliver
        // number 2.
        var (_, first) = Initialized();
        first.Controller!.InitiatePurchase(first.Controller.WithId(Gems)!);
        engine.RunFor(0.5f, 10);
        Assert.Equal($"delivered {Gems} local-000001", Assert.Single(first.Log));

        var kept = Path.Combine(Application.PersistentDataPath, LocalStore.TRANSACTIONS_FILE);
        if (fileAfterFirstRun == "delete")
        {
            File.Delete(kept);
        }
        else if (fileAfterFirstRun != null)
        {
            File.WriteAllText(kept, fileAfterFirstRun);
        }

        // A new store object on the same data folder acts as the next run: it shares no memory
        // with the first store and can learn the last number only from the files there.
        var nextRun = new LocalStore();
        var second = new Listener();
        nextRun.Initialize(second, new ConfigurationBuilder().AddProduct(Gems, ProductType.Consumable));
        engine.RunFor(0.5f, 10);
        second.Controller!.InitiatePurchase(second.Controller.WithId(Gems)!);
        engine.RunFor(0.5f, 10);

        Assert.Equal($"delivered {Gems} local-000002", Assert.Single(second.Log));
        // Empty text, words and a negative number each give the warning. A deleted file does not:
        // numbering goes on without one.
        Assert.Equal(warned, engine.Log.Contains("holds no transaction number"));
        // The file holds the last number used as plain digits. After "-3", for instance, the next
        // delivery is local-000002 and the file is rewritten as "2".
        Assert.Equal("2", File.ReadAllText(kept));
    }

    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled)]
    [InlineData(PurchaseFailureReason.PaymentDeclined)]
    public void AScriptedFailureReachesTheListenerAndNothingIsDelivered(PurchaseFailureReason reason)
    {
        var (store, listener) = Initialized();
        // The script applies to one purchase, which ends in OnPurchaseFailed with this reason and
        // no delivery line.
        store.ScriptNextPurchase(LocalPurchaseOutcome.Fail, reason);
        listener.Controller!.InitiatePurchase(listener.Controller.WithId(Pack)!);
        engine.RunFor(0.5f, 10);
        Assert.Equal([$"failed {Pack} {reason}"], listener.Log);

        // The next purchase is not scripted and goes through.
        listener.Controller.InitiatePurchase(listener.Controller.WithId(Pack)!);
        engine.RunFor(0.5f, 10);
        Assert.StartsWith($"delivered {Pack}", listener.Log[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void ADuplicateDeliveryComesTwiceWithTheSameTransaction()
    {
        var (store, listener) = Initialized();
        store.ScriptNextPurchase(LocalPurchaseOutcome.DeliverTwice);
        listener.Controller!.InitiatePurchase(listener.Controller.WithId(Gems)!);
        // Runs longer than the usual 0.5 s to leave time for the second delivery.
        engine.RunFor(1f, 10);
        Assert.Equal(2, listener.Log.Count);
        // Equal lines mean equal transaction ids, which is how a game can tell a repeat from a new
        // purchase.
        Assert.Equal(listener.Log[0], listener.Log[1]);
        // DeliveryCount counts deliveries and not purchases: one purchase, two deliveries.
        Assert.Equal(2, store.DeliveryCount);
    }

    [Fact]
    public void OnePurchaseAtATimeAndUnavailableProductsFail()
    {
        var (store, listener) = Initialized();
        var gems = listener.Controller!.WithId(Gems)!;
        listener.Controller.InitiatePurchase(gems);
        // Started before the engine has run, so the first purchase is still open. The second fails
        // with ExistingPurchasePending and the first is delivered as normal.
        listener.Controller.InitiatePurchase(listener.Controller.WithId(Pack)!);
        engine.RunFor(0.5f, 10);
        Assert.Contains($"failed {Pack} ExistingPurchasePending", listener.Log);
        Assert.Single(listener.Log, l => l.StartsWith("delivered", StringComparison.Ordinal));

        // Takes the product off sale after initialization. The product object fetched earlier is
        // used again, and the purchase fails without a new Initialize.
        store.SetProduct(Gems, 0.99m, available: false);
        listener.Controller.InitiatePurchase(gems);
        engine.RunFor(0.5f, 10);
        Assert.Equal($"failed {Gems} ProductUnavailable", listener.Log[^1]);
    }

    [Fact]
    public void APurchaseLeftPendingOrThatTheGameCouldNotTakeIsDeliveredAgainAtTheNextStart()
    {
        var (store, listener) = Initialized();
        // The store catches the listener's exception and logs it, so the engine run goes on, but
        // the purchase stays open because it was never answered.
        listener.Throw = true;
        listener.Controller!.InitiatePurchase(listener.Controller.WithId(Gems)!);
        engine.RunFor(0.5f, 10);
        Assert.True(engine.Log.Contains("the game could not take it"));

        // The game starts again: the store hands the purchase over once more.
        var next = new Listener();
        store.Initialize(next, new ConfigurationBuilder().AddProduct(Gems, ProductType.Consumable));
        engine.RunFor(0.5f, 10);
        // The redelivery carries the same transaction id as the first attempt, so the two log
        // lines are equal.
        Assert.Equal(listener.Log[0], Assert.Single(next.Log));

        // Answered complete this time: not delivered again.
        var third = new Listener();
        store.Initialize(third, new ConfigurationBuilder().AddProduct(Gems, ProductType.Consumable));
        engine.RunFor(0.5f, 10);
        Assert.Empty(third.Log);
    }

    [Fact]
    public void RestoreDeliversOwnedPurchasesAgain()
    {
        var store = PlatformServices.LocalStore!;
        var listener = new Listener();
        store.Initialize(listener, new ConfigurationBuilder().AddProduct("com.velmor.game.no_ads", ProductType.NonConsumable));
        engine.RunFor(0.5f, 10);
        var noAds = listener.Controller!.WithId("com.velmor.game.no_ads")!;
        listener.Controller.InitiatePurchase(noAds);
        engine.RunFor(0.5f, 10);
        // A non-consumable can be owned once, so buying it again fails with DuplicateTransaction
        // instead of being delivered.
        listener.Controller.InitiatePurchase(noAds);
        engine.RunFor(0.5f, 10);
        Assert.Equal("failed com.velmor.game.no_ads DuplicateTransaction", listener.Log[^1]);

        bool? restored = null;
        listener.Extensions!.Apple.RestoreTransactions(ok => restored = ok);
        engine.RunFor(0.5f, 10);
        Assert.True(restored);
        // One delivery from the purchase and one from the restore; the refused second purchase
        // logs a "failed" line and is not counted.
        Assert.Equal(2, listener.Log.Count(l => l.StartsWith("delivered", StringComparison.Ordinal)));
    }

    [Fact]
    public void AScriptedInitializationFailureIsReported()
    {
        var store = PlatformServices.LocalStore!;
        // Replaces the normal start with this failure: the listener gets the reason and never a
        // controller.
        store.FailInitializationWith = InitializationFailureReason.PurchasingUnavailable;
        var listener = new Listener();
        store.Initialize(listener, new ConfigurationBuilder().AddProduct(Gems, ProductType.Consumable));
        engine.RunFor(0.5f, 10);
        Assert.Equal(InitializationFailureReason.PurchasingUnavailable, listener.InitFailure);
        Assert.Null(listener.Controller);

        var empty = new Listener();
        // A builder without products fails with its own reason, NoProductsAvailable; the reason
        // scripted for the first call does not show up here.
        store.Initialize(empty, new ConfigurationBuilder());
        engine.RunFor(0.5f, 10);
        Assert.Equal(InitializationFailureReason.NoProductsAvailable, empty.InitFailure);
    }
}
