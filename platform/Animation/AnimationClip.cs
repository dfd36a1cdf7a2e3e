using System.Numerics;
using System.Runtime.InteropServices;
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
        float wrapped = time > 0f && time < length * 8_000_000f && float.IsFinite(length) ? Remainder(time, length) : time % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }

    // time % length without the slow library call, for positive times under 2^23 turns (so the turns are a whole
    // float). The true remainder is a float, so with the right turns one fused multiply-add gives it exactly. The
    // rounded quotient never falls below the true turns but may round up onto the next one; then the remainder is
    // within a hair of the length and this is it less the length, exact too, which the caller's wrap adds back.
    static float Remainder(float time, float length) => MathF.FusedMultiplyAdd(-MathF.Truncate(time / length), length, time);

    /// <summary>
    /// Poses <paramref name="targets"/> (one per curve, in curve order; a missing one is skipped) at
    /// <paramref name="time"/> seconds of playback.
    /// </summary>
    public void Sample(float time, ReadOnlySpan<Transform?> targets)
    {
        float t = ClipTime(time);
        var all = CollectionsMarshal.AsSpan(curves);
        int n = Math.Min(all.Length, targets.Length);
        for (int i = 0; i < n; i++)
        {
            var target = targets[i];
            var curve = all[i];
            if (target is null || curve.keys.Count == 0) continue;
            var value = curve.Evaluate(t);
            if (curve.property == TransformProperty.Rotation) target.localRotation = Rotations.Euler(value);
            else Pose(target, curve.property, value);
        }
    }

    /// <summary>
    /// As <see cref="Sample(float, ReadOnlySpan{Transform?})"/> over bound curves (one per curve, kept by the
    /// caller), reusing the rotation each curve made last time while its angles stay the same.
    /// </summary>
    internal void Sample(float time, Span<CurveBinding> bindings)
    {
        float t = ClipTime(time);
        var all = CollectionsMarshal.AsSpan(curves);
        int n = Math.Min(all.Length, bindings.Length);
        for (int i = 0; i < n; i++)
        {
            ref var binding = ref bindings[i];
            var target = binding.target;
            var curve = all[i];
            if (target is null || curve.keys.Count == 0) continue;
            var value = curve.Evaluate(t);
            if (curve.property == TransformProperty.Rotation)
            {
                // The transform keeps the normalized rotation, so that is what an unchanged one compares equal to.
                binding.rotation.Set(value);
                if (target.localRotation != binding.rotation.normalized) target.localRotation = binding.rotation.rotation;
            }
            else Pose(target, curve.property, value);
        }
    }

    // An unchanged pose is not written, so a still limb doesn't dirty its subtree every frame.
    static void Pose(Transform target, TransformProperty property, Vector3 value)
    {
        switch (property)
        {
            case TransformProperty.Position:
                if (target.localPosition != value) target.localPosition = value;
                break;
            case TransformProperty.Scale:
                if (target.localScale != value) target.localScale = value;
                break;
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

    /// <summary>The transform a curve drives, bound once, and what its rotation curve gave last.</summary>
    internal struct CurveBinding(Transform? target)
    {
        public readonly Transform? target = target;
        public RotationCache rotation;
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
