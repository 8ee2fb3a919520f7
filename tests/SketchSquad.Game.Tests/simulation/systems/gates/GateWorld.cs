using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Tests.Simulation.Systems.Gates;

/// <summary>
/// A bare game with a soldier template, gates as trigger volumes and soldiers standing on the ground. No camera rig,
/// so running soldiers keep still and stay where a test puts them.
/// </summary>
public sealed class GateWorld : IDisposable
{
    public GateWorld()
    {
        World = new HazardWorld();
        Template = SoldierWorld.SoldierBodyAt(Entities, Vector3.Zero);
        Entities.AddComponent(Template, new TemplateTag());
        Entities.AddComponent(Entities.CreateEntity(), new SoldierPrefab(Template));
        World.Context.Events.Raised += (_, name) => Events.Add(name);
    }

    public HazardWorld World { get; }
    public Entity Template { get; }
    public EntityManager Entities => World.Entities;
    public List<string> Events { get; } = new();

    public int CountOf(string name) => Events.Count(e => e == name);

    public Entity Multiplier(int factor, Vector3 centre, Vector3? size = null)
    {
        var gate = Volume(centre, size);
        Entities.AddComponent(gate, new MultiplierComponent(factor, gate));
        return gate;
    }

    public Entity Divider(int factor, Vector3 centre, Vector3? size = null)
    {
        var gate = Volume(centre, size);
        Entities.AddComponent(gate, new DividerComponent(factor, 0, gate));
        return gate;
    }

    /// <summary>A soldier that the copy pass serves (it has <see cref="MovementSpeed"/>).</summary>
    public Entity Runner(Vector3 position)
    {
        var soldier = World.Soldier(position);
        Entities.AddComponent(soldier, new MovementSpeed(8f, true));
        return soldier;
    }

    /// <summary>Soldiers 2 apart along x, centred on <paramref name="centre"/>.</summary>
    public List<Entity> Row(int count, Vector3 centre) =>
        Enumerable.Range(0, count).Select(i => Runner(centre + new Vector3(2f * i - (count - 1), 0, 0))).ToList();

    public List<Entity> Soldiers()
    {
        var list = new List<Entity>();
        Entities.Query().WithAll<SoldierTag>().Build().CopyEntitiesTo(list);
        return list;
    }

    /// <summary>Soldiers not marked for removal (marked ones may already be gone).</summary>
    public int Survivors => Soldiers().Count(s => !Entities.HasComponent<PendingToDestroySoldier>(s));

    public void MoveTo(Entity entity, Vector3 position) => Entities.SetComponent(entity, new Position(position));

    public void Step(int frames = 1) => World.Host.Step(frames);

    Entity Volume(Vector3 centre, Vector3? size) =>
        World.Body(new PhysicsCollider(BodyShape.Box(size ?? new Vector3(30, 3, 2)), isTrigger: true,
            filter: new CollisionFilter(HazardWorld.TriggerLayer, SoldierWorld.SoldierLayer, 0)), centre);

    public void Dispose() => World.Dispose();
}
