using System.Numerics;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// One pointer's record, kept by the input module from press to release: mouse buttons have negative ids
/// (<see cref="LeftMouseId"/>, <see cref="RightMouseId"/>, <see cref="MiddleMouseId"/>), touches their finger id.
/// </summary>
public class PointerEventData : BaseEventData
{
    public const int LeftMouseId = -1;
    public const int RightMouseId = -2;
    public const int MiddleMouseId = -3;

    public PointerEventData(EventSystem? eventSystem, int pointerId = LeftMouseId) : base(eventSystem)
    {
        this.pointerId = pointerId;
    }

    public int pointerId;
    /// <summary>Screen pixels from the bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 scrollDelta;
    public MouseButton button;
    /// <summary>1 for the mouse; the touch's pressure otherwise.</summary>
    public float pressure = 1f;
    /// <summary>The object the pointer is over (the nearest one with an enter or exit handler gets those events).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press: the down handler, else the click handler under the pointer.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that took the latest press, kept after the release so a quick second press can count up.</summary>
    public SceneObject? lastPress;
    /// <summary>The object under the pointer when it went down, whether or not anything handled it.</summary>
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>The press may still become a click: cleared by a drag, a cancel or the release.</summary>
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    /// <summary>The pointer went down and has not yet gone up.</summary>
    public bool isPressed { get; internal set; }
    public int clickCount;
    public float clickTime;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"Pointer {pointerId} at {position} (pressed at {pressPosition}), press {pointerPress?.name ?? "none"}, " +
        $"drag {pointerDrag?.name ?? "none"}, over {pointerCurrentRaycast}, eligible {eligibleForClick}, dragging {dragging}";
}
