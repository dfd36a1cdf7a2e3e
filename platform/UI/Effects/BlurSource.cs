using Platform.Core;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Makes the blurred picture of what lies behind the UI that <see cref="TranslucentImage"/>s show, once a frame
/// while switched on (enabled); switched off, the last picture stays, so a backdrop captured as a panel opens
/// stays frozen while it is up. No picture is made yet: each capture is counted, so the switch, its state and its
/// timing already hold for what drives it.
/// </summary>
public class BlurSource : Component
{
    /// <summary>Whether the source captures each frame now.</summary>
    public bool isCapturing => isActiveAndEnabled;

    /// <summary>How many frames the source has captured.</summary>
    public int captureCount { get; private set; }

    /// <summary>The frame of the last capture; −1 before any.</summary>
    public int lastCaptureFrame { get; private set; } = -1;

    // After the frame's updates, so the picture shows the world as it is drawn.
    protected override void LateUpdate()
    {
        captureCount++;
        lastCaptureFrame = Time.frameCount;
    }
}
