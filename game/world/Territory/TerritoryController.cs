using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// The one place the player's territory grows: unlocking a tile sets its state and discovers the tiles around it.
/// Listens to the map for as long as it lives, to know the town hall tile.
/// </summary>
public class TerritoryController : Component, IMapListener
{
    const string TownHallMark = "hall";
    const string MammothMark = "Mammoth";

    [Serialized] Map? _map = null;

    TileData? _townhallTile;

    /// <summary>Raised with all tiles when the map is built.</summary>
    public SceneEvent<TileData[]> onMapInitialized = new();

    /// <summary>The last tile that became a town hall; null until one is built.</summary>
    public TileData? townHallTile => _townhallTile;

    public Map map => _map ?? throw new InvalidOperationException($"{name}: TerritoryController has no map set");

    protected override void Awake()
    {
        // Registered for the controller's whole life, so changes made while it is disabled still count.
        map.RegisterMapListener(this);
    }

    protected override void OnDestroy()
    {
        _map?.UnregisterMapListener(this);
    }

    public void UnlockTile(TileData tile, TileState state, BuildingType buildingType, string? buildingName)
    {
        ArgumentNullException.ThrowIfNull(tile);
        map.SetTileState(tile, state, buildingType, buildingName);
        DiscoverNeighborTiles(tile);
    }

    public void UnlockTile(TileData tile, TileState state)
    {
        ArgumentNullException.ThrowIfNull(tile);
        map.SetTileState(tile, state);
        DiscoverNeighborTiles(tile);
    }

    /// <summary>Makes the tile owned and empty: after a demolition, and around a newly founded town.</summary>
    public void SetTileFree(TileData tile) => UnlockTile(tile, TileState.FREE);

    /// <summary>
    /// Shows the hidden neighbours that touch land. Open sea stays hidden, so the discovered area follows the
    /// coasts instead of spreading over the water.
    /// </summary>
    public void DiscoverNeighborTiles(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        foreach (var cell in tile.neighbors)
        {
            if (cell is not TileData neighbour) continue;
            if (neighbour.state != TileState.DISCOVERABLE || !neighbour.IsConnectedToLand()) continue;
            map.SetTileState(neighbour, TileState.DISCOVERED);
        }
    }

    public void OnMapInitialized(TileData[] tiles) => onMapInitialized.Invoke(tiles);

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
    {
        if (IsTownHall(tile)) _townhallTile = tile;
    }

    static bool IsTownHall(TileData tile) =>
        tile.buildingType == BuildingType.Warehouse
        && tile.buildingName is { } buildingName
        && (buildingName.Contains(TownHallMark, StringComparison.Ordinal) || buildingName.Contains(MammothMark, StringComparison.Ordinal));
}
