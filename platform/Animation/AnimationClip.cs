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
    public void Sample(float time, ReadOnlySpan<Transform?> targets) => Sample(time, targets, []);

    /// <summary>
    /// As <see cref="Sample(float, ReadOnlySpan{Transform?})"/>, reusing the rotation each curve made last time
    /// (<paramref name="rotations"/>, one per curve, kept by the caller) while its angles stay the same.
    /// </summary>
    internal void Sample(float time, ReadOnlySpan<Transform?> targets, Span<RotationCache> rotations)
    {
        float t = ClipTime(time);
        int n = Math.Min(curves.Count, targets.Length);
        for (int i = 0; i < n; i++)
        {
            var target = targets[i];
            var curve = curves[i];
            if (target is null || curve.keys.Count == 0) continue;
            var value = curve.Evaluate(t);
            // An unchanged pose is not written, so a still limb doesn't dirty its subtree every frame.
            switch (curve.property)
            {
                case TransformProperty.Position:
                    if (target.localPosition != value) target.localPosition = value;
                    break;
                case TransformProperty.Rotation:
                    // The transform keeps the normalized rotation, so that is what an unchanged one compares equal to.
                    if (i < rotations.Length)
                    {
                        ref var cached = ref rotations[i];
                        cached.Set(value);
                        if (target.localRotation != cached.normalized) target.localRotation = cached.rotation;
                    }
                    else target.localRotation = Rotations.Euler(value);
                    break;
                case TransformProperty.Scale:
                    if (target.localScale != value) target.localScale = value;
                    break;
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

    /// <summary>The last angles a rotation curve gave, their quaternion, and that normalized.</summary>
    internal struct RotationCache
    {
        Vector3 _angles;
        bool _set;

        public Quaternion rotation { get; private set; }

        public Quaternion normalized { get; private set; }

        public void Set(Vector3 angles)
        {
            if (_set && _angles == angles) return;
            _angles = angles;
            rotation = Rotations.Euler(angles);
            normalized = Quaternion.Normalize(rotation);
            _set = true;
        }
    }
}
