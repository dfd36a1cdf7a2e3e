using System.Numerics;
using Kestrune.UI;
using Platform.Animation;

namespace Kestrune.Framework.Tests.Transitions;

/// <summary>
/// A panel's clips, each moving the object along x so its pose tells which clip and time it is at: show 0 → 1 in
/// 0.3 s, dismiss 1 → 0 in 0.2 s, and a looping idle held at 5.
/// </summary>
internal static class PanelClips
{
    public static AnimationClip Clip(string name, float length, bool loop, float from, float to) => new()
    {
        name = name,
        length = length,
        loop = loop,
        curves =
        [
            new TransformCurve
            {
                property = TransformProperty.Position,
                keys = [new Keyframe(0f, new Vector3(from, 0f, 0f)), new Keyframe(length, new Vector3(to, 0f, 0f))],
            },
        ],
    };

    public static AnimationSet Set(bool idle = true) => new()
    {
        name = "Panel",
        showPanelClip = Clip("Show", 0.3f, loop: false, 0f, 1f),
        dismissPanelClip = Clip("Dismiss", 0.2f, loop: false, 1f, 0f),
        idleClip = idle ? Clip("Idle", 1f, loop: true, 5f, 5f) : null,
    };
}
