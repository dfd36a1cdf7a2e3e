/*
 * Checks how the bank is wired to its content and to scenes. The same broken deposit list is used
 * twice: the validator must report each fault by its path, and the loader must keep the good
 * entries and log the others. The last test loads a scene with a listener component and checks
 * that it passes on the bank's events while enabled.
 */
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Banking;

public sealed class BankWiringTests : IDisposable
{
    readonly BankWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheContentCheckWantsTheAmountChangedChannelAndTypedUniquelyNamedDeposits()
    {
        // Holds three faults: no amount-changed channel, a deposit without a type at index 1, and
        // a second Wood at index 3.
        _world.Write(amountChanged: false, deposits: """
            [ { "_value": 5, "_type": { "$asset": "Wood" } }, { "_value": 1 }, { "_value": 100, "_type": { "$asset": "Coins" } },
              { "_value": 7, "_type": { "$asset": "Wood" } } ]
            """);

        // The test assembly is passed along with the bank's because the currency assets name a
        // type from the tests' namespace.
        var errors = ContentValidator.Validate(_world.game.contentDirectory, [typeof(Bank).Assembly, typeof(BankWorld).Assembly]);

        var bankErrors = errors.errors.Where(e => e.file == "assets/Bank.json").ToList();
        Assert.Contains(bankErrors, e => e.jsonPath == "/_onCurrencyAmountChanged");
        Assert.Contains(bankErrors, e => e.jsonPath == "/_initialDeposit/1" && e.message.Contains("currency type"));
        Assert.Contains(bankErrors, e => e.jsonPath == "/_initialDeposit/3" && e.message.Contains("\"Wood\""));
    }

    [Fact]
    public void ABankWithBrokenDepositsStillLoadsTheGoodOnes()
    {
        _world.Write(deposits: """
            [ { "_value": 5, "_type": { "$asset": "Wood" } }, { "_value": 1 }, { "_value": 100, "_type": { "$asset": "Coins" } },
              { "_value": 7, "_type": { "$asset": "Wood" } } ]
            """).Load();

        // The first Wood wins: the later 7 is neither added to the 5 nor put in its place.
        Assert.Equal(["5 Wood", "100 Coins"], _world.bank.Get().Select(BankWorld.Show));
        // One error for each skipped entry.
        Assert.Equal(2, _world.game.Logged(LogLevel.Error).Count(e => e.contextName == "Bank"));
    }

    [Fact]
    public void ABankListenerForwardsTheBanksEventsWhileEnabled()
    {
        _world.Write().Load();
        _world.game.WriteContent("scenes/Hud.scene.json", """
            { "objects": [ { "name": "Counter", "components": [ { "$type": "Kestrune.Common.Economy.BankListener", "bank": { "$asset": "Bank" } } ] } ] }
            """);
        var listener = SceneManager.LoadScene("Hud")!.GetRootObjects()[0].GetComponent<BankListener>()!;
        var heard = new List<string>();
        listener.onCurrencyAdded.AddListener(a => heard.Add("added " + BankWorld.Show(a)));
        listener.onCurrencySpent.AddListener(a => heard.Add("spent " + BankWorld.Show(a)));
        listener.onCurrencyNotSpent.AddListener(a => heard.Add("not spent " + BankWorld.Show(a)));
        listener.onAmountChanged.AddListener(a => heard.Add("changed " + BankWorld.Show(a)));

        _world.bank.Add(_world.Coins(5));
        // Wood holds 5, so 9 is refused and announced as not spent, and the next spend of 1 leaves
        // 4.
        _world.bank.Spend(_world.Wood(9));
        _world.bank.Spend(_world.Wood(1));
        // From here on the listener must stay silent, so the last Add has no entry in the expected
        // list.
        listener.enabled = false;
        _world.bank.Add(_world.Coins(5));

        Assert.Equal(["added 5 Coins", "changed 105 Coins", "not spent 9 Wood", "spent -1 Wood", "changed 4 Wood"], heard);
    }
}
