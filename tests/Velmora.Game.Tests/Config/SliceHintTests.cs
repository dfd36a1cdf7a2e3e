using Velmora.Core;

namespace Velmora.Game.Tests.Config;

/// <summary>
/// The engine walk asks every producer's parameters for their memory ahead of the update, whatever
/// state the config is in: a hint that threw would stop the walk for every object after it.
/// </summary>
public sealed class SliceHintTests : IDisposable
{
    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AProductionConfigWithoutItsBuildingIsHintedWithoutFault()
    {
        var config = _game.Create<ProductionConfig>("Loose");

        ((ResourceProducer.IParams)config).PrefetchSliceReads();

        Assert.Null(config.building);
        Assert.Throws<InvalidOperationException>(() => config.storageCapacity);
    }
}
