using System.Runtime.CompilerServices;
using Platform.Routines;

namespace Platform.Scenes;

/// <summary>Work spread over frames (scene loading and unloading): progress, completion, and awaitable.</summary>
public sealed class AsyncOperation : IRoutineWait
{
    Action<AsyncOperation>? _completed;
    readonly List<Action> _continuations = [];

    public float progress { get; private set; }

    public bool isDone { get; private set; }

    /// <summary>
    /// Set when the operation ended without doing its work: a missing or broken scene file (the reason, with the
    /// file), or the game ending first (see <see cref="isCancelled"/>). Not logged: whoever started it reports it.
    /// </summary>
    public string? error { get; private set; }

    /// <summary>The game ended before the work was done: not a fault, so nothing to report.</summary>
    public bool isCancelled { get; private set; }

    bool IRoutineWait.keepWaiting => !isDone;

    /// <summary>Called once when the operation is done; at once if it already is.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (isDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Report(float value) => progress = Math.Clamp(value, 0f, 1f);

    internal void Cancel(string reason)
    {
        if (isDone) return;
        isCancelled = true;
        Complete(reason);
    }

    internal void Complete(string? failure = null)
    {
        if (isDone) return;
        error = failure;
        progress = 1f;
        isDone = true;
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
        foreach (var continuation in _continuations) continuation();
        _continuations.Clear();
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter(AsyncOperation operation) : INotifyCompletion
    {
        public bool IsCompleted => operation.isDone;

        public void OnCompleted(Action continuation) => operation._continuations.Add(continuation);

        public AsyncOperation GetResult() => operation;
    }
}
