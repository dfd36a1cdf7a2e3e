using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// A panel part that asks the map camera to bring an object into its focus frame. The frame's rect is taken when
/// focusing, as fractions of the canvas display size (both in window pixels), so it follows the window's size.
/// </summary>
public class FocusFrameView : Component
{
    [Serialized] RectTransform? _focusFrame = null;
    [Serialized] Rect _focusRect;
    [Serialized] RectFocusEvent? _focusEvent = null;

    /// <summary>Where in the panel the focused object should appear.</summary>
    public RectTransform? focusFrame
    {
        get => _focusFrame;
        set => _focusFrame = value;
    }

    public RectFocusEvent? focusEvent
    {
        get => _focusEvent;
        set => _focusEvent = value;
    }

    /// <summary>The frame as last computed: position and size divided by the canvas display size.</summary>
    public Rect focusRect => _focusRect;

    /// <summary>Raises the focus channel with the object and the frame's rect, computed now.</summary>
    public virtual void FocusOn(SceneObject target)
    {
        UpdateFocusRect();
        if (_focusEvent.IsAlive()) _focusEvent.Invoke(target, _focusRect);
    }

    /// <summary>
    /// Divides the frame's world rect by the default canvas's display size (this view's own rect size without one).
    /// No frame gives the empty rect; a display size of zero leaves the last value.
    /// </summary>
    public void UpdateFocusRect()
    {
        if (_focusFrame is not { } frame || !frame.sceneObject.IsAlive())
        {
            _focusRect = default;
            return;
        }
        var display = UICanvas.instance is { } canvas ? canvas.size : sceneObject.MakeRectTransform().rect.size;
        if (display.X == 0f || display.Y == 0f) return;
        var world = UIUtils.GetWorldRect(frame);
        var position = world.position / display;
        var size = world.size / display;
        _focusRect = new Rect(position.X, position.Y, size.X, size.Y);
    }
}
