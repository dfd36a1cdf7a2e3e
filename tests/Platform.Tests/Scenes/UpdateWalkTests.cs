using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// The update and late-update walks call into components that may fail, or enable, disable or create others on
/// the way: every other component must still be called once, in order, and a change must take effect where the
/// walk's rules say (a removal at once, an addition after the walk).
/// </summary>
public sealed class UpdateWalkTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Writes its name to the journal on update and its name in lower case on late update, then acts.</summary>
    public sealed class Scripted : Component
    {
        public Action? onUpdate;
        public Action? onLateUpdate;

        protected override void Update()
        {
            Journal.Add(name);
            onUpdate?.Invoke();
        }

        protected override void LateUpdate()
        {
            Journal.Add(name.ToLowerInvariant());
            onLateUpdate?.Invoke();
        }
    }

    static Action Fail(string name) => () => throw new InvalidOperationException(name);

    /// <summary>
    /// Each case: what the components A, B, C, D (updated in that order) do in one frame; the calls of that frame
    /// and of the next (upper case updates, lower case late updates); and the objects named by the failures logged.
    /// </summary>
    public static TheoryData<string, Action<Scripted[]>, string, string, string[]> Cases => new()
    {
        {
            "the first update fails",
            s => s[0].onUpdate = Fail("A"),
            "A B C D a b c d", "A B C D a b c d", ["A"]
        },
        {
            "two updates in a row and the last fail",
            s => { s[1].onUpdate = Fail("B"); s[2].onUpdate = Fail("C"); s[3].onUpdate = Fail("D"); },
            "A B C D a b c d", "A B C D a b c d", ["B", "C", "D"]
        },
        {
            "a late update in the middle fails",
            s => s[2].onLateUpdate = Fail("C"),
            "A B C D a b c d", "A B C D a b c d", ["C"]
        },
        {
            "an update disables a later component",
            s => s[0].onUpdate = () => s[2].enabled = false,
            "A B D a b d", "A B D a b d", []
        },
        {
            "an update disables an earlier component",
            s => s[2].onUpdate = () => s[0].enabled = false,
            "A B C D b c d", "B C D b c d", []
        },
        {
            // Added during the update walk, it joins that walk's list at the end once the walk is over; the late
            // walk has not begun, so it joins that at the end at once.
            "an update enables a disabled later component",
            s => { s[2].enabled = false; s[0].onUpdate = () => s[2].enabled = true; },
            "A B D a b d c", "A B D C a b d c", []
        },
        {
            "an update disables and enables its own component",
            s => s[1].onUpdate = () => { s[1].enabled = false; s[1].enabled = true; },
            "A B C D a c d b", "A C D B a c d b", []
        },
        {
            "a late update enables a disabled earlier component",
            s => { s[0].enabled = false; s[3].onLateUpdate = () => s[0].enabled = true; },
            "B C D b c d", "B C D A b c d a", []
        },
        {
            // A new object wakes at once, starts in the next frame's start step and updates from then on.
            "an update creates a component",
            s => s[1].onUpdate = () => new SceneObject("E").AddComponent<Scripted>(),
            "A B C D a b c d", "A B C D E a b c d e", []
        },
        {
            "a failing update destroys a later component first",
            s => s[0].onUpdate = () => { PlatformObject.Destroy(s[1].sceneObject); throw new InvalidOperationException("A"); },
            "A C D a c d", "A C D a c d", ["A"]
        },
        {
            // Removed outside a walk, it leaves a gap that the next walks pass over before it is squeezed out.
            "a component disabled between frames, with failures either side of it",
            s => { s[1].enabled = false; s[0].onUpdate = Fail("A"); s[2].onUpdate = Fail("C"); s[0].onLateUpdate = Fail("a"); },
            "A C D a c d", "A C D a c d", ["A", "C", "A"]
        },
        {
            "a component disabled and enabled again between frames",
            s => { s[1].enabled = false; s[1].enabled = true; },
            "A C D B a c d b", "A C D B a c d b", []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryOtherComponentIsCalledOnceInOrderAndChangesTakeEffectByTheWalksRules(
        string because, Action<Scripted[]> script, string frame, string nextFrame, string[] failures)
    {
        var (first, next, failed) = RunScripted(_game, script);

        Assert.True(frame == first, $"{because}: the frame called {first}");
        Assert.True(nextFrame == next, $"{because}: the next frame called {next}");
        Assert.Equal(failures, failed);
    }

    /// <summary>
    /// Four scripted components A-D (then whatever <paramref name="created"/> adds): a settling frame, then the scripted
    /// frame and the one after it (scripts cleared), each as the journal saw it, with the contexts of the failures
    /// logged in the scripted frame.
    /// </summary>
    internal static (string frame, string nextFrame, string?[] failed) RunScripted(
        SceneFixture game, Action<Scripted[]> script, Action? created = null, Action? settled = null)
    {
        var scripted = new[] { "A", "B", "C", "D" }.Select(n => new SceneObject(n).AddComponent<Scripted>()).ToArray();
        created?.Invoke();
        game.RunFrame();
        Journal.Clear();
        int logged = game.log.At(LogLevel.Exception).Count();
        settled?.Invoke();

        script(scripted);
        game.RunFrame();
        string first = string.Join(" ", Journal.entries);
        var failed = game.log.At(LogLevel.Exception).Skip(logged).Select(e => e.contextName).ToArray();
        foreach (var s in scripted) s.onUpdate = s.onLateUpdate = null;
        Journal.Clear();
        game.RunFrame();
        return (first, string.Join(" ", Journal.entries), failed);
    }
}
