namespace Platform.Pathfinding;

/// <summary>
/// A component on a path follower's object that sees each path computed for that follower, on the main thread,
/// before the follower takes it; modifiers run by increasing <see cref="order"/>.
/// </summary>
public interface IPathModifier
{
    int order { get; }

    void Apply(Path path);
}
