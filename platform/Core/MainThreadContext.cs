using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Platform.Core;

/// <summary>
/// Brings <c>await</c> continuations back to the main thread: posted work waits in a queue that the
/// game loop drains once per frame, so components never run on a worker thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();
    int _mainThreadId = -1;

    /// <summary>True on the thread that installed this context.</summary>
    public bool isMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>
    /// Runs inline on the main thread; from another thread, queues the work and blocks until a drain
    /// has run it, rethrowing its exception there. Blocks for good if nothing drains.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (isMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                // Handed to the sender, whose call it was.
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        failure?.Throw();
    }

    // One queue per main thread: a copy would split it.
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the current context of the calling thread, which becomes the main thread.</summary>
    internal void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>
    /// Runs the work queued so far and returns how many callbacks ran. Work posted meanwhile waits
    /// for the next drain, so a callback that posts again cannot keep a frame from ending.
    /// </summary>
    internal int Drain()
    {
        if (_mainThreadId != -1 && !isMainThread)
            throw new InvalidOperationException("MainThreadContext.Drain must be called on the thread that installed it.");

        var pending = _queue.Count;
        var ran = 0;
        while (ran < pending && _queue.TryDequeue(out var work))
        {
            ran++;
            try
            {
                work.callback(work.state);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return ran;
    }
}
