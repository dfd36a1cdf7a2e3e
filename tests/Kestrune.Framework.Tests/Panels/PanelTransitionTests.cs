/*
 * Checks that a screen's transitions follow the callbacks of its panel. ScreenPanel puts a
 * TransitionAnimation and a TransitionScreen on one object; the canvas shows the panel, the panel
 * calls the screen, and the screen starts the matching transition. The callbacks of the content
 * change and the dismissal write to the scene's journal, which is how a test knows that they
 * ended. The clip player is optional, so that the path without one can be tested too.
 */
using Kestrune.Framework.Tests.Transitions;
using Kestrune.UI;
using Platform.Animation;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>A screen that plays its transitions as its panel shows, refreshes and goes (see <see cref="PanelClips"/>).</summary>
public sealed class PanelTransitionTests : IDisposable
{
    readonly PanelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Shows after a delay, changes content on refresh and plays its dismiss on dismiss, noting each callback.</summary>
    public sealed class TransitionScreen : Component, Panel.ICallbacks
    {
        /// <summary>
        /// ScreenPanel replaces this list with the scene's journal, so entries from the screen and
        /// the scene end up in one sequence.
        /// </summary>
        internal List<string> journal = [];
        internal float showDelay;

        TransitionAnimation transition => GetComponent<TransitionAnimation>()!;

        public void OnShow(Panel panel) => transition.PlayShowTransition(showDelay);

        public void Refresh() => transition.PlayContentChangeTransition(_ => journal.Add("content changed"));

        public void OnDismiss(Panel panel) => transition.PlayDismissTransition(_ => journal.Add("dismiss played"));
    }

    Panel ScreenPanel(bool withPlayer, float showDelay)
    {
        var panel = _scene.Panel("Shop", dims: false);
        var obj = panel.sceneObject;
        // The player goes on before the TransitionAnimation and the screen. Without it a
        // transition logs a warning and calls back at once.
        if (withPlayer) obj.AddComponent<ClipPlayer>();
        obj.AddComponent<TransitionAnimation>().transition = PanelClips.Set();
        var screen = obj.AddComponent<TransitionScreen>();
        screen.journal = _scene.journal;
        screen.showDelay = showDelay;
        return panel;
    }

    [Fact]
    public void AContentChangeDuringADelayedShowCancelsTheShowEvenOnceItHasEnded()
    {
        var panel = ScreenPanel(withPlayer: true, showDelay: 1f);
        _scene.canvas.ShowPanel(panel);
        _scene.Frame();

        // Showing a panel that is already up reaches its screen as Refresh, the one callback that
        // writes "content changed". It comes 0.1 s into the show's 1 s delay.
        _scene.canvas.ShowPanel(panel);
        _scene.Frames(7);
        Assert.Contains("content changed", _scene.journal);
        var player = panel.GetComponent<ClipPlayer>()!;
        Assert.False(player.isPlaying);
        // The frames now add up to 1.2 s since the first show, 0.2 s past the end of its delay.
        _scene.Frames(4);

        // A show resumed at 1 s would still be playing its 0.3 s clip.
        Assert.False(player.isPlaying);
        Assert.Equal(1f, panel.transform.localPosition.X);
    }

    [Fact]
    public void AScreenWithoutAClipPlayerHearsItsDismissAtOnce()
    {
        var panel = ScreenPanel(withPlayer: false, showDelay: 0f);
        _scene.canvas.ShowPanel(panel);

        // No frame runs after this call, so the callback, the warning and the hiding must all
        // happen within it.
        panel.Dismiss();

        Assert.Contains("dismiss played", _scene.journal);
        Assert.Contains(_scene.game.Logged(LogLevel.Warning), e => e.message == "Animation component not present");
        Assert.False(panel.sceneObject.activeSelf);
    }
}
