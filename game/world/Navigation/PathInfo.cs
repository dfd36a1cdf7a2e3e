using Platform.Pathfinding;
using Path = Platform.Pathfinding.Path;

namespace Velmora.World;

/// <summary>
/// A path of the navigation graph and its length in world units. The path is null when path-finding was not ready;
/// the length is 0 until the path has been computed, and +∞ for a path that found no route.
/// </summary>
public readonly record struct PathInfo(Path? path, float length);
