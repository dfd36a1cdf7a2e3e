using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.Common;

/// <summary>
/// Turns a click on a link of a rich text into the scene event of that link: the n-th trigger for the n-th link
/// of the text, raised with the link's id.
/// </summary>
public class RichTextLinkClickTrigger : Component, IPointerClickHandler
{
    [Serialized] TextLabel? _text;
    [Serialized] List<SceneEvent<string>?> _triggers = [];

    public TextLabel? text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>One event per link, in the order the links appear in the text.</summary>
    public List<SceneEvent<string>?> triggers => _triggers ??= [];

    // The click's own position: a touch, or a click heard a frame after the mouse moved on, is not where the mouse is.
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ClickAt(eventData.position);
    }

    /// <summary>Raises the trigger of the link under a window point (an overlay canvas: no camera); a point on no link does nothing.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        if (_text is null || _text.sceneObject.rectTransform is not { } rect) return;
        // The label's layout puts its origin at the rect's lower-left corner, the transform at the pivot.
        var local = rect.WorldToLocal(new Vector3(screenPoint, 0f)) - rect.rect.position;
        int link = _text.FindLink(local);
        if (link < 0) return;
        var id = _text.GetLinkId(link);
        if (link >= triggers.Count || triggers[link] is not { } trigger)
        {
            // Content with fewer triggers than links: say which, and leave the click alone.
            Log.Warning($"Link {link} (\"{id}\") of \"{_text.name}\" has no trigger; the click is ignored.", this);
            return;
        }
        trigger.Invoke(id);
    }
}
