using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Runtime.Haptics;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Hazards;

public class FenceHitSystemTests
{
    static readonly Vector3 FenceCentre = new(0, 0.75f, 10);
    static readonly Vector3 FenceSize = new(10, 1.5f, 0.4f);

    // Touching the fence's near face from the start, so every one of them hits in the first step.
    static Vector3 AtFence(float x) => new(x, 1f, FenceCentre.Z - FenceSize.Z / 2 - 0.5f + 0.05f);

    [Fact]
    public void Soldiers_hitting_one_fence_in_one_step_sink_it_once_all_die_and_one_pulse_follows()
    {
        using var world = new HazardWorld(fenceMoveSpeed: 6f);
        var fence = world.Fence(FenceCentre, FenceSize);
        var soldiers = new[] { world.Soldier(AtFence(-3)), world.Soldier(AtFence(0)), world.Soldier(AtFence(3)) };

        world.Host.Step();

        Assert.Equal(FenceCentre.Y - 6f / 60f, world.Entities.GetComponent<Position>(fence).Value.Y, 5);
        Assert.All(soldiers, s => Assert.True(world.Entities.HasComponent<PendingToDestroySoldier>(s)));
        Assert.True(world.Entities.HasComponent<FenceHitEvent>(fence));
        Assert.Equal(0, world.Context.HapticsRecorder.CountOf(HapticKind.RigidImpact));

        world.Host.Step();

        Assert.Equal(1, world.Context.HapticsRecorder.CountOf(HapticKind.RigidImpact));
        Assert.Equal(1, world.Context.Events.Count("Haptic:RigidImpact"));
        Assert.False(world.Entities.HasComponent<FenceHitEvent>(fence));
        Assert.All(soldiers, s => Assert.False(world.Entities.Exists(s)));
    }

    [Fact]
    public void Two_fences_hit_in_one_frame_give_one_pulse()
    {
        using var world = new HazardWorld();
        world.Fence(FenceCentre, FenceSize);
        world.Fence(FenceCentre + new Vector3(0, 0, 20), FenceSize);
        world.Soldier(AtFence(0));
        world.Soldier(AtFence(0) + new Vector3(0, 0, 20));

        world.Host.Step(2);

        Assert.Equal(1, world.Context.HapticsRecorder.CountOf(HapticKind.RigidImpact));
        Assert.Equal(0, world.Count<FenceHitEvent>());
    }

    [Fact]
    public void Soldiers_touching_walls_and_each_other_are_left_alone()
    {
        using var world = new HazardWorld();
        var wall = world.Body(new Physics.Components.PhysicsCollider(Physics.Collision.BodyShape.Box(FenceSize)), FenceCentre);
        world.Entities.AddComponent(wall, new WallTag());
        world.Soldier(AtFence(0));
        world.Soldier(AtFence(0.9f));

        world.Host.Step(3);

        Assert.Equal(0, world.Count<PendingToDestroySoldier>());
        Assert.Equal(2, world.Count<SoldierTag>());
        Assert.Empty(world.Context.HapticsRecorder.Pulses);
    }

    [Fact]
    public void The_sinking_speed_is_taken_once_from_the_manager()
    {
        using var world = new HazardWorld(fenceMoveSpeed: 4f);
        world.Host.Step();
        SketchSquad.Game.FenceHitManager.Instance!.fenceMoveSpeed = 99f;
        world.Host.Step();
        Assert.Equal(4f, world.Host.World.GetSystem<FenceHitSystem>().FenceMoveSpeed);
    }
}
