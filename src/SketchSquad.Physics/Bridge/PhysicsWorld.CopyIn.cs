using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Physics.Components;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Bridge;

public sealed partial class PhysicsWorld
{
    void PlaceChildren()
    {
        if (_children.IsEmpty) return;
        var place = new PlaceChildPass { Positions = _manager.GetLookup<Position>(), Rotations = _manager.GetLookup<Rotation>() };
        _children.ForEachChunk(ref place);
    }

    // Most bodies need nothing, or only their velocity copied in, which runs on the engine's workers when the
    // step does (they are awake for the step then). The few that must be created, changed or placed are set aside
    // and handled after, on this thread, in query order so body ids come out the same in every run.
    void CopyIn()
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
                EngineThreads.Queue(count, _copyInRun);
                EngineThreads.Run(park: false);
            }
            else
            {
                CopyInRows(0, count);
            }
        }
        finally
        {
            _manager.EndIteration();
        }
        if (_pendingCount == 0) return;

        var pending = _pending.AsSpan(0, _pendingCount);
        pending.Sort(static (x, y) => x.QueryIndex.CompareTo(y.QueryIndex));
        foreach (var item in pending) CopyInChanged(item.Entity);
    }

    void CopyInRows(int start, int count)
    {
        var pass = new CopyInPass { World = this };
        _bodies.ForEachChunkInRange(ref pass, start, count);
    }

    void CopyInChunk(in ChunkView chunk)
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

    void SetAside(int queryIndex, Entity entity)
    {
        int slot = Interlocked.Increment(ref _pendingCount) - 1;
        _pending[slot] = new PendingEntity(queryIndex, entity);
    }

    // Field by field: the records' generated equality costs as much again as the rest of the sync.
    static bool IsUnchanged(ref BodyRecord record, in PhysicsCollider collider, bool dynamic, bool hasMass, in PhysicsMass mass)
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

    void CopyInChanged(Entity entity)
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

    int CreateBody(Entity entity, in PhysicsCollider collider, Vector3 position, Quaternion rotation,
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

    void ApplyMass(int id, bool hasMass, in PhysicsMass mass)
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
    void RemoveUnstamped()
    {
        if (_stampedCount == _space.BodyCount) return;
        for (int id = 0; id < _bodyIdLimit; id++)
        {
            ref var record = ref _byBody[id];
            if (record.InUse && _stamps[id] != _stamp) RemoveBody(id);
        }
    }

    void RemoveBody(int id)
    {
        ref var record = ref _byBody[id];
        ref var slot = ref _byEntity[record.Entity.Index];
        if (slot.BodyIdPlusOne == id + 1) slot = default;
        record = default;
        _space.Remove(id);
    }

    static bool SameMass(in PhysicsMass a, in PhysicsMass b) =>
        a.InverseMass == b.InverseMass && a.InverseInertia == b.InverseInertia;

    readonly record struct PendingEntity(int QueryIndex, Entity Entity);

    struct CopyInPass : IForEachChunk
    {
        public PhysicsWorld World;
        public readonly void Execute(in ChunkView chunk) => World.CopyInChunk(chunk);
    }

    struct PlaceChildPass : IForEachChunk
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
