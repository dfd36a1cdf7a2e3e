/*
 * Compares the kept canvas list with a forced new walk after many kinds of change, and checks that
 * a quiet frame walks nothing. Scene builds one small tree that the rows of Changes modify, and
 * Picture turns a frame's drawing and hits into text, so that two frames compare as strings. The
 * order matters in each test: a frame must run after a change and before Picture is taken, as the
 * recording and the list hold the last frame drawn.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// The canvas list is walked again only when something it read changed; every kind of change must still reach the
/// next frame's drawing and hits exactly as a fresh walk would show them.
/// </summary>
public sealed class CanvasListReuseTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Scene _scene;

    /// <summary>
    /// The field initialiser has already created _ui, so the tree can be built on it here.
    /// </summary>
    public CanvasListReuseTests() => _scene = new Scene(_ui);

    public void Dispose() => _ui.Dispose();

    /// <summary>A small canvas: a faded group holding two images, a masked panel, and a nested canvas.</summary>
    public sealed class Scene
    {
        public Scene(UIFixture ui)
        {
            group = ui.Node("Group", null, new Rect(10, 10, 300, 300));
            fade = group.AddComponent<CanvasGroup>();
            fade.alpha = 0.5f;
            first = ui.Image("First", group, new Rect(0, 0, 100, 100), new Color(1, 0, 0));
            // Overlaps "First" from (60, 60) to (110, 110) in the window, so reordering the two
            // changes both the drawing order and what is hit there.
            second = ui.Image("Second", group, new Rect(50, 50, 100, 100), new Color(2, 0, 0));
            var panel = ui.Node("Panel", null, new Rect(320, 10, 100, 100));
            mask = panel.AddComponent<RectMask>();
            // Reaches far past its 100 × 100 panel, so disabling the mask visibly changes the
            // clip.
            ui.Image("Masked", panel, new Rect(50, 50, 200, 200), new Color(3, 0, 0));
            nested = ui.Lifted("Nested", null, new Rect(0, 400, 200, 200), order: 2);
            ui.Image("OnNested", nested.sceneObject, new Rect(0, 0, 50, 50), new Color(4, 0, 0));
            // Lies exactly over the image on the nested canvas and comes later in the hierarchy.
            // The nested canvas is on top only through its order of 2, so lowering that order or
            // ending the override brings this one to the front.
            ui.Image("Under", null, new Rect(0, 400, 50, 50), new Color(5, 0, 0));
        }

        public SceneObject group { get; }
        public CanvasGroup fade { get; }
        public Image first { get; }
        public Image second { get; }
        public RectMask mask { get; }
        public Canvas nested { get; }
    }

    /// <summary>
    /// A new row must change something that Picture records, or the test fails; the row on blocking
    /// hits, for example, shows only in the hit lines.
    /// </summary>
    public static TheoryData<string, Action<UIFixture, Scene>> Changes => new()
    {
        { "a group's alpha", (_, s) => s.fade.alpha = 0.25f },
        { "a group that stops blocking hits", (_, s) => s.fade.blocksRaycasts = false },
        { "a graphic moved", (_, s) => s.first.rectTransform.anchoredPosition += new Vector2(20f, 0f) },
        { "a graphic resized", (_, s) => s.first.rectTransform.sizeDelta = new Vector2(30f, 30f) },
        { "an ancestor moved", (_, s) => s.group.transform.localPosition += new Vector3(0f, 40f, 0f) },
        { "an ancestor scaled", (_, s) => s.group.transform.localScale = new Vector3(2f, 2f, 1f) },
        { "a graphic disabled", (_, s) => s.second.enabled = false },
        { "a graphic added", (ui, s) => ui.Image("Added", s.group, new Rect(200, 200, 20, 20), new Color(6, 0, 0)) },
        { "an object hidden", (_, s) => s.first.sceneObject.SetActive(false) },
        { "siblings reordered", (_, s) => s.second.sceneObject.SetAsFirstSibling() },
        { "a graphic moved to another parent", (ui, s) => s.first.sceneObject.SetParent(ui.root.sceneObject, worldPositionStays: false) },
        { "a nested canvas's order", (_, s) => s.nested.sortingOrder = -1 },
        { "a nested canvas that stops overriding", (_, s) => s.nested.overrideSorting = false },
        { "a mask disabled", (_, s) => s.mask.enabled = false },
        { "a graphic destroyed", (_, s) => PlatformObject.Destroy(s.second.sceneObject) },
        { "the window resized", (ui, _) => ui.game.loop.screen.width = 300 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsNextFrameAsAFreshWalkWouldShowIt(string change, Action<UIFixture, Scene> apply)
    {
        _ui.Frame();
        var before = Picture();

        apply(_ui, _scene);
        _ui.Frame();
        // Taken before the forced walk, because the next frame replaces the recording it reads.
        var after = Picture();
        // Whatever the list kept, a walk from scratch must find the same.
        SceneObject.HierarchyChanged();
        // Draws the same unchanged tree from a fresh walk, giving the reference for the kept list.
        _ui.Frame();

        // Guards against a row that changes nothing, for which the comparison below would pass
        // without testing anything.
        Assert.NotEqual(before, after);
        Assert.True(Picture() == after, $"After {change} the kept list showed\n{after}\nwhere a fresh walk shows\n{Picture()}");
    }

    [Fact]
    public void AFrameWithNothingChangedDoesNotWalkTheTree()
    {
        _ui.Frame();
        _ui.Frame();
        // Read after two frames, once the list has settled, so that building it is not counted.
        int walks = CanvasDrawList.current.walkCount;
        var steady = Picture();

        _ui.Frame();

        Assert.Equal(walks, CanvasDrawList.current.walkCount);
        Assert.Equal(steady, Picture());
    }

    // What the frame drew, in order, and what a press would hit at a few points.
    string Picture()
    {
        var drawn = _ui.recording.commands.Select(c => $"{c.kind} {c.color.r}/{c.color.a} {Round(c.rect)} clip {(c.clip is { } clip ? Round(clip) : "-")}");
        // The points fall on the overlap of the two grouped images, on "Second" alone, inside the
        // panel, and on the two stacked images at the nested canvas.
        Vector2[] points = [new(60, 60), new(120, 120), new(330, 20), new(20, 420)];
        var hits = points.Select(p => $"hit {p} {UIFixture.HitAt(p) ?? "-"}");
        return string.Join("\n", drawn.Concat(hits));
    }

    /// <summary>
    /// Whole pixels keep float noise out of the text, but also hide a change too small to alter the
    /// rounded value.
    /// </summary>
    static string Round(Rect r) => $"({MathF.Round(r.x)},{MathF.Round(r.y)},{MathF.Round(r.width)},{MathF.Round(r.height)})";
}
