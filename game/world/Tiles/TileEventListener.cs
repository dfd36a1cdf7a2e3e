using Kestrune.Common.Events;
using Platform.Events;

namespace Velmora.World;

/// <summary>Forwards a tile channel to its response, then to the responses for the tile's terrain in array order.</summary>
public class TileEventListener : AbstractEventListener<TileEvent, TileData>
{
    public TileSpecificResponse[] responses = [];

    protected override void OnEventTriggered(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        foreach (var entry in responses)
            if (entry is not null && entry.type == tile.type) entry.response.Invoke();
    }

    /// <summary>A response for tiles of one terrain.</summary>
    [Serializable]
    public class TileSpecificResponse
    {
        public TileType type;
        public SceneEvent response = new();
    }
}
