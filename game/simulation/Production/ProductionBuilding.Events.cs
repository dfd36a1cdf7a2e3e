using Platform.Events;
using Platform.Serialization;

namespace Velmora.Core;

public partial class ProductionBuilding
{
    /// <summary>The producer's working states, bound by scene data to animation, sound and indicators.</summary>
    [Serializable]
    public sealed class Events
    {
        [Serialized] SceneEvent _onIdle = new();
        [Serialized] SceneEvent _onProducing = new();
        [Serialized] SceneEvent _onFaint = new();
        [Serialized] SceneEvent _onRecover = new();
        [Serialized] SceneEvent<bool> _onOverproduction = new();

        public SceneEvent onIdle => _onIdle ??= new();
        public SceneEvent onProducing => _onProducing ??= new();
        public SceneEvent onFaint => _onFaint ??= new();
        public SceneEvent onRecover => _onRecover ??= new();

        /// <summary>True while the output storage is full.</summary>
        public SceneEvent<bool> onOverproduction => _onOverproduction ??= new();
    }
}
