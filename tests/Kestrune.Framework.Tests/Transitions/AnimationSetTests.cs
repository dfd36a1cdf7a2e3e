/*
 * Plays the clips of an AnimationSet on a ClipPlayer and checks the returned length, the player's
 * current and default clip, and the pose. The clips move the object along x over different values,
 * so after a 0.1 s frame x tells which clip was applied.
 */
using Kestrune.UI;
using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Transitions;

public sealed class AnimationSetTests : IDisposable
{
    readonly GameFixture _game = new(frameTime: 0.1f);
    readonly ClipPlayer _player = new SceneObject("Panel").AddComponent<ClipPlayer>();
    readonly AnimationSet _set = PanelClips.Set();

    public void Dispose() => _game.Dispose();

    float x => _player.transform.localPosition.X;

    [Theory]
    [InlineData("show", "Show", 0.3f)]
    [InlineData("idle", "Idle", 1f)]
    [InlineData("dismiss", "Dismiss", 0.2f)]
    public void EachClipPlaysAsTheDefaultAndGivesItsLength(string which, string clip, float length)
    {
        float played = which switch
        {
            "show" => _set.AnimateShow(_player),
            "idle" => _set.AnimateIdle(_player),
            _ => _set.AnimateDismiss(_player),
        };

        Assert.Equal(length, played);
        Assert.True(_player.isPlaying);
        Assert.Equal(clip, _player.currentClip);
        Assert.Equal(clip, _player.clip?.name);
        Assert.NotNull(_player.GetClip(clip));
    }

    [Fact]
    public void AMissingClipPlaysNothingAndLastsNoTime()
    {
        var bare = new AnimationSet { name = "Bare" };

        Assert.Equal(0f, bare.AnimateShow(_player));
        Assert.False(_player.isPlaying);
        Assert.Null(_player.clip);
    }

    [Fact]
    public void AClipOfTheSameNameAlreadyOnThePlayerIsTheOneThatPlays()
    {
        // This clip holds x at 7 from start to end, while the set's own Show stays between 0 and
        // 1, so 7 after a frame proves which one played.
        _player.AddClip(PanelClips.Clip("Show", 0.5f, loop: false, 7f, 7f), "Show");

        _set.AnimateShow(_player);
        _game.RunFrame();

        Assert.Equal(7f, x);
    }

    [Fact]
    public void ResetTakesTheIdleClipsFirstPose()
    {
        // Moves the pose and default clip to Show first, so that the 5 and "Idle" below can only
        // come from Reset.
        _set.AnimateShow(_player);
        _game.RunFrame();

        _set.Reset(_player);

        Assert.Equal(5f, x);
        Assert.Equal("Idle", _player.clip?.name);
        Assert.Equal(0f, _player.time);
    }

    [Fact]
    public void ResetWithoutAnIdleClipLeavesThePose()
    {
        var noIdle = PanelClips.Set(idle: false);
        noIdle.AnimateShow(_player);
        _game.RunFrame();
        // Taken partway through the show and compared as it is, since only the lack of change
        // matters.
        float posed = x;

        noIdle.Reset(_player);

        Assert.Equal(posed, x);
        Assert.Equal("Show", _player.clip?.name);
    }
}
