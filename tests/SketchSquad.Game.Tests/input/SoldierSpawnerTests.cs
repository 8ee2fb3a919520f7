using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Haptics;

namespace SketchSquad.Game.Tests.Input;

public class SoldierSpawnerTests
{
    [Fact]
    public void Spawn_places_a_fresh_soldier_one_and_a_half_above_the_ground_point_at_once()
    {
        using var world = new SoldierWorld();
        world.Host.Step();
        world.Spawner.SpawnSoldierAtPosition(new Vector3(2, 0, 5));

        // In the world as soon as the call returns, not at a later playback.
        var soldier = world.Soldiers.GetSingletonEntity();
        Assert.Equal(new Vector3(2, 1.5f, 5), world.Entities.GetComponent<Position>(soldier).Value);
        var movement = world.Entities.GetComponent<MovementSpeed>(soldier);
        Assert.Equal(8f, movement.value);
        Assert.False(movement.hasBeenInstantiated);
        Assert.Equal(Quaternion.Identity, world.Entities.GetComponent<Rotation>(soldier).Value);
    }

    [Fact]
    public void Template_is_frozen_when_the_scene_starts_and_every_soldier_inherits_it()
    {
        using var world = new SoldierWorld();
        world.Host.Step();
        Assert.Equal(Vector3.Zero, world.Entities.GetComponent<PhysicsMass>(world.Template).InverseInertia);
        Assert.Equal(1f, world.Entities.GetComponent<PhysicsMass>(world.Template).InverseMass);

        world.Spawner.SpawnSoldierAtPosition(new Vector3(0, 0, 5));
        var soldier = world.Soldiers.GetSingletonEntity();
        Assert.Equal(Vector3.Zero, world.Entities.GetComponent<PhysicsMass>(soldier).InverseInertia);
    }

    [Fact]
    public void Each_frame_with_spawns_plays_one_light_pulse_however_many_soldiers_arrive()
    {
        using var world = new SoldierWorld();
        var recorder = world.Context.HapticsRecorder;
        world.Host.Step();
        for (int frame = 0; frame < 3; frame++)
        {
            world.Host.Step();
            world.Spawner.SpawnSoldierAtPosition(new Vector3(frame, 0, 5));
        }
        Assert.Equal(3, recorder.CountOf(HapticKind.LightImpact));

        world.Host.Step();
        world.Spawner.SpawnSoldierAtPosition(new Vector3(-2, 0, 8));
        world.Spawner.SpawnSoldierAtPosition(new Vector3(2, 0, 8));
        Assert.Equal(4, recorder.CountOf(HapticKind.LightImpact));
        Assert.Equal(5, world.SoldierCount);
    }

    [Theory]
    [InlineData(0, "no entity carries SoldierPrefab")]
    [InlineData(2, "2 entities carry SoldierPrefab")]
    public void Missing_or_duplicated_template_is_a_clear_error(int templates, string message)
    {
        using var world = new SoldierWorld(withTemplate: templates > 0, templates: templates);
        var error = Record.Exception(() =>
        {
            world.Host.Step();
            world.Spawner.SpawnSoldierAtPosition(new Vector3(0, 0, 5));
        });
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Template_converted_after_the_scene_started_is_taken_at_the_first_spawn()
    {
        using var world = new SoldierWorld(withTemplate: false);
        world.Host.Step();
        var template = SoldierWorld.SoldierBodyAt(world.Entities, Vector3.Zero);
        world.Entities.AddComponent(template, new TemplateTag());
        world.Entities.AddComponent(world.Entities.CreateEntity(), new SoldierPrefab(template));

        world.Spawner.SpawnSoldierAtPosition(new Vector3(0, 0, 5));
        Assert.Equal(1, world.SoldierCount);
        Assert.Equal(Vector3.Zero, world.Entities.GetComponent<PhysicsMass>(template).InverseInertia);
    }

    [Fact]
    public void Soldiers_are_drawn_from_a_template_converted_with_the_scene()
    {
        using var world = new SoldierWorld(withTemplate: false);
        var conversion = EntityConversion.Of(world.Context);
        var template = conversion.TemplateScene.Create("Soldier", conversion.TemplateHolder.Transform);
        template.Add<SoldierTagAuthoring>();
        template.Add(new ColliderAuthoring
        {
            shape = ShapeKind.Capsule, size = new Vector3(0.5f, 2f, 0), dynamic = true, mass = 1f,
            belongsTo = SoldierWorld.SoldierLayer, collidesWith = 0x1FF,
        });
        var holder = world.Host.Scene.Create("SoldierTemplate");
        holder.Add(new SoldierPrefabAuthoring { Value = template });
        holder.Add<ConvertToEntity>();

        world.Host.Step(2);
        world.Pointer.Press(world.ScreenPointOf(new Vector3(0, 0, 3)));
        world.Host.Step();

        var soldier = world.Soldiers.GetSingletonEntity();
        Assert.Equal(new MovementSpeed(8f, false), world.Entities.GetComponent<MovementSpeed>(soldier));
        Assert.Equal(Vector3.Zero, world.Entities.GetComponent<PhysicsMass>(soldier).InverseInertia);
    }
}
