/*
 * Checks a panel from show to hide through two things: the journal that the probes of PanelScene
 * write, and the active state of the panel's object. ClippedPanel adds a clip player and the set
 * from Clips, so hiding then waits for the dismiss clip; a panel without a player hides within the
 * Dismiss call. Time moves only when a test runs frames of 0.1 s, so a frame count places a check
 * just before or after a clip or timer ends. xUnit makes a new instance, and with it a new scene,
 * for each test case.
 */
using System.Numerics;
using Kestrune.Common;
using Kestrune.Framework.Tests.Transitions;
using Kestrune.UI;
using Platform.Animation;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>One panel on its own: clips, hiding, its screens, a dismiss from outside, and notifications.</summary>
public sealed class PanelTests : IDisposable
{
    readonly PanelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The show clip lasts 0.3 s and does not loop, so four frames (0.4 s) carry a shown panel past
    /// it into the looping Idle.
    /// </summary>
    static AnimationSet Clips(float dismissLength) => new()
    {
        name = "Panel",
        showPanelClip = PanelClips.Clip("Show", 0.3f, loop: false, 0f, 1f),
        dismissPanelClip = PanelClips.Clip("Dismiss", dismissLength, loop: false, 1f, 0f),
        idleClip = PanelClips.Clip("Idle", 1f, loop: true, 5f, 5f),
    };

    Panel ClippedPanel(string name, float dismissLength)
    {
        var panel = _scene.Panel(name);
        panel.sceneObject.AddComponent<ClipPlayer>();
        panel.animationSet = Clips(dismissLength);
        return panel;
    }

    [Fact]
    public void ADismissIsHeardAtOnceWhileTheObjectStaysUpForItsClip()
    {
        var panel = ClippedPanel("A", dismissLength: 0.5f);
        _scene.canvas.ShowPanel(panel);
        var player = panel.GetComponent<ClipPlayer>()!;
        Assert.Equal("Show", player.currentClip);
        _scene.Frames(4);
        Assert.Equal("Idle", player.currentClip);

        panel.Dismiss();

        // The screen hears the dismissal inside the Dismiss call, before another frame runs, and
        // the dim switches before the screen is told, both on show and on dismiss.
        Assert.Equal(["dim on", "A show", "dim off", "A dismiss"], _scene.journal);
        Assert.Equal("Dismiss", player.currentClip);
        // Four frames reach 0.4 s of the 0.5 s clip, so the object is still active; two more make
        // 0.6 s and it is off.
        _scene.Frames(4);
        Assert.True(panel.sceneObject.activeSelf);
        _scene.Frames(2);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void AShowDuringTheDismissClipKeepsThePanelUp()
    {
        var panel = ClippedPanel("A", dismissLength: 0.5f);
        panel.Show();
        _scene.Frames(4);
        panel.Dismiss();
        _scene.Frames(2);

        // This show comes 0.2 s into the 0.5 s dismiss clip. The ten frames after it last 1 s,
        // longer than the 0.3 s left of that clip, so a hide still pending from it would have
        // switched the object off.
        panel.Show();
        _scene.Frames(10);

        Assert.True(panel.sceneObject.activeSelf);
        Assert.True(panel.isShown);
        Assert.Equal("Idle", panel.GetComponent<ClipPlayer>()!.currentClip);
    }

    /// <summary>
    /// A panel that was never shown still goes to the pool on Dismiss, but its screens hear
    /// nothing, as there was no show to end.
    /// </summary>
    [Theory]
    [InlineData("never shown", false)]
    [InlineData("shown", true)]
    public void APanelWithADisposerGoesBackToItsPoolWhenItHides(string state, bool heard)
    {
        var pool = new SceneObject("Pool");
        var panel = _scene.Panel("A");
        panel.sceneObject.AddComponent<Disposer>().parent = pool.transform;
        if (state == "shown") panel.Show();

        panel.Dismiss();

        Assert.False(panel.sceneObject.activeSelf);
        Assert.Same(pool, panel.sceneObject.parent);
        Assert.Equal(heard, _scene.journal.Contains("A dismiss"));
    }

    [Fact]
    public void ScreensBelowThePanelHearItInHierarchyOrderInactiveOnesToo()
    {
        var panel = _scene.Panel("A");
        var child = PanelScene.Node("Child", panel.sceneObject, new Rect(0, 0, 10, 10));
        child.SetActive(false);
        child.AddComponent<PanelProbe>().journal = _scene.journal;

        panel.Show();
        panel.Refresh();
        panel.DismissImmediately();
        panel.DismissImmediately();

        // OnShow and OnDismiss write the name of the panel they are given, so the child's entries
        // read A as well; Refresh writes the probe's own name. The second DismissImmediately adds
        // no entries because the panel is already down.
        Assert.Equal(["A show", "A show", "A refresh", "Child refresh", "A dismiss", "A dismiss"], _scene.journal);
        Assert.False(panel.sceneObject.activeSelf);
    }

    /// <summary>
    /// The panel covers x 100 to 440 and y 100 to 860. The point (200, 500) is inside, (20, 500) is
    /// left of it and (200, 900) above it.
    /// </summary>
    [Theory]
    [InlineData(200f, 500f, true)]
    [InlineData(20f, 500f, false)]
    [InlineData(200f, 900f, false)]
    public void APanelThatDismissesOutsideStaysForAPressInsideIt(float x, float y, bool stays)
    {
        var panel = _scene.Panel("A");
        panel.dismissOutside = true;
        _scene.canvas.ShowPanel(panel);
        _scene.Frame();

        InputSimulator.SetMousePosition(new Vector2(x, y));
        InputSimulator.PressMouseButton(MouseButton.Left);
        _scene.Frame();

        Assert.Equal(stays, panel.isShown);
    }

    [Fact]
    public void AHiddenPanelNoLongerHearsPresses()
    {
        var panel = _scene.Panel("A");
        panel.dismissOutside = true;
        panel.Show();
        panel.Dismiss();
        panel.sceneObject.SetActive(true);
        _scene.journal.Clear();
        panel.Show();
        panel.DismissImmediately();

        // The point (5, 5) is outside the panel, where a press would dismiss it if it were shown.
        // The journal was cleared before the second show, so it must hold that round alone.
        InputSimulator.SetMousePosition(new Vector2(5f, 5f));
        InputSimulator.PressMouseButton(MouseButton.Left);
        _scene.Frame();

        Assert.Equal(["A show", "A dismiss"], _scene.journal);
    }

    [Fact]
    public void ANotificationShowsOverTheQueueAndEachShowLastsItsFullTime()
    {
        var current = _scene.Panel("Current");
        _scene.canvas.ShowPanel(current);
        // Woken before it is asked for, as a template instance is, so the notification has taken its priority.
        var note = PanelScene.Node("Note", _scene.canvas.sceneObject, new Rect(0, 800, 540, 100));
        note.SetActive(false);
        note.AddComponent<ClipPlayer>();
        var panel = note.AddComponent<Panel>();
        panel.animationSet = Clips(dismissLength: 0.5f);
        note.AddComponent<NotificationPanel>();
        note.SetActive(true);
        Assert.Equal(Panel.Priority.Notify, panel.priority);

        _scene.canvas.ShowPanel(panel);
        // The checks fall at 2.8 s and 3.2 s, either side of the notification's three seconds.
        _scene.Frames(28);
        Assert.True(panel.isShown);
        _scene.Frames(4);
        Assert.False(panel.isShown);

        // Shown again while its dismiss clip still plays: the new show gets its own three seconds.
        _scene.canvas.ShowPanel(panel);
        // The dismissal comes 2 s into this show and the next show 0.2 s later. A timer left from
        // the earlier show would end 0.8 s into the new one, long before the check at 2.8 s.
        _scene.Frames(20);
        panel.Dismiss();
        _scene.Frames(2);
        _scene.canvas.ShowPanel(panel);
        _scene.Frames(28);
        Assert.True(panel.isShown);
        _scene.Frames(4);

        Assert.False(panel.isShown);
        // The notification does not displace the panel under it: that one stays shown and stays
        // the canvas's current panel throughout.
        Assert.True(current.isShown);
        Assert.Same(current, _scene.canvas.current);
    }
}
