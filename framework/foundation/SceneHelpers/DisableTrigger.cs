using Platform.Events;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>Raises <see cref="OnDisabled"/> each time the component is disabled.</summary>
public sealed class DisableTrigger : Component
{
    public SceneEvent OnDisabled = new();

    protected override void OnDisable() => OnDisabled.Invoke();
}
