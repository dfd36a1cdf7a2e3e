using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// A building whose worker carries resources between its tile and a target tile, normally the nearest occupied
/// warehouse. Production buildings, houses, construction sites and warehouses build on it; on its own it publishes
/// nothing and only keeps its target (the map's plain building tiles use it so).
/// </summary>
public class ResourceBuilding : MapObject, IDemolishable
{
    /// <summary>The bank the building pays from and its warehouse fills.</summary>
    [Serialized] Bank? _bank = null;

    /// <summary>The building's transporter worker.</summary>
    [Serialized] Worker? _worker = null;

    /// <summary>The config of the building's kind, for buildings whose plan does not come from a config of their own.</summary>
    [Serialized] BuildingConfig? _buildingConfig = null;

    // Run-time only: the pickup-point setter and the building's own parts listen, no scene data binds it.
    readonly SceneEvent<ResourceBuilding> _onTargetTileChanged = new();

    TileData? _targetTile;

    public Bank? bank
    {
        get => _bank;
        set => _bank = value;
    }

    public Worker? worker
    {
        get => _worker;
        set => _worker = value;
    }

    /// <summary>The tile the worker carries to; none until one is set.</summary>
    public TileData? targetTile => _targetTile;

    public bool isDemolished { get; private set; }

    /// <summary>Raised with the building after the target tile was stored, before the building's own hook.</summary>
    public SceneEvent<ResourceBuilding> onTargetTileChanged => _onTargetTileChanged;

    public override object? tileObject => null;

    public virtual Sprite? icon => buildingConfig?.icon;

    /// <summary>Whether the building works: for this plain building, whether it publishes anything.</summary>
    public virtual bool isActive => tileObject is not null;

    /// <summary>The building's kind: its plan's building, else the config set on it.</summary>
    public virtual BuildingConfig? buildingConfig => plan?.building ?? _buildingConfig;

    public virtual ConstructionPlan? plan => _buildingConfig?.constructionPlan;

    public virtual bool isDemolishable => plan?.demolishable ?? false;

    public virtual double costsRecoveryRate => plan?.constructionCostsRecoveryRate ?? 0d;

    public virtual currency[] GetConstructionCostsRecovered() => plan?.GetRecoveredCosts(1) ?? [];

    protected override void Initialize() { }

    /// <summary>A depot on the building's bank whose sinks and provides reach <see cref="OnDepotSink"/> and <see cref="OnDepotProvide"/>.</summary>
    public ResourceDepot CreateResourceDepot()
    {
        var source = _bank ?? throw new InvalidOperationException($"{name}: resource building has no bank for its depot");
        var depot = new ResourceDepot(source);
        depot.onResourceSink += OnDepotSink;
        depot.onResourceProvide += OnDepotProvide;
        return depot;
    }

    /// <summary>The nearest occupied warehouse tile other than this building's own; none without a tile, a map or a warehouse.</summary>
    public TileData? FindNearestWarehouse()
    {
        if (tile is not { } own || !map.IsAlive()) return null;
        return map.GetNearest(BuildingType.Warehouse, own, static candidate => candidate.isOccupied);
    }

    public void SetTargetTile(TileData? tile)
    {
        _targetTile = tile;
        _onTargetTileChanged.Invoke(this);
        OnTargetTileChanged(tile);
    }

    protected override void OnTileObjectSet(TileData tile)
    {
        // Without any warehouse the target stays as it was: a warehouse finished later is heard through the tile change.
        if (FindNearestWarehouse() is { } warehouse) SetTargetTile(warehouse);
    }

    /// <summary>
    /// Bound by the scene to the notice that a tile's object changed: a gone target gives way to the nearest
    /// warehouse (or stays when there is none), a changed target is set again, and another occupied warehouse takes
    /// over only when strictly nearer, and only while the player has not assigned this building a neighbour.
    /// </summary>
    public void OnTileObjectChanged(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile == _targetTile)
        {
            if (!tile.isOccupied && !tile.isConstruction) OnTileObjectSet(tile);
            else SetTargetTile(tile);
            return;
        }
        if (this.tile is not { } own) return;
        if (tile.buildingType != BuildingType.Warehouse || !tile.isOccupied || own.isNeighbourAssigned) return;
        int current = _targetTile is { } target ? own.DistanceTo(target) : int.MaxValue;
        if (own.DistanceTo(tile) < current) SetTargetTile(tile);
    }

    public void Demolish()
    {
        isDemolished = true;
        plan?.OnBuildingDemolished();
        OnBuildingDemolished();
    }

    protected virtual void OnTargetTileChanged(TileData? tile) { }

    protected virtual void OnDepotSink(currency value) { }

    protected virtual void OnDepotProvide(currency value) { }

    protected virtual void OnBuildingDemolished() { }
}
