/*
 * Checks the order of enable, disable and destroy calls when a component changes the scene in the
 * middle of a tree being shown or hidden. Each case builds a fresh Trees, arms a callback on A,
 * clears the shared Journal and switches the root. A comes before B and C among the root's
 * children, so its callback runs while they still wait for their turn. The journal is then
 * compared with the exact expected calls, and ActiveOnes with the objects that should be left
 * active.
 */
using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// Showing or hiding a tree walks it and calls back into components; a callback that shows, hides, moves or
/// destroys other objects on the way must leave every object in the state its flags say, each called once.
/// </summary>
public sealed class ActivationWalkTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A recorder that runs an action when it is disabled or enabled.</summary>
    public sealed class Reacting : Recorder
    {
        public Action? onDisable;
        public Action? onEnable;

        protected override void OnDisable()
        {
            // The base call writes the journal entry, so it must come first: the calls an action
            // causes are then listed after the one that triggered it.
            base.OnDisable();
            onDisable?.Invoke();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            onEnable?.Invoke();
        }
    }

    /// <summary>A root R with children A, B (with a child B1) and C, and a hidden tree O (with a child O1); A reacts.</summary>
    public sealed class Trees
    {
        /// <summary>
        /// Built by the field initializer, before the constructor body attaches children to it.
        /// </summary>
        public readonly SceneObject root = Make("R", null);
        public readonly SceneObject a, b, b1, c, other, other1;

        public Trees()
        {
            // The order of creation is the sibling order, and so the order R, A, B, B1, C that the
            // expected calls rely on.
            a = Make("A", root);
            b = Make("B", root);
            b1 = Make("B1", b);
            c = Make("C", root);
            other = Make("O", null);
            other1 = Make("O1", other);
            // Hidden only once O1 is in place, so that showing O again wakes both.
            other.SetActive(false);
        }

        public Reacting A => a.GetComponent<Reacting>()!;

        static SceneObject Make(string name, SceneObject? parent)
        {
            var obj = new SceneObject(name);
            if (parent is not null) obj.SetParent(parent, worldPositionStays: false);
            // Update entries are kept out, leaving only the life-cycle calls to compare.
            obj.AddComponent<Reacting>().recordUpdates = false;
            return obj;
        }
    }

    /// <summary>
    /// Each row gives a name, what A does when disabled, the calls after R's own, and who stays
    /// active. Moving C to the root takes it out before its turn, so it gets no call and stays
    /// active. Moving it under hidden O disables it during the move, ahead of B, and the walk must
    /// not disable it again.
    /// </summary>
    public static TheoryData<string, Action<Trees>, string[], string[]> WhileHiding => new()
    {
        {
            "hiding a later sibling",
            t => t.b.SetActive(false),
            ["OnDisable A.Reacting", "OnDisable B.Reacting", "OnDisable B1.Reacting", "OnDisable C.Reacting"],
            []
        },
        {
            "showing another tree",
            t => t.other.SetActive(true),
            ["OnDisable A.Reacting", "OnEnable O.Reacting", "OnEnable O1.Reacting", "OnDisable B.Reacting", "OnDisable B1.Reacting", "OnDisable C.Reacting"],
            ["O", "O1"]
        },
        {
            "moving a later sibling out to the root",
            t => t.c.SetParent(null),
            ["OnDisable A.Reacting", "OnDisable B.Reacting", "OnDisable B1.Reacting"],
            ["C"]
        },
        {
            "moving a later sibling under the hidden tree",
            t => t.c.SetParent(t.other),
            ["OnDisable A.Reacting", "OnDisable C.Reacting", "OnDisable B.Reacting", "OnDisable B1.Reacting"],
            []
        },
        {
            "destroying a later sibling at once",
            t => PlatformObject.DestroyImmediate(t.b),
            ["OnDisable A.Reacting", "OnDisable B.Reacting", "OnDisable B1.Reacting", "OnDestroy B.Reacting", "OnDestroy B1.Reacting", "OnDisable C.Reacting"],
            []
        },
    };

    [Theory]
    [MemberData(nameof(WhileHiding))]
    public void ACallbackChangingOtherObjectsWhileATreeIsHiddenLeavesEachRight(string because, Action<Trees> change, string[] calls, string[] active)
    {
        var trees = new Trees();
        _game.RunFrame();
        // Armed only after the trees are built and a frame has run, so the action fires just for
        // the switch under test.
        trees.A.onDisable = () => change(trees);
        // Drops the entries written while the trees were built.
        Journal.Clear();

        trees.root.SetActive(false);

        // R is disabled before its children in each case, so the rows leave it out and it is put
        // in front here.
        Assert.True(calls.Prepend("OnDisable R.Reacting").SequenceEqual(Journal.entries), $"{because}: {string.Join(", ", Journal.entries)}");
        Assert.Equal(active, ActiveOnes(trees));
    }

    /// <summary>
    /// Here A acts when enabled. Showing O wakes O and O1 inside A's callback, so their entries
    /// fall between A's and B's.
    /// </summary>
    public static TheoryData<string, Action<Trees>, string[], string[]> WhileShowing => new()
    {
        {
            "hiding a later sibling",
            t => t.b.SetActive(false),
            ["OnEnable A.Reacting", "OnEnable C.Reacting"],
            ["R", "A", "C"]
        },
        {
            "showing another tree",
            t => t.other.SetActive(true),
            ["OnEnable A.Reacting", "OnEnable O.Reacting", "OnEnable O1.Reacting", "OnEnable B.Reacting", "OnEnable B1.Reacting", "OnEnable C.Reacting"],
            ["R", "A", "B", "B1", "C", "O", "O1"]
        },
    };

    // A sibling hidden before its turn to wake was never enabled, so it is not disabled either.
    [Theory]
    [MemberData(nameof(WhileShowing))]
    public void ACallbackChangingOtherObjectsWhileATreeIsShownLeavesEachRight(string because, Action<Trees> change, string[] calls, string[] active)
    {
        var trees = new Trees();
        _game.RunFrame();
        // Hidden before the action is armed and the journal cleared, so only the showing below is
        // recorded.
        trees.root.SetActive(false);
        trees.A.onEnable = () => change(trees);
        Journal.Clear();

        trees.root.SetActive(true);

        Assert.True(calls.Prepend("OnEnable R.Reacting").SequenceEqual(Journal.entries), $"{because}: {string.Join(", ", Journal.entries)}");
        Assert.Equal(active, ActiveOnes(trees));
    }

    /// <summary>
    /// Lists names in this fixed order, which the expected arrays must follow. Both the object's
    /// state and its component's are asked, and the component is looked up only on an active
    /// object.
    /// </summary>
    static string[] ActiveOnes(Trees trees) =>
        [.. new[] { trees.root, trees.a, trees.b, trees.b1, trees.c, trees.other, trees.other1 }
            .Where(o => o.activeInHierarchy && o.GetComponent<Reacting>()!.isActiveAndEnabled).Select(o => o.name)];
}
