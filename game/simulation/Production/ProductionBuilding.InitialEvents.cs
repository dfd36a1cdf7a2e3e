using Platform.Events;
using Platform.Serialization;

namespace Velmora.Core;

public partial class ProductionBuilding
{
    /// <summary>The steps of a new building's way to its first production.</summary>
    [Serializable]
    public sealed class InitialEvents
    {
        [Serialized] SceneEvent _onPreproduction = new();
        [Serialized] SceneEvent _onProductionReady = new();
        [Serialized] SceneEvent _onProductionBegin = new();

        /// <summary>The building waits for its first carrier.</summary>
        public SceneEvent onPreproduction => _onPreproduction ??= new();

        /// <summary>The first carrier is on its way.</summary>
        public SceneEvent onProductionReady => _onProductionReady ??= new();

        /// <summary>The first carrier arrived and the producer runs.</summary>
        public SceneEvent onProductionBegin => _onProductionBegin ??= new();
    }
}
