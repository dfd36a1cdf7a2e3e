/*
 * Builds the bank's content as JSON files and loads it through the game fixture, so that tests run
 * against assets wired as a game's would be. The order of calls is Write, then Load, then
 * optionally LoadPersisterScene; the first two return the world so they can be chained. A test may
 * overwrite a file between Write and Load to break it. Assets are looked up by name on each
 * access, so the properties work only once the content is loaded.
 */
using Kestrune.Common.Economy;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Banking;

/// <summary>
/// A game with four currency types (deposits Wood 5, Coins 100, Gems 3, WoodPlank 0, in that order), the bank's four
/// channels and a bank over them, loaded from content; <see cref="events"/> records what the channels and the
/// deposits' change events say.
/// </summary>
internal sealed class BankWorld : IDisposable
{
    /// <summary>
    /// Ends with a dot, as it is put straight in front of a type name in the JSON.
    /// </summary>
    public const string Ns = "Kestrune.Framework.Tests.Banking.";
    public const string DefaultDeposits = """
        [ { "_value": 5, "_type": { "$asset": "Wood" } }, { "_value": 100, "_type": { "$asset": "Coins" } },
          { "_value": 3, "_type": { "$asset": "Gems" } }, { "_value": 0, "_type": { "$asset": "WoodPlank" } } ]
        """;

    public readonly GameFixture game = new();
    public readonly List<string> events = [];

    public void Dispose() => game.Dispose();

    public Bank bank => game.loop.assets.Get<Bank>("Bank");
    public TestResource wood => Resource("Wood");
    public TestResource coins => Resource("Coins");
    public TestResource gems => Resource("Gems");
    public TestResource plank => Resource("WoodPlank");

    public TestResource Resource(string name) => game.loop.assets.Get<TestResource>(name);

    public currency Coins(double amount) => new(amount, coins);
    public currency Wood(double amount) => new(amount, wood);

    /// <summary>
    /// Gives text such as "5 Wood", the form that the expected lists use. An amount without a type
    /// shows just the number and a space.
    /// </summary>
    public static string Show(currency amount) => $"{(double)amount} {amount.type?.name}";

    /// <summary>Writes the content: the bank gets the amount-changed channel unless told otherwise.</summary>
    public BankWorld Write(bool amountChanged = true, string deposits = DefaultDeposits)
    {
        // Stone is written as well but is in no default deposit, which gives tests a valid type
        // that the bank doesn't keep.
        foreach (var name in new[] { "Wood", "Coins", "Gems", "WoodPlank", "Stone" })
            game.WriteContent($"assets/types/{name}.json", $$"""{ "$type": "{{Ns}}TestResource", "$name": "{{name}}" }""");
        // AmountChanged is written even when the bank isn't linked to it, because Load listens to
        // it either way.
        foreach (var name in new[] { "Added", "Spent", "NotSpent", "AmountChanged" })
            game.WriteContent($"assets/channels/{name}.json", $$"""{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "{{name}}" }""");
        // The fragment carries its own trailing comma, so leaving it out still gives valid JSON.
        var changed = amountChanged ? """ "_onCurrencyAmountChanged": { "$asset": "AmountChanged" }, """ : "";
        game.WriteContent("assets/Bank.json", $$"""
            { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", {{changed}}
              "_onCurrencyAdded": { "$asset": "Added" }, "_onCurrencySpent": { "$asset": "Spent" }, "_onCurrencyNotSpent": { "$asset": "NotSpent" },
              "_initialDeposit": {{deposits}} }
            """);
        game.WriteContent("assets/Balances.json", """{ "$type": "Kestrune.Common.Economy.BankState", "$name": "Balances" }""");
        return this;
    }

    /// <summary>Loads the content (which must be sound unless <paramref name="faulty"/>) and starts recording.</summary>
    public BankWorld Load(bool faulty = false)
    {
        // A run meant to be faulty must really report an error; otherwise the test would pass
        // without having tested anything.
        if (faulty) Assert.True(game.loop.LoadContent(logEach: false).count > 0, "the content was meant to hold a fault");
        else game.LoadContent();
        // Listeners go on after the load, so nothing raised while loading is recorded.
        Listen("added", "Added");
        Listen("spent", "Spent");
        Listen("not spent", "NotSpent");
        Listen("changed", "AmountChanged");
        // Registers for the types the bank actually holds, so deposits that were dropped as broken
        // are not asked for.
        bank.RegisterForChanges(a => events.Add("deposit " + Show(a)), bank.Get().Select(c => c.type!));
        return this;
    }

    /// <summary>
    /// All channels write into the same list as the deposit events, which makes the order between
    /// them visible.
    /// </summary>
    void Listen(string label, string channel) =>
        game.loop.assets.Get<CurrencyEvent>(channel).RegisterListener(a => events.Add($"{label} {Show(a)}"));

    public BankState balances => game.loop.assets.Get<BankState>("Balances");

    /// <summary>A game scene with the bank's persister, and optionally a depletion listener on Gems ahead of it.</summary>
    public Scene LoadPersisterScene(bool persistOnStart = true, bool depletionListener = false)
    {
        // Begins with a comma because it is appended after the "Saver" object. The depletion event
        // calls Record on the recorder that sits on the same object, found through the object's
        // name and the component's type.
        var listener = depletionListener
            ? $$"""
                , { "name": "Watcher", "components": [
                    { "$type": "{{Ns}}FlagRecorder" },
                    { "$type": "Kestrune.Common.Economy.CurrencyDepletionListener", "_bank": { "$asset": "Bank" }, "_type": { "$asset": "Gems" },
                      "_onCurrencyDepleted": { "calls": [ { "target": { "$ref": "Watcher", "$component": "{{Ns}}FlagRecorder" }, "method": "Record" } ] } } ] }
                """
            : "";
        // The flag is spelled out as "true" or "false" because C# formats a bool as "True", which
        // is not valid JSON.
        game.WriteContent("scenes/Game.scene.json", $$"""
            { "objects": [
                { "name": "Saver", "components": [ { "$type": "Kestrune.Common.Economy.BankPersister",
                    "_state": { "$asset": "Balances" }, "_asset": { "$asset": "Bank" }, "_persistOnStart": {{(persistOnStart ? "true" : "false")}} } ] }{{listener}} ] }
            """);
        return SceneManager.LoadScene("Game")!;
    }

    /// <summary>
    /// Keys come in the state's own order, so tests compare the order as well as the numbers.
    /// </summary>
    public string[] Stored() => [.. balances.keys.Select(k => $"{k}={balances.GetState(k)}")];

    /// <summary>
    /// Null when no loaded scene has a recorder, as when LoadPersisterScene was called without the
    /// depletion listener.
    /// </summary>
    public FlagRecorder? depletion => SceneManager.FindObjectOfType<FlagRecorder>();
}
