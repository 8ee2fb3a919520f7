using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Tests.Simulation.Systems;

/// <summary>
/// A bare headless game for the pair rules: a ground, and helpers that place soldier bodies of mass 1, fences,
/// obstacles and trigger volumes straight into the world. No managers unless a test adds them.
/// </summary>
public sealed class HazardWorld : IDisposable
{
    public const uint FenceLayer = 1u << 3;
    public const uint TriggerLayer = 1u << 4;

    readonly TestProfile _profile = new();

    public HazardWorld(int seed = 1, float fenceMoveSpeed = 6f)
    {
        Host = new GameHost(new GameHostOptions { Profile = _profile.Path, Seed = seed });
        if (fenceMoveSpeed > 0) Host.Scene.Create("FenceHitManager").Add(new FenceHitManager { fenceMoveSpeed = fenceMoveSpeed });
        Body(new PhysicsCollider(BodyShape.Box(new Vector3(400, 1, 800)), filter: new CollisionFilter(SoldierWorld.GroundLayer, uint.MaxValue, 0)),
            new Vector3(0, -0.5f, 100));
        SoldierBurst = BurstTemplate();
        Entities.AddComponent(Entities.CreateEntity(), new SoldierDestroyPrefab(SoldierBurst));
        EnemyBurst = BurstTemplate();
        Entities.AddComponent(Entities.CreateEntity(), new EnemyDestroyPrefab(EnemyBurst));
    }

    public Entity SoldierBurst { get; }
    public Entity EnemyBurst { get; }

    /// <summary>A burst template as the content makes one: a root and four parts that follow it.</summary>
    public Entity BurstTemplate(float elapsedTime = 0f)
    {
        var root = Entities.CreateEntity();
        Entities.AddComponent(root, new TemplateTag());
        Entities.AddComponent(root, new Position(Vector3.Zero));
        Entities.AddComponent(root, new Rotation { Value = Quaternion.Identity });
        var parts = new Entity[4];
        for (int i = 0; i < 4; i++)
        {
            parts[i] = Entities.CreateEntity();
            Entities.AddComponent(parts[i], new TemplateTag());
            Entities.AddComponent(parts[i], new Position(Vector3.Zero));
            Entities.AddComponent(parts[i], new Rotation { Value = Quaternion.Identity });
            Entities.AddComponent(parts[i], new PhysicsParent(root));
            Entities.AddComponent(parts[i], new PhysicsLocalOffset(new Vector3(0, 0.3f * i, 0)));
        }
        Entities.SetLinkedParts(root, parts);
        Entities.AddComponent(root, new DestroyParticleTag(parts[0], parts[1], parts[2], parts[3], elapsedTime));
        return root;
    }

    public GameHost Host { get; }
    public EntityManager Entities => Host.Entities;
    public GameContext Context => Host.Context;

    public Entity Soldier(Vector3 position, Vector3 velocity = default)
    {
        var soldier = SoldierWorld.SoldierBodyAt(Entities, position);
        Entities.SetComponent(soldier, new PhysicsVelocity { Linear = velocity });
        return soldier;
    }

    public Entity Fence(Vector3 centre, Vector3 size)
    {
        var fence = Body(new PhysicsCollider(BodyShape.Box(size), filter: new CollisionFilter(FenceLayer, uint.MaxValue, 0)), centre);
        Entities.AddComponent(fence, new FenceTag());
        return fence;
    }

    /// <summary>A trigger volume on the soldiers' side of the filter, with <typeparamref name="T"/> on it.</summary>
    public Entity Trigger<T>(Vector3 centre, Vector3 size) where T : unmanaged
    {
        var volume = Body(new PhysicsCollider(BodyShape.Box(size), isTrigger: true,
            filter: new CollisionFilter(TriggerLayer, SoldierWorld.SoldierLayer, 0)), centre);
        Entities.AddComponent(volume, new T());
        return volume;
    }

    public Entity Body(PhysicsCollider collider, Vector3 position)
    {
        var entity = Entities.CreateEntity();
        Entities.AddComponent(entity, new Position(position));
        Entities.AddComponent(entity, new Rotation { Value = Quaternion.Identity });
        Entities.AddComponent(entity, collider);
        return entity;
    }

    public int Count<T>() where T : unmanaged => Entities.Query().WithAll<T>().Build().Count;

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; the number of frames taken.</summary>
    public int StepUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            Host.Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    public void Dispose()
    {
        Host.Dispose();
        _profile.Dispose();
    }
}
