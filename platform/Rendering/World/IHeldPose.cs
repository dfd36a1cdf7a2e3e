using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Something holding its transform's pose back while nothing of it is drawn. The world renderer has it written
/// before drawing with views that moved, when it may come into one of them, so it is never drawn where it was.
/// </summary>
internal interface IHeldPose
{
    /// <summary>Where it will stand once written.</summary>
    Vector3 heldPosition { get; }

    /// <summary>How far around that its drawn parts reach; 0 or less when unknown, so any moved view writes it.</summary>
    float heldRadius { get; }

    void WritePose();

    /// <summary>Its slot among the world's holders (see <see cref="HeldPoses"/>), -1 while not held.</summary>
    int heldSlot { get; set; }
}
