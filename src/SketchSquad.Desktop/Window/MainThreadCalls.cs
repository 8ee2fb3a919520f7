namespace SketchSquad.Desktop.Window;

/// <summary>
/// Carries calls that must run on the window's thread (the window library is not thread-safe) from the simulation
/// thread, which waits for the result. The window's thread runs them whenever it waits, so a caller waits at most a
/// frame's drawing.
/// </summary>
sealed class MainThreadCalls
{
    readonly int _owner = Environment.CurrentManagedThreadId;
    readonly object _gate = new();
    readonly ManualResetEventSlim _answered = new(false);
    Func<object?>? _pending;
    object? _result;
    Exception? _fault;

    public bool OnOwnerThread => Environment.CurrentManagedThreadId == _owner;

    /// <summary>Runs <paramref name="call"/> on the window's thread and returns its result.</summary>
    public T Invoke<T>(Func<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (OnOwnerThread) return call();
        // One caller at a time: the game has a single thread, but nothing here should rely on it.
        lock (_gate)
        {
            _answered.Reset();
            Volatile.Write(ref _pending, () => call());
            _answered.Wait();
            var (result, fault) = (_result, _fault);
            _result = null;
            _fault = null;
            if (fault is not null) throw new InvalidOperationException($"a call on the window's thread failed: {fault.Message}", fault);
            return (T)result!;
        }
    }

    /// <summary>Runs the waiting call, if any; on the window's thread only.</summary>
    public void RunPending()
    {
        var call = Interlocked.Exchange(ref _pending, null);
        if (call is null) return;
        try
        {
            _result = call();
        }
        catch (Exception e)
        {
            _fault = e;
        }
        _answered.Set();
    }
}
