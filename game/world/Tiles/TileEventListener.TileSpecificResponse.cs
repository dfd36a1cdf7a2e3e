using Platform.Events;

namespace Velmora.World;

public partial class TileEventListener
{
    /// <summary>A response for tiles of one terrain.</summary>
    [Serializable]
    public class TileSpecificResponse
    {
        public TileType type;
        public SceneEvent response = new();
    }
}
