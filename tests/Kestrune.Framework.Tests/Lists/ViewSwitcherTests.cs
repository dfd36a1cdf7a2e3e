/*
 * Drives a ViewSwitcher over three child views inside a game loop fixture. The constructor builds
 * the whole tree under an inactive root and activates that root last, so the switcher comes up
 * with its views and clips already in place. Each test then switches views, runs frames where a
 * dismiss clip has to finish, and reads the outcome as the names of the views that are still
 * active. xUnit makes a new instance per test, so no switch carries over into the next.
 */
using Kestrune.Framework.Tests.Transitions;
using Kestrune.UI;
using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Lists;

/// <summary>
/// One view of a container shown at a time: a switch shows the new view at once and hides the old one after its
/// 0.2 s dismiss clip; a hide cut short by another switch or a disable never leaves its view up.
/// </summary>
public sealed class ViewSwitcherTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly ViewSwitcher _switcher;
    readonly SceneObject[] _views = new SceneObject[3];

    public ViewSwitcherTests()
    {
        var node = new SceneObject("Switcher");
        node.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            _views[i] = new SceneObject("View" + i);
            _views[i].SetParent(node, worldPositionStays: false);
            _views[i].AddComponent<ClipPlayer>();
            // Only View0 starts active, which is what makes index 0 the current view.
            _views[i].SetActive(i == 0);
        }
        _switcher = node.AddComponent<ViewSwitcher>();
        _switcher.viewSwitchAnimation = PanelClips.Set(idle: false);
        node.SetActive(true);
    }

    public void Dispose() => _game.Dispose();

    IEnumerable<string> active => _views.Where(v => v.activeSelf).Select(v => v.name);

    [Fact]
    public void TheFirstActiveChildIsCurrentAndSwitchingToItDoesNothing()
    {
        Assert.Equal(0, _switcher.currentViewIndex);
        Assert.Same(_views[0].transform, _switcher.currentView);

        _switcher.SetCurrentView(0);

        // No clip may start here: a dismiss or show on the current view would make it flicker.
        Assert.False(_views[0].GetComponent<ClipPlayer>()!.isPlaying);
        Assert.Equal(["View0"], active);
    }

    [Fact]
    public void ASwitchShowsTheNewViewAtOnceAndHidesTheOldAfterItsDismissClip()
    {
        _switcher.SetCurrentView(1);

        // No frame has run yet, so the overlap of both views is visible here.
        Assert.Equal(["View0", "View1"], active);
        Assert.Equal("Dismiss", _views[0].GetComponent<ClipPlayer>()!.currentClip);
        Assert.Equal("Show", _views[1].GetComponent<ClipPlayer>()!.currentClip);

        _game.RunFrames(3);

        Assert.Equal(["View1"], active);
        Assert.Equal(1, _switcher.currentViewIndex);
    }

    [Fact]
    public void TwoSwitchesInOneFrameLeaveOnlyTheLastView()
    {
        _switcher.SetCurrentView(1);
        _switcher.SetCurrentView(2);
        _game.RunFrames(3);

        Assert.Equal(["View2"], active);
    }

    [Fact]
    public void SwitchingBackDuringAHideKeepsThatViewUp()
    {
        _switcher.SetCurrentView(1);
        // View0 is still playing its dismiss clip at this point; the pending hide must not
        // deactivate it later.
        _switcher.SetCurrentView(0);
        _game.RunFrames(3);

        Assert.Equal(["View0"], active);
    }

    [Fact]
    public void ADisableDuringAHideDeactivatesTheHiddenView()
    {
        _switcher.SetCurrentView(1);
        _switcher.enabled = false;

        // No frame runs in between, so the disable itself has to complete the hide.
        Assert.Equal(["View1"], active);
    }
}
