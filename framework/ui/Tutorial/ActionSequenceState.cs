using Kestrune.Common.Persistence;

namespace Kestrune.UI;

/// <summary>A tutorial sequence's saved action states, by action id, in the sequence's action order.</summary>
public class ActionSequenceState : KeyValueState<string, ActionSequence.ActionState>
{
}
