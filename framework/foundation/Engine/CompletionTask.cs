namespace Kestrune.IncrementalEngine;

/// <summary>Waits for a condition, polled once per slice; finishes in the update in which it first holds.</summary>
public class CompletionTask(Func<bool> condition) : Task
{
    readonly Func<bool> _completable = condition ?? throw new ArgumentNullException(nameof(condition));
    bool _completed;

    public CompletionTask(ICompletable completable) : this(PollOf(completable)) { }

    public override float progress => _completed ? 1f : 0f;

    /// <summary>Always false: waiting is what this task does (its stall notification still comes on the first update).</summary>
    public override bool isStalled => false;

    protected override void OnUpdate() => _completed = _completable();

    static Func<bool> PollOf(ICompletable completable)
    {
        ArgumentNullException.ThrowIfNull(completable);
        return completable.IsCompleted;
    }
}
