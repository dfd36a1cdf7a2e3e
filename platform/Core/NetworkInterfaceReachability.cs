using System.Net.NetworkInformation;

namespace Platform.Core;

/// <summary>
/// The desktop's reachability: a local network when any interface other than loopback is up, else not reachable.
/// It only looks at the interfaces and sends nothing. A desktop has no carrier network, so that value never comes.
/// </summary>
public sealed class NetworkInterfaceReachability : IReachabilitySource
{
    public static readonly NetworkInterfaceReachability instance = new();

    public NetworkReachability reachability
    {
        get
        {
            try
            {
                foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
                    if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (NetworkInformationException)
            {
                // The interfaces can't be listed (a sandbox): nothing says a network is there.
            }
            return NetworkReachability.NotReachable;
        }
    }
}
