/*
 * Checks that a camera can be photographed into a PNG file and that a capture without a window
 * gives up with a warning. The first test waits for the screenshot routine to finish before it
 * reads the file; the second gets its answer at once.
 */
using System.Buffers.Binary;
using Kestrune.Common;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Screenshots;

public sealed class CameraScreenshotTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ACameraScreenshotIsAPngOfItsSizeAndTheCameraGoesBackToTheScreen()
    {
        var holder = new SceneObject("Shooter");
        var camera = new SceneObject("Lens").AddComponent<Camera>();
        camera.transform.SetParent(holder.transform);
        var shot = holder.AddComponent<CameraScreenshot>();
        shot.width = 32;
        shot.height = 20;
        _game.RunFrame();
        // No camera was assigned: the component has found the one on its child object by the end
        // of the first frame.
        Assert.Same(camera, shot.targetCamera);

        var path = Path.Combine(_game.contentDirectory, "..", "shot.png");
        var routine = shot.TakeCameraScreenshot(path);
        Assert.True(_game.RunUntilWritten(() => !routine.isRunning), string.Join("\n", _game.log.Select(e => e.message)));

        var bytes = File.ReadAllBytes(path);
        // A PNG starts with an 8-byte signature and the 8-byte head of its first chunk, so width
        // and height follow as big-endian integers at 16 and 20.
        Assert.Equal((32, 20), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        Assert.Null(camera.targetTexture);
        Assert.Contains(_game.log, e => e.message == $"Screenshot saved to {path}");
    }

    [Fact]
    public void AScreenCaptureWithoutAWindowWarnsAndWritesNothing()
    {
        var path = Path.Combine(_game.contentDirectory, "..", "screen.png");
        CameraScreenshot.TakeSimpleScreenshot(path);
        Assert.Contains(path, Assert.Single(_game.Logged(LogLevel.Warning)).message);
        Assert.False(File.Exists(path));
    }
}
