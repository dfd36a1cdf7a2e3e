using System.Globalization;
using Kestrune.Common.Events;
using Platform.Animation;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// The badge on a button: an icon, the badge's count and a clip played when the badge turns on or off. It shows
/// the state of one badge, re-applied each time it starts listening.
/// </summary>
public class NotificationButton : BadgeEventListener
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] bool _notify;
    [Serialized] SceneObject? _notificationIcon = null;
    [Serialized] TextLabel? _counterText = null;
    [Serialized] ClipPlayer? _notificationAnimation = null;
    [Serialized] AnimationClip? _notificationClip = null;

    /// <summary>The state shown now.</summary>
    public bool notify => _notify;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_notificationAnimation is null || _notificationClip is null) return;
        if (_notificationAnimation.GetClip(_notificationClip.name) is null)
            _notificationAnimation.AddClip(_notificationClip, _notificationClip.name);
    }

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        if (listening)
        {
            Notify(_notify);
            return;
        }
        Notify(false);
        _notificationAnimation?.Rewind();
    }

    protected override void OnEventTriggered(bool arg)
    {
        base.OnEventTriggered(arg);
        Notify(arg);
    }

    /// <summary>Shows or hides the badge and its count; the clip plays only when the state changes.</summary>
    public void Notify(bool flag)
    {
        _notificationIcon?.SetActive(flag);
        if (_counterText is not null && Event is { } badge) SetCounter(badge.value);
        // On the player's top layer, over whatever the button's own clips pose; once, even for a clip made to loop.
        if (flag != _notify && _notificationAnimation is not null && _notificationClip is not null)
            _notificationAnimation.GetLayer(ClipPlayer.MaxLayers - 1).Play(_notificationClip.name, WrapMode.Once);
        _notify = flag;
    }

    public void SetCounter(int count) => _counterText?.SetText(count.ToString(CultureInfo.CurrentCulture));
}
