using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Assets;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Economy;

/// <summary>
/// What exploring a tile costs and how long it takes, and what finishing one early costs. Prices and times are
/// looked up by the tile's levels (<see cref="TilePriceLevel"/>), the rule a region's tile price follows too.
/// </summary>
public class LandPriceDefinition : DataAsset
{
    /// <summary>A price and the exploration time that go with it.</summary>
    public readonly record struct ExplorationPrice(currency price, TimeSpan duration);

    [Serialized] Map? _map = null;
    [Serialized, NonNegative] ScalableCurrency _priceBase = new();
    /// <summary>Whether every tile already explored in the region raises the price by one level.</summary>
    [Serialized] bool _scaleWithTileCount = true;
    /// <summary>Finishing early, by the whole minutes left plus one.</summary>
    [Serialized, NonNegative] ScalableCurrency _explorationSpeedUpPrice = new();
    [Serialized, NonNegative] int _speedUpPriceMaxCap = int.MaxValue;
    /// <summary>Whole seconds of exploration by level.</summary>
    [Serialized, NonNegative] ScalableInteger _timeBase = new();
    [Serialized, NonNegative] int _timeMaxCap = int.MaxValue;

    public Map map => _map ?? throw new InvalidOperationException($"Land price {name} has no map set");

    /// <summary>
    /// The price at the tile's price level (its distance level, plus the region's explored tiles when scaling), and
    /// the time at its distance level, at most the cap.
    /// </summary>
    public ExplorationPrice GetPrice(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var region = map.GetRegion(tile);
        var price = _priceBase.GetValue(TilePriceLevel.ForPrice(region, tile, _scaleWithTileCount));
        long seconds = Math.Min(_timeMaxCap, _timeBase.GetValue(TilePriceLevel.ByDistance(region, tile)));
        return new ExplorationPrice(price, TimeSpan.FromSeconds(Math.Max(0, seconds)));
    }

    /// <summary>Finishing with <paramref name="timeLeft"/> to go: level 1 up to 59 s, 2 from 60 s; never above the cap.</summary>
    public currency GetSpeedUpPrice(TimeSpan timeLeft)
    {
        int level = Math.Max(1, (int)Math.Min(int.MaxValue - 1, Math.Max(0d, timeLeft.TotalMinutes)) + 1);
        var full = _explorationSpeedUpPrice.GetValue(level);
        return currency.OfValue(Math.Truncate(Math.Min((double)full, _speedUpPriceMaxCap)), full.type);
    }
}
