/*
 * Checks that Button.Click reaches its listeners only when the button is interactable, enabled and
 * on an active object; each failing row turns off just one of the three.
 */
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(true, true, false, 0)]
    public void AClickReachesTheListenersOnlyWhileInteractableActiveAndEnabled(bool interactable, bool active, bool enabled, int clicks)
    {
        var dormant = SceneObject.CreateDormant("Claim");
        var button = dormant.AddComponent<Button>();
        _game.Activate(dormant);
        int heard = 0;
        button.onClick.AddListener(() => heard++);
        button.interactable = interactable;
        button.enabled = enabled;
        // Deactivated only after the listener is added and the flags are set, so the click meets a
        // fully set up button.
        dormant.SetActive(active);

        button.Click();

        Assert.Equal(clicks, heard);
    }
}
