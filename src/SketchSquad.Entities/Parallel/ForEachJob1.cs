using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

sealed class ForEachJob1<TBody, T1> : ParallelJob
    where TBody : struct, IForEach<T1>
    where T1 : unmanaged
{
    public TBody Body;
    public int Id1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void RunBatch(in Batch batch)
    {
        // Each batch works on its own copy, as each worker would.
        var body = Body;
        ForEachLoops.Run<TBody, T1>(ref body, batch.Chunk, EntityQuery.SlotFor(batch.Archetype, Id1), batch.Start, batch.Count, batch.FirstIndex);
    }
}
