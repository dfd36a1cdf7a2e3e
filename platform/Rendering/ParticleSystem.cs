using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A particle effect's timing: it emits for <see cref="duration"/> seconds, each particle living
/// <see cref="startLifetime"/>. Drawing (CPU billboards) comes with the 3D renderer.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float duration = 5f;
    public bool loop;
    public bool playOnAwake = true;
    public MinMaxCurve startLifetime = new();

    float _time;

    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the effect last started playing.</summary>
    public float time => _time;

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        _time += Platform.Core.Time.deltaTime;
        if (!loop && _time >= duration) isPlaying = false;
    }

    public void Play()
    {
        _time = 0f;
        isPlaying = true;
    }

    public void Stop() => isPlaying = false;
}
