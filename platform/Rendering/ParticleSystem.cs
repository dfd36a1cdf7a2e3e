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

    /// <summary>Whether it is held by <see cref="Pause"/>: time stands still until <see cref="Play"/> resumes it.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Starts the effect, or resumes it from where <see cref="Pause"/> held it; the same for the systems below it.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Affected(withChildren)) system.PlayOne();
    }

    /// <summary>Holds the effect where it is (and those below it); <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var system in Affected(withChildren)) system.PauseOne();
    }

    public void Stop(bool withChildren = true)
    {
        foreach (var system in Affected(withChildren))
        {
            system.isPlaying = false;
            system.isPaused = false;
        }
    }

    IEnumerable<ParticleSystem> Affected(bool withChildren) => withChildren ? GetComponentsInChildren<ParticleSystem>(true) : [this];

    void PlayOne()
    {
        if (!isPaused) _time = 0f;
        isPaused = false;
        isPlaying = true;
    }

    void PauseOne()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }
}
