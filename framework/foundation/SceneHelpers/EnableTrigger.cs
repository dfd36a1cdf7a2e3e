using Platform.Events;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>Raises <see cref="OnEnabled"/> each time the component is enabled, a scene's load among them.</summary>
public sealed class EnableTrigger : Component
{
    public SceneEvent OnEnabled = new();

    protected override void OnEnable() => OnEnabled.Invoke();
}
