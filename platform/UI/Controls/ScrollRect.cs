using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A scroll view: dragging moves its <see cref="content"/> (a child of the <see cref="viewport"/>, usually under a
/// <see cref="RectMask"/>) along the allowed directions. At the content's edges it stops (clamped), gives way
/// harder the further it is pulled and springs back (elastic), or goes on (unrestricted). Let go, it glides on
/// and slows by <see cref="decelerationRate"/> per second (inertia). The wheel scrolls by
/// <see cref="scrollSensitivity"/> canvas units a notch. All motion runs on the frame time.
/// <para>
/// A drag that starts on a button inside scrolls the view and cancels the button's click (the pointer module
/// gives the drag to the nearest drag handler up from the pressed object). Any movement of the content or
/// change of either rect raises <see cref="onValueChanged"/> with the <see cref="normalizedPosition"/>, in the
/// frame's late update, whoever moved it (a drag, the wheel, a glide or code), or at once through <see cref="ReportMove"/>.
/// </para>
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>About how long, in seconds, elastic content takes to spring back.</summary>
    [Positive] public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>The fraction of its speed gliding content keeps after one second.</summary>
    [Range(0f, 1f)] public float decelerationRate = 0.135f;

    /// <summary>Canvas units the content moves for one notch of the wheel.</summary>
    [NonNegative] public float scrollSensitivity = 40f;

    [Serialized] SceneEvent<Vector2>? _onValueChanged = new();

    public SceneEvent<Vector2> onValueChanged => _onValueChanged ??= new();

    /// <summary>The content's speed, canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    bool _dragging;
    Vector2 _pointerStart;
    Vector2 _contentStart;
    Bounds _previous;
    bool _hasPrevious;

    public RectTransform viewRect => viewport is { } v && v.sceneObject.IsAlive() ? v : sceneObject.MakeRectTransform();

    bool isActive => isActiveAndEnabled && content is not null && content.sceneObject.IsAlive();

    /// <summary>The view and the content in the viewport's local plane; content smaller than the view counts as the view's size, placed by its pivot.</summary>
    readonly record struct Bounds(Vector2 viewMin, Vector2 viewSize, Vector2 contentMin, Vector2 contentSize, Vector2 position)
    {
        public Vector2 viewMax => viewMin + viewSize;
        public Vector2 contentMax => contentMin + contentSize;
    }

    Bounds Measure()
    {
        var view = viewRect;
        var viewArea = view.rect;
        if (content is null) return new Bounds(viewArea.position, viewArea.size, viewArea.position, viewArea.size, Vector2.Zero);
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var local = view.WorldToLocal(corners[i]);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        var size = max - min;
        var centre = (min + max) / 2f;
        var excess = viewArea.size - size;
        for (int axis = 0; axis < 2; axis++)
        {
            if (excess[axis] <= 0f) continue;
            centre[axis] -= excess[axis] * (content.pivot[axis] - 0.5f);
            size[axis] = viewArea.size[axis];
        }
        return new Bounds(viewArea.position, viewArea.size, centre - size / 2f, size, content.anchoredPosition);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside its edges.</summary>
    Vector2 CalculateOffset(in Bounds bounds, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = bounds.contentMin + delta;
        var max = bounds.contentMax + delta;
        if (horizontal)
        {
            if (min.X > bounds.viewMin.X) offset.X = bounds.viewMin.X - min.X;
            else if (max.X < bounds.viewMax.X) offset.X = bounds.viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < bounds.viewMax.Y) offset.Y = bounds.viewMax.Y - max.Y;
            else if (min.Y > bounds.viewMin.Y) offset.Y = bounds.viewMin.Y - min.Y;
        }
        return offset;
    }

    // Pulling past an edge gives way less the further it goes, never more than the view's size.
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (Math.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * Math.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    bool LocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = GetComponentInParent<Canvas>();
        return canvas is not null && canvas.ScreenPointToLocal(viewRect, screenPoint, out local);
    }

    // The drag is measured from where the pointer went down, so the content stays under it past the drag threshold.
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !isActive || !LocalPoint(eventData.pressPosition, out _pointerStart)) return;
        velocity = Vector2.Zero;
        _contentStart = content!.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != MouseButton.Left || !isActive || !LocalPoint(eventData.position, out var local)) return;
        var bounds = Measure();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(bounds, position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, bounds.viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, bounds.viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left) _dragging = false;
    }

    /// <summary>
    /// The wheel: down scrolls on into the content (it moves up, or left in a sideways view). A view that scrolls
    /// one way only takes the wheel's larger turn for that way.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!isActive) return;
        var wheel = eventData.scrollDelta;
        var position = content!.anchoredPosition;
        if (vertical && !horizontal) position.Y += (Math.Abs(wheel.X) > Math.Abs(wheel.Y) ? wheel.X : -wheel.Y) * scrollSensitivity;
        else if (horizontal && !vertical) position.X -= (Math.Abs(wheel.Y) > Math.Abs(wheel.X) ? -wheel.Y : wheel.X) * scrollSensitivity;
        else position -= wheel * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(Measure(), position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected override void LateUpdate()
    {
        if (!isActive) return;
        float dt = Time.deltaTime;
        var bounds = Measure();
        var offset = CalculateOffset(bounds, Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content!.anchoredPosition;
            var speed = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float v = speed[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref v, elasticity, dt);
                    speed[axis] = Math.Abs(v) < 1f ? 0f : v;
                }
                else if (inertia)
                {
                    float v = speed[axis] * MathF.Pow(decelerationRate, dt);
                    speed[axis] = Math.Abs(v) < 1f ? 0f : v;
                    position[axis] += speed[axis] * dt;
                }
                else speed[axis] = 0f;
            }
            velocity = speed;
            if (movementType == MovementType.Clamped) position += CalculateOffset(bounds, position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f && _hasPrevious)
        {
            var moved = (content!.anchoredPosition - _previous.position) / dt;
            velocity = Vector2.Lerp(velocity, moved, Math.Min(1f, dt * 10f));
        }
        Report(Measure());
    }

    /// <summary>
    /// Raises <see cref="onValueChanged"/> now when the content or either rect moved since the last report, as the
    /// late update would: for code that moves the content and wants its listeners to follow within the call.
    /// </summary>
    public void ReportMove()
    {
        if (isActive) Report(Measure());
    }

    void Report(in Bounds bounds)
    {
        if (_hasPrevious && bounds == _previous) return;
        bool first = !_hasPrevious;
        _previous = bounds;
        _hasPrevious = true;
        if (!first) onValueChanged.Invoke(NormalizedOf(bounds));
    }

    /// <summary>A critically damped spring towards the target, stable at any frame time.</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Never past the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = 0f;
        }
        return output;
    }

    /// <summary>
    /// Where the view stands over the content, per axis: 0 at the left or bottom edge, 1 at the right or top. Set,
    /// it moves the content there and stops any glide along that axis.
    /// </summary>
    public Vector2 normalizedPosition
    {
        get => NormalizedOf(Measure());
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedOf(Measure()).X;
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedOf(Measure()).Y;
        set => SetNormalizedPosition(value, 1);
    }

    static Vector2 NormalizedOf(in Bounds bounds)
    {
        var result = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float hidden = bounds.contentSize[axis] - bounds.viewSize[axis];
            float past = bounds.viewMin[axis] - bounds.contentMin[axis];
            result[axis] = hidden <= 0f ? (past > 0f ? 1f : 0f) : past / hidden;
        }
        return result;
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (!isActive) return;
        var bounds = Measure();
        float hidden = bounds.contentSize[axis] - bounds.viewSize[axis];
        float wantedMin = bounds.viewMin[axis] - value * hidden;
        var position = content!.anchoredPosition;
        float next = position[axis] + wantedMin - bounds.contentMin[axis];
        if (Math.Abs(position[axis] - next) <= 0.01f) return;
        position[axis] = next;
        content.anchoredPosition = position;
        var speed = velocity;
        speed[axis] = 0f;
        velocity = speed;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }
}
