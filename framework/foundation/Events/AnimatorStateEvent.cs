using Platform.Animation;

namespace Kestrune.Common.Events;

/// <summary>A channel carrying an animator and the state it entered or left; one channel may serve many animators.</summary>
public class AnimatorStateEvent : Event<Animator, AnimatorStateInfo>
{
}
