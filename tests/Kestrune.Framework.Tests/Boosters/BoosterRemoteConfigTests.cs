/*
 * Checks that values fetched from a remote config file override what the booster assets were
 * written with. LoadAfterFetch completes the fetch first and loads the boosters afterwards, so the
 * entries are already there when the assets come in. The controller keeps state outside the
 * fixture, so it is reset both before and after a test.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Boosters;

/// <summary>Operators rebalance boosters through remote-config.json, keyed by asset name and identifier.</summary>
public sealed class BoosterRemoteConfigTests : IDisposable
{
    /// <summary>
    /// The name and identifier must match those BoosterContent writes, or the entry would address
    /// no booster.
    /// </summary>
    const string PlainKey = "Plain[00112233445566778899aabbccddeeff]";
    const string BoostKey = "Boost[0123456789abcdef0123456789abcdef]";
    const string CoinBoostKey = "CoinBoost[fedcba9876543210fedcba9876543210]";

    readonly GameFixture _game = new();

    public BoosterRemoteConfigTests() => RemoteConfigController.ResetForTests();

    public void Dispose()
    {
        RemoteConfigController.ResetForTests();
        _game.Dispose();
    }

    /// <summary>Fetches the values before the boosters are enabled, then loads them, as a later scene's assets are.</summary>
    BoosterContent LoadAfterFetch(string remoteJson)
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "remote-config.json"), remoteJson);
        var controller = new SceneObject("Remote", typeof(RemoteConfigController)).GetComponent<RemoteConfigController>()!;
        int completions = 0;
        // The listener is added before the fetch starts, so the completion cannot be missed.
        controller.onFetchComplete.AddListener(() => completions++);
        controller.FetchConfiguration();
        Assert.True(_game.RunUntil(() => completions > 0, 100_000));
        return new BoosterContent(_game).Load();
    }

    // Each booster kind set to level 2 (the plain one on) reads the boost the entry gives it.
    [Theory]
    [InlineData(PlainKey, """{ "_boostValue": 3 }""", "Plain", 3.0)]
    [InlineData(PlainKey, """{ "_type": 1 }""", "Plain", 1.5)]
    [InlineData(BoostKey, """{ "_boost": { "_value": { "_baseValue": 4 } } }""", "Boost", 4.5)]
    [InlineData(CoinBoostKey, """{ "_boost": { "_value": { "_baseValue": 5 } } }""", "CoinBoost", 6.0)]
    public void AnEntryChangesTheBoostersValue(string key, string entry, string booster, double modifier)
    {
        // An entry replaces only the fields it names. Boost keeps its step of 0.5, so a base of 4
        // reads 4.5 at level 2, and CoinBoost keeps its step of 1, so a base of 5 reads 6.
        // Changing only the type of Plain leaves its 1.5 as it was.
        var content = LoadAfterFetch($$"""{ "{{key}}": {{entry}} }""");
        content.plain.SetActive(true);
        content.boost.SetLevel(2);
        content.coinBoost.SetLevel(2);

        var changed = _game.loop.assets.Get<Booster>(booster);
        Assert.Equal(modifier, changed.modifier, 9);
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void AnEntryChangesATimedBoostersPeriodAndLevels()
    {
        var coinBoost = LoadAfterFetch($$"""{ "{{CoinBoostKey}}": { "_boostTime": { "_baseValue": 600 }, "_boost": { "_maxLevel": 2 } } }""").coinBoost;

        // With periods of 10 minutes and two levels at most, the three calls reach 10, 20 and
        // again 20 minutes.
        coinBoost.ExtendTimeout();
        coinBoost.ExtendTimeout();
        coinBoost.ExtendTimeout();

        Assert.Equal((2, TimeSpan.FromMinutes(20)), (coinBoost.level, coinBoost.timeLeft));
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void APeriodOfZeroIsRefusedAndTheDesignerPeriodKept()
    {
        var coinBoost = LoadAfterFetch($$"""{ "{{CoinBoostKey}}": { "_boostTime": { "_baseValue": 0 } } }""").coinBoost;

        // The refusal costs one logged error that names the entry's key, and the hour from the
        // asset stays in force.
        Assert.Equal(TimeSpan.FromHours(1), coinBoost.boostTime);
        var error = Assert.Single(_game.Logged(LogLevel.Error));
        Assert.Contains(CoinBoostKey, error.message, StringComparison.Ordinal);
    }
}
