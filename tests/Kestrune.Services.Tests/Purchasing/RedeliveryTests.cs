/*
 * Checks what happens to purchases that reach the manager outside the normal request and answer.
 * The tests prepare the store's ledger, a pending flag or an open dialog, then let initialization,
 * a failure call or a restore arrive, and compare grants, events and open transactions. The
 * pending flag on the product is what tells an ungranted delivery from one granted already.
 */
using Platform.Core;
using Platform.Services;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>
/// Purchases the store delivers again at initialization (bought, not confirmed before the game ended), failures
/// that do not concern the purchase in flight, and the restore of owned products.
/// </summary>
public class RedeliveryTests
{
    // What the save said about the product when the game ended, and what the delivery then does.
    [Theory]
    [InlineData("gems_small", true, 50, 1, new string[0], null)]
    [InlineData("gems_small", false, 0, 0, new string[0], "The purchase of gems_small was delivered again; it was granted already, so nothing is granted now.")]
    [InlineData("starter_pack", false, 0, 0, new[] { "starter_pack" }, "OnProductPurchased error: no product is sold as starter_pack; nothing is granted and the purchase stays open in the store.")]
    public void A_delivery_again_grants_only_a_product_still_flagged(string storeId, bool flagged, double gems, int count, string[] open, string? problem)
    {
        using var world = new StoreWorld();
        // Must precede Initialize, during which the open transactions are delivered.
        world.WriteLedger([storeId], []);
        var pack = world.Product("GemPack");
        // Stands for a save made after the request and before the grant.
        if (flagged) pack.OnPurchasePending(true);

        world.Initialize();
        world.Frames(2);

        Assert.Equal(gems, world.Held("Gems"));
        Assert.Equal(count, pack.purchaseCount);
        Assert.False(pack.pendingPurchase);
        // The delivery already granted is still confirmed, so it leaves the list; starter_pack has
        // no product to grant and stays in it.
        Assert.Equal(open, world.store!.unconfirmed);
        // Both levels are gathered, so an unexpected message at either one fails the row.
        var problems = world.Logged(LogLevel.Warning).Concat(world.Logged(LogLevel.Error)).ToList();
        if (problem is null) Assert.Empty(problems);
        else Assert.Equal([problem], problems);
    }

    // A failure while the purchase of gems_small waits at the dialog: only one naming it ends it.
    [Theory]
    [InlineData(null, false)]
    [InlineData("no_ads", false)]
    [InlineData("gems_small", true)]
    public void Only_a_failure_naming_the_open_purchase_ends_it(string? failedId, bool ends)
    {
        var prompt = new HeldPrompt();
        using var world = new StoreWorld(store =>
        {
            // Without a preset answer the store turns to the prompt, which keeps the purchase
            // open.
            store.answer = null;
            store.prompt = prompt;
        });
        world.Initialize();
        var gems = world.Product("GemPack");
        world.controller.BeginPurchase(gems);
        world.Frames(2);

        // Called on the manager directly, so the dialog stays unanswered; null is a failure that
        // names no product.
        world.manager.OnPurchaseFailed(failedId is null ? null : world.manager.GetProduct(failedId), PurchaseFailureReason.PurchasingUnavailable);

        Assert.Equal(!ends, gems.pendingPurchase);
        Assert.Equal(ends ? null : gems, world.controller.pendingPurchase);
        Assert.Equal(ends ? "" : "gems_small", world.manager.pendingPurchaseId);
        Assert.Equal(ends ? ["Failed GemPack"] : [], world.events);
    }

    [Fact]
    public void A_restore_while_a_purchase_is_open_leaves_it_open_and_grants_an_owned_product_once()
    {
        var prompt = new HeldPrompt();
        using var world = new StoreWorld(store =>
        {
            store.answer = null;
            store.prompt = prompt;
        });
        world.WriteLedger([], ["no_ads"]);
        world.Initialize();
        var gems = world.Product("GemPack");
        var noAds = world.Product("NoAds");
        world.controller.BeginPurchase(gems);
        world.Frames(2);
        int restored = 0;
        world.manager.onPurchasesRestored += () => restored++;

        world.manager.RestorePurchases();
        // The second restore raises the event again but must not grant NoAds twice.
        world.manager.RestorePurchases();
        prompt.Answer(LocalStoreAnswer.Buy);
        world.Frames(2);

        Assert.Equal(2, restored);
        Assert.Equal(1, noAds.purchaseCount);
        Assert.Equal(1, gems.purchaseCount);
        // One gem from NoAds plus 50 from GemPack.
        Assert.Equal(51, world.Held("Gems"));
        // NoAds completes first, because GemPack waits for the answer given after both restores.
        Assert.Equal(["Complete NoAds", "Complete GemPack"], world.events);
        Assert.Empty(world.store!.unconfirmed);
    }

    [Fact]
    public void A_restore_before_initialization_fails_without_touching_the_controller()
    {
        using var world = new StoreWorld();
        var failures = new List<StoreProduct?>();
        world.manager.onPurchasingError += failures.Add;

        world.manager.RestorePurchases();

        // One failure, with null because a restore concerns no single product.
        Assert.Equal([null], failures);
        Assert.Null(world.controller.pendingPurchase);
        Assert.Empty(world.events);
    }
}
