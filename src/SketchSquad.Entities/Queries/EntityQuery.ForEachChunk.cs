using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

public sealed partial class EntityQuery
{
    /// <summary>Runs the body once per chunk (all its rows) on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEachChunk<TBody>(ref TBody body) where TBody : struct, IForEachChunk
    {
        Refresh();
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            foreach (var chunk in archetype.Chunks)
            {
                if (chunk.Count == 0) continue;
                body.Execute(new ChunkView(archetype, chunk, 0, chunk.Count, index));
                index += chunk.Count;
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs the body over the rows [start, start + count) of the query, on the calling thread, for passes that
    /// are cut up by a scheduler of the caller's own. Read <see cref="Count"/> on the owning thread inside an
    /// iteration (<see cref="EntityManager.BeginIteration"/>) first: the archetype list is then settled, and any
    /// thread may take a range until the iteration ends.
    /// </summary>
    public void ForEachChunkInRange<TBody>(ref TBody body, int start, int count) where TBody : struct, IForEachChunk
    {
        if (!_manager.IsIterating) throw new InvalidOperationException("ranges of a query are walked only inside an iteration");
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int end = start + count;
        int index = 0;
        foreach (var archetype in _matched)
        foreach (var chunk in archetype.Chunks)
        {
            int first = Math.Max(start, index), last = Math.Min(end, index + chunk.Count);
            if (first < last) body.Execute(new ChunkView(archetype, chunk, first - index, last - first, first));
            index += chunk.Count;
            if (index >= end) return;
        }
    }

    /// <summary>Runs copies of the body over batches of rows on the thread pool; returns when all are done.</summary>
    public void ParallelForEachChunk<TBody>(in TBody body) where TBody : struct, IForEachChunk
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEachChunk(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ChunkJob<TBody>>();
        job.Body = body;
        RunParallel(job, total);
    }
}
