using System.Runtime.CompilerServices;
using SketchSquad.Entities;
using SketchSquad.Physics.Components;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Bridge;

public sealed partial class PhysicsWorld
{
    // A step on many threads copies out on the engine's workers, each run of moving bodies on the worker that
    // just stepped them and so still has them in its cache.
    void CopyOut()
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

    void ReadBack(int start, int end)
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
}
