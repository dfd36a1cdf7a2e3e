using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>Lets animation and scene events play clips of the object's clip player by name, blended when asked.</summary>
[RequireComponent(typeof(ClipPlayer))]
public sealed class AnimationEventInterface : Component
{
    /// <summary>Blend to clips instead of cutting to them.</summary>
    public bool Blend;

    ClipPlayer? _player;

    protected override void Awake() => _player = GetComponent<ClipPlayer>();

    /// <summary>Blends to (or plays) the named clip.</summary>
    public void Play(string clipName)
    {
        var player = Player();
        if (Blend) player.Blend(clipName);
        else player.Play(clipName);
    }

    /// <summary>Adds the clip under its own name when the player doesn't know it, then plays it by name.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var player = Player();
        if (player.GetClip(clip.name) is null) player.AddClip(clip, clip.name);
        Play(clip.name);
    }

    ClipPlayer Player() => _player ?? throw new InvalidOperationException($"{name} has no ClipPlayer for its AnimationEventInterface.");
}
