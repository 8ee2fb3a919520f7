using System.Numerics;
using SketchSquad.Game.Simulation.Components;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Hazards;

public class ObstacleHitSystemTests
{
    [Fact]
    public void A_soldier_inside_an_obstacle_is_marked_by_the_next_frame_and_the_obstacle_stays()
    {
        using var world = new HazardWorld();
        var obstacle = world.Trigger<ObstacleTag>(new Vector3(0, 1, 10), new Vector3(2, 2, 2));
        var inside = world.Soldier(new Vector3(0, 1, 10));
        var outside = world.Soldier(new Vector3(5, 1, 10));

        world.Host.Step();
        // Recorded into the general stage: played back at the start of the next frame.
        Assert.False(world.Entities.HasComponent<PendingToDestroySoldier>(inside));
        world.Host.Step();

        Assert.True(world.Entities.HasComponent<PendingToDestroySoldier>(inside) || !world.Entities.Exists(inside));
        Assert.True(world.Entities.Exists(outside));
        Assert.False(world.Entities.HasComponent<PendingToDestroySoldier>(outside));
        Assert.True(world.Entities.Exists(obstacle));
        Assert.Empty(world.Context.HapticsRecorder.Pulses);
    }
}
