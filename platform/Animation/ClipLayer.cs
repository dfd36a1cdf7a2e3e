namespace Platform.Animation;

/// <summary>
/// One layer of a <see cref="ClipPlayer"/>: a clip playing at its own time with a weight. Layers pose in order, each
/// over the ones before it: a property a layer drives moves from what the earlier layers made of it (or, where none
/// drives it, from its value before any clip moved it) toward this layer's value by the weight.
/// </summary>
public sealed class ClipLayer
{
    readonly ClipPlayer _player;
    float _weight = 1f;

    internal ClipLayer(ClipPlayer player, int index)
    {
        _player = player;
        this.index = index;
    }

    /// <summary>The layer's place: 0 is the player's own, poses first and is overridden by every later one.</summary>
    public int index { get; }

    /// <summary>The name of the clip playing or last played on this layer; null before any.</summary>
    public string? clip { get; internal set; }

    /// <summary>Seconds into the layer's clip.</summary>
    public float time { get; set; }

    public bool isPlaying { get; internal set; }

    /// <summary>How this play of the clip wraps past its length; <see cref="WrapMode.Default"/> follows the clip's own.</summary>
    public WrapMode wrap { get; internal set; }

    // The clip the layer adds to the pose being made, or null (a one-shot ending this frame still poses its end).
    internal AnimationClip? posing;

    /// <summary>How much the layer's pose counts, 0 (not at all) to 1 (replaces what is below); kept in that range.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = value >= 1f ? 1f : value > 0f ? value : 0f;
    }

    /// <summary>Starts the named clip on this layer from its beginning; false (logged) when the player has no such clip.</summary>
    public bool Play(string name) => _player.Begin(this, name, blend: false, WrapMode.Default);

    /// <summary>As <see cref="Play(string)"/>, wrapping as given whatever the clip's own mode (a one-shot over a looping clip).</summary>
    public bool Play(string name, WrapMode wrap) => _player.Begin(this, name, blend: false, wrap);

    // The mode this play wraps by.
    internal WrapMode WrapOf(AnimationClip playing) => wrap == WrapMode.Default ? playing.wrapMode : wrap;

    public void Rewind() => time = 0f;

    public void Stop() => isPlaying = false;
}
