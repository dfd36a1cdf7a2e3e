using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;

namespace Kestrune.UI;

/// <summary>Hands each collected amount and its position to the designer-bound response.</summary>
public sealed class CurrencyCollectEventListener : AbstractEventListener<CurrencyCollectEvent, currency, Vector3>;
