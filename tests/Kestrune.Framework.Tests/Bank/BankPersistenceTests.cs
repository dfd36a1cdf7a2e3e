/*
 * Checks how bank balances travel to and from the stored state, a list of key and number pairs.
 * Some tests call Restore and Persist directly on the bank; others load a scene whose persister
 * restores when it starts and then writes changes as the bank announces them. The world's event
 * list shows what was raised on the way, and its Stored helper shows the state in key order. A
 * test that starts from saved data sets the state before restoring or loading the scene.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Banking;

public sealed class BankPersistenceTests : IDisposable
{
    readonly BankWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns "Wood=1;Silver=9" into two pairs in the same order. Numbers are parsed with the
    /// invariant culture, so "40.9" reads the same on every machine.
    /// </summary>
    static IEnumerable<KeyValuePair<string, double>> Pairs(string pairs) =>
        pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Select(p => KeyValuePair.Create(p[0], double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePersisterHearsOfChangesOnlyThroughTheAmountChangedChannel(bool amountChanged)
    {
        // Without the channel the bank still changes, but the persister isn't told, so the stored
        // state keeps what it held after the start.
        _world.Write(amountChanged).Load();
        _world.LoadPersisterScene(persistOnStart: true);
        _world.game.RunFrame();
        Assert.Equal(["Wood=5", "Coins=100", "Gems=3", "WoodPlank=0"], _world.Stored());

        _world.bank.Add(_world.Coins(5));
        _world.bank.Spend(_world.Wood(2));

        // With the channel, Coins goes to 100 + 5 and Wood to 5 - 2; the keys keep their places.
        Assert.Equal(amountChanged ? ["Wood=3", "Coins=105", "Gems=3", "WoodPlank=0"] : ["Wood=5", "Coins=100", "Gems=3", "WoodPlank=0"], _world.Stored());
    }

    [Theory]
    [InlineData("own key", "Wood=40", 40, 0)]
    [InlineData("own key, cut toward zero", "Wood=40.9", 40, 0)]
    [InlineData("longer key", "Wood_v1=41", 41, 0)]
    [InlineData("own key before an earlier longer one", "Wood_v1=41;Wood=40", 40, 0)]
    [InlineData("neither", "Stone=7", 5, 0)]
    [InlineData("another deposit's own key", "WoodPlank=9", 5, 9)]
    public void RestoreFindsEachDepositsKeyWithoutRaisingAnything(string _, string stored, double wood, double plank)
    {
        _world.Write().Load();
        _world.balances.SetState(Pairs(stored));
        int stateChanges = 0;
        _world.bank.onStateChanged += _ => stateChanges++;

        _world.bank.Restore(_world.balances);

        // A longer key counts for Wood only in some forms: "Wood_v1" is taken when there is no
        // "Wood", but "WoodPlank" belongs to another deposit and leaves Wood at its initial 5.
        Assert.Equal((wood, plank), ((double)_world.bank.Get(_world.wood), (double)_world.bank.Get(_world.plank)));
        Assert.Same(_world.wood, _world.bank.Get(_world.wood).type);
        // No row stores a key for Coins, so the restore must leave its initial 100 alone.
        Assert.Equal(100, (double)_world.bank.Get(_world.coins));
        Assert.Empty(_world.events);
        Assert.Equal(0, stateChanges);
    }

    [Fact]
    public void PersistAfterRestoreWritesTheDepositsOwnKeys()
    {
        _world.Write().Load();
        _world.balances.SetState(Pairs("Coins_v1=70;Wood=1"));

        _world.bank.Restore(_world.balances);
        _world.bank.Persist(_world.balances);

        // The value found under "Coins_v1" is written back under "Coins", and the old key is gone.
        Assert.Equal(["Wood=1", "Coins=70", "Gems=3", "WoodPlank=0"], _world.Stored());
    }

    [Theory]
    [InlineData("a balance of a type the content lacks", "Silver=10000;Wood=1", "Wood=1;Coins=100;Gems=3;WoodPlank=0;Silver=10000")]
    [InlineData("several, in their order", "Silver=9;Wood=1;Amber=-4", "Wood=1;Coins=100;Gems=3;WoodPlank=0;Silver=9;Amber=-4")]
    [InlineData("a longer key a deposit took is replaced", "Coins_v1=70;Silver=2", "Wood=5;Coins=70;Gems=3;WoodPlank=0;Silver=2")]
    public void PersistCarriesSavedBalancesOfTypesTheBankDoesNotKeep(string _, string stored, string written)
    {
        _world.Write().Load();
        _world.balances.SetState(Pairs(stored));

        _world.bank.Restore(_world.balances);
        _world.bank.Persist(_world.balances);
        // Persisting a second time must give the same state: carried balances such as Silver are
        // neither lost nor listed twice.
        _world.bank.Persist(_world.balances);

        Assert.Equal(written.Split(';'), _world.Stored());
    }

    [Fact]
    public void TheDepletionListenerReportsEachCrossingOnce()
    {
        _world.Write().Load();
        _world.LoadPersisterScene(depletionListener: true);
        // The state is still empty when the persister starts, so Gems stays at 3 and the listener
        // hears nothing more before the first spend.
        _world.game.RunFrame();

        _world.bank.Spend(new currency(3, _world.gems));
        _world.bank.Add(new currency(2, _world.gems));
        _world.bank.Add(new currency(3, _world.gems));
        _world.bank.Spend(new currency(5, _world.gems));

        // Once when enabled (3 gems: not depleted), then 3 -> 0, 0 -> 2, 2 -> 5 (nothing), 5 -> 0.
        Assert.Equal([false, true, false, true], _world.depletion!.seen);
    }

    [Fact]
    public void AfterARestoreEachDepositTellsItsBalanceOnceAndNothingElseIsRaised()
    {
        _world.Write().Load();
        _world.balances.SetState(Pairs("Wood=8;Coins=250;Gems=0;WoodPlank=1"));
        int stateChanges = 0;
        _world.bank.onStateChanged += _ => stateChanges++;

        // The listener wakes with the scene and reads the new-game 3 gems; the persister restores when it starts.
        _world.LoadPersisterScene(depletionListener: true);
        Assert.Equal([false], _world.depletion!.seen);
        _world.game.RunFrame();

        Assert.Equal([false, true], _world.depletion.seen);
        // Only the deposits' own change events are heard, once each and in deposit order. The
        // added, spent and changed channels stay silent, since a restore is not a transaction.
        Assert.Equal(["deposit 8 Wood", "deposit 250 Coins", "deposit 0 Gems", "deposit 1 WoodPlank"], _world.events);
        Assert.Equal(0, stateChanges);
        Assert.Equal(["Wood=8", "Coins=250", "Gems=0", "WoodPlank=1"], _world.Stored());
    }
}
