namespace SketchSquad.Entities;

/// <summary>
/// A few background threads of our own that run the helpers of parallel passes. The shared thread pool's global
/// queue grows a new segment whenever it is busy, which shows up as garbage in an otherwise allocation-free
/// frame; this queue is a fixed ring, and a full ring hands the overflow to the shared pool.
/// </summary>
static class WorkerPool
{
    const int Capacity = 256;

    static readonly object Gate = new();
    static readonly IThreadPoolWorkItem?[] Ring = new IThreadPoolWorkItem?[Capacity];
    static readonly SemaphoreSlim Ready = new(0);
    static int _head;
    static int _count;
    static int _threads;

    [ThreadStatic] static bool _isWorker;

    /// <summary>Whether the calling thread is one of the pool's: a pass started there runs inline, never waits on its peers.</summary>
    public static bool IsWorkerThread => _isWorker;

    /// <summary>At most as many threads as the largest pass ever asked for, and never more than the cores less one.</summary>
    internal static int ThreadLimit { get; } = Math.Max(1, Environment.ProcessorCount - 1);

    public static void Queue(IThreadPoolWorkItem item, int wantedThreads)
    {
        EnsureThreads(Math.Min(wantedThreads, ThreadLimit));
        bool queued = false;
        lock (Gate)
        {
            if (_count < Capacity)
            {
                Ring[(_head + _count) % Capacity] = item;
                _count++;
                queued = true;
            }
        }
        if (queued) Ready.Release();
        else ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false);
    }

    static void EnsureThreads(int wanted)
    {
        if (Volatile.Read(ref _threads) >= wanted) return;
        lock (Gate)
        {
            while (_threads < wanted)
            {
                var thread = new Thread(Work) { IsBackground = true, Name = "entity worker " + _threads };
                thread.Start();
                _threads++;
            }
        }
    }

    static void Work()
    {
        _isWorker = true;
        while (true)
        {
            Ready.Wait();
            IThreadPoolWorkItem? item;
            lock (Gate)
            {
                item = Ring[_head];
                Ring[_head] = null;
                _head = (_head + 1) % Capacity;
                _count--;
            }
            item?.Execute();
        }
    }
}
