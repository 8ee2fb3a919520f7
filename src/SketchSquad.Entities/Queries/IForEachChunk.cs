namespace SketchSquad.Entities;

/// <summary>A body that receives a run of entities of one chunk with their component spans.</summary>
public interface IForEachChunk
{
    void Execute(in ChunkView chunk);
}
