using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Enemies;

public class ChaseTargetSystemTests
{
    static readonly Vector3 Far = new(0, 0, 1000);

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(10, 4.0126f)]
    public void A_standing_chaser_closes_five_percent_of_the_gap_per_update(int updates, float speed)
    {
        using var world = new EnemyWorld();
        var chaser = world.Chaser(Vector3.Zero, Vector3.Zero, world.Point(Far), 10f);

        world.Step(updates);

        Assert.Equal(speed, world.Velocity(chaser).Z, 0.001f);
        Assert.Equal(0f, world.Velocity(chaser).X, 0.0001f);
    }

    public static TheoryData<Vector3, Vector3, Vector3, float, Vector3> Laws => new()
    {
        // velocity, position, target, speed → impulse
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5), 10f, new Vector3(0, 0, 0.5f) },
        { new Vector3(0, 0, 10), Vector3.Zero, new Vector3(0, 0, 5), 10f, Vector3.Zero },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 3, 0), 4f, new Vector3(0, 0.2f, 0) },
        { Vector3.Zero, new Vector3(0, 2, 0), Vector3.Zero, 4f, new Vector3(0, -0.2f, 0) },
        // On the target there is no direction: no steering at all, not even toward zero velocity.
        { new Vector3(1, 0, 0), new Vector3(3, 0, 3), new Vector3(3, 0, 3), 4f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Laws))]
    public void Steering_works_in_three_dimensions(Vector3 velocity, Vector3 position, Vector3 target, float speed, Vector3 impulse)
    {
        var actual = ChaseTargetSystem.SteerImpulse(velocity, position, target, speed);
        Assert.Equal(impulse.X, actual.X, 0.0001f);
        Assert.Equal(impulse.Y, actual.Y, 0.0001f);
        Assert.Equal(impulse.Z, actual.Z, 0.0001f);
    }

    [Fact]
    public void An_enemy_whose_target_is_gone_brakes_rearms_its_sensor_at_once_and_stops_below_two()
    {
        using var world = new EnemyWorld();
        var sensor = world.Entities.CreateEntity();
        var gone = world.Point(Far);
        var enemy = world.Chaser(Vector3.Zero, new Vector3(0, 0, 10), gone, 6f);
        world.Entities.AddComponent(enemy, new EnemyTag(sensor));
        world.Entities.DestroyEntity(gone);

        world.Step();
        Assert.Equal(9.5f, world.Velocity(enemy).Z, 0.0001f);
        Assert.Equal(new EnemySensorTag(enemy), world.Entities.GetComponent<EnemySensorTag>(sensor));
        Assert.True(world.Entities.HasComponent<ChaseTarget>(enemy));

        // 10 · 0.95³² ≈ 1.94 is the first speed under 2: the update that starts there stops the enemy.
        world.Step(31);
        Assert.Equal(10f * MathF.Pow(0.95f, 32), world.Velocity(enemy).Z, 0.001f);
        Assert.True(world.Entities.HasComponent<ChaseTarget>(enemy));
        world.Step();
        Assert.Equal(Vector3.Zero, world.Velocity(enemy));
        Assert.False(world.Entities.HasComponent<ChaseTarget>(enemy));
    }

    [Fact]
    public void A_soldier_whose_target_is_gone_runs_again_at_once_and_keeps_braking_while_fast()
    {
        using var world = new EnemyWorld();
        var gone = world.Point(Far);
        var soldier = world.Chaser(Vector3.Zero, new Vector3(0, 0, 4), gone, 9f);
        world.Entities.AddComponent(soldier, new SoldierTag());
        world.Entities.DestroyEntity(gone);

        world.Step();

        Assert.Equal(new MovementSpeed(8f, true), world.Entities.GetComponent<MovementSpeed>(soldier));
        Assert.True(world.Entities.HasComponent<ChaseTarget>(soldier));
        Assert.Equal(3.8f, world.Velocity(soldier).Z, 0.0001f);
    }

    [Fact]
    public void A_chaser_that_is_neither_soldier_nor_enemy_is_left_alone_when_its_target_goes()
    {
        using var world = new EnemyWorld();
        var gone = world.Point(Far);
        var chaser = world.Chaser(Vector3.Zero, new Vector3(0, 0, 1), gone, 9f);
        world.Entities.DestroyEntity(gone);

        world.Step(3);

        Assert.Equal(new Vector3(0, 0, 1), world.Velocity(chaser));
        Assert.True(world.Entities.HasComponent<ChaseTarget>(chaser));
    }
}
