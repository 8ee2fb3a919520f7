using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Finish;

public class FinishSystemsTests
{
    static readonly Vector3 LineCentre = new(0, 1.5f, 20);
    static readonly Vector3 LineSize = new(12, 3, 1);

    [Fact]
    public void Several_soldiers_crossing_in_one_step_raise_one_event_one_frame_later_and_spend_the_line()
    {
        using var world = new HazardWorld();
        var line = world.Trigger<FinishLineTag>(LineCentre, LineSize);
        for (int i = 0; i < 3; i++) world.Soldier(LineCentre with { X = -3 + 3 * i, Y = 1 });
        var raised = new List<int>();
        SoldierHitFinishLineSystem.HitFinishLineEvent += () => raised.Add(world.Host.Scene.Time.FrameCount);

        world.Host.Step();
        Assert.Empty(raised);
        Assert.False(world.Entities.HasComponent<FinishLineTag>(line));
        Assert.True(world.Entities.HasComponent<FinishLineTriggerEvent>(line));

        world.Host.Step(10);

        Assert.Equal([2], raised);
        Assert.False(world.Entities.HasComponent<FinishLineTriggerEvent>(line));
        Assert.True(world.Entities.Exists(line));
    }

    [Fact]
    public void Without_subscribers_the_marker_still_goes_and_two_marked_lines_take_two_frames()
    {
        using var world = new HazardWorld();
        var lines = new[] { world.Trigger<FinishLineTag>(LineCentre, LineSize), world.Trigger<FinishLineTag>(LineCentre + new Vector3(0, 0, 30), LineSize) };
        world.Soldier(LineCentre with { Y = 1 });
        world.Soldier(LineCentre with { Y = 1, Z = LineCentre.Z + 30 });

        world.Host.Step(2);
        Assert.Equal(1, world.Count<FinishLineTriggerEvent>());
        Assert.Equal(0, world.Context.Events.Count(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)));

        int raised = 0;
        SoldierHitFinishLineSystem.HitFinishLineEvent += () => raised++;
        world.Host.Step();
        Assert.Equal(1, raised);
        Assert.Equal(0, world.Count<FinishLineTriggerEvent>());
        Assert.All(lines, l => Assert.False(world.Entities.HasComponent<FinishLineTag>(l)));
    }

    [Fact]
    public void Games_side_by_side_keep_their_own_finish_subscribers()
    {
        using var first = new HazardWorld();
        int heardByFirst = 0;
        SoldierHitFinishLineSystem.HitFinishLineEvent += () => heardByFirst++;
        using var second = new HazardWorld();
        second.Trigger<FinishLineTag>(LineCentre, LineSize);
        second.Soldier(LineCentre with { Y = 1 });

        second.Host.Step(3);

        Assert.Equal(0, heardByFirst);
        Assert.Equal(0, second.Count<FinishLineTriggerEvent>());
    }

    [Fact]
    public void A_running_soldier_in_the_castle_trigger_starts_jumping_once_and_a_chasing_one_never()
    {
        using var world = new HazardWorld();
        var spawner = world.Host.Scene.Create("Spawner").Add<SoldierSpawner>();
        var trigger = world.Trigger<FinishTriggerTag>(new Vector3(0, 1.5f, 30), new Vector3(12, 3, 4));
        var runner = world.Soldier(new Vector3(-2, 1, 30));
        world.Entities.AddComponent(runner, new MovementSpeed(8f, true));
        var chaser = world.Soldier(new Vector3(2, 1, 30));

        world.Host.Step();

        Assert.False(world.Entities.HasComponent<MovementSpeed>(runner));
        var jump = world.Entities.GetComponent<Jump>(runner);
        Assert.Equal(spawner.JumpImpulse, jump.impulse);
        // Its first jump already ran in this frame's jump update.
        Assert.False(jump.shouldApply);
        Assert.False(world.Entities.HasComponent<Jump>(chaser));

        // Held inside the trigger: later events must not start it over.
        world.Entities.SetComponent(runner, new Jump(jump.impulse, 0.25f, false));
        var body = world.Entities.GetComponent<Physics.Components.PhysicsMass>(runner);
        world.Entities.SetComponent(runner, body with { InverseMass = 0f });
        world.Host.Step(5);
        Assert.Equal(0.25f + 5f / 60f, world.Entities.GetComponent<Jump>(runner).elapsedTime, 4);
        Assert.False(world.Entities.HasComponent<Jump>(chaser));
        Assert.True(world.Entities.HasComponent<FinishTriggerTag>(trigger));
    }
}
