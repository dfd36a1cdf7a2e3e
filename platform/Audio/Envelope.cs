using Platform.Serialization;

namespace Platform.Audio;

/// <summary>
/// How loud a tone is over its length: up from silence over <see cref="attack"/>, down to <see cref="sustain"/>
/// over <see cref="decay"/>, held, then down to silence over the last <see cref="release"/> seconds.
/// </summary>
[Serializable]
public sealed class Envelope
{
    [Range(0f, 10f)] public float attack = 0.005f;
    [Range(0f, 10f)] public float decay;
    /// <summary>The held level, a share of the tone's volume.</summary>
    [Range(0f, 1f)] public float sustain = 1f;
    [Range(0f, 10f)] public float release = 0.02f;

    /// <summary>The level at <paramref name="t"/> seconds into a tone lasting <paramref name="duration"/> seconds.</summary>
    public double LevelAt(double t, double duration)
    {
        double level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1d - (1d - sustain) * (t - attack) / decay;
        else level = sustain;
        double left = duration - t;
        if (left < release) level *= Math.Max(0d, left / release);
        return level;
    }
}
