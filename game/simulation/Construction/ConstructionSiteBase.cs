using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// What stands on a tile in CONSTRUCTION: a building of its own (worker, bank, target warehouse, demolition) that
/// reports its progress through scene events, and becomes the finished building once it is ready and claimed.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public abstract class ConstructionSiteBase : ResourceBuilding
{
    // Claims wait for the next frame: the tap that brought us here is still being handled.
    const float ClaimDelay = 0.001f;

    [Serialized] SceneEvent _onTileSelected = new();
    [Serialized] SceneEvent _onInitialize = new();
    [Serialized] SceneEvent<TileData, ConstructionPlan> _onConstructionStarted = new();
    [Serialized] SceneEvent<BuildingConfig> _onConstructionProcessStarted = new();
    [Serialized] SceneEvent<float> _onConstructionProgress = new();
    [Serialized] SceneEvent _onConstructionReady = new();
    [Serialized] SceneEvent<BuildingConfig> _onConstructionFinished = new();
    [Serialized] ConstructionProgressEvent? _onConstructionProgressChannel = null;
    [Serialized] ConstructionEvent? _onConstructionFinishedChannel = null;

    ConstructionPlan? _plan;
    readonly Action _claim;

    protected ConstructionSiteBase()
    {
        _claim = ClaimConstruction;
    }

    [Resolve] public ConstructionController? constructionController { get; set; }

    [Resolve] public ErasController? erasController { get; set; }

    [Resolve] public MapView? mapView { get; set; }

    public SceneEvent onTileSelected => _onTileSelected;

    public SceneEvent onInitialize => _onInitialize;

    public SceneEvent<TileData, ConstructionPlan> onConstructionStarted => _onConstructionStarted;

    public SceneEvent<BuildingConfig> onConstructionProcessStarted => _onConstructionProcessStarted;

    public SceneEvent<float> onConstructionProgress => _onConstructionProgress;

    public SceneEvent onConstructionReady => _onConstructionReady;

    public SceneEvent<BuildingConfig> onConstructionFinished => _onConstructionFinished;

    /// <summary>The plan of the tile's building, looked up once the site starts (or restores).</summary>
    public override ConstructionPlan? plan => _plan;

    /// <summary>Overall progress, 0..1.</summary>
    public abstract float progress { get; }

    public abstract bool isReadyToClaim { get; }

    /// <summary>Turns a ready site into the finished building; a site that is not ready is left as it is.</summary>
    public abstract void ClaimConstruction();

    public override currency[] GetConstructionCostsRecovered() => _plan?.GetRecoveredCosts(progress) ?? [];

    /// <summary>Bound to the tile's selection: a ready site is claimed on the next frame, else its panel opens.</summary>
    public void OnTileSelected()
    {
        if (isReadyToClaim) Invoke(_claim, ClaimDelay);
        else _onTileSelected.Invoke();
    }

    /// <summary>The visuals: the stub on the site's object, else the default one.</summary>
    public IConstructionStub? constructionStub { get; private set; }

    protected override void Initialize()
    {
        constructionStub = GetComponent<IConstructionStub>() ?? sceneObject.AddComponent<DefaultConstructionStub>();
        _onInitialize.Invoke();
    }

    /// <summary>The building's model for the current era, under the site, at the tile's centre; none without one.</summary>
    public SceneObject? InstantiateBuilding()
    {
        var era = erasController.IsAlive() && erasController.current is { } current ? current.era : default;
        if (buildingConfig?.GetBuildingTemplate(era) is not { } template || !template.IsAlive()) return null;
        var model = PlatformObject.Instantiate(template, transform);
        if (tile is { } own) model.transform.position = own.position;
        return model;
    }

    /// <summary>Finds the plan of the tile's building; none (with an error) when no plan builds it.</summary>
    protected ConstructionPlan? FindPlan()
    {
        if (_plan is not null) return _plan;
        var name = tile?.buildingName;
        _plan = constructionController.IsAlive() ? constructionController.GetConstructionPlan(name) : buildingConfigPlan;
        if (_plan is null) Log.Error($"{this.name}: no construction plan builds \"{name}\"", this);
        return _plan;
    }

    /// <summary>Tells the site's progress to its scene event, then to the progress channel with the plan.</summary>
    protected void DispatchProgress()
    {
        float value = progress;
        _onConstructionProgress.Invoke(value);
        if (_onConstructionProgressChannel.IsAlive() && _plan is { } own) _onConstructionProgressChannel.Invoke(value, own);
    }

    /// <summary>Raises the start events: the tile and plan, then the building.</summary>
    protected void RaiseConstructionStarted()
    {
        if (tile is { } own && _plan is { } plan) _onConstructionStarted.Invoke(own, plan);
        if (_plan?.building is { } building) _onConstructionProcessStarted.Invoke(building);
    }

    /// <summary>
    /// Claimed: the finished event, the site's record out of the buildings state, the tile OCCUPIED (the territory
    /// puts up the building), the channel.
    /// </summary>
    protected void FinishConstruction()
    {
        if (_plan?.building is { } building) _onConstructionFinished.Invoke(building);
        // The building put up on the tile keeps its record under the same tile id: the site's record must be gone
        // before the tile changes, so nothing that change sets off can find it.
        DropRecord();
        if (tile is not { } own || _plan?.building is not { } built) return;
        if (map.IsAlive()) map.SetTileState(own, TileState.OCCUPIED, built.type, built.name);
        else if (constructionController?.map is { } controllerMap) controllerMap.SetTileState(own, TileState.OCCUPIED, built.type, built.name);
        if (_onConstructionFinishedChannel.IsAlive()) _onConstructionFinishedChannel.Invoke(own, _plan);
    }

    /// <summary>Ready: the site itself stands on the tile (a tap claims it), then the ready event.</summary>
    protected void ShowReady()
    {
        SetTileObject(this);
        onConstructionReady.Invoke();
    }

    /// <summary>Has the site's persister take its record out of the buildings state (a claimed site keeps none).</summary>
    protected abstract void DropRecord();

    ConstructionPlan? buildingConfigPlan => base.plan;
}
