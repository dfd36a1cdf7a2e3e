using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.UI;

/// <summary>The least of a scroll view: a drag moves <see cref="content"/> by the pointer's movement, and each step is journalled.</summary>
internal sealed class ScrollRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"BeginDrag {name}");

    public void OnDrag(PointerEventData eventData)
    {
        Journal.Add($"Drag {name}");
        if (content is not null) content.anchoredPosition += new Vector2(0, eventData.delta.Y);
    }

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"EndDrag {name}");
}
