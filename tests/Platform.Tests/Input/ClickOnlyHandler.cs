using Platform.Input;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Input;

/// <summary>Handles clicks and nothing else, so a press lands on it through the click-handler fallback.</summary>
internal sealed class ClickOnlyHandler : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"Click {name}");
}
