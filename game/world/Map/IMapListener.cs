namespace Velmora.World;

/// <summary>Told when the map is built and after every tile-state change, in registration order.</summary>
public interface IMapListener
{
    void OnMapInitialized(TileData[] map);

    void OnTileDataChanged(TileData tile, TileState oldState, TileState newState);
}
