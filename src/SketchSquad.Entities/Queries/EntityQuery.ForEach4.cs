using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

public sealed partial class EntityQuery
{
    /// <summary>Runs the body for every matched entity, chunk by chunk, on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEach<TBody, T1, T2, T3, T4>(ref TBody body)
        where TBody : struct, IForEach<T1, T2, T3, T4>
        where T1 : unmanaged
        where T2 : unmanaged
        where T3 : unmanaged
        where T4 : unmanaged
    {
        Refresh();
        int id1 = ComponentId<T1>.Value;
        int id2 = ComponentId<T2>.Value;
        int id3 = ComponentId<T3>.Value;
        int id4 = ComponentId<T4>.Value;
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            {
                if (archetype.Chunks.Count == 0) continue;
                int s1 = SlotFor(archetype, id1), s2 = SlotFor(archetype, id2), s3 = SlotFor(archetype, id3), s4 = SlotFor(archetype, id4);
                foreach (var chunk in archetype.Chunks)
                {
                    ForEachLoops.Run<TBody, T1, T2, T3, T4>(ref body, chunk, s1, s2, s3, s4, 0, chunk.Count, index);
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
    public void ParallelForEach<TBody, T1, T2, T3, T4>(in TBody body)
        where TBody : struct, IForEach<T1, T2, T3, T4>
        where T1 : unmanaged
        where T2 : unmanaged
        where T3 : unmanaged
        where T4 : unmanaged
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEach<TBody, T1, T2, T3, T4>(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ForEachJob4<TBody, T1, T2, T3, T4>>();
        job.Body = body;
        job.Id1 = ComponentId<T1>.Value;
        job.Id2 = ComponentId<T2>.Value;
        job.Id3 = ComponentId<T3>.Value;
        job.Id4 = ComponentId<T4>.Value;
        RunParallel(job, total);
    }
}
