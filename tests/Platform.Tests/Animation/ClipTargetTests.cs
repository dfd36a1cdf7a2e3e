/*
 * Checks that a playing clip drives whatever now stands at its target path, even when that target
 * appears, is replaced or changes its transform after the clip's first pose. The constructor gives
 * the panel one linear clip, and each row of Changes supplies an action that alters the badge
 * between two runs of frames. The theory then compares the badge's X with the player's own time,
 * and the earlier transform with where it stood before the change.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Animation;

/// <summary>
/// A clip player on a panel moving its child "Badge" 100 units a second, where the badge is made, replaced or
/// given a rect transform after the clip first posed. Frames are 0.1 s.
/// </summary>
public sealed class ClipTargetTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly SceneObject _panel = new("Panel");
    readonly ClipPlayer _player;

    public ClipTargetTests()
    {
        _player = _panel.AddComponent<ClipPlayer>();
        _player.clips.Add(new AnimationClip
        {
            name = "Move",
            length = 1f,
            curves = [new TransformCurve { path = "Badge", property = TransformProperty.Position, keys = [new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(100f, 0f, 0f))] }],
        });
    }

    public void Dispose() => _game.Dispose();

    Transform MakeBadge()
    {
        var badge = new SceneObject("Badge").transform;
        badge.SetParent(_panel.transform, worldPositionStays: false);
        return badge;
    }

    public static TheoryData<string, bool, Func<ClipTargetTests, Transform>, bool> Changes => new()
    {
        { "a badge made after the first play, then played again", false, t => t.MakeBadge(), true },
        {
            "a badge destroyed and replaced by one of the same name", true, t =>
            {
                // The replacement is made before another frame runs, so the player never gets a
                // frame without a badge.
                PlatformObject.Destroy(t._panel.Find("Badge")!);
                return t.MakeBadge();
            },
            false
        },
        { "a badge that took a rect transform", true, t => t._panel.Find("Badge")!.MakeRectTransform(), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_target_that_appears_after_the_clip_first_posed_is_driven_and_a_gone_one_is_left_alone(
        string change, bool badgeAtStart, Func<ClipTargetTests, Transform> apply, bool playAgain)
    {
        // Null when the row starts without a badge; both sides of the last assertion are then
        // null, so it only tests the other rows.
        var old = badgeAtStart ? MakeBadge() : null;
        _player.Play("Move");
        _game.RunFrames(2);
        var oldPosition = old?.localPosition;

        var target = apply(this);
        if (playAgain) _player.Play("Move");
        _game.RunFrames(3);

        // The curve climbs from 0 to 100 in 1 s, so X is 100 times the time: 30 at 0.3 s. Using
        // the player's time keeps this right whether or not Play ran again.
        Assert.True(MathF.Abs(target.localPosition.X - 100f * _player.time) < 1e-3f, $"{change}: at {target.localPosition.X} after {_player.time} s");
        Assert.Equal(oldPosition, old?.localPosition);
    }
}
