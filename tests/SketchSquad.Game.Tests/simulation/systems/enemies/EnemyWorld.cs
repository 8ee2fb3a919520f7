using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Tests.Simulation.Systems.Enemies;

/// <summary>
/// A bare game for enemies: the enemy spawner with chase speeds 6 (enemy) and 9 (soldier), the soldier spawner for
/// its running speed of 8, enemy bodies with sensors, and chasers without colliders that physics leaves alone.
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public const float EnemyChaseSpeed = 6f;
    public const float SoldierChaseSpeed = 9f;
    public const uint EnemyLayer = 1u << 6;
    public const uint SensorLayer = 1u << 7;

    public EnemyWorld()
    {
        World = new HazardWorld();
        Spawner = World.Host.Scene.Create("EnemySpawner").Add(new EnemySpawner
        {
            enemyChaseSoldierSpeed = EnemyChaseSpeed,
            soldierChaseEnemySpeed = SoldierChaseSpeed,
        });
        World.Host.Scene.Create("SoldierSpawner").Add<SoldierSpawner>();
    }

    public HazardWorld World { get; }
    public EnemySpawner Spawner { get; }
    public EntityManager Entities => World.Entities;

    /// <summary>An enemy body of mass 1 with a trigger sphere of <paramref name="sensorRadius"/> around it.</summary>
    public (Entity Enemy, Entity Sensor) Enemy(Vector3 position, float sensorRadius = 3f)
    {
        var enemy = World.Body(new PhysicsCollider(BodyShape.Capsule(0.5f, 2f),
            filter: new CollisionFilter(EnemyLayer, uint.MaxValue, 0)), position);
        Entities.AddComponent(enemy, new PhysicsVelocity());
        Entities.AddComponent(enemy, new PhysicsMass(1f, Vector3.Zero));
        var sensor = World.Body(new PhysicsCollider(BodyShape.Sphere(sensorRadius), isTrigger: true,
            filter: new CollisionFilter(SensorLayer, SoldierWorld.SoldierLayer, 0)), position);
        Entities.AddComponent(enemy, new EnemyTag(sensor));
        Entities.AddComponent(sensor, new EnemySensorTag(enemy));
        return (enemy, sensor);
    }

    /// <summary>A chaser outside physics: only the chase system changes its velocity.</summary>
    public Entity Chaser(Vector3 position, Vector3 velocity, Entity target, float speed)
    {
        var chaser = Entities.CreateEntity();
        Entities.AddComponent(chaser, new Position(position));
        Entities.AddComponent(chaser, new PhysicsVelocity(velocity));
        Entities.AddComponent(chaser, new PhysicsMass(1f, Vector3.Zero));
        Entities.AddComponent(chaser, new ChaseTarget(target, speed));
        return chaser;
    }

    public Entity Point(Vector3 position)
    {
        var point = Entities.CreateEntity();
        Entities.AddComponent(point, new Position(position));
        return point;
    }

    public Vector3 Velocity(Entity e) => Entities.GetComponent<PhysicsVelocity>(e).Linear;

    /// <summary>Marked for removal, or already removed.</summary>
    public bool IsDoomed<TMarker>(Entity e) where TMarker : unmanaged =>
        !Entities.Exists(e) || Entities.HasComponent<TMarker>(e);

    public void Step(int frames = 1) => World.Host.Step(frames);

    public void Dispose() => World.Dispose();
}
