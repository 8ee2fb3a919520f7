using System.Runtime.ExceptionServices;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The one thread the game runs on while the window's thread draws: it takes one piece of work at a time, so the
/// game never sees two threads. A fault in the work comes back to the caller of <see cref="End"/> as it was thrown.
/// </summary>
sealed class SimulationThread : IDisposable
{
    // Game code recurses through scene trees and content; the default stack of a new thread is smaller than the main one's.
    const int StackBytes = 16 * 1024 * 1024;

    readonly Thread _thread;
    readonly SemaphoreSlim _start = new(0);
    readonly ManualResetEventSlim _done = new(true);
    Action? _work;
    ExceptionDispatchInfo? _fault;
    volatile bool _stopping;

    public SimulationThread(string name = "simulation")
    {
        _thread = new Thread(Work, StackBytes) { Name = name, IsBackground = true };
        _thread.Start();
    }

    public bool IsBusy => !_done.IsSet;

    /// <summary>Starts <paramref name="work"/> on the thread; the previous work must have ended.</summary>
    public void Begin(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (IsBusy) throw new InvalidOperationException("the simulation thread is still busy with the previous work");
        _work = work;
        _done.Reset();
        _start.Release();
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> for the work to end; true once it has.</summary>
    public bool Wait(int milliseconds) => _done.Wait(milliseconds);

    /// <summary>Waits for the work to end and rethrows what it threw.</summary>
    public void End()
    {
        _done.Wait();
        var fault = _fault;
        _fault = null;
        fault?.Throw();
    }

    /// <summary>Runs <paramref name="work"/> on the thread and waits for it.</summary>
    public void Run(Action work)
    {
        Begin(work);
        End();
    }

    public T Run<T>(Func<T> work)
    {
        T result = default!;
        // An action in full: a lambda that assigns would pick this overload again.
        Run(new Action(() => result = work()));
        return result;
    }

    void Work()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            try
            {
                _work!();
            }
            catch (Exception e)
            {
                _fault = ExceptionDispatchInfo.Capture(e);
            }
            _work = null;
            _done.Set();
        }
    }

    /// <summary>Lets the current work end, then stops the thread.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        _done.Wait();
        _stopping = true;
        _start.Release();
        _thread.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
