using System.Numerics;
using Kestrune.Common.Economy;

namespace Kestrune.UI;

public sealed partial class CurrencyAnimationController
{
    /// <summary>One piece waiting for its turn; its showcase position may move while it waits.</summary>
    public sealed class QueuedAnimation(currency value, Vector3 startPosition, Vector3 showcasePosition)
    {
        public currency value = value;
        public Vector3 startPosition = startPosition;
        public Vector3 showcasePosition = showcasePosition;
    }
}
