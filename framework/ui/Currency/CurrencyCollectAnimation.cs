using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// One pooled piece of collected currency: it pops out to its showcase position (0.5 s, a small bounce on the way),
/// then flies in a curve to its target (1 s, or 1.5 s swelling on the special path). A piece that finishes its flight
/// bounces the target; finished or cut short, it goes back to its pool and raises <see cref="OnAnimationFinish"/> once.
/// </summary>
public sealed partial class CurrencyCollectAnimation : Component
{
    public const float CollectDuration = 1f;
    public const float BounceDuration = 0.3f;
    public const float BounceScale = 1.15f;
    public const float SpecialShowcaseScale = 1.5f;
    public const float Acceleration = 4f;
    public const float Deceleration = 2f;
    const float ShowDuration = 0.5f;
    const float SpecialCollectDuration = 1.5f;
    // The hover bounce starts once the show step is past this share of its time.
    const float HoverBounceStart = 0.6f;
    static readonly Vector3 SpecialFlightBounce = new(0.5f);

    [Serialized] Image? _currencyIcon = null;
    [Serialized] SceneEvent? _onAnimationFinish = new();

    TransformInterpolator? _currentInterpolator;
    TransformInterpolator? _bounceInterpolator;
    Action<float>? _onShowStep;

    public Image? CurrencyIcon
    {
        get => _currencyIcon;
        set => _currencyIcon = value;
    }

    /// <summary>Raised when the piece finishes, arrived or cut short; its listeners are removed right after.</summary>
    public SceneEvent OnAnimationFinish => _onAnimationFinish ??= new();

    public CurrencyCollectTarget? Target { get; set; }

    public bool SpecialShowcase { get; set; }

    /// <summary>Whether the piece is in its show step or its flight.</summary>
    public bool isRunning => _currentInterpolator is not null;

    /// <summary>The target's bounce point in the local space of the piece's parent.</summary>
    public Vector3 TargetPosition
    {
        get
        {
            var world = Target.IsAlive() ? Target.animationTarget.position : transform.position;
            return transform.parent is { } parent ? parent.InverseTransformPoint(world) : world;
        }
    }

    /// <summary>Starts the piece's run from where it stands: the show step toward the showcase position (screen pixels).</summary>
    public void Animate(Vector3 showcase)
    {
        sceneObject.SetActive(true);
        var local = transform.parent is { } parent ? parent.InverseTransformPoint(showcase) : showcase;
        var step = new TransformInterpolator(transform, new DecelerateInterpolator(Deceleration), ShowDuration);
        _currentInterpolator = step;
        if (SpecialShowcase)
        {
            step.Transform(this,
            [
                new TransformInterpolator.LocalPositionInterpolation(transform, local),
                new TransformInterpolator.ScaleInterpolation(transform, new Vector3(SpecialShowcaseScale)),
            ]).OnEnd(AnimateCollectSpecialShowcase);
            return;
        }
        step.onTransformationStep = _onShowStep ??= OnShowStep;
        step.Transform(this, [new TransformInterpolator.LocalPositionInterpolation(transform, local)]).OnEnd(AnimateCollectDefault);
    }

    void OnShowStep(float progress)
    {
        if (progress <= HoverBounceStart || _bounceInterpolator is not null || !isActiveAndEnabled) return;
        _bounceInterpolator = new TransformInterpolator(transform, new BounceInterpolator(), BounceDuration);
        _bounceInterpolator.TransformScale(this, new Vector3(BounceScale), 0f);
    }

    void AnimateCollectDefault() => Fly(CollectDuration, [new CurvedPositionInterpolation(transform, TargetPosition)]);

    void AnimateCollectSpecialShowcase() => Fly(SpecialCollectDuration,
    [
        new CurvedPositionInterpolation(transform, TargetPosition),
        new BounceInterpolation(transform, SpecialFlightBounce),
    ]);

    void Fly(float duration, ValueInterpolator.Interpolation[] interpolations)
    {
        // A piece switched off inside its show step's end has already finished.
        if (_currentInterpolator is null || !isActiveAndEnabled) return;
        var flight = new TransformInterpolator(transform, new AccelerateInterpolator(Acceleration), duration);
        _currentInterpolator = flight;
        flight.Transform(this, interpolations).OnEnd(FinishAnimation);
        // Forgotten, so the next run of this pooled piece bounces again.
        _bounceInterpolator = null;
    }

    /// <summary>
    /// Ends the run: a flight that ran its full time bounces the target; any step still running is ended without its
    /// end action; the finish is raised once and the piece goes back to its pool.
    /// </summary>
    public void FinishAnimation()
    {
        if (_currentInterpolator is not { } current) return;
        _currentInterpolator = null;
        if (current.isFinished && Target.IsAlive()) Target.OnTargetReached();
        current.onTransformationEnd = null;
        current.Stop();
        if (_bounceInterpolator is { } bounce)
        {
            bounce.onTransformationEnd = null;
            bounce.Stop();
            _bounceInterpolator = null;
        }
        // Raised and emptied before the piece returns to its pool: a collect started by a finish listener could
        // otherwise take this very piece, and the removal would take the new run's listener with it.
        OnAnimationFinish.Invoke();
        OnAnimationFinish.RemoveAllListeners();
        sceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_currentInterpolator is { isFinished: false }) FinishAnimation();
        transform.localScale = Vector3.One;
    }
}
