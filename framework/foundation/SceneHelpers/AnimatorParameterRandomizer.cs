using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Platform.Animation;
using Platform.Core;
using Platform.Routines;

/// <summary>
/// On a state of an animator, sets a float parameter to a random value in <see cref="range"/> when the state is
/// entered, and again every state length while a looping state lasts.
/// </summary>
[Serializable]
public sealed class AnimatorParameterRandomizer : StateMachineBehaviour
{
    /// <summary>The float parameter to set.</summary>
    public string? parameterName;

    /// <summary>x is the lower bound, y the upper bound.</summary>
    public Vector2 range;

    bool _animatorInState;
    Routine? _repeat;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _animatorInState = true;
        if (parameterName is null) return;
        if (!stateInfo.loop)
        {
            animator.SetFloat(parameterName, Draw());
            return;
        }
        // A quick exit and re-entry would otherwise leave the old loop running next to the new one.
        _repeat?.Stop();
        _repeat = animator.StartRoutine(Repeat(animator, parameterName, stateInfo.length));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _animatorInState = false;

    IEnumerator Repeat(Animator animator, string parameter, float length)
    {
        int milliseconds = (int)(length * 1000f);
        // A state shorter than a millisecond still waits a frame: a loop that never yields would hang the game.
        var wait = milliseconds >= 1 ? new WaitForSecondsRealtime(milliseconds / 1000f) : null;
        while (_animatorInState && animator.IsAlive())
        {
            animator.SetFloat(parameter, Draw());
            yield return wait;
        }
        _repeat = null;
    }

    float Draw() => range.X + (range.Y - range.X) * Util.random.NextSingle();
}
