using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

sealed class ForEachJob4<TBody, T1, T2, T3, T4> : ParallelJob
    where TBody : struct, IForEach<T1, T2, T3, T4>
    where T1 : unmanaged
    where T2 : unmanaged
    where T3 : unmanaged
    where T4 : unmanaged
{
    public TBody Body;
    public int Id1; public int Id2; public int Id3; public int Id4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void RunBatch(in Batch batch)
    {
        // Each batch works on its own copy, as each worker would.
        var body = Body;
        ForEachLoops.Run<TBody, T1, T2, T3, T4>(ref body, batch.Chunk, EntityQuery.SlotFor(batch.Archetype, Id1), EntityQuery.SlotFor(batch.Archetype, Id2), EntityQuery.SlotFor(batch.Archetype, Id3), EntityQuery.SlotFor(batch.Archetype, Id4), batch.Start, batch.Count, batch.FirstIndex);
    }
}
