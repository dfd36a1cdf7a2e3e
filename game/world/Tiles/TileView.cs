using System.Numerics;
using Kestrune.Common.InputSystem;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.UI;

namespace Velmora.World;

/// <summary>
/// Draws one tile of the map: its data, indicators, state events, clicks, selection events, content model and borders.
/// It carries no collider: the map input handler finds tiles by a ray to the map's plane.
/// </summary>
public partial class TileView : ClickableComponent, ISelectHandler, IDeselectHandler
{
    [Serialized] Bounds _bounds = new(Vector3.Zero, new Vector3(2f, 1f, 2f));
    [Serialized] Transform?[] _borders = new Transform?[6];
    [Serialized] Transform? _tileContentParent = null;
    [Serialized] TileEvent? _onTileClick = null;
    [Serialized] TileEvent? _onTileLongClick = null;
    [Serialized] SceneObject? _tileFreeIndicator = null;
    [Serialized] SceneObject? _tileDiscoveredIndicator = null;
    [Serialized] TileBonusView? _tileBonusView = null;
    [Serialized] List<SelectionEvent> _selectionEvents = [];
    [Serialized] List<StateEvent> _stateEvents = [];

    /// <summary>Raised after the tile click event.</summary>
    public SceneEvent onClick = new();

    /// <summary>Raised after the tile long-click event.</summary>
    public SceneEvent onLongClick = new();

    TileData? _tileData;
    SceneObject? _tileContentModel;

    public TileData? tileData => _tileData;

    /// <summary>The tile's extent; the map bounds use its size.</summary>
    public Bounds bounds => _bounds;

    /// <summary>Six border pieces, indexed by hex direction.</summary>
    public IReadOnlyList<Transform?> borders => _borders;

    /// <summary>The model standing on the tile, or none.</summary>
    public SceneObject? tileContent => _tileContentModel.IsAlive() ? _tileContentModel : null;

    public IReadOnlyList<SelectionEvent> selectionEvents => _selectionEvents;

    public IReadOnlyList<StateEvent> stateEvents => _stateEvents;

    public TileBonusView? tileBonusView => _tileBonusView;

    protected override void Start() => RefreshIndicatorsState();

    public void SetTileData(TileData? tileData)
    {
        _tileData = tileData;
        if (tileData is not null) OnTileStateChanged(tileData.state);
    }

    /// <summary>
    /// Tells every state event whether the new state is its own, in list order, then refreshes the indicators. A
    /// failing trigger ends the walk and reaches the caller; the indicators then stay as they were.
    /// </summary>
    public void OnTileStateChanged(TileState newState)
    {
        for (int i = 0; i < _stateEvents.Count; i++)
        {
            var entry = _stateEvents[i];
            entry.trigger.InvokeUnguarded(newState == entry.tileState);
        }
        RefreshIndicatorsState();
    }

    /// <summary>The bonus display, then the free indicator (FREE land but Mountain) and the discovered indicator.</summary>
    public void RefreshIndicatorsState()
    {
        if (_tileBonusView.IsAlive()) _tileBonusView.OnTileStateChanged(_tileData);
        var tile = _tileData;
        if (_tileFreeIndicator.IsAlive())
            _tileFreeIndicator.SetActive(tile is { state: TileState.FREE } && tile.type != TileType.Mountain);
        if (_tileDiscoveredIndicator.IsAlive())
            _tileDiscoveredIndicator.SetActive(tile is { state: TileState.DISCOVERED });
    }

    protected override bool OnClick(PointerEventData data)
    {
        Raise(_onTileClick);
        onClick.Invoke();
        return true;
    }

    protected override bool OnLongClick(PointerEventData data)
    {
        Raise(_onTileLongClick);
        onLongClick.Invoke();
        return true;
    }

    public void AddSelectTrigger(TileState state, SceneEvent trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        _selectionEvents.Add(new SelectionEvent { tileState = state, trigger = trigger });
    }

    /// <summary>Removes every entry with this trigger, whatever its state.</summary>
    public void RemoveSelectTrigger(SceneEvent trigger) =>
        _selectionEvents.RemoveAll(entry => ReferenceEquals(entry.trigger, trigger));

    public void RemoveAllTriggers(TileState state) =>
        _selectionEvents.RemoveAll(entry => entry.tileState == state);

    /// <summary>
    /// Fires, in list order, the triggers registered for the tile's state. The list is copied first (a tap, not a
    /// frame), so a trigger may add or remove triggers; a failing trigger ends the walk and reaches the caller.
    /// </summary>
    public void TriggerSelectionEvents(TileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var entry in _selectionEvents.ToArray())
            if (entry.tileState == data.state) entry.trigger.InvokeUnguarded();
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (_tileData is not null) TriggerSelectionEvents(_tileData);
    }

    /// <summary>Nothing to undo: selection only fires triggers.</summary>
    public void OnDeselect(BaseEventData eventData) { }

    /// <summary>Replaces the content model with a copy of the template under the content parent; none clears it.</summary>
    public void SetTileContentModel(SceneObject? template)
    {
        if (_tileContentModel.IsAlive()) PlatformObject.Destroy(_tileContentModel);
        _tileContentModel = null;
        if (template is null) return;
        _tileContentModel = PlatformObject.Instantiate(template, contentParent, worldPositionStays: false);
    }

    Transform contentParent => _tileContentParent is { } parent && parent.sceneObject.IsAlive() ? parent : transform;

    public void Destroy() => PlatformObject.Destroy(sceneObject);

    void Raise(TileEvent? tileEvent)
    {
        if (tileEvent.IsAlive() && _tileData is not null) tileEvent.Invoke(_tileData);
    }
}
