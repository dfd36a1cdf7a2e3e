/*
 * Covers the bank's own operations: initial balances, adding, spending one amount or a list, the
 * calls that report success or failure, and callbacks for changes. Each test starts from a freshly
 * loaded world with Wood 5, Coins 100, Gems 3 and WoodPlank 0. The world records channel and
 * deposit events in one list, so a test checks both the balances and the exact order of what was
 * raised. Where only a later step matters, the list is cleared first.
 */
using Kestrune.Common.Economy;
using Platform.Core;

namespace Kestrune.Framework.Tests.Banking;

public sealed class BankTests : IDisposable
{
    /// <summary>
    /// Write has to come before Load, which reads the content and starts the recording.
    /// </summary>
    readonly BankWorld _world = new BankWorld().Write().Load();

    public void Dispose() => _world.Dispose();

    Bank bank => _world.bank;

    /// <summary>
    /// Listed in the bank's own order, so comparing the result checks the order of the deposits
    /// too.
    /// </summary>
    string[] Balances(Bank of) => [.. of.Get().Select(BankWorld.Show)];

    [Fact]
    public void ANewBankHoldsTheInitialDepositsInTheirOrderWhateverHappenedBefore()
    {
        Assert.Equal(["5 Wood", "100 Coins", "3 Gems", "0 WoodPlank"], Balances(bank));
        Assert.Equal(4, bank.depositSize);

        bank.Spend(_world.Coins(40));
        bank.Add(_world.Wood(1));
        // A copy is enabled anew, so it starts from the same new-game balances.
        var fresh = _world.game.loop.assets.Clone(bank);

        Assert.Equal(["6 Wood", "60 Coins", "3 Gems", "0 WoodPlank"], Balances(bank));
        Assert.Equal(["5 Wood", "100 Coins", "3 Gems", "0 WoodPlank"], Balances(fresh));
    }

    [Theory]
    [InlineData(0, false, 100, "not spent 0 Coins")]
    [InlineData(-5, false, 100, "not spent -5 Coins")]
    [InlineData(100, true, 0, "spent -100 Coins|changed 0 Coins|deposit 0 Coins")]
    [InlineData(30, true, 70, "spent -30 Coins|changed 70 Coins|deposit 70 Coins")]
    [InlineData(101, false, 100, "not spent 101 Coins")]
    public void SpendTakesOnlyAmountsAboveZeroThatTheBalanceCovers(double amount, bool spent, double balance, string events)
    {
        // Asking raises nothing: the list checked below holds only what the Spend call raised.
        Assert.Equal(spent, bank.CanSpend(_world.Coins(amount)));

        Assert.Equal(spent, bank.Spend(_world.Coins(amount)));

        Assert.Equal(balance, (double)bank.Get(_world.coins));
        // The spent channel carries the amount as a negative change, while the other two carry the
        // new balance. Spending 30 of 100 gives -30, then 70 and 70.
        Assert.Equal(events.Split('|'), _world.events);
    }

    [Fact]
    public void AddRaisesAddedThenAmountChangedThenTheDepositsEventAndKnowsNoSign()
    {
        bank.Add(_world.Coins(5));
        // A negative amount is added as it is and still announced as added. Nothing stops the
        // balance at zero: 5 - 8 leaves -3.
        bank.Add(_world.Wood(-8));

        Assert.Equal(
            ["added 5 Coins", "changed 105 Coins", "deposit 105 Coins", "added -8 Wood", "changed -3 Wood", "deposit -3 Wood"],
            _world.events);
    }

    [Fact]
    public void AListOfAmountsIsSpentWholeOrNotAtAll()
    {
        Assert.False(bank.Spend([_world.Coins(10), _world.Wood(999)]));
        // The 10 Coins would have fitted, but nothing is taken, and just the amount that can't be
        // covered is announced.
        Assert.Equal(["not spent 999 Wood"], _world.events);

        _world.events.Clear();
        Assert.True(bank.Spend([_world.Coins(10), _world.Wood(5)]));
        Assert.Equal(["90 Coins", "0 Wood"], [BankWorld.Show(bank.Get(_world.coins)), BankWorld.Show(bank.Get(_world.wood))]);
        // An accepted list is worked through amount by amount, with all three events of one amount
        // raised before the next.
        Assert.Equal(["spent -10 Coins", "changed 90 Coins", "deposit 90 Coins", "spent -5 Wood", "changed 0 Wood", "deposit 0 Wood"], _world.events);
    }

    [Fact]
    public void AmountsOfOneTypeInAListAreCheckedTogether()
    {
        // Each 60 fits the balance of 100, but together they need 120, so a check of one amount at
        // a time would wrongly pass.
        currency[] cost = [_world.Coins(60), _world.Coins(60)];

        Assert.False(bank.CanSpend(cost));
        _world.events.Clear();
        Assert.False(bank.Spend(cost));

        Assert.Equal(100, (double)bank.Get(_world.coins));
        Assert.Equal(["not spent 60 Coins"], _world.events);
        // Together they fit exactly.
        Assert.True(bank.Spend([_world.Coins(60), _world.Coins(40)]));
        Assert.Equal(0, (double)bank.Get(_world.coins));
    }

    [Fact]
    public void SpendAndCallAnnouncesAllOfARefusedCostAndCallsTheFailure()
    {
        var calls = new List<string>();

        bank.SpendAndCall([_world.Coins(10), _world.Wood(999)], () => calls.Add("success"), () => calls.Add("fail"));
        // The refusal is announced first for the amount that failed, then for each amount of the
        // cost in order. This is why 999 Wood appears twice.
        Assert.Equal(["not spent 999 Wood", "not spent 10 Coins", "not spent 999 Wood"], _world.events);

        _world.events.Clear();
        bank.SpendAndCall(_world.Coins(500), a => calls.Add("success " + BankWorld.Show(a)), () => calls.Add("fail one"));
        // A single amount goes through the same two announcements, so the same line comes twice.
        Assert.Equal(["not spent 500 Coins", "not spent 500 Coins"], _world.events);

        _world.events.Clear();
        // The success callback gets the amount as it was asked for, 20, not the -20 that the spent
        // channel carries.
        bank.SpendAndCall(_world.Coins(20), a => calls.Add("success " + BankWorld.Show(a)), () => calls.Add("fail one"));
        bank.SpendAndCall([_world.Coins(10)], () => calls.Add("success list"), () => calls.Add("fail list"));
        Assert.Equal(["spent -20 Coins", "changed 80 Coins", "deposit 80 Coins", "spent -10 Coins", "changed 70 Coins", "deposit 70 Coins"], _world.events);

        var done = new Platform.Events.SceneEvent();
        done.AddListener(() => calls.Add("event"));
        _world.events.Clear();
        // The balance is now 100 - 20 - 10 = 70, so 71 is just refused and 70 just fits. The event
        // is invoked only for the second, which gives the single "event" entry below.
        bank.SpendAndCall(_world.Coins(71), done);
        bank.SpendAndCall(_world.Coins(70), done);
        Assert.Equal(["not spent 71 Coins", "not spent 71 Coins", "spent -70 Coins", "changed 0 Coins", "deposit 0 Coins"], _world.events);

        Assert.Equal(["fail", "fail one", "success 20 Coins", "success list", "event"], calls);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void AnAmountThatIsNotFiniteIsRefusedWithAnError(double amount)
    {
        bank.Add(_world.Coins(amount));

        Assert.Equal(100, (double)bank.Get(_world.coins));
        Assert.Empty(_world.events);
        // Exactly one error, naming the currency; the call returns without throwing.
        var error = Assert.Single(_world.game.Logged(LogLevel.Error));
        Assert.Contains("Coins", error.message);
    }

    [Fact]
    public void AnAmountOfATypeWithoutDepositIsAMisuseAndChangesNothing()
    {
        // Stone is a loaded currency type that the bank has no deposit for, so these calls fail on
        // the missing deposit and not on a missing asset.
        var stone = new currency(1, _world.Resource("Stone"));

        Assert.Throws<KeyNotFoundException>(() => bank.Add(stone));
        Assert.Throws<KeyNotFoundException>(() => bank.Spend(stone));
        Assert.Throws<KeyNotFoundException>(() => bank.Get(_world.Resource("Stone")));
        Assert.Throws<KeyNotFoundException>(() => bank.Add(new currency(1)));
        // The valid amount comes first on purpose: the unknown type must be found before any Coins
        // are taken.
        Assert.Throws<KeyNotFoundException>(() => bank.Spend([_world.Coins(1), stone]));
        Assert.Equal(["5 Wood", "100 Coins", "3 Gems", "0 WoodPlank"], Balances(bank));
        Assert.Empty(_world.events);
    }

    [Fact]
    public void UnregisteringACallbackSilencesItEverywhere()
    {
        var heard = new List<string>();
        void Hear(currency a) => heard.Add(BankWorld.Show(a));
        // Registers the same callback three ways: for all changes, by type, and by an amount whose
        // type counts and whose 0 does not. A change to Coins or Wood thus matches two
        // registrations and is heard twice.
        bank.RegisterForChanges(Hear);
        bank.RegisterForChanges(Hear, [_world.coins]);
        bank.RegisterForChanges(Hear, [_world.Wood(0)]);

        bank.Add(_world.Coins(1));
        bank.Add(_world.Wood(1));
        // Naming Hear again makes a new delegate, but delegates with the same target and method
        // are equal, so it matches all the earlier registrations.
        bank.UnregisterFromChanges(Hear);
        bank.Add(_world.Coins(1));

        Assert.Equal(["101 Coins", "101 Coins", "6 Wood", "6 Wood"], heard);
    }
}
