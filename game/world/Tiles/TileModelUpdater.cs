using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// Keeps a building's look in step with its tier and the era: a tier rise swaps the building model on the tile, a new
/// era asks the map view to replace the whole tile view with that era's tile template.
/// </summary>
[RequireComponent(typeof(TileView), typeof(AutoResolver))]
[ExecutionOrder(InitializationManager.InitOrderJustAfterDefault)]
public class TileModelUpdater : Component
{
    [Serialized] TileModelEvent? _replaceTileEvent = null;
    [Serialized] TileModelEvent? _onTileModelChanged = null;

    TileView? _tileView;
    ResourceBuilding? _building;
    // The config the tier callback sits on: it outlives this updater (a demolished building), so the callback is
    // taken off when the updater goes, and ignored once the updater or its view is destroyed.
    BuildingConfig? _tieredConfig;
    ITiered.OnTierIncreasedCallback? _onTierIncreased;
    Action<EraDefinition>? _onAdvance;
    ErasController? _listeningTo;

    [Resolve] public ErasController? erasController { get; set; }

    protected override void Awake()
    {
        _tileView = GetComponent<TileView>();
        _building = GetComponent<ResourceBuilding>();
        _onTierIncreased = OnConfigTierIncreased;
        _onAdvance = OnEraAdvanced;
    }

    protected override void OnEnable()
    {
        if (!erasController.IsAlive())
        {
            Log.Warning($"Tile model updater {name} has no eras controller; it keeps its models through era changes", this);
            return;
        }
        _listeningTo = erasController;
        _listeningTo.eraEvents.onAdvancedToTheNextEra.AddListener(_onAdvance!);
    }

    protected override void OnDisable()
    {
        _listeningTo?.eraEvents.onAdvancedToTheNextEra.RemoveListener(_onAdvance!);
        _listeningTo = null;
    }

    protected override void Start()
    {
        if (buildingConfig is not { } config) return;
        if (config.maxTier.number > 0) UpdateBuildingModel();
        _tieredConfig = config;
        config.onTierIncreased += _onTierIncreased!;
    }

    protected override void OnDestroy()
    {
        if (_tieredConfig is not null) _tieredConfig.onTierIncreased -= _onTierIncreased!;
        _tieredConfig = null;
    }

    BuildingConfig? buildingConfig => _building.IsAlive() ? _building.buildingConfig : null;

    Era? currentEra => erasController.IsAlive() && erasController.current is { } era ? era.era : null;

    /// <summary>
    /// Shows the building model of the current tier on the tile: the era's, else the nearest earlier era's; false when
    /// no era up to the current one has models.
    /// </summary>
    public bool UpdateBuildingModel()
    {
        if (buildingConfig is not { } config || currentEra is not { } era || _tileView is null) return false;
        // Not only eras with an entry of their own: a Stone Age hut booted back in the Bronze Age would stand empty.
        if (config.GetBuildingTemplate(era) is not { } template) return false;
        _tileView.SetTileContentModel(template);
        return true;
    }

    /// <summary>Updates the building model and, when it changed, raises the model-changed event.</summary>
    public void UpdateWithCallback()
    {
        if (UpdateBuildingModel()) RaiseModelChanged();
    }

    public void OnTierIncreased() => UpdateWithCallback();

    public void OnAdvaceToNextEra(EraDefinition era)
    {
        if (UpdateTile()) RaiseModelChanged();
    }

    /// <summary>Asks for the whole tile view to be replaced with the current era's tile template; false when the era has none.</summary>
    public bool UpdateTile()
    {
        if (buildingConfig is not { } config || currentEra is not { } era || _tileView?.tileData is not { } tile) return false;
        if (!config.ContainsTemplateForEra(era) || config.GetTemplate(era) is not { } template) return false;
        if (!_replaceTileEvent.IsAlive())
        {
            Log.Error($"Tile model updater {name} has no replace-tile event; the tile keeps its old view", this);
            return false;
        }
        _replaceTileEvent.Invoke(tile, template);
        return true;
    }

    void OnConfigTierIncreased(ITiered tiered)
    {
        // A destroyed updater may still be listed until its end of frame; it must not touch its view.
        if (!this.IsAlive() || !_tileView.IsAlive()) return;
        UpdateWithCallback();
    }

    void OnEraAdvanced(EraDefinition era)
    {
        if (!this.IsAlive() || !_tileView.IsAlive()) return;
        OnAdvaceToNextEra(era);
    }

    void RaiseModelChanged()
    {
        if (_onTileModelChanged.IsAlive() && _tileView?.tileData is { } tile) _onTileModelChanged.Invoke(tile, sceneObject);
    }
}
