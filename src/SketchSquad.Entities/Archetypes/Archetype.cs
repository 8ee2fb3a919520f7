namespace SketchSquad.Entities;

/// <summary>One combination of component types and the chunks of the entities that have exactly it.</summary>
public sealed class Archetype
{
    internal const int TagSlot = -2;
    internal const int Absent = -1;
    // Large chunks keep iteration close to plain arrays; the first chunk grows up to it so that small
    // archetypes (templates, singletons) stay small.
    internal const int MaxChunkCapacity = 16 * 1024;
    const int FirstChunkCapacity = 8;

    readonly ComponentType[] _types;
    // Indexed by component id: column index, TagSlot or Absent.
    readonly int[] _slotById;
    internal readonly ComponentInfo[] DataTypes;
    // DataTypes' sizes, for the loops that copy rows.
    internal readonly int[] ColumnSizes;
    internal readonly List<Chunk> Chunks = new();
    // Where adding or removing a component id leads, indexed by id and filled on first use.
    Archetype?[] _addEdges = [];
    Archetype?[] _removeEdges = [];
    internal readonly int Ordinal;
    // Chunks emptied at the end of the list, kept for the next time the archetype grows: a crowd that moves
    // between archetypes every frame would otherwise free and allocate large chunks every frame. The archetype
    // holds on to as many chunks as it ever used at once.
    readonly Stack<Chunk> _spares = new();

    internal Archetype(int ordinal, int[] sortedIds)
    {
        Ordinal = ordinal;
        _types = new ComponentType[sortedIds.Length];
        int maxId = -1;
        var data = new List<ComponentInfo>();
        for (int i = 0; i < sortedIds.Length; i++)
        {
            _types[i] = new ComponentType(sortedIds[i]);
            maxId = Math.Max(maxId, sortedIds[i]);
        }
        _slotById = new int[maxId + 1];
        Array.Fill(_slotById, Absent);
        foreach (int id in sortedIds)
        {
            var info = ComponentRegistry.Get(id);
            if (info.IsTag) _slotById[id] = TagSlot;
            else
            {
                _slotById[id] = data.Count;
                data.Add(info);
            }
        }
        DataTypes = data.ToArray();
        ColumnSizes = DataTypes.Select(info => info.Size).ToArray();
        IsTemplate = Has(ComponentId<TemplateTag>.Value);
    }

    public ReadOnlySpan<ComponentType> Types => _types;
    public bool IsTemplate { get; }

    public int EntityCount
    {
        get
        {
            int n = 0;
            foreach (var chunk in Chunks) n += chunk.Count;
            return n;
        }
    }

    public bool Has(int componentId) => componentId < _slotById.Length && _slotById[componentId] != Absent;

    /// <summary>Column of a data component, TagSlot for a tag, Absent when missing.</summary>
    internal int SlotOf(int componentId) => componentId < _slotById.Length ? _slotById[componentId] : Absent;

    internal int[] IdsWith(int id)
    {
        var ids = new int[_types.Length + 1];
        int k = 0;
        bool placed = false;
        foreach (var t in _types)
        {
            if (!placed && id < t.Id) { ids[k++] = id; placed = true; }
            ids[k++] = t.Id;
        }
        if (!placed) ids[k] = id;
        return ids;
    }

    internal int[] IdsWithout(int id)
    {
        var ids = new int[_types.Length - 1];
        int k = 0;
        foreach (var t in _types)
            if (t.Id != id) ids[k++] = t.Id;
        return ids;
    }

    /// <summary>Appends a row for <paramref name="entity"/>; returns its chunk and row.</summary>
    internal (Chunk chunk, int row) AddRow(Entity entity)
    {
        Chunk last;
        if (Chunks.Count == 0)
        {
            last = new Chunk(this, FirstChunkCapacity);
            Chunks.Add(last);
        }
        else
        {
            last = Chunks[^1];
            if (last.Count == last.Capacity)
            {
                if (last.Capacity < MaxChunkCapacity) last.Grow(this, Math.Min(MaxChunkCapacity, last.Capacity * 2));
                else
                {
                    last = _spares.Count > 0 ? _spares.Pop() : new Chunk(this, MaxChunkCapacity);
                    Chunks.Add(last);
                }
            }
        }
        int row = last.Count++;
        last.Entities[row] = entity;
        return (last, row);
    }

    /// <summary>
    /// Fills the hole at (chunk, row) with the archetype's last row so every chunk but the last stays full.
    /// Returns the entity that moved into the hole, or Null when the removed row was the last one.
    /// </summary>
    internal Entity RemoveRow(Chunk hole, int row)
    {
        var last = Chunks[^1];
        int lastRow = last.Count - 1;
        Entity moved = Entity.Null;
        if (hole != last || row != lastRow)
        {
            moved = last.Entities[lastRow];
            hole.Entities[row] = moved;
            var sizes = ColumnSizes;
            for (int c = 0; c < sizes.Length; c++)
            {
                int size = sizes[c];
                Chunk.CopyElement(ref hole.ElementBytes(c, row, size), ref last.ElementBytes(c, lastRow, size), size);
            }
        }
        return ShrinkAfterRemoval(last, moved);
    }

    /// <summary>
    /// <see cref="RemoveRow(Chunk, int)"/> for a row that moves to an archetype one component away: each column is
    /// copied out to the target's row and filled from the last row in one pass, while its cache lines are at hand.
    /// </summary>
    internal Entity MoveRowTo(Chunk hole, int row, Chunk targetChunk, int targetRow, ColumnShift shift)
    {
        var last = Chunks[^1];
        int lastRow = last.Count - 1;
        bool fill = hole != last || row != lastRow;
        var sizes = ColumnSizes;
        for (int c = 0; c < sizes.Length; c++)
        {
            int size = sizes[c];
            ref byte element = ref hole.ElementBytes(c, row, size);
            if (c != shift.Dropped)
                Chunk.CopyElement(ref targetChunk.ElementBytes(c >= shift.From ? c + shift.By : c, targetRow, size), ref element, size);
            if (fill) Chunk.CopyElement(ref element, ref last.ElementBytes(c, lastRow, size), size);
        }
        Entity moved = Entity.Null;
        if (fill)
        {
            moved = last.Entities[lastRow];
            hole.Entities[row] = moved;
        }
        return ShrinkAfterRemoval(last, moved);
    }

    Entity ShrinkAfterRemoval(Chunk last, Entity moved)
    {
        last.Count--;
        if (last.Count == 0 && Chunks.Count > 1)
        {
            _spares.Push(last);
            Chunks.RemoveAt(Chunks.Count - 1);
        }
        return moved;
    }

    internal Archetype? AddEdge(int id) => id < _addEdges.Length ? _addEdges[id] : null;
    internal Archetype? RemoveEdge(int id) => id < _removeEdges.Length ? _removeEdges[id] : null;
    internal void SetAddEdge(int id, Archetype to) => Set(ref _addEdges, id, to);
    internal void SetRemoveEdge(int id, Archetype to) => Set(ref _removeEdges, id, to);

    static void Set(ref Archetype?[] edges, int id, Archetype to)
    {
        if (id >= edges.Length) Array.Resize(ref edges, Math.Max(id + 1, ComponentRegistry.Count));
        edges[id] = to;
    }

    public override string ToString() => "[" + string.Join(", ", _types) + "]";
}
