namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Where a producer stands; saved as its integer ("st").</summary>
    public enum ProductionState
    {
        Preproduction = 0,
        Producing = 1,
        Stopped = 2,
    }
}
