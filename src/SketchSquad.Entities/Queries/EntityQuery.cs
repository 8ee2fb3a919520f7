using System.Buffers;
using System.Runtime.CompilerServices;

namespace SketchSquad.Entities;

/// <summary>
/// The entities whose archetype has every component of the all filter, at least one of the any filter (when given)
/// and none of the none filter. Templates are skipped unless asked for. Cached by the world: build it once.
/// </summary>
public sealed class EntityQuery
{
    private readonly EntityManager _manager;
    private readonly int[] _all;
    private readonly int[] _any;
    private readonly int[] _none;
    private readonly bool _includeTemplates;
    private readonly List<Archetype> _matched = new();
    private int _archetypesSeen;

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
    private void Refresh()
    {
        var archetypes = _manager.Archetypes;
        for (; _archetypesSeen < archetypes.Count; _archetypesSeen++)
            if (Accepts(archetypes[_archetypesSeen])) _matched.Add(archetypes[_archetypesSeen]);
    }

    private bool Accepts(Archetype archetype)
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

    // ---- iteration ----

    /// <summary>Runs the body for every matched entity, chunk by chunk, on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEach<TBody, T1>(ref TBody body)
        where TBody : struct, IForEach<T1>
        where T1 : unmanaged
    {
        Refresh();
        int id1 = ComponentId<T1>.Value;
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            {
                if (archetype.Chunks.Count == 0) continue;
                foreach (var chunk in archetype.Chunks)
                {
                    ForEachLoops.Run<TBody, T1>(ref body, chunk, SlotFor(archetype, id1), 0, chunk.Count, index);
                    index += chunk.Count;
                }
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs copies of the body over batches of chunks on the thread pool and returns when all are done.
    /// Small queries run inline. Writes to the body's own fields are not seen by the caller.
    /// </summary>
    public void ParallelForEach<TBody, T1>(in TBody body)
        where TBody : struct, IForEach<T1>
        where T1 : unmanaged
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEach<TBody, T1>(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ForEachJob1<TBody, T1>>();
        job.Body = body;
        job.Id1 = ComponentId<T1>.Value;
        RunParallel(job, total);
    }

    /// <summary>Runs the body for every matched entity, chunk by chunk, on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEach<TBody, T1, T2>(ref TBody body)
        where TBody : struct, IForEach<T1, T2>
        where T1 : unmanaged
        where T2 : unmanaged
    {
        Refresh();
        int id1 = ComponentId<T1>.Value;
        int id2 = ComponentId<T2>.Value;
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            {
                if (archetype.Chunks.Count == 0) continue;
                foreach (var chunk in archetype.Chunks)
                {
                    ForEachLoops.Run<TBody, T1, T2>(ref body, chunk, SlotFor(archetype, id1), SlotFor(archetype, id2), 0, chunk.Count, index);
                    index += chunk.Count;
                }
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs copies of the body over batches of chunks on the thread pool and returns when all are done.
    /// Small queries run inline. Writes to the body's own fields are not seen by the caller.
    /// </summary>
    public void ParallelForEach<TBody, T1, T2>(in TBody body)
        where TBody : struct, IForEach<T1, T2>
        where T1 : unmanaged
        where T2 : unmanaged
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEach<TBody, T1, T2>(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ForEachJob2<TBody, T1, T2>>();
        job.Body = body;
        job.Id1 = ComponentId<T1>.Value;
        job.Id2 = ComponentId<T2>.Value;
        RunParallel(job, total);
    }

    /// <summary>Runs the body for every matched entity, chunk by chunk, on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEach<TBody, T1, T2, T3>(ref TBody body)
        where TBody : struct, IForEach<T1, T2, T3>
        where T1 : unmanaged
        where T2 : unmanaged
        where T3 : unmanaged
    {
        Refresh();
        int id1 = ComponentId<T1>.Value;
        int id2 = ComponentId<T2>.Value;
        int id3 = ComponentId<T3>.Value;
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            {
                if (archetype.Chunks.Count == 0) continue;
                foreach (var chunk in archetype.Chunks)
                {
                    ForEachLoops.Run<TBody, T1, T2, T3>(ref body, chunk, SlotFor(archetype, id1), SlotFor(archetype, id2), SlotFor(archetype, id3), 0, chunk.Count, index);
                    index += chunk.Count;
                }
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs copies of the body over batches of chunks on the thread pool and returns when all are done.
    /// Small queries run inline. Writes to the body's own fields are not seen by the caller.
    /// </summary>
    public void ParallelForEach<TBody, T1, T2, T3>(in TBody body)
        where TBody : struct, IForEach<T1, T2, T3>
        where T1 : unmanaged
        where T2 : unmanaged
        where T3 : unmanaged
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEach<TBody, T1, T2, T3>(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ForEachJob3<TBody, T1, T2, T3>>();
        job.Body = body;
        job.Id1 = ComponentId<T1>.Value;
        job.Id2 = ComponentId<T2>.Value;
        job.Id3 = ComponentId<T3>.Value;
        RunParallel(job, total);
    }

    /// <summary>Runs the body for every matched entity, chunk by chunk, on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEach<TBody, T1, T2, T3, T4>(ref TBody body)
        where TBody : struct, IForEach<T1, T2, T3, T4>
        where T1 : unmanaged
        where T2 : unmanaged
        where T3 : unmanaged
        where T4 : unmanaged
    {
        Refresh();
        int id1 = ComponentId<T1>.Value;
        int id2 = ComponentId<T2>.Value;
        int id3 = ComponentId<T3>.Value;
        int id4 = ComponentId<T4>.Value;
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            {
                if (archetype.Chunks.Count == 0) continue;
                foreach (var chunk in archetype.Chunks)
                {
                    ForEachLoops.Run<TBody, T1, T2, T3, T4>(ref body, chunk, SlotFor(archetype, id1), SlotFor(archetype, id2), SlotFor(archetype, id3), SlotFor(archetype, id4), 0, chunk.Count, index);
                    index += chunk.Count;
                }
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs copies of the body over batches of chunks on the thread pool and returns when all are done.
    /// Small queries run inline. Writes to the body's own fields are not seen by the caller.
    /// </summary>
    public void ParallelForEach<TBody, T1, T2, T3, T4>(in TBody body)
        where TBody : struct, IForEach<T1, T2, T3, T4>
        where T1 : unmanaged
        where T2 : unmanaged
        where T3 : unmanaged
        where T4 : unmanaged
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEach<TBody, T1, T2, T3, T4>(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ForEachJob4<TBody, T1, T2, T3, T4>>();
        job.Body = body;
        job.Id1 = ComponentId<T1>.Value;
        job.Id2 = ComponentId<T2>.Value;
        job.Id3 = ComponentId<T3>.Value;
        job.Id4 = ComponentId<T4>.Value;
        RunParallel(job, total);
    }

    /// <summary>Runs the body once per chunk (all its rows) on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEachChunk<TBody>(ref TBody body) where TBody : struct, IForEachChunk
    {
        Refresh();
        _manager.BeginIteration();
        try
        {
            int index = 0;
            foreach (var archetype in _matched)
            foreach (var chunk in archetype.Chunks)
            {
                if (chunk.Count == 0) continue;
                body.Execute(new ChunkView(archetype, chunk, 0, chunk.Count, index));
                index += chunk.Count;
            }
        }
        finally
        {
            _manager.EndIteration();
        }
    }

    /// <summary>
    /// Runs the body over the rows [start, start + count) of the query, on the calling thread, for passes that
    /// are cut up by a scheduler of the caller's own. Read <see cref="Count"/> on the owning thread inside an
    /// iteration (<see cref="EntityManager.BeginIteration"/>) first: the archetype list is then settled, and any
    /// thread may take a range until the iteration ends.
    /// </summary>
    public void ForEachChunkInRange<TBody>(ref TBody body, int start, int count) where TBody : struct, IForEachChunk
    {
        if (!_manager.IsIterating) throw new InvalidOperationException("ranges of a query are walked only inside an iteration");
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int end = start + count;
        int index = 0;
        foreach (var archetype in _matched)
        foreach (var chunk in archetype.Chunks)
        {
            int first = Math.Max(start, index), last = Math.Min(end, index + chunk.Count);
            if (first < last) body.Execute(new ChunkView(archetype, chunk, first - index, last - first, first));
            index += chunk.Count;
            if (index >= end) return;
        }
    }

    /// <summary>Runs copies of the body over batches of rows on the thread pool; returns when all are done.</summary>
    public void ParallelForEachChunk<TBody>(in TBody body) where TBody : struct, IForEachChunk
    {
        Refresh();
        int total = Count;
        if (_manager.Parallel.ShouldInline(total))
        {
            var copy = body;
            ForEachChunk(ref copy);
            return;
        }
        var job = _manager.Parallel.Job<ChunkJob<TBody>>();
        job.Body = body;
        RunParallel(job, total);
    }

    private void RunParallel(ParallelJob job, int total)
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
