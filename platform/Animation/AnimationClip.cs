using System.Numerics;
using Platform.Assets;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A named animation: its length, whether it loops, and keyframed curves of the local position, rotation (Euler
/// degrees) or scale of the object it plays on or of named descendants. Sampling between keys is linear.
/// </summary>
public class AnimationClip : DataAsset
{
    public float length = 1f;
    public bool loop;
    public List<TransformCurve> curves = [];

    /// <summary>The clip's own time for a playback time: wrapped into the length when looping, else held at the end.</summary>
    public float ClipTime(float time)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, length);
        float wrapped = time % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }

    /// <summary>
    /// Poses <paramref name="targets"/> (one per curve, in curve order; a missing one is skipped) at
    /// <paramref name="time"/> seconds of playback.
    /// </summary>
    public void Sample(float time, ReadOnlySpan<Transform?> targets)
    {
        float t = ClipTime(time);
        int n = Math.Min(curves.Count, targets.Length);
        for (int i = 0; i < n; i++)
        {
            var target = targets[i];
            var curve = curves[i];
            if (target is null || curve.keys.Count == 0) continue;
            var value = curve.Evaluate(t);
            switch (curve.property)
            {
                case TransformProperty.Position: target.localPosition = value; break;
                case TransformProperty.Rotation: target.localRotation = Rotations.Euler(value); break;
                case TransformProperty.Scale: target.localScale = value; break;
            }
        }
    }

    /// <summary>The transform each curve drives below <paramref name="root"/>, in curve order; null where the path finds none.</summary>
    public Transform?[] Bind(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var targets = new Transform?[curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var path = curves[i].path;
            targets[i] = string.IsNullOrEmpty(path) ? root.transform : root.Find(path)?.transform;
        }
        return targets;
    }
}
