using Kestrune.Common.Persistence;

namespace Kestrune.UI;

/// <summary>On a sequence runner's object: restores the runner's action states at start and saves each change.</summary>
public class ActionSequencePersister : ComponentPersister<ActionSequenceState>
{
}
