using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Where the pieces of collected currency fly: each arrival bounces <c>_animationTarget</c> (this object when none is
/// set) and raises <c>_onTargetReached</c>.
/// </summary>
public class CurrencyCollectTarget : Component
{
    [Serialized] Transform? _animationTarget = null;
    [Serialized, Range(0.1f, 0.5f)] float _collectDuration = 0.3f;
    // Added to the scale at the bounce's peak.
    [Serialized, Range(0.1f, 0.5f)] float _bounceScale = 0.5f;
    [Serialized] SceneEvent? _onTargetReached = new();

    TransformInterpolator? _bounceInterpolator;

    public Transform animationTarget => _animationTarget is { } target && target.sceneObject.IsAlive() ? _animationTarget : transform;

    public SceneEvent onTargetReached => _onTargetReached ??= new();

    /// <summary>Whether an arrival bounce is running.</summary>
    public bool isBouncing => _bounceInterpolator is { isTransforming: true };

    /// <summary>
    /// A piece arrived: the running bounce is finished and a new one starts. Only the bounce: an arrival leaves a
    /// counter's number running toward the bank's amount.
    /// </summary>
    public void OnTargetReached()
    {
        StopBounce();
        if (isActiveAndEnabled)
        {
            _bounceInterpolator ??= new TransformInterpolator(animationTarget, new BounceInterpolator(), _collectDuration);
            _bounceInterpolator.TransformScale(this, Vector3.One * (1f + _bounceScale), 0f);
        }
        onTargetReached.Invoke();
    }

    /// <summary>Ends every animation of the target; here the bounce, which is finished so the scale is restored.</summary>
    public virtual void StopAnimation() => StopBounce();

    protected void StopBounce() => _bounceInterpolator?.Finish();

    protected override void OnDisable() => StopAnimation();
}
