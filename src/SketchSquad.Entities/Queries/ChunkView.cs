namespace SketchSquad.Entities;

/// <summary>A run of rows of one chunk: its entities, component spans, and the query index of its first row.</summary>
public readonly ref struct ChunkView
{
    readonly Archetype _archetype;
    readonly Chunk _chunk;
    readonly int _start;

    internal ChunkView(Archetype archetype, Chunk chunk, int start, int count, int firstIndex)
    {
        _archetype = archetype;
        _chunk = chunk;
        _start = start;
        Count = count;
        FirstIndex = firstIndex;
    }

    public int Count { get; }
    /// <summary>Query index of the first row; row i has index FirstIndex + i.</summary>
    public int FirstIndex { get; }
    public ReadOnlySpan<Entity> Entities => new(_chunk.Entities, _start, Count);
    public bool Has<T>() where T : unmanaged => _archetype.Has(ComponentId<T>.Value);

    public Span<T> Get<T>() where T : unmanaged
    {
        int id = ComponentId<T>.Value;
        int slot = _archetype.SlotOf(id);
        if (slot < 0) throw EntityManager.MissingComponent(Entity.Null, id, slot);
        return new Span<T>(_chunk.Column<T>(slot), _start, Count);
    }
}
