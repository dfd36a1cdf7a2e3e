using Kestrune.Common;
using Kestrune.Common.Economy;

namespace Kestrune.UI;

/// <summary>Asks for a piece to show an amount; the listeners that keep the amount's type answer with one.</summary>
public sealed class CurrencyAnimationSpawnerEvent : AbstractSpawnerEvent<CurrencyCollectAnimation, currency>;
