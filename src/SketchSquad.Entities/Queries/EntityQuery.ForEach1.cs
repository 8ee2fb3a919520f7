using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

public sealed partial class EntityQuery
{
    /// <summary>Runs the body for every matched entity, chunk by chunk, on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEach<TBody, T1>(ref TBody body)
        where TBody : struct, IForEach<T1>
        where T1 : unmanaged
    {
        Refresh();
        int id1 = ComponentId<T1>.Value;
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            {
                if (archetype.Chunks.Count == 0) continue;
                int s1 = SlotFor(archetype, id1);
                foreach (var chunk in archetype.Chunks)
                {
                    ForEachLoops.Run<TBody, T1>(ref body, chunk, s1, 0, chunk.Count, index);
                    index += chunk.Count;
                }
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs copies of the body over batches of chunks on the thread pool and returns when all are done.
    /// Small queries run inline. Writes to the body's own fields are not seen by the caller.
    /// </summary>
    public void ParallelForEach<TBody, T1>(in TBody body)
        where TBody : struct, IForEach<T1>
        where T1 : unmanaged
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEach<TBody, T1>(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ForEachJob1<TBody, T1>>();
        job.Body = body;
        job.Id1 = ComponentId<T1>.Value;
        RunParallel(job, total);
    }
}
