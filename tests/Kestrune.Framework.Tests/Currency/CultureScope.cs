using System.Globalization;

namespace Kestrune.Framework.Tests.Currency;

/// <summary>Sets the process culture for a test and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

    public static CultureScope Invariant() => new(CultureInfo.InvariantCulture);

    /// <summary>The invariant culture with "," as decimal separator, so no culture data is needed.</summary>
    public static CultureScope Comma()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        return new(culture);
    }

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
