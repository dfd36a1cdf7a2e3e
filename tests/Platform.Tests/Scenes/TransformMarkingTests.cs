using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// A transform whose children are all dirty already stops marking at itself; these scripts write, read and re-hang
/// a small tree in orders that make children clean, dirty and new under a parent in between, and compare every
/// world matrix with the one worked out from the local poses alone.
/// </summary>
public sealed class TransformMarkingTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    // root ─ a ─ b
    //      │   └ c
    //      └ d
    sealed class Tree
    {
        public readonly Dictionary<string, SceneObject> nodes = [];

        public Tree()
        {
            foreach (var name in new[] { "root", "a", "b", "c", "d" }) nodes[name] = new SceneObject(name);
            Hang("a", "root");
            Hang("b", "a");
            Hang("c", "a");
            Hang("d", "root");
            int i = 0;
            foreach (var node in nodes.Values) node.transform.localPosition = new Vector3(++i, 0.5f * i, -i);
        }

        void Hang(string child, string parent) => nodes[child].SetParent(nodes[parent], worldPositionStays: false);

        public void Do(string step)
        {
            var parts = step.Split(':');
            var node = nodes[parts[1]];
            var t = node.transform;
            switch (parts[0])
            {
                case "move": t.localPosition += new Vector3(0.25f, -1f, 2f); break;
                case "turn": t.localEulerAngles += new Vector3(0f, 30f, 10f); break;
                case "grow": t.localScale *= 1.5f; break;
                case "read": _ = t.localToWorldMatrix; break;
                case "hang": node.SetParent(nodes[parts[2]], worldPositionStays: false); break;
                case "carry": node.SetParent(nodes[parts[2]], worldPositionStays: true); break;
                case "free": node.SetParent(null, worldPositionStays: false); break;
                case "first": node.SetAsFirstSibling(); break;
                case "rect": node.MakeRectTransform(); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>The world matrix from the local poses up the tree, multiplied as a recompute does, no cache trusted.</summary>
    static Matrix4x4 FromPoses(Transform t) => t.parent is { } p ? t.localMatrix * FromPoses(p) : t.localMatrix;

    public static TheoryData<string> Scripts => new()
    {
        "move:root move:root move:root",
        "read:b move:a read:b move:a move:a",
        "move:root read:c move:root",
        "move:root read:root move:root read:b move:root",
        "read:b read:c move:a read:a move:a",
        "move:a read:b turn:a grow:root read:d move:a",
        "move:root hang:d>a move:root read:d move:root",
        "read:b read:d move:a hang:b>d read:b move:a move:d",
        "move:a read:c carry:c>d move:a move:d read:b move:d",
        "read:c move:root free:c move:root hang:c>b move:root",
        "move:root read:c first:c move:root read:b move:a",
        "read:b move:b move:b read:b grow:b turn:b",
        "read:b read:c first:b move:a read:c first:c move:a",
        "move:root read:b rect:a move:root read:b move:root",
        "read:b rect:b move:a read:b move:a move:a",
        "read:c move:a rect:root move:root read:c move:root",
        "hang:c>d read:c move:d",
        "carry:b>root move:a read:b move:root",
        "read:d read:b rect:a read:b hang:b>d move:d read:c move:a",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void EveryWorldMatrixIsTheOneItsPosesMake(string script)
    {
        var tree = new Tree();
        // Everything clean first, so the script's writes find clean children.
        foreach (var node in tree.nodes.Values) _ = node.transform.localToWorldMatrix;

        foreach (var step in script.Split(' ')) tree.Do(step.Replace('>', ':'));

        foreach (var (name, node) in tree.nodes)
            Assert.True(FromPoses(node.transform) == node.transform.localToWorldMatrix, $"{name} after {script}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARectChildCountsEveryWriteOfItsParent(bool childReadBetween)
    {
        var parent = new SceneObject("parent");
        var plain = new SceneObject("plain");
        var panel = new SceneObject("panel");
        plain.SetParent(parent, worldPositionStays: false);
        panel.SetParent(parent, worldPositionStays: false);
        _ = parent.transform.localToWorldMatrix;
        parent.transform.localPosition = Vector3.One;
        // Made a rect once the plain children were all marked.
        panel.MakeRectTransform();
        _ = parent.transform.localToWorldMatrix;
        if (childReadBetween) _ = plain.transform.localToWorldMatrix;

        for (int write = 1; write <= 3; write++)
        {
            long before = RectTransform.layoutVersion;
            parent.transform.localPosition = new Vector3(write, 0, 0);
            _ = parent.transform.localToWorldMatrix;
            Assert.True(RectTransform.layoutVersion > before, $"write {write}");
        }
    }
}
