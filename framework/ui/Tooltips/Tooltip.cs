using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Places a tooltip next to its anchor, above it or below it as room allows, with an arrow pointing at the anchor;
/// a tooltip that would overhang its parent's left or right edge is slid back inside while its arrow stays on the
/// anchor.
/// <para>
/// The anchors it writes are world points divided by the parent's size, with no origin taken off: the parent must
/// start at the world origin, as a full-screen overlay canvas does (world (0, 0) is the window's lower-left).
/// The margin is the gap in world units when testing for room, but in the tooltip's own units when it is placed.
/// </para>
/// </summary>
public class Tooltip : Component
{
    public enum Gravity
    {
        /// <summary>Above the anchor, its pointer pointing down.</summary>
        Down = 0,

        /// <summary>Below the anchor, its pointer pointing up.</summary>
        Up = 1,
    }

    [Serialized] Gravity _defaultGravity;

    /// <summary>The pointer to use with anchors at the top.</summary>
    [Serialized] RectTransform? _pointerUp;

    /// <summary>The pointer to use with anchors at the bottom.</summary>
    [Serialized] RectTransform? _pointerDown;

    /// <summary>Margin between the anchor and tooltip.</summary>
    [Serialized] float _margin;

    /// <summary>Measures the anchor's rect, not only its position.</summary>
    [Serialized] bool _anchorToRect;

    [Serialized] Transform? _anchor;

    /// <summary>Lays out again after every frame's updates, for an anchor that moves.</summary>
    public bool update;

    readonly Vector3[] _corners = new Vector3[4];

    public Gravity defaultGravity
    {
        get => _defaultGravity;
        set => _defaultGravity = value;
    }

    public RectTransform? pointerUp
    {
        get => _pointerUp;
        set => _pointerUp = value;
    }

    public RectTransform? pointerDown
    {
        get => _pointerDown;
        set => _pointerDown = value;
    }

    public float margin
    {
        get => _margin;
        set => _margin = value;
    }

    public bool anchorToRect
    {
        get => _anchorToRect;
        set => _anchorToRect = value;
    }

    /// <summary>What the tooltip points at; setting one lays the tooltip out at once.</summary>
    public Transform? anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            if (value is not null) Layout();
        }
    }

    protected override void OnEnable()
    {
        if (_anchor is not null) Layout();
    }

    protected override void LateUpdate()
    {
        if (update && _anchor is not null) Layout();
    }

    /// <summary>Shows the pointer of the side and hides the other; returns the one shown (none when unset).</summary>
    public RectTransform? GetPointerForGravity(Gravity gravity)
    {
        var shown = gravity == Gravity.Up ? _pointerUp : _pointerDown;
        var hidden = gravity == Gravity.Up ? _pointerDown : _pointerUp;
        hidden?.sceneObject.SetActive(false);
        shown?.sceneObject.SetActive(true);
        return shown;
    }

    /// <summary>Places the tooltip and its pointer for the anchor as it is now; nothing without an anchor or a parent rect.</summary>
    public void Layout()
    {
        if (_anchor is null || sceneObject.rectTransform is not { } self || self.parent is not RectTransform parent) return;
        float scale = self.lossyScale.X;
        var area = WorldRect(parent);
        var own = WorldRect(self);
        // A collapsed parent or a flattened tooltip has no place to put it in.
        if (area.width <= 0f || area.height <= 0f || scale == 0f) return;

        var aim = AimOf(_anchor).position;
        float height = 0f, pivotY = 0f;
        if (_anchorToRect && _anchor is RectTransform anchorRect)
        {
            height = WorldRect(anchorRect).height;
            pivotY = anchorRect.pivot.Y;
        }
        float upperEdge = aim.Y + height * (1f - pivotY);
        float lowerEdge = aim.Y - height * pivotY;

        bool roomAbove = upperEdge + own.height + _margin <= area.yMax;
        bool roomBelow = lowerEdge - own.height - _margin >= area.yMin;
        var gravity = _defaultGravity == Gravity.Down
            ? roomAbove ? Gravity.Down : Gravity.Up
            : roomBelow ? Gravity.Up : roomAbove ? Gravity.Down : Gravity.Up;

        var target = new Vector2(aim.X, gravity == Gravity.Down ? upperEdge : lowerEdge);
        var pointer = GetPointerForGravity(gravity);
        self.pivot = gravity == Gravity.Down ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        self.anchorMin = self.anchorMax = new Vector2(target.X / area.width, target.Y / area.height);

        float half = own.width * 0.5f;
        float shift = MathF.Max(area.xMin - (target.X - half), 0f) + MathF.Min(area.xMax - (target.X + half), 0f);
        self.anchoredPosition = new Vector2(shift / scale, gravity == Gravity.Down ? _margin * 0.25f : -_margin);

        if (pointer is null) return;
        pointer.anchorMin = pointer.anchorMax = self.pivot;
        pointer.anchoredPosition = new Vector2(-shift / scale, 0f);
    }

    // The first override on the anchor or among its active descendants, else the anchor itself.
    static Transform AimOf(Transform anchor) =>
        anchor.sceneObject.GetComponentInChildren<TooltipAnchorOverride>()?.transform ?? anchor;

    Rect WorldRect(RectTransform rect)
    {
        rect.GetWorldCorners(_corners);
        var lowerLeft = _corners[0];
        var upperRight = _corners[2];
        return new Rect(lowerLeft.X, lowerLeft.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }
}
