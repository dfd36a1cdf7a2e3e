using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>Names the animator that follows this object's animator: its synced parameters are copied there.</summary>
public class AnimatorDependency : Component
{
    public Animator? dependency;
}
