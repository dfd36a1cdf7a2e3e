/*
 * Checks how amounts are read from JSON content and how a currency listener filters the amounts an
 * event raises. The constructor writes the Gold and Wood types, each test adds its own assets or
 * scene, and only then does LoadContent resolve the references between them. The recording
 * listener logs an amount twice, once from the configured response call and once from its
 * override, so both routes can be checked in one list.
 */
using Kestrune.Common.Economy;
using Platform.Assets;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Currency;

/// <summary>An asset holding amounts, as configs do.</summary>
public sealed class Purse : DataAsset
{
    public currency amount;
    public List<currency> costs = [];
}

/// <summary>Hears what its listener passes on, through the response's bound call and through the hook.</summary>
public sealed class RecordingCurrencyListener : CurrencyEventListener
{
    public readonly List<string> heard = [];

    /// <summary>
    /// The scene's response finds this method by the text "Take", so a rename must be made in the
    /// JSON as well.
    /// </summary>
    public void Take(currency amount) => heard.Add("bound " + amount.ToNameString());

    protected override void OnEventTriggered(currency amount) => heard.Add("hook " + amount.ToNameString());
}

public sealed class CurrencyContentTests : IDisposable
{
    readonly GameFixture _game = new();

    public CurrencyContentTests()
    {
        foreach (var name in new[] { "Gold", "Wood" })
            _game.WriteContent($"assets/{name}.json", $$"""{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "{{name}}" }""");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ContentWritesAnAmountAsItsTwoFields()
    {
        _game.WriteContent("assets/Purse.json", """
            { "$type": "Kestrune.Framework.Tests.Currency.Purse", "$name": "Purse",
              "amount": { "_type": { "$asset": "Gold" }, "_value": 5 },
              "costs": [ { "_value": 7 }, { "_type": { "$asset": "Wood" }, "_value": 1000 } ] }
            """);
        _game.LoadContent();

        var purse = _game.loop.assets.Get<Purse>("Purse");
        var gold = _game.loop.assets.Get<TestCurrency>("Gold");
        var wood = _game.loop.assets.Get<TestCurrency>("Wood");

        // The operator is used because it compares the type too, while Equals looks at the amount
        // only.
        Assert.True(purse.amount == gold.GetCurrency(5));
        // This cost names no _type in the content and so reads as an untyped amount.
        Assert.True(purse.costs[0] == new currency(7));
        Assert.True(purse.costs[1] == wood.GetCurrency(1000));
    }

    /// <summary>
    /// An empty currency list lets all three amounts through, the untyped one included. Once the
    /// list has entries, only amounts of those types pass, so the untyped 3 is dropped.
    /// </summary>
    [Theory]
    [InlineData("[]", new[] { "Gold", "Wood", "" })]
    [InlineData("""[ { "$asset": "Gold" } ]""", new[] { "Gold" })]
    [InlineData("""[ { "$asset": "Gold" }, { "$asset": "Wood" } ]""", new[] { "Gold", "Wood" })]
    public void TheListenerPassesOnlyAmountsOfItsCurrencies(string currencies, string[] passed)
    {
        _game.WriteContent("assets/Income.json", """{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "Income" }""");
        // The response targets the listener itself, so the bound call and the override write to
        // the same log.
        const string self = """{ "$ref": "Hud", "$component": "Kestrune.Framework.Tests.Currency.RecordingCurrencyListener" }""";
        _game.WriteContent("scenes/Hud.scene.json", $$"""
            { "objects": [ { "name": "Hud", "components": [ { "$type": "Kestrune.Framework.Tests.Currency.RecordingCurrencyListener",
                "_event": { "$asset": "Income" }, "_currencies": {{currencies}},
                "_response": { "calls": [ { "target": {{self}}, "method": "Take" } ] } } ] } ] }
            """);
        _game.LoadContent();
        // Loading the scene creates the listener, which has to exist before the event is invoked
        // to hear anything.
        var scene = SceneManager.LoadScene("Hud")!;
        var income = _game.loop.assets.Get<CurrencyEvent>("Income");
        var listener = scene.GetRootObjects().Single().GetComponent<RecordingCurrencyListener>()!;

        income.Invoke(_game.loop.assets.Get<TestCurrency>("Gold").GetCurrency(1));
        income.Invoke(_game.loop.assets.Get<TestCurrency>("Wood").GetCurrency(2));
        income.Invoke(new currency(3));

        // Each passed name becomes two entries, bound before hook: Gold gives "bound 1 Gold", then
        // "hook 1 Gold". The untyped amount has an empty name, so its text ends in a space.
        var expected = passed.SelectMany(name =>
        {
            var text = (name switch { "Gold" => "1 ", "Wood" => "2 ", _ => "3 " }) + name;
            return new[] { "bound " + text, "hook " + text };
        });
        Assert.Equal(expected, listener.heard);
    }
}
