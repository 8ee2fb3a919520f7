using System.Runtime.ExceptionServices;

namespace SketchSquad.Physics.Bridge;

/// <summary>
/// One thread of our own that runs a fixed piece of work when started, so that it overlaps whatever the caller
/// does until <see cref="Wait"/>. A failure is thrown from <see cref="Wait"/>, on the caller's thread.
/// </summary>
sealed class BackgroundWork : IDisposable
{
    readonly Action _work;
    // Two semaphores rather than an event: an event makes its lock object the first time a wait blocks, which
    // shows up as garbage in a steady step.
    readonly SemaphoreSlim _start = new(0);
    readonly SemaphoreSlim _done = new(0);
    volatile bool _running;
    ExceptionDispatchInfo? _failure;
    volatile bool _disposed;

    public BackgroundWork(Action work, string name)
    {
        _work = work;
        new Thread(Loop) { IsBackground = true, Name = name }.Start();
    }

    public bool Running => _running;

    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_running) throw new InvalidOperationException("the work is already running");
        _running = true;
        _start.Release();
    }

    /// <summary>Returns once the work started last has finished; at once when none is running.</summary>
    public void Wait()
    {
        if (!_running) return;
        _done.Wait();
        _running = false;
        if (_failure is not { } failure) return;
        _failure = null;
        failure.Throw();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Wait();
        _disposed = true;
        _start.Release();
    }

    void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_disposed) return;
            try
            {
                _work();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _done.Release();
            }
        }
    }
}
