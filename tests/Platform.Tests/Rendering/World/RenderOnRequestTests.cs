/*
 * Checks drawing on request against a headless scene that the constructor fills with one disabled
 * camera and one box, both reached by the camera tests. A drawing test sets a target, calls
 * Render, then reads what RecordingOffscreenBackend kept for that target. The texture tests work
 * on the static state of RenderTexture: the active texture, which Texture.ReadPixels copies from,
 * and the pool behind GetTemporary and ReleaseTemporary. NumberedSurfaces stands in for the
 * backend where the place of each copied pixel matters. The last test joins these steps in the
 * order a caller needs: take, render, read, make a sprite, restore, give back.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// Cameras drawn only when asked, temporary and active render textures, rectangles read back into textures, and
/// sprites made over them, on the headless host.
/// </summary>
public sealed class RenderOnRequestTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the fixture exists by the time
    /// the first SceneObject is made.
    /// </summary>
    readonly SceneFixture _game = new();
    readonly Camera _portrait;
    readonly MeshRenderer _box;

    /// <summary>
    /// The camera stands at z = -10 and looks towards +z, so the box, left where a new object
    /// starts, is in view. Disabling the camera keeps the frame loop from drawing it, which leaves
    /// Render as the one way it draws.
    /// </summary>
    public RenderOnRequestTests()
    {
        _portrait = new SceneObject("Portrait").AddComponent<Camera>();
        _portrait.transform.position = new Vector3(0f, 0f, -10f);
        _portrait.enabled = false;
        _box = new SceneObject("Box").AddComponent<MeshRenderer>();
        _box.model = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
        _box.material = new Material { name = "Stone" };
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1, 64, 32)]
    [InlineData(2, 128, 64)] // smoothed: drawn at twice the size on each axis
    public void ADisabledCameraDrawsIntoItsTargetOnlyWhenAsked(int samples, int surfaceWidth, int surfaceHeight)
    {
        // With samples at 2 the surface is 64 × 2 = 128 by 32 × 2 = 64, while the texture itself
        // is still asked for as 64 × 32.
        var target = new RenderTexture(64, 32, samples, depth: 128);
        _portrait.targetTexture = target;
        // A whole frame runs with the target already set; the null recording then shows that the
        // loop passed the disabled camera by.
        _game.RunFrame();
        Assert.Null(RecordingOffscreenBackend.RecordingOf(target));
        // Kept so that the request can be shown to leave the statistics of the last screen frame
        // as they were.
        var screen = _game.loop.world.lastFrame;

        _portrait.Render();

        var recording = RecordingOffscreenBackend.RecordingOf(target)!;
        Assert.Equal((surfaceWidth, surfaceHeight, 1, 1), (recording.width, recording.height, recording.views.Count, recording.draws.Count));
        Assert.Equal(screen, _game.loop.world.lastFrame);
        // Two more frames must not draw the target again, so the count stays at the one requested
        // draw.
        _game.RunFrames(2);
        Assert.Equal(1, recording.framesRecorded);
    }

    [Fact]
    public void ADisabledCameraSeesWhatChangedSinceItLastDrew()
    {
        _portrait.targetTexture = new RenderTexture(8, 8);
        _portrait.Render();
        // The same recording object serves every later draw into this target, so it is fetched
        // once and read again after each Render.
        var recording = RecordingOffscreenBackend.RecordingOf(_portrait.targetTexture)!;
        Assert.Equal(1, recording.instancesDrawn);

        // From z = -10 looking towards +z, z = -20 lies behind the camera, so the next request
        // must cull the box instead of reusing its earlier place.
        _box.transform.position = new Vector3(0f, 0f, -20f);
        _portrait.Render();
        Assert.Equal(0, recording.instancesDrawn);

        _box.transform.position = Vector3.Zero;
        // An enabled camera can be asked to draw too; the request must also pick up that the box
        // has come back.
        _portrait.enabled = true;
        _portrait.Render();
        Assert.Equal(1, recording.instancesDrawn);
    }

    [Fact]
    public void ACameraWithoutATargetWarnsAndDrawsNothing()
    {
        // A missing target is only logged, under the camera's object name, whereas a released
        // target below throws.
        _portrait.Render();
        Assert.Single(_game.log.At(LogLevel.Warning), e => e.message.Contains("Portrait has no target texture"));

        var released = new RenderTexture(4, 4);
        _portrait.targetTexture = released;
        released.Release();
        Assert.Throws<InvalidOperationException>(_portrait.Render);
    }

    [Fact]
    public void TemporaryTexturesAreTakenAtTheirSizeAndKeptForTheNextOfTheirShape()
    {
        var first = RenderTexture.GetTemporary(128, 64, 128);
        Assert.Equal((128, 64, true, true), (first.width, first.height, first.hasDepth, first.isTemporary));
        // The pair counts textures taken first and textures kept for reuse second.
        Assert.Equal((1, 0), RenderTexture.temporaryCounts);
        // Made active on purpose: giving the texture back has to clear the active texture as well.
        RenderTexture.active = first;

        RenderTexture.ReleaseTemporary(first);

        Assert.Equal((0, 1), RenderTexture.temporaryCounts);
        Assert.Null(RenderTexture.active);
        // A kept texture still holds its surface, so it is not released, but it stops counting as
        // temporary until it is taken again.
        Assert.False(first.isReleased || first.isTemporary);
        Assert.Same(first, RenderTexture.GetTemporary(128, 64, 128));
        var flat = RenderTexture.GetTemporary(128, 64);
        Assert.NotSame(first, flat);
        Assert.False(flat.hasDepth);
        Assert.Equal((2, 0), RenderTexture.temporaryCounts);
    }

    [Fact]
    public void OnlyATakenTemporaryTextureCanBeGivenBackAndPastTheKeptLimitTheyAreFreed()
    {
        // Giving back is valid once per taking: the second return throws, and so does returning a
        // texture made with new.
        var taken = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(taken);
        Assert.Throws<ArgumentException>(() => RenderTexture.ReleaseTemporary(taken));
        Assert.Throws<ArgumentException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(16, 16)));

        // The pool already keeps one 8 × 8 texture, so the ten takings reuse that one and make
        // nine. ToArray runs the takings once; a lazy query would take new textures at each
        // enumeration.
        var many = Enumerable.Range(0, TemporaryLimit + 2).Select(_ => RenderTexture.GetTemporary(8, 8)).ToArray();
        foreach (var texture in many) RenderTexture.ReleaseTemporary(texture);

        // Of the ten given back, eight fill the pool and the other two are freed at once.
        Assert.Equal(2, many.Count(t => t.isReleased));
        Assert.Equal((0, TemporaryLimit), RenderTexture.temporaryCounts);

        // The kept ones are freed with their loop.
        _game.host.Dispose();
        Assert.All(many, t => Assert.True(t.isReleased));
    }

    /// <summary>
    /// The tests' own copy of the pool's limit; the counts above hold only while the two agree.
    /// </summary>
    const int TemporaryLimit = 8;

    /// <summary>
    /// Read-backs as the backends give them: top row first. Each pixel's red is its row from the top and its green
    /// its column, so a copied block shows where it came from.
    /// </summary>
    sealed class NumberedSurfaces : IOffscreenBackend
    {
        public void DrawTargets(WorldRenderer world, Action<RenderTexture>? overlay = null) { }

        public void RenderCamera(WorldRenderer world, Camera camera) { }

        /// <summary>
        /// Four bytes a pixel, rows packed without gaps: in a surface 4 wide, row 2 column 1 starts
        /// at byte (2 × 4 + 1) × 4 = 36. Row and column are cast to bytes, so the numbering is
        /// unique only for surfaces up to 256 on a side.
        /// </summary>
        public void ReadPixels(RenderTexture source, Texture destination)
        {
            var pixels = destination.PrepareReadBack(source.width, source.height);
            for (int row = 0; row < source.height; row++)
            for (int column = 0; column < source.width; column++)
            {
                int i = (row * source.width + column) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 3]) = ((byte)row, (byte)column, 255);
            }
        }
    }

    // A 4 × 3 surface read into a 4 × 3 texture; rectangles and destinations count up from the bottom row.
    [Theory]
    [InlineData("the whole surface keeps its rows", 0, 0, 4, 3, 0, 0, 0, "0:0 0:1 0:2 0:3")]
    [InlineData("the whole surface keeps its rows", 0, 0, 4, 3, 0, 0, 2, "2:0 2:1 2:2 2:3")]
    [InlineData("the bottom row lands on the bottom row", 0, 0, 4, 1, 0, 0, 2, "2:0 2:1 2:2 2:3")]
    [InlineData("the top row read to the bottom", 0, 2, 4, 1, 0, 0, 2, "0:0 0:1 0:2 0:3")]
    [InlineData("a middle block to the top left", 1, 1, 2, 1, 0, 2, 0, "1:1 1:2 0:0 0:0")]
    public void ARectangleIsReadFromTheActiveTextureWithoutASecondFlip(
        string _, int x, int y, int width, int height, int toX, int toY, int storedRow, string expectedRow)
    {
        // Must be in place before ReadPixels, which gets its surface from the loop's offscreen
        // backend.
        _game.loop.offscreen = new NumberedSurfaces();
        RenderTexture.active = new RenderTexture(4, 3);
        var texture = Texture.Create(4, 3, TextureFormat.RGBA32);

        texture.ReadPixels(new Rect(x, y, width, height), toX, toY);

        var pixels = texture.pixels!;
        // Stored rows count from the top while rectangles count from the bottom, so in a texture 3
        // high a destination y of 0 is stored row 2. Each pixel is printed as surface row, then
        // column; 0:0 in the last case marks pixels the copy did not touch.
        var row = Enumerable.Range(0, 4).Select(c => (storedRow * 4 + c) * 4).Select(i => $"{pixels[i]}:{pixels[i + 1]}");
        Assert.Equal(expectedRow, string.Join(" ", row));
    }

    [Theory]
    [InlineData(0, 0, 5, 3, 0, 0)] // wider than the surface
    [InlineData(0, 1, 4, 3, 0, 0)] // past its top
    [InlineData(0, 0, 2, 2, 3, 0)] // past the texture's right edge
    [InlineData(0, 0, 0, 1, 0, 0)] // empty
    public void ARectangleOutsideTheSurfaceOrTheTextureIsRefused(int x, int y, int width, int height, int toX, int toY)
    {
        // Surface and texture are both 4 × 3. The second case fails on 1 + 3 = 4 rows against 3,
        // the third on 3 + 2 = 5 columns against 4 in the texture, although its rectangle fits the
        // surface.
        RenderTexture.active = new RenderTexture(4, 3);
        var texture = Texture.Create(4, 3, TextureFormat.RGBA32);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.ReadPixels(new Rect(x, y, width, height), toX, toY));
    }

    [Fact]
    public void ReadingWithNoActiveTextureThrows()
    {
        // The test makes nothing active itself; the 1 × 1 rectangle would fit, so only the missing
        // source can be refused.
        Assert.Throws<InvalidOperationException>(() => Texture.Create(1, 1, TextureFormat.RGBA32).ReadPixels(new Rect(0, 0, 1, 1), 0, 0));
    }

    /// <summary>
    /// Counts instead of setting a flag, so that a second disposal would show as 2.
    /// </summary>
    sealed class Upload : IDisposable
    {
        public int disposals;

        public void Dispose() => disposals++;
    }

    [Fact]
    public void ADestroyedTextureFreesItsPixelsAndUploadAndASpriteGoesAlone()
    {
        var texture = Texture.Create(8, 4, TextureFormat.RGBA32);
        var upload = new Upload();
        texture.backendHandle = upload;
        var sprite = Sprite.Create(texture, new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f));

        // The sprite goes first because it only refers to the texture: destroying it must leave
        // the texture usable by others.
        PlatformObject.Destroy(sprite);
        Assert.True(sprite.isDestroyed);
        Assert.False(texture.isDestroyed);

        // Destroying the texture disposes the handle exactly once and clears both references. No
        // frame is run in between, so the effect has to be immediate.
        PlatformObject.Destroy(texture);
        Assert.True(texture.isDestroyed);
        Assert.Equal(1, upload.disposals);
        Assert.Null(texture.pixels);
        Assert.Null(texture.backendHandle);
    }

    [Theory]
    [InlineData(0, 0, 9, 4)]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(0, 0, 0, 4)]
    public void ASpriteMustLieInsideItsTexture(float x, float y, float width, float height)
    {
        // The texture is 8 × 4: the cases are one pixel too wide, starting left of the edge, and
        // without width.
        var texture = Texture.Create(8, 4, TextureFormat.RGBA32);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(x, y, width, height), Vector2.Zero));
    }

    [Fact]
    public void APortraitRunYieldsOneCentredSpritePerLookAndGivesEverythingBack()
    {
        // The camera's own target is remembered so that the run can put it back, as a caller
        // borrowing the camera must.
        var own = new RenderTexture(32, 32);
        _portrait.targetTexture = own;
        _portrait.backgroundColor = new Color(200, 100, 50);
        var looks = new[] { new Material { name = "A" }, new Material { name = "B" }, new Material { name = "C" } };
        var sprites = new List<Sprite>();
        var drawn = new List<string>();

        var surface = RenderTexture.GetTemporary(64, 48, 128);
        _portrait.targetTexture = surface;
        foreach (var look in looks)
        {
            _box.material = look;
            // Set before the read because ReadPixels takes no source argument; it copies from
            // whatever is active.
            RenderTexture.active = surface;
            _portrait.Render();
            // Single holds on every pass, so each Render replaces the recorded draws instead of
            // adding to them. The name is therefore copied out before the next look is drawn.
            drawn.Add(RecordingOffscreenBackend.RecordingOf(surface)!.draws.Single().material.name);
            var texture = Texture.Create(64, 48, TextureFormat.RGBA32);
            texture.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
            texture.Apply();
            sprites.Add(Sprite.Create(texture, new Rect(0, 0, 64, 48), new Vector2(0.5f, 0.5f)));
        }
        // The camera is pointed away from the surface before the surface goes back to the pool,
        // where the next taker could receive it.
        _portrait.targetTexture = own;
        RenderTexture.active = null;
        RenderTexture.ReleaseTemporary(surface);

        Assert.Equal(["A", "B", "C"], drawn);
        Assert.All(sprites, s => Assert.Equal((64, 48, new Vector2(0.5f, 0.5f), FilterMode.Bilinear), (s.texture!.width, s.texture.height, s.pivot, s.texture.filterMode)));
        // The first four bytes are one corner pixel: the camera's background colour at full
        // opacity, which proves that the read reached the new texture.
        Assert.All(sprites, s => Assert.Equal([200, 100, 50, 255], s.texture!.pixels![..4]));
        Assert.Same(own, _portrait.targetTexture);
        Assert.Equal((0, 1), RenderTexture.temporaryCounts);
    }
}
