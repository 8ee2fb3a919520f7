namespace SketchSquad.Entities;

struct EntityRecord
{
    // Null while the index is free.
    public Archetype? Archetype;
    public Chunk? Chunk;
    public int Row;
    // The live entity's version, or the version the next entity at this index will get.
    public int Version;
}
