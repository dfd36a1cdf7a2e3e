namespace Kestrune.IncrementalEngine;

/// <summary>
/// Several tasks seen as one: its progress is their mean, it finishes when all are at 1, and its listeners also hear
/// every inner task's begin, progress and finish (with the inner task as argument).
/// </summary>
public class TaskWrapper : Task
{
    readonly List<Task> _instructions;

    public TaskWrapper(Task instruction, params Task[] instructions) : this(Collect(instruction, instructions)) { }

    TaskWrapper(List<Task> instructions)
    {
        _instructions = instructions;
        foreach (var task in instructions)
        {
            task.onBegin += DispatchInstructionBegin;
            task.onProgress += DispatchInstructionProgress;
            task.onFinished += DispatchInstructionFinished;
        }
    }

    public IReadOnlyList<Task> instructions => _instructions;

    public override float progress
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < _instructions.Count; i++) sum += _instructions[i].progress;
            return sum / _instructions.Count;
        }
    }

    public override void ResetCallbacks()
    {
        base.ResetCallbacks();
        foreach (var task in _instructions) task.ResetCallbacks();
    }

    // Runs before the base constructor queues the wrapper, so a bad list leaves nothing behind.
    static List<Task> Collect(Task instruction, Task[] instructions)
    {
        ArgumentNullException.ThrowIfNull(instruction);
        ArgumentNullException.ThrowIfNull(instructions);
        var all = new List<Task>(instructions.Length + 1) { instruction };
        foreach (var task in instructions)
            all.Add(task ?? throw new ArgumentException("A wrapped task is null.", nameof(instructions)));
        return all;
    }
}
