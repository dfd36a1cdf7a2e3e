/*
 * Checks what a canvas tree turns into when drawn: order, fading, mask clipping, image geometry,
 * scaling to the window and layout after a resize. The tests build objects through UIFixture, run
 * a frame or force an update, and read the commands in its recording, often with a colour's red
 * value as a label. Coordinates grow to the right and upwards, and recorded rects are in window
 * pixels even when the canvas is scaled. Two ways of updating without a full frame,
 * Canvas.ForceUpdateCanvases and a direct Draw of the current list, are exercised as well.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class CanvasDrawTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Copies the commands of one kind in recorded order, so the result stays as it was if another
    /// frame is drawn.
    /// </summary>
    UIDrawCommand[] Drawn(UIDrawCommandKind kind) => _ui.recording.commands.Where(c => c.kind == kind).ToArray();

    [Fact]
    public void GraphicsDrawBySortingOrderThenHierarchy()
    {
        // Created first yet drawn last, because order 3 outranks hierarchy; "Low" is created late
        // but its order of -1 puts it first.
        var high = _ui.Lifted("High", null, UIFixture.FullScreen, order: 3);
        _ui.Image("OnHigh", high.sceneObject, new Rect(0, 0, 10, 10), new Color(3, 0, 0));
        var first = _ui.Image("First", null, new Rect(0, 0, 10, 10), new Color(1, 0, 0));
        _ui.Image("Child", first.sceneObject, new Rect(0, 0, 10, 10), new Color(2, 0, 0));
        var low = _ui.Lifted("Low", null, UIFixture.FullScreen, order: -1);
        _ui.Image("OnLow", low.sceneObject, new Rect(0, 0, 10, 10), new Color(0, 0, 0));
        _ui.Image("Last", null, new Rect(0, 0, 10, 10), new Color(2, 1, 0));

        _ui.Frame();

        Assert.Equal(["OnLow", "First", "Child", "Last", "OnHigh"], Enumerable.Range(0, CanvasDrawList.current.count).Select(i => CanvasDrawList.current[i].name));
        // "Child" and "Last" share red 2, so the list of names above is what tells those two
        // apart.
        Assert.Equal([0, 1, 2, 2, 3], Drawn(UIDrawCommandKind.Quad).Select(q => (int)q.color.r));
    }

    [Fact]
    public void GroupsFadeEverythingBelowAndAnInvisibleOrHiddenGraphicIsNotDrawn()
    {
        var outer = _ui.Node("Outer", null, UIFixture.FullScreen);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = _ui.Node("Inner", outer, UIFixture.FullScreen);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        _ui.Image("Faded", inner, new Rect(0, 0, 10, 10));
        var gone = _ui.Node("Gone", null, UIFixture.FullScreen);
        gone.AddComponent<CanvasGroup>().alpha = 0f;
        _ui.Image("Invisible", gone, new Rect(0, 0, 10, 10));
        _ui.Image("Disabled", null, new Rect(0, 0, 10, 10)).enabled = false;
        _ui.Image("Offscreen", null, new Rect(-100, 0, 10, 10));

        _ui.Frame();

        var quad = Assert.Single(Drawn(UIDrawCommandKind.Quad));
        // The nested groups multiply: 0.5 × 0.5 = 0.25, and 255 × 0.25 = 63.75 rounds to 64. The
        // other three images leave no quad at all, rather than a transparent one.
        Assert.Equal(64, quad.color.a);
    }

    [Fact]
    public void MasksNestAsAScissorStackAndClipWhatTheyHold()
    {
        var outer = _ui.Node("Outer", null, new Rect(0, 0, 300, 300));
        outer.AddComponent<RectMask>();
        // Placed relative to "Outer", it spans 100 to 400 on both axes. The push records that full
        // rect, while the clip in force is its overlap with the outer mask, 100 to 300, hence a
        // width of 200 in the expected draw.
        var inner = _ui.Node("Inner", outer, new Rect(100, 100, 300, 300));
        inner.AddComponent<RectMask>();
        _ui.Image("Deep", inner, new Rect(0, 0, 50, 50), new Color(1, 0, 0));
        // A child of "Outer" that follows "Inner", so it is drawn after the inner pop and must be
        // back under the outer clip alone.
        _ui.Image("Shallow", outer, new Rect(0, 0, 50, 50), new Color(2, 0, 0));
        var beside = _ui.Node("Beside", null, new Rect(300, 0, 100, 100));
        beside.AddComponent<RectMask>();
        _ui.Image("Apart", beside, new Rect(0, 0, 50, 50), new Color(3, 0, 0));
        _ui.Image("Free", null, new Rect(0, 0, 50, 50), new Color(4, 0, 0));

        _ui.Frame();

        var steps = _ui.recording.commands.Select(c => c.kind switch
        {
            UIDrawCommandKind.PushScissor => $"push {c.rect}",
            UIDrawCommandKind.PopScissor => "pop",
            _ => $"draw {c.color.r} clipped to {c.clip?.ToString() ?? "nothing"}",
        });
        Assert.Equal(
        [
            "push (x:0, y:0, width:300, height:300)",
            "push (x:100, y:100, width:300, height:300)",
            "draw 1 clipped to (x:100, y:100, width:200, height:200)",
            "pop",
            "draw 2 clipped to (x:0, y:0, width:300, height:300)",
            "pop",
            "push (x:300, y:0, width:100, height:100)",
            "draw 3 clipped to (x:300, y:0, width:100, height:100)",
            "pop",
            "draw 4 clipped to nothing",
        ], steps);
    }

    static Sprite PaintedSprite(Vector4 border = default)
    {
        // The sprite takes the right half of a 100 × 50 texture, so its uv starts at x 0.5 and is
        // 0.5 wide. The border runs left, bottom, right, top, as the sliced case shows with its
        // columns of 10, 70 and 20 and its rows of 5, 60 and 15.
        var texture = Texture.Create(100, 50, TextureFormat.RGBA32);
        var sprite = new Sprite { texture = texture, rect = new Rect(50, 0, 50, 50), border = border };
        return sprite;
    }

    /// <summary>
    /// Each row holds a label, a change to the image and the quads expected in order. Sliced quads
    /// go left to right, bottom row first. Borders keep their pixel size and only the middle
    /// stretches: 50 - 10 - 20 = 20 sprite pixels, 0.2 of the texture's width, cover 100 - 10 - 20
    /// = 70. Filling cuts rect and uv alike: a quarter from the right keeps 25 of 100, starting at
    /// 10 + 75 = 85 with uv from 0.75.
    /// </summary>
    public static TheoryData<string, Action<Image>, string[]> ImageCases => new()
    {
        { "a painted sprite: its texture region", i => i.sprite = PaintedSprite(), ["tex (x:10, y:20, width:100, height:80) uv (x:0.5, y:0, width:0.5, height:1)"] },
        { "a sprite with no pixels: a flat colour", i => i.sprite = new Sprite { texture = new Texture { width = 8, height = 8 }, rect = new Rect(0, 0, 8, 8) },
            ["flat (x:10, y:20, width:100, height:80) uv (x:0, y:0, width:1, height:1)"] },
        { "no sprite: a flat colour", _ => { }, ["flat (x:10, y:20, width:100, height:80) uv (x:0, y:0, width:1, height:1)"] },
        { "sliced: the borders keep their size", i => { i.sprite = PaintedSprite(new Vector4(10, 5, 20, 15)); i.type = ImageType.Sliced; },
        [
            "tex (x:10, y:20, width:10, height:5) uv (x:0.5, y:0, width:0.1, height:0.1)",
            "tex (x:20, y:20, width:70, height:5) uv (x:0.6, y:0, width:0.2, height:0.1)",
            "tex (x:90, y:20, width:20, height:5) uv (x:0.8, y:0, width:0.2, height:0.1)",
            "tex (x:10, y:25, width:10, height:60) uv (x:0.5, y:0.1, width:0.1, height:0.6)",
            "tex (x:20, y:25, width:70, height:60) uv (x:0.6, y:0.1, width:0.2, height:0.6)",
            "tex (x:90, y:25, width:20, height:60) uv (x:0.8, y:0.1, width:0.2, height:0.6)",
            "tex (x:10, y:85, width:10, height:15) uv (x:0.5, y:0.7, width:0.1, height:0.3)",
            "tex (x:20, y:85, width:70, height:15) uv (x:0.6, y:0.7, width:0.2, height:0.3)",
            "tex (x:90, y:85, width:20, height:15) uv (x:0.8, y:0.7, width:0.2, height:0.3)",
        ] },
        { "sliced borders wider than the rect shrink together", i =>
            {
                // Borders of 30 and 20 need 50 but the rect is 40 wide, so both shrink by 40 / 50
                // = 0.8 to 24 and 16. Nothing is left for the middle, and the zero top and bottom
                // borders leave one row, hence two quads. Their uv still covers the whole 30 and
                // 20 sprite pixels.
                i.sprite = PaintedSprite(new Vector4(30, 0, 20, 0));
                i.type = ImageType.Sliced;
                i.rectTransform.sizeDelta = new Vector2(40, 80);
            },
        [
            "tex (x:10, y:20, width:24, height:80) uv (x:0.5, y:0, width:0.3, height:1)",
            "tex (x:34, y:20, width:16, height:80) uv (x:0.8, y:0, width:0.2, height:1)",
        ] },
        { "filled a quarter from the right", i => { i.type = ImageType.Filled; i.fillAmount = 0.25f; i.fillOrigin = 1; },
            ["flat (x:85, y:20, width:25, height:80) uv (x:0.75, y:0, width:0.25, height:1)"] },
        { "filled half from the top", i => { i.sprite = PaintedSprite(); i.type = ImageType.Filled; i.fillMethod = FillMethod.Vertical; i.fillAmount = 0.5f; i.fillOrigin = 1; },
            ["tex (x:10, y:60, width:100, height:40) uv (x:0.5, y:0.5, width:0.5, height:0.5)"] },
        { "filled to nothing", i => { i.type = ImageType.Filled; i.fillAmount = 0f; }, [] },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void AnImageDrawsItsSpriteOverItsRect(string shown, Action<Image> setUp, string[] quads)
    {
        // The expected positions in ImageCases all start from this rect, so changing it means
        // recalculating them.
        var image = _ui.Image("Image", null, new Rect(10, 20, 100, 80));
        setUp(image);

        _ui.Frame();

        var drawn = Drawn(UIDrawCommandKind.Quad).Select(q => $"{(q.texture is null ? "flat" : "tex")} {q.rect} uv {Round(q.uv)}");
        // Order and count matter as well as content; the message lists what was drawn, since a
        // plain true/false check would not show it.
        Assert.True(quads.SequenceEqual(drawn), $"{shown}: {string.Join(" | ", drawn)}");
    }

    /// <summary>
    /// Sums of float fractions such as 0.5 + 0.1 may miss the exact decimal, and the quads are
    /// compared as text.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.x, 4), MathF.Round(r.y, 4), MathF.Round(r.width, 4), MathF.Round(r.height, 4));

    [Theory]
    [InlineData(0.25f, 2, true, 0.5f, 1f, 0.5f, 1f)]   // from the top, clockwise: the upper-right quarter
    [InlineData(0.25f, 2, false, 0f, 0.5f, 0.5f, 1f)]  // from the top, counter-clockwise: the upper-left quarter
    [InlineData(0.5f, 0, true, 0f, 0.5f, 0f, 1f)]      // from the bottom, clockwise: the left half
    [InlineData(0.875f, 1, true, 0f, 1f, 0f, 1f)]     // an eighth left out, above the right: a corner is reached at every eighth
    [InlineData(0.125f, 3, true, 0f, 0.5f, 0.5f, 1f)]  // from the left, clockwise: up to the upper-left corner
    public void ARadialFillCoversItsShareOfTheRectOnTheSweptSide(float amount, int origin, bool clockwise, float xMin, float xMax, float yMin, float yMax)
    {
        // Twice as wide as high, so a sweep that ignored the rect's proportions would not end on
        // its corners.
        var image = _ui.Image("Dial", null, new Rect(100, 100, 200, 100));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = amount;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;

        _ui.Frame();

        var triangles = Drawn(UIDrawCommandKind.Triangle);
        // Each triangle's area is half the absolute cross product of two of its edges, so winding
        // does not matter; a gap lowers the sum and an overlap raises it.
        float area = triangles.Sum(t => MathF.Abs((t.b.X - t.a.X) * (t.c.Y - t.a.Y) - (t.c.X - t.a.X) * (t.b.Y - t.a.Y)) / 2f);
        // The amounts are multiples of an eighth, where the sweep ends on a corner or the middle
        // of a side and the share of area equals the amount: 0.125 gives 2,500 of 20,000 square
        // pixels. The last argument is a tolerance of one square pixel.
        Assert.Equal(amount * 200 * 100, area, 1f);
        foreach (var point in triangles.SelectMany(t => new[] { t.a, t.b, t.c }))
        {
            // Maps the point to 0 to 1 across the rect to compare it with the row's bounds. In the
            // 0.875 row these bounds are the whole rect, so there only the area shows that an
            // eighth is missing.
            var unit = new Vector2((point.X - 100) / 200, (point.Y - 100) / 100);
            Assert.InRange(unit.X, xMin - 1e-4f, xMax + 1e-4f);
            Assert.InRange(unit.Y, yMin - 1e-4f, yMax + 1e-4f);
        }
    }

    /// <summary>
    /// The rows imply a reference of 1080 × 1920: a window of 1080 × 960 has ratios of 1 for width
    /// and 0.5 for height. Match 0 takes the first and match 1 the second; 0.5 gives their
    /// geometric mean, √(1 × 0.5) ≈ 0.707, not the average of 0.75.
    /// </summary>
    public static TheoryData<float, float, float, float> Scales => new()
    {
        // Window width, height, match → canvas scale.
        { 540, 960, 0f, 0.5f },
        { 540, 960, 1f, 0.5f },
        { 1080, 960, 0f, 1f },
        { 1080, 960, 1f, 0.5f },
        { 1080, 960, 0.5f, MathF.Sqrt(0.5f) },
        { 540, 1920, 0f, 0.5f },
        { 540, 1920, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void TheScalerMatchesTheWindowsWidthOrHeightToTheReference(float width, float height, float match, float scale)
    {
        _ui.game.loop.screen.width = (int)width;
        _ui.game.loop.screen.height = (int)height;
        var scaler = _ui.root.sceneObject.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        var full = _ui.Image("Full", null, default).rectTransform;
        // Anchors reaching the far corner stretch the empty rect over the whole canvas, so its
        // quad shows the area the canvas really covers.
        full.anchorMax = Vector2.One;

        _ui.Frame();

        Assert.Equal(scale, _ui.root.scaleFactor, 4);
        // The canvas measures itself in units of window size over scale: 1080 × 960 at 0.5 is 2160
        // × 1920 units. Drawing multiplies the scale back in, so the quad checked next is exactly
        // the window.
        Assert.Equal(new Vector2(width, height) / scale, _ui.root.sceneObject.rectTransform!.rect.size);
        var quad = Assert.Single(Drawn(UIDrawCommandKind.Quad));
        Assert.Equal(new Rect(0, 0, width, height), Round(quad.rect));
        Assert.Equal(new Vector2(width, height), _ui.root.renderingDisplaySize);
    }

    [Theory]
    [InlineData("the root")]
    [InlineData("a nested canvas")]
    public void AScaleSetOnAnyCanvasOfATreeScalesItsRoot(string setOn)
    {
        var nested = _ui.Lifted("Nested", null, UIFixture.FullScreen, order: 1);

        (setOn == "the root" ? _ui.root : nested).scaleFactor = 2f;
        _ui.Frame();

        // Both canvases must report the scale, whichever was set, and the root's own rect halves
        // with it.
        Assert.Equal((2f, 2f), (_ui.root.scaleFactor, nested.scaleFactor));
        Assert.Equal(new Vector2(UIFixture.Width, UIFixture.Height) / 2f, _ui.root.sceneObject.rectTransform!.rect.size);
    }

    [Fact]
    public void AForcedUpdateFitsTheCanvasToAResizedWindowAtOnce()
    {
        var full = _ui.Image("Full", null, default).rectTransform;
        full.anchorMax = Vector2.One;
        _ui.Frame();
        var sizes = new List<Vector2>();
        // Subscribed after the first frame so that the initial sizing is not counted; the single
        // entry expected below means that the resize raises the event once.
        full.sizeChanged += r => sizes.Add(r.rect.size);

        _ui.game.loop.screen.width = 800;
        _ui.game.loop.screen.height = 600;
        // No frame runs after the resize, so this call alone must refit the canvas and leave a
        // usable draw list.
        Canvas.ForceUpdateCanvases();

        Assert.Equal([new Vector2(800, 600)], sizes);
        Assert.Equal(new Rect(0, 0, 800, 600), _ui.root.pixelRect);
        Assert.Equal("Full", CanvasDrawList.current[0].name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStretchedRowIsLaidOutForAWiderWindowByTheBuildThatResizesTheCanvas(bool forced)
    {
        var row = _ui.Node("Row", null, default).AddComponent<HorizontalLayoutGroup>();
        ((Platform.Scenes.RectTransform)row.sceneObject.transform).anchorMax = Vector2.One;
        foreach (var name in new[] { "A", "B" }) _ui.Node(name, row.sceneObject, default).AddComponent<LayoutElement>();
        _ui.Frame();
        // The two cells share the root's width of 540 equally; at 1080 they must get 540 each.
        Assert.Equal([270f, 270f], row.sceneObject.children.Select(c => c.rectTransform!.rect.width));

        _ui.game.loop.screen.width = 1080;
        // Both paths rebuild without a full frame. Layout has to run after the canvas takes its
        // new size within that one build, or the cells would still be 270 wide.
        if (forced) Canvas.ForceUpdateCanvases();
        else CanvasDrawList.current.Draw(_ui.recording, 1080, UIFixture.Height);

        Assert.Equal([540f, 540f], row.sceneObject.children.Select(c => c.rectTransform!.rect.width));
    }

    [Fact]
    public void ASteadyFrameOfCanvasesAllocatesNothing()
    {
        var panel = _ui.Lifted("Panel", null, UIFixture.FullScreen, order: 2);
        var view = _ui.Node("View", panel.sceneObject, new Rect(0, 0, 300, 300));
        view.AddComponent<RectMask>();
        for (int i = 0; i < 100; i++) _ui.Button($"Row{i}", view, new Rect(0, i * 20, 300, 20));
        // These frames, and the one after the pointer moves, let first-time allocations happen
        // before the measurement starts.
        _ui.Frame();
        _ui.Frame();
        InputSimulator.SetMousePosition(new Vector2(10, 10));
        _ui.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        CanvasDrawList.current.Draw(_ui.recording, UIFixture.Width, UIFixture.Height);
        UIRaycasters.Raycast(new Vector2(10, 10), out _);
        // Taken into a local before the assertions, because they and the query in Drawn allocate
        // too. The counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Rows are 20 high under a mask of 300, so rows 0 to 14 show; row 15 starts right at the
        // mask's edge and is not drawn.
        Assert.Equal(15, Drawn(UIDrawCommandKind.Quad).Length);
    }
}
