using Platform.Animation;
using Platform.Core;

namespace Kestrune.Common.Events;

/// <summary>A state behaviour that raises its channels when its animator enters or leaves the state.</summary>
[Serializable]
public class AnimatorStateEventTrigger : StateMachineBehaviour
{
    public AnimatorStateEvent? onStateEnter;

    public AnimatorStateEvent? onStateExit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (onStateEnter.IsAlive()) onStateEnter.Invoke(animator, stateInfo);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (onStateExit.IsAlive()) onStateExit.Invoke(animator, stateInfo);
    }
}
