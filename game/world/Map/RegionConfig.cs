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

    /// <summary>Whether every tile already explored in the region raises the price by one level.</summary>
    [Serialized] bool _scaleWithTileCount = true;

    /// <summary>
    /// The price of a tile of the region: the base at the tile's price level (<see cref="TilePriceLevel.ForPrice"/>),
    /// the rule the land price follows too.
    /// </summary>
    public currency GetPrice(Map.Region region, TileData tile) =>
        _priceBase.GetValue(TilePriceLevel.ForPrice(region, tile, _scaleWithTileCount));
}
