using Kestrune.Common.Economy;

namespace Kestrune.UI;

/// <summary>An amount from a start to an end, whole at every step, handed to a callback; both of one type.</summary>
public sealed class CurrencyInterpolation : ValueInterpolator.Interpolation
{
    readonly currency _start;
    readonly currency _end;
    readonly Action<currency> _callback;

    public CurrencyInterpolation(currency start, currency end, Action<currency> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        currency.CheckTypes(start, end);
        _start = start;
        _end = end;
        _callback = callback;
    }

    public void Interpolate(float factor) => _callback(currency.Lerp(_start, _end, factor));
}
