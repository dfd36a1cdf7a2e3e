using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// The designer's first buildings of a new game: tile markers under this object, each standing at its offset from
/// this object as an offset from the map's centre, so the layout stays around the town hall whatever size the
/// generated map has. <see cref="Place"/> is bound to the generated map's founding, which a restored map never
/// raises: a saved game keeps what its player made of these tiles. The markers go once placed.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class StartingBuildings : Component
{
    [Serialized] Map? _map = null;

    [Resolve] public TerritoryController? tc { get; set; }

    Map map => _map ?? throw new InvalidOperationException($"{name}: StartingBuildings has no map set");

    /// <summary>
    /// Unlocks each marker's tile in the marker's state, with its building when it has one; a marker off the map is
    /// logged and left out, a DISCOVERABLE one changes nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">No map, or no territory controller to unlock the tiles with.</exception>
    public void Place()
    {
        var territory = tc ?? throw new InvalidOperationException($"{name}: StartingBuildings found no TerritoryController");
        var centre = map.GetMapCenter().position;
        var origin = transform.position;
        foreach (var marker in GetComponentsInChildren<StaticTile>(includeInactive: true))
        {
            var at = centre + (marker.transform.position - origin);
            if (map.GetCell(at) is not { } tile)
            {
                Log.Error($"{name}: starting tile {marker.name} falls at {at}, off the {map.sizeX} by {map.sizeZ} map; it is left out", this);
                continue;
            }
            if (marker.State == TileState.DISCOVERABLE) continue;
            if (marker.Building is { } building) territory.UnlockTile(tile, marker.State, building.type, building.name);
            else territory.UnlockTile(tile, marker.State);
        }
        foreach (var marker in GetComponentsInChildren<StaticTile>(includeInactive: true))
            if (marker.sceneObject != sceneObject) PlatformObject.Destroy(marker.sceneObject);
    }
}
