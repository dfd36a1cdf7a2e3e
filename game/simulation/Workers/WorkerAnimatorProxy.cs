using Platform.Core;
using Platform.Serialization;
using Velmora.UI;

namespace Velmora.Core;

/// <summary>Drives a worker's animations from its scene events: walking, working, fainted, and the walking speed.</summary>
public class WorkerAnimatorProxy : AnimatorProxy
{
    public const string FaintedParamName = "IsFainted";
    public const string SpeedParamName = "Speed";

    /// <summary>Walking speed taken as the slowest walk that still plays the walk animation.</summary>
    public const float MinAnimatedSpeed = 0.75f;

    [Serialized] string _movingParamName = "IsWalking";
    [Serialized] string _workingParamName = "IsWorking";

    /// <summary>Speed range above the slowest walk over which the walk animation goes from 0 to 1.</summary>
    [Serialized] float _maxSpeed = 3f;

    /// <summary>Hides the model while it works (inside a building).</summary>
    [Serialized] bool _hiddenWhenWorking = false;

    public float maxSpeed
    {
        get => _maxSpeed;
        set => _maxSpeed = value;
    }

    public bool hiddenWhenWorking
    {
        get => _hiddenWhenWorking;
        set => _hiddenWhenWorking = value;
    }

    public string workingParamName
    {
        get => _workingParamName;
        set => _workingParamName = value ?? "";
    }

    public string movingParamName
    {
        get => _movingParamName;
        set => _movingParamName = value ?? "";
    }

    public virtual void OnIdle() => SetIsWorking(false);

    public virtual void OnWorking() => SetIsWorking(true);

    public virtual void OnFainted() => SetIsFainted(true);

    public virtual void OnMoving(bool moving)
    {
        if (animator.IsAlive() && _movingParamName.Length > 0) animator.SetBool(_movingParamName, moving);
    }

    public void OnRecover() => SetIsFainted(false);

    /// <summary>Playback follows the engine's time scale; the walk blends by how fast the worker walks.</summary>
    public void OnSpeedChanged(float speed)
    {
        OnTimeScaleChanged();
        if (animator.IsAlive()) animator.SetFloat(SpeedParamName, GetSpeedParameter(speed, _maxSpeed));
    }

    public void SetIsWorking(bool working)
    {
        if (string.IsNullOrEmpty(_workingParamName)) return;
        if (animator.IsAlive()) animator.SetBool(_workingParamName, working);
        if (_hiddenWhenWorking) sceneObject.SetActive(!working);
    }

    public void SetIsFainted(bool fainted)
    {
        if (animator.IsAlive()) animator.SetBool(FaintedParamName, fainted);
    }

    /// <summary>(speed - 0.75) / maxSpeed, clamped to 0..1; a range of 0 or less gives 0 or 1 by the side of 0.75.</summary>
    public static float GetSpeedParameter(float speed, float maxSpeed)
    {
        float value = (speed - MinAnimatedSpeed) / maxSpeed;
        // 0 / 0 gives NaN, which would stick to the blend.
        return float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
