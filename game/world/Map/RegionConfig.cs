using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>A region's designer data: its name, the era that opens it, its unlock cost and the price of its tiles.</summary>
[RemoteConfig]
public class RegionConfig : ConfigBase
{
    /// <summary>The name shown for the region.</summary>
    public string RegionName = "";

    /// <summary>The era the player must reach before the region can be unlocked.</summary>
    public EraDefinition? EraDependency;

    /// <summary>What unlocking the region costs.</summary>
    [NonNegative] public currency[] UnlockCost = [];

    /// <summary>A tile's price by its level (its distance from the region's primary tile).</summary>
    [Serialized, NonNegative] ScalableCurrency _priceBase = new();

    /// <summary>Whether every tile already explored in the region adds one to the price.</summary>
    [Serialized] bool _scaleWithTileCount = true;

    /// <summary>
    /// The price of a tile of the region: the base at level max(1, d), d the hex distance to the region's primary
    /// tile (1 without one), doubled for water; plus the region's explored tiles when so scaled.
    /// </summary>
    public currency GetPrice(Map.Region region, TileData tile)
    {
        ArgumentNullException.ThrowIfNull(region);
        ArgumentNullException.ThrowIfNull(tile);
        int distance = region.GetPrimaryTile() is { } primary ? tile.DistanceTo(primary) : 1;
        if (tile.type == TileType.Water) distance *= 2;
        var price = _priceBase.GetValue(Math.Max(1, distance));
        return _scaleWithTileCount ? price + region.stats.exploredTiles : price;
    }
}
