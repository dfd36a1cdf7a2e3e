using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Turns the territory's tile changes into what stands on the tiles: the construction site while a building goes
/// up, the finished building's tile for the current era once it stands, nothing once it is demolished. The map view
/// swaps the tile's view on the model event; the object event follows so listeners see the new object. It saves
/// the architects' and advisors' reservations with the map, reporting each change their controllers report.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class ConstructionController : Component, IPersistable<MapState>
{
    [Serialized] Map? _map = null;
    [Serialized] BuildingRegistry? _buildingRegistry = null;
    /// <summary>The one plan offered in a region that has no warehouse yet.</summary>
    [Serialized] ConstructionPlan? _outpostPlan = null;
    [Serialized] ConstructionPlan?[] _plans = [];
    [Serialized] TileModelEvent? _onTileModelChanged = null;
    [Serialized] TileEvent? _onTileObjectChanged = null;
    /// <summary>Assistants for every building but wonders; may be absent.</summary>
    [Serialized] AssistantController? _architect = null;
    /// <summary>Assistants for wonders; may be absent.</summary>
    [Serialized] AssistantController? _advisor = null;

    // Kept once: the same delegate goes on and off the assistant controllers.
    readonly IPersistable<AssistantState>.OnChangedCallback _onAssistantChanged;

    public ConstructionController()
    {
        _onAssistantChanged = _ => onStateChanged?.Invoke(this);
    }

    public event IPersistable<MapState>.OnChangedCallback? onStateChanged;

    public AssistantController? architect => _architect;

    public AssistantController? advisor => _advisor;

    [Resolve] public TerritoryController? tc { get; set; }

    [Resolve] public ErasController? erasController { get; set; }

    [Resolve] public MapView? mapView { get; set; }

    [Resolve] public NavigationGraph? navGraph { get; set; }

    public ConstructionPlan? outpostPlan => _outpostPlan;

    /// <summary>A new construction may begin: an architect is free, or there are no architects to wait for.</summary>
    public bool canBeginConstruction => !_architect.IsAlive() || _architect.isAssistantAvailable;

    /// <summary>
    /// The plan may be started now: an architect is free and the bank covers its upfront price (a free plan needs
    /// nothing). The check is quiet, since screens ask it on every bank change; the purchase announces a shortage.
    /// </summary>
    public bool CanBeginConstruction(ConstructionPlan plan, Bank bank)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(bank);
        var price = plan.upfrontPrice;
        return canBeginConstruction && (!(price > 0) || bank.CanCover([price]));
    }

    public Map? map => _map;

    /// <summary>Every plan the player may choose, in display order.</summary>
    public IReadOnlyList<ConstructionPlan?> plans => _plans;

    /// <summary>
    /// The era whose templates the tiles show: the eras controller's current one, else the first era.
    /// </summary>
    public Era currentEra => erasController.IsAlive() && erasController.current is { } era ? era.era : default;

    protected override void OnEnable()
    {
        if (_architect.IsAlive()) _architect.onStateChanged += _onAssistantChanged;
        if (_advisor.IsAlive()) _advisor.onStateChanged += _onAssistantChanged;
    }

    protected override void OnDisable()
    {
        if (_architect is not null) _architect.onStateChanged -= _onAssistantChanged;
        if (_advisor is not null) _advisor.onStateChanged -= _onAssistantChanged;
    }

    /// <summary>The assistants of a building type: advisors for a wonder, architects for the rest.</summary>
    public AssistantController? GetAssistant(BuildingType buildingType) =>
        buildingType == BuildingType.Wonder ? _advisor : _architect;

    /// <summary>
    /// The plans that may be started on the tile, in display order: none on a tile that is not FREE; only the outpost
    /// in a region without a warehouse (whatever its availability and terrain); else, when a warehouse can be reached,
    /// the available plans for the tile's terrain.
    /// </summary>
    public IEnumerable<ConstructionPlan> GetAvailablePlans(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (!tile.isFree) return [];
        if (_map.IsAlive() && _map.GetRegion(tile) is { isWarehouseBuilt: false })
            return _outpostPlan.IsAlive() ? [_outpostPlan] : [];
        if (!HasWarehouseConnection(tile)) return [];
        return _plans.Where(plan => plan.IsAlive() && plan.IsPlanAvailable() && plan.tileType == tile.type).Select(plan => plan!).ToList();
    }

    /// <summary>
    /// Whether the warehouse nearest in a straight line (the first in map order on a tie) has a path to the tile; a
    /// farther warehouse's path does not count, since workers fetch from the nearest.
    /// </summary>
    public bool HasWarehouseConnection(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (!_map.IsAlive()) return false;
        TileData? nearest = null;
        float best = float.MaxValue;
        foreach (var candidate in _map.cells)
        {
            if (!candidate.isOccupied || candidate.buildingType != BuildingType.Warehouse) continue;
            float distance = System.Numerics.Vector3.DistanceSquared(candidate.position, tile.position);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }
        return nearest is not null && navGraph.IsAlive() && navGraph.IsPathPossible(nearest, tile);
    }

    /// <summary>
    /// Counts the new instance (a plan at its maximum stays there) and turns the tile into a construction of the
    /// plan's building; the territory then spawns the site.
    /// </summary>
    public void StartConstruction(TileData selectedTile, ConstructionPlan plan)
    {
        ArgumentNullException.ThrowIfNull(selectedTile);
        ArgumentNullException.ThrowIfNull(plan);
        var building = plan.building
            ?? throw new InvalidOperationException($"{name}: plan {plan.name} builds no building (tile {selectedTile.id})");
        plan.SetLevel(plan.level + 1);
        var map = _map ?? throw new InvalidOperationException($"{name}: ConstructionController has no map set");
        map.SetTileState(selectedTile, TileState.CONSTRUCTION, building.type, building.name);
    }

    /// <summary>
    /// The construction on the tile is claimed or demolished: its architect goes home (only a staged site called one;
    /// a simple construction holds no reservation), then neighbours the change broke are let go.
    /// </summary>
    public void OnConstructionFinished(TileData tile, ConstructionPlan? plan = null)
    {
        ArgumentNullException.ThrowIfNull(tile);
        plan ??= GetConstructionPlan(tile.buildingName);
        if (CallsAssistant(plan) && GetAssistant(tile.buildingType) is { } assistants && assistants.IsAlive())
            assistants.AssistantGoBack(tile);
        HandleNeighbourhood(tile);
    }

    /// <summary>
    /// Neighbours that delivered to this tile and no longer can (its object changed) drop it as their target and go
    /// back to the nearest warehouse.
    /// </summary>
    public void HandleNeighbourhood(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        foreach (var cell in tile.neighbors)
        {
            if (cell is not TileData neighbour || neighbour.assignedNeighbourId != tile.id) continue;
            if (neighbour.IsResourceNeighbour(tile)) continue;
            if (NeighbourBuilding(neighbour) is { } building) building.AssignNeighbourTile(null);
        }
    }

    /// <summary>
    /// Calls the assistant of the tile's building to the tile; without assistants of that kind the callback runs now.
    /// </summary>
    public void SpawnAssistant(TileData tile, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (GetAssistant(tile.buildingType) is { } assistants && assistants.IsAlive()) assistants.CallAssistant(tile, callback);
        else callback?.Invoke();
    }

    /// <summary>Copies each present assistant controller's reservations into the map state.</summary>
    public void Persist(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_architect.IsAlive()) _architect.Persist(state.architects ??= new AssistantState());
        if (_advisor.IsAlive()) _advisor.Persist(state.advisors ??= new AssistantState());
    }

    public void Restore(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_architect.IsAlive() && state.architects is { } architects) _architect.Restore(architects);
        if (_advisor.IsAlive() && state.advisors is { } advisors) _advisor.Restore(advisors);
    }

    /// <summary>The building config of the asset name; none when the registry does not know it.</summary>
    public BuildingConfig? GetBuildingConfig(string? buildingAssetName)
    {
        if (buildingAssetName is null) return null;
        return registry.GetBuildingConfig(buildingAssetName);
    }

    /// <summary>The plan of the building with that asset name; none when no building has it.</summary>
    public ConstructionPlan? GetConstructionPlan(string? buildingAssetName) =>
        buildingAssetName is null ? null : registry.GetConstructionPlan(buildingAssetName);

    /// <summary>Shows the finished building of the tile: its tile template for the current era, then the object event.</summary>
    /// <exception cref="InvalidOperationException">No building config carries the tile's building name.</exception>
    public void SpawnBuilding(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var config = GetBuildingConfig(tile.buildingName)
            ?? throw new InvalidOperationException($"{name}: no building config is named \"{tile.buildingName}\" (tile {tile.id})");
        RaiseModelChanged(tile, config.GetTemplate(currentEra));
        RaiseObjectChanged(tile);
    }

    /// <summary>Shows the construction site of the tile's plan, then the object event.</summary>
    /// <exception cref="InvalidOperationException">No plan builds the tile's building.</exception>
    public void SpawnConstruction(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var plan = GetConstructionPlan(tile.buildingName)
            ?? throw new InvalidOperationException($"{name}: no construction plan builds \"{tile.buildingName}\" (tile {tile.id})");
        RaiseModelChanged(tile, plan.constructionTemplate);
        RaiseObjectChanged(tile);
    }

    /// <summary>
    /// Frees the tile and clears its model; a construction still under way sends its architect home first, and
    /// neighbours that delivered here are let go last. The plan's count was lowered by the building's own demolition.
    /// </summary>
    public void DemolishBuilding(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.isConstruction) OnConstructionFinished(tile);
        var territory = tc ?? throw new InvalidOperationException($"{name}: ConstructionController found no TerritoryController to free tile {tile.id}");
        territory.SetTileFree(tile);
        RaiseModelChanged(tile, null);
        RaiseObjectChanged(tile);
        HandleNeighbourhood(tile);
    }

    // Only a staged site reserves an assistant; a simple construction never calls one, so it has none to free.
    static bool CallsAssistant(ConstructionPlan? plan) =>
        plan is { constructionTemplate: { } template } && template.GetComponent<IAssistedConstruction>() is not null;

    ProductionBuilding? NeighbourBuilding(TileData neighbour)
    {
        if (!mapView.IsAlive()) return neighbour.tileObject as ProductionBuilding;
        var view = mapView.GetTile(neighbour);
        return view.IsAlive() ? view.sceneObject.GetComponentInChildren<ProductionBuilding>() : null;
    }

    BuildingRegistry registry =>
        _buildingRegistry ?? throw new InvalidOperationException($"{name}: ConstructionController has no building registry set");

    void RaiseModelChanged(TileData tile, SceneObject? template)
    {
        if (_onTileModelChanged.IsAlive()) _onTileModelChanged.Invoke(tile, template!);
        else Log.Error($"{name}: ConstructionController has no tile-model event; tile {tile.id} keeps its view", this);
    }

    void RaiseObjectChanged(TileData tile)
    {
        if (_onTileObjectChanged.IsAlive()) _onTileObjectChanged.Invoke(tile);
    }
}
