/*
 * Checks how anchors, pivot, anchored position and size delta become a rect in the world, and what
 * happens to them when a parent is resized or replaced. Tests build on Parent, a 200 × 100 rect at
 * the origin, and hang children from it with Child, so expected numbers can be worked out by hand.
 * Positions are read back through GetWorldCorners or position, and size notifications through
 * sizeChanged.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class RectTransformTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Positions pass through float matrices and scales, so they are compared by distance with a
    /// small tolerance, not for equality.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A 200 × 100 rect with its lower-left corner at the world origin.</summary>
    static RectTransform Parent()
    {
        var rect = new SceneObject("Parent").MakeRectTransform();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(200, 100);
        return rect;
    }

    /// <summary>
    /// The child is attached without keeping its world position, so its layout values are taken
    /// relative to the parent from the start.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name = "Child")
    {
        var child = new SceneObject(name).MakeRectTransform();
        child.SetParent(parent, worldPositionStays: false);
        return child;
    }

    // Anchors (min x, min y, max x, max y), pivot, anchored position, size delta → the world rect (lower-left, size).
    public static TheoryData<string, Vector4, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        { "point anchor at the centre", new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f), new(10, 5), new(40, 20), new(90, 45, 40, 20) },
        { "point anchor at the lower-right, pivot lower-left", new(1, 0, 1, 0), Vector2.Zero, new(-50, 0), new(50, 50), new(150, 0, 50, 50) },
        { "pivot at the upper-right", new(0.5f, 0.5f, 0.5f, 0.5f), Vector2.One, Vector2.Zero, new(40, 20), new(60, 30, 40, 20) },
        { "stretched both ways with a margin", new(0, 0, 1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new(10, 5, 180, 90) },
        { "stretched along the top, pivot at its top", new(0, 1, 1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new(0, 70, 200, 30) },
        { "stretched up the left half, moved right", new(0, 0, 0.5f, 1), new(0, 0.5f), new(5, 0), Vector2.Zero, new(5, 0, 100, 100) },
    };

    /// <summary>
    /// In the first row the anchor is at (100, 50) and the position moves the pivot to (110, 55);
    /// half of 40 × 20 back from there gives the lower-left (90, 45). With stretched anchors the
    /// size delta is added to the anchored span: 200 - 20 by 100 - 10 gives 180 × 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizePlaceTheRectInItsParent(string placement, Vector4 anchors, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var child = Child(Parent());
        child.anchorMin = new Vector2(anchors.X, anchors.Y);
        child.anchorMax = new Vector2(anchors.Z, anchors.W);
        child.pivot = pivot;
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = position;

        // The buffer is filled lower-left, upper-left, upper-right, lower-right; the opposite
        // corners 0 and 2 are enough to fix an unrotated rect.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);

        Assert.True(Vector3.Distance(new Vector3(expected.xMin, expected.yMin, 0), corners[0]) < 1e-4f, $"{placement}: lower-left {corners[0]}");
        Assert.True(Vector3.Distance(new Vector3(expected.xMax, expected.yMax, 0), corners[2]) < 1e-4f, $"{placement}: upper-right {corners[2]}");
        // Reading the position back shows that placing the rect did not alter the value that was
        // set.
        Near(position, child.anchoredPosition);
    }

    [Fact]
    public void WorldCornersGoClockwiseFromTheLowerLeftThroughNestedScales()
    {
        var parent = Parent();
        parent.localPosition = new Vector3(10, 20, 0);
        // Doubling turns 200 × 100 into 400 × 200, so from (10, 20) the stretched child reaches
        // (410, 220).
        parent.localScale = new Vector3(2, 2, 1);
        var child = Child(parent);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.sizeDelta = Vector2.Zero;
        var grandchild = Child(child, "Grandchild");
        grandchild.localScale = new Vector3(0.5f, 0.5f, 1);
        grandchild.sizeDelta = new Vector2(20, 20);

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Near(new Vector3(10, 20, 0), corners[0]);
        Near(new Vector3(10, 220, 0), corners[1]);
        Near(new Vector3(410, 220, 0), corners[2]);
        Near(new Vector3(410, 20, 0), corners[3]);

        // The grandchild sits at the child's centre, 20 units wide at half of twice the scale: 20 world units.
        grandchild.GetWorldCorners(corners);
        Near(new Vector3(200, 110, 0), corners[0]);
        Near(new Vector3(220, 130, 0), corners[2]);
        Near(new Vector2(3, -4), grandchild.WorldToLocal(grandchild.LocalToWorld(new Vector2(3, -4))));
        // The grandchild's centre is at (210, 120) and its total scale is 1, so a point 5 right of
        // and 5 above it is (5, 5) in local units, measured from the pivot.
        Near(new Vector2(5, 5), grandchild.WorldToLocal(new Vector3(215, 125, 0)));
    }

    [Fact]
    public void AResizedParentStretchesAndCarriesItsChildrenAndTellsOnlyTheResizedOnes()
    {
        var parent = Parent();
        var stretched = Child(parent, "Stretched");
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = Vector2.One;
        stretched.sizeDelta = new Vector2(-10, -10);
        var pinned = Child(parent, "Pinned");
        pinned.anchorMin = pinned.anchorMax = Vector2.One;
        pinned.anchoredPosition = new Vector2(-20, -20);
        var inner = Child(stretched, "Inner");
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        inner.sizeDelta = Vector2.Zero;
        var resized = new List<string>();
        // Handlers are attached after the layout is set up, so only changes from here on are
        // listed.
        foreach (var rect in new[] { parent, stretched, pinned, inner }) rect.sizeChanged += r => resized.Add(r.sceneObject.name);

        parent.sizeDelta = new Vector2(300, 200);

        // Children report before their parents. Pinned is absent because both its anchors are one
        // point, so the parent's size moves it but does not resize it.
        Assert.Equal(["Inner", "Stretched", "Parent"], resized);
        // The stretched rect is 300 - 10 by 200 - 10, and the inner one fills it with no margin.
        Assert.Equal(new Vector2(290, 190), stretched.rect.size);
        Assert.Equal(new Vector2(290, 190), inner.rect.size);
        Assert.Equal(new Vector2(-20, -20), pinned.anchoredPosition);
        // The anchor has moved to the new upper-right corner (300, 200), and the unchanged offset
        // of -20 leads to (280, 180).
        Near(new Vector3(280, 180, 0), pinned.position);

        resized.Clear();
        // Setting a world position rewrites the anchored one: (100, 100) less the anchor (300,
        // 200) gives (-200, -100). Moves alone must not raise sizeChanged.
        pinned.position = new Vector3(100, 100, 0);
        stretched.anchoredPosition = new Vector2(5, 5);
        Assert.Empty(resized);
        Assert.Equal(new Vector2(-200, -100), pinned.anchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewParentKeepsTheAnchoredPositionOrTheWorldPosition(bool worldPositionStays)
    {
        var first = Parent();
        var second = Parent();
        second.localPosition = new Vector3(1000, 0, 0);
        second.sizeDelta = new Vector2(400, 400);
        var child = Child(first);
        child.anchorMin = child.anchorMax = Vector2.One;
        child.anchoredPosition = new Vector2(-30, -30);
        // Under the first parent this is (170, 70), the corner (200, 100) less 30 each way.
        var before = child.position;

        child.SetParent(second, worldPositionStays);

        if (worldPositionStays) Near(before, child.position);
        else
        {
            Assert.Equal(new Vector2(-30, -30), child.anchoredPosition);
            // The second parent's upper-right corner is at (1400, 400), so the kept offset of -30
            // lands on (1370, 370).
            Near(new Vector3(1370, 370, 0), child.position);
        }
    }
}
