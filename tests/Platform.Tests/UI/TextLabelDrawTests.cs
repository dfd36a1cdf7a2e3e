/*
 * Checks what text labels hand to the drawing backend, and where presses land on them. Each test
 * hangs labels under the fixture's root canvas, runs frames, and reads the recorded commands,
 * which Recorded turns into strings so that whole frames can be compared. Expected positions are
 * in window pixels, half the canvas units the rects are given in, with y counted upwards. Beyond
 * plain drawing, the tests cover redrawing after a change, labels off the canvas, and drawing
 * without allocation.
 */
using System.Globalization;
using System.Numerics;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.UI.Text;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// Labels on the canvas, in the fixed-advance test font (at size 10 each character is 5 wide and a line's baseline
/// sits 8 below its top), under a scaler that halves the 1080-wide reference for the 540-wide window.
/// </summary>
public sealed class TextLabelDrawTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Font _font = new() { family = "Fixed" };
    readonly Sprite _coin;

    /// <summary>
    /// The font and the sprite loader are registered in static places, so they must be set before a
    /// label is laid out. The loader knows only "Coin" and answers null for other names, which is
    /// how a test gets the placeholder. The coin is the right half of a 20 x 10 texture, hence the
    /// uv of 0.5 to 1 across.
    /// </summary>
    public TextLabelDrawTests()
    {
        FontLibrary.Register("Fixed", RichTextFixture.testFont);
        var texture = Texture.Create(20, 10, TextureFormat.RGBA32);
        _coin = new Sprite { name = "Coin", texture = texture, rect = new Rect(10, 0, 10, 10) };
        RichTextResources.loader = (name, type) => name == "Coin" && type == typeof(Sprite) ? _coin : (DataAsset?)null;
        _ui.root.sceneObject.AddComponent<CanvasScaler>();
    }

    public void Dispose() => _ui.Dispose();

    TextLabel Label(string name, SceneObject? parent, Rect area, string text)
    {
        var label = _ui.Node(name, parent, area).AddComponent<TextLabel>();
        label.font = _font;
        label.fontSize = RichTextFixture.Size;
        label.text = text;
        return label;
    }

    /// <summary>
    /// Keeps just what the tests compare. A command of another kind is written as its bare kind
    /// name, so an unexpected one still shows up in the list.
    /// </summary>
    string Recorded(in UIDrawCommand c) => c.kind switch
    {
        UIDrawCommandKind.PushScissor => $"push {c.rect}",
        UIDrawCommandKind.PopScissor => "pop",
        UIDrawCommandKind.GlyphRun => $"'{_ui.recording.TextOf(c)}' at {Point(c.a)} size {Number(c.fontSize)} {c.color} family {c.font?.family}",
        UIDrawCommandKind.Quad => $"{(c.texture is null ? "flat" : "sprite")} {c.rect} uv {c.uv} {c.color}",
        _ => c.kind.ToString(),
    };

    /// <summary>
    /// The invariant culture keeps a decimal point in the strings on machines whose language writes
    /// a comma.
    /// </summary>
    static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    static string Point(Vector2 p) => $"({Number(p.X)}, {Number(p.Y)})";

    // Spaces draw nothing, so they make no runs; the unknown sprite is the placeholder's flat quad.
    [Fact]
    public void ALabelDrawsItsRunsAtTheirBaselinesAndItsSpritesAsQuadsScaledIntoItsRectInsideItsMaskAndGroup()
    {
        var box = _ui.Node("Box", null, new Rect(0, 0, 400, 400));
        box.AddComponent<RectMask>();
        box.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = Label("Label", box, new Rect(10, 20, 100, 100), "<color=#00FF00>Go</color> <sprite name=Coin><br>far <sprite name=Gone>");
        label.color = new Color(255, 0, 0);

        _ui.Frame();

        // The label's top is at 20 + 100 = 120, so the first baseline is at 112, or 56 in pixels,
        // and the second line is 10 lower, at 51. The coin follows three characters: 10 + 15 = 25,
        // halved to 12.5. Sprites come before the text and don't take the label's red; the group's
        // alpha of 0.5 turns every colour's FF into 80.
        Assert.Equal(
        [
            "push (x:0, y:0, width:200, height:200)",
            "sprite (x:12.5, y:55, width:5, height:5) uv (x:0.5, y:0, width:0.5, height:1) #FFFFFF80",
            "flat (x:15, y:50, width:5, height:5) uv (x:0, y:0, width:1, height:1) #FF00FF80",
            "'Go' at (5, 56) size 5 #00FF0080 family Fixed",
            "'far' at (5, 51) size 5 #FF000080 family Fixed",
            "pop",
        ], _ui.recording.commands.Select(c => Recorded(c)));
    }

    /// <summary>
    /// Each row changes one thing a kept layout or its drawn form depends on. In the narrow rect,
    /// "Go", a space and the 10-wide coin take 25 of the 30 units, so "far" has to wrap.
    /// </summary>
    public static TheoryData<string, Action<TextLabel>> LaterChanges => new()
    {
        { "a longer text with more runs and sprites", l => l.SetText("<b>Go</b> <sprite name=Coin> far <sprite name=Coin> <i>and on</i>") },
        { "a shorter text with one run and no sprite", l => l.SetText("Go") },
        { "no text at all", l => l.SetText("") },
        { "a new colour", l => l.color = new Color(0, 0, 255) },
        { "a larger size", l => l.fontSize = RichTextFixture.Size * 2 },
        { "a narrower rect that wraps the line", l => ((RectTransform)l.sceneObject.transform).sizeDelta = new Vector2(30, 100) },
        { "centred lines", l => l.alignment = TextAlignment.Center },
        { "only three characters visible", l => l.maxVisibleCharacters = 3 },
    };

    // A label draws from what it kept of its last layout; after any change it must draw what a label made afresh in
    // the changed state draws.
    [Theory]
    [MemberData(nameof(LaterChanges))]
    public void ALabelChangedAfterItWasDrawnDrawsAsAFreshLabelInItsNewState(string change, Action<TextLabel> apply)
    {
        var changed = Label("Changed", null, new Rect(10, 20, 100, 100), "<color=#00FF00>Go</color> <sprite name=Coin> far away");
        _ui.Frame();

        apply(changed);
        _ui.Frame();
        // Select is lazy, so ToList is needed to make the strings now, before the fresh label's
        // frame is recorded.
        var drawn = _ui.recording.commands.Select(c => Recorded(c)).ToList();

        // The two labels share one place, so the first is switched off and the next recording
        // holds only the fresh one. Its properties can still be read for the copy below. A new
        // kind of change in LaterChanges needs its property copied here as well, or the two will
        // differ.
        changed.sceneObject.SetActive(false);
        var fresh = Label("Fresh", null, new Rect(10, 20, 100, 100), changed.text);
        fresh.color = changed.color;
        fresh.fontSize = changed.fontSize;
        fresh.alignment = changed.alignment;
        fresh.maxVisibleCharacters = changed.maxVisibleCharacters;
        ((RectTransform)fresh.sceneObject.transform).sizeDelta = ((RectTransform)changed.sceneObject.transform).sizeDelta;
        _ui.Frame();

        Assert.True(drawn.SequenceEqual(_ui.recording.commands.Select(c => Recorded(c))),
            $"{change}: {string.Join(" / ", drawn)} against {string.Join(" / ", _ui.recording.commands.Select(c => Recorded(c)))}");
    }

    [Fact]
    public void ALabelOffTheCanvasKeepsItsTextAndLayoutButTheCanvasNeitherDrawsNorHitsIt()
    {
        var world = new SceneObject("Bonus");
        var label = world.AddComponent<TextLabel>();
        world.AddComponent<WorldLabel>();
        label.font = _font;
        label.fontSize = RichTextFixture.Size;
        label.SetText("<b>+5</b> wood");

        _ui.Frame();
        _ui.Frame();

        // Neither frame gives the canvas anything to draw, yet the text is still parsed and laid
        // out when asked for: two runs, the bold "+5" and the plain rest.
        Assert.Empty(_ui.recording.commands);
        Assert.Null(world.rectTransform);
        Assert.Null(label.canvas);
        Assert.Equal("+5 wood", label.parsedText);
        Assert.Equal(2, label.layout.runs.Length);
        Assert.Null(UIFixture.HitAt(new Vector2(1, 1)));
    }

    [Theory]
    [InlineData(true, "Caption")]
    [InlineData(false, "Back")]
    public void HitsLandOnALabelsRectUnlessItIsNoRaycastTarget(bool raycastTarget, string hit)
    {
        _ui.Image("Back", null, new Rect(0, 0, 400, 400));
        // Halved, the caption covers 50 to 150 across and 50 to 70 up, while its four characters
        // end at 60. So (140, 60) hits the rect beside the text, and (40, 40) lies outside it, on
        // "Back".
        Label("Caption", null, new Rect(100, 100, 200, 40), "tiny").raycastTarget = raycastTarget;

        _ui.Frame();

        // The rect, not the glyphs: the point is right of the text's last character.
        Assert.Equal(hit, UIFixture.HitAt(new Vector2(140, 60)));
        Assert.Equal("Back", UIFixture.HitAt(new Vector2(40, 40)));
    }

    [Fact]
    public void ASteadyFrameOfLabelsAllocatesNothing()
    {
        var view = _ui.Node("View", null, new Rect(0, 0, 1000, 1800));
        view.AddComponent<RectMask>();
        for (int i = 0; i < 50; i++) Label($"Row{i}", view, new Rect(0, i * 30, 600, 30), $"<b>Row</b> {i} <sprite name=Coin> <color=#FFFF00>gold</color>");
        // The first frames lay the labels out and let buffers grow, so that the measured draw
        // shows only the steady cost.
        _ui.Frame();
        _ui.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Draws the current list directly instead of running a frame, so allocations elsewhere in
        // the game loop don't count.
        CanvasDrawList.current.Draw(_ui.recording, UIFixture.Width, UIFixture.Height);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One coin per row: this shows that the measured draw really drew the rows and didn't pass
        // by doing nothing.
        Assert.Equal(50, _ui.recording.commands.Count(c => c.kind == UIDrawCommandKind.Quad));
    }
}
