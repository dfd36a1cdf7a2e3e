/*
 * Checks three things that read the city's balance: the shortage monitor, the ad offer manager and
 * the accumulation multiplier. Each test builds its own World, which wires both components to a
 * MonitorWorld's balance monitor and records what the offer manager raises. A test then feeds
 * balances through ReceiveReport and shortages through RegisterShortage, makes an offer directly
 * or by running frames, and reads back the rewards, the delay and the recorded events. The
 * multiplier test uses only the World's economy and no offer.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using static Velmora.Game.Tests.Economy.MonitorWorld;

namespace Velmora.Game.Tests.Economy;

/// <summary>The shortage monitor and the ad offer made from it and the global balance.</summary>
public sealed class OfferTests
{
    /// <summary>
    /// The pool holds one item and one count, so the secondary draw can only be 25 wood and the
    /// expected rewards stay exact.
    /// </summary>
    static readonly (string, string)[] s_assets =
    [
        ("Available.json", """{ "$type": "Kestrune.Common.Events.BoolEvent", "$name": "Available" }"""),
        ("Paid.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Paid" }"""),
        ("Extra.json", """
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Extra", "_identifier": "e1",
              "_pool": [ { "count": { "_baseValue": 25 }, "items": [ { "$asset": "Wood" } ] } ] }
            """),
    ];

    /// <summary>
    /// Both components sit on one object that stays inactive until its fields are filled and the
    /// listeners are registered. Activating it earlier would start the offer manager without its
    /// monitors and lose its first event.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly MonitorWorld economy = new(s_assets);
        public readonly CurrencyShortageMonitor shortages;
        public readonly OneTimeAdOfferManager offers;
        public readonly List<bool> available = [];
        public readonly List<string> paid = [];

        /// <summary>
        /// The default of 120 is long enough that no offer comes by itself in the tests that call
        /// OfferAdBonus; only the delay test passes a short one.
        /// </summary>
        public World(float delay = 120)
        {
            var obj = new SceneObject("AdOffer");
            obj.SetActive(false);
            shortages = obj.AddComponent<CurrencyShortageMonitor>();
            offers = obj.AddComponent<OneTimeAdOfferManager>();
            // Planks are left out of the offered types and Stone is in them though it is locked,
            // so a stone shortage tests the lock and not a missing entry.
            MapViewScene.Fill(offers,
                ("_globalBalanceMonitor", economy.monitor), ("_currencyShortageMonitor", shortages), ("_delay", delay),
                ("_generosityCoinsOffer", 3), ("_generosityResourceOffer", 10), ("_defaultOffer", economy.coins),
                ("_offeredTypes", new ResourceConfig?[] { economy.wood, economy.coins, economy.stone }),
                ("_secondary", economy.Get<RewardPool>("Extra")),
                ("_onAdOfferAvailable", economy.Get<BoolEvent>("Available")), ("_rewardEvent", economy.Get<RewardEvent>("Paid")));
            // Registered before activation, so the list begins with the false raised at the start.
            // That is why the tests expect [false, true] after one offer.
            economy.Get<BoolEvent>("Available").RegisterListener(available.Add);
            // One string per payment with its amounts joined, so the length of the list counts
            // payments and not amounts.
            economy.Get<RewardEvent>("Paid").RegisterListener(reward => paid.Add(string.Join(", ", Describe(reward.rewards))));
            obj.SetActive(true);
            economy.RunFrames(1);
        }

        public void Dispose() => economy.Dispose();
    }

    // ---- shortages ----

    [Fact]
    public void TheLargestShortageOfTheAcceptedTypesWinsAndTheEarliestOnATie()
    {
        using var world = new World();
        var shortages = world.shortages;
        var economy = world.economy;
        // Planks have the largest shortage but count only where the query accepts them. Stone and
        // wood tie at 50, and stone wins because it was registered first, although the query names
        // wood first. The later 20 neither replaces stone's 50 nor adds to it.
        shortages.RegisterShortage(Of(economy.planks, 80));
        shortages.RegisterShortage(Of(economy.stone, 50));
        shortages.RegisterShortage(Of(economy.wood, 50));
        shortages.RegisterShortage(Of(economy.stone, 20));

        Assert.Equal(Of(economy.stone, 50), shortages.GetHighestShortage([economy.wood, economy.stone]));
        Assert.Equal(Of(economy.planks, 80), shortages.GetHighestShortage([economy.wood, economy.planks]));
        Assert.Equal(default, shortages.GetHighestShortage([economy.coins]));

        shortages.ResetShortage();
        Assert.Equal(default, shortages.GetHighestShortage([economy.wood, economy.stone]));
    }

    // ---- offers ----

    [Theory]
    // No shortage: coins at three times their balance per minute, at least 2000.
    [InlineData(null, 400, "Coins 2000")]
    [InlineData(null, 900, "Coins 2700")]
    // A wood shortage: ten times wood's balance, at least 150; the sign of the balance does not matter.
    [InlineData("Wood", -12, "Wood 150")]
    [InlineData("Wood", -30, "Wood 300")]
    // A shortage of the default type is no resource offer; one of a locked type is not offered.
    [InlineData("Coins", 900, "Coins 2700")]
    [InlineData("Stone", 900, "Coins 2700")]
    public void AnOfferIsAMultipleOfTheBalanceAboveItsMinimumThenASecondaryDraw(string? lacking, double perMinute, string main)
    {
        using var world = new World();
        var economy = world.economy;
        // Only the wood cases report a wood balance; the others report coins, so a refused
        // shortage falls back to a known coin offer: 900 a minute times 3 is 2700. For wood, 12
        // times 10 is 120, raised to 150, while 30 times 10 is 300.
        var balanceType = lacking is "Wood" ? economy.wood : economy.coins;
        economy.monitor.ReceiveReport(1, [Of(balanceType, perMinute)]);
        if (lacking is not null) world.shortages.RegisterShortage(Of(economy.Get<ResourceConfig>(lacking), 5));

        world.offers.OfferAdBonus();

        // The main amount comes first and the secondary draw is its own entry, even when both are
        // wood.
        Assert.Equal([main, "Wood 25"], Describe(world.offers.rewards));
        Assert.Equal([false, true], world.available);
        // Offered: the shortages start over.
        Assert.Equal(default, world.shortages.GetHighestShortage([economy.wood, economy.coins]));
    }

    [Fact]
    public void TheFirstOfferComesAfterTheDelayAndWaitsForAnAnswer()
    {
        using var world = new World(delay: 2);
        // With the constructor's one frame this makes 16 frames, still short of the delay; the
        // next ten pass it.
        world.economy.RunFrames(15);
        Assert.Equal([false], world.available);

        world.economy.RunFrames(10);
        var first = world.offers.rewards;
        Assert.Equal([false, true], world.available);

        // A second tick finds the offer still out and changes nothing.
        world.economy.RunFrames(25);
        // The same instance, not just equal amounts: an offer that is still out is not drawn
        // again.
        Assert.Same(first, world.offers.rewards);
        Assert.Equal([false, true], world.available);
    }

    [Fact]
    public void AcceptingShortensTheWaitAndDecliningLengthensItWithinHalfAndOneAndAHalfTimes()
    {
        using var world = new World();
        var waits = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each answer needs an offer that is out, so every round makes a new one first.
            world.offers.OfferAdBonus();
            world.offers.OnOfferAccepted(true);
            waits.Add(world.offers.delay);
        }
        // Each accept takes 15 off the wait: 120, 105, 90, 75. Three accepts stay above 60, half
        // the starting delay, so the lower bound plays no part here.
        Assert.Equal([105f, 90f, 75f], waits);
        Assert.Equal(3, world.paid.Count);

        for (int i = 0; i < 12; i++)
        {
            world.offers.OfferAdBonus();
            world.offers.OnOfferAccepted(false);
        }
        // One and a half times the starting 120, where the wait stays however many declines
        // follow. The count of payments is still 3, as declining pays nothing.
        Assert.Equal(180f, world.offers.delay);
        Assert.Equal(3, world.paid.Count);
        Assert.False(world.offers.adOfferActive);
    }

    [Fact]
    public void TwoAcceptsOfOneOfferPayOnce()
    {
        using var world = new World();
        world.offers.OfferAdBonus();

        world.offers.OnOfferAccepted(true);
        world.offers.OnOfferAccepted(true);

        Assert.Equal(["Coins 2000, Wood 25"], world.paid);
        // One step down from 120; a second accept that counted would have made it 90.
        Assert.Equal(105f, world.offers.delay);
        Assert.Single(world.economy.warnings, w => w.Contains("accepted with none out"));
    }

    // ---- the accumulation multiplier ----

    [Theory]
    // 30 planks a minute over an hour.
    [InlineData("Planks", 30, 60, 1800)]
    // A crate is 10 planks: 3 crates a minute, over an hour.
    [InlineData("PlankCrate", 30, 60, 180)]
    // 9 planks a minute is no whole crate: never below 1.
    [InlineData("PlankCrate", 9, 60, 1)]
    // Gold has no supply at all.
    [InlineData("Gold", 30, 60, 1)]
    public void TheAccumulationMultiplierIsTheSupplyOverItsTimeFrame(string resource, double planksPerMinute, double minutes, double expected)
    {
        using var world = new World();
        // A positive amount in a report counts as supply, which is what the multiplier reads, here
        // always in planks whatever resource the case asks for.
        world.economy.monitor.ReceiveReport(1, [Of(world.economy.planks, planksPerMinute)]);
        var multiplier = world.economy.game.Create<ResourceAccumulationMultiplier>("Accumulation");
        multiplier.resource = world.economy.Get<CurrencyType>(resource);
        multiplier.accumulationTime = minutes;

        Assert.Equal(expected, multiplier.modifier);
        Assert.Equal(Kestrune.Common.Modifier.Type.Multiplier, multiplier.type);
    }
}
