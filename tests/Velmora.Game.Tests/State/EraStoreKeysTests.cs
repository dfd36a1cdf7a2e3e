/*
 * Checks which key a state store uses for a chapter or a discovery: the old key if a record
 * already sits under it, otherwise the identifier.
 */
using Velmora.Core;
using Velmora.Game.Tests.Eras;

namespace Velmora.Game.Tests.State;

/// <summary>Older saves keyed a chapter's record by its symbol and a discovery's by its asset name; those keys keep being used.</summary>
public sealed class EraStoreKeysTests : IDisposable
{
    readonly EraWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true, "S1")]
    [InlineData(false, "c0000000000000000000000000000011")]
    public void AChapterTakesItsSymbolsRecordWhenTheStoreHoldsOne(bool legacy, string key)
    {
        var store = _world.world.Create<EraChapterStateCollection>("EraRanks");
        // Asking for a key creates its record, so this plants an old-style entry; without it the
        // lookup below starts a fresh record, whose Counter is -1.
        if (legacy) store.GetState("S1").Counter = 2;

        var record = store.GetState(_world.Chapter("S1"));

        Assert.Equal([key], store.keys);
        Assert.Equal(legacy ? 2 : -1, record.Counter);
    }

    [Theory]
    [InlineData(true, "A")]
    [InlineData(false, "d0000000000000000000000000000001")]
    public void ADiscoveryTakesItsAssetNamesRecordWhenTheStoreHoldsOne(bool legacy, string key)
    {
        var store = _world.world.Create<EraState>("StoneState");
        if (legacy) store.GetState("A").Level = 1;
        var discovery = _world.Get<Discovery>("A");

        // Restoring comes first and brings the discovery to the stored level; the lookup after it
        // must not add a second key.
        _world.stone.RestoreState(store);
        store.GetState(discovery);

        Assert.Equal([key], store.keys);
        Assert.Equal(legacy ? 1 : 0, discovery.level);
    }
}
