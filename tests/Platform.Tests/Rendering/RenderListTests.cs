/*
 * Checks which renderers the loop's RenderList draws, in what order, and what happens when they
 * change or fail. Probe creates a named renderer, and Drawn draws the list once and returns the
 * names in the order they reported. Those names go through a static list on ProbeRenderer, which
 * outlives each test and is therefore cleared both in the constructor and before every draw.
 */
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly RecordingDrawContext _screen = new();

    public RenderListTests() => ProbeRenderer.drawn.Clear();

    public void Dispose() => _game.Dispose();

    RenderList renderers => _game.loop.renderers;

    static ProbeRenderer Probe(string name, int sortingOrder = 0)
    {
        var probe = new SceneObject(name).AddComponent<ProbeRenderer>();
        probe.sortingOrder = sortingOrder;
        return probe;
    }

    string[] Drawn()
    {
        ProbeRenderer.drawn.Clear();
        renderers.Draw(_screen);
        return [.. ProbeRenderer.drawn];
    }

    [Fact]
    public void DrawsBySortingOrderThenInTheOrderRenderersWereEnabled()
    {
        Probe("Front", 10);
        Probe("BackA", -5);
        Probe("Middle");
        Probe("BackB", -5);

        // Orders -5, -5, 0 and 10: the two equal ones keep the order in which they were enabled.
        Assert.Equal(["BackA", "BackB", "Middle", "Front"], Drawn());
    }

    [Fact]
    public void ASortingOrderChangedAtRunTimeTakesEffectOnTheNextDraw()
    {
        var a = Probe("A");
        Probe("B");
        Assert.Equal(["A", "B"], Drawn());

        a.sortingOrder = 1;

        Assert.Equal(["B", "A"], Drawn());
    }

    [Fact]
    public void DisabledInactiveAndDestroyedRenderersLeaveTheListAndReEnablingGoesLastInItsOrder()
    {
        var a = Probe("A");
        var b = Probe("B");
        var c = Probe("C");
        var d = Probe("D");

        a.enabled = false;
        b.sceneObject.SetActive(false);
        PlatformObject.Destroy(c.sceneObject);
        // No frame has run since the changes, so even the destroyed renderer must already be out
        // of the list.
        Assert.Equal(["D"], Drawn());

        a.enabled = true;
        b.sceneObject.SetActive(true);
        _game.RunFrame();

        // D never left, so it now comes before A and B, which rejoined in the order they were
        // switched on.
        Assert.Equal(["D", "A", "B"], Drawn());
        Assert.Equal(3, renderers.count);
    }

    [Fact]
    public void ARendererOnATemplateIsNotDrawn()
    {
        SceneObject.CreateDormant("Template").AddComponent<ProbeRenderer>();

        Assert.Empty(Drawn());
        Assert.Equal(0, renderers.count);
    }

    [Fact]
    public void AFailingRendererIsLoggedWithItsObjectAndTheOthersStillDraw()
    {
        Probe("A");
        Probe("Broken").fail = true;
        Probe("C");

        // The broken probe throws before it adds its name, so it is missing here while C, after
        // it, still draws.
        Assert.Equal(["A", "C"], Drawn());
        var logged = Assert.Single(_game.log.At(LogLevel.Exception));
        Assert.Equal("Broken", logged.contextName);
    }

    [Fact]
    public void ChangesMadeWhileDrawingAffectThisFrameOnlyForRemovals()
    {
        var victim = Probe("Victim", 1);
        var killer = Probe("Killer");
        ProbeRenderer? spawned = null;
        killer.onDraw = () =>
        {
            // Cleared first so that the second draw doesn't spawn another probe.
            killer.onDraw = null;
            // The victim has order 1 and the killer 0, so it is still ahead in the walk when it is
            // disabled.
            victim.enabled = false;
            spawned = Probe("Spawned", -1);
        };

        // Removed during the walk: skipped at once. Added during the walk: drawn from the next frame, in order.
        Assert.Equal(["Killer"], Drawn());
        Assert.Equal(["Spawned", "Killer"], Drawn());
        Assert.NotNull(spawned);
    }

    [Fact]
    public void GetRenderersListsTheRegisteredRenderersInDrawingOrder()
    {
        var front = Probe("Front", 2);
        var back = Probe("Back", -2);
        var results = new List<Renderer>();

        renderers.GetRenderers(results);

        Assert.Equal<Renderer>([back, front], results);
    }

    [Fact]
    public void DrawingAFrameAllocatesNothing()
    {
        // The token in each text makes the measured draws cover the scene name's replacement too.
        for (int i = 0; i < 50; i++) new SceneObject("T" + i).AddComponent<ScreenText>().text = "Scene {scene} " + i;
        new SceneObject("Background").AddComponent<SceneBackground>();
        _screen.recording = false;
        // A draw before measuring, so that work done only the first time isn't counted against the
        // later frames.
        renderers.Draw(_screen);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) renderers.Draw(_screen);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Eleven draws, the first one included, of 50 texts and a background: 561 calls. This
        // shows that the frames free of allocation really drew.
        Assert.Equal(11 * 51, _screen.drawCount);
    }
}
