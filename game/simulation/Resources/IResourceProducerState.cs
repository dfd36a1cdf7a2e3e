namespace Velmora.Core;

/// <summary>A consumer's saved stores plus the producer's output storage and state.</summary>
public interface IResourceProducerState : IResourceConsumerState
{
    /// <summary>The output storage in whole units.</summary>
    long StorageAmount { get; set; }

    ResourceProducer.ProductionState ProductionState { get; set; }
}
