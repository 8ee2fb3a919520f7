namespace SketchSquad.Entities;

sealed class ChunkJob<TBody> : ParallelJob where TBody : struct, IForEachChunk
{
    public TBody Body;

    protected override void RunBatch(in Batch batch)
    {
        var body = Body;
        body.Execute(new ChunkView(batch.Archetype, batch.Chunk, batch.Start, batch.Count, batch.FirstIndex));
    }
}
