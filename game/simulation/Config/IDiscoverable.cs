namespace Velmora.Core;

/// <summary>Something that is hidden until a discovery is made.</summary>
public interface IDiscoverable
{
    /// <summary>The discovery it waits for; none when it is always available.</summary>
    Discovery? discoveryDependence { get; }
}
