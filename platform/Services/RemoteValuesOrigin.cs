namespace Platform.Services;

/// <summary>Where fetched remote values came from.</summary>
public enum RemoteValuesOrigin
{
    None = 0,
    /// <summary>remote-config.json in the data folder.</summary>
    File = 1,
    /// <summary>An HTTPS GET of the configured address.</summary>
    Remote = 2,
}
