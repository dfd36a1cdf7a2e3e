using Platform.Input;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.InputSystem;

/// <summary>An ancestor that hears what a clickable passes on.</summary>
public sealed class ParentHandler : Component, IPointerDownHandler, IPointerClickHandler
{
    public int downs;
    public int clicks;

    public void OnPointerDown(PointerEventData eventData) => downs++;

    public void OnPointerClick(PointerEventData eventData) => clicks++;
}
