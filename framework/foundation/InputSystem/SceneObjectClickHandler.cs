using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Serialization;

namespace Kestrune.Common.InputSystem;

/// <summary>
/// A clickable scene object: clicked through its collider, or, without one, by how close the pointer's ray passes
/// to it (within <c>_clickRadius</c>) when nothing nearer was hit.
/// </summary>
public class SceneObjectClickHandler : ClickableComponent
{
    public enum Mode
    {
        /// <summary>Clicked through its collider.</summary>
        Default = 0,
        /// <summary>Clicked by distance to the pointer's ray.</summary>
        NoCollider = 1,
    }

    [Serialized] Mode _mode;
    // World units from the handler's position the pointer's ray may pass and still press it.
    [Serialized] float _clickRadius;
    [Serialized] SceneEvent<PointerEventData> _onClick = new();
    [Serialized] SceneEvent<PointerEventData> _onLongClick = new();

    Action<int>? _pressWithoutCollider;

    public Mode mode { get => _mode; set => _mode = value; }

    public float clickRadius { get => _clickRadius; set => _clickRadius = value; }

    public SceneEvent<PointerEventData> onClick => _onClick;

    public SceneEvent<PointerEventData> onLongClick => _onLongClick;

    /// <summary>The distance from <paramref name="point"/> to the ray's line.</summary>
    public static float DistanceToLine(Ray ray, Vector3 point) => Vector3.Cross(ray.direction, point - ray.origin).Length();

    /// <summary>
    /// The gate lets this object through, the pointer's ray passes within the click radius, and the handler is
    /// nearer than what the pointer hit (a pointer that hit nothing has distance 0, so it doesn't qualify).
    /// </summary>
    public bool IsEligibleByRay(PointerEventData? data)
    {
        if (data is null || !InputModule.CheckExclusive(sceneObject)) return false;
        var camera = Camera.main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(data.position);
        var position = transform.position;
        if (DistanceToLine(ray, position) > _clickRadius) return false;
        return Vector3.Distance(camera.transform.position, position) - _clickRadius < data.pointerCurrentRaycast.distance;
    }

    // Through a collider the engine's own flag decides; without one only the ray can.
    public override bool IsEligibleForClick(PointerEventData? data) =>
        _mode == Mode.NoCollider ? IsEligibleByRay(data) : base.IsEligibleForClick(data);

    protected override bool OnClick(PointerEventData data)
    {
        _onClick.Invoke(data);
        return true;
    }

    protected override bool OnLongClick(PointerEventData data)
    {
        _onLongClick.Invoke(data);
        return _onLongClick.persistentCallCount > 0;
    }

    protected override void Awake()
    {
        base.Awake();
        _pressWithoutCollider = PressWithoutCollider;
    }

    protected override void OnEnable()
    {
        InputModule.onInputStart += _pressWithoutCollider!;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        InputModule.onInputStart -= _pressWithoutCollider!;
    }

    void PressWithoutCollider(int pointerId)
    {
        if (_mode != Mode.NoCollider) return;
        var data = InputModule.instance.GetPointerData(pointerId, false);
        if (!IsEligibleByRay(data)) return;
        if (data!.pointerPress is { } pressed) ExecuteEvents.ExecuteHierarchy(pressed, data, ExecuteEvents.cancelHandler);
        data.pointerPress = sceneObject;
        ExecuteEvents.ExecuteHierarchy(sceneObject, data, ExecuteEvents.pointerDownHandler);
    }

    // Runs after the end of the press has reset the long click, so the click is checked with state NONE.
    protected override void OnPointerUp(bool canceled)
    {
        if (_mode != Mode.NoCollider || canceled) return;
        var data = InputModule.instance.GetPointerData(trackedPointerId, true);
        if (!IsEligibleByRay(data)) return;
        data!.pointerPress = sceneObject;
        data.eligibleForClick = true;
        ExecuteEvents.ExecuteHierarchy(sceneObject, data, ExecuteEvents.pointerClickHandler);
        ExecuteEvents.ExecuteHierarchy(sceneObject, data, ExecuteEvents.pointerUpHandler);
    }
}
