namespace Platform.Animation;

/// <summary>
/// Code attached to a state of an animator's state machine, called when the state is entered and left. Each
/// animator works on its own copies, so a behaviour may keep per-animator state.
/// </summary>
[Serializable]
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
