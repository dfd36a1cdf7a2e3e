using System.Numerics;
using Platform.Core;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// One tile of the map: its terrain, its progress and what stands on it. Game code changes the state through
/// <see cref="Map.SetTileState(TileData, TileState)"/> only, so regions and listeners stay in step.
/// </summary>
public class TileData : HexCell
{
    TileState _state;
    readonly TileType _type;
    object? _tileObject;
    TileBonus? _tileBonus;
    int _pickupPointIndex = HexMetrics.PICKUP_POINT_INDEX;
    BuildingType _buildingType = BuildingType.None;
    string? _buildingName;
    int _assignedNeighbourId = NoId;

    public TileData(int id, Vector3 position, HexCoordinates coordinates, int elevation, float variance)
        : base(id, position, coordinates, elevation, variance)
    {
        _type = (TileType)elevation;
    }

    public TileState state => _state;
    public TileType type => _type;
    /// <summary>The map object standing on the tile: a building, a construction or an exploration site.</summary>
    public object? tileObject => _tileObject;
    public TileBonus? bonus => _tileBonus;
    public BuildingType buildingType => _buildingType;
    /// <summary>The asset name of the building config standing or being built here; null when none.</summary>
    public string? buildingName => _buildingName;
    public int assignedNeighbourId => _assignedNeighbourId;

    public bool isDiscoverable => _state == TileState.DISCOVERABLE;
    public bool isDiscovered => _state > TileState.DISCOVERABLE;
    public bool isPurchasable => _state == TileState.DISCOVERED;
    public bool isFree => _state == TileState.FREE;
    public bool isConstruction => _state == TileState.CONSTRUCTION;
    public bool isOccupied => _state == TileState.OCCUPIED;
    public bool isPlayerTerritory => _state > TileState.EXPLORING;
    public bool isNeighbourAssigned => _assignedNeighbourId != NoId;

    /// <summary>Where walkers stop on this tile.</summary>
    public Vector3 pickupPoint => GetPickupPoint();
    public Vector3 pickupPointLocal => GetPickupPoint() - position;

    /// <summary>Stores the state; a Mountain never goes back to hidden. Refreshes the node links of all six edges.</summary>
    public void SetState(TileState state)
    {
        if (state <= TileState.DISCOVERABLE && _type == TileType.Mountain) return;
        if (state == TileState.FREE)
        {
            _tileObject = null;
            _buildingName = null;
            _buildingType = BuildingType.None;
        }
        _state = state;
        // Walkability of every edge depends on this tile's state.
        for (int d = 0; d < HexMetrics.HEX_EDGES_COUNT; d++)
        {
            var direction = (HexDirection)d;
            var neighbour = GetNeighbor(direction);
            if (neighbour is not null) UpdateConnections(direction, neighbour);
        }
    }

    /// <summary>As <see cref="SetState(TileState)"/>, then stores the building, even on a tile that became FREE.</summary>
    public void SetState(TileState state, BuildingType buildingType, string? buildingName)
    {
        SetState(state);
        _buildingType = buildingType;
        _buildingName = buildingName;
    }

    public void SetTileObject(object? mapObject) => _tileObject = mapObject;

    public void SetTileBonus(TileBonus? tileBonus) => _tileBonus = tileBonus;

    /// <exception cref="IndexOutOfRangeException">The index is not one of the 12 perimeter nodes.</exception>
    public void SetPickupPointIndex(int index)
    {
        if (index < 0 || index >= HexMetrics.HEX_NODES_COUNT)
            throw new IndexOutOfRangeException(string.Format("Index provided: {0}, but length is {1}", index, HexMetrics.HEX_NODES_COUNT));
        _pickupPointIndex = index;
    }

    public Vector3 GetPickupPoint() => nodes[_pickupPointIndex].position;

    public bool IsConnectedToLand()
    {
        foreach (var neighbour in neighbors)
            if (neighbour is not null && neighbour.elevation > 0) return true;
        return false;
    }

    /// <summary>
    /// Walkers follow edges of explored land and of the land bordering it: at least one side is EXPLORING or beyond
    /// and at least one side is walkable terrain.
    /// </summary>
    public override bool IsEdgeWalkable(HexDirection direction)
    {
        var neighbour = GetNeighbor(direction);
        if (neighbour is null) return false;
        var other = neighbour as TileData;
        bool explored = _state >= TileState.EXPLORING || (other is not null && other._state >= TileState.EXPLORING);
        return explored && (IsElevationWalkable(elevation) || IsElevationWalkable(neighbour.elevation));
    }

    public static bool IsElevationWalkable(int elevation) => elevation > 0 && elevation != (int)TileType.Mountain;

    /// <summary>-1 clears; another id is kept only when it names one of the six neighbours.</summary>
    public void SetAssignedNeighbour(int neighbourId)
    {
        if (neighbourId == NoId)
        {
            _assignedNeighbourId = NoId;
            return;
        }
        foreach (var neighbour in neighbors)
        {
            if (neighbour is null || neighbour.id != neighbourId) continue;
            _assignedNeighbourId = neighbourId;
            return;
        }
        Log.Warning(string.Format("Neighbour to assign with given id {0} was not found", neighbourId));
    }

    public TileData? GetAssignedNeighbour()
    {
        if (_assignedNeighbourId == NoId) return null;
        foreach (var neighbour in neighbors)
            if (neighbour is not null && neighbour.id == _assignedNeighbourId) return neighbour as TileData;
        return null;
    }

    public int DistanceTo(TileData to) => coordinates.DistanceTo(to.coordinates);

    /// <summary>A fresh tile in the cell's place, with none of the tile's own state.</summary>
    public static TileData Copy(HexCell cell) =>
        new(cell.id, cell.position, cell.coordinates, cell.elevation, cell.variance);

    public override string ToString() =>
        string.Format("Tile type: {0}, Tile state: {1}, Map object: {2} {3}", _type, _state, _tileObject, base.ToString());
}
