using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Entities;

/// <summary>
/// The world's structural API: creates, changes and destroys entities. Main thread only; jobs record into
/// command buffers instead. References returned by <see cref="GetComponentRef{T}"/> are valid until the next
/// structural change.
/// </summary>
public sealed class EntityManager
{
    EntityRecord[] _records = new EntityRecord[1024];
    int _indexCount;
    int[] _free = new int[256];
    int _freeCount;
    int _liveCount;
    // Linked parts live beside the entity, one reusable array per index, so instantiation does not allocate.
    Entity[]?[] _linked = new Entity[]?[1024];
    int[] _linkedCount = new int[1024];

    readonly List<Archetype> _archetypes = new();
    readonly Dictionary<int[], Archetype> _archetypeByIds = new(ArchetypeKeyComparer.Instance);
    readonly Dictionary<string, EntityQuery> _queries = new();
    readonly List<Entity> _groupSource = new();
    readonly List<Entity> _groupCopy = new();
    readonly List<Entity> _scratch = new();
    int _iterating;
    int _commandBuffers;

    public EntityManager()
    {
        EmptyArchetype = GetOrCreateArchetype([]);
        Parallel = new ParallelRunner();
    }

    public Archetype EmptyArchetype { get; }
    public int EntityCount => _liveCount;
    internal IReadOnlyList<Archetype> Archetypes => _archetypes;
    internal ParallelRunner Parallel { get; }
    internal EntityRecord[] Records => _records;

    /// <summary>How many threads (the caller included) a parallel query may use.</summary>
    public int MaxParallelism
    {
        get => Parallel.MaxParallelism;
        set => Parallel.MaxParallelism = value;
    }

    // ---- archetypes ----

    public Archetype GetArchetype(params ReadOnlySpan<ComponentType> types)
    {
        var ids = new int[types.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = types[i].Id;
        Array.Sort(ids);
        int n = ids.Length == 0 ? 0 : 1;
        for (int i = 1; i < ids.Length; i++)
            if (ids[i] != ids[n - 1]) ids[n++] = ids[i];
        return GetOrCreateArchetype(n == ids.Length ? ids : ids[..n]);
    }

    Archetype GetOrCreateArchetype(int[] sortedIds)
    {
        if (_archetypeByIds.TryGetValue(sortedIds, out var found)) return found;
        var archetype = new Archetype(_archetypes.Count, sortedIds);
        _archetypes.Add(archetype);
        _archetypeByIds.Add(sortedIds, archetype);
        return archetype;
    }

    Archetype WithComponent(Archetype from, int id)
    {
        var to = from.AddEdge(id);
        if (to == null)
        {
            to = GetOrCreateArchetype(from.IdsWith(id));
            from.SetAddEdge(id, to);
            to.SetRemoveEdge(id, from);
        }
        return to;
    }

    Archetype WithoutComponent(Archetype from, int id)
    {
        var to = from.RemoveEdge(id);
        if (to == null)
        {
            to = GetOrCreateArchetype(from.IdsWithout(id));
            from.SetRemoveEdge(id, to);
            to.SetAddEdge(id, from);
        }
        return to;
    }

    // ---- lifetime ----

    public Entity CreateEntity() => CreateEntity(EmptyArchetype);

    public Entity CreateEntity(params ReadOnlySpan<ComponentType> types) =>
        CreateEntity(types.Length == 0 ? EmptyArchetype : GetArchetype(types));

    public Entity CreateEntity(Archetype archetype)
    {
        AssertNotIterating("create an entity");
        int index;
        if (_freeCount > 0) index = _free[--_freeCount];
        else
        {
            index = _indexCount++;
            if (index == _records.Length)
            {
                Array.Resize(ref _records, index * 2);
                Array.Resize(ref _linked, index * 2);
                Array.Resize(ref _linkedCount, index * 2);
            }
            _records[index].Version = 1;
        }
        ref var record = ref _records[index];
        var entity = new Entity(index, record.Version);
        var (chunk, row) = archetype.AddRow(entity);
        var c = chunk;
        for (int col = 0; col < archetype.DataTypes.Length; col++)
        {
            int size = archetype.DataTypes[col].Size;
            Unsafe.InitBlockUnaligned(ref c.ElementBytes(col, row, size), 0, (uint)size);
        }
        record.Archetype = archetype;
        record.Chunk = chunk;
        record.Row = row;
        _liveCount++;
        return entity;
    }

    public bool Exists(Entity entity) =>
        (uint)entity.Index < (uint)_indexCount && _records[entity.Index].Version == entity.Version &&
        _records[entity.Index].Archetype != null;

    /// <summary>Destroys the entity and, first, every linked part of it that still exists.</summary>
    public void DestroyEntity(Entity entity)
    {
        AssertNotIterating("destroy an entity");
        if (!Exists(entity)) throw new ArgumentException($"{entity} does not exist", nameof(entity));
        DestroyChecked(entity);
    }

    void DestroyChecked(Entity entity)
    {
        int index = entity.Index;
        int parts = _linkedCount[index];
        _linkedCount[index] = 0;
        RemoveEntity(index);
        // The entity is gone before its parts go, so parts that link back to it do not destroy it twice.
        if (parts > 0)
        {
            var linked = _linked[index]!;
            for (int i = 0; i < parts; i++)
                if (Exists(linked[i])) DestroyChecked(linked[i]);
        }
    }

    void RemoveEntity(int index)
    {
        ref var record = ref _records[index];
        var moved = record.Archetype!.RemoveRow(record.Chunk!, record.Row);
        if (!moved.IsNull)
        {
            _records[moved.Index].Chunk = record.Chunk;
            _records[moved.Index].Row = record.Row;
        }
        record.Archetype = null;
        record.Chunk = null;
        // Version 0 is reserved for the null handle.
        record.Version = record.Version == int.MaxValue ? 1 : record.Version + 1;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = index;
        _liveCount--;
    }

    /// <summary>Destroys every entity the query matches (with their linked parts).</summary>
    public void DestroyAll(EntityQuery query)
    {
        AssertNotIterating("destroy entities");
        _scratch.Clear();
        query.CopyEntitiesTo(_scratch);
        foreach (var e in _scratch)
            if (Exists(e)) DestroyChecked(e);
        _scratch.Clear();
    }

    // ---- components ----

    public bool HasComponent<T>(Entity entity) where T : unmanaged =>
        Exists(entity) && _records[entity.Index].Archetype!.Has(ComponentId<T>.Value);

    /// <summary>Adds the component, or overwrites its value when the entity already has it.</summary>
    public void AddComponent<T>(Entity entity, T value = default) where T : unmanaged
    {
        int id = ComponentId<T>.Value;
        ref var record = ref Located(entity);
        if (!record.Archetype!.Has(id))
        {
            AssertNotIterating("add", id);
            MoveTo(ref record, entity, WithComponent(record.Archetype, id), id, adding: true);
        }
        int slot = record.Archetype!.SlotOf(id);
        if (slot >= 0) record.Chunk!.Column<T>(slot)[record.Row] = value;
    }

    /// <summary>Removes the component; false when the entity did not have it.</summary>
    public bool RemoveComponent<T>(Entity entity) where T : unmanaged => RemoveComponent(entity, ComponentId<T>.Value);

    internal bool RemoveComponent(Entity entity, int id)
    {
        ref var record = ref Located(entity);
        if (!record.Archetype!.Has(id)) return false;
        AssertNotIterating("remove", id);
        MoveTo(ref record, entity, WithoutComponent(record.Archetype, id), id, adding: false);
        return true;
    }

    public void SetComponent<T>(Entity entity, T value) where T : unmanaged => GetComponentRef<T>(entity) = value;

    public T GetComponent<T>(Entity entity) where T : unmanaged => GetComponentRef<T>(entity);

    public ref T GetComponentRef<T>(Entity entity) where T : unmanaged
    {
        int id = ComponentId<T>.Value;
        ref var record = ref Located(entity);
        int slot = record.Archetype!.SlotOf(id);
        if (slot < 0) throw MissingComponent(entity, id, slot);
        return ref record.Chunk!.Column<T>(slot)[record.Row];
    }

    internal static Exception MissingComponent(Entity entity, int id, int slot) =>
        new InvalidOperationException(slot == Archetype.TagSlot
            ? $"{ComponentRegistry.Get(id).Type.Name} is a tag and has no value to read or write"
            : $"{entity} has no {ComponentRegistry.Get(id).Type.Name}");

    /// <summary>Adds (or overwrites) a component from raw bytes; used by command-buffer playback.</summary>
    internal void AddComponentRaw(Entity entity, int id, ReadOnlySpan<byte> data)
    {
        ref var record = ref Located(entity);
        if (!record.Archetype!.Has(id))
        {
            AssertNotIterating("add", id);
            MoveTo(ref record, entity, WithComponent(record.Archetype, id), id, adding: true);
        }
        WriteRaw(ref record, id, data);
    }

    /// <summary>Overwrites a component from raw bytes; false when the entity lacks it.</summary>
    internal bool SetComponentRaw(Entity entity, int id, ReadOnlySpan<byte> data)
    {
        ref var record = ref Located(entity);
        if (!record.Archetype!.Has(id)) return false;
        WriteRaw(ref record, id, data);
        return true;
    }

    static void WriteRaw(ref EntityRecord record, int id, ReadOnlySpan<byte> data)
    {
        int slot = record.Archetype!.SlotOf(id);
        if (slot < 0) return;
        ref byte target = ref record.Chunk!.ElementBytes(slot, record.Row, data.Length);
        Chunk.CopyElement(ref target, ref MemoryMarshal.GetReference(data), data.Length);
    }

    ref EntityRecord Located(Entity entity)
    {
        if (!Exists(entity)) throw new ArgumentException($"{entity} does not exist", nameof(entity));
        return ref _records[entity.Index];
    }

    /// <summary>Moves the entity to <paramref name="target"/>, which has the source's components and <paramref name="id"/>
    /// added or taken away.</summary>
    void MoveTo(ref EntityRecord record, Entity entity, Archetype target, int id, bool adding)
    {
        var source = record.Archetype!;
        var sourceChunk = record.Chunk!;
        var (targetChunk, row) = target.AddRow(entity);
        // Columns are in id order in both archetypes, so a data component added or taken away shifts the columns
        // after it by one; a tag shifts nothing. An added column starts zeroed.
        var shift = ColumnShift.None;
        if (adding)
        {
            int slot = target.SlotOf(id);
            if (slot >= 0)
            {
                shift = ColumnShift.Inserted(slot);
                int size = target.ColumnSizes[slot];
                Unsafe.InitBlockUnaligned(ref targetChunk.ElementBytes(slot, row, size), 0, (uint)size);
            }
        }
        else
        {
            int slot = source.SlotOf(id);
            if (slot >= 0) shift = ColumnShift.Removed(slot);
        }
        var moved = source.MoveRowTo(sourceChunk, record.Row, targetChunk, row, shift);
        if (!moved.IsNull)
        {
            _records[moved.Index].Chunk = record.Chunk;
            _records[moved.Index].Row = record.Row;
        }
        record.Archetype = target;
        record.Chunk = targetChunk;
        record.Row = row;
    }

    // ---- templates and linked parts ----

    /// <summary>Replaces the entity's linked parts: they are copied with it and destroyed with it.</summary>
    public void SetLinkedParts(Entity root, ReadOnlySpan<Entity> parts)
    {
        Located(root);
        foreach (var part in parts)
            if (!Exists(part) || part == root) throw new ArgumentException($"{part} cannot be a linked part of {root}", nameof(parts));
        int index = root.Index;
        var store = _linked[index];
        if (store == null || store.Length < parts.Length) _linked[index] = store = new Entity[Math.Max(4, parts.Length)];
        parts.CopyTo(store);
        _linkedCount[index] = parts.Length;
    }

    public void AddLinkedPart(Entity root, Entity part)
    {
        Located(root);
        if (!Exists(part) || part == root) throw new ArgumentException($"{part} cannot be a linked part of {root}", nameof(part));
        int index = root.Index;
        var store = _linked[index];
        int count = _linkedCount[index];
        if (store == null) _linked[index] = store = new Entity[4];
        else if (count == store.Length) Array.Resize(ref _linked[index], count * 2);
        _linked[index]![count] = part;
        _linkedCount[index] = count + 1;
    }

    public ReadOnlySpan<Entity> GetLinkedParts(Entity root)
    {
        Located(root);
        return _linked[root.Index].AsSpan(0, _linkedCount[root.Index]);
    }

    /// <summary>
    /// Copies the entity and its linked parts without <see cref="TemplateTag"/>. Entity fields that name a member
    /// of the copied group are pointed at the matching copy; fields naming anything else are kept.
    /// </summary>
    public Entity Instantiate(Entity template)
    {
        AssertNotIterating("instantiate a template");
        Located(template);
        _groupSource.Clear();
        _groupCopy.Clear();
        _groupSource.Add(template);
        foreach (var part in _linked[template.Index].AsSpan(0, _linkedCount[template.Index]))
            if (Exists(part) && !_groupSource.Contains(part)) _groupSource.Add(part);

        int templateTag = ComponentId<TemplateTag>.Value;
        foreach (var source in _groupSource)
        {
            var sourceArchetype = _records[source.Index].Archetype!;
            var target = sourceArchetype.Has(templateTag) ? WithoutComponent(sourceArchetype, templateTag) : sourceArchetype;
            var copy = CreateEntity(target);
            ref var from = ref _records[source.Index];
            ref var to = ref _records[copy.Index];
            var fromChunk = from.Chunk!;
            var toChunk = to.Chunk!;
            for (int col = 0; col < target.DataTypes.Length; col++)
            {
                var info = target.DataTypes[col];
                Unsafe.CopyBlockUnaligned(ref toChunk.ElementBytes(col, to.Row, info.Size),
                    ref fromChunk.ElementBytes(from.Archetype!.SlotOf(info.Id), from.Row, info.Size), (uint)info.Size);
            }
            _groupCopy.Add(copy);
        }

        foreach (var copy in _groupCopy)
        {
            ref var record = ref _records[copy.Index];
            var chunk = record.Chunk!;
            var types = record.Archetype!.DataTypes;
            for (int col = 0; col < types.Length; col++)
            {
                ref byte element = ref chunk.ElementBytes(col, record.Row, types[col].Size);
                foreach (int offset in types[col].EntityOffsets)
                {
                    ref Entity field = ref Unsafe.As<byte, Entity>(ref Unsafe.Add(ref element, offset));
                    int member = _groupSource.IndexOf(field);
                    if (member >= 0) field = _groupCopy[member];
                }
            }
        }

        var root = _groupCopy[0];
        if (_groupCopy.Count > 1) SetLinkedParts(root, CollectionsMarshal.AsSpan(_groupCopy)[1..]);
        return root;
    }

    // ---- queries and lookups ----

    public QueryBuilder Query() => new(this);

    internal EntityQuery GetOrCreateQuery(int[] all, int[] any, int[] none, bool includeTemplates)
    {
        string key = string.Join(",", all) + "|" + string.Join(",", any) + "|" + string.Join(",", none) + "|" + includeTemplates;
        if (!_queries.TryGetValue(key, out var query))
        {
            query = new EntityQuery(this, all, any, none, includeTemplates);
            _queries.Add(key, query);
        }
        return query;
    }

    public ComponentLookup<T> GetLookup<T>() where T : unmanaged => new(this);

    internal int NextCommandBufferId() => ++_commandBuffers;

    // ---- iteration guard ----

    /// <summary>Structural changes throw from here until the matching <see cref="EndIteration"/>; nests.</summary>
    public void BeginIteration() => Interlocked.Increment(ref _iterating);
    public void EndIteration() => Interlocked.Decrement(ref _iterating);
    public bool IsIterating => Volatile.Read(ref _iterating) > 0;

    void AssertNotIterating(string what, int componentId = -1)
    {
        if (Volatile.Read(ref _iterating) > 0) throw IteratingError(what, componentId);
    }

    static InvalidOperationException IteratingError(string what, int componentId)
    {
        if (componentId >= 0) what += " " + ComponentRegistry.Get(componentId).Type.Name;
        return new InvalidOperationException(
            $"cannot {what} while a query is iterating: record the change in a command buffer and play it back after the loop");
    }
}
