/*
 * Follows a remote configuration value from a file on disk into a reward pool and out again
 * through a draw. The test writes content, a scene and the remote file, then loads the content and
 * the scene, fetches, and draws. The remote controller is reset before and after each test, so
 * that state left by one test does not reach another.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Rewards;

/// <summary>Remote values reach a pool's slots: counts, and candidates named by name and identifier.</summary>
public sealed class RewardPoolRemoteTests : IDisposable
{
    const string PoolId = "7a0c3e5f9b1d4f2a8c6e0b4d2f6a8c2e";
    const string StoneId = "7a0c3e5f9b1d4f2a8c6e0b4d2f6a8c3e";
    const string Item = "Kestrune.Framework.Tests.Rewards.TestPoolItem";
    readonly GameFixture _game = new();

    public RewardPoolRemoteTests() => RemoteConfigController.ResetForTests();

    public void Dispose()
    {
        RemoteConfigController.ResetForTests();
        _game.Dispose();
    }

    [Fact]
    public void ARemoteValueReplacesASlotsCountAndCandidates()
    {
        foreach (var name in new[] { "Wood", "Stone" })
            _game.WriteContent($"assets/{name}.json", $$"""{ "$type": "Kestrune.Framework.Tests.Banking.TestResource", "$name": "{{name}}" }""");
        _game.WriteContent("assets/WoodItem.json", $$"""{ "$type": "{{Item}}", "$name": "WoodItem", "_identifier": "7a0c3e5f9b1d4f2a8c6e0b4d2f6a8c4e", "currency": { "$asset": "Wood" } }""");
        _game.WriteContent("assets/StoneItem.json", $$"""{ "$type": "{{Item}}", "$name": "StoneItem", "_identifier": "{{StoneId}}", "currency": { "$asset": "Stone" } }""");
        _game.WriteContent("assets/Chest.json", $$"""
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest", "_identifier": "{{PoolId}}",
              "_pool": [ { "count": { "_baseValue": 1 }, "items": [ { "$asset": "WoodItem" } ] } ] }
            """);
        // The resolver's index lists both items, so StoneItem can be found by the remote value
        // although the pool's own content never refers to it.
        _game.WriteContent("scenes/Index.scene.json", """
            { "objects": [ { "name": "Index", "components": [ { "$type": "Kestrune.Common.Economy.IdentifiableResolver",
                "_index": [ { "$asset": "WoodItem" }, { "$asset": "StoneItem" } ] } ] } ] }
            """);
        // The outer key and the candidate are both written as a name followed by the identifier in
        // brackets. The pool starts with a count of 1 and WoodItem, so both values here differ
        // from the content.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "remote-config.json"), $$"""
            { "Chest[{{PoolId}}]": { "_pool": [ { "count": { "_baseValue": 4 }, "items": [ "StoneItem[{{StoneId}}]" ] } ] } }
            """);
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Index"));

        var controller = new SceneObject("Remote", typeof(RemoteConfigController)).GetComponent<RemoteConfigController>()!;
        int fetched = 0;
        // The listener is added before the fetch starts, so completion cannot be missed; the loop
        // below waits on this counter.
        controller.onFetchComplete.AddListener(() => fetched++);
        controller.FetchConfiguration();
        Assert.True(_game.RunUntil(() => fetched > 0, 100_000));
        _game.RunFrames(3);

        // Four units of Stone prove that both parts were replaced: an unchanged count would pay 1,
        // and unchanged candidates would pay Wood.
        var amount = Assert.Single(_game.loop.assets.Get<RewardPool>("Chest").Draw().rewards);
        Assert.Equal((4.0, "Stone"), ((double)amount, amount.type?.name));
        Assert.Empty(_game.Logged(LogLevel.Error));
    }
}
