namespace Platform.Core;

/// <summary>A reachability that holds whatever it is set to, for tests.</summary>
public sealed class ManualReachability : IReachabilitySource
{
    public NetworkReachability reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
