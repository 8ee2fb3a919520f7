using System.Runtime.ExceptionServices;

namespace SketchSquad.Entities;

/// <summary>
/// One reusable parallel pass: the caller and a few worker threads claim batches until none are left. The caller
/// waits for every helper to leave before returning, so a job object is never shared by two passes.
/// </summary>
abstract class ParallelJob : IThreadPoolWorkItem
{
    readonly ManualResetEventSlim _done = new(false);
    ParallelRunner? _runner;
    int _next;
    int _helpersLeft;
    Exception? _error;

    // The event makes its kernel handle lazily, the first time a wait really blocks: make it now, so that
    // blocking for the first time in some later frame does not allocate.
    protected ParallelJob() => _ = _done.WaitHandle;

    protected abstract void RunBatch(in Batch batch);

    internal void Run(ParallelRunner runner, int helpers)
    {
        _runner = runner;
        _next = 0;
        _error = null;
        if (helpers > 0)
        {
            _helpersLeft = helpers;
            _done.Reset();
            for (int i = 0; i < helpers; i++) WorkerPool.Queue(this, helpers);
        }
        Drain();
        if (helpers > 0) _done.Wait();
        _runner = null;
        var error = _error;
        _error = null;
        if (error != null) ExceptionDispatchInfo.Throw(error);
    }

    void IThreadPoolWorkItem.Execute()
    {
        Drain();
        if (Interlocked.Decrement(ref _helpersLeft) == 0) _done.Set();
    }

    void Drain()
    {
        var batches = _runner!.Batches;
        int count = _runner.BatchCount;
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= count) return;
            try
            {
                RunBatch(in batches[i]);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
                // Stop handing out work; the pass fails as a whole.
                Interlocked.Exchange(ref _next, count);
            }
        }
    }
}
