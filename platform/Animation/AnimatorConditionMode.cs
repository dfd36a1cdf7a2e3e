namespace Platform.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set (and is used up when the transition is taken).</summary>
    If = 0,
    /// <summary>The bool is false.</summary>
    IfNot = 1,
    /// <summary>The float is above the threshold.</summary>
    Greater = 2,
    /// <summary>The float is below the threshold.</summary>
    Less = 3,
}
