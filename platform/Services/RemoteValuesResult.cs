namespace Platform.Services;

/// <summary>The outcome of one fetch: the JSON text of the values, or why there is none.</summary>
public sealed record RemoteValuesResult(bool success, string json, RemoteValuesOrigin origin, string? error)
{
    /// <summary>Where the values were read: the file's path or the address, for messages about them.</summary>
    public string source { get; init; } = "";

    public static RemoteValuesResult Failed(string error) => new(false, "", RemoteValuesOrigin.None, error);
}
