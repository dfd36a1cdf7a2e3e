using Platform.Events;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

public partial class Worker
{
    /// <summary>The worker's reactions, bound by scene data to its walking agent, animation, sound and piles.</summary>
    [Serializable]
    public sealed class Events
    {
        [Serialized] SceneEvent _onInitialized = new();
        [Serialized] SceneEvent _onIdle = new();
        [Serialized] SceneEvent<TileData?, TileData?> _onMoveTo = new();
        [Serialized] SceneEvent<float> _onSpeedChanged = new();
        [Serialized] SceneEvent _onStopped = new();
        [Serialized] SceneEvent _onPickup = new();
        [Serialized] SceneEvent _onDrop = new();
        [Serialized] SceneEvent<bool> _onUpgradeAvailable = new();
        [Serialized] SceneEvent<int> _onLevelChanged = new();

        // Run-time only: the production building listens, no scene data binds it.
        readonly SceneEvent _onEnergyDepleted = new();

        public SceneEvent onInitialized => _onInitialized;
        public SceneEvent onIdle => _onIdle;
        public SceneEvent onEnergyDepleted => _onEnergyDepleted;
        /// <summary>From tile (none: straight to the target's centre), to tile.</summary>
        public SceneEvent<TileData?, TileData?> onMoveTo => _onMoveTo;
        public SceneEvent<float> onSpeedChanged => _onSpeedChanged;
        public SceneEvent onStopped => _onStopped;
        public SceneEvent onPickup => _onPickup;
        public SceneEvent onDrop => _onDrop;
        public SceneEvent<bool> onUpgradeAvailable => _onUpgradeAvailable;
        public SceneEvent<int> onLevelChanged => _onLevelChanged;
    }
}
