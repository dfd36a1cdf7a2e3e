namespace Platform.Services;

/// <summary>Where remote values are fetched from and the limits of the request.</summary>
public sealed record RemoteValuesOptions
{
    public const string DefaultFileName = "remote-config.json";

    /// <summary>An https address to GET; empty means the local file in the data folder.</summary>
    public string address { get; init; } = "";

    public TimeSpan timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Larger answers are refused: remote values are a few kilobytes of JSON.</summary>
    public int maxBytes { get; init; } = 1 << 20;

    public string fileName { get; init; } = DefaultFileName;
}
