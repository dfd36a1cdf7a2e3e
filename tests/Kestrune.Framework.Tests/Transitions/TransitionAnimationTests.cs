/*
 * Drives TransitionAnimation in frames of 0.1 s, so the 0.2 s dismiss takes two frames and the 0.3
 * s show three, and a check can be placed on an exact frame. Panel builds the object under test
 * and Heard makes callbacks that write to _events; the tests run a number of frames and then
 * compare that list, isInTransition, the player's state and the x position. Because timing is
 * counted in frames, changing a clip length or the frame time shifts the expected results
 * throughout.
 */
using Kestrune.UI;
using Platform.Animation;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Transitions;

/// <summary>Show, dismiss and content-change transitions on a panel whose pose tells the clip (see <see cref="PanelClips"/>).</summary>
public sealed class TransitionAnimationTests : IDisposable
{
    readonly GameFixture _game = new(frameTime: 0.1f);
    /// <summary>
    /// Callbacks in the order they arrive, so comparing the whole list checks both their number and
    /// their order.
    /// </summary>
    readonly List<string> _events = [];

    public void Dispose() => _game.Dispose();

    static (TransitionAnimation transition, ClipPlayer player) Panel(bool withPlayer = true)
    {
        // Built inactive, so the set is in place when the panel is first enabled.
        var panel = new SceneObject("Panel");
        panel.SetActive(false);
        var player = withPlayer ? panel.AddComponent<ClipPlayer>() : null;
        var transition = panel.AddComponent<TransitionAnimation>();
        transition.transition = PanelClips.Set();
        panel.SetActive(true);
        // With withPlayer false the player is null in spite of its type, so such a caller must
        // discard it.
        return (transition, player!);
    }

    /// <summary>
    /// Makes a callback that records the given word and checks that it is handed the panel's own
    /// transition.
    /// </summary>
    Action<TransitionAnimation> Heard(string what) => t =>
    {
        Assert.Equal("Panel", t.name);
        _events.Add(what);
    };

    [Fact]
    public void EnablingPlaysTheIdleClip()
    {
        var (_, player) = Panel();

        Assert.Equal("Idle", player.currentClip);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void APanelLoadedFromContentFindsItsPlayerAndSet()
    {
        foreach (var (clip, x) in new[] { ("Rest", 5), ("Out", 0) })
            _game.WriteContent($"assets/{clip}.json", $$"""
                { "$type": "Platform.Animation.AnimationClip", "$name": "{{clip}}", "length": 0.2, "loop": {{(clip == "Rest" ? "true" : "false")}},
                  "curves": [ { "property": "Position", "keys": [ { "time": 0, "value": [{{x}}, 0, 0] } ] } ] }
                """);
        _game.WriteContent("assets/Fade.json", """
            { "$type": "Kestrune.UI.AnimationSet", "$name": "Fade", "_idleClip": { "$asset": "Rest" }, "_dismissPanelClip": { "$asset": "Out" } }
            """);
        // TransitionAnimation is listed ahead of ClipPlayer, so it has to find a player that comes
        // after it on the same object.
        _game.WriteContent("scenes/Panel.scene.json", """
            { "objects": [ { "name": "Panel", "components": [
              { "$type": "Kestrune.UI.TransitionAnimation", "_transitionAnimationSet": { "$asset": "Fade" } },
              { "$type": "Platform.Animation.ClipPlayer" } ] } ] }
            """);
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Panel"));
        _game.RunFrame();
        var transition = SceneManager.FindObjectOfType<TransitionAnimation>()!;

        Assert.Equal("Rest", transition.GetComponent<ClipPlayer>()!.currentClip);
        Assert.Equal(5f, transition.transform.localPosition.X);
        transition.PlayDismissTransition(Heard("dismissed"));
        _game.RunFrames(2);
        Assert.Equal(["dismissed"], _events);
        Assert.Empty(_game.Logged(LogLevel.Warning));
    }

    [Fact]
    public void ADismissCallsBackOnceItsClipHasPlayed()
    {
        var (transition, player) = Panel();

        transition.PlayDismissTransition(Heard("dismissed"));
        Assert.True(transition.isInTransition);
        _game.RunFrame();
        // Only 0.1 s of the 0.2 s dismiss has played, so a callback here would be early.
        Assert.Empty(_events);
        _game.RunFrame();

        Assert.Equal(["dismissed"], _events);
        Assert.False(transition.isInTransition);
        Assert.Equal(0f, player.transform.localPosition.X);
    }

    [Fact]
    public void AContentChangeCallsBackBetweenTheDismissAndTheShow()
    {
        var (transition, player) = Panel();
        transition.PlayContentChangeTransition(t =>
        {
            _events.Add($"changed at {t.transform.localPosition.X}");
            Assert.True(t.isInTransition);
        });

        // The dismiss fills frames 1 and 2. The callback then sees its last pose, x = 0, and the
        // show has already begun when frame 2 ends.
        _game.RunFrames(2);
        Assert.Equal(["changed at 0"], _events);
        Assert.Equal("Show", player.currentClip);
        _game.RunFrames(2);
        // Four frames in, the show has played 0.2 of its 0.3 s; the fifth frame ends the
        // transition.
        Assert.True(transition.isInTransition);
        _game.RunFrame();

        Assert.False(transition.isInTransition);
        Assert.Equal(1f, player.transform.localPosition.X);
        Assert.Single(_events);
    }

    [Fact]
    public void ANewDismissReplacesTheRunningOne()
    {
        var (transition, _) = Panel();
        transition.PlayDismissTransition(Heard("first"));
        _game.RunFrame();

        transition.PlayDismissTransition(Heard("second"));
        // Long enough for both dismisses to finish even one after the other, so the missing
        // "first" shows that a replaced callback is dropped, not delayed.
        _game.RunFrames(5);

        Assert.Equal(["second"], _events);
    }

    [Fact]
    public void ACallbackMayStartTheNextTransition()
    {
        var (transition, _) = Panel();
        // The content change starts inside the dismiss's own callback, in frame 2. Finishing the
        // old transition must not clear the new one, which dismisses in frames 3 and 4 and shows
        // in frames 5 to 7.
        transition.PlayDismissTransition(t => t.PlayContentChangeTransition(Heard("changed")));

        _game.RunFrames(2);
        Assert.True(transition.isInTransition);
        _game.RunFrames(2);

        Assert.Equal(["changed"], _events);
        _game.RunFrames(3);
        Assert.False(transition.isInTransition);
    }

    [Theory]
    [InlineData("show", false)]
    [InlineData("dismiss", true)]
    [InlineData("content change", true)]
    public void WithoutAClipPlayerItWarnsAndStillCallsBack(string kind, bool callsBack)
    {
        var (transition, _) = Panel(withPlayer: false);

        switch (kind)
        {
            case "show": transition.PlayShowTransition(0f); break;
            case "dismiss": transition.PlayDismissTransition(Heard(kind)); break;
            default: transition.PlayContentChangeTransition(Heard(kind)); break;
        }

        // No frame has run, so without a player the callback is made within the call itself. The
        // show takes no callback, hence the empty list.
        Assert.Equal(callsBack ? [kind] : [], _events);
        Assert.False(transition.isInTransition);
        // One warning per call, even for a content change, which has both a dismiss and a show to
        // play.
        Assert.Single(_game.Logged(LogLevel.Warning), e => e.message == "Animation component not present");
    }

    [Fact]
    public void ADelayedShowHoldsTheFirstPoseThenPlays()
    {
        var (transition, player) = Panel();

        transition.PlayShowTransition(0.35f);
        // The show's first key is at x = 0 while the idle clip holds 5, so the pose is taken when
        // the delay begins, not when it ends.
        Assert.Equal(0f, player.transform.localPosition.X);
        Assert.False(player.isPlaying);
        // Three frames make 0.3 s, short of the 0.35 s delay; the fourth reaches 0.4 s and starts
        // the clip.
        _game.RunFrames(3);
        Assert.False(player.isPlaying);
        _game.RunFrame();

        Assert.True(player.isPlaying);
        Assert.Equal("Show", player.currentClip);
        // False although the show is playing, so this flag does not tell when a delayed show has
        // ended.
        Assert.False(transition.isInTransition);
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a dismiss", false)]
    [InlineData("a content change", false)]
    [InlineData("a show at once", false)]
    [InlineData("another delayed show", false)]
    public void ATransitionStartedDuringTheDelayCancelsTheDelayedShow(string meanwhile, bool showsAtTheEnd)
    {
        // Each transition started one frame in is over by frame 7. The delayed show, if it resumed at frame 8,
        // would play the player's default clip (the show, or the dismiss that replaced it) through frame 9.
        var (transition, player) = Panel();
        transition.PlayShowTransition(0.75f);
        _game.RunFrame();

        switch (meanwhile)
        {
            case "a dismiss": transition.PlayDismissTransition(null); break;
            case "a content change": transition.PlayContentChangeTransition(null); break;
            case "a show at once": transition.PlayShowTransition(0f); break;
            case "another delayed show": transition.PlayShowTransition(0.2f); break;
        }
        // Ends at frame 9 in all. An undisturbed show starts at 0.8 s and lasts 0.3 s, so it is
        // still playing then, while in the other rows the player must be idle.
        _game.RunFrames(8);

        Assert.Equal(showsAtTheEnd, player.isPlaying);
    }
}
