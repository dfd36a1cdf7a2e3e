namespace Platform.Rendering;

/// <summary>A post-processing glow around bright pixels; it takes part only while <see cref="active"/>.</summary>
[Serializable]
public sealed class Bloom
{
    public bool active = true;

    [Platform.Serialization.NonNegative] public float intensity = 1f;

    [Platform.Serialization.Range(0f, 10f)] public float threshold = 1f;
}
