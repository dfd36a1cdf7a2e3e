/*
 * Checks labels that belong to a point in the world, in both of their forms. Without a canvas
 * label, WorldLabel draws the plain lines of the TextLabel beside it, centred on the projected
 * point, and the tests read the calls recorded by _screen. With a canvas label it moves and hides
 * a rect on an overlay canvas instead, which CanvasLabel sets up and the last test follows from
 * frame to frame. Both depend on the camera made in the constructor, which is found by its tag.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class WorldLabelTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly RecordingDrawContext _screen = new(ScreenInfo.DefaultWidth, ScreenInfo.DefaultHeight);
    readonly Camera _camera;

    // A main camera ten units south of the origin, looking north: the origin is the middle of the 540 x 960 screen.
    public WorldLabelTests()
    {
        _camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => _game.Dispose();

    static TextLabel Label(string text, Vector3 at)
    {
        var obj = new SceneObject("Label");
        obj.transform.position = at;
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 20f;
        label.color = new Color(1, 2, 3);
        obj.AddComponent<WorldLabel>();
        return label;
    }

    // The measuring stand-in gives fontSize / 2 pixels a character, so "Wood" at 20 is 40 wide.
    public static TheoryData<string, float, string[]> DrawnLabels => new()
    {
        { "Wood", 0f, ["Text \"Wood\" at 250,470 size 20 #010203FF"] },
        { "<b>Wood</b><br><sprite name=Gold>", 0f, ["Text \"Wood\" at 250,460 size 20 #010203FF", "Text \"Gold\" at 250,480 size 20 #010203FF"] },
        // One unit up is 480 / tan(30°) / 10 ≈ 83 pixels up, so nearer the top of the surface.
        { "Wood", 1f, ["Text \"Wood\" at 250,387 size 20 #010203FF"] },
    };

    [Theory]
    [MemberData(nameof(DrawnLabels))]
    public void ALabelDrawsItsPlainLinesCentredOnItsProjectedPoint(string text, float height, string[] calls)
    {
        Label(text, new Vector3(0f, height, 0f));

        _game.loop.renderers.Draw(_screen);

        Assert.Equal(calls, _screen.calls);
    }

    [Theory]
    [InlineData("behind the camera")]
    [InlineData("off the screen")]
    [InlineData("no main camera")]
    [InlineData("untagged camera")]
    [InlineData("label switched off")]
    public void NothingIsDrawnWithoutASeenPoint(string situation)
    {
        // The camera is at z = -10 looking towards positive z, so z = -20 is behind it. At the
        // origin's depth the view reaches about 3.2 units to each side, which leaves x = 50 well
        // outside. The other situations keep the label in the middle and switch something off
        // instead.
        var label = Label("Wood", situation switch
        {
            "behind the camera" => new Vector3(0f, 0f, -20f),
            "off the screen" => new Vector3(50f, 0f, 0f),
            _ => Vector3.Zero,
        });
        if (situation == "no main camera") _camera.sceneObject.SetActive(false);
        if (situation == "untagged camera") _camera.tag = SceneObject.UntaggedTag;
        if (situation == "label switched off") label.enabled = false;

        _game.loop.renderers.Draw(_screen);

        Assert.Empty(_screen.calls);
    }

    [Fact]
    public void ScreenTextsAndBackgroundsEnabledEarlierStillDrawOverTheLabels()
    {
        new SceneObject("Notice").AddComponent<ScreenText>().text = "Notice";
        new SceneObject("Loading").AddComponent<SceneBackground>().color = new Color(9, 9, 9);
        Label("Wood", Vector3.Zero);

        _game.loop.renderers.Draw(_screen);

        // The label is enabled last but drawn first, so the order doesn't come from the order of
        // enabling. The background's clear then covers it, and the screen text goes on top.
        Assert.Equal(["Text \"Wood\" at 250,470 size 20 #010203FF", "Clear #090909FF", "Text \"Notice\" at 0,0 size 20 #FFFFFFFF"], _screen.calls);
    }

    [Fact]
    public void ANewTextIsStrippedAgainAndSteadyDrawingAllocatesNothing()
    {
        var label = Label("<sprite name=Wood>", Vector3.Zero);
        var world = label.GetComponent<WorldLabel>()!;
        // Reading the lines before and after SetText shows that the stripped text is renewed when
        // the label's text changes, not kept from the first reading.
        Assert.Equal(["Wood"], world.lines);

        label.SetText("<b>Gold</b>");
        Assert.Equal(["Gold"], world.lines);

        // Recorded calls are strings, and making them would count as allocation, so from here the
        // context only counts draws.
        _screen.recording = false;
        world.Draw(_screen);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) world.Draw(_screen);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One draw before measuring and ten during it, with one line each; the count shows that
        // the measured draws weren't skipped.
        Assert.Equal(11, _screen.drawCount);
    }

    /// <summary>A world point at the origin whose rich-text label is a rect on an overlay canvas.</summary>
    static (WorldLabel world, SceneObject shown) CanvasLabel()
    {
        var canvas = new SceneObject("Canvas");
        canvas.MakeRectTransform();
        canvas.AddComponent<Canvas>();
        var shown = new SceneObject("Marker");
        shown.SetParent(canvas);
        var rect = shown.MakeRectTransform();
        shown.AddComponent<TextLabel>().text = "<sprite name=Wood><indent=1.5em><sprite name=balance_negative><br>";
        var point = new SceneObject("Point");
        var world = point.AddComponent<WorldLabel>();
        world.canvasLabel = rect;
        return (world, shown);
    }

    [Fact]
    public void ACanvasLabelFollowsItsProjectedPointAndHidesOffTheScreen()
    {
        var (world, shown) = CanvasLabel();

        // The first draw sizes the canvas to the window, which moves its children once; the next frame places again.
        _game.RunFrames(2);
        // The origin projects to the middle of the 540 x 960 window, counted from the bottom-left.
        Assert.Equal(new Vector2(270f, 480f), world.canvasPoint);
        // A label shown on the canvas must not be drawn a second time among the scene's renderers.
        _game.loop.renderers.Draw(_screen);
        Assert.Empty(_screen.calls);

        world.transform.position = new Vector3(50f, 0f, 0f);
        _game.RunFrame();
        // Off the screen, the shown object itself is deactivated and the point becomes null. The
        // frame after the point returns must activate it again, so following can't depend on the
        // shown object being active.
        Assert.False(shown.activeSelf);
        Assert.Null(world.canvasPoint);

        world.transform.position = new Vector3(0f, 1f, 0f);
        _game.RunFrame();
        Assert.True(shown.activeSelf);
        Assert.Equal(270f, world.canvasPoint!.Value.X);
        // Canvas points count upwards, so moving the point up one unit raises Y above the middle,
        // while in the drawn form above the same move lowers it.
        Assert.True(world.canvasPoint.Value.Y > 480f);

        // No frame runs between this and the check: switching the point off hides its label at
        // once.
        world.sceneObject.SetActive(false);
        Assert.False(shown.activeSelf);
    }
}
