using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using JitterWorld = Jitter2.World;

namespace SketchSquad.Bench.Shared;

/// <summary>
/// A Jitter2 world set up by hand with the solid bodies of a game world as they stand: statics as static bodies,
/// bodies with a velocity as dynamic ones with the same mass, frozen rotation, undamped, never asleep, and the
/// game's layer rule in the engine's pair filter. Triggers exert no force in the game and are left out. The
/// soldiers can be steered by the game's movement law between steps, so that a packed crowd stays packed.
/// </summary>
public sealed class BareWorld : IDisposable
{
    readonly List<(RigidBody Body, MovementSpeed Movement, float InverseMass)> _steered = [];
    readonly List<RigidBody> _soldiers = [];

    BareWorld(JitterWorld world) => World = world;

    public JitterWorld World { get; }

    /// <summary>Every body of the world, statics included.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Bodies of entities with a <see cref="SoldierTag"/>.</summary>
    public IReadOnlyList<RigidBody> Soldiers => _soldiers;

    /// <summary>Copies the game's solid bodies, their positions and velocities, in the same solve mode.</summary>
    public static BareWorld Mirror(EntityManager manager, bool deterministic)
    {
        var bare = new BareWorld(new JitterWorld
        {
            AllowDeactivation = false,
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        });
        bare.World.DynamicTree.Filter = PairAllowed;
        var query = manager.Query().WithAll<PhysicsCollider, Position>().Build();
        var entities = new List<Entity>();
        query.CopyEntitiesTo(entities);
        var frozen = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        foreach (var e in entities)
        {
            var collider = manager.GetComponent<PhysicsCollider>(e);
            if (collider.IsTrigger) continue;
            var p = manager.GetComponent<Position>(e).Value + collider.Shape.Offset;
            var body = bare.World.CreateRigidBody();
            bare.BodyCount++;
            body.AddShape(ShapeOf(collider.Shape));
            body.Tag = new Layers(collider.Filter);
            body.Position = new JVector(p.X, p.Y, p.Z);
            if (manager.HasComponent<PhysicsVelocity>(e) && manager.HasComponent<PhysicsMass>(e))
            {
                var mass = manager.GetComponent<PhysicsMass>(e);
                var v = manager.GetComponent<PhysicsVelocity>(e).Linear;
                body.Damping = (0, 0);
                body.SetMassInertia(frozen, mass.InverseMass, true);
                body.Velocity = new JVector(v.X, v.Y, v.Z);
                if (manager.HasComponent<SoldierTag>(e)) bare._soldiers.Add(body);
                if (manager.HasComponent<MovementSpeed>(e)) bare._steered.Add((body, manager.GetComponent<MovementSpeed>(e), mass.InverseMass));
            }
            else
            {
                body.MotionType = MotionType.Static;
            }
        }
        return bare;
    }

    public void Step(float dt, bool multithreaded) => World.Step(dt, multithreaded);

    /// <summary>The game's per-soldier movement law, as its system applies it (velocity grows by the impulse times the inverse mass).</summary>
    public void Steer(in SoldierMovementFrame frame)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steered);
        for (int i = 0; i < span.Length; i++)
        {
            ref var soldier = ref span[i];
            ref var data = ref soldier.Body.Data;
            var v = new Vector3(data.Velocity.X, data.Velocity.Y, data.Velocity.Z);
            var p = new Vector3(data.Position.X, data.Position.Y, data.Position.Z);
            var impulse = SoldierMovementSystem.Impulse(v, p, soldier.Movement, frame, out bool released);
            soldier.Movement.hasBeenInstantiated = released;
            data.Velocity += new JVector(impulse.X, impulse.Y, impulse.Z) * soldier.InverseMass;
        }
    }

    /// <summary>The soldiers' positions, for measuring the packing.</summary>
    public void CopySoldierPositions(List<Vector3> into)
    {
        into.Clear();
        foreach (var body in _soldiers) into.Add(new Vector3(body.Position.X, body.Position.Y, body.Position.Z));
    }

    public void Dispose() => World.Dispose();

    sealed class Layers(CollisionFilter filter)
    {
        public readonly CollisionFilter Filter = filter;
    }

    static bool PairAllowed(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return JitterWorld.DefaultDynamicTreeFilter(a, b);
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        return sa.RigidBody.Tag is Layers la && sb.RigidBody.Tag is Layers lb
            ? CollisionFilter.CanCollide(la.Filter, lb.Filter)
            : JitterWorld.DefaultDynamicTreeFilter(a, b);
    }

    static RigidBodyShape ShapeOf(BodyShape shape) => shape.Kind switch
    {
        ShapeKind.Box => new BoxShape(shape.Size.X, shape.Size.Y, shape.Size.Z),
        ShapeKind.Sphere => new SphereShape(shape.Radius),
        ShapeKind.Capsule => new CapsuleShape(shape.Radius, shape.Size.Y - 2 * shape.Radius),
        _ => throw new InvalidOperationException($"no bare shape for {shape.Kind}"),
    };
}
