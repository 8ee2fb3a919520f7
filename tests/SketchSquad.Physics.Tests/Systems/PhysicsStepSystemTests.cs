using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Events;
using SketchSquad.Physics.Systems;
using static SketchSquad.Physics.Tests.Bridge.BridgeScenes;

namespace SketchSquad.Physics.Tests.Systems;

public class PhysicsStepSystemTests
{
    const float Dt = 1f / 60f;

    /// <summary>A game rule in the simulation phase: records what it saw and kills what touched the ground.</summary>
    sealed class EventReader : EntitySystem
    {
        public readonly List<PhysicsEvent[]> SeenCollisions = [];
        public readonly List<PhysicsEvent[]> SeenTriggers = [];
        public Entity Victim;
        PhysicsStepSystem? _physics;

        protected override void OnCreate() => _physics = World.GetSystem<PhysicsStepSystem>();

        protected override void OnUpdate()
        {
            var physics = _physics!.Physics;
            SeenCollisions.Add(physics.CollisionEvents.ToArray());
            SeenTriggers.Add(physics.TriggerEvents.ToArray());
            if (!Victim.IsNull && physics.CollisionEvents.ToArray().Any(e => e.Involves(Victim)))
                World.EndSimulationCommands.CreateCommandBuffer().DestroyEntity(Victim);
        }
    }

    static (World, PhysicsStepSystem, EventReader) MakeWorld()
    {
        var world = new World();
        var physics = world.AddSystem(new PhysicsStepSystem());
        var reader = world.AddSystem(new EventReader());
        return (world, physics, reader);
    }

    [Fact]
    public void Events_are_read_in_the_frame_of_the_step_and_are_empty_in_a_frame_without_one()
    {
        var (world, physics, reader) = MakeWorld();
        using var _ = physics;
        var ground = Ground(world.Entities);
        var ball = Moving(world.Entities, new Vector3(0, 0.5f, 0), BodyShape.Sphere(0.5f));
        for (int i = 0; i < 4; i++) world.Update(Dt);
        Assert.Equal([new PhysicsEvent(ground, ball)], reader.SeenCollisions[^1]);

        world.Update(0);
        Assert.Empty(reader.SeenCollisions[^1]);
        Assert.Equal(0, physics.Physics.StepsThisFrame);
        Assert.Empty(physics.Physics.CollisionEvents.ToArray());
    }

    [Fact]
    public void Several_steps_in_one_frame_keep_each_pair_once()
    {
        var (world, physics, reader) = MakeWorld();
        using var _ = physics;
        Ground(world.Entities);
        for (int i = 0; i < 3; i++) Moving(world.Entities, new Vector3(i * 2, 0.5f, 0), BodyShape.Sphere(0.5f));
        world.Update(Dt);
        world.Update(3 * Dt);
        Assert.Equal(3, physics.Physics.StepsThisFrame);
        Assert.Equal(3, reader.SeenCollisions[^1].Length);
    }

    [Fact]
    public void An_entity_destroyed_through_a_command_buffer_loses_its_body_and_leaves_no_events()
    {
        var (world, physics, reader) = MakeWorld();
        using var _ = physics;
        var ground = Ground(world.Entities);
        var victim = Moving(world.Entities, new Vector3(0, 0.5f, 0), BodyShape.Sphere(0.5f));
        var survivor = Moving(world.Entities, new Vector3(3, 0.5f, 0), BodyShape.Sphere(0.5f));
        reader.Victim = victim;
        for (int i = 0; i < 6; i++) world.Update(Dt);

        Assert.False(world.Entities.Exists(victim));
        Assert.Equal(2, physics.Physics.BodyCount);
        Assert.Equal([new PhysicsEvent(ground, survivor)], reader.SeenCollisions[^1]);
    }
}
