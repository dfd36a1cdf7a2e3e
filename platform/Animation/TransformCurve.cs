using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// One curve of a clip: keyframes (in time order) of one pose property of the object at <see cref="path"/>
/// ("Body/Arm", relative to the animated object; empty means the object itself).
/// </summary>
[Serializable]
public sealed class TransformCurve
{
    public string path = "";
    public TransformProperty property;
    public List<Keyframe> keys = [];

    /// <summary>The value at <paramref name="time"/>: the first key before the first, the last after the last, linear between.</summary>
    public Vector3 Evaluate(float time)
    {
        if (keys.Count == 0) return default;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var next = keys[i];
            if (time > next.time) continue;
            var previous = keys[i - 1];
            float span = next.time - previous.time;
            return span <= 0f ? next.value : Vector3.Lerp(previous.value, next.value, (time - previous.time) / span);
        }
        return keys[^1].value;
    }
}
