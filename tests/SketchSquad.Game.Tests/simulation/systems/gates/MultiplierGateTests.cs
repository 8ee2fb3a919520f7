using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Gates;

public class MultiplierGateTests
{
    static readonly Vector3 GateCentre = new(0, 1.5f, 10);
    static readonly Vector3 Inside = new(0, 1, 10);

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    [InlineData(2, 2f)]
    [InlineData(3, -2f)]
    [InlineData(4, 3f)]
    public void Copy_offsets_alternate_sides_and_grow(int i, float offset) =>
        Assert.Equal(offset, SpawnMultipliedSoldersSystem.CopyOffset(i));

    [Fact]
    public void A_gate_of_five_makes_five_soldiers_at_offsets_zero_one_minus_one_two_minus_two()
    {
        using var world = new GateWorld();
        var gate = world.Multiplier(5, GateCentre);
        var soldier = world.Runner(Inside);
        world.Step(2);

        var soldiers = world.Soldiers();
        Assert.Equal(5, soldiers.Count);
        float x = world.Entities.GetComponent<Position>(soldier).Value.X;
        var offsets = soldiers.Select(s => world.Entities.GetComponent<Position>(s).Value.X - x).OrderBy(d => d).ToList();
        float[] expected = [-2, -1, 0, 1, 2];
        for (int k = 0; k < 5; k++) Assert.Equal(expected[k], offsets[k], 0.15f);

        foreach (var s in soldiers)
        {
            Assert.Equal(new MultiplierComponent(5, gate), world.Entities.GetComponent<MultiplierComponent>(s));
            Assert.True(world.Entities.HasComponent<MultipliedSoldierTag>(s));
            if (s == soldier) continue;
            Assert.Equal(new MovementSpeed(8f, true), world.Entities.GetComponent<MovementSpeed>(s));
            Assert.False(world.Entities.HasComponent<TemplateTag>(s));
        }
    }

    [Fact]
    public void A_soldier_overlapping_for_many_steps_is_multiplied_once_and_its_copies_inside_never_multiply()
    {
        using var world = new GateWorld();
        world.Multiplier(2, GateCentre);
        world.Runner(Inside);

        world.Step(40);

        Assert.Equal(2, world.Soldiers().Count);
        Assert.Equal(1, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
    }

    [Fact]
    public void Passing_gate_a_then_gate_b_multiplies_the_soldier_and_each_copy_again()
    {
        using var world = new GateWorld();
        var a = world.Multiplier(2, GateCentre);
        var b = world.Multiplier(3, new Vector3(0, 1.5f, 200));
        world.Runner(Inside);
        world.Step(5);
        Assert.Equal(2, world.Soldiers().Count);

        // The gates are static bodies and follow their entities: B comes to the squad, A leaves.
        world.MoveTo(a, new Vector3(0, 1.5f, 300));
        world.MoveTo(b, GateCentre);
        world.Step(10);

        var soldiers = world.Soldiers();
        Assert.Equal(6, soldiers.Count);
        Assert.All(soldiers, s => Assert.Equal(b, world.Entities.GetComponent<MultiplierComponent>(s).multiplierEntity));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_gate_of_one_or_less_makes_no_copies_but_still_gives_feedback(int factor)
    {
        using var world = new GateWorld();
        world.Multiplier(factor, GateCentre);
        var soldiers = world.Row(3, Inside);

        world.Step(10);

        Assert.Equal(3, world.Soldiers().Count);
        Assert.All(soldiers, s => Assert.False(world.Entities.HasComponent<MultipliedSoldierTag>(s)));
        Assert.All(soldiers, s => Assert.False(world.Entities.HasComponent<PendingToDestroySoldier>(s)));
        Assert.Equal(1, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
    }

    [Fact]
    public void Many_soldiers_in_one_step_leave_one_marker_and_one_feedback()
    {
        using var world = new GateWorld();
        var gate = world.Multiplier(2, GateCentre);
        world.Row(10, Inside);

        world.Step(1);
        Assert.True(world.Entities.HasComponent<MultiplierTriggerEvent>(gate));
        world.Step(5);

        Assert.Equal(20, world.Soldiers().Count);
        Assert.Equal(1, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
        Assert.False(world.Entities.HasComponent<MultiplierTriggerEvent>(gate));
    }

    [Fact]
    public void A_soldier_inside_two_gates_takes_their_records_in_turn_each_step()
    {
        using var world = new GateWorld();
        var a = world.Multiplier(2, GateCentre);
        var b = world.Multiplier(3, GateCentre + new Vector3(0, 0, 0.5f));
        // Without MovementSpeed the copies wait, so the record's turns are seen alone.
        var soldier = world.World.Soldier(Inside);

        var records = new List<Entity>();
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            records.Add(world.Entities.GetComponent<MultiplierComponent>(soldier).multiplierEntity);
        }

        Assert.All(records, r => Assert.True(r == a || r == b));
        for (int i = 1; i < records.Count; i++) Assert.NotEqual(records[i - 1], records[i]);
        Assert.Single(world.Soldiers());
    }

    [Fact]
    public void A_soldier_without_movement_speed_gets_its_copies_once_it_runs_again()
    {
        using var world = new GateWorld();
        world.Multiplier(3, GateCentre);
        var soldier = world.World.Soldier(Inside);
        world.Step(5);
        Assert.Single(world.Soldiers());
        Assert.Equal(1, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));

        world.Entities.AddComponent(soldier, new MovementSpeed(8f, true));
        world.Step(2);

        Assert.Equal(3, world.Soldiers().Count);
    }

    [Fact]
    public void The_class_wide_multiply_event_reaches_only_the_game_it_was_subscribed_in()
    {
        using var first = new GateWorld();
        var heardFirst = new List<Entity>();
        Action<Entity> onFirst = heardFirst.Add;
        MultiplierTriggerEventHandlerSystem.MultiplyEvent += onFirst;
        // A second game on the same thread, with a gate whose handle may well equal the first one's.
        using var second = new GateWorld();
        var heardSecond = new List<Entity>();
        MultiplierTriggerEventHandlerSystem.MultiplyEvent += heardSecond.Add;
        var gateInFirst = first.Multiplier(2, GateCentre);
        first.Runner(Inside);
        second.Multiplier(2, GateCentre + new Vector3(0, 0, 100));

        first.Step(3);
        second.Step(3);
        Assert.Equal([gateInFirst], heardFirst);
        Assert.Empty(heardSecond);

        first.World.Context.MakeCurrent();
        MultiplierTriggerEventHandlerSystem.MultiplyEvent -= onFirst;
        first.Runner(Inside + new Vector3(4, 0, 0));
        first.Step(3);
        Assert.Single(heardFirst);
    }
}
