/*
 * Tests a currency exchange loaded from JSON that turns Coins into Wood at 5 and into Gems at 3.
 * The constructor writes the world's content, adds the exchange asset and only then loads, so the
 * asset is on disk when it is read.
 */
using Kestrune.Common.Economy;

namespace Kestrune.Framework.Tests.Banking;

public sealed class CurrencyExchangeTests : IDisposable
{
    readonly BankWorld _world = new();

    public CurrencyExchangeTests()
    {
        _world.Write();
        _world.game.WriteContent("assets/Exchange.json", """
            { "$type": "Kestrune.Common.Economy.CurrencyExchange", "$name": "Exchange",
              "_elements": [ { "key": { "$asset": "Coins" }, "state": [
                  { "_baseValue": { "_value": 5, "_type": { "$asset": "Wood" } } },
                  { "_baseValue": { "_value": 3, "_type": { "$asset": "Gems" } } } ] } ] }
            """);
        _world.Load();
    }

    public void Dispose() => _world.Dispose();

    CurrencyExchange exchange => _world.game.loop.assets.Get<CurrencyExchange>("Exchange");

    [Theory]
    [InlineData(7, 21)]
    [InlineData(3e9, 9e9)]
    public void ExchangeMultipliesTheRateByTheWholeAmount(double coins, double gems)
    {
        // At a rate of 3, 7 Coins give 21 Gems. The case of 3e9 gives 9e9, beyond the range of a
        // 32-bit integer.
        var result = exchange.Exchange(_world.Coins(coins), _world.gems);

        Assert.Equal(gems, (double)result);
        Assert.Same(_world.gems, result.type);
    }

    [Fact]
    public void AMissingRateIsAnError()
    {
        Assert.Equal(5, (double)exchange.GetExchangeRate(_world.coins, _world.wood));
        // Wood has no entry of its own, while Coins has one without a Plank rate, and the two
        // cases throw different exceptions.
        Assert.Throws<KeyNotFoundException>(() => exchange.GetExchangeRate(_world.wood, _world.coins));
        Assert.Throws<InvalidOperationException>(() => exchange.GetExchangeRate(_world.coins, _world.plank));
    }
}
