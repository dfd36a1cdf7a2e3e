using Platform.Core;

namespace Platform.Rendering;

/// <summary>Writes the whole screen, as the next frame draws it, to a PNG file; only a window has a screen to capture.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var loop = GameLoop.Require();
        if (loop.screenCapture is not { } capture)
        {
            Log.Warning($"There is no window to capture, so no screenshot was written to {path}.");
            return;
        }
        capture(path);
    }
}
