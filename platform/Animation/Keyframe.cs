using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// A value of a curve at a time (seconds from the clip's start): <see cref="value"/> for every property but colour,
/// which reads <see cref="color"/> ("#RRGGBBAA" in content).
/// </summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public Vector3 value;
    public Color color;

    public Keyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
        color = default;
    }
}
