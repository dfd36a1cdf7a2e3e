namespace Platform.Animation;

/// <summary>One test of a transition on a named parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}
