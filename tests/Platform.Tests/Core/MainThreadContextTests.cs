/*
 * Checks how MainThreadContext moves work onto one thread. Install makes it the current
 * synchronization context, so awaited continuations and posted callbacks queue up until that
 * thread calls Drain, which returns how many callbacks it ran. Send takes another path: it runs
 * inline on the main thread, and from a worker it blocks until a drain has run the callback.
 */
using Platform.Core;

namespace Platform.Tests.Core;

// Each test installs the context itself: the test runner sets its own context around the test
// method (and restores it afterwards), so installing in the constructor would be overridden.
public sealed class MainThreadContextTests
{
    readonly MainThreadContext _context = new();

    [Fact]
    public void AContinuationFromAWorkerRunsOnTheDrainingThreadOnlyAtADrain()
    {
        _context.Install();
        var mainThread = Environment.CurrentManagedThreadId;
        var signal = new TaskCompletionSource();
        var ranOn = -1;

        async Task AwaitWorker()
        {
            await signal.Task;
            ranOn = Environment.CurrentManagedThreadId;
        }

        var flow = AwaitWorker();
        // SetResult runs on the worker, but the await captured the installed context, so the
        // continuation is posted instead of running there. Join ensures the post has happened
        // before the assertions below.
        var worker = new Thread(() => signal.SetResult());
        worker.Start();
        worker.Join();

        Assert.Equal(-1, ranOn);
        Assert.False(flow.IsCompleted);
        Assert.Equal(1, _context.Drain());
        Assert.Equal(mainThread, ranOn);
        Assert.True(flow.IsCompleted);
        Assert.True(_context.isMainThread);
    }

    [Fact]
    public void WorkPostedDuringADrainWaitsForTheNext()
    {
        _context.Install();
        var runs = 0;
        void Again(object? _)
        {
            runs++;
            _context.Post(Again, null);
        }
        // Again posts itself on every run, so a drain that ran until the queue was empty would not
        // return. Two drains of one callback each give runs == 2.
        _context.Post(Again, null);

        Assert.Equal(1, _context.Drain());
        Assert.Equal(1, _context.Drain());
        Assert.Equal(2, runs);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheRestStillRun()
    {
        _context.Install();
        using var capture = new LogCapture();
        var ran = new List<int>();
        _context.Post(_ => ran.Add(1), null);
        _context.Post(_ => throw new InvalidOperationException("callback broke"), null);
        _context.Post(_ => ran.Add(3), null);

        // The throwing callback counts too: three callbacks ran, though the list holds just 1 and
        // 3.
        Assert.Equal(3, _context.Drain());

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Equal("callback broke", Assert.Single(capture.At(LogLevel.Exception)).message);
    }

    [Fact]
    public void SendRunsInlineOnTheMainThread()
    {
        _context.Install();
        var ran = false;
        _context.Send(_ => ran = true, null);

        Assert.True(ran);
        // Zero shows that Send ran the callback directly and left nothing queued.
        Assert.Equal(0, _context.Drain());
    }

    [Fact]
    public void SendFromAWorkerWaitsForADrainAndGetsItsException()
    {
        _context.Install();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var workerIsMain = true;
        Exception? received = null;
        var worker = new Thread(() =>
        {
            workerIsMain = _context.isMainThread;
            _context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            try
            {
                // The callback throws inside Drain on the main thread, yet the exception surfaces
                // here, in the worker that called Send.
                _context.Send(_ => throw new InvalidOperationException("sent work broke"), null);
            }
            catch (InvalidOperationException e)
            {
                received = e;
            }
        });
        worker.Start();

        // The worker is blocked in Send until the main thread drains.
        while (!worker.Join(0))
            _context.Drain();

        Assert.False(workerIsMain);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal("sent work broke", received?.Message);
    }
}
