using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace SketchSquad.Physics.Space;

/// <summary>A run of list indices [Start, End) handed to one worker.</summary>
readonly record struct IndexRange(int Start, int End);

/// <summary>
/// The engine's worker threads, lent to the bridge's passes over bodies between steps. A pass cut the way the
/// engine cuts its body list lands each run on the thread that stepped those bodies, whose cache still holds them;
/// the same copy made on threads of our own cost the next step a fifth of its time in fetching every body back.
/// The workers are shared by every world of the process: take <see cref="Gate"/> around any use.
/// </summary>
static class EngineThreads
{
    /// <summary>The engine's own step cuts its body lists into runs of about this many.</summary>
    public const int BodiesPerRun = 256;

    public static readonly Lock Gate = new();

    /// <summary>Queues [0, count) cut as the engine cuts a body list of that length: run i goes to worker i.</summary>
    public static void Queue(int count, Action<IndexRange> action)
    {
        var pool = JThreadPool.Instance;
        int runs = Math.Min(count / BodiesPerRun + 1, pool.ThreadCount);
        int size = count / runs, extra = count % runs;
        for (int run = 0; run < runs; run++)
        {
            int start = run * size + Math.Min(run, extra);
            pool.AddTask(action, new IndexRange(start, start + size + (run < extra ? 1 : 0)));
        }
    }

    /// <summary>Lets the workers sleep; they spin while awake.</summary>
    public static void Park()
    {
        if (JThreadPool.InstanceInitialized) JThreadPool.Instance.PauseWorkers();
    }

    /// <summary>Runs everything queued, the calling thread taking part; <paramref name="park"/> lets the workers sleep after.</summary>
    public static void Run(bool park)
    {
        var pool = JThreadPool.Instance;
        try
        {
            pool.Execute();
        }
        finally
        {
            if (park) pool.PauseWorkers();
        }
    }
}
