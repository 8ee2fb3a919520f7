using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace SketchSquad.Physics.Space;

/// <summary>The worker threads that every physics world of the process shares for its steps and passes.</summary>
public static class PhysicsThreads
{
    public static int WorkerCount
    {
        get
        {
            lock (EngineThreads.Gate) return JThreadPool.Instance.ThreadCount;
        }
    }

    /// <summary>Changes how many threads the steps use (the stepping thread counted); waits for a running step.</summary>
    public static void SetWorkerCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        lock (EngineThreads.Gate)
        {
            JThreadPool.Instance.ChangeThreadCount(count);
            JThreadPool.Instance.PauseWorkers();
        }
    }
}
