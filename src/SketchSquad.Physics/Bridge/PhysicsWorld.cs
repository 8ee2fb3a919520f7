using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SketchSquad.Entities;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Physics.Events;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Bridge;

/// <summary>
/// Keeps one body per entity with a <see cref="PhysicsCollider"/> and steps them: entity state in, one step,
/// entity state out, then the step's trigger and collision events. Bodies follow their entities whoever created or
/// destroyed them; templates never get one. Main thread only.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly EntityManager _manager;
    private readonly FrameTime? _clock;
    private int _eventFrame;
    private readonly PhysicsSpace _space;
    private readonly EntityQuery _bodies;
    private readonly EntityQuery _children;
    private readonly EventStream _triggers = new();
    private readonly EventStream _collisions = new();
    private readonly List<DebugBody> _debugBodies = [];
    private EntitySlot[] _byEntity = new EntitySlot[1024];
    private BodyRecord[] _byBody = new BodyRecord[1024];
    // What each body was last given or read back, so the copy in compares against memory of our own and leaves
    // the engine's bodies alone unless something changed.
    private BodyState[] _state = new BodyState[1024];
    // The step in which each body's entity was last seen, apart from the records so that marking leaves them clean.
    private int[] _stamps = new int[1024];
    private readonly Action<IndexRange> _syncRun;
    private readonly Action<IndexRange> _readBackRun;
    // Turns a step's pairs into events on a thread of its own while the engine's workers solve the step.
    private BackgroundWork? _collector;
    private bool _collecting;
    private long _pairTicks;
    private long _eventTicks;
    private PendingEntity[] _pending = new PendingEntity[256];
    private int _pendingCount;
    private int _bodyIdLimit;
    private int _stamp;
    private int _stampedCount;
    private int _stepsThisFrame;

    /// <param name="clock">When given, events read in a later frame than the one they were stepped in come out
    /// empty, so a frame in which no step ran shows none without anyone calling <see cref="BeginFrame"/>.</param>
    public PhysicsWorld(EntityManager manager, PhysicsSpaceSettings? settings = null, FrameTime? clock = null)
    {
        _manager = manager;
        _clock = clock;
        _space = new PhysicsSpace(settings);
        _bodies = manager.Query().WithAll<PhysicsCollider, Position>().Build();
        _children = manager.Query().WithAll<PhysicsParent, PhysicsLocalOffset, Position>().Build();
        _syncRun = range => SyncRows(range.Start, range.End - range.Start);
        _readBackRun = range => ReadBack(range.Start, range.End);
        _space.PairsComplete += StartCollecting;
    }

    /// <summary>The length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public Vector3 Gravity
    {
        get => _space.Gravity;
        set => _space.Gravity = value;
    }

    public bool Deterministic => _space.Settings.Deterministic;

    public int BodyCount => _space.BodyCount;

    public PhysicsStepTimings LastStepTimings { get; private set; }

    /// <summary>How many steps ran since <see cref="BeginFrame"/>.</summary>
    public int StepsThisFrame => EventsAreCurrent ? _stepsThisFrame : 0;

    /// <summary>Trigger overlaps of every step since <see cref="BeginFrame"/>, each pair once, in body order.</summary>
    public ReadOnlySpan<PhysicsEvent> TriggerEvents => EventsAreCurrent ? CollectionsMarshal.AsSpan(_triggers.Events) : default;

    /// <summary>Solid bodies touching in any step since <see cref="BeginFrame"/>, each pair once, in body order.</summary>
    public ReadOnlySpan<PhysicsEvent> CollisionEvents => EventsAreCurrent ? CollectionsMarshal.AsSpan(_collisions.Events) : default;

    private bool EventsAreCurrent => _clock is null || _clock.FrameCount == _eventFrame;

    /// <summary>Whether the debug view draws the bodies; off leaves <see cref="DebugBodies"/> empty.</summary>
    public bool DebugDrawEnabled { get; set; } = true;

    /// <summary>The bodies with their shapes and poses as the last step left them, for the debug view.</summary>
    public IReadOnlyList<DebugBody> DebugBodies
    {
        get
        {
            if (DebugDrawEnabled) _space.CollectDebugBodies(_debugBodies);
            else _debugBodies.Clear();
            return _debugBodies;
        }
    }

    /// <summary>Starts a frame: the events of the previous frame are dropped.</summary>
    public void BeginFrame()
    {
        _eventFrame = _clock?.FrameCount ?? 0;
        _triggers.Clear();
        _collisions.Clear();
        _stepsThisFrame = 0;
    }

    /// <summary>One step of <see cref="FixedDeltaTime"/>; its events are added to the frame's.</summary>
    public void Step()
    {
        if (_manager.IsIterating) throw new InvalidOperationException("the physics step cannot run inside an entity iteration");
        _stamp++;
        _stampedCount = 0;
        // The engine's workers are shared by every world of the process, and the passes around the step use them.
        lock (EngineThreads.Gate)
        {
            long t0 = Stopwatch.GetTimestamp(), t1;
            try
            {
                PlaceChildren();
                SyncIn();
                RemoveUnstamped();
                t1 = Stopwatch.GetTimestamp();

                _pairTicks = _eventTicks = 0;
                _space.StepEngine(FixedDeltaTime);
            }
            catch
            {
                // Nothing may be left running into the next step: the copy in leaves the workers awake for the
                // engine, which may never have started.
                EngineThreads.Park();
                if (_collecting) _collector!.Wait();
                _collecting = false;
                throw;
            }
            long t2 = Stopwatch.GetTimestamp();

            CopyOut();
            long t3 = Stopwatch.GetTimestamp();
            _stepsThisFrame++;

            long engine = _space.LastEngineTicks;
            LastStepTimings = new PhysicsStepTimings(Ms(t1 - t0), Ms(engine), Ms(t3 - t2), Ms(_pairTicks), Ms(_eventTicks), Ms(t3 - t0));
        }
    }

    /// <summary>Is any body accepted by <paramref name="filter"/> within <paramref name="maxDistance"/> of the point?</summary>
    public bool AnyWithin(Vector3 point, float maxDistance, CollisionFilter filter) => _space.AnyWithin(point, maxDistance, filter);

    /// <summary>The entity of the nearest accepted body within <paramref name="maxDistance"/>, and its distance.</summary>
    public bool TryFindNearest(Vector3 point, float maxDistance, CollisionFilter filter, out Entity entity, out float distance)
    {
        entity = Entity.Null;
        if (!_space.TryFindNearest(point, maxDistance, filter, out int id, out distance)) return false;
        entity = _byBody[id].Entity;
        return true;
    }

    /// <summary>The body of an entity as the last step left it, if it has one.</summary>
    public bool TryGetBody(Entity entity, out int bodyId)
    {
        bodyId = -1;
        if ((uint)entity.Index >= (uint)_byEntity.Length) return false;
        ref var slot = ref _byEntity[entity.Index];
        if (slot.BodyIdPlusOne == 0 || slot.Version != entity.Version) return false;
        bodyId = slot.BodyIdPlusOne - 1;
        return true;
    }

    public void Dispose()
    {
        _collector?.Dispose();
        _space.Dispose();
    }

    private void PlaceChildren()
    {
        if (_children.IsEmpty) return;
        var place = new PlaceChildPass { Positions = _manager.GetLookup<Position>(), Rotations = _manager.GetLookup<Rotation>() };
        _children.ForEachChunk(ref place);
    }

    // Most bodies need nothing, or only their velocity copied in, which runs on the engine's workers when the
    // step does (they are awake for the step then). The few that must be created, changed or placed are set aside
    // and handled after, on this thread, in query order so body ids come out the same in every run.
    private void SyncIn()
    {
        _manager.BeginIteration();
        int count;
        try
        {
            count = _bodies.Count;
            if (_pending.Length < count) _pending = new PendingEntity[Math.Max(count, _pending.Length * 2)];
            _pendingCount = 0;
            if (_space.UsesManyThreads(count))
            {
                EngineThreads.Queue(count, _syncRun);
                EngineThreads.Run(park: false);
            }
            else
            {
                SyncRows(0, count);
            }
        }
        finally
        {
            _manager.EndIteration();
        }
        if (_pendingCount == 0) return;

        var pending = _pending.AsSpan(0, _pendingCount);
        pending.Sort(static (x, y) => x.QueryIndex.CompareTo(y.QueryIndex));
        foreach (var item in pending) SyncChanged(item.Entity);
    }

    private void SyncRows(int start, int count)
    {
        var pass = new SyncPass { World = this };
        _bodies.ForEachChunkInRange(ref pass, start, count);
    }

    private void SyncChunk(in ChunkView chunk)
    {
        var entities = chunk.Entities;
        var colliders = chunk.Get<PhysicsCollider>();
        var positions = chunk.Get<Position>();
        bool hasRotation = chunk.Has<Rotation>();
        var rotations = hasRotation ? chunk.Get<Rotation>() : default;
        bool dynamic = chunk.Has<PhysicsVelocity>();
        var velocities = dynamic ? chunk.Get<PhysicsVelocity>() : default;
        bool hasMass = dynamic && chunk.Has<PhysicsMass>();
        var masses = hasMass ? chunk.Get<PhysicsMass>() : default;
        var byEntity = _byEntity;
        var records = _byBody;
        var states = _state;
        var stamps = _stamps;
        int stamp = _stamp;
        int stamped = 0;

        for (int i = 0; i < entities.Length; i++)
        {
            var entity = entities[i];
            int id = (uint)entity.Index < (uint)byEntity.Length && byEntity[entity.Index].Version == entity.Version
                ? byEntity[entity.Index].BodyIdPlusOne - 1
                : -1;
            if (id < 0 || !IsUnchanged(ref records[id], colliders[i], dynamic, hasMass, hasMass ? masses[i] : default))
            {
                SetAside(chunk.FirstIndex + i, entity);
                continue;
            }
            ref var state = ref states[id];
            if (positions[i].Value != state.Position || (hasRotation ? rotations[i].Value : Quaternion.Identity) != state.Rotation)
            {
                SetAside(chunk.FirstIndex + i, entity);
                continue;
            }
            stamps[id] = stamp;
            stamped++;
            if (!dynamic) continue;
            ref readonly var velocity = ref velocities[i];
            if (velocity.Linear == state.Linear && velocity.Angular == state.Angular) continue;
            ref var data = ref _space.DataOf(id);
            data.Velocity = PhysicsSpace.ToJ(velocity.Linear);
            data.AngularVelocity = PhysicsSpace.ToJ(velocity.Angular);
            state.Linear = velocity.Linear;
            state.Angular = velocity.Angular;
        }
        Interlocked.Add(ref _stampedCount, stamped);
    }

    private void SetAside(int queryIndex, Entity entity)
    {
        int slot = Interlocked.Increment(ref _pendingCount) - 1;
        _pending[slot] = new PendingEntity(queryIndex, entity);
    }

    // Field by field: the records' generated equality costs as much again as the rest of the sync.
    private static bool IsUnchanged(ref BodyRecord record, in PhysicsCollider collider, bool dynamic, bool hasMass, in PhysicsMass mass)
    {
        ref readonly var known = ref record.Collider;
        return record.Dynamic == dynamic
            && known.Shape.Kind == collider.Shape.Kind
            && known.Shape.Size == collider.Shape.Size
            && known.Shape.Offset == collider.Shape.Offset
            && known.IsTrigger == collider.IsTrigger
            && known.Filter.BelongsTo == collider.Filter.BelongsTo
            && known.Filter.CollidesWith == collider.Filter.CollidesWith
            && known.Filter.GroupIndex == collider.Filter.GroupIndex
            && (!dynamic || record.HasMass == hasMass && (!hasMass || SameMass(record.Mass, mass)));
    }

    private void SyncChanged(Entity entity)
    {
        var collider = _manager.GetComponent<PhysicsCollider>(entity);
        var position = _manager.GetComponent<Position>(entity).Value;
        var rotation = _manager.HasComponent<Rotation>(entity) ? _manager.GetComponent<Rotation>(entity).Value : Quaternion.Identity;
        bool dynamic = _manager.HasComponent<PhysicsVelocity>(entity);
        var velocity = dynamic ? _manager.GetComponent<PhysicsVelocity>(entity) : default;
        bool hasMass = dynamic && _manager.HasComponent<PhysicsMass>(entity);
        var mass = hasMass ? _manager.GetComponent<PhysicsMass>(entity) : default;

        int id = TryGetBody(entity, out int found) ? found : -1;
        if (id >= 0)
        {
            ref var existing = ref _byBody[id];
            if (existing.Dynamic != dynamic || existing.Collider.Shape != collider.Shape)
            {
                RemoveBody(id);
                id = -1;
            }
        }

        if (id < 0)
        {
            CreateBody(entity, collider, position, rotation, velocity, dynamic, hasMass, mass);
            return;
        }

        ref var record = ref _byBody[id];
        _stamps[id] = _stamp;
        _stampedCount++;
        if (record.Collider.Filter != collider.Filter)
        {
            _space.SetFilter(id, collider.Filter);
            record.Collider.Filter = collider.Filter;
        }
        if (record.Collider.IsTrigger != collider.IsTrigger)
        {
            _space.SetTrigger(id, collider.IsTrigger);
            record.Collider.IsTrigger = collider.IsTrigger;
        }
        _space.SetPose(id, position, rotation);
        ref var state = ref _state[id];
        state.Position = position;
        state.Rotation = rotation;
        if (!dynamic) return;

        if (record.HasMass != hasMass || hasMass && !SameMass(record.Mass, mass))
        {
            ApplyMass(id, hasMass, mass);
            record.HasMass = hasMass;
            record.Mass = mass;
        }
        _space.SetVelocity(id, velocity.Linear, velocity.Angular);
        state.Linear = velocity.Linear;
        state.Angular = velocity.Angular;
    }

    private int CreateBody(Entity entity, in PhysicsCollider collider, Vector3 position, Quaternion rotation,
        in PhysicsVelocity velocity, bool dynamic, bool hasMass, in PhysicsMass mass)
    {
        var definition = BodyDefinition.Create(collider.Shape, dynamic ? BodyMotion.Dynamic : BodyMotion.Static, position);
        definition.Rotation = rotation;
        definition.IsTrigger = collider.IsTrigger;
        definition.Filter = collider.Filter;
        definition.LinearVelocity = velocity.Linear;
        definition.AngularVelocity = velocity.Angular;
        if (hasMass)
        {
            definition.InverseMass = mass.InverseMass;
            definition.InverseInertia = mass.InverseInertia;
        }
        else
        {
            definition.InertiaFromShape = dynamic;
        }

        int id;
        try
        {
            id = _space.Add(definition);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"{entity} cannot get a body: {e.Message}", e);
        }
        EnsureCapacity(entity.Index, id);
        _byEntity[entity.Index] = new EntitySlot { Version = entity.Version, BodyIdPlusOne = id + 1 };
        _byBody[id] = new BodyRecord
        {
            Entity = entity,
            InUse = true,
            Dynamic = dynamic,
            Collider = collider,
            HasMass = hasMass,
            Mass = mass,
        };
        _stamps[id] = _stamp;
        _state[id] = new BodyState
        {
            Position = position,
            Rotation = rotation,
            Linear = dynamic ? velocity.Linear : Vector3.Zero,
            Angular = dynamic ? velocity.Angular : Vector3.Zero,
        };
        _stampedCount++;
        if (id >= _bodyIdLimit) _bodyIdLimit = id + 1;
        return id;
    }

    private void ApplyMass(int id, bool hasMass, in PhysicsMass mass)
    {
        if (hasMass)
        {
            _space.SetMass(id, mass.InverseMass, mass.InverseInertia);
            return;
        }
        // Back to the defaults a body without mass properties starts with.
        _space.SetMassFromShape(id, 1f);
    }

    // Every body stamped means no entity went away: skip the walk over all records.
    private void RemoveUnstamped()
    {
        if (_stampedCount == _space.BodyCount) return;
        for (int id = 0; id < _bodyIdLimit; id++)
        {
            ref var record = ref _byBody[id];
            if (record.InUse && _stamps[id] != _stamp) RemoveBody(id);
        }
    }

    private void RemoveBody(int id)
    {
        ref var record = ref _byBody[id];
        ref var slot = ref _byEntity[record.Entity.Index];
        if (slot.BodyIdPlusOne == id + 1) slot = default;
        record = default;
        _space.Remove(id);
    }

    // A step on many threads hands its pairs to the collector as soon as they are complete (the solver still has
    // most of the step to go), so events cost the step nothing; state goes out on the engine's workers after, each
    // run of moving bodies on the worker that just stepped them.
    private void StartCollecting()
    {
        if (!_space.StepsOnManyThreads) return;
        _collector ??= new BackgroundWork(CollectAllEvents, "physics events");
        _collector.Start();
        _collecting = true;
    }

    private void CopyOut()
    {
        bool collecting = _collecting;
        _collecting = false;
        try
        {
            int moving = _space.MovingBodies.Length;
            if (!_space.StepsOnManyThreads)
            {
                ReadBack(0, moving);
            }
            else
            {
                EngineThreads.Queue(moving, _readBackRun);
                EngineThreads.Run(park: true);
            }
        }
        finally
        {
            if (collecting) _collector!.Wait();
        }
        if (!collecting) CollectAllEvents();
    }

    private void CollectAllEvents()
    {
        CollectEvents(_triggers, trigger: true);
        CollectEvents(_collisions, trigger: false);
    }

    private void ReadBack(int start, int end)
    {
        var bodies = _space.MovingBodies;
        var positions = _manager.GetLookup<Position>();
        var rotations = _manager.GetLookup<Rotation>();
        var velocities = _manager.GetLookup<PhysicsVelocity>();
        var records = _byBody;
        var states = _state;
        for (int i = start; i < end; i++)
        {
            var body = bodies[i];
            int id = PhysicsSpace.IdOf(body);
            if (id < 0 || !records[id].Dynamic) continue;
            var entity = records[id].Entity;
            ref var position = ref positions.TryGetRef(entity);
            ref var velocity = ref velocities.TryGetRef(entity);
            if (Unsafe.IsNullRef(ref position) || Unsafe.IsNullRef(ref velocity)) continue;

            ref var data = ref body.Data;
            ref var state = ref states[id];
            state.Position = position.Value = PhysicsSpace.ToN(data.Position);
            state.Linear = velocity.Linear = PhysicsSpace.ToN(data.Velocity);
            state.Angular = velocity.Angular = PhysicsSpace.ToN(data.AngularVelocity);
            // An entity without a rotation is taken as unrotated: a body that turned no longer matches it, and the
            // next copy in puts it back.
            state.Rotation = PhysicsSpace.ToN(data.Orientation);
            ref var rotation = ref rotations.TryGetRef(entity);
            if (!Unsafe.IsNullRef(ref rotation)) rotation.Value = state.Rotation;
        }
    }

    private void CollectEvents(EventStream stream, bool trigger)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (trigger) _space.CollectTriggerPairs();
        else _space.CollectCollisionPairs();
        long t1 = Stopwatch.GetTimestamp();
        AppendEvents(trigger ? _space.TriggerPairs : _space.CollisionPairs, stream);
        long t2 = Stopwatch.GetTimestamp();
        Interlocked.Add(ref _pairTicks, t1 - t0);
        Interlocked.Add(ref _eventTicks, t2 - t1);
    }

    // Events keep the order of their body pairs (by body id, which are handed out in query order and so are the
    // same in every run). A later step of the same frame is merged in, each pair once; body ids cannot change
    // between the steps of one frame, as no game code runs there.
    private void AppendEvents(ReadOnlySpan<BodyPair> pairs, EventStream stream)
    {
        if (pairs.IsEmpty) return;
        var events = stream.Events;
        var keys = stream.Keys;
        if (keys.Count == 0)
        {
            CollectionsMarshal.SetCount(keys, pairs.Length);
            CollectionsMarshal.SetCount(events, pairs.Length);
            var newKeys = CollectionsMarshal.AsSpan(keys);
            var newEvents = CollectionsMarshal.AsSpan(events);
            var records = _byBody;
            for (int p = 0; p < pairs.Length; p++)
            {
                var pair = pairs[p];
                newKeys[p] = pair.Key;
                newEvents[p] = new PhysicsEvent(records[pair.A].Entity, records[pair.B].Entity);
            }
            return;
        }

        var mergedKeys = stream.MergedKeys;
        var mergedEvents = stream.MergedEvents;
        mergedKeys.Clear();
        mergedEvents.Clear();
        var oldKeys = CollectionsMarshal.AsSpan(keys);
        var oldEvents = CollectionsMarshal.AsSpan(events);
        int i = 0, j = 0;
        while (i < oldKeys.Length || j < pairs.Length)
        {
            ulong next = j < pairs.Length ? pairs[j].Key : ulong.MaxValue;
            if (i < oldKeys.Length && oldKeys[i] <= next)
            {
                if (oldKeys[i] == next) j++;
                mergedKeys.Add(oldKeys[i]);
                mergedEvents.Add(oldEvents[i++]);
            }
            else
            {
                mergedKeys.Add(next);
                mergedEvents.Add(EventOf(pairs[j++]));
            }
        }
        keys.Clear();
        keys.AddRange(mergedKeys);
        events.Clear();
        events.AddRange(mergedEvents);
    }

    private PhysicsEvent EventOf(BodyPair pair) => new(_byBody[pair.A].Entity, _byBody[pair.B].Entity);

    private void EnsureCapacity(int entityIndex, int bodyId)
    {
        if (entityIndex >= _byEntity.Length) Array.Resize(ref _byEntity, Math.Max(entityIndex + 1, _byEntity.Length * 2));
        if (bodyId >= _byBody.Length)
        {
            Array.Resize(ref _byBody, Math.Max(bodyId + 1, _byBody.Length * 2));
            Array.Resize(ref _state, _byBody.Length);
            Array.Resize(ref _stamps, _byBody.Length);
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static bool SameMass(in PhysicsMass a, in PhysicsMass b) =>
        a.InverseMass == b.InverseMass && a.InverseInertia == b.InverseInertia;

    private readonly record struct PendingEntity(int QueryIndex, Entity Entity);

    private struct EntitySlot
    {
        public int Version;
        public int BodyIdPlusOne;
    }

    private struct BodyRecord
    {
        public Entity Entity;
        public bool InUse;
        public bool Dynamic;
        public PhysicsCollider Collider;
        public bool HasMass;
        public PhysicsMass Mass;
    }

    private struct BodyState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Linear;
        public Vector3 Angular;
    }

    /// <summary>One kind of event of the frame, with its pair keys for merging a later step in.</summary>
    private sealed class EventStream
    {
        public readonly List<PhysicsEvent> Events = [];
        public readonly List<ulong> Keys = [];
        public readonly List<ulong> MergedKeys = [];
        public readonly List<PhysicsEvent> MergedEvents = [];

        public void Clear()
        {
            Events.Clear();
            Keys.Clear();
        }
    }

    private struct SyncPass : IForEachChunk
    {
        public PhysicsWorld World;
        public readonly void Execute(in ChunkView chunk) => World.SyncChunk(chunk);
    }

    private struct PlaceChildPass : IForEachChunk
    {
        public ComponentLookup<Position> Positions;
        public ComponentLookup<Rotation> Rotations;

        public readonly void Execute(in ChunkView chunk)
        {
            var parents = chunk.Get<PhysicsParent>();
            var offsets = chunk.Get<PhysicsLocalOffset>();
            var positions = chunk.Get<Position>();
            bool hasRotation = chunk.Has<Rotation>();
            var rotations = hasRotation ? chunk.Get<Rotation>() : default;
            for (int i = 0; i < parents.Length; i++)
            {
                var parent = parents[i].Value;
                if (!Positions.TryGet(parent, out var parentPosition)) continue;
                var parentRotation = Rotations.TryGet(parent, out var r) ? r.Value : Quaternion.Identity;
                positions[i].Value = parentPosition.Value + Vector3.Transform(offsets[i].Position, parentRotation);
                if (hasRotation) rotations[i].Value = parentRotation * offsets[i].Rotation;
            }
        }
    }
}
