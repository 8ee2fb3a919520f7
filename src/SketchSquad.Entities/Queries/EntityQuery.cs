using System.Buffers;

namespace SketchSquad.Entities;

/// <summary>
/// The entities whose archetype has every component of the all filter, at least one of the any filter (when given)
/// and none of the none filter. Templates are skipped unless asked for. Cached by the world: build it once.
/// Matching, copying out and singletons live here; each arity of the per-entity passes has its own file.
/// </summary>
public sealed partial class EntityQuery
{
    readonly EntityManager _manager;
    readonly int[] _all;
    readonly int[] _any;
    readonly int[] _none;
    readonly bool _includeTemplates;
    readonly List<Archetype> _matched = new();
    int _archetypesSeen;

    internal EntityQuery(EntityManager manager, int[] all, int[] any, int[] none, bool includeTemplates)
    {
        _manager = manager;
        _all = all;
        _any = any;
        _none = none;
        _includeTemplates = includeTemplates;
    }

    public EntityManager Manager => _manager;

    public int Count
    {
        get
        {
            Refresh();
            int n = 0;
            foreach (var archetype in _matched)
            foreach (var chunk in archetype.Chunks)
                n += chunk.Count;
            return n;
        }
    }

    public bool IsEmpty
    {
        get
        {
            Refresh();
            foreach (var archetype in _matched)
            foreach (var chunk in archetype.Chunks)
                if (chunk.Count > 0) return false;
            return true;
        }
    }

    public bool Matches(Entity entity)
    {
        if (!_manager.Exists(entity)) return false;
        Refresh();
        return _matched.Contains(_manager.Records[entity.Index].Archetype!);
    }

    // New archetypes only ever get appended, so matching picks up where it stopped.
    void Refresh()
    {
        var archetypes = _manager.Archetypes;
        for (; _archetypesSeen < archetypes.Count; _archetypesSeen++)
            if (Accepts(archetypes[_archetypesSeen])) _matched.Add(archetypes[_archetypesSeen]);
    }

    bool Accepts(Archetype archetype)
    {
        if (!_includeTemplates && archetype.IsTemplate) return false;
        foreach (int id in _all)
            if (!archetype.Has(id)) return false;
        foreach (int id in _none)
            if (archetype.Has(id)) return false;
        if (_any.Length == 0) return true;
        foreach (int id in _any)
            if (archetype.Has(id)) return true;
        return false;
    }

    internal static int SlotFor(Archetype archetype, int id)
    {
        int slot = archetype.SlotOf(id);
        if (slot >= 0) return slot;
        var name = ComponentRegistry.Get(id).Type.Name;
        throw new InvalidOperationException(slot == Archetype.TagSlot
            ? $"{name} is a tag: filter on it, it has no values to iterate"
            : $"entities of {archetype} have no {name}: add it to the query's all filter to iterate it");
    }

    // ---- copying out ----

    public void CopyEntitiesTo(List<Entity> target)
    {
        Refresh();
        foreach (var archetype in _matched)
        foreach (var chunk in archetype.Chunks)
            target.AddRange(new ReadOnlySpan<Entity>(chunk.Entities, 0, chunk.Count));
    }

    public void CopyComponentsTo<T>(List<T> target) where T : unmanaged
    {
        Refresh();
        int id = ComponentId<T>.Value;
        foreach (var archetype in _matched)
        {
            int slot = SlotFor(archetype, id);
            foreach (var chunk in archetype.Chunks)
                target.AddRange(new ReadOnlySpan<T>(chunk.Column<T>(slot), 0, chunk.Count));
        }
    }

    /// <summary>The matched entities in a rented array; dispose the result.</summary>
    public PooledArray<Entity> RentEntities()
    {
        int count = Count;
        var array = ArrayPool<Entity>.Shared.Rent(Math.Max(1, count));
        int k = 0;
        foreach (var archetype in _matched)
        foreach (var chunk in archetype.Chunks)
        {
            Array.Copy(chunk.Entities, 0, array, k, chunk.Count);
            k += chunk.Count;
        }
        return new PooledArray<Entity>(array, count);
    }

    /// <summary>One component of every matched entity in a rented array, in query order; dispose the result.</summary>
    public PooledArray<T> RentComponents<T>() where T : unmanaged
    {
        int count = Count;
        int id = ComponentId<T>.Value;
        var array = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        int k = 0;
        foreach (var archetype in _matched)
        {
            if (archetype.Chunks.Count == 0) continue;
            int slot = SlotFor(archetype, id);
            foreach (var chunk in archetype.Chunks)
            {
                Array.Copy(chunk.Column<T>(slot), 0, array, k, chunk.Count);
                k += chunk.Count;
            }
        }
        return new PooledArray<T>(array, count);
    }

    public Entity GetSingletonEntity()
    {
        Refresh();
        Entity found = Entity.Null;
        int count = 0;
        foreach (var archetype in _matched)
        foreach (var chunk in archetype.Chunks)
        {
            if (chunk.Count > 0 && count == 0) found = chunk.Entities[0];
            count += chunk.Count;
        }
        if (count != 1)
            throw new InvalidOperationException($"expected exactly one entity matching {this}, found {count}");
        return found;
    }

    public T GetSingleton<T>() where T : unmanaged => _manager.GetComponent<T>(GetSingletonEntity());

    public ref T GetSingletonRef<T>() where T : unmanaged => ref _manager.GetComponentRef<T>(GetSingletonEntity());

    void RunParallel(ParallelJob job, int total)
    {
        _manager.BeginIteration();
        try
        {
            _manager.Parallel.Run(job, _matched, total);
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    public override string ToString()
    {
        static string Names(int[] ids) => string.Join(", ", ids.Select(id => ComponentRegistry.Get(id).Type.Name));
        var text = $"query(all: {Names(_all)}";
        if (_any.Length > 0) text += $"; any: {Names(_any)}";
        if (_none.Length > 0) text += $"; none: {Names(_none)}";
        return text + (_includeTemplates ? "; with templates)" : ")");
    }
}
