using System.Globalization;

namespace Kestrune.Framework.Tests.Localization;

/// <summary>Runs a test in one culture and puts the process culture back afterwards.</summary>
internal sealed class CultureScope : IDisposable
{
    readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
