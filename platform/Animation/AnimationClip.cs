using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Assets;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A named animation: its length, what it does past it, and keyframed curves of the object it plays on or of named
/// descendants: the local position, rotation (Euler degrees) or scale, a UI rectangle's anchored position or size,
/// a canvas group's alpha, a graphic's colour, or the active flag. Sampling between keys is linear, the active
/// flag stepped.
/// </summary>
public class AnimationClip : DataAsset
{
    public float length = 1f;

    /// <summary>Loops when <see cref="wrap"/> is left at <see cref="WrapMode.Default"/>; kept for the clips written before wrap modes.</summary>
    public bool loop;

    /// <summary>What the clip does past its length ("wrap": "Loop" in content, named as every enum is); the default follows <see cref="loop"/>.</summary>
    public WrapMode wrap;

    public List<TransformCurve> curves = [];

    /// <summary>The wrap mode in force: <see cref="wrap"/>, or for the default what <see cref="loop"/> says.</summary>
    public WrapMode wrapMode => wrap != WrapMode.Default ? wrap : loop ? WrapMode.Loop : WrapMode.Once;

    /// <summary>The clip's own time for a playback time: wrapped into the length when looping, else held at the end.</summary>
    public float ClipTime(float time) => ClipTime(time, wrapMode);

    /// <summary>As <see cref="ClipTime(float)"/>, wrapped as the given mode says (the clip's own for the default).</summary>
    public float ClipTime(float time, WrapMode wrap)
    {
        if (length <= 0f) return 0f;
        if ((wrap == WrapMode.Default ? wrapMode : wrap) != WrapMode.Loop) return Math.Clamp(time, 0f, length);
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
            if (curve.property == TransformProperty.Rotation) target.localRotation = Rotations.Euler(curve.Evaluate(t));
            else CurvePose.Write(target, curve.property, CurvePose.ComponentFor(target, curve.property), curve.Sample(t));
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
            if (curve.property == TransformProperty.Rotation)
            {
                // The transform keeps the normalized rotation, so that is what an unchanged one compares equal to.
                binding.rotation.Set(curve.Evaluate(t));
                if (target.localRotation != binding.rotation.normalized) target.localRotation = binding.rotation.rotation;
            }
            else CurvePose.Write(target, curve.property, binding.component, curve.Sample(t));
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

    /// <summary>
    /// The transform a curve drives and the component holding its property (a canvas group, a graphic), bound once,
    /// and what its rotation curve gave last.
    /// </summary>
    internal struct CurveBinding(Transform? target, TransformProperty property)
    {
        public readonly Transform? target = target;
        public readonly object? component = target is null ? null : CurvePose.ComponentFor(target, property);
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
