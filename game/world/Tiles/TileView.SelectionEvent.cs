using Platform.Events;

namespace Velmora.World;

public partial class TileView
{
    /// <summary>A trigger fired when the tile is selected while in <see cref="tileState"/>.</summary>
    [Serializable]
    public class SelectionEvent
    {
        public TileState tileState;
        public SceneEvent trigger = new();
    }
}
