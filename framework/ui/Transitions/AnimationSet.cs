using Platform.Animation;
using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// The three clips a panel or list item animates with: show, idle and dismiss. Each plays on a clip player under
/// its own name; a missing clip plays nothing and lasts 0 s.
/// </summary>
public class AnimationSet : DataAsset
{
    [Serialized] AnimationClip? _showPanelClip;
    [Serialized] AnimationClip? _idleClip;
    [Serialized] AnimationClip? _dismissPanelClip;

    public AnimationClip? showPanelClip
    {
        get => _showPanelClip;
        set => _showPanelClip = value;
    }

    public AnimationClip? idleClip
    {
        get => _idleClip;
        set => _idleClip = value;
    }

    public AnimationClip? dismissPanelClip
    {
        get => _dismissPanelClip;
        set => _dismissPanelClip = value;
    }

    public float AnimateShow(ClipPlayer player) => AnimateClip(player, _showPanelClip);

    public float AnimateIdle(ClipPlayer player) => AnimateClip(player, _idleClip);

    public float AnimateDismiss(ClipPlayer player) => AnimateClip(player, _dismissPanelClip);

    /// <summary>Plays <paramref name="clip"/> as the player's default clip; its length in seconds, 0 for none.</summary>
    public static float AnimateClip(ClipPlayer player, AnimationClip? clip)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (clip is null) return 0f;
        AddToAnimation(player, clip);
        player.clip = clip;
        player.Play();
        return clip.length;
    }

    /// <summary>Puts the object in the idle clip's first pose, when the set has an idle clip.</summary>
    public void Reset(ClipPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (_idleClip is not { } idle) return;
        AddToAnimation(player, idle);
        player.clip = idle;
        player.Rewind();
        player.Sample(idle.name);
    }

    // A clip of the same name already on the player stays: that is the one its name plays.
    static void AddToAnimation(ClipPlayer player, AnimationClip clip)
    {
        if (player.GetClip(clip.name) is null) player.AddClip(clip, clip.name);
    }
}
