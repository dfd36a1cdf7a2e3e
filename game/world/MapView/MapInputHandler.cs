using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Common.InputSystem;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Turns a press on the map (not on the UI) into a press and a click on the tile view under the pointer, found by
/// casting the pointer through the camera onto the map's plane, since tile views carry no colliders. Keeps the one
/// selected tile of the game.
/// </summary>
/// <remarks>
/// The handler is the pointer module's world raycaster for the map, asked after the UI and the colliders, so the
/// module itself presses and clicks the tile under the pointer, before any subscriber of the input module hears the
/// press or the release. A tile view tracks its press through those events, so a click sent from one of them would
/// depend on who subscribed first.
/// </remarks>
[RequireComponent(typeof(MapView))]
public sealed class MapInputHandler : ComponentSingleton<MapInputHandler>, IWorldRaycaster
{
    // The selection belongs to the running game loop (shared by its scenes); a new loop starts with none.
    static readonly PerLoop<SceneObject?> s_selectedTile = new(() => null);

    [Serialized] Camera? _camera = null;
    // Click event that will trigger tile selection.
    [Serialized] TileEvent? _tileClickEvent = null;
    // Event for deselecting tiles from external components.
    [Serialized] SceneObjectEvent? _deselectTileEvent = null;

    MapView? _mapView;
    Plane _plane;
    TileView? _currentTile;
    int _currentPointerId = PointerEventData.LeftMouseId;
    // The press reached the tile from this handler rather than from the pointer module, so its release clicks here.
    bool _pressedHere;

    // Kept so the same delegates are removed again, and nothing is allocated per press.
    Action<int>? _onBeginInput;
    Action<int, bool>? _onInputEnd;
    Callback<TileData>? _selectTile;
    Callback<SceneObject>? _deselectTile;
    BaseEventData? _deselectData;

    /// <summary>The selected tile view's object, or none; reads as none once that view is destroyed.</summary>
    public static SceneObject? selectedTile
    {
        get => s_selectedTile.valueOrDefault is { } tile && tile.IsAlive() ? tile : null;
        private set => s_selectedTile.value = value;
    }

    public MapView mapView => _mapView ?? throw new InvalidOperationException($"Map input handler {name} has no map view");

    /// <summary>The plane the pointers are cast onto: through the handler's position, facing its up axis.</summary>
    public Plane plane => _plane;

    protected override void OnCreateInstance()
    {
        _mapView = GetComponent<MapView>();
        _plane = new Plane(transform.up, transform.position);
        _onBeginInput = OnBeginInput;
        _onInputEnd = OnInputEnd;
        _selectTile = SelectTile;
        _deselectTile = DeselectTile;
    }

    protected override void OnEnable()
    {
        InputModule.onInputStart += _onBeginInput!;
        InputModule.onInputEnd += _onInputEnd!;
        WorldRaycasters.Register(this);
        _deselectTileEvent?.RegisterListener(_deselectTile!);
        _tileClickEvent?.RegisterListener(_selectTile!);
    }

    protected override void OnDisable()
    {
        InputModule.onInputStart -= _onBeginInput!;
        InputModule.onInputEnd -= _onInputEnd!;
        WorldRaycasters.Unregister(this);
        _deselectTileEvent?.UnregisterListener(_deselectTile!);
        _tileClickEvent?.UnregisterListener(_selectTile!);
    }

    /// <summary>A pointer went down: the tile under it, if any, takes the press.</summary>
    public void OnBeginInput(int pointerId)
    {
        var pointer = InputModule.instance.GetPointerData(pointerId, false);
        _currentTile = FindTileUnderPointer(pointer);
        if (_currentTile is null) return;
        var tileObject = _currentTile.sceneObject;
        _currentPointerId = pointerId;
        // Found through this handler's raycast, the tile was pressed by the pointer module already.
        _pressedHere = pointer!.pointerPress != tileObject;
        if (!_pressedHere) return;
        pointer.pointerPress = tileObject;
        ExecuteEvents.ExecuteHierarchy(tileObject, pointer, ExecuteEvents.pointerDownHandler);
    }

    /// <summary>
    /// A pointer went up: the pressing pointer clicks its tile (the pointer module has done so already when it
    /// pressed the tile); any other pointer ends the press, so the pressing one can no longer click.
    /// </summary>
    public void OnInputEnd(int pointerId, bool canceled)
    {
        try
        {
            if (!_currentTile.IsAlive()) return;
            if (pointerId != _currentPointerId)
            {
                if (InputModule.instance.GetPointerData(_currentPointerId, false) is { } pressing) pressing.eligibleForClick = false;
                return;
            }
            if (!_pressedHere) return;
            var pointer = InputModule.instance.GetPointerData(pointerId, true)!;
            var tileObject = _currentTile.sceneObject;
            pointer.pointerPress = tileObject;
            pointer.eligibleForClick = true;
            ExecuteEvents.ExecuteHierarchy(tileObject, pointer, ExecuteEvents.pointerClickHandler);
        }
        finally
        {
            _currentTile = null;
        }
    }

    /// <summary>
    /// The tile view under the pointer; none without pointer data, over UI or a collider (what the pointer module's
    /// raycast hit before the map), or while another object holds exclusive input.
    /// </summary>
    public TileView? FindTileUnderPointer(PointerEventData? pointer)
    {
        if (pointer is null) return null;
        var hit = pointer.pointerCurrentRaycast;
        if (hit.sceneObject.IsAlive() && !hit.isWorld) return null;
        if (!InputModule.CheckExclusive(sceneObject)) return null;
        return TileAt(pointer.position, out _);
    }

    /// <summary>
    /// The map's raycast for the pointer module: the tile view under the point, while no other object holds exclusive
    /// input.
    /// </summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        if (!InputModule.CheckExclusive(sceneObject)) return false;
        var tile = TileAt(screenPosition, out var point);
        if (tile is null) return false;
        result = new RaycastResult
        {
            sceneObject = tile.sceneObject,
            distance = _camera.IsAlive() ? Vector3.Distance(_camera.transform.position, point) : 0f,
            worldPosition = point,
            worldNormal = _plane.normal,
        };
        return true;
    }

    TileView? TileAt(Vector2 screenPosition, out Vector3 point)
    {
        if (!_camera.IsAlive()) throw new InvalidOperationException($"Map input handler {name} has no camera to cast pointers through");
        var ray = _camera.ScreenPointToRay(screenPosition);
        // A miss still gives a distance (behind the camera, or 0 when parallel); the map decides what lies there.
        _plane.Raycast(ray, out float distance);
        point = ray.origin + ray.direction * distance;
        return mapView.GetTileAtWorld(point);
    }

    public void SelectTile(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var pointer = InputModule.instance.GetPointerData(_currentPointerId, true)!;
        OnSelectionChanged(mapView.GetTile(tile).sceneObject, pointer);
    }

    /// <summary>Selects the tile whose view is on the object; anything else is not a tile and changes nothing.</summary>
    public void SelectTile(SceneObject tileObject)
    {
        if (tileObject.IsAlive() && tileObject.GetComponent<TileView>() is { tileData: { } tile }) SelectTile(tile);
    }

    /// <summary>The old selection hears the deselect before the new one hears the select; the same tile again is no change.</summary>
    public void OnSelectionChanged(SceneObject tileObject, PointerEventData pointer)
    {
        ArgumentNullException.ThrowIfNull(tileObject);
        var selected = selectedTile;
        if (selected == tileObject) return;
        if (selected is not null) ExecuteEvents.ExecuteHierarchy(selected, pointer, ExecuteEvents.deselectHandler);
        selectedTile = tileObject;
        ExecuteEvents.ExecuteHierarchy(tileObject, pointer, ExecuteEvents.selectHandler);
    }

    /// <summary>Clears the selection, but only when it is that very tile.</summary>
    public void DeselectTile(SceneObject tileObject)
    {
        var selected = selectedTile;
        if (selected is null || selected != tileObject) return;
        // No pointer is involved: an external component asked.
        _deselectData ??= new BaseEventData(EventSystem.current);
        _deselectData.Reset();
        ExecuteEvents.ExecuteHierarchy(selected, _deselectData, ExecuteEvents.deselectHandler);
        selectedTile = null;
    }
}
