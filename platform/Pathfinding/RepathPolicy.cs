namespace Platform.Pathfinding;

/// <summary>When a path follower searches again by itself.</summary>
[Serializable]
public sealed class RepathPolicy
{
    public RepathMode mode = RepathMode.Dynamic;

    /// <summary>Seconds between automatic searches in <see cref="RepathMode.Dynamic"/>.</summary>
    public float interval = 0.5f;

    public RepathPolicy() { }

    public RepathPolicy(RepathMode mode) => this.mode = mode;
}
