namespace Platform.Core;

/// <summary>Tells how the device can reach the internet; read each time it is asked. Tests pass one they set.</summary>
public interface IReachabilitySource
{
    NetworkReachability reachability { get; }
}
