/*
 * Checks the scene tree: poses passed from parent to child, reparenting, sibling order, component
 * lookups, and searches across scenes. Tests build small trees of SceneObjects and compare world
 * and local poses through Near, which allows for rounding. The tree is seen both through the
 * objects' children and through the transforms' poses, and the last test changes children in
 * several ways to check that the two agree.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class HierarchyTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ComponentsAddedBeforeAndAfterARectTransformAllSeeIt()
    {
        var panel = new SceneObject("Panel");
        var before = panel.AddComponent<Plain>();
        panel.transform.localPosition = new Vector3(1, 2, 3);

        // Puts a new transform in place of the old one, so a component added earlier must be led
        // to it and the local position carried over.
        var rect = panel.MakeRectTransform();
        var after = panel.AddComponent<Plain>();

        Assert.Same(rect, before.transform);
        Assert.Same(rect, after.transform);
        Assert.Equal(new Vector3(1, 2, 3), before.transform.localPosition);
    }

    [Fact]
    public void ChildPoseFollowsARotatedScaledParent()
    {
        var parent = new SceneObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotations.Euler(0, 90, 0); // forward (+z, north) turns to +x (east)
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C");
        child.SetParent(parent, worldPositionStays: false);
        // Scaled by 2 this is (0, 0, 2), turned by 90° it is (2, 0, 0), and from the parent at x =
        // 10 it arrives at (12, 0, 0).
        child.transform.localPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(Vector3.UnitX, child.transform.forward);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.position));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalPoseAsAsked()
    {
        var parent = new SceneObject("P");
        parent.transform.position = new Vector3(5, 0, 5);
        parent.transform.rotation = Rotations.Euler(0, 90, 0);
        var kept = new SceneObject("Kept");
        kept.transform.position = new Vector3(1, 2, 3);
        var local = new SceneObject("Local");
        local.transform.position = new Vector3(1, 2, 3);

        kept.SetParent(parent, worldPositionStays: true);
        // The same numbers are now read in the parent's space: (1, 2, 3) turns to (3, 2, -1) and
        // moves by (5, 0, 5) to (8, 2, 4).
        local.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.transform.position);
        Near(new Vector3(1, 2, 3), local.transform.localPosition);
        Near(parent.transform.TransformPoint(new Vector3(1, 2, 3)), local.transform.position);
        Assert.Equal(["Kept", "Local"], parent.children.Select(c => c.name));
    }

    [Fact]
    public void LookAtTurnsForwardTowardTheTargetAndEulerAnglesRoundTrip()
    {
        var eye = new SceneObject("Eye");
        eye.transform.position = new Vector3(0, 10, -10);

        eye.transform.LookAt(Vector3.Zero);

        Near(Vector3.Normalize(new Vector3(0, -10, 10)), eye.transform.forward);
        // The target is as far below as ahead, which makes 45°, and a positive pitch looks down.
        Near(new Vector3(45, 0, 0), eye.transform.eulerAngles);
        Assert.True(Vector3.Dot(eye.transform.up, Vector3.UnitY) > 0);

        // The pitch stays well away from 90°, where yaw and roll could no longer be told apart and
        // the angles would not come back as set.
        var angles = new Vector3(30, 120, 15);
        eye.transform.eulerAngles = angles;
        Near(angles, eye.transform.eulerAngles);
    }

    [Fact]
    public void SiblingOrderAndParentingGuards()
    {
        var parent = new SceneObject("P");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.SetParent(parent);
        b.SetParent(parent);

        b.SetAsFirstSibling();

        Assert.Equal(["B", "A"], parent.children.Select(c => c.name));
        Assert.Equal(1, a.siblingIndex);
        Assert.Same(a, parent.GetChild(1));
        Assert.Same(a, parent.Find("A"));
        // A is a child of parent, so this would close a loop in the tree and has to be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    interface IClickHandler { }
    sealed class Clickable : Component, IClickHandler { }
    sealed class Plain : Component { }

    [Fact]
    public void LookupsByTypeAndInterfaceInChildrenAndParents()
    {
        var root = new SceneObject("Root");
        var rootHandler = root.AddComponent<Clickable>();
        var middle = new SceneObject("Middle");
        middle.SetParent(root);
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(middle);
        var hiddenHandler = hidden.AddComponent<Clickable>();
        // From here on hidden's handler is found only when inactive objects are asked for.
        hidden.SetActive(false);
        var leaf = new SceneObject("Leaf");
        leaf.SetParent(middle);
        leaf.AddComponent<Plain>();

        Assert.Same(rootHandler, leaf.GetComponentInParent<IClickHandler>());
        Assert.Same(rootHandler, leaf.FindHandler<IClickHandler>());
        Assert.Equal([rootHandler], root.GetComponentsInChildren<IClickHandler>());
        // The order matters: the root's handler comes before those further down.
        Assert.Equal<IClickHandler>([rootHandler, hiddenHandler], root.GetComponentsInChildren<IClickHandler>(includeInactive: true));
        Assert.Null(middle.GetComponentInChildren<Clickable>());
        Assert.Same(hiddenHandler, middle.GetComponentInChildren<Clickable>(includeInactive: true));

        // A disabled component tells the two upward searches apart: FindHandler passes over it,
        // GetComponentInParent still returns it.
        rootHandler.enabled = false;
        Assert.Null(leaf.FindHandler<IClickHandler>());
        Assert.Same(rootHandler, leaf.GetComponentInParent<IClickHandler>());
    }

    [Fact]
    public void FindObjectsOfTypeSpansLoadedScenesAndKeptObjects()
    {
        new SceneObject("InFirst").AddComponent<Plain>();
        var second = SceneManager.CreateScene("Second");
        SceneManager.SetActiveScene(second);
        new SceneObject("InSecond").AddComponent<Plain>();
        var kept = new SceneObject("Kept");
        kept.AddComponent<Plain>();
        SceneManager.DontDestroyOnLoad(kept);
        var inactive = new SceneObject("Inactive");
        inactive.AddComponent<Plain>();
        inactive.SetActive(false);

        // Names are sorted so the test does not depend on the order in which the scenes are
        // searched.
        Assert.Equal(["InFirst", "InSecond", "Kept"], SceneManager.FindObjectsOfType<Plain>().Select(p => p.name).Order());
        Assert.Equal(4, SceneManager.FindObjectsOfType<Plain>(includeInactive: true).Length);
        Assert.Equal("DontDestroyOnLoad", kept.scene!.name);
    }

    /// <summary>
    /// The number is how many descendants Root has after the change, starting from three: A, B and
    /// Leaf. Reparenting leaves only A; copying A brings its Leaf along, 3 + 2 = 5; copying Leaf
    /// alone gives 4.
    /// </summary>
    public static TheoryData<string, int> ChildChanges => new()
    {
        { "reparent", 1 },
        { "sibling order", 3 },
        { "rect transform", 3 },
        { "copy", 5 },
        { "adopt by copy", 4 },
        { "back to root and in again", 3 },
    };

    /// <summary>
    /// Each way of changing a parent's children keeps the transforms' own view of them in step: a move of the root
    /// still reaches every descendant's world pose, and a child taken away no longer follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildChanges))]
    public void AfterAChangeOfChildrenMovingTheRootMovesExactlyItsDescendants(string change, int descendantCount)
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var leaf = new SceneObject("Leaf");
        a.SetParent(root, worldPositionStays: false);
        b.SetParent(root, worldPositionStays: false);
        leaf.SetParent(a, worldPositionStays: false);
        leaf.transform.localPosition = new Vector3(0, 1, 0);
        var other = new SceneObject("Other");
        SceneObject? gone = null;
        switch (change)
        {
            case "reparent":
                leaf.SetParent(b, worldPositionStays: false);
                // Leaf has just moved under b, so both leave the root together and neither may
                // follow it any more.
                b.SetParent(other, worldPositionStays: false);
                gone = b;
                break;
            case "sibling order":
                b.SetAsFirstSibling();
                leaf.SetSiblingIndex(0);
                break;
            case "rect transform":
                // a has a child and a parent, so its new transform must take over the links in
                // both directions.
                a.MakeRectTransform();
                leaf.MakeRectTransform();
                break;
            case "copy":
                var copy = Platform.Core.PlatformObject.Instantiate(a);
                copy.SetParent(b, worldPositionStays: false);
                break;
            case "adopt by copy":
                Platform.Core.PlatformObject.Instantiate(leaf, b.transform);
                break;
            case "back to root and in again":
                a.SetParent(null);
                // A frame runs while a is a root of its own, before it returns to its old parent.
                _game.RunFrames(1);
                a.SetParent(root, worldPositionStays: false);
                break;
        }
        var descendants = new List<SceneObject>();
        // Walks the objects' own children, so the expected set does not come from the transforms
        // being checked.
        void Collect(SceneObject o)
        {
            foreach (var child in o.children)
            {
                descendants.Add(child);
                Collect(child);
            }
        }
        Collect(root);
        // World positions are read before the move as well, so a pose left over from this reading
        // would fail the comparison below.
        var before = descendants.ToDictionary(o => o, o => o.transform.position);
        var goneBefore = gone?.transform.position;

        root.transform.position += new Vector3(3, 0, 0);

        foreach (var o in descendants) Near(before[o] + new Vector3(3, 0, 0), o.transform.position);
        if (gone is not null) Near(goneBefore!.Value, gone.transform.position);
        // Leaf sits at (0, 1, 0) under b, so it must still be exactly one above it.
        if (gone is not null) Near(goneBefore!.Value + new Vector3(0, 1, 0), leaf.transform.position);
        // Guards the loop above, which would pass without checking anything if the list were empty
        // or short.
        Assert.Equal(descendantCount, descendants.Count);
    }
}
