namespace Velmora.World;

/// <summary>The same road-laying modifier under the name other scenes use; it adds nothing.</summary>
public class PathUsageMonitor : AutoRoadAgentMonitor
{
}
