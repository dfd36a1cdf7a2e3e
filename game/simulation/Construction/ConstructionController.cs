using Kestrune.Common;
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
    /// Frees the tile and clears its model. The plan's count was lowered by the building's own demolition.
    /// </summary>
    public void DemolishBuilding(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var territory = tc ?? throw new InvalidOperationException($"{name}: ConstructionController found no TerritoryController to free tile {tile.id}");
        territory.SetTileFree(tile);
        RaiseModelChanged(tile, null);
        RaiseObjectChanged(tile);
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
