using System.Diagnostics;
using System.Numerics;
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
    private readonly EntityQuery _moving;
    private readonly EntityQuery _children;
    private readonly List<PhysicsEvent> _triggerEvents = [];
    private readonly List<PhysicsEvent> _collisionEvents = [];
    private readonly List<DebugBody> _debugBodies = [];
    private EntitySlot[] _byEntity = new EntitySlot[1024];
    private BodyRecord[] _byBody = new BodyRecord[1024];
    private readonly List<ulong> _triggerKeys = [];
    private readonly List<ulong> _collisionKeys = [];
    private readonly List<ulong> _mergedKeys = [];
    private readonly List<PhysicsEvent> _mergedEvents = [];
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
        _moving = manager.Query().WithAll<PhysicsCollider, PhysicsVelocity, Position>().Build();
        _children = manager.Query().WithAll<PhysicsParent, PhysicsLocalOffset, Position>().Build();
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
    public ReadOnlySpan<PhysicsEvent> TriggerEvents => EventsAreCurrent ? CollectionsMarshal.AsSpan(_triggerEvents) : default;

    /// <summary>Solid bodies touching in any step since <see cref="BeginFrame"/>, each pair once, in body order.</summary>
    public ReadOnlySpan<PhysicsEvent> CollisionEvents => EventsAreCurrent ? CollectionsMarshal.AsSpan(_collisionEvents) : default;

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
        _triggerEvents.Clear();
        _collisionEvents.Clear();
        _triggerKeys.Clear();
        _collisionKeys.Clear();
        _stepsThisFrame = 0;
    }

    /// <summary>One step of <see cref="FixedDeltaTime"/>; its events are added to the frame's.</summary>
    public void Step()
    {
        if (_manager.IsIterating) throw new InvalidOperationException("the physics step cannot run inside an entity iteration");
        _stamp++;
        _stampedCount = 0;
        long t0 = Stopwatch.GetTimestamp();
        PlaceChildren();
        SyncIn();
        RemoveUnstamped();
        long t1 = Stopwatch.GetTimestamp();

        _space.Step(FixedDeltaTime);
        long t2 = Stopwatch.GetTimestamp();

        _moving.ParallelForEachChunk(new ReadBackPass { World = this });
        long t3 = Stopwatch.GetTimestamp();
        AppendEvents(_space.TriggerPairs, _triggerEvents, _triggerKeys);
        AppendEvents(_space.CollisionPairs, _collisionEvents, _collisionKeys);
        long t4 = Stopwatch.GetTimestamp();
        _stepsThisFrame++;

        long engine = _space.LastEngineTicks;
        LastStepTimings = new PhysicsStepTimings(Ms(t1 - t0), Ms(engine), Ms(t2 - t1 - engine), Ms(t3 - t2), Ms(t4 - t3));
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

    public void Dispose() => _space.Dispose();

    private void PlaceChildren()
    {
        if (_children.IsEmpty) return;
        var place = new PlaceChildPass { Positions = _manager.GetLookup<Position>(), Rotations = _manager.GetLookup<Rotation>() };
        _children.ForEachChunk(ref place);
    }

    // Most bodies need only their velocity copied in, which runs in parallel; the few that must be created,
    // changed or placed are set aside and handled after, on this thread, in query order so body ids come out the
    // same in every run.
    private void SyncIn()
    {
        int count = _bodies.Count;
        if (_pending.Length < count) _pending = new PendingEntity[Math.Max(count, _pending.Length * 2)];
        _pendingCount = 0;
        _bodies.ParallelForEachChunk(new SyncPass { World = this });
        if (_pendingCount == 0) return;

        var pending = _pending.AsSpan(0, _pendingCount);
        pending.Sort(static (x, y) => x.QueryIndex.CompareTo(y.QueryIndex));
        foreach (var item in pending) SyncChanged(item.Entity);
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
            ref var data = ref _space.DataOf(id);
            if (!SamePose(ref data, positions[i].Value, hasRotation ? rotations[i].Value : Quaternion.Identity))
            {
                SetAside(chunk.FirstIndex + i, entity);
                continue;
            }
            records[id].Stamp = stamp;
            stamped++;
            if (!dynamic) continue;
            data.Velocity = PhysicsSpace.ToJ(velocities[i].Linear);
            data.AngularVelocity = PhysicsSpace.ToJ(velocities[i].Angular);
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

    private static bool SamePose(ref Jitter2.Dynamics.RigidBodyData data, Vector3 position, Quaternion rotation) =>
        data.Position.X == position.X && data.Position.Y == position.Y && data.Position.Z == position.Z
        && data.Orientation.X == rotation.X && data.Orientation.Y == rotation.Y && data.Orientation.Z == rotation.Z
        && data.Orientation.W == rotation.W;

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
        record.Stamp = _stamp;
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
        if (!dynamic) return;

        if (record.HasMass != hasMass || hasMass && !SameMass(record.Mass, mass))
        {
            ApplyMass(id, hasMass, mass);
            record.HasMass = hasMass;
            record.Mass = mass;
        }
        _space.SetVelocity(id, velocity.Linear, velocity.Angular);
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
            Stamp = _stamp,
            Dynamic = dynamic,
            Collider = collider,
            HasMass = hasMass,
            Mass = mass,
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
            if (record.InUse && record.Stamp != _stamp) RemoveBody(id);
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

    private void ReadBackChunk(in ChunkView chunk)
    {
        var entities = chunk.Entities;
        var positions = chunk.Get<Position>();
        var velocities = chunk.Get<PhysicsVelocity>();
        bool hasRotation = chunk.Has<Rotation>();
        var rotations = hasRotation ? chunk.Get<Rotation>() : default;
        for (int i = 0; i < entities.Length; i++)
        {
            if (!TryGetBody(entities[i], out int id)) continue;
            ref var data = ref _space.DataOf(id);
            positions[i].Value = PhysicsSpace.ToN(data.Position);
            if (hasRotation) rotations[i].Value = PhysicsSpace.ToN(data.Orientation);
            velocities[i].Linear = PhysicsSpace.ToN(data.Velocity);
            velocities[i].Angular = PhysicsSpace.ToN(data.AngularVelocity);
        }
    }

    // Events keep the order of their body pairs (by body id, which are handed out in query order and so are the
    // same in every run). A later step of the same frame is merged in, each pair once; body ids cannot change
    // between the steps of one frame, as no game code runs there.
    private void AppendEvents(ReadOnlySpan<BodyPair> pairs, List<PhysicsEvent> events, List<ulong> keys)
    {
        if (pairs.IsEmpty) return;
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

        _mergedKeys.Clear();
        _mergedEvents.Clear();
        var oldKeys = CollectionsMarshal.AsSpan(keys);
        var oldEvents = CollectionsMarshal.AsSpan(events);
        int i = 0, j = 0;
        while (i < oldKeys.Length || j < pairs.Length)
        {
            ulong next = j < pairs.Length ? pairs[j].Key : ulong.MaxValue;
            if (i < oldKeys.Length && oldKeys[i] <= next)
            {
                if (oldKeys[i] == next) j++;
                _mergedKeys.Add(oldKeys[i]);
                _mergedEvents.Add(oldEvents[i++]);
            }
            else
            {
                _mergedKeys.Add(next);
                _mergedEvents.Add(EventOf(pairs[j++]));
            }
        }
        keys.Clear();
        keys.AddRange(_mergedKeys);
        events.Clear();
        events.AddRange(_mergedEvents);
    }

    private PhysicsEvent EventOf(BodyPair pair) => new(_byBody[pair.A].Entity, _byBody[pair.B].Entity);

    private void EnsureCapacity(int entityIndex, int bodyId)
    {
        if (entityIndex >= _byEntity.Length) Array.Resize(ref _byEntity, Math.Max(entityIndex + 1, _byEntity.Length * 2));
        if (bodyId >= _byBody.Length) Array.Resize(ref _byBody, Math.Max(bodyId + 1, _byBody.Length * 2));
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
        public int Stamp;
        public bool Dynamic;
        public PhysicsCollider Collider;
        public bool HasMass;
        public PhysicsMass Mass;
    }

    private struct SyncPass : IForEachChunk
    {
        public PhysicsWorld World;
        public readonly void Execute(in ChunkView chunk) => World.SyncChunk(chunk);
    }

    private struct ReadBackPass : IForEachChunk
    {
        public PhysicsWorld World;
        public readonly void Execute(in ChunkView chunk) => World.ReadBackChunk(chunk);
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
