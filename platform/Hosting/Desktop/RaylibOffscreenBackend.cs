using Platform.Rendering;
using Raylib_cs;
using RenderTexture = Platform.Rendering.RenderTexture;
using Texture = Platform.Rendering.Texture;

namespace Platform.Hosting.Desktop;

/// <summary>
/// The window's off-screen surfaces: each target is a Raylib render texture of the target's surface size, drawn by
/// the world backend between BeginTextureMode and EndTextureMode. OpenGL keeps render textures bottom row first, so
/// a read-back is flipped to the top-first order textures use, then filtered down when super-sampled.
/// </summary>
internal sealed class RaylibOffscreenBackend(RaylibRenderBackend backend) : IOffscreenBackend
{
    readonly List<RenderTexture> _targets = [];

    public void DrawTargets(WorldRenderer world, Action<RenderTexture>? overlay = null)
    {
        world.CollectTargets(_targets);
        foreach (var target in _targets)
        {
            var surface = SurfaceOf(target);
            Raylib.BeginTextureMode(surface.texture);
            try
            {
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                world.RenderTarget(backend, target);
                if (backend.inFrame) backend.EndFrame();
                overlay?.Invoke(target);
            }
            finally
            {
                if (backend.inFrame) backend.EndFrame();
                Raylib.EndTextureMode();
            }
        }
    }

    public void RenderCamera(WorldRenderer world, Camera camera)
    {
        if (camera.targetTexture is not { isReleased: false } target)
        {
            // No surface to draw into: the world says why.
            world.RenderCamera(backend, camera);
            return;
        }
        var surface = SurfaceOf(target);
        Raylib.BeginTextureMode(surface.texture);
        try
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            world.RenderCamera(backend, camera);
        }
        finally
        {
            if (backend.inFrame) backend.EndFrame();
            Raylib.EndTextureMode();
        }
    }

    static Surface SurfaceOf(RenderTexture target)
    {
        if (target.backendHandle is not Surface surface) target.backendHandle = surface = new Surface(target.surfaceWidth, target.surfaceHeight);
        return surface;
    }

    public unsafe void ReadPixels(RenderTexture source, Texture destination)
    {
        if (source.backendHandle is not Surface surface)
        {
            // Never drawn: what is read is blank, at the right size.
            destination.PrepareReadBack(source.width, source.height).Clear();
            return;
        }
        var image = Raylib.LoadImageFromTexture(surface.texture.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            source.Resolve(pixels, destination.PrepareReadBack(source.width, source.height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    sealed class Surface : IDisposable
    {
        public Surface(int width, int height) => texture = Raylib.LoadRenderTexture(width, height);

        public RenderTexture2D texture { get; }

        public void Dispose() => Raylib.UnloadRenderTexture(texture);
    }
}
