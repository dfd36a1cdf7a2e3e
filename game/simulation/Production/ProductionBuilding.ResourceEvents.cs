using Kestrune.Common.Economy;
using Platform.Events;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

public partial class ProductionBuilding
{
    /// <summary>What goes in and out of the building, for its screens and floating texts.</summary>
    [Serializable]
    public sealed class ResourceEvents
    {
        [Serialized] SceneEvent<currency> _onResourceSink = new();
        [Serialized] SceneEvent<currency> _onResourceProduced = new();
        [Serialized] SceneEvent<currency> _onResourcePickedUp = new();
        [Serialized] SceneEvent<currency> _onResourceDeficit = new();
        [Serialized] SceneEvent<TileData> _onTargetTileChanged = new();
        [Serialized] GlobalEconomyEvent? _onBalanceChanged = null;

        /// <summary>An ingredient arrived, as a negative amount (it is used up).</summary>
        public SceneEvent<currency> onResourceSink => _onResourceSink ??= new();
        public SceneEvent<currency> onResourceProduced => _onResourceProduced ??= new();
        /// <summary>A worker took output, as a negative amount.</summary>
        public SceneEvent<currency> onResourcePickedUp => _onResourcePickedUp ??= new();
        /// <summary>The ingredient furthest behind while the building idles.</summary>
        public SceneEvent<currency> onResourceDeficit => _onResourceDeficit ??= new();
        /// <summary>Carries the building's own tile: screens showing it refresh.</summary>
        public SceneEvent<TileData> onTargetTileChanged => _onTargetTileChanged ??= new();

        /// <summary>The balance monitors' channel; none in scenes without them.</summary>
        public GlobalEconomyEvent? onBalanceChanged
        {
            get => _onBalanceChanged;
            set => _onBalanceChanged = value;
        }
    }
}
