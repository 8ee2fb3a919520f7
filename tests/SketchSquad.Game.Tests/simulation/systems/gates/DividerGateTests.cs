using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Gates;

public class DividerGateTests
{
    static readonly Vector3 GateCentre = new(0, 1.5f, 10);
    static readonly Vector3 Inside = new(0, 1, 10);

    [Theory]
    [InlineData(10, 2, 5, 0)]
    [InlineData(7, 3, 2, 1)]
    [InlineData(4, 4, 1, 0)]
    public void K_soldiers_through_a_fresh_gate_leave_k_over_f(int soldiers, int factor, int survivors, int count)
    {
        using var world = new GateWorld();
        var gate = world.Divider(factor, GateCentre, new Vector3(40, 3, 2));
        world.Row(soldiers, Inside);

        world.Step(30);

        Assert.Equal(survivors, world.Survivors);
        Assert.Equal(count, world.Entities.GetComponent<DividerComponent>(gate).count);
        Assert.Equal(1, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_gate_of_one_or_less_removes_nobody_and_stays_at_zero(int factor)
    {
        using var world = new GateWorld();
        var gate = world.Divider(factor, GateCentre);
        world.Row(3, Inside);

        world.Step(10);

        Assert.Equal(3, world.Survivors);
        Assert.Equal(0, world.Entities.GetComponent<DividerComponent>(gate).count);
        Assert.Equal(1, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
    }

    [Fact]
    public void The_count_carries_over_between_waves_and_each_counted_soldier_restarts_the_feedback()
    {
        using var world = new GateWorld();
        var gate = world.Divider(3, GateCentre);
        var first = world.Runner(Inside);
        world.Step(5);
        Assert.Equal(1, world.Entities.GetComponent<DividerComponent>(gate).count);

        var second = world.Runner(Inside + new Vector3(3, 0, 0));
        world.Step(5);
        var third = world.Runner(Inside + new Vector3(-3, 0, 0));
        world.Step(5);

        Assert.Equal(0, world.Entities.GetComponent<DividerComponent>(gate).count);
        Assert.False(world.Entities.Exists(first) && !world.Entities.HasComponent<PendingToDestroySoldier>(first));
        Assert.False(world.Entities.Exists(second) && !world.Entities.HasComponent<PendingToDestroySoldier>(second));
        Assert.True(world.Entities.Exists(third) && !world.Entities.HasComponent<PendingToDestroySoldier>(third));
        Assert.Equal(3, world.CountOf(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent)));
        Assert.Equal(gate, world.Entities.GetComponent<DividerComponent>(third).dividerEntity);
    }

    [Fact]
    public void A_soldier_inside_two_dividers_is_counted_at_both_in_the_first_step()
    {
        using var world = new GateWorld();
        var a = world.Divider(5, GateCentre);
        var b = world.Divider(5, GateCentre + new Vector3(0, 0, 0.5f));
        world.World.Soldier(Inside);

        world.Step();

        Assert.Equal(1, world.Entities.GetComponent<DividerComponent>(a).count);
        Assert.Equal(1, world.Entities.GetComponent<DividerComponent>(b).count);
    }

    [Fact]
    public void Copies_from_a_multiplier_are_counted_at_the_next_divider()
    {
        using var world = new GateWorld();
        world.Multiplier(4, GateCentre);
        var divider = world.Divider(2, new Vector3(0, 1.5f, 200), new Vector3(40, 3, 2));
        world.Runner(Inside);
        world.Step(5);
        Assert.Equal(4, world.Soldiers().Count);

        world.MoveTo(divider, GateCentre);
        world.Step(10);

        Assert.Equal(2, world.Survivors);
    }

    [Theory]
    [InlineData(2, 0, 1, true)]
    [InlineData(2, 1, 0, false)]
    [InlineData(3, 1, 2, true)]
    [InlineData(3, 2, 0, false)]
    [InlineData(1, 0, 0, false)]
    [InlineData(0, 0, 0, false)]
    public void One_counting_step(int factor, int count, int next, bool removed)
    {
        var after = DividerTriggerSystem.Count(new DividerComponent(factor, count, default), out bool isRemoved);
        Assert.Equal(next, after.count);
        Assert.Equal(removed, isRemoved);
    }
}
