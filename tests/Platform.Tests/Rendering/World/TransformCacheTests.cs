/*
 * Checks that the world matrix a transform caches stays equal to the product of the local matrices
 * up its tree, whatever is edited and in whatever order it is read. The short tests each read a
 * pose first, to fill the cache, then edit an ancestor, a parent link or the transform itself and
 * read again. The long random walk compares localToWorldMatrix with Uncached, which rebuilds the
 * product on every call. Near and Same allow for rounding, since cached and rebuilt values need
 * not agree to the last bit.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

public sealed class TransformCacheTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>The world matrix worked out from the local poses up the tree, trusting no cache.</summary>
    static Matrix4x4 Uncached(Transform t)
    {
        // Starts with the node's own matrix and multiplies each ancestor on the right, nearest
        // first, as row vectors require. A root gives just its local matrix.
        var m = t.localMatrix;
        for (var p = t.parent; p is not null; p = p.parent) m *= p.localMatrix;
        return m;
    }

    /// <summary>
    /// Compares element by element, so an error in one cell cannot be hidden by others that match.
    /// </summary>
    static bool Same(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f) return false;
        return true;
    }

    [Fact]
    public void MovingAParentMovesItsDescendantsAndTheirStamps()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        var grandchild = new SceneObject("Grandchild");
        child.SetParent(root);
        grandchild.SetParent(child);
        grandchild.transform.localPosition = new Vector3(0, 0, 1);
        // This read fills the cache; without it the move below would have no old value to make
        // stale.
        Near(new Vector3(0, 0, 1), grandchild.transform.position);
        long before = grandchild.transform.worldVersion;

        root.transform.position = new Vector3(5, 0, 0);
        // A quarter turn about y takes the grandchild's offset (0, 0, 1) to (1, 0, 0), and the
        // root's 5 along x makes it (6, 0, 0). Only the root is edited, so the change has to
        // travel down two levels.
        root.transform.localEulerAngles = new Vector3(0, 90, 0);

        Near(new Vector3(6, 0, 0), grandchild.transform.position);
        Assert.NotEqual(before, grandchild.transform.worldVersion);
        Near(new Vector3(6, 0, 0), grandchild.transform.TransformPoint(Vector3.Zero));
        Near(Vector3.Zero, grandchild.transform.InverseTransformPoint(new Vector3(6, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingRecomputesTheWorldPose(bool worldPositionStays)
    {
        var a = new SceneObject("A");
        a.transform.position = new Vector3(10, 0, 0);
        var b = new SceneObject("B");
        b.transform.position = new Vector3(0, 0, 20);
        var child = new SceneObject("Child");
        child.SetParent(a, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // 10 from the parent and 1 from the child, read here so that an old world pose is cached
        // before the parent changes.
        Near(new Vector3(11, 0, 0), child.transform.position);

        child.SetParent(b, worldPositionStays);

        // Staying keeps (11, 0, 0) by rewriting the local pose; otherwise local (1, 0, 0) is kept
        // and added to the new parent's (0, 0, 20).
        Near(worldPositionStays ? new Vector3(11, 0, 0) : new Vector3(1, 0, 20), child.transform.position);
        Assert.True(Same(Uncached(child.transform), child.transform.localToWorldMatrix));

        // Without a parent the local pose is the world pose, whichever local pose the step before
        // left.
        child.SetParent(null, worldPositionStays: false);
        Near(child.transform.localPosition, child.transform.position);
    }

    [Fact]
    public void TheStampMovesOnlyWhenTheMatrixChanges()
    {
        var t = new SceneObject("Thing").transform;
        t.localPosition = new Vector3(1, 2, 3);
        long stamp = t.worldVersion;

        Assert.Equal(stamp, t.worldVersion);
        // Assigning an equal value must not count as a change, or whoever compares stamps would
        // redo work for nothing.
        t.localPosition = new Vector3(1, 2, 3);
        Assert.Equal(stamp, t.worldVersion);

        t.localScale = new Vector3(2, 2, 2);
        Assert.NotEqual(stamp, t.worldVersion);
    }

    [Fact]
    public void AnyMixOfEditsReparentingAndReadsMatchesTheUncachedMatrix()
    {
        // A seeded walk over a small tree: moves, turns, scales, reparenting and reads in any order, so a read that
        // cleans one node while its descendants stay dirty is followed by further edits.
        var random = new Random(1234);
        var nodes = Enumerable.Range(0, 7).Select(i => new SceneObject($"N{i}")).ToArray();
        // Laid out like a binary heap: N1 and N2 under N0, N3 and N4 under N1, N5 and N6 under N2.
        for (int i = 1; i < nodes.Length; i++) nodes[i].SetParent(nodes[(i - 1) / 2], worldPositionStays: false);
        Vector3 RandomVector() => new((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2);

        for (int step = 0; step < 2000; step++)
        {
            var node = nodes[random.Next(nodes.Length)];
            switch (random.Next(6))
            {
                case 0: node.transform.localPosition = RandomVector(); break;
                case 1: node.transform.localEulerAngles = RandomVector() * 90f; break;
                // Each factor lies between 0.6 and 1.4. Staying clear of zero keeps the matrices
                // invertible, which setting a world position below a parent depends on.
                case 2: node.transform.localScale = Vector3.One + RandomVector() * 0.2f; break;
                case 3:
                    var target = nodes[random.Next(nodes.Length)];
                    bool cycle = false;
                    // Walks from the target up to its root, counting the target itself, so a node
                    // is never put under itself or its own descendant. With N3 below N1, moving N1
                    // under N3 is skipped.
                    for (var p = target; p is not null; p = p.parent) cycle |= p == node;
                    // One time in four the node becomes a root, and half the time it keeps its
                    // world pose.
                    if (!cycle) node.SetParent(random.Next(4) == 0 ? null : target, random.Next(2) == 0);
                    break;
                case 4: node.transform.position = RandomVector(); break;
                default:
                    // Reads just this node, which may leave others out of date on purpose; the
                    // step number, with the fixed seed, leads back to the same failure.
                    Assert.True(Same(Uncached(node.transform), node.transform.localToWorldMatrix), $"step {step}: {node.name} is stale");
                    break;
            }
        }
        // Catches edits made after a node's last read in the walk.
        foreach (var node in nodes)
            Assert.True(Same(Uncached(node.transform), node.transform.localToWorldMatrix), $"{node.name} is stale at the end");
    }

    [Fact]
    public void ChildrenFollowAParentWhoseTransformBecameARectTransform()
    {
        var panel = new SceneObject("Panel");
        var child = new SceneObject("Child");
        child.SetParent(panel, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), child.transform.position);

        var rect = panel.MakeRectTransform();
        // Reading brings the new transform up to date by itself. The move that follows must then
        // still reach the child, whose cached pose was worked out under the old transform.
        _ = rect.localToWorldMatrix;
        rect.localPosition = new Vector3(0, 5, 0);

        Near(new Vector3(1, 5, 0), child.transform.position);
    }
}
