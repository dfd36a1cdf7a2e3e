using Platform.Events;

namespace Velmora.World;

public partial class TileClickEventListener
{
    /// <summary>One event per kind of tile a click lands on.</summary>
    [Serializable]
    public class Events
    {
        public SceneEvent<TileData> onClickClearing = new();
        public SceneEvent<TileData> onClickFree = new();
        public SceneEvent<TileData> onClickOccupied = new();
        public SceneEvent<TileData> onClickDiscovered = new();
        public SceneEvent<TileData> onClickUndiscovered = new();
    }
}
