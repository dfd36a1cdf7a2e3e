using Platform.Animation;

namespace Kestrune.UI;

/// <summary>
/// On entering and leaving its state, copies one parameter of the animator to the animator its object's
/// <see cref="AnimatorDependency"/> names, by the parameter's kind; a trigger is set there whatever its state here.
/// </summary>
[Serializable]
public sealed class ExternalAnimatorParameterSync : StateMachineBehaviour
{
    public string parameterName = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Sync(animator);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Sync(animator);

    void Sync(Animator animator)
    {
        if (animator.GetComponent<AnimatorDependency>()?.dependency is not { } follower) return;
        if (!animator.TryGetParameterType(parameterName, out var type)) return;
        switch (type)
        {
            case AnimatorControllerParameterType.Float:
                follower.SetFloat(parameterName, animator.GetFloat(parameterName));
                break;
            case AnimatorControllerParameterType.Int:
                follower.SetInteger(parameterName, animator.GetInteger(parameterName));
                break;
            case AnimatorControllerParameterType.Bool:
                follower.SetBool(parameterName, animator.GetBool(parameterName));
                break;
            case AnimatorControllerParameterType.Trigger:
                follower.SetTrigger(parameterName);
                break;
        }
    }
}
