/*
 * Buys products through the controller and compares the balances, the purchase count, the raised
 * events and the number of saves afterwards. The route follows from the product: free, paid with
 * coins, or sold by the store, which needs an initialized manager.
 */
using Platform.Core;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>The three ways a product is bought, and what each leaves in the bank, the product and the store.</summary>
public class PurchaseRouteTests
{
    // Gems and coins after the purchase (from 0 and 100); whether the store was asked.
    [Theory]
    [InlineData("Chest", 5, 120, false)]
    [InlineData("CoinPack", 10, 95, false)]
    [InlineData("GemPack", 50, 100, true)]
    public void Each_route_grants_the_reward_once_and_counts_the_purchase(string name, double gems, double coins, bool store)
    {
        using var world = new StoreWorld();
        world.Initialize();
        var product = world.Product(name);

        world.controller.BeginPurchase(product);
        world.Frames(3);

        // Chest adds 5 gems and 20 coins to 0 and 100; CoinPack takes 5 coins for 10 gems; GemPack
        // adds 50 gems.
        Assert.Equal((gems, coins), (world.Held("Gems"), world.Held("Coins")));
        Assert.Equal(1, product.purchaseCount);
        Assert.False(product.pendingPurchase);
        Assert.Equal([$"Complete {name}"], world.events);
        // The store route saves the pending flag before asking and the grant before confirming;
        // the other two ask for no save.
        Assert.Equal(store ? 2 : 0, world.saves);
        Assert.Empty(world.store!.unconfirmed);
    }

    [Fact]
    public void A_cost_the_bank_cannot_pay_buys_nothing_and_asks_no_store()
    {
        using var world = new StoreWorld();
        world.Initialize();
        // Leaves 100 - 98 = 2 coins, less than the 5 that CoinPack costs.
        world.bank.Spend(new Kestrune.Common.Economy.currency(98, world.Asset<StoreResource>("Coins")));
        var pack = world.Product("CoinPack");

        world.controller.BeginPurchase(pack);
        world.Frames(3);

        Assert.Equal((0d, 2d), (world.Held("Gems"), world.Held("Coins")));
        Assert.Equal(0, pack.purchaseCount);
        Assert.Empty(world.events);
        Assert.Equal("", world.manager.pendingPurchaseId);
    }

    [Fact]
    public void A_product_asked_for_before_initialization_fails_with_the_product_it_made_pending()
    {
        using var world = new StoreWorld();
        var gems = world.Product("GemPack");

        // No frame follows: the failure has to arrive within this call.
        world.controller.BeginPurchase(gems);

        Assert.Contains("Purchase failed because Purchasing was not initialized", world.Logged(LogLevel.Info));
        Assert.Equal(["Failed GemPack"], world.events);
        Assert.Null(world.controller.pendingPurchase);
        Assert.False(gems.pendingPurchase);
        Assert.Equal(0, world.saves);
    }
}
