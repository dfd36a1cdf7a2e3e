/*
 * Opens and dismisses a panel through a PanelOpener asset and checks who hears of it, and in what
 * order. Listener builds the receiving side: a PanelOpenerListener bound to _opener next to a
 * PanelInstantiator that holds the panel. The listener's relays, the callers' callbacks and the
 * panel's own events all write to the scene's journal, so its order is the order of the calls. A
 * listener must exist before _opener is invoked.
 */
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>Opening a panel through an opener channel: when the caller hears, what the listener relays, and withdrawing.</summary>
public sealed class PanelOpenerTests : IDisposable
{
    readonly PanelScene _scene = new();
    readonly PanelOpener _opener = Build.Asset<PanelOpener>("OpenShop");

    public void Dispose() => _scene.Dispose();

    (PanelOpenerListener listener, PanelInstantiator instantiator) Listener(Panel panel)
    {
        var obj = new SceneObject("ShopOpener");
        // Kept inactive until the template and the event are filled in, so that both components
        // find them set when they become active.
        obj.SetActive(false);
        var instantiator = obj.AddComponent<PanelInstantiator>();
        Build.Fill(instantiator, ("_template", panel));
        var listener = obj.AddComponent<PanelOpenerListener>();
        Build.Fill(listener, ("_event", _opener));
        obj.SetActive(true);
        listener.onShow.AddListener(p => _scene.journal.Add($"relayed {p.name} show"));
        listener.onDismiss.AddListener(p => _scene.journal.Add($"relayed {p.name} dismiss"));
        return (listener, instantiator);
    }

    /// <summary>
    /// The label tells the callers apart in the journal, which shows whose callback was answered.
    /// </summary>
    Action<Panel> Caller(string what) => panel => _scene.journal.Add($"{what} got {panel.name}");

    [Fact]
    public void TheCallerGetsThePanelOnceItShowsThroughTheQueue()
    {
        var front = _scene.Panel("Front", Panel.Priority.High);
        _scene.canvas.ShowPanel(front);
        var shop = _scene.Panel("Shop", Panel.Priority.Low);
        var (listener, instantiator) = Listener(shop);
        int instantiatorShows = 0;
        instantiator.onShow.AddListener(_ => instantiatorShows++);
        // Drops the entries from showing Front, so the journal holds only what the opener causes.
        _scene.journal.Clear();

        // Shop is Low and waits behind Front, so neither call is answered yet. The second callback
        // takes the place of the first, which is why only "second got Shop" appears once Shop
        // shows.
        _opener.Invoke(Caller("first"));
        _opener.Invoke(Caller("second"));
        Assert.Same(shop, listener.GetCreatedInstance());
        Assert.Empty(_scene.journal);
        front.Dismiss();
        _scene.Frame();

        // The relay and the caller hear before the dim turns on and before the panel's own show
        // event.
        Assert.Equal(["Front dismiss", "relayed Shop show", "second got Shop", "dim on", "Shop show"], _scene.journal);
        Assert.Equal(1, instantiatorShows);
    }

    [Theory]
    [InlineData(Panel.Priority.Default)]
    [InlineData(Panel.Priority.Notify)]
    public void AnOpenThatOnlyRefreshesStillAnswersAndTheListenerHooksThePanelOnce(Panel.Priority priority)
    {
        var shop = _scene.Panel("Shop", priority, dims: false);
        Listener(shop);
        _opener.Invoke(Caller("first"));
        _scene.Frame();

        // Shop is already shown, so these two only refresh it, and each caller is answered at
        // once. A listener that hooked the panel again on each open would relay the later dismiss
        // more than once.
        _opener.Invoke(Caller("second"));
        _opener.Invoke(Caller("third"));
        shop.Dismiss();
        _opener.Invoke(Caller("fourth"));
        shop.Dismiss();

        // Dim entries are left out because they depend on the priority: a Default panel that
        // doesn't dim switches the dim off, while a Notify panel leaves it alone.
        Assert.Equal([
            "relayed Shop show", "first got Shop", "Shop show",
            "Shop refresh", "second got Shop", "Shop refresh", "third got Shop",
            "relayed Shop dismiss", "Shop dismiss",
            "relayed Shop show", "fourth got Shop", "Shop show",
            "relayed Shop dismiss", "Shop dismiss",
        ], _scene.journal.Where(e => !e.StartsWith("dim", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A Low shop waits behind Front, which stays current. A Default shop has already pushed Front
    /// out and is due on the next frame, so withdrawing it leaves none current.
    /// </summary>
    [Theory]
    [InlineData(Panel.Priority.Low, "Front")]
    [InlineData(Panel.Priority.Default, "-")]
    public void DismissingAWaitingPanelWithdrawsItSoItNeverShows(Panel.Priority priority, string currentAfter)
    {
        var front = _scene.Panel("Front");
        _scene.canvas.ShowPanel(front);
        var shop = _scene.Panel("Shop", priority);
        var (listener, _) = Listener(shop);
        _opener.Invoke(Caller("caller"));

        // Dismissing through the opener takes the panel out of the queue. Calling Dismiss on a
        // waiting panel itself leaves it queued, as PanelQueueTests shows.
        _opener.Dismiss();

        Assert.False(_scene.canvas.IsQueued(shop));
        Assert.Equal(currentAfter, _scene.canvas.current?.name ?? "-");
        front.Dismiss();
        // Five frames are enough for a wrongly kept panel to show and for the dim's 0.3 s fade to
        // end.
        _scene.Frames(5);
        Assert.Null(_scene.canvas.current);
        Assert.False(shop.isShown);
        Assert.False(shop.sceneObject.activeSelf);
        Assert.False(_scene.dim.sceneObject.activeSelf);
        Assert.DoesNotContain(_scene.journal, e => e.Contains("Shop"));

        // Withdrawn, not lost: the next open shows it.
        _opener.Invoke(Caller("again"));
        // Nothing is current by now, so the panel shows and the caller is answered within Invoke,
        // without a frame.
        Assert.Contains("again got Shop", _scene.journal);
        Assert.Same(shop, listener.GetCreatedInstance());
    }

    [Fact]
    public void DismissingThroughTheOpenerDismissesAShownPanel()
    {
        var shop = _scene.Panel("Shop");
        Listener(shop);
        _opener.Invoke(Caller("caller"));

        _opener.Dismiss();

        Assert.False(shop.isShown);
        Assert.Null(_scene.canvas.current);
        Assert.Contains("relayed Shop dismiss", _scene.journal);
    }

    [Fact]
    public void APanelMadeFromATemplateLandsUnderTheDefaultCanvas()
    {
        // Unlike the panels made by the scene helper, which are shown themselves, a dormant
        // template is copied: the caller gets another object, with the canvas as its parent.
        var template = SceneObject.CreateDormant("Shop");
        template.MakeRectTransform();
        template.AddComponent<Panel>();
        Listener(template.GetComponent<Panel>()!);
        Panel? got = null;

        _opener.Invoke(p => got = p);

        Assert.NotNull(got);
        Assert.NotSame(template, got.sceneObject);
        Assert.Same(_scene.canvas.sceneObject, got.sceneObject.parent);
        Assert.Same(got, _scene.canvas.current);
    }
}
