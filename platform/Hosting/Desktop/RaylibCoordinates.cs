using System.Numerics;

namespace Platform.Hosting.Desktop;

/// <summary>
/// The one place where the world's left-handed axes (+x east, +y up, +z north) become Raylib's right-handed ones:
/// mirroring z flips the handedness. Everything above the desktop host stays left-handed.
/// </summary>
internal static class RaylibCoordinates
{
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A rotation seen through the z mirror: the axis mirrors and the sense of turning reverses.</summary>
    public static Quaternion ToRaylib(Quaternion world) => new(-world.X, -world.Y, world.Z, world.W);
}
