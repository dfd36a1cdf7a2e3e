namespace Platform.Rendering;

/// <summary>
/// Off-screen surfaces with no pixels, for headless runs and tests: each target gets its own
/// <see cref="RecordingRenderBackend"/> (<see cref="RecordingOf"/>), and a read-back gives the target's size filled
/// with the clear colour of the first view last drawn into it (transparent black when none cleared it).
/// </summary>
public sealed class RecordingOffscreenBackend : IOffscreenBackend
{
    readonly List<RenderTexture> _targets = [];

    /// <summary>What was last drawn into the target, or null when it was never drawn.</summary>
    public static RecordingRenderBackend? RecordingOf(RenderTexture target) => target.backendHandle as RecordingRenderBackend;

    public void DrawTargets(WorldRenderer world, Action<RenderTexture>? overlay = null)
    {
        world.CollectTargets(_targets);
        foreach (var target in _targets)
        {
            if (target.backendHandle is not RecordingRenderBackend recording) target.backendHandle = recording = new RecordingRenderBackend();
            world.RenderTarget(recording, target);
            overlay?.Invoke(target);
        }
    }

    public void RenderCamera(WorldRenderer world, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.targetTexture is not { isReleased: false } target)
        {
            world.RenderCamera(new RecordingRenderBackend(), camera);
            return;
        }
        if (target.backendHandle is not RecordingRenderBackend recording) target.backendHandle = recording = new RecordingRenderBackend();
        world.RenderCamera(recording, camera);
    }

    public void ReadPixels(RenderTexture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var pixels = destination.PrepareReadBack(source.width, source.height);
        Color fill = default;
        if (RecordingOf(source) is { views.Count: > 0 } recording && recording.views[0].clear) fill = recording.views[0].clearColor;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = fill.r;
            pixels[i + 1] = fill.g;
            pixels[i + 2] = fill.b;
            pixels[i + 3] = fill.a;
        }
    }
}
