using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Events;
using Platform.Serialization;

namespace Velmora.Core;

public partial class WorldWonder
{
    /// <summary>The wonder's changes, bound by scene data to animation, sound and screens.</summary>
    [Serializable]
    public sealed class Events
    {
        [Serialized] SceneEvent<int> _onLevelChanged = new();
        [Serialized] SceneEvent<int> _onRankChanged = new();
        [Serialized] SceneEvent<currency> _developmentPointsAdded = new();

        /// <summary>Raised with the new level.</summary>
        public SceneEvent<int> onLevelChanged => _onLevelChanged ??= new();

        /// <summary>Raised with the new tier number.</summary>
        public SceneEvent<int> onRankChanged => _onRankChanged ??= new();

        /// <summary>Raised with the points the player added, after they were spent.</summary>
        public SceneEvent<currency> developmentPointsAdded => _developmentPointsAdded ??= new();
    }
}
