using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;

namespace Kestrune.UI;

/// <summary>A collected amount and the screen position (pixels) where it was collected, for its pieces to fly from.</summary>
public sealed class CurrencyCollectEvent : Event<currency, Vector3>;
