using System.Collections;
using Platform.Core;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Saves what one camera draws (off-screen, at its own size) or the whole screen to a PNG file.</summary>
public class CameraScreenshot : Component
{
    [Serialized] Camera? _camera = null;
    [Positive] public int width = 1920;
    [Positive] public int height = 1080;
    [Range(1, 8)] public int antialiasing = 1;

    public Camera? targetCamera => _camera;

    protected override void Start()
    {
        if (_camera is null) _camera = GetComponentInChildren<Camera>();
    }

    /// <summary>Asks the window to write the next frame to the file (headless, it warns).</summary>
    public static void TakeSimpleScreenshot(string targetPath) => ScreenCapture.CaptureScreenshot(targetPath);

    /// <summary>
    /// Draws the camera off-screen at the end of this frame and writes it as PNG (replacing a file); the host draws
    /// once a frame, so this is a routine.
    /// </summary>
    public Routine TakeCameraScreenshot(string targetPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(targetPath);
        if (_camera is null) throw new InvalidOperationException($"{name} has no camera to take a screenshot with.");
        return StartRoutine(Capture(_camera, targetPath));
    }

    IEnumerator Capture(Camera camera, string targetPath)
    {
        var target = new RenderTexture(width, height, antialiasing);
        camera.targetTexture = target;
        yield return new WaitForEndOfFrame();
        var texture = Texture.Create(width, height, TextureFormat.RGBA32);
        try
        {
            texture.ReadPixels(target);
        }
        finally
        {
            target.Release();
            camera.targetTexture = null;
        }
        var write = AsyncFile.WriteAllBytesAsync(targetPath, texture.EncodeToPNG());
        yield return write;
        if (write.Exception is { } failure) Log.Error($"Could not write the screenshot {targetPath}: {failure.GetBaseException().Message}", this);
        else Log.Info($"Screenshot saved to {targetPath}");
    }
}
