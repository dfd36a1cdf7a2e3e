using System.Numerics;
using Platform.Scenes;

namespace Platform.Pathfinding;

/// <summary>
/// Moves its transform along a path's points at a constant speed on the platform's frame time. It searches from its
/// current position to its destination on request (and by itself per its re-path policy); the path modifiers on its
/// object see each path first.
/// </summary>
public class PathFollower : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 3f;

    public Vector3 destination { get; set; }

    public RepathPolicy repathPolicy { get; set; } = new();

    public Path? path => throw new NotImplementedException();

    public bool hasPath => throw new NotImplementedException();

    public bool reachedEndOfPath => throw new NotImplementedException();

    /// <summary>Requests a path from the current position to <see cref="destination"/>.</summary>
    public void SearchPath() => throw new NotImplementedException();

    /// <summary>Follows the path (waiting for it when not done yet); null stops the follower.</summary>
    public void SetPath(Path? path) => throw new NotImplementedException();

    /// <summary>Called once when the end of the path is reached.</summary>
    protected virtual void OnTargetReached() { }

    public virtual Vector3 GetFeetPosition() => transform.position;

    /// <summary>Where the follower will be after moving <paramref name="deltaTime"/> more along its path.</summary>
    protected virtual Vector3 CalculateNextPosition(float deltaTime) => throw new NotImplementedException();
}
