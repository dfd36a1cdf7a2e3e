using Kestrune.IncrementalEngine;
using Platform.Animation;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.UI;

/// <summary>
/// Forwards scene events to an animator's parameters, and keeps its playback speed at the idle engine's time
/// scale, so animations run fast while an absence is played back.
/// </summary>
public class AnimatorProxy : Component
{
    public Animator? animator;

    readonly Action _onTimeScaleChanged;

    public AnimatorProxy() => _onTimeScaleChanged = OnTimeScaleChanged;

    protected override void Awake()
    {
        if (!animator.IsAlive()) animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is null) Log.Warning($"{sceneObject.name}: {GetType().Name} has no animator to drive.", this);
    }

    protected override void OnEnable()
    {
        Engine.onTimeScaleChanged += _onTimeScaleChanged;
        OnTimeScaleChanged();
    }

    protected override void OnDisable() => Engine.onTimeScaleChanged -= _onTimeScaleChanged;

    public void SetBoolTrue(string name)
    {
        if (animator.IsAlive()) animator.SetBool(name, true);
    }

    public void SetBoolFalse(string name)
    {
        if (animator.IsAlive()) animator.SetBool(name, false);
    }

    public void SetTrigger(string name)
    {
        if (animator.IsAlive()) animator.SetTrigger(name);
    }

    public void OnTimeScaleChanged()
    {
        if (animator.IsAlive()) animator.speed = Engine.timeScale;
    }
}
