namespace Kestrune.Common;

/// <summary>
/// Where config assets meet remote configuration. Remote values are not fetched yet; enabled configs are only
/// announced, which is the point the remote values will be laid over them.
/// </summary>
public partial class RemoteConfigController
{
    /// <summary>Raised for each config asset handed over, after its own reset and initialization.</summary>
    public static event Action<ConfigBase>? configEnabled;

    /// <summary>Called by every config asset when it is enabled.</summary>
    public static void OnConfigEnabled(ConfigBase config)
    {
        ArgumentNullException.ThrowIfNull(config);
        configEnabled?.Invoke(config);
    }
}
