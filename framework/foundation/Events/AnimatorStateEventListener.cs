using Platform.Animation;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>Answers a shared animator-state channel only when the state change is its own animator's.</summary>
public class AnimatorStateEventListener : AbstractEventListener<AnimatorStateEvent, Animator, AnimatorStateInfo>
{
    [Serialized] Animator? _animator = null;

    public Animator? animator => _animator;

    protected override Callback<Animator, AnimatorStateInfo> listener => ValidateEvent;

    public void ValidateEvent(Animator animator, AnimatorStateInfo state)
    {
        if (ReferenceEquals(animator, _animator)) response.Invoke(animator, state);
    }
}
