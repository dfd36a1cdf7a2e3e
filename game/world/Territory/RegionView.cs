using System.Collections;
using Kestrune.Analytics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.InputSystem;
using Kestrune.UI;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// One region's face on the map: binds the region under it to its config, shows its lock, name, era need and
/// unlock cost, tells the scene whether it can be unlocked, and makes its entry tile the place where the player
/// unlocks it (the entry tile's discovered-selection triggers become this view's). Once a tile of the region is
/// the player's, the lock goes and the view stops following tile changes.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class RegionView : Component, IMapListener, IAnalyticsLoggable
{
    [Serialized] Map? _map = null;
    [Serialized] MapView? _mapView = null;
    [Serialized] Bank? _bank = null;
    [Serialized] SceneObject? _regionLock = null;
    [Serialized] RegionConfig? _regionConfig = null;
    [Serialized] TileEvent? _selectTileEvent = null;
    [Serialized] TextLabel? _islandName = null;
    [Serialized] TextLabel? _dependencyText = null;
    [Serialized] TextLabel? _costText = null;
    [Serialized] SceneEvent<bool> _onUnlockPossible = new();
    [Serialized] SceneEvent _onRegionUnlocked = new();
    [Serialized] SceneEvent _onRegionOwned = new();
    [Serialized] ClickableComponentEvent? _highlightTileEvent = null;
    [Serialized] ClickableComponentEvent? _tileHighlightDismissEvent = null;

    /// <summary>The selection triggers the region's entry tile gets, in order.</summary>
    public List<TileView.SelectionEvent> _selectionEvents = [];

    Map.Region? _region;
    bool _unlocked;
    bool _started;
    TileView? _entryView;
    readonly Callback<currency> _onCurrencyChanged;
    readonly Action<EraDefinition> _onEraAdvanced;
    // Re-read on every bank change: the text is made again only when what it shows changes.
    readonly CostText _costLabel = new();
    readonly Predicate<currency> _canSpend;
    ErasController? _listenedEras;

    public RegionView()
    {
        _onCurrencyChanged = OnCurrencyChanged;
        _onEraAdvanced = _ => OnEraStateChanged();
        _canSpend = CanSpend;
    }

    [Resolve] public ErasController? erasController { get; set; }

    public Map.Region? region => _region;

    /// <summary>The map the view binds its region on, as content set it.</summary>
    public Map? mapAsset => _map;

    public RegionConfig? regionConfig => _regionConfig;

    public EraDefinition? eraDependency => _regionConfig?.EraDependency;

    public currency[] unlockCost => _regionConfig?.UnlockCost ?? [];

    public string regionName => _regionConfig?.RegionName ?? "";

    /// <summary>Set once the region is owned while a lock is shown for it.</summary>
    public bool isUnlocked => _unlocked;

    /// <summary>The entry tile's view once this view has taken it over; none before.</summary>
    public TileView? entryTileView => _entryView.IsAlive() ? _entryView : null;

    public SceneEvent<bool> onUnlockPossible => _onUnlockPossible;

    public SceneEvent onRegionUnlocked => _onRegionUnlocked;

    public SceneEvent onRegionOwned => _onRegionOwned;

    Map map => _map ?? throw new InvalidOperationException($"{name}: RegionView has no map set");

    protected override void OnEnable()
    {
        map.RegisterMapListener(this);
        if (map.isInitialized) Bind();
        if (_bank.IsAlive() && unlockCost.Length > 0) _bank.RegisterForChanges(_onCurrencyChanged, unlockCost);
        if (_dependencyText.IsAlive() && eraDependency is { } era && _dependencyText.GetComponent<RichTextLocalizer>() is not null)
            _dependencyText.InsertVariable("era", era.eraName);
        if (erasController.IsAlive())
        {
            _listenedEras = erasController;
            _listenedEras.eraEvents.onAdvancedToTheNextEra.AddListener(_onEraAdvanced);
        }
    }

    protected override void OnDisable()
    {
        _map?.UnregisterMapListener(this);
        if (_bank.IsAlive()) _bank.UnregisterFromChanges(_onCurrencyChanged);
        if (_listenedEras.IsAlive()) _listenedEras.eraEvents.onAdvancedToTheNextEra.RemoveListener(_onEraAdvanced);
        _listenedEras = null;
    }

    protected override void Start() => StartRoutine(StartNextFrame());

    // One frame later, so the exploration controller's triggers are on the tiles before the entry tile's are replaced.
    IEnumerator StartNextFrame()
    {
        yield return null;
        _started = true;
        if (_region is null)
        {
            Log.Warning($"{name}: RegionView lies over no region of map {map.name}", this);
            yield break;
        }
        if (_regionLock.IsAlive()) SetLockEnabled(_region.isUnlocked);
        OnEraStateChanged();
        OnCurrencyChanged(default);
        if (!(_region.isUnlocked && _region.isWarehouseBuilt)) SetUpEntryTile();
    }

    public void OnMapInitialized(TileData[] tiles) => Bind();

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
    {
        if (_unlocked || _region is null || !_region.Contains(tile)) return;
        if (newState > TileState.EXPLORING) SetLockEnabled(_region.isUnlocked);
        // An island the player has not seen has no entry tile yet: its first tile to come out of hiding becomes it.
        else if (_started && oldState == TileState.DISCOVERABLE && entryTileView is null) SetUpEntryTile();
    }

    /// <summary>Shows the lock while the region is not the player's; owning it raises the owned event, lock or none.</summary>
    public void SetLockEnabled(bool regionUnlocked)
    {
        if (_regionLock.IsAlive())
        {
            _unlocked = regionUnlocked;
            _regionLock.SetActive(!regionUnlocked);
        }
        if (regionUnlocked) _onRegionOwned.Invoke();
    }

    /// <summary>Shows the cost as the bank can pay it, and whether the region can be unlocked now.</summary>
    public void OnCurrencyChanged(currency amount)
    {
        var (text, affordable) = _costLabel.Format(unlockCost, _canSpend);
        if (_costText.IsAlive()) _costText.SetText(text);
        OnUnlockPossible(affordable && IsEraDependencyMet());
    }

    /// <summary>The name, then the era need or the cost (whichever applies), then whether it can be unlocked now.</summary>
    public void OnEraStateChanged()
    {
        if (_islandName.IsAlive()) _islandName.SetText(regionName);
        bool met = IsEraDependencyMet();
        if (_dependencyText.IsAlive()) _dependencyText.sceneObject.SetActive(!met);
        if (_costText.IsAlive()) _costText.sceneObject.SetActive(met);
        OnUnlockPossible(met && (!_bank.IsAlive() ? unlockCost.Length == 0 : _bank.CanSpend(unlockCost)));
    }

    /// <summary>Tells the scene, unless the region is already the player's.</summary>
    public void OnUnlockPossible(bool possible)
    {
        if (_region is { isUnlocked: true }) return;
        _onUnlockPossible.Invoke(possible);
    }

    /// <summary>The era the region waits for has been reached (or it waits for none).</summary>
    public bool IsEraDependencyMet() => eraDependency is not { } era || era.isDiscovered;

    /// <summary>The region was bought: the scene flies there, and the event is logged for analytics.</summary>
    public void OnRegionUnlocked()
    {
        Log.Info($"{GetEventName()}: {GetEventValue()}", this);
        _onRegionUnlocked.Invoke();
    }

    /// <summary>Selects the region's first tile out of hiding, when there is one.</summary>
    public void OnRegionLockClick()
    {
        if (_selectTileEvent.IsAlive() && FirstTile(static tile => tile.state > TileState.DISCOVERABLE) is { } tile)
            _selectTileEvent.Invoke(tile);
    }

    /// <summary>
    /// The view of the entry tile: the region's first free tile once it is the player's, else its first tile out of
    /// hiding, in the region's tile order. None when there is no such tile.
    /// </summary>
    public TileView? GetEntryTileView()
    {
        if (_region is null || !_mapView.IsAlive()) return null;
        var entry = _region.isUnlocked
            ? FirstTile(static tile => tile.state == TileState.FREE)
            : FirstTile(static tile => tile.state > TileState.DISCOVERABLE);
        return entry is null ? null : _mapView.GetTile(entry);
    }

    public void HighlightEntryTile()
    {
        if (_highlightTileEvent.IsAlive() && GetEntryTileView() is { } view) _highlightTileEvent.Invoke(view);
    }

    public void DismissEntryTileHighlight()
    {
        if (_tileHighlightDismissEvent.IsAlive() && GetEntryTileView() is { } view) _tileHighlightDismissEvent.Invoke(view);
    }

    public string GetEventName() => "regionUnlocked";

    public string GetEventValue() => regionName;

    /// <summary>The region under the view's own position takes this view's config.</summary>
    void Bind()
    {
        _region = map.GetCell(transform.position) is { } cell ? map.GetRegion(cell) : null;
        _region?.SetConfig(_regionConfig);
    }

    /// <summary>Marks the entry tile as this region's and gives it this view's selection triggers in place of its own.</summary>
    void SetUpEntryTile()
    {
        if (GetEntryTileView() is not { } view) return;
        _entryView = view;
        var entry = view.GetComponent<RegionEntryTile>() ?? view.sceneObject.AddComponent<RegionEntryTile>();
        entry.regionView = this;
        view.RemoveAllTriggers(TileState.DISCOVERED);
        foreach (var selection in _selectionEvents) view.AddSelectTrigger(selection.tileState, selection.trigger);
    }

    TileData? FirstTile(Func<TileData, bool> predicate)
    {
        if (_region is null) return null;
        foreach (var tile in _region.tiles)
            if (predicate(tile)) return tile;
        return null;
    }

    bool CanSpend(currency amount) => _bank.IsAlive() && _bank.CanSpend(amount);
}
