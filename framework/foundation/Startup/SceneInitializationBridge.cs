using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Names the loading scene for the scenes that start from it; it does no work at run time.</summary>
[ExecutionOrder(InitializationManager.InitOrderEarliest)]
public class SceneInitializationBridge : Component
{
    [Serialized] SceneReference _loadingScene = new();

    public SceneReference loadingScene => _loadingScene;
}
