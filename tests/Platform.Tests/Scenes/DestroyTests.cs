/*
 * Checks the ways of destroying objects and components: deferred to the end of the frame, after a
 * delay, and at once. Most tests start from Tree, which makes a parent and a child with a Recorder
 * and empties the Journal, so that later entries come from the destruction alone. Running a frame
 * is what completes a deferred destroy.
 */
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class DestroyTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    (SceneObject parent, SceneObject child, Recorder recorder) Tree()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.SetParent(parent);
        var recorder = child.AddComponent<Recorder>();
        recorder.recordUpdates = false;
        // The frame lets the new objects settle, and the journal is cleared after it so that their
        // start-up calls are not compared.
        _game.RunFrame();
        Journal.Clear();
        return (parent, child, recorder);
    }

    [Fact]
    public void DeferredDestroyReadsAsGoneAtOnceAndFinishesAtTheEndOfTheFrame()
    {
        var (parent, child, recorder) = Tree();

        PlatformObject.Destroy(child);

        // Gone to anyone holding it...
        Assert.True(child.isDestroyed);
        Assert.False(child.IsAlive());
        // Destroying the object makes its components read as gone too, though nobody destroyed the
        // recorder itself.
        Assert.False(recorder.IsAlive());
        Assert.False(recorder.isActiveAndEnabled);
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.Null(parent.Find("C"));
        Assert.Throws<InvalidOperationException>(() => recorder.StartRoutine(Forever()));
        // ...but still in the tree, without its end-of-life calls, until the frame ends.
        Assert.Equal(1, parent.childCount);
        Assert.Empty(Journal.entries);

        _game.RunFrame();

        Assert.Equal(0, parent.childCount);
        Assert.Null(child.parent);
        Assert.Equal(["OnDisable C.Recorder", "OnDestroy C.Recorder"], Journal.entries);
    }

    [Fact]
    public void AnObjectDestroyedByAnEarlierUpdateIsNotUpdatedThatFrame()
    {
        var victim = new SceneObject("Victim").AddComponent<Recorder>();
        var killer = new SceneObject("Killer").AddComponent<Killer>();
        killer.victim = victim.sceneObject;
        // The killer updates first: same class, created later, so give it an earlier class.
        _game.RunFrame();

        // The victim records its updates, unlike the one from Tree, so an update after the kill
        // would show here.
        Assert.DoesNotContain("Update Victim.Recorder", Journal.entries);
        Assert.Contains("OnDestroy Victim.Recorder", Journal.entries);
    }

    /// <summary>
    /// The lower order puts Killer ahead of Recorder, although the victim was created first.
    /// </summary>
    [ExecutionOrder(-1)]
    sealed class Killer : Component
    {
        public SceneObject? victim;
        protected override void Update() => Destroy(victim);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var (_, child, _) = Tree();

        PlatformObject.Destroy(child, 0.35f);
        // The delay must run out on the fourth frame, not the third. This depends on the time the
        // fixture advances per frame, so a change there means new numbers here.
        _game.RunFrames(3);
        Assert.True(child.IsAlive());

        _game.RunFrame();
        Assert.False(child.IsAlive());
        Assert.Equal(["OnDisable C.Recorder", "OnDestroy C.Recorder"], Journal.entries);
    }

    [Fact]
    public void ImmediateDestroyFinishesBeforeReturning()
    {
        var (parent, child, recorder) = Tree();

        // Destroying a component removes only that component; the child stays alive until it is
        // destroyed itself.
        PlatformObject.DestroyImmediate(recorder);

        Assert.Equal(["OnDisable C.Recorder", "OnDestroy C.Recorder"], Journal.entries);
        Assert.Empty(child.components);
        Assert.True(child.IsAlive());

        PlatformObject.DestroyImmediate(child);
        Assert.Equal(0, parent.childCount);
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Recorder>());
    }

    [Fact]
    public void DestroyingTwiceIsHarmless()
    {
        var (_, child, _) = Tree();

        PlatformObject.Destroy(child);
        PlatformObject.Destroy(child);
        PlatformObject.DestroyImmediate(child);
        // The deferred requests were made before the immediate destroy, so this frame must get
        // past them without calling OnDestroy a second time.
        _game.RunFrame();

        Assert.Single(Journal.Matching("OnDestroy"));
    }

    /// <summary>
    /// Never ends by itself, so the refusal to start it can only come from the destroyed recorder.
    /// </summary>
    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
