using Platform.Core;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Plays named clips on its object: play, blend to, rewind, sample and stop. Clips are known by their asset name,
/// or by the name they were added under. A playing clip poses the object and its named descendants each frame.
/// </summary>
public sealed class ClipPlayer : Component
{
    public List<AnimationClip> clips = [];

    /// <summary>The clip <see cref="Play()"/> plays, and the one started when the object wakes if asked.</summary>
    public AnimationClip? clip;

    public bool playAutomatically;

    readonly Dictionary<string, AnimationClip> _added = [];

    // The transforms each clip's curves drive, bound on first play.
    readonly Dictionary<AnimationClip, Transform?[]> _bindings = new(ReferenceEqualityComparer.Instance);

    public bool isPlaying { get; private set; }

    /// <summary>The name of the clip playing or last played; null before any.</summary>
    public string? currentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float time { get; set; }

    /// <summary>How many times the pose was sampled (the renderer's hook; tests read it).</summary>
    public int sampleCount { get; private set; }

    public bool blending { get; private set; }

    protected override void Awake()
    {
        if (playAutomatically && clip is not null) Play(clip.name);
    }

    protected override void Update()
    {
        if (!isPlaying || currentClip is null || GetClip(currentClip) is not { } playing) return;
        time += Time.deltaTime;
        if (!playing.loop && time >= playing.length)
        {
            time = playing.length;
            isPlaying = false;
        }
        Pose(playing);
    }

    void Pose(AnimationClip playing)
    {
        if (!_bindings.TryGetValue(playing, out var targets)) _bindings[playing] = targets = playing.Bind(sceneObject);
        playing.Sample(time, targets);
    }

    public AnimationClip? GetClip(string name)
    {
        if (_added.TryGetValue(name, out var added)) return added;
        foreach (var c in clips)
            if (c.IsAlive() && c.name == name) return c;
        return null;
    }

    public void AddClip(AnimationClip newClip, string name)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        _added[name] = newClip;
    }

    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Starts the named clip from its beginning; false (logged) when there is no such clip.</summary>
    public bool Play(string name) => Begin(name, blend: false);

    /// <summary>Fades to the named clip (a cut until poses are drawn).</summary>
    public bool Blend(string name) => Begin(name, blend: true);

    bool Begin(string name, bool blend)
    {
        if (GetClip(name) is null)
        {
            Log.Warning($"No clip named {name} on {this.name}.", this);
            return false;
        }
        currentClip = name;
        time = 0f;
        isPlaying = true;
        blending = blend;
        return true;
    }

    public void Rewind() => time = 0f;

    /// <summary>Poses the object at the current clip's current time now.</summary>
    public void Sample()
    {
        sampleCount++;
        if (currentClip is not null && GetClip(currentClip) is { } current) Pose(current);
    }

    /// <summary>
    /// Poses the object at the named clip at the current time now, whatever is playing; false (logged) when there is
    /// no such clip. After <see cref="Rewind"/> this gives the clip's first pose.
    /// </summary>
    public bool Sample(string name)
    {
        if (GetClip(name) is not { } named)
        {
            Log.Warning($"No clip named {name} on {this.name}.", this);
            return false;
        }
        sampleCount++;
        Pose(named);
        return true;
    }

    public void Stop()
    {
        isPlaying = false;
        blending = false;
    }
}
