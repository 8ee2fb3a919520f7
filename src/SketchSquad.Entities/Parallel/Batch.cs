namespace SketchSquad.Entities;

/// <summary>A run of rows of one chunk handed to one worker.</summary>
struct Batch
{
    public Archetype Archetype;
    public Chunk Chunk;
    public int Start;
    public int Count;
    public int FirstIndex;
}
