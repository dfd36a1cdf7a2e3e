namespace Kestrune.Common;

public partial class RemoteConfigController
{
    /// <summary>Sent with every fetch; nothing about the app is sent.</summary>
    public sealed record AppAttributes;
}
