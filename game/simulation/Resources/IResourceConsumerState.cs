namespace Velmora.Core;

/// <summary>The saved input stores of a consumer, in whole units.</summary>
public interface IResourceConsumerState
{
    long[]? InputAmounts { get; set; }

    long[]? InputTargets { get; set; }
}
