using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;
using Velmora.Economy;

namespace Velmora.World;

/// <summary>
/// Starts the exploration of discovered tiles, puts an exploration site on each exploring tile, and claims the
/// tiles once explored. Its explorers are the assistant controller on its object; their reservations are saved
/// with the map whenever that controller reports a change.
/// </summary>
/// <remarks>
/// An explorer is reserved only when its site starts, a frame or more after the tile was set exploring. Until then
/// the tile counts as pending, so two explorations begun in one frame cannot both take the last explorer.
/// </remarks>
[RequireComponent(typeof(AssistantController))]
[RequireComponent(typeof(AutoResolver))]
public class MapExplorationController : Component, IPersistable<MapState>
{
    [Serialized] Map? _map = null;
    [Serialized] TileEvent? _landExplorationStartedEvent = null;
    [Serialized] TileEvent? _landExploredEvent = null;
    [Serialized] LandPriceDefinition? _landPrice = null;
    [Serialized] SceneObject? _explorationSiteGeneralTemplate = null;
    [Serialized] SceneObject? _explorationSiteWaterTemplate = null;
    [Serialized] SceneEvent _onDiscoverableTileSelected = new();
    [Serialized] SceneEvent _onDiscoveredTileSelected = new();

    AssistantController? _assistant;
    // Tiles set exploring whose site has not called its explorer yet.
    readonly HashSet<TileData> _awaitingExplorer = new();
    readonly Dictionary<TileData, TileExplorationSite> _sites = new();
    readonly IPersistable<AssistantState>.OnChangedCallback _onAssistantChanged;

    public MapExplorationController()
    {
        _onAssistantChanged = _ => RaiseStateChanged();
    }

    public event IPersistable<MapState>.OnChangedCallback? onStateChanged;

    [Resolve] public TerritoryController? tc { get; set; }

    [Resolve] public MapView? mapView { get; set; }

    public LandPriceDefinition? landPrice => _landPrice;

    public AssistantController assistant => _assistant ??= GetComponent<AssistantController>()
        ?? throw new InvalidOperationException($"{name}: MapExplorationController has no AssistantController on its object");

    /// <summary>Explorations begun whose explorer is not reserved yet.</summary>
    public int pendingExplorations => _awaitingExplorer.Count;

    /// <summary>An explorer is free: the reserved ones and those about to be reserved are below the limit.</summary>
    public bool canBeginExploration => assistant.reservedAssistants + _awaitingExplorer.Count < assistant.limit;

    public SceneEvent onDiscoverableTileSelected => _onDiscoverableTileSelected;

    public SceneEvent onDiscoveredTileSelected => _onDiscoveredTileSelected;

    Map map => _map ?? throw new InvalidOperationException($"{name}: MapExplorationController has no map set");

    protected override void Awake() => _assistant = GetComponent<AssistantController>();

    protected override void OnEnable() => assistant.onStateChanged += _onAssistantChanged;

    protected override void OnDisable()
    {
        if (_assistant is not null) _assistant.onStateChanged -= _onAssistantChanged;
    }

    /// <summary>Gives every tile not yet explored its selection triggers, regions in order, tiles in region order.</summary>
    protected override void Start()
    {
        if (!mapView.IsAlive())
        {
            Log.Warning($"{name}: MapExplorationController found no map view; tiles get no selection triggers", this);
            return;
        }
        foreach (var region in map.regions)
        {
            foreach (var tile in region.tiles)
            {
                if (tile.state >= TileState.EXPLORING) continue;
                var view = mapView.GetTile(tile);
                view.AddSelectTrigger(TileState.DISCOVERABLE, _onDiscoverableTileSelected);
                view.AddSelectTrigger(TileState.DISCOVERED, _onDiscoveredTileSelected);
            }
        }
    }

    /// <summary>The site on the tile, while there is one.</summary>
    public TileExplorationSite? GetSite(TileData tile) =>
        tile is not null && _sites.TryGetValue(tile, out var site) && site.IsAlive() ? site : null;

    /// <summary>Begins exploring a discovered tile when an explorer is free; false, with nothing changed, otherwise.</summary>
    public bool ExploreTile(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.state != TileState.DISCOVERED || !canBeginExploration) return false;
        _awaitingExplorer.Add(tile);
        map.SetTileState(tile, TileState.EXPLORING);
        if (_landExplorationStartedEvent.IsAlive()) _landExplorationStartedEvent.Invoke(tile);
        RaiseStateChanged();
        return true;
    }

    /// <summary>Puts the site for the tile's terrain on it, under this object.</summary>
    public void SpawnExplorationSite(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var template = tile.type == TileType.Water ? _explorationSiteWaterTemplate : _explorationSiteGeneralTemplate;
        if (!template.IsAlive())
        {
            _awaitingExplorer.Remove(tile);
            throw new InvalidOperationException($"{name}: MapExplorationController has no exploration site template for {tile.type} (tile {tile.id})");
        }
        var obj = PlatformObject.Instantiate(template, transform);
        var site = obj.GetComponent<TileExplorationSite>();
        if (site is null)
        {
            PlatformObject.DestroyImmediate(obj);
            _awaitingExplorer.Remove(tile);
            throw new InvalidOperationException($"{name}: exploration site template {template.name} has no TileExplorationSite");
        }
        _sites[tile] = site;
        site.SetTile(tile);
    }

    /// <summary>Makes the tile free territory (its neighbours discovered), without exploring it when granted.</summary>
    public void ClaimTile(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        _awaitingExplorer.Remove(tile);
        _sites.Remove(tile);
        var territory = tc ?? throw new InvalidOperationException($"{name}: MapExplorationController found no TerritoryController to claim tile {tile.id}");
        territory.UnlockTile(tile, TileState.FREE);
        if (_landExploredEvent.IsAlive()) _landExploredEvent.Invoke(tile);
        RaiseStateChanged();
    }

    /// <summary>The explorer goes home, freeing its reservation, and the tile is claimed.</summary>
    public void OnTileExplored(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        assistant.AssistantGoBack(tile);
        ClaimTile(tile);
    }

    /// <summary>Reserves an explorer for the site and sends it; the tile is no longer pending.</summary>
    public void SpawnAssistant(TileData tile, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(tile);
        _awaitingExplorer.Remove(tile);
        assistant.CallAssistant(tile, callback);
    }

    public void TeleportAssistant(TileData tile) => assistant.Teleport(tile);

    public void Persist(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        assistant.Persist(state.explorers ??= new AssistantState());
    }

    public void Restore(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.explorers is { } explorers) assistant.Restore(explorers);
    }

    void RaiseStateChanged() => onStateChanged?.Invoke(this);
}
