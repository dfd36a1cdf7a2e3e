/*
 * Tests how a bank's WatchCoverage callbacks fire, in a world whose balance starts at 100 Coins. A
 * test registers callbacks with a price, moves the deposits through Add, Spend or Restore, and
 * compares the list of what was heard with what it expects. Because xUnit builds a new instance
 * for each test case, watches and balances do not carry over from one test to the next.
 */
using Kestrune.Common.Economy;

namespace Kestrune.Framework.Tests.Banking;

/// <summary>Watches that hear a deposit only when it starts or stops covering their amount.</summary>
public sealed class CoverageWatchTests : IDisposable
{
    readonly BankWorld _world = new BankWorld().Write().Load();

    public void Dispose() => _world.Dispose();

    Bank bank => _world.bank;

    [Fact]
    public void AWatchIsCalledExactlyWhenTheBalanceTurnsWhetherItCoversTheAmount()
    {
        // Many prices, some equal, against a long walk of the balance up and down across them and onto them.
        double[] prices = [0.5, 1, 7, 7, 20, 50, 99.5, 100, 150, 400];
        var heard = new List<(double price, double balance)>();
        foreach (var price in prices) bank.WatchCoverage(b => heard.Add((price, (double)b)), [_world.Coins(price)]);
        var random = new Random(7);

        for (int step = 0; step < 2_000; step++)
        {
            // Coverage is recorded before the move, because a watch is due exactly where CanSpend
            // answers differently afterwards.
            var covered = prices.Select(p => bank.CanSpend(_world.Coins(p))).ToArray();
            double balance = (double)bank.Get(_world.coins);
            // Land on a price now and then: the edge is where an off-by-one would show.
            double move = random.Next(4) == 0
                ? prices[random.Next(prices.Length)] - balance
                : Math.Round(random.NextDouble() * 120 - 60, 1);
            // A fall is tried as a spend first, and if the bank refuses it the negative amount
            // goes through Add, so both ways down are exercised. The new balance is then read back
            // from the bank rather than computed here.
            if (move < 0 && !bank.Spend(_world.Coins(-move))) bank.Add(_world.Coins(move));
            else if (move >= 0) bank.Add(_world.Coins(move));

            double after = (double)bank.Get(_world.coins);
            // The two prices of 7 stay separate entries, so a turn there must be heard twice.
            // Order() asks for calls from the lowest price up, even when the balance falls.
            var expected = prices.Where((p, i) => bank.CanSpend(_world.Coins(p)) != covered[i]).Order().Select(p => (p, after));
            Assert.Equal(expected, heard);
            heard.Clear();
        }
    }

    [Fact]
    public void OtherDepositsAndChangesThatCrossNothingCallNoWatch()
    {
        var heard = new List<string>();
        bank.WatchCoverage(b => heard.Add(BankWorld.Show(b)), [_world.Coins(50)]);

        // The balance runs 60, 60, 60, 50, 45, 50. Exactly 50 still covers the amount, so only the
        // last two steps turn the watch.
        bank.Spend(_world.Coins(40));
        bank.Add(_world.Wood(500));
        bank.Add(_world.Coins(0));
        bank.Spend(_world.Coins(10));
        bank.Add(_world.Coins(-5));
        bank.Add(_world.Coins(5));

        Assert.Equal(["45 Coins", "50 Coins"], heard);
    }

    [Fact]
    public void AWatchRemovedDuringARaiseIsNotCalledByIt()
    {
        var heard = new List<string>();
        // A named function, so the delegate passed to UnregisterFromChanges equals the one that
        // was registered.
        void Later(currency b) => heard.Add("later");
        bank.WatchCoverage(b =>
        {
            heard.Add("first");
            bank.UnregisterFromChanges(Later);
        }, [_world.Coins(110)]);
        bank.WatchCoverage(Later, [_world.Coins(120)]);

        // Going from 100 to 150 crosses 110 and 120 in one raise, and the first callback removes
        // the second before its turn. The spend back to 100 shows that the first watch is still
        // registered.
        bank.Add(_world.Coins(50));
        bank.Spend(_world.Coins(50));

        Assert.Equal(["first", "first"], heard);
    }

    [Fact]
    public void AWatchThatThrowsIsLoggedAndTheOthersStillHear()
    {
        var heard = new List<string>();
        bank.WatchCoverage(_ => throw new InvalidOperationException("broken watch"), [_world.Coins(110)]);
        bank.WatchCoverage(b => heard.Add(BankWorld.Show(b)), [_world.Coins(120)]);

        bank.Add(_world.Coins(50));

        Assert.Equal(["150 Coins"], heard);
        Assert.Contains(_world.game.Logged(Platform.Core.LogLevel.Exception), e => e.message.Contains("broken watch"));
    }

    [Fact]
    public void ARestoreTurnsNoWatchUntilTheDepositsAreAnnouncedThenEveryWatchHears()
    {
        var heard = new List<string>();
        bank.WatchCoverage(b => heard.Add("50 " + BankWorld.Show(b)), [_world.Coins(50)]);
        bank.WatchCoverage(b => heard.Add("4 " + BankWorld.Show(b)), [_world.Wood(4)]);
        // The saved state lists Coins only, yet the Wood watch is expected to hear too once the
        // deposits are announced.
        _world.balances.SetState([new KeyValuePair<string, double>("Coins", 10)]);

        bank.Restore(_world.balances);
        Assert.Empty(heard);

        bank.NotifyDepositsChanged();
        Assert.Equal(["4 5 Wood", "50 10 Coins"], heard);
    }

    [Fact]
    public void AmountsThatCanNeverBeCoveredNeverCallAndAnUnknownTypeWatchesNothing()
    {
        var heard = new List<string>();
        void Hear(currency b) => heard.Add(BankWorld.Show(b));
        bank.WatchCoverage(Hear, [_world.Coins(0), _world.Coins(-10)]);
        var stone = _world.Resource("Stone");

        // The unknown type must reject the whole price: had the 150 Coins part been registered
        // before the throw, the rise to 200 below would call Hear.
        Assert.Throws<KeyNotFoundException>(() => bank.WatchCoverage(Hear, [_world.Coins(150), new currency(1, stone)]));
        bank.Add(_world.Coins(100));
        bank.Spend(_world.Coins(200));
        bank.NotifyDepositsChanged();

        Assert.Empty(heard);
    }

    [Fact]
    public void UnregisteringFromChangesEndsTheWatches()
    {
        var heard = new List<string>();
        void Hear(currency b) => heard.Add(BankWorld.Show(b));
        // One callback watches two types, and a single unregister must end both watches. The first
        // Add crosses 150 Coins.
        bank.WatchCoverage(Hear, [_world.Coins(150), _world.Wood(6)]);

        bank.UnregisterFromChanges(Hear);
        bank.Add(_world.Coins(100));
        bank.Add(_world.Wood(1));

        Assert.Empty(heard);
    }

    [Fact]
    public void APriceListingATypeTwiceIsCoveredQuietlyOnlyByItsSumAndItsWatchTurnsOnceThere()
    {
        // The two 60s count as 120. At 110 either one alone would be covered but not their sum, at
        // 120 the watch turns, and at 130 it stays silent.
        currency[] price = [_world.Coins(60), _world.Wood(2), _world.Coins(60)];
        var heard = new List<string>();
        bank.WatchCoverage(b => heard.Add(BankWorld.Show(b)), price);
        _world.events.Clear();

        Assert.False(bank.CanCover(price));
        Assert.DoesNotContain(_world.events, e => e.StartsWith("not spent", StringComparison.Ordinal));

        bank.Add(_world.Coins(10));
        Assert.Empty(heard);
        bank.Add(_world.Coins(10));
        Assert.True(bank.CanCover(price));
        bank.Add(_world.Coins(10));
        Assert.Equal(["120 Coins"], heard);
        // An amount of zero makes the price uncoverable, although the 60 Coins are there.
        Assert.False(bank.CanCover([_world.Coins(60), _world.Coins(0)]));
    }
}
