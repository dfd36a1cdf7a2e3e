using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.Common.InputSystem;

/// <summary>
/// The event system's input module: on top of the pointer events it reports every touch (or the left mouse button
/// when no finger is down) by pointer id through static events (each subscriber in its own guard, so one that
/// throws never silences the rest), raises back presses and landscape turns, gates clicks to one exclusive object
/// and answers questions about pointers.
/// </summary>
public class InputModule : PointerInputModule
{
    // The static events belong to one game loop: a new loop (a test, a restart) starts with no subscribers.
    static readonly PerLoop<InputSubscribers<Action<int>>> s_onInputStart = new(() => new());
    static readonly PerLoop<InputSubscribers<Action<int>>> s_onInput = new(() => new());
    static readonly PerLoop<InputSubscribers<Action<int, bool>>> s_onInputEnd = new(() => new());
    static readonly PerLoop<InputSubscribers<Action<DeviceOrientation>>> s_onOrientationChange = new(() => new());
    static readonly PerLoop<InputSubscribers<Action>> s_onBackPressed = new(() => new());

    [Serialized] SceneEvent<PointerEventData> _onUIPointerDown = new();
    [Serialized] SceneEvent _onBackPressed = new();
    DeviceOrientation _orientation;
    SceneObject? _exclusiveObject;

    Action? _raiseBackPressed;
    Action<int>? _checkUIPointerDown;
    Func<int, bool>? _pointerOnUI;
    bool _building;

    /// <summary>A pointer went down.</summary>
    public static event Action<int> onInputStart { add => s_onInputStart.value.Add(value); remove => s_onInputStart.value.Remove(value); }

    /// <summary>A pointer moved (touch) or is held (mouse).</summary>
    public static event Action<int> onInput { add => s_onInput.value.Add(value); remove => s_onInput.value.Remove(value); }

    /// <summary>A pointer went up, or was cancelled (the flag).</summary>
    public static event Action<int, bool> onInputEnd { add => s_onInputEnd.value.Add(value); remove => s_onInputEnd.value.Remove(value); }

    /// <summary>The device turned to a landscape orientation.</summary>
    public static event Action<DeviceOrientation> onOrientationChange
    {
        add => s_onOrientationChange.value.Add(value);
        remove => s_onOrientationChange.value.Remove(value);
    }

    /// <summary>The back button (Escape, or "q") was pressed.</summary>
    public static event Action onBackPressed { add => s_onBackPressed.value.Add(value); remove => s_onBackPressed.value.Remove(value); }

    /// <summary>The current event system's module; anything but an input module there is misuse.</summary>
    public static InputModule instance
    {
        get
        {
            var system = EventSystem.current ?? throw new InvalidOperationException("There is no event system to take the input module from.");
            var module = system.currentInputModule;
            return module as InputModule ?? throw new InvalidCastException(
                $"The event system's input module on {system.name} is {module?.GetType().Name ?? "missing"}, not an InputModule.");
        }
    }

    public static DeviceOrientation orientation => instance._orientation;

    /// <summary>Raised with the pointer's record when a pointer goes down on a UI object.</summary>
    public SceneEvent<PointerEventData> onUIPointerDown => _onUIPointerDown;

    /// <summary>While set, only this object may be clicked.</summary>
    public SceneObject? exclusiveObject
    {
        get => _exclusiveObject.IsAlive() ? _exclusiveObject : null;
        set => _exclusiveObject = value;
    }

    public static void SetInputExclusive(SceneObject? target) => instance.exclusiveObject = target;

    /// <summary>Clears the gate only when <paramref name="target"/> holds it, so a stale owner can't free another's.</summary>
    public static void FreeInputExclusive(SceneObject? target)
    {
        var module = instance;
        if (module.exclusiveObject == target) module.exclusiveObject = null;
    }

    public static bool CheckExclusive(SceneObject? target)
    {
        var exclusive = instance.exclusiveObject;
        return exclusive is null || exclusive == target;
    }

    /// <summary>The current touch of that finger, or an empty record when no such finger is down.</summary>
    public static Touch GetTouch(int id)
    {
        TryGetTouch(id, out var touch);
        return touch;
    }

    static bool TryGetTouch(int id, out Touch touch)
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.fingerId == id) return true;
        }
        touch = default;
        return false;
    }

    static MouseButton ButtonOf(int id) => id switch
    {
        PointerEventData.RightMouseId => MouseButton.Right,
        PointerEventData.MiddleMouseId => MouseButton.Middle,
        _ => MouseButton.Left,
    };

    public static Vector2 GetPosition(int id) => id < 0 ? Input.mousePosition : GetTouch(id).position;

    public static float GetPressure(int id) => id < 0 ? 1f : GetTouch(id).pressure;

    /// <summary>
    /// Whether the pointer is held. A finger that isn't down is not held (its empty record would read as began),
    /// and each mouse id answers for its own button.
    /// </summary>
    public static bool GetInputPressed(int id)
    {
        if (id < 0) return Input.GetMouseButton(ButtonOf(id));
        return TryGetTouch(id, out var touch) && touch.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
    }

    /// <summary>Whether the pointer was released this frame; a cancelled touch was not released.</summary>
    public static bool GetInputUp(int id)
    {
        if (id < 0) return Input.GetMouseButtonUp(ButtonOf(id));
        return TryGetTouch(id, out var touch) && touch.phase == TouchPhase.Ended;
    }

    /// <summary>
    /// The pointer's record. With <paramref name="create"/> a missing one is built from the current device state
    /// (the left mouse button's for any negative id). While an exclusive object is set, a press on anything else
    /// can't click.
    /// </summary>
    public override PointerEventData? GetPointerData(int id, bool create)
    {
        if (_building) return base.GetPointerData(id, create);
        var data = base.GetPointerData(id, false);
        if (data is null && create)
        {
            _building = true;
            try
            {
                data = id < 0 ? GetMousePointerEventData() : GetTouchPointerEventData(GetTouch(id), out _, out _);
            }
            finally
            {
                _building = false;
            }
        }
        if (data is not null) GateClick(data);
        return data;
    }

    // The pressed object decides: the selection only follows selectable objects, and clickables aren't selectable.
    // An AND keeps a press that dragged off from turning back into a click.
    void GateClick(PointerEventData data)
    {
        if (exclusiveObject is null) return;
        var target = data.pointerPress ?? eventSystem.currentSelectedGameObject;
        data.eligibleForClick = data.eligibleForClick && CheckExclusive(target);
    }

    public bool HasRectTransform(SceneObject? target) => target.IsAlive() && target.transform is RectTransform;

    public bool IsOnRectObject(PointerEventData? data) =>
        data is not null && (HasRectTransform(data.pointerPress) || HasRectTransform(data.pointerDrag)
            || HasRectTransform(data.pointerCurrentRaycast.sceneObject));

    public bool IsOnRectObject(int id) => IsOnRectObject(GetPointerData(id, false));

    /// <summary>Whether the pointer is inside a rectangle of screen pixels (overlay canvases draw in screen pixels).</summary>
    public bool IsOnRectObject(int id, Rect screenRectangle)
    {
        var data = GetPointerData(id, false);
        if (data is null) return false;
        var p = data.position;
        return p.X >= screenRectangle.xMin && p.X <= screenRectangle.xMax && p.Y >= screenRectangle.yMin && p.Y <= screenRectangle.yMax;
    }

    /// <summary>
    /// Whether the pointer is inside <paramref name="rect"/> as <paramref name="canvas"/> shows it (through its camera,
    /// or flat over the window without one or without a canvas); false when the pointer has no record.
    /// </summary>
    public bool IsOnRectObject(int id, RectTransform rect, Canvas? canvas)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var data = GetPointerData(id, false);
        if (data is null) return false;
        var projection = new CanvasProjection(canvas.IsAlive() ? canvas!.projectingCamera : null);
        return projection.ScreenToLocal(rect, data.position, out var local) && rect.rect.Contains(local);
    }

    public bool HasUIInput(int pointerId) => IsOnRectObject(pointerId);

    /// <summary>The mouse is on UI, or every finger down is.</summary>
    public bool HasUIInput()
    {
        int count = Input.touchCount;
        if (count == 0) return IsOnRectObject(PointerEventData.LeftMouseId);
        for (int i = 0; i < count; i++)
            if (!IsOnRectObject(Input.GetTouch(i).fingerId)) return false;
        return true;
    }

    public bool HasInput() =>
        Input.touchCount > 0 || Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButton(MouseButton.Left);

    /// <summary>What the first finger (else the mouse) is over; empty when that pointer has no record.</summary>
    public RaycastResult GetCurrentRaycast()
    {
        int id = Input.touchCount > 0 ? Input.GetTouch(0).fingerId : PointerEventData.LeftMouseId;
        return GetPointerData(id, false)?.pointerCurrentRaycast ?? default;
    }

    public void CheckUIPointerDown(int pointerId)
    {
        var data = GetPointerData(pointerId, false);
        if (IsOnRectObject(data)) _onUIPointerDown.Invoke(data!);
    }

    protected override void ProcessDrag(PointerEventData data)
    {
        base.ProcessDrag(data);
        GateClick(data);
    }

    /// <summary>The device's orientation; a desktop has none.</summary>
    protected virtual DeviceOrientation ReadDeviceOrientation() => DeviceOrientation.Unknown;

    protected override void Awake()
    {
        _orientation = ReadDeviceOrientation();
        // Kept so the same delegates can be removed again.
        _raiseBackPressed = _onBackPressed.Invoke;
        _checkUIPointerDown = CheckUIPointerDown;
        onBackPressed += _raiseBackPressed;
        onInputStart += _checkUIPointerDown;
        // The camera controller lives below the framework, so it asks through this hook whether a press began on UI.
        _pointerOnUI = HasUIInput;
        CameraController.isPointerOnUI = _pointerOnUI;
    }

    protected override void OnDestroy()
    {
        onBackPressed -= _raiseBackPressed!;
        onInputStart -= _checkUIPointerDown!;
        // A newer module may have taken the hook over; only our own is cleared.
        if (CameraController.isPointerOnUI == _pointerOnUI) CameraController.isPointerOnUI = null;
    }

    public override void Process()
    {
        base.Process();
        int count = Input.touchCount;
        if (count > 0)
        {
            for (int i = 0; i < count; i++)
            {
                var touch = Input.GetTouch(i);
                switch (touch.phase)
                {
                    case TouchPhase.Ended or TouchPhase.Canceled:
                        s_onInputEnd.value.Raise((touch.fingerId, touch.phase == TouchPhase.Canceled), static (s, end) => s(end.Item1, end.Item2), this);
                        break;
                    case TouchPhase.Began:
                        s_onInputStart.value.Raise(touch.fingerId, static (s, id) => s(id), this);
                        break;
                    case TouchPhase.Moved:
                        s_onInput.value.Raise(touch.fingerId, static (s, id) => s(id), this);
                        break;
                }
            }
        }
        else
        {
            const int mouse = PointerEventData.LeftMouseId;
            if (Input.GetMouseButtonDown(MouseButton.Left)) s_onInputStart.value.Raise(mouse, static (s, id) => s(id), this);
            else if (Input.GetMouseButton(MouseButton.Left)) s_onInput.value.Raise(mouse, static (s, id) => s(id), this);
            else if (Input.GetMouseButtonUp(MouseButton.Left)) s_onInputEnd.value.Raise((mouse, false), static (s, end) => s(end.Item1, end.Item2), this);
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Q)) s_onBackPressed.value.Raise(0, static (s, _) => s(), this);
        CheckOrientation();
    }

    void CheckOrientation()
    {
        var current = ReadDeviceOrientation();
        if (current == _orientation || current is not (DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)) return;
        _orientation = current;
        s_onOrientationChange.value.Raise(current, static (s, turned) => s(turned), this);
    }
}
