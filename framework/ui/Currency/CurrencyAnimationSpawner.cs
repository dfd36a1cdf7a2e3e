using System.Numerics;
using Kestrune.Common;

namespace Kestrune.UI;

/// <summary>Pools the pieces of one collect target under its parent.</summary>
public sealed class CurrencyAnimationSpawner : ObjectSpawner<CurrencyCollectAnimation>
{
    /// <summary>The parent's rotation, so pieces lie flat on the canvas they fly over.</summary>
    public override Quaternion defaultRotation => parent?.rotation ?? Quaternion.Identity;
}
