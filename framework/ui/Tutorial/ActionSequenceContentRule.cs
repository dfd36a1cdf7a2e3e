using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// What a tutorial sequence needs to run to its end: at least one action (the runner reads the first and the
/// last), a completion condition on each action (without one it never completes and the sequence stops there),
/// no empty step slot, and each step in one chain only (a chain links its steps to each other, so a step shared by
/// two chains would lead into the wrong one).
/// </summary>
public sealed class ActionSequenceContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var sequence in content.assets.FindAll<ActionSequence>())
        {
            var file = content.FileOf(sequence);
            if (sequence.length == 0)
            {
                errors.Add(file, "/_actions", $"action sequence \"{sequence.name}\" has no actions; a sequence needs at least one");
                continue;
            }
            var chains = new Dictionary<StepEvent, string>();
            for (int i = 0; i < sequence.length; i++)
            {
                var action = sequence.actions[i];
                if (action is null)
                {
                    errors.Add(file, $"/_actions/{i}", $"action sequence \"{sequence.name}\": action {i} is empty");
                    continue;
                }
                if (action.@event is null)
                    errors.Add(file, $"/_actions/{i}/event", $"action sequence \"{sequence.name}\": action \"{action.name}\" has no completion condition, so it never completes");
                CheckChain(sequence, action, action.steps, $"/_actions/{i}/steps", chains, file, errors);
                CheckChain(sequence, action, action.postCompleteSteps, $"/_actions/{i}/postCompleteSteps", chains, file, errors);
            }
        }
    }

    static void CheckChain(ActionSequence sequence, ActionSequence.Action action, List<StepEvent?>? chain, string path,
        Dictionary<StepEvent, string> chains, string file, ContentErrors errors)
    {
        if (chain is null) return;
        for (int j = 0; j < chain.Count; j++)
        {
            if (chain[j] is not { } step)
                errors.Add(file, $"{path}/{j}", $"action sequence \"{sequence.name}\": action \"{action.name}\" has an empty step");
            else if (chains.TryGetValue(step, out var first))
                errors.Add(file, $"{path}/{j}", $"action sequence \"{sequence.name}\": step \"{step.name}\" is chained already at {first}; a step belongs to one chain");
            else chains[step] = $"{path}/{j}";
        }
    }
}
