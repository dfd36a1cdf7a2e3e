using Platform.Events;

namespace Velmora.World;

public partial class TileView
{
    /// <summary>A trigger told on every state change whether the tile is now in <see cref="tileState"/>.</summary>
    [Serializable]
    public class StateEvent
    {
        public TileState tileState;
        public SceneEvent<bool> trigger = new();
    }
}
