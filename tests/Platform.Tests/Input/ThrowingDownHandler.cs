/*
 * Throws on each pointer down, so tests can check that one failing handler does not stop later
 * events.
 */
using Platform.Input;
using Platform.Scenes;

namespace Platform.Tests.Input;

/// <summary>A pointer-down handler that fails.</summary>
internal sealed class ThrowingDownHandler : Component, IPointerDownHandler
{
    public bool called;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Set before the throw, so it survives the failure.
        called = true;
        throw new InvalidOperationException("boom");
    }
}
