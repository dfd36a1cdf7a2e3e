using System.Numerics;
using Kestrune.Common.Quests;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Shows land of a terrain: the tile of that type nearest the map's centre. Distances are compared as decimals,
/// so floats that differ only past their precision tie, and a tie goes to the later tile.
/// </summary>
public class GoToTileOfType : GoToTileListener
{
    protected override TileData? FindTileFor(Quest quest) =>
        quest.context.subject is TileSubject subject ? FindTileOfType(subject.TileType) : null;

    /// <summary>The tile of the type that can be bought nearest the centre.</summary>
    public TileData? FindTileOfType(TileType tileType) => Nearest(tileType, purchasableOnly: true);

    /// <summary>The tile of the type nearest the centre that has no building, whatever its state.</summary>
    public TileData? FindClosest(TileType tileType) => Nearest(tileType, purchasableOnly: false);

    TileData? Nearest(TileType tileType, bool purchasableOnly)
    {
        if (map is not { isInitialized: true } world) return null;
        var centre = world.GetMapCenter().position;
        TileData? nearest = null;
        decimal best = decimal.MaxValue;
        foreach (var tile in tiles)
        {
            if (tile.type != tileType) continue;
            if (purchasableOnly ? !tile.isPurchasable : tile.isOccupied) continue;
            decimal distance = (decimal)Vector3.Distance(tile.position, centre);
            if (distance > best) continue;
            best = distance;
            nearest = tile;
        }
        return nearest;
    }
}
