using System.Numerics;
using Platform.Scenes;
using SceneTransform = Platform.Scenes.Transform;

namespace Kestrune.UI;

/// <summary>
/// Animates one transform's world position, local rotation and local scale along an easing curve. Every operation
/// takes the owner whose routine drives the run and a time offset: the first step is at time 0, inside the call,
/// and the run then carries on from the offset, so a run can pick up part-way.
/// </summary>
public partial class TransformInterpolator : ValueInterpolator
{
    // A position or scale closer than 1e-5 to its target counts as there; rotations as close as a dot of 0.999999.
    // A channel already there gets no interpolation, and a run with none still lasts its duration.
    const float SameSquaredDistance = 9.9999994e-11f;
    const float SameRotationDot = 0.999999f;
    const float DefaultDuration = 0.5f;

    readonly SceneTransform _transform;

    /// <summary>A 0.5 s run that decelerates with factor 5.</summary>
    public TransformInterpolator(SceneTransform transform) : this(transform, 5f) { }

    /// <summary>A 0.5 s run that decelerates with <paramref name="smoothFactor"/>.</summary>
    public TransformInterpolator(SceneTransform transform, float smoothFactor)
        : this(transform, new DecelerateInterpolator(smoothFactor), DefaultDuration) { }

    public TransformInterpolator(SceneTransform transform, Interpolator interpolator, float duration)
        : base(interpolator, duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
    }

    public SceneTransform transform => _transform;

    /// <summary>
    /// Moves the world position, local rotation and local scale to the targets; only the channels not already at
    /// their target move.
    /// </summary>
    public TransformInterpolator Transform(Component owner, Vector3 position, Quaternion rotation, Vector3 scale, float timeOffset)
    {
        // Stopped before the starts are read, so a run cut short is picked up from where it stands.
        Stop();
        var interpolations = new List<Interpolation>(3);
        if (Vector3.DistanceSquared(_transform.position, position) >= SameSquaredDistance)
            interpolations.Add(new PositionInterpolation(_transform, position));
        if (Quaternion.Dot(rotation, _transform.localRotation) <= SameRotationDot)
            interpolations.Add(new RotationInterpolation(_transform, rotation));
        if (Vector3.DistanceSquared(_transform.localScale, scale) >= SameSquaredDistance)
            interpolations.Add(new ScaleInterpolation(_transform, scale));
        Transform(owner, interpolations, timeOffset);
        return this;
    }

    /// <summary>Moves the world position; local rotation and scale stay.</summary>
    public TransformInterpolator Transform(Component owner, Vector3 position, float timeOffset) =>
        Transform(owner, position, _transform.localRotation, _transform.localScale, timeOffset);

    /// <summary>Turns the local rotation; world position and local scale stay.</summary>
    public TransformInterpolator Transform(Component owner, Quaternion rotation, float timeOffset) =>
        TransformRotation(owner, rotation, timeOffset);

    /// <summary>Turns the local rotation; world position and local scale stay.</summary>
    public TransformInterpolator TransformRotation(Component owner, Quaternion rotation, float timeOffset) =>
        Transform(owner, _transform.position, rotation, _transform.localScale, timeOffset);

    /// <summary>Changes the local scale; world position and local rotation stay.</summary>
    public TransformInterpolator TransformScale(Component owner, Vector3 scale, float timeOffset) =>
        Transform(owner, _transform.position, _transform.localRotation, scale, timeOffset);

    /// <summary>Moves the local position, even when it is already there (the run then only takes its time).</summary>
    public TransformInterpolator TransformLocalPosition(Component owner, Vector3 localPosition, float timeOffset)
    {
        Stop();
        Transform(owner, [new LocalPositionInterpolation(_transform, localPosition)], timeOffset);
        return this;
    }
}
