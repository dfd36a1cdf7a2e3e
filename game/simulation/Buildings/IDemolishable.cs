using Kestrune.Common.Economy;
using Velmora.World;

namespace Velmora.Core;

/// <summary>Something on a tile the player may pull down, getting part of its construction costs back.</summary>
public interface IDemolishable
{
    TileData? tile { get; }

    ConstructionPlan? plan { get; }

    bool isDemolishable { get; }

    /// <summary>The share of the construction costs given back.</summary>
    double costsRecoveryRate { get; }

    currency[] GetConstructionCostsRecovered();

    void Demolish();
}
