using Kestrune.Common.Economy;

namespace Kestrune.UI;

/// <summary>
/// An amount from a start to an end, whole at every step, handed to a callback; both of one type. A counter that
/// counts again and again moves its one interpolation to the new amounts (<see cref="MoveTo"/>) instead of making one.
/// </summary>
public sealed class CurrencyInterpolation : ValueInterpolator.Interpolation
{
    currency _start;
    currency _end;
    readonly Action<currency> _callback;

    public CurrencyInterpolation(currency start, currency end, Action<currency> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        currency.CheckTypes(start, end);
        _start = start;
        _end = end;
        _callback = callback;
    }

    /// <summary>Makes this go from <paramref name="start"/> to <paramref name="end"/>, for a run about to start on it.</summary>
    public void MoveTo(currency start, currency end)
    {
        currency.CheckTypes(start, end);
        _start = start;
        _end = end;
    }

    public void Interpolate(float factor) => _callback(currency.Lerp(_start, _end, factor));
}
