using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

sealed class ForEachJob2<TBody, T1, T2> : ParallelJob
    where TBody : struct, IForEach<T1, T2>
    where T1 : unmanaged
    where T2 : unmanaged
{
    public TBody Body;
    public int Id1; public int Id2;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void RunBatch(in Batch batch)
    {
        // Each batch works on its own copy, as each worker would.
        var body = Body;
        ForEachLoops.Run<TBody, T1, T2>(ref body, batch.Chunk, EntityQuery.SlotFor(batch.Archetype, Id1), EntityQuery.SlotFor(batch.Archetype, Id2), batch.Start, batch.Count, batch.FirstIndex);
    }
}
