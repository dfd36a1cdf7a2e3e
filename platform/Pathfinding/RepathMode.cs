namespace Platform.Pathfinding;

public enum RepathMode
{
    /// <summary>The follower searches again on its own at the policy's interval.</summary>
    Dynamic = 0,

    /// <summary>The follower never searches again by itself.</summary>
    Never = 1,
}
