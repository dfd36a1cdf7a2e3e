using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Core;

/// <summary>Logs the same error every frame, as a component retrying a broken reference would.</summary>
public sealed class FrameErrorLogger : Component
{
    public string message = "No deposit to take from";

    protected override void Update() => Log.Error(message, this);
}
