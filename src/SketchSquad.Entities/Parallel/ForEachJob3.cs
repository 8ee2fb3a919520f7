using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

sealed class ForEachJob3<TBody, T1, T2, T3> : ParallelJob
    where TBody : struct, IForEach<T1, T2, T3>
    where T1 : unmanaged
    where T2 : unmanaged
    where T3 : unmanaged
{
    public TBody Body;
    public int Id1; public int Id2; public int Id3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void RunBatch(in Batch batch)
    {
        // Each batch works on its own copy, as each worker would.
        var body = Body;
        ForEachLoops.Run<TBody, T1, T2, T3>(ref body, batch.Chunk, EntityQuery.SlotFor(batch.Archetype, Id1), EntityQuery.SlotFor(batch.Archetype, Id2), EntityQuery.SlotFor(batch.Archetype, Id3), batch.Start, batch.Count, batch.FirstIndex);
    }
}
