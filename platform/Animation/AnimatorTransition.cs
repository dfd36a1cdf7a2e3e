namespace Platform.Animation;

/// <summary>
/// A move between states, taken when all its conditions hold: from the named state, or from any state when
/// <see cref="from"/> is empty (never into the state the animator is already in).
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = [];
}
