using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Entities;

/// <summary>
/// Deferred structural changes. Entities created here are named by placeholders that later records of the same
/// buffer (and Entity fields of values set through it) may use; playback swaps in the real entities. Playback
/// applies records by sort key, then in recording order, so parallel recording gives the same result however
/// threads were scheduled. A record whose entity no longer exists is skipped and counted.
/// </summary>
public sealed class CommandBuffer
{
    readonly EntityManager _manager;
    readonly int _id;
    readonly CommandBlockPool _pool = new();
    readonly CommandLane _mainLane;
    readonly List<CommandLane> _lanes = new();
    readonly ThreadLocal<CommandLane> _threadLanes;
    int _placeholders;
    Entity[] _resolved = new Entity[64];
    long[] _keys = new long[256];
    int[] _laneStarts = new int[8];

    public CommandBuffer(EntityManager manager)
    {
        _manager = manager;
        _id = manager.NextCommandBufferId();
        _mainLane = new CommandLane(_pool);
        _lanes.Add(_mainLane);
        _threadLanes = new ThreadLocal<CommandLane>(NewLane);
    }

    /// <summary>Records skipped by the last playback because their entity no longer existed (or lacked the component to set).</summary>
    public int LastPlaybackSkipped { get; private set; }
    public int TotalSkipped { get; private set; }

    public bool IsEmpty
    {
        get
        {
            lock (_lanes)
                foreach (var lane in _lanes)
                    if (lane.Count > 0) return false;
            return true;
        }
    }

    CommandLane NewLane()
    {
        var lane = new CommandLane(_pool);
        lock (_lanes) _lanes.Add(lane);
        return lane;
    }

    internal CommandLane ThreadLane => _threadLanes.Value!;

    // ---- recording on the main thread (sort key 0, recording order) ----

    public Entity CreateEntity() => RecordCreate(_mainLane, 0);
    public Entity Instantiate(Entity template) => RecordInstantiate(_mainLane, 0, template);
    public void DestroyEntity(Entity entity) => _mainLane.Append(CommandKind.Destroy, 0, entity);
    public void AddComponent<T>(Entity entity, T value = default) where T : unmanaged => RecordValue(_mainLane, CommandKind.Add, 0, entity, value);
    public void SetComponent<T>(Entity entity, T value) where T : unmanaged => RecordValue(_mainLane, CommandKind.Set, 0, entity, value);
    public void RemoveComponent<T>(Entity entity) where T : unmanaged =>
        _mainLane.Append(CommandKind.Remove, 0, entity).ComponentId = ComponentId<T>.Value;

    /// <summary>A writer for parallel bodies; every record carries a sort key (the entity's index in the query).</summary>
    public CommandBufferWriter AsParallelWriter() => new(this);

    internal Entity RecordCreate(CommandLane lane, int sortKey)
    {
        var placeholder = NewPlaceholder(out int number);
        lane.Append(CommandKind.Create, sortKey, Entity.Null).Placeholder = number;
        return placeholder;
    }

    internal Entity RecordInstantiate(CommandLane lane, int sortKey, Entity template)
    {
        var placeholder = NewPlaceholder(out int number);
        lane.Append(CommandKind.Instantiate, sortKey, template).Placeholder = number;
        return placeholder;
    }

    internal void RecordValue<T>(CommandLane lane, CommandKind kind, int sortKey, Entity entity, in T value) where T : unmanaged
    {
        ref var record = ref lane.Append(kind, sortKey, entity);
        record.ComponentId = ComponentId<T>.Value;
        lane.AppendValue(ref record, value);
    }

    // Placeholders have a negative index and carry the buffer's id, so one from another buffer is never mistaken.
    Entity NewPlaceholder(out int number)
    {
        number = Interlocked.Increment(ref _placeholders) - 1;
        return new Entity(-number - 1, _id);
    }

    // ---- playback ----

    /// <summary>Applies every record to the world and empties the buffer for reuse.</summary>
    public void Playback()
    {
        if (_manager.IsIterating)
            throw new InvalidOperationException("cannot play back a command buffer while a query is iterating");
        int placeholders = Volatile.Read(ref _placeholders);
        if (_resolved.Length < placeholders) _resolved = new Entity[Math.Max(placeholders, _resolved.Length * 2)];
        Array.Clear(_resolved, 0, placeholders);

        int skipped = 0;
        try
        {
            lock (_lanes)
            {
                if (AllLanesInKeyOrder()) skipped = PlayMerged();
                else skipped = PlaySorted();
            }
        }
        finally
        {
            lock (_lanes)
                foreach (var lane in _lanes) lane.Clear();
            Volatile.Write(ref _placeholders, 0);
            LastPlaybackSkipped = skipped;
            TotalSkipped += skipped;
        }
    }

    // A worker claims batches in query order, so its lane is usually sorted already and a merge of the lanes
    // gives the playback order without sorting.
    bool AllLanesInKeyOrder()
    {
        foreach (var lane in _lanes)
        {
            int previous = int.MinValue;
            for (int i = 0; i < lane.Count; i++)
            {
                int key = lane[i].SortKey;
                if (key < previous) return false;
                previous = key;
            }
        }
        return true;
    }

    int PlayMerged()
    {
        int lanes = _lanes.Count;
        if (_laneStarts.Length < lanes) _laneStarts = new int[lanes * 2];
        Array.Clear(_laneStarts, 0, lanes);
        int skipped = 0;
        while (true)
        {
            // Ties go to the earlier lane, as in the sorted path. The runner-up bounds how far the chosen lane
            // may run before another lane's head comes first; workers claim long runs of keys, so a lane is
            // scanned for once per run instead of once per record.
            int best = -1, bestKey = 0, next = -1, nextKey = 0;
            for (int l = 0; l < lanes; l++)
            {
                var lane = _lanes[l];
                int at = _laneStarts[l];
                if (at >= lane.Count) continue;
                int key = lane[at].SortKey;
                if (best < 0 || key < bestKey)
                {
                    next = best;
                    nextKey = bestKey;
                    best = l;
                    bestKey = key;
                }
                else if (next < 0 || key < nextKey)
                {
                    next = l;
                    nextKey = key;
                }
            }
            if (best < 0) return skipped;
            var chosen = _lanes[best];
            int position = _laneStarts[best];
            int end = chosen.Count;
            int first = position;
            while (position < end)
            {
                ref var record = ref chosen[position];
                if (position > first && next >= 0 && !Before(record.SortKey, best, nextKey, next)) break;
                if (!Apply(chosen, ref record)) skipped++;
                position++;
            }
            _laneStarts[best] = position;
        }
    }

    static bool Before(int key, int lane, int otherKey, int otherLane) =>
        key < otherKey || (key == otherKey && lane < otherLane);

    int PlaySorted()
    {
        // Sort by (sort key, recording order): the low half of the key is the record's position across lanes.
        int total = 0;
        if (_laneStarts.Length < _lanes.Count) _laneStarts = new int[_lanes.Count * 2];
        for (int l = 0; l < _lanes.Count; l++)
        {
            _laneStarts[l] = total;
            total += _lanes[l].Count;
        }
        if (_keys.Length < total) _keys = new long[Math.Max(total, _keys.Length * 2)];
        for (int l = 0; l < _lanes.Count; l++)
        {
            var lane = _lanes[l];
            int start = _laneStarts[l];
            for (int i = 0; i < lane.Count; i++)
                _keys[start + i] = ((long)lane[i].SortKey << 32) | (uint)(start + i);
        }
        Array.Sort(_keys, 0, total);

        int skipped = 0;
        for (int k = 0; k < total; k++)
        {
            int position = (int)(uint)_keys[k];
            int laneIndex = LaneOf(position);
            var lane = _lanes[laneIndex];
            if (!Apply(lane, ref lane[position - _laneStarts[laneIndex]])) skipped++;
        }
        return skipped;
    }

    /// <summary>Drops every record without applying it.</summary>
    public void Clear()
    {
        lock (_lanes)
            foreach (var lane in _lanes) lane.Clear();
        Volatile.Write(ref _placeholders, 0);
    }

    int LaneOf(int position)
    {
        int lane = 0;
        while (lane + 1 < _lanes.Count && _laneStarts[lane + 1] <= position) lane++;
        return lane;
    }

    Entity Resolve(Entity entity)
    {
        if (entity.Index >= 0) return entity;
        int number = -entity.Index - 1;
        if (entity.Version != _id || number >= _resolved.Length) return Entity.Null;
        return _resolved[number];
    }

    bool Apply(CommandLane lane, ref CommandRecord record)
    {
        var target = Resolve(record.Target);
        switch (record.Kind)
        {
            case CommandKind.Create:
                _resolved[record.Placeholder] = _manager.CreateEntity();
                return true;
            case CommandKind.Instantiate:
                if (!_manager.Exists(target)) return false;
                _resolved[record.Placeholder] = _manager.Instantiate(target);
                return true;
        }
        if (!_manager.Exists(target)) return false;
        switch (record.Kind)
        {
            case CommandKind.Destroy:
                _manager.DestroyEntity(target);
                return true;
            case CommandKind.Remove:
                _manager.RemoveComponent(target, record.ComponentId);
                return true;
            case CommandKind.Add:
                _manager.AddComponentRaw(target, record.ComponentId, Value(lane, ref record));
                return true;
            default:
                return _manager.SetComponentRaw(target, record.ComponentId, Value(lane, ref record));
        }
    }

    ReadOnlySpan<byte> Value(CommandLane lane, ref CommandRecord record)
    {
        if (record.PayloadOffset < 0) return default;
        var bytes = lane.Payload(record);
        foreach (int offset in ComponentRegistry.Get(record.ComponentId).EntityOffsets)
        {
            ref Entity field = ref Unsafe.As<byte, Entity>(ref bytes[offset]);
            if (field.Index < 0) field = Resolve(field);
        }
        return bytes;
    }
}
