/*
 * Checks where a camera's picture ends up and at what size: in a render texture, nowhere once that
 * texture is released, or on the screen at a reduced scale. The constructor sets up one camera
 * facing a box, and the tests change the target or the scale before running a frame on the host.
 * The last test needs no frame and feeds bytes straight to the resolve step.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>Cameras drawing into render textures, the render scale, and read-back, on the headless host.</summary>
public sealed class OffscreenTargetTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly Camera _camera;

    public OffscreenTargetTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 0f, -10f);
        _camera.backgroundColor = new Color(10, 20, 30);
        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.model = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
        box.material = new Material { name = "Stone" };
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Eight samples give the same doubled surface as two: the count switches smoothing on but does
    /// not enlarge the surface further.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 30)]
    [InlineData(2, 80, 60)] // smoothed: drawn at twice the size on each axis
    [InlineData(8, 80, 60)]
    public void ACameraWithATargetDrawsIntoItAndNotOnTheScreen(int samples, int surfaceWidth, int surfaceHeight)
    {
        var target = new RenderTexture(40, 30, samples);
        _camera.targetTexture = target;
        _game.host.RunFrame();

        Assert.Empty(_game.host.renderBackend.views);
        var recording = RecordingOffscreenBackend.RecordingOf(target)!;
        Assert.Equal((surfaceWidth, surfaceHeight, 1), (recording.width, recording.height, recording.draws.Count));

        // Starting at 1 × 1 shows that reading resizes the texture, and to the target's 40 × 30
        // rather than to the larger smoothed surface.
        var texture = Texture.Create(1, 1, TextureFormat.RGBA32);
        texture.ReadPixels(target);
        Assert.Equal((40, 30), (texture.width, texture.height));
        Assert.Equal([10, 20, 30, 255], texture.pixels![..4]);
    }

    [Fact]
    public void AReleasedTargetIsNotDrawnAndCantBeRead()
    {
        var target = new RenderTexture(4, 4);
        _camera.targetTexture = target;
        // The camera still holds the target when it is released, so the frame itself has to pass
        // over it.
        target.Release();
        _game.host.RunFrame();
        Assert.Null(RecordingOffscreenBackend.RecordingOf(target));
        Assert.Throws<InvalidOperationException>(() => Texture.Create(4, 4, TextureFormat.RGBA32).ReadPixels(target));
    }

    [Fact]
    public void TheRenderScaleShrinksOnlyThe3DPass()
    {
        RenderPipeline.renderScale = 0.5f;
        _game.host.RunFrame();
        // Half of the 540 × 960 screen; the screen's own size must stay untouched.
        Assert.Equal((270, 480), (_game.host.renderBackend.width, _game.host.renderBackend.height));
        Assert.Equal((540, 960), (_game.loop.screen.width, _game.loop.screen.height));
    }

    [Fact]
    public void ResolvingAveragesEachBlockOfSuperSamples()
    {
        var target = new RenderTexture(2, 1, antiAliasing: 4);
        // Surface 4 × 2: the left block is 0, 100, 200, 100 in red; the right block all 255.
        byte[] surface = new byte[4 * 2 * 4];
        byte[] reds = [0, 100, 255, 255, 200, 100, 255, 255];
        // Pixels are four bytes each, so this fills only the red channel, row by row.
        for (int i = 0; i < 8; i++) surface[i * 4] = reds[i];
        var result = new byte[2 * 4];
        target.Resolve(surface, result);
        // The left block averages (0 + 100 + 200 + 100) / 4 = 100. The right one sums to 1020,
        // more than a byte holds, and must still come out as 255.
        Assert.Equal((100, 255), (result[0], result[4]));
    }
}
