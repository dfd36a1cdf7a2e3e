/*
 * Reads the unlock cost of one reward pool from designer JSON or from a remote-config file and
 * expects the same cut toward zero, with the currency type still Gold. The remote cases write
 * their file first, load the content and then run a fetch, which changes the loaded asset. The
 * remote configuration is reset before and after each test, so no values carry over.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Currency;

/// <summary>An amount read from designer content or from remote values is cut toward zero, as any amount made in code.</summary>
public sealed class WholeAmountReadTests : IDisposable
{
    const string PoolId = "7a0c3e5f9b1d4f2a8c6e0b4d2f6a8c1e";
    readonly GameFixture _game = new();

    public WholeAmountReadTests() => RemoteConfigController.ResetForTests();

    public void Dispose()
    {
        RemoteConfigController.ResetForTests();
        _game.Dispose();
    }

    [Theory]
    [InlineData(2.9, false, 2.0)]
    [InlineData(-2.9, false, -2.0)]
    [InlineData(2.9, true, 2.0)]
    [InlineData(-2.9, true, -2.0)]
    public void AFractionalAmountIsCutTowardZero(double read, bool remote, double expected)
    {
        _game.WriteContent("assets/Gold.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Gold" }""");
        // The remote cases design a 5, so a result of 2 proves that the remote value arrived.
        // Invariant formatting keeps the decimal point that JSON needs.
        string designed = FormattableString.Invariant($"{(remote ? 5 : read)}");
        _game.WriteContent("assets/Chest.json", $$"""
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest", "_identifier": "{{PoolId}}",
              "UnlockCost": { "_value": {{designed}}, "_type": { "$asset": "Gold" } } }
            """);
        // The key joins the asset's name and identifier. The remote value leaves out _type, so the
        // type checked at the end has to survive from the designed amount.
        if (remote)
            File.WriteAllText(Path.Combine(Application.persistentDataPath, "remote-config.json"),
                FormattableString.Invariant($$"""{ "Chest[{{PoolId}}]": { "UnlockCost": { "_value": {{read}} } } }"""));
        _game.LoadContent();
        if (remote) Fetch();

        var cost = _game.loop.assets.Get<RewardPool>("Chest").UnlockCost;

        Assert.Equal(expected, (double)cost);
        Assert.Equal("Gold", cost.type?.name);
    }

    /// <summary>
    /// Listens before it starts the fetch, so the completion cannot be missed, then runs the game
    /// until it comes. Three more frames pass before the caller reads the asset.
    /// </summary>
    void Fetch()
    {
        var controller = new SceneObject("Remote", typeof(RemoteConfigController)).GetComponent<RemoteConfigController>()!;
        int count = 0;
        controller.onFetchComplete.AddListener(() => count++);
        controller.FetchConfiguration();
        Assert.True(_game.RunUntil(() => count > 0, 100_000));
        _game.RunFrames(3);
    }
}
