using Platform.Serialization;

namespace Platform.Audio;

/// <summary>One oscillator sounding over part of a clip, optionally gliding from one frequency to another.</summary>
[Serializable]
public sealed class ClipTone
{
    /// <summary>Seconds from the clip's start.</summary>
    [Range(0f, AudioClip.MaxLength)] public float start;
    [Range(0f, AudioClip.MaxLength)] public float duration = 0.1f;
    public Waveform wave = Waveform.Sine;
    /// <summary>Hertz at the start; for noise, how often a new value is drawn (0: every sample).</summary>
    [Range(0f, 20000f)] public float frequency = 440f;
    /// <summary>Hertz at the end, reached in a straight line; 0 keeps <see cref="frequency"/>.</summary>
    [Range(0f, 20000f)] public float endFrequency;
    [Range(0f, 1f)] public float volume = 0.5f;
    /// <summary>Seeds the noise, so a clip sounds the same on every run.</summary>
    public int seed;
    public Envelope envelope = new();
}
