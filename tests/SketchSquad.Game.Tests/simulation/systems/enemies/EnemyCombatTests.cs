using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Enemies;

public class EnemyCombatTests
{
    [Fact]
    public void Several_soldiers_in_one_sensor_all_chase_its_enemy_which_chases_one_of_them()
    {
        using var world = new EnemyWorld();
        var (enemy, sensor) = world.Enemy(new Vector3(0, 1, 20), sensorRadius: 4f);
        var soldiers = new[] { -2f, 0f, 2f }.Select(x =>
        {
            var s = world.World.Soldier(new Vector3(x, 1, 17));
            world.Entities.AddComponent(s, new MovementSpeed(8f, true));
            return s;
        }).ToList();

        world.Step();

        foreach (var s in soldiers)
        {
            Assert.Equal(new ChaseTarget(enemy, EnemyWorld.SoldierChaseSpeed), world.Entities.GetComponent<ChaseTarget>(s));
            Assert.False(world.Entities.HasComponent<MovementSpeed>(s));
        }
        var chase = world.Entities.GetComponent<ChaseTarget>(enemy);
        Assert.Contains(chase.target, soldiers);
        Assert.Equal(EnemyWorld.EnemyChaseSpeed, chase.chaseSpeed);
        Assert.False(world.Entities.HasComponent<EnemySensorTag>(sensor));
    }

    [Fact]
    public void A_paired_soldier_and_enemy_close_in_and_die_together()
    {
        using var world = new EnemyWorld();
        var (enemy, _) = world.Enemy(new Vector3(0, 1, 20), sensorRadius: 5f);
        var soldier = world.World.Soldier(new Vector3(0, 1, 16));
        world.Entities.AddComponent(soldier, new MovementSpeed(8f, true));

        world.World.StepUntil(() => world.IsDoomed<PendingToDestroySoldier>(soldier), limit: 240);
        world.Step();

        Assert.True(world.IsDoomed<PendingToDestroyEnemy>(enemy));
    }

    [Fact]
    public void A_soldier_touching_two_enemies_dies_with_both()
    {
        using var world = new EnemyWorld();
        // Sensors too small to reach: contact alone decides.
        var (left, _) = world.Enemy(new Vector3(-0.95f, 1, 20), sensorRadius: 0.01f);
        var (right, _) = world.Enemy(new Vector3(0.95f, 1, 20), sensorRadius: 0.01f);
        var soldier = world.World.Soldier(new Vector3(0, 1, 20));

        world.Step(2);

        Assert.True(world.IsDoomed<PendingToDestroySoldier>(soldier));
        Assert.True(world.IsDoomed<PendingToDestroyEnemy>(left));
        Assert.True(world.IsDoomed<PendingToDestroyEnemy>(right));
    }

    [Fact]
    public void A_disarmed_sensor_pairs_no_second_soldier()
    {
        using var world = new EnemyWorld();
        var (enemy, sensor) = world.Enemy(new Vector3(0, 1, 20), sensorRadius: 4f);
        var first = world.World.Soldier(new Vector3(0, 1, 17));
        world.Step();
        var second = world.World.Soldier(new Vector3(2, 1, 17));
        world.Step();

        Assert.Equal(first, world.Entities.GetComponent<ChaseTarget>(enemy).target);
        Assert.False(world.Entities.HasComponent<ChaseTarget>(second));
        Assert.False(world.Entities.HasComponent<EnemySensorTag>(sensor));
    }

    [Fact]
    public void Without_the_enemy_spawner_a_sensor_pairs_nobody_and_the_soldier_keeps_running()
    {
        using var world = new EnemyWorld();
        world.Spawner.Object.Destroy();
        world.Step();
        var (enemy, sensor) = world.Enemy(new Vector3(0, 1, 20), sensorRadius: 4f);
        var soldier = world.World.Soldier(new Vector3(0, 1, 17));
        world.Entities.AddComponent(soldier, new MovementSpeed(8f, true));

        world.Step(3);

        Assert.True(world.Entities.HasComponent<MovementSpeed>(soldier));
        Assert.False(world.Entities.HasComponent<ChaseTarget>(enemy));
        Assert.True(world.Entities.HasComponent<EnemySensorTag>(sensor));
    }
}
