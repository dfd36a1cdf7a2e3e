/*
 * Checks which graphic a press lands on and what the press then does, across sorting orders,
 * groups, masks, dragging and a camera-space canvas. Small static builders arrange objects over a
 * full-window button named "Below"; the tests run a frame so that the canvas is up to date, then
 * ask UIFixture.HitAt and tap or drag at the same point. Journal.entries records the events
 * received, so a hit that swallows a press can be told from one that clicks. The last test
 * measures that an idle frame allocates nothing.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class CanvasHitTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    static readonly Vector2 Centre = new(UIFixture.Width / 2f, UIFixture.Height / 2f);
    static readonly Rect OkArea = new(220, 430, 100, 100);

    // The full-screen button "Below" on the root, then each arrangement's UI over it.
    static void Dim(UIFixture ui, bool blocks = true, bool target = true)
    {
        // Order 9 lies just under the 10 that DimAndPanel gives its panel. The two flags switch
        // off hits in different ways, one on the image itself and one through a group on its
        // canvas.
        var dim = ui.Lifted("Dim", null, UIFixture.FullScreen, order: 9);
        var image = ui.Image("DimImage", dim.sceneObject, UIFixture.FullScreen, Color.black);
        image.raycastTarget = target;
        if (!blocks) dim.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
    }

    static void DimAndPanel(UIFixture ui)
    {
        // The panel comes first in the hierarchy: its order, not its place, lifts it over the dim.
        var panel = ui.Lifted("Panel", null, UIFixture.FullScreen, order: 10);
        ui.Button("Ok", panel.sceneObject, OkArea);
        Dim(ui);
    }

    static void NestedCanvasThenSibling(UIFixture ui, bool overrideSorting)
    {
        // Made without a raycaster of its own, yet its button must still be hit when it overrides
        // sorting. Without the override, order 5 counts for nothing and the hierarchy decides, so
        // "Later" covers it.
        var popup = ui.Lifted("Popup", null, UIFixture.FullScreen, order: 5, raycaster: false);
        popup.overrideSorting = overrideSorting;
        ui.Button("PopupButton", popup.sceneObject, UIFixture.FullScreen);
        ui.Button("Later", null, UIFixture.FullScreen);
    }

    // A viewport mask at (0, 0, 200, 200) holding a row that reaches up past it to 250.
    static void MaskedRow(UIFixture ui)
    {
        var viewport = ui.Node("Viewport", null, new Rect(0, 0, 200, 200));
        viewport.AddComponent<RectMask>();
        // Spans y 150 to 250 while the mask ends at 200: a press at 175 hits the row, and one at
        // 225 is within its rect but clipped, so it falls through to "Below".
        ui.Button("Row", viewport, new Rect(0, 150, 200, 100));
    }

    // An outer mask (0, 0, 300, 300) holding an inner one at (100, 100)–(400, 400): only their overlap is hit.
    static void NestedMasks(UIFixture ui)
    {
        var outer = ui.Node("Outer", null, new Rect(0, 0, 300, 300));
        outer.AddComponent<RectMask>();
        var inner = ui.Node("Inner", outer, new Rect(100, 100, 300, 300));
        inner.AddComponent<RectMask>();
        // Covers the inner mask exactly, 100 to 400 on both axes. The outer mask ends at 300, so
        // (250, 250) hits and (350, 350) does not.
        ui.Button("Deep", inner, new Rect(0, 0, 300, 300));
    }

    public static TheoryData<string, Action<UIFixture>, Vector2, string?> Arrangements => new()
    {
        { "nothing over it", _ => { }, Centre, "Below" },
        { "a nested canvas overriding sorting, over a later sibling", ui => NestedCanvasThenSibling(ui, true), Centre, "PopupButton" },
        { "a nested canvas sharing the order, under a later sibling", ui => NestedCanvasThenSibling(ui, false), Centre, "Later" },
        { "a full-screen dim", ui => Dim(ui), Centre, "DimImage" },
        { "a dim whose group lets hits through", ui => Dim(ui, blocks: false), Centre, "Below" },
        { "a dim that is no raycast target", ui => Dim(ui, target: false), Centre, "Below" },
        { "a dim that is inactive", ui => { Dim(ui); ui.root.sceneObject.Find("Dim")!.SetActive(false); }, Centre, "Below" },
        { "a panel lifted over the dim, on its button", DimAndPanel, OkArea.center, "Ok" },
        { "a panel lifted over the dim, beside its button", DimAndPanel, new Vector2(50, 50), "DimImage" },
        { "a masked row, inside the mask", MaskedRow, new Vector2(100, 175), "Row" },
        { "a masked row, outside the mask", MaskedRow, new Vector2(100, 225), "Below" },
        { "nested masks, inside both", NestedMasks, new Vector2(250, 250), "Deep" },
        { "nested masks, inside the inner only", NestedMasks, new Vector2(350, 350), "Below" },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void APressLandsOnTheTopMostHittableGraphicAndClicksOnlyIt(string arrangement, Action<UIFixture> arrange, Vector2 point, string? hit)
    {
        // Created before the arrangement, so at equal order everything else lies above it.
        _ui.Button("Below", null, UIFixture.FullScreen);
        arrange(_ui);
        _ui.Frame();

        Assert.True(hit == UIFixture.HitAt(point), $"{arrangement}: hit {UIFixture.HitAt(point)}");
        _ui.Tap(point);
        // The dim is a plain image with nothing to click: it takes the press, and neither it nor
        // "Below" may log one.
        string[] clicks = hit is "DimImage" ? [] : [$"Click {hit}"];
        Assert.Equal(clicks, Journal.entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AButtonUnderAGroupWithInteractionOffTakesThePressButNeverClicks(bool interactable)
    {
        _ui.Button("Below", null, UIFixture.FullScreen);
        var locked = _ui.Button("Locked", null, OkArea);
        var group = _ui.Node("Group", null, UIFixture.FullScreen).AddComponent<CanvasGroup>();
        // The button joins the group only after both are built, so the interaction setting has to
        // reach it through its new parent.
        locked.sceneObject.SetParent(group.sceneObject);
        group.interactable = interactable;
        _ui.Frame();

        _ui.Tap(OkArea.center);

        // The hit is the same in both rows; only the click depends on the group, and it never
        // falls through to "Below".
        Assert.Equal("Locked", UIFixture.HitAt(OkArea.center));
        Assert.Equal(interactable ? ["Click Locked"] : Array.Empty<string>(), Journal.entries);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(120f, true)]
    public void ADragOnAButtonInAScrollViewScrollsAndCancelsItsClick(float distance, bool scrolls)
    {
        var view = _ui.Image("View", null, new Rect(0, 0, 540, 400));
        view.sceneObject.AddComponent<RectMask>();
        // Twice as high as its view, which leaves 400 to scroll, well over the 120 dragged.
        var content = _ui.Node("Content", view.sceneObject, new Rect(0, 0, 540, 800)).rectTransform!;
        view.sceneObject.AddComponent<ScrollRecorder>().content = content;
        _ui.Button("Row", content.sceneObject, new Rect(0, 100, 540, 100));
        _ui.Frame();

        // Starts on the row, which spans y 100 to 200. Moving 4 pixels stays a click; moving 120
        // becomes a drag that goes to the view, and the row's click is dropped.
        _ui.Drag(new Vector2(270, 150), new Vector2(270, 150 + distance));

        Assert.Equal(scrolls ? ["BeginDrag View", "Drag View", "Drag View", "EndDrag View"] : ["Click Row"], Journal.entries);
        // The content follows the pointer one to one from 0, so a drag of 120 leaves it at 120.
        Assert.Equal(scrolls ? distance : 0f, content.anchoredPosition.Y);
    }

    [Fact]
    public void ACanvasInFrontOfACameraIsHitWhereItIsSeen()
    {
        var camera = new Platform.Scenes.SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -50);
        _ui.root.renderMode = RenderMode.ScreenSpaceCamera;
        _ui.root.worldCamera = camera;
        _ui.Button("Corner", null, new Rect(0, 0, 100, 100));
        _ui.Frame();

        Assert.Equal("Corner", UIFixture.HitAt(new Vector2(50, 50)));
        // There is no "Below" in this test, so a miss gives null; a canvas misplaced by the camera
        // would fail one of these two points.
        Assert.Null(UIFixture.HitAt(new Vector2(150, 50)));
        Assert.True(_ui.root.RectContainsScreenPoint(_ui.root.sceneObject.Find("Corner")!.rectTransform!, new Vector2(99, 1)));
        Assert.Equal(UIFixture.FullScreen, _ui.root.pixelRect);
    }

    [Theory]
    [InlineData("a full-screen image", true, null)]
    [InlineData("no graphic, and no camera", false, null)]
    [InlineData("no graphic, and a camera not tagged main", false, "Untagged")]
    [InlineData("no graphic, and a main camera over no collider", false, Camera.MainCameraTag)]
    public void AFrameWithThePointerStillOverUIOrNothingAllocatesNothing(string under, bool image, string? cameraTag)
    {
        if (image) _ui.Image("Full", null, UIFixture.FullScreen);
        if (cameraTag is not null) new Platform.Scenes.SceneObject("Camera") { tag = cameraTag }.AddComponent<Camera>();
        Platform.Input.InputSimulator.SetMousePosition(new Vector2(10, 10));
        // Two frames with the pointer at rest come first, so that the measured one has no movement
        // or first-time work in it.
        _ui.Frame();
        _ui.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        _ui.Frame();

        // Arguments are evaluated left to right, so the counter is read before the message string
        // is allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, $"over {under}");
    }
}
