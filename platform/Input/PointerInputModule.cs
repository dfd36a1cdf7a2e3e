using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// The standard pointer module. Each frame it raycasts every pointer (the touches, or the mouse when no finger is
/// down) into the UI and then the colliders, keeps one <see cref="PointerEventData"/> per pointer, and sends
/// down, up, click, enter and exit, drag and cancel, scroll, and selection changes to the nearest handler up the
/// hierarchy. Its steps are virtual so a game's module can add to them.
/// </summary>
public class PointerInputModule : BaseInputModule
{
    /// <summary>Presses closer together than this (seconds, unscaled) count up <see cref="PointerEventData.clickCount"/>.</summary>
    public const float MultiClickTime = 0.3f;

    readonly Dictionary<int, PointerEventData> _pointers = [];
    Camera? _camera;

    public override void Process()
    {
        if (!ProcessTouchEvents()) ProcessMouseEvent();
    }

    /// <summary>
    /// The pointer's record; with <paramref name="create"/> a missing one is made (and kept) for the id, otherwise
    /// null comes back.
    /// </summary>
    public virtual PointerEventData? GetPointerData(int id, bool create)
    {
        if (_pointers.TryGetValue(id, out var data)) return data;
        if (!create) return null;
        data = new PointerEventData(eventSystem, id);
        _pointers.Add(id, data);
        return data;
    }

    protected void RemovePointerData(PointerEventData data) => _pointers.Remove(data.pointerId);

    /// <summary>Handles every touch of the frame; false when no finger is down (the mouse then takes over).</summary>
    protected virtual bool ProcessTouchEvents()
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            var data = GetTouchPointerEventData(touch, out bool pressed, out bool released);
            if (touch.phase == TouchPhase.Canceled) ProcessCancel(data);
            ProcessPress(data, pressed, released);
            if (released) RemovePointerData(data);
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        return count > 0;
    }

    /// <summary>Brings the touch's record up to date with this frame (position, delta, pressure, raycast).</summary>
    protected virtual PointerEventData GetTouchPointerEventData(Touch touch, out bool pressed, out bool released)
    {
        var data = GetPointerData(touch.fingerId, create: true)!;
        data.Reset();
        pressed = touch.phase == TouchPhase.Began;
        released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        data.delta = pressed ? Vector2.Zero : touch.position - data.position;
        if (touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) data.position = touch.position;
        data.pressure = touch.pressure;
        data.button = MouseButton.Left;
        data.scrollDelta = Vector2.Zero;
        data.pointerCurrentRaycast = Raycast(data.position);
        return data;
    }

    protected virtual void ProcessMouseEvent()
    {
        var left = GetMousePointerEventData();
        ProcessPress(left, Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left));
        ProcessMove(left);
        ProcessDrag(left);
        if (left.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(left.pointerCurrentRaycast.sceneObject, left, ExecuteEvents.scrollHandler);
        foreach (var (id, button) in s_otherButtons)
        {
            var data = GetPointerData(id, create: true)!;
            ProcessPress(data, Input.GetMouseButtonDown(button), Input.GetMouseButtonUp(button));
            ProcessDrag(data);
        }
    }

    static readonly (int id, MouseButton button)[] s_otherButtons =
        [(PointerEventData.RightMouseId, MouseButton.Right), (PointerEventData.MiddleMouseId, MouseButton.Middle)];

    /// <summary>
    /// Brings the three mouse buttons' records up to date with this frame (one raycast for all) and returns the
    /// left button's.
    /// </summary>
    protected virtual PointerEventData GetMousePointerEventData()
    {
        var position = Input.mousePosition;
        bool fresh = !_pointers.ContainsKey(PointerEventData.LeftMouseId);
        var left = GetPointerData(PointerEventData.LeftMouseId, create: true)!;
        left.Reset();
        left.delta = fresh ? Vector2.Zero : position - left.position;
        left.position = position;
        left.scrollDelta = Input.mouseScrollDelta;
        left.button = MouseButton.Left;
        left.pressure = 1f;
        left.pointerCurrentRaycast = Raycast(position);
        foreach (var (id, button) in s_otherButtons)
        {
            var data = GetPointerData(id, create: true)!;
            data.Reset();
            data.delta = left.delta;
            data.position = position;
            data.scrollDelta = Vector2.Zero;
            data.button = button;
            data.pressure = 1f;
            data.pointerCurrentRaycast = left.pointerCurrentRaycast;
        }
        return left;
    }

    /// <summary>
    /// The top-most UI hit under the point, else the nearest collider along the main camera's ray, else the nearest
    /// hit of the world raycasters (surfaces without colliders, such as the map's plane).
    /// </summary>
    protected virtual RaycastResult Raycast(Vector2 screenPosition)
    {
        if (UIRaycasters.Raycast(screenPosition, out var ui))
        {
            ui.screenPosition = screenPosition;
            return ui;
        }
        var camera = mainCamera;
        if (camera is not null && Physics.Physics.Raycast(camera.ScreenPointToRay(screenPosition), out var hit, camera.farClipPlane))
        {
            return new RaycastResult
            {
                sceneObject = hit.collider.sceneObject,
                distance = hit.distance,
                worldPosition = hit.point,
                worldNormal = hit.normal,
                screenPosition = screenPosition,
            };
        }
        return WorldRaycasters.Raycast(screenPosition, out var world) ? world : default;
    }

    // Looking the main camera up walks every camera, so the found one is kept while it stays the main camera.
    Camera? mainCamera
    {
        get
        {
            if (!(_camera.IsAlive() && _camera.isActiveAndEnabled && _camera.CompareTag(Camera.MainCameraTag))) _camera = Camera.main;
            return _camera;
        }
    }

    /// <summary>A press this frame goes down to the object under the pointer; a release sends up, then click or end of drag.</summary>
    protected virtual void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.pointerCurrentRaycast.sceneObject;
        if (pressed)
        {
            data.isPressed = true;
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            SelectOnPress(data, over);
            if (data.pointerId >= 0) HandlePointerExitAndEnter(data, over);

            var pressedObject = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            data.clickCount = pressedObject == data.lastPress && now - data.clickTime < MultiClickTime ? data.clickCount + 1 : 1;
            data.clickTime = now;
            data.pointerPress = data.lastPress = pressedObject;
            data.rawPointerPress = over;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        }
        if (released && data.isPressed)
        {
            var pressedObject = data.pointerPress;
            ExecuteEvents.ExecuteHierarchy(pressedObject, data, ExecuteEvents.pointerUpHandler);
            if (data.eligibleForClick && pressedObject.IsAlive() && pressedObject == ExecuteEvents.GetEventHandler<IPointerClickHandler>(over))
                ExecuteEvents.ExecuteHierarchy(pressedObject, data, ExecuteEvents.pointerClickHandler);
            data.isPressed = false;
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            if (data.dragging) ExecuteEvents.ExecuteHierarchy(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            if (data.pointerId >= 0) HandlePointerExitAndEnter(data, null);
        }
    }

    /// <summary>
    /// A press moves the selection to the nearest select handler under the pointer (nothing selectable, or a world
    /// raycaster's hit: none), so the deselect and select messages go out before the pointer down.
    /// </summary>
    protected virtual void SelectOnPress(PointerEventData data, SceneObject? over)
    {
        // What a world raycaster found keeps its own selection (the map selects a tile on its click, not on the
        // press), so a press there only clears the event system's.
        var selectable = data.pointerCurrentRaycast.isWorld ? null : ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != eventSystem.currentSelectedGameObject) eventSystem.SetSelectedGameObject(selectable, data);
    }

    /// <summary>A canceled touch: the pressed object (else the one under the finger) hears cancel, and the press can't click.</summary>
    protected virtual void ProcessCancel(PointerEventData data)
    {
        var target = data.pointerPress.IsAlive() ? data.pointerPress : data.pointerCurrentRaycast.sceneObject;
        data.eligibleForClick = false;
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.cancelHandler);
    }

    /// <summary>The pointer is over what its raycast hit: exit and enter go out when that changes.</summary>
    protected virtual void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.sceneObject);

    /// <summary>
    /// Past the drag threshold a press stops being a click and, when it went down on a drag handler, begins to drag;
    /// a dragging pointer sends drag as it moves (and up to a pressed object that isn't the dragged one).
    /// </summary>
    protected virtual void ProcessDrag(PointerEventData data)
    {
        if (!data.isPressed || !data.IsPointerMoving()) return;
        if (!data.dragging && PastDragThreshold(data))
        {
            data.eligibleForClick = false;
            if (data.pointerDrag.IsAlive())
            {
                ExecuteEvents.ExecuteHierarchy(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
            }
        }
        if (!data.dragging) return;
        if (data.pointerPress is { } pressedObject && pressedObject != data.pointerDrag)
        {
            ExecuteEvents.ExecuteHierarchy(pressedObject, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.ExecuteHierarchy(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    bool PastDragThreshold(PointerEventData data)
    {
        if (!data.useDragThreshold) return true;
        float threshold = eventSystem.pixelDragThreshold;
        return Vector2.DistanceSquared(data.pressPosition, data.position) >= threshold * threshold;
    }

    /// <summary>Exit goes to the nearest exit handler of the old object, enter to the new one's, unless they are the same handler.</summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        var oldEnter = data.pointerEnter.IsAlive() ? data.pointerEnter : null;
        if (oldEnter == newEnter) return;
        var oldExitHandler = ExecuteEvents.GetEventHandler<IPointerExitHandler>(oldEnter);
        if (oldExitHandler != ExecuteEvents.GetEventHandler<IPointerExitHandler>(newEnter))
            ExecuteEvents.ExecuteHierarchy(oldExitHandler, data, ExecuteEvents.pointerExitHandler);
        var oldEnterHandler = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(oldEnter);
        data.pointerEnter = newEnter;
        var newEnterHandler = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(newEnter);
        if (newEnterHandler != oldEnterHandler)
            ExecuteEvents.ExecuteHierarchy(newEnterHandler, data, ExecuteEvents.pointerEnterHandler);
    }

    protected override void OnDisable()
    {
        // A press held while the module goes away can never be released through it, so its handlers hear a cancel.
        foreach (var data in _pointers.Values.ToArray())
            if (data.isPressed) ProcessCancel(data);
        _pointers.Clear();
        base.OnDisable();
    }
}
