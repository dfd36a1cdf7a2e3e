using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Assets;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>The price scale of finishing a research at once.</summary>
public class ErasParamsDefinition : DataAsset
{
    /// <summary>The speed-up price, evaluated at the whole minutes left + 1 (at least level 10).</summary>
    [Serialized, NonNegative] ScalableCurrency _researchSpeedUp = new();

    public CurrencyType? speedUpCurrency => _researchSpeedUp.type;

    /// <summary>The price of finishing now with <paramref name="timeLeft"/> to go.</summary>
    public currency GetSpeedUpPrice(TimeSpan timeLeft) =>
        _researchSpeedUp.GetValue(Math.Max(10, (int)timeLeft.TotalMinutes + 1));
}
