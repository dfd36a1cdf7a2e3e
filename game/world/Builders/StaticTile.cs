using Platform.Scenes;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// A designer's marker for one tile of a hand-made map: its terrain, its state and what stands on it. The static
/// map reads the markers under it when created, then removes them.
/// </summary>
public class StaticTile : Component
{
    public TileType Type;

    /// <summary>DISCOVERABLE leaves the tile as the map makes it.</summary>
    public TileState State = TileState.DISCOVERABLE;

    public BuildingConfig? Building;

    /// <summary>The bonus the designer placed here, or none; applied whatever the state.</summary>
    public MapBonusDefinition? Bonus;
}
