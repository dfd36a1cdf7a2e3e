/*
 * Drives one NotificationButton with badge counts 3, 5 and 0 and checks after each raise the icon,
 * the counter text and whether the clip plays on the top layer of the clip player.
 */
using Kestrune.Common.Events;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Animation;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Widgets;

public sealed class NotificationButtonTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(WrapMode.Default)]
    [InlineData(WrapMode.Loop)]
    [InlineData(WrapMode.ClampForever)]
    public void TheClipPlaysOnceOnlyWhenTheBadgeChangesWhileTheIconAndCountFollowEveryRaise(WrapMode wrap)
    {
        var badge = Build.Asset<BadgeEvent>("Upgrades");
        // Loop and ClampForever would not end by themselves, yet all three wrap modes have to stop
        // within the ten frames allowed below.
        var clip = Build.Asset<AnimationClip>("Pulse", ("length", 0.2f), ("wrap", wrap));
        var player = new SceneObject("Badge").AddComponent<ClipPlayer>();
        var icon = new SceneObject("Icon");
        var counter = new SceneObject("Count").AddComponent<TextLabel>();
        var button = Build.Component<NotificationButton>(("_event", badge), ("_notificationIcon", icon),
            ("_counterText", counter), ("_notificationAnimation", player), ("_notificationClip", clip));
        // The badge plays over the button's own clips.
        var top = player.GetLayer(ClipPlayer.MaxLayers - 1);

        // Starting on an idle badge hides the icon without playing; the clip is known to the player by its name.
        Assert.Same(clip, player.GetClip("Pulse"));
        Assert.Equal((false, false), (icon.activeSelf, top.isPlaying));

        badge.Set(3);
        Assert.Equal((true, true, "3"), (icon.activeSelf, top.isPlaying, counter.text));
        Assert.True(_game.RunUntil(() => !top.isPlaying, maxFrames: 10));

        // Going from 3 to 5 leaves the icon shown, so only the text moves. The clip plays when the
        // badge turns on (0 to 3) or off (5 to 0).
        badge.Set(5);
        Assert.Equal((true, false, "5"), (icon.activeSelf, top.isPlaying, counter.text));

        badge.Set(0);
        Assert.Equal((false, true, "0", false), (icon.activeSelf, top.isPlaying, counter.text, button.notify));
        // This frame moves the clip on, so that the zero time asserted last comes from disabling
        // the button.
        _game.RunFrame();
        button.enabled = false;

        Assert.Equal(0f, top.time);
    }
}
