namespace Kestrune.IncrementalEngine;

/// <summary>Moves amounts at a rate: how much a slice allows, and the move itself.</summary>
public interface IQuarkProcessor
{
    quark GetProcessAmountInTime(float deltaTime, DataDirection direction);

    quark Process(quark amount, DataDirection direction);
}
