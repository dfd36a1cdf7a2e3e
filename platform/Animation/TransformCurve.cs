using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// One curve of a clip: keyframes (in time order) of one property of the object at <see cref="path"/>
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
        int next = NextKey(time);
        if (next < 0) return default;
        if (next == 0 || next == keys.Count) return keys[Math.Min(next, keys.Count - 1)].value;
        var (previous, following) = (keys[next - 1], keys[next]);
        float span = following.time - previous.time;
        return span <= 0f ? following.value : Vector3.Lerp(previous.value, following.value, (time - previous.time) / span);
    }

    /// <summary>
    /// The curve's value at <paramref name="time"/> as four numbers: a colour's channels from 0 to 1 (linear between
    /// keys), the key in force for the stepped active flag, else <see cref="Evaluate"/> with w 0.
    /// </summary>
    public Vector4 Sample(float time)
    {
        if (property == TransformProperty.Active) return new Vector4(Stepped(time), 0f);
        if (property != TransformProperty.Color) return new Vector4(Evaluate(time), 0f);
        int next = NextKey(time);
        if (next < 0) return default;
        if (next == 0 || next == keys.Count) return Channels(keys[Math.Min(next, keys.Count - 1)].color);
        var (previous, following) = (keys[next - 1], keys[next]);
        float span = following.time - previous.time;
        return span <= 0f
            ? Channels(following.color)
            : Vector4.Lerp(Channels(previous.color), Channels(following.color), (time - previous.time) / span);
    }

    /// <summary>The last key at or before <paramref name="time"/> (the first before it), held until the next.</summary>
    Vector3 Stepped(float time)
    {
        if (keys.Count == 0) return default;
        var held = keys[0].value;
        for (int i = 1; i < keys.Count && keys[i].time <= time; i++) held = keys[i].value;
        return held;
    }

    // The first key at or after the time (0 also for times before the first key); Count past the last; -1 for none.
    int NextKey(float time)
    {
        if (keys.Count == 0) return -1;
        if (time <= keys[0].time) return 0;
        for (int i = 1; i < keys.Count; i++)
            if (time <= keys[i].time) return i;
        return keys.Count;
    }

    internal static Vector4 Channels(Color color) => new(color.r / 255f, color.g / 255f, color.b / 255f, color.a / 255f);

    internal static Color ToColor(Vector4 channels) => new(Byte(channels.X), Byte(channels.Y), Byte(channels.Z), Byte(channels.W));

    static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255f);
}
