using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>The host of wall-clock timer waits: one instance, kept across scene loads.</summary>
public sealed class Clock : ComponentSingleton<Clock>
{
    protected override void OnCreateInstance() => SceneManager.DontDestroyOnLoad(sceneObject);
}
