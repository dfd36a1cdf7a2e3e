using System.Numerics;

namespace Platform.Animation;

/// <summary>A value of a curve at a time (seconds from the clip's start).</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public Vector3 value;

    public Keyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
