/*
 * Drives LocalPurchaseService as a game would and compares what its listener heard, in order, with
 * what should have happened. Start launches the store with a recording Listener, and the fixture's
 * RunFrames lets the delayed answers arrive. Calling Start again within a test plays the part of a
 * restart, since the fixture's data folder, where the record of transactions lies, stays the same.
 * A test must run frames after Start before it uses the listener's controller.
 */
using Platform.Core;
using Platform.Services;
using Platform.Tests.Core;
using Platform.Tests.Scenes;

namespace Platform.Tests.Services;

/// <summary>
/// The local test store on its own, under a recording listener: its frame-late answers, its record of open
/// transactions in the data folder, and a damaged record.
/// </summary>
public sealed class LocalStoreTests : IDisposable
{
    /// <summary>
    /// Each callback adds one line to heard, so a single list comparison checks content, order and
    /// number of calls. The answer given at construction is returned for each delivery.
    /// </summary>
    sealed class Listener(PurchaseProcessingResult answer) : IStoreListener
    {
        public readonly List<string> heard = [];
        /// <summary>
        /// Null until OnInitialized arrives, and it stays null when initialization fails.
        /// </summary>
        public IStoreController? controller;

        public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
        {
            this.controller = controller;
            heard.Add("initialized " + extensions.storeName);
        }

        public void OnInitializeFailed(InitializationFailureReason reason, string? message) => heard.Add("initialization failed " + reason);

        public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
        {
            heard.Add("delivered " + product.id);
            // Pending leaves the transaction open for a later confirmation; Complete closes it at
            // once.
            return answer;
        }

        /// <summary>
        /// Both overloads record the same form of text, so a test doesn't depend on which one the
        /// store calls.
        /// </summary>
        public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason) => heard.Add($"failed {product?.id} {reason}");

        public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription description) =>
            heard.Add($"failed {product?.id} {description.reason}");
    }

    readonly SceneFixture _game = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// The store's default file name inside the fixture's data folder; the damaged-record test
    /// writes here before the store starts.
    /// </summary>
    string LedgerPath => Path.Combine(_game.dataDirectory, LocalStoreOptions.DefaultFileName);

    /// <summary>
    /// One product of each kind, because they end differently: a confirmed consumable leaves no
    /// receipt, while a non-consumable keeps one and can't be bought twice.
    /// </summary>
    static StoreConfiguration Catalogue() => new StoreConfiguration()
        .AddProduct("gems", StoreProductType.Consumable, null, null, 0.99m, "0.99")
        .AddProduct("no_ads", StoreProductType.NonConsumable, null, null, 2.99m, "2.99");

    /// <summary>
    /// The answer option is set before Initialize, so a purchase goes through without anyone
    /// choosing. Other options, such as failInitialization, must be set by the test before it calls
    /// this.
    /// </summary>
    Listener Start(PurchaseProcessingResult answer = PurchaseProcessingResult.Pending)
    {
        LocalPurchaseService.options.answer = LocalStoreAnswer.Buy;
        var listener = new Listener(answer);
        LocalPurchaseService.Initialize(listener, Catalogue());
        return listener;
    }

    [Fact]
    public void Initialization_and_every_answer_come_a_frame_after_the_call()
    {
        var listener = Start();
        // A copy is needed, because heard goes on growing once frames run; the count taken after
        // the purchase serves the same purpose.
        var atCall = listener.heard.ToList();
        _game.RunFrames(2);
        var gems = listener.controller!.WithId("gems")!;

        listener.controller.InitiatePurchase(gems);
        var atPurchase = listener.heard.Count;
        _game.RunFrames(2);

        Assert.Empty(atCall);
        Assert.Equal(1, atPurchase);
        Assert.Equal(["initialized LocalTestStore", "delivered gems"], listener.heard);
    }

    /// <summary>
    /// Three starts follow one purchase. The first listener answers Pending and never confirms, so
    /// the second hears the delivery without buying anything; it then confirms, and the third hears
    /// only the initialization.
    /// </summary>
    [Fact]
    public void A_transaction_is_on_disk_before_its_delivery_and_is_delivered_again_until_confirmed()
    {
        bool onDiskAtDelivery = false;
        // The file is read inside the callback, so the flag shows what was on disk at that moment
        // and not at the end of the test.
        LocalPurchaseService.options.onRecorded = _ => onDiskAtDelivery = File.ReadAllText(LedgerPath).Contains("\"gems\"");
        var first = Start();
        _game.RunFrames(2);
        first.controller!.InitiatePurchase(first.controller.WithId("gems")!);
        _game.RunFrames(2);

        var second = Start();
        _game.RunFrames(2);
        var again = second.controller!.WithId("gems")!;
        second.controller.ConfirmPendingPurchase(again);
        var third = Start();
        _game.RunFrames(2);

        Assert.True(onDiskAtDelivery);
        Assert.Equal(["initialized LocalTestStore", "delivered gems"], second.heard);
        Assert.Equal(["initialized LocalTestStore"], third.heard);
        Assert.Empty(LocalPurchaseService.current!.unconfirmed);
    }

    /// <summary>
    /// Answering Complete confirms on delivery. After the restart the product has its receipt
    /// without a new delivery, and a second purchase fails as a duplicate.
    /// </summary>
    [Fact]
    public void A_confirmed_non_consumable_becomes_a_receipt_that_survives_a_restart()
    {
        var first = Start(PurchaseProcessingResult.Complete);
        _game.RunFrames(2);
        first.controller!.InitiatePurchase(first.controller.WithId("no_ads")!);
        _game.RunFrames(2);

        var second = Start();
        _game.RunFrames(2);
        var noAds = second.controller!.WithId("no_ads")!;
        second.controller.InitiatePurchase(noAds);
        _game.RunFrames(2);

        Assert.True(noAds.hasReceipt);
        Assert.False(second.controller.WithId("gems")!.hasReceipt);
        Assert.Equal(["initialized LocalTestStore", "failed no_ads DuplicateTransaction"], second.heard);
    }

    [Fact]
    public void A_store_set_to_fail_never_initializes()
    {
        LocalPurchaseService.options.failInitialization = true;
        var listener = Start();
        _game.RunFrames(2);

        Assert.Equal(["initialization failed PurchasingUnavailable"], listener.heard);
        // The service object exists even though it failed to initialize, so current being set
        // doesn't mean the store is ready.
        Assert.False(LocalPurchaseService.current!.isInitialized);
    }

    // A record that is not one: empty, not JSON, the wrong kind, an entry missing its product.
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("{ \"unconfirmed\": [", "at $.unconfirmed")]
    [InlineData("[ 1, 2 ]", "at $")]
    [InlineData("{ \"unconfirmed\": [ { \"transaction\": \"t1\", \"product\": \"\" } ] }", "at $.unconfirmed[0].product: the product id is empty")]
    [InlineData("{ \"owned\": 5 }", "at $.owned")]
    public void A_damaged_record_is_reported_once_set_aside_and_read_as_empty(string text, string reason)
    {
        // The damaged text has to be in place before Start, and the folder may not exist yet
        // because no store has written to it.
        Directory.CreateDirectory(_game.dataDirectory);
        File.WriteAllText(LedgerPath, text);

        var listener = Start();
        _game.RunFrames(2);

        // Exactly one error may be logged, and it must name both the file and the place or reason
        // of the damage.
        var error = Assert.Single(_log.At(LogLevel.Error));
        Assert.Contains(LedgerPath, error.message);
        Assert.Contains(reason, error.message);
        // The damaged text is kept unchanged under the added ".bad" ending, and nothing remains at
        // the normal path.
        Assert.Equal(text, File.ReadAllText(LedgerPath + ".bad"));
        Assert.False(File.Exists(LedgerPath));
        // The store still initializes and delivers nothing, not even for the row whose entry has a
        // transaction but an empty product.
        Assert.Equal(["initialized LocalTestStore"], listener.heard);
    }
}
