namespace SketchSquad.Entities;

/// <summary>Splits a query into batches and runs reusable jobs over them on the thread pool.</summary>
sealed class ParallelRunner
{
    // Below this many entities the hand-off costs more than it saves.
    internal const int InlineBelow = 4096;
    const int MinBatchSize = 1024;
    // More batches than workers, so a slow or late worker does not hold up the pass.
    const int BatchesPerWorker = 4;

    readonly Dictionary<Type, ParallelJob> _jobs = new();
    bool _running;
    internal Batch[] Batches = new Batch[64];
    internal int BatchCount;

    // Fewer workers than cores: asking every core to join a pass stalls on whichever is busy elsewhere.
    public int MaxParallelism { get; set; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    internal TJob Job<TJob>() where TJob : ParallelJob, new()
    {
        if (!_jobs.TryGetValue(typeof(TJob), out var job)) _jobs.Add(typeof(TJob), job = new TJob());
        return (TJob)job;
    }

    /// <summary>Whether a pass over <paramref name="total"/> entities should run on the caller's thread alone.</summary>
    internal bool ShouldInline(int total) => total < InlineBelow || MaxParallelism <= 1 || _running || WorkerPool.IsWorkerThread;

    internal void Run(ParallelJob job, List<Archetype> matched, int total)
    {
        int participants = MaxParallelism;
        int batchSize = Math.Max(MinBatchSize, (total + participants * BatchesPerWorker - 1) / (participants * BatchesPerWorker));
        BatchCount = 0;
        int index = 0;
        foreach (var archetype in matched)
        foreach (var chunk in archetype.Chunks)
        {
            for (int start = 0; start < chunk.Count; start += batchSize)
            {
                if (BatchCount == Batches.Length) Array.Resize(ref Batches, Batches.Length * 2);
                int count = Math.Min(batchSize, chunk.Count - start);
                Batches[BatchCount++] = new Batch
                {
                    Archetype = archetype, Chunk = chunk, Start = start, Count = count, FirstIndex = index,
                };
                index += count;
            }
        }
        _running = true;
        try
        {
            job.Run(this, Math.Min(participants - 1, BatchCount - 1));
        }
        finally
        {
            _running = false;
            Array.Clear(Batches, 0, BatchCount);
        }
    }
}
