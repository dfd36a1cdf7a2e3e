/*
 * Follows store purchases from the controller's request through the local store to the grant and
 * the confirmation. Simple cases preset the store's answer; others hold a step open, the dialog
 * with HeldPrompt or the saves with holdSaves, and look at the state in between. The order matters
 * for held saves: set holdSaves after Initialize, run frames until the save is waiting, then
 * release it.
 */
using Platform.Core;
using Platform.Services;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>
/// Store purchases through the local test store: its answers, its refusals, a failed start, and the order of
/// pending flag, save, delivery, grant, save and confirmation that keeps a paid purchase from being lost.
/// </summary>
public class StorePurchaseTests
{
    /// <summary>
    /// The options are changed inside the StoreWorld constructor, before its scene loads; a null
    /// answer makes the store ask the prompt.
    /// </summary>
    static StoreWorld Held(HeldPrompt prompt) => new(store =>
    {
        store.answer = null;
        store.prompt = prompt;
    });

    [Theory]
    [InlineData(LocalStoreAnswer.Buy, 50, "Complete GemPack", "")]
    [InlineData(LocalStoreAnswer.Cancel, 0, "Failed GemPack", "Couldn't complete purchase of gems_small. Reason: cancelled in the local test store")]
    [InlineData(LocalStoreAnswer.Fail, 0, "Failed GemPack", "Couldn't complete purchase of gems_small. Reason: failed in the local test store, as asked")]
    public void The_store_answer_decides_the_purchase(LocalStoreAnswer answer, double gems, string raised, string logged)
    {
        using var world = new StoreWorld(store => store.answer = answer);
        world.Initialize();
        var pack = world.Product("GemPack");

        world.controller.BeginPurchase(pack);
        world.Frames(3);

        Assert.Equal(gems, world.Held("Gems"));
        Assert.Equal([raised], world.events);
        Assert.Equal(answer == LocalStoreAnswer.Buy ? 1 : 0, pack.purchaseCount);
        Assert.False(pack.pendingPurchase);
        Assert.Null(world.controller.pendingPurchase);
        Assert.Equal("", world.manager.pendingPurchaseId);
        Assert.Empty(world.store!.unconfirmed);
        if (logged.Length > 0) Assert.Contains(logged, world.Logged(LogLevel.Info));
    }

    [Fact]
    public void A_failed_initialization_is_logged_and_leaves_purchases_failing()
    {
        using var world = new StoreWorld(store => store.failInitialization = true);
        var initialized = new List<bool>();
        world.manager.onPurchasingInitialized += initialized.Add;

        world.Initialize();
        world.controller.BeginPurchase(world.Product("GemPack"));

        Assert.Equal([false], initialized);
        Assert.Contains("Couldn't initialize purchasing. Reason: PurchasingUnavailable", world.Logged(LogLevel.Error));
        Assert.False(world.manager.isPurchasingInitialized);
        Assert.Equal(["Failed GemPack"], world.events);
    }

    [Fact]
    public void A_second_request_while_one_is_open_fails_alone()
    {
        var prompt = new HeldPrompt();
        using var world = Held(prompt);
        world.Initialize();
        var gems = world.Product("GemPack");
        world.controller.BeginPurchase(gems);
        world.Frames(2);

        // The first purchase is still at the dialog, so NoAds is refused without a question and
        // GemPack stays answerable.
        world.controller.BeginPurchase(world.Product("NoAds"));
        world.Frames(2);
        prompt.Answer(LocalStoreAnswer.Buy);
        world.Frames(2);

        Assert.Equal(["gems_small"], prompt.shown);
        Assert.Equal(["Failed NoAds", "Complete GemPack"], world.events);
        Assert.Equal(1, gems.purchaseCount);
    }

    [Fact]
    public void A_non_consumable_owned_already_is_refused_by_the_store()
    {
        using var world = new StoreWorld();
        world.Initialize();
        var noAds = world.Product("NoAds");
        world.controller.BeginPurchase(noAds);
        world.Frames(3);

        // NoAds is a non-consumable that the first purchase made owned, so this request fails and
        // the count stays 1.
        world.controller.BeginPurchase(noAds);
        world.Frames(3);

        Assert.Equal(["Complete NoAds", "Failed NoAds"], world.events);
        Assert.Equal(1, noAds.purchaseCount);
        Assert.True(world.store!.WithId("no_ads")!.hasReceipt);
        Assert.Contains("Couldn't complete purchase of no_ads. Reason: \"no_ads\" is owned already", world.Logged(LogLevel.Info));
    }

    [Fact]
    public void The_pending_flag_is_saved_before_the_store_is_asked_and_a_failed_save_fails_the_purchase()
    {
        var prompt = new HeldPrompt();
        using var world = Held(prompt);
        world.Initialize();
        var gems = world.Product("GemPack");
        // Set after Initialize, so the save held next is the one for the pending flag.
        world.holdSaves = true;

        world.controller.BeginPurchase(gems);
        world.Frames(3);
        // Both values are read while the save is held; the release below ends the purchase and
        // clears the flag.
        bool askedBeforeSave = prompt.isOpen;
        bool flaggedWhileSaving = gems.pendingPurchase;
        // A failed flag save has to stop the purchase before the store is asked: otherwise it
        // could be paid with no record of it to grant after a restart.
        world.ReleaseSaves(false);

        Assert.False(askedBeforeSave);
        Assert.True(flaggedWhileSaving);
        Assert.Empty(prompt.shown);
        Assert.False(gems.pendingPurchase);
        Assert.Null(world.controller.pendingPurchase);
        Assert.Equal(["Failed GemPack"], world.events);
    }

    // The grant's save: written, or failed and then followed by a good save elsewhere.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delivery_is_confirmed_only_once_a_save_holding_its_grant_is_written(bool grantSaveWritten)
    {
        using var world = new StoreWorld();
        world.Initialize();
        var gems = world.Product("GemPack");
        world.holdSaves = true;
        world.controller.BeginPurchase(gems);
        world.Frames(2);
        // Answers the save of the pending flag; the frames it runs let the store deliver and the
        // grant's own save begin, which is then held.
        world.ReleaseSaves(true);

        var beforeGrantSaved = world.store!.unconfirmed;
        bool grantedBeforeSave = gems.purchaseCount == 1 && world.Held("Gems") == 50;
        // The second save holds the grant. When it fails, the transaction must stay open in the
        // store although the gems are in the bank.
        world.ReleaseSaves(grantSaveWritten);
        var afterGrantSave = world.store.unconfirmed;
        // Reports a good save made elsewhere. It holds the grant too, so the transaction can be
        // confirmed now; if it was confirmed before, nothing changes.
        world.controller.OnStateSaved();

        Assert.True(grantedBeforeSave);
        Assert.Equal(["gems_small"], beforeGrantSaved);
        Assert.Equal(grantSaveWritten ? [] : ["gems_small"], afterGrantSave);
        Assert.Empty(world.store.unconfirmed);
        Assert.Equal(1, gems.purchaseCount);
    }
}
