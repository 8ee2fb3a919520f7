using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Physics.Tests.Bridge;

static class BridgeScenes
{
    public static Entity Solid(EntityManager manager, Vector3 position, BodyShape shape, bool trigger = false, CollisionFilter? filter = null)
    {
        var entity = manager.CreateEntity();
        manager.AddComponent(entity, new Position(position));
        manager.AddComponent(entity, Rotation.Identity);
        manager.AddComponent(entity, new PhysicsCollider(shape, trigger, filter));
        return entity;
    }

    public static Entity Ground(EntityManager manager) =>
        Solid(manager, new Vector3(0, -0.5f, 0), BodyShape.Box(new Vector3(40, 1, 40)));

    public static Entity Moving(EntityManager manager, Vector3 position, BodyShape shape, Vector3 velocity = default, PhysicsMass? mass = null)
    {
        var entity = Solid(manager, position, shape);
        manager.AddComponent(entity, new PhysicsVelocity(velocity));
        manager.AddComponent(entity, mass ?? new PhysicsMass(1f, Vector3.One));
        return entity;
    }
}
