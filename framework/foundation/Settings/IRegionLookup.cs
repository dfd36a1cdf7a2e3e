namespace Kestrune.Common;

/// <summary>Where <see cref="GameSettings.FetchData"/> asks whether the data-protection rules apply; tests pass a fake.</summary>
public interface IRegionLookup
{
    /// <summary>The answer of the vendor's lookup as text, or null when the request failed (the reason is logged).</summary>
    Task<string?> RequestAsync(CancellationToken cancellationToken);

    /// <summary>The device's two-letter region code, asked only when the request failed.</summary>
    string deviceRegion { get; }
}
