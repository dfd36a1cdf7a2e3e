/*
 * Checks how products behave as time passes, how their state is saved and read back, how reward
 * text is laid out, and how offers and store products are looked up. A StoreWorld supplies loaded
 * products and a clock that the tests advance, so an hour passes at once. Tests about the badge or
 * the store catalogue call Initialize before they act; the rest use the products straight after
 * loading.
 */
using Kestrune.Common.Economy;
using Kestrune.Purchasing;
using Platform.Core;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>Products' timers, availability, saved state and reward text, and the timed offers over them.</summary>
public class ProductTests
{
    // The chest's cooldown is an hour, the offer's window ten minutes; "started" is a purchase of the chest, the
    // offer's start.
    [Theory]
    [InlineData("Chest", false, 0, true)]
    [InlineData("Chest", true, 0, false)]
    [InlineData("Chest", true, 3599, false)]
    [InlineData("Chest", true, 3600, true)]
    [InlineData("Offer", false, 0, false)]
    [InlineData("Offer", true, 599, true)]
    [InlineData("Offer", true, 600, false)]
    public void A_cooldown_forbids_and_an_offer_window_allows_buying_while_it_runs(string name, bool started, int seconds, bool canPurchase)
    {
        using var world = new StoreWorld();
        // The free product's badge is first set by the metadata that initialization hands out.
        world.Initialize();
        var product = world.Product(name);
        if (started && name == "Chest") world.controller.BeginPurchase(product);
        else if (started) world.offers.StartTimedOffer(product);

        // Both sides of the limit are tried: at 3599 seconds the chest has one second of cooldown
        // left, at 3600 none; the offer is still open at 599 and closed at 600.
        world.clock.Advance(TimeSpan.FromSeconds(seconds));
        world.Frames(2);

        Assert.Equal(canPurchase, product.canPurchase);
        if (name == "Chest") Assert.Equal(canPurchase, world.Asset<Kestrune.Common.Events.BadgeEvent>("FreeBadge").isActive);
    }

    [Fact]
    public void A_cooldown_is_saved_as_its_local_deadline_and_resumes_from_it()
    {
        using var world = new StoreWorld();
        var chest = world.Product("Chest");
        world.controller.BeginPurchase(chest);
        var state = new IAPProductState();
        chest.Persist(state);
        world.clock.Advance(TimeSpan.FromMinutes(20));

        chest.Reset();
        bool freeAfterReset = chest.canPurchase;
        chest.Restore(state);

        // The deadline was set 60 minutes after the purchase and 20 have passed, so it lies 40
        // minutes ahead; a stored duration would have lost those 20.
        Assert.Equal(WallClock.now.AddMinutes(40), state.timeout);
        Assert.Equal(1, state.purchaseCount);
        Assert.True(freeAfterReset);
        Assert.False(chest.canPurchase);
        Assert.Equal(TimeSpan.FromMinutes(40), chest.timeLeft);
    }

    [Fact]
    public void A_saved_deadline_already_past_rechecks_at_once_and_the_cooldown_is_over()
    {
        using var world = new StoreWorld();
        var chest = world.Product("Chest");
        var changes = new List<string>();
        // Subscribed before Restore because no frame runs here: the change has to be raised inside
        // that call.
        chest.onPurchaseAvailabilityChanged += p => changes.Add(p.name);
        var state = new IAPProductState { purchaseCount = 3, timeout = WallClock.now.AddMinutes(-1) };

        chest.Restore(state);

        Assert.Equal(["Chest"], changes);
        Assert.True(chest.canPurchase);
        Assert.Equal(3, chest.purchaseCount);
    }

    // The stored keys (each state's count is its position + 1), and the count the chest's state has (0: a new one).
    [Theory]
    [InlineData(new[] { "0000000000000000000000000000c001-old", "0000000000000000000000000000c001" }, 2)]
    [InlineData(new[] { "other", "0000000000000000000000000000c001-old", "0000000000000000000000000000c001-older" }, 2)]
    [InlineData(new[] { "other" }, 0)]
    public void A_product_takes_its_own_key_else_the_first_that_begins_with_it_else_a_new_state(string[] keys, int countRead)
    {
        using var world = new StoreWorld();
        var store = world.Asset<IAPProductStateCollection>("IAPState");
        for (int i = 0; i < keys.Length; i++)
        {
            // A local per pass, because a lambda capturing i would share the loop's one variable
            // and read its last value if run later.
            int count = i + 1;
            store.Add(keys[i], () => new IAPProductState { purchaseCount = count });
        }

        // First row: the exact key at position 2 beats the longer one at position 1. Second row:
        // there is no exact key, so the first with the prefix, also at position 2, is taken.
        var state = store.GetState(world.Product("Chest"));

        Assert.Equal(countRead, state.purchaseCount);
        // Holds for a count of 2 as well, so a purchase count alone does not make a state
        // non-empty.
        Assert.True(state.isEmpty);
    }

    [Fact]
    public void Reward_text_stands_in_rows_of_the_given_columns()
    {
        using var world = new StoreWorld();
        string Amount(double n, string type) => new currency(n, world.Asset<StoreResource>(type)).ToSpriteString("##0.#");
        var bundle = world.Product("Bundle");

        // Two columns put the second reward at an indent of 100 / 2 = 50 percent; the third starts
        // a new row and is still followed by a separator, as is the last reward with one column.
        Assert.Equal($"{Amount(5, "Gems")}<indent=50%>{Amount(20, "Coins")}</indent><br>{Amount(7, "Gems")}<indent=50%>", bundle.ToString(2));
        Assert.Equal($"{Amount(5, "Gems")}<br>{Amount(20, "Coins")}<br>{Amount(7, "Gems")}<br>", bundle.ToString(1));
    }

    [Fact]
    public void Offers_are_found_by_product_and_an_open_one_is_not_restarted()
    {
        using var world = new StoreWorld();
        var offer = world.Product("Offer");
        var chest = world.Product("Chest");

        // The chest has the offer's empty store id too, but is no offer.
        world.offers.StartTimedOffer(chest);
        bool openedByChest = offer.canPurchase;
        world.offers.StartTimedOffer(offer);
        world.clock.Advance(TimeSpan.FromMinutes(4));
        // Six of the ten minutes must remain after four have passed; a restart would show ten.
        world.offers.StartTimedOffer(offer);
        var left = offer.timeLeft;
        // The chest is a sub-product of the offer's entry, and ending by it closes the window with
        // six minutes left.
        world.offers.EndTimedOffer(chest);

        Assert.False(openedByChest);
        Assert.Contains("There is no timed offer for: ", world.Logged(LogLevel.Error));
        Assert.Equal(TimeSpan.FromMinutes(6), left);
        Assert.False(offer.canPurchase);
    }

    [Fact]
    public void Asking_for_a_store_product_by_an_empty_id_is_quiet_and_by_an_unknown_one_logs_once()
    {
        using var world = new StoreWorld();
        world.Initialize();

        Assert.Null(world.manager.GetProduct(""));
        Assert.Empty(world.Logged(LogLevel.Error));
        Assert.Null(world.manager.GetProduct("gold_bar"));
        Assert.Equal(["IAPManager attempted to get unknown product gold_bar"], world.Logged(LogLevel.Error));
        Assert.Equal(0.99m, world.Product("GemPack").price);
        Assert.Equal("0.99 EUR", world.Product("GemPack").priceText);
    }
}
