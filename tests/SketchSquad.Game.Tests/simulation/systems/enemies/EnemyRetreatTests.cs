using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Enemies;

public class EnemyRetreatTests
{
    // The mark a crossed finish line leaves for the rest of the level.
    static void CrossFinishLine(EnemyWorld world) => world.Entities.AddComponent(world.Entities.CreateEntity(), new FinishLineCrossedTag());

    [Fact]
    public void After_the_finish_line_a_soldier_in_a_sensor_is_not_paired_and_one_touching_an_enemy_lives()
    {
        using var world = new EnemyWorld();
        var (sensed, sensor) = world.Enemy(new Vector3(-4, 1, 20), sensorRadius: 4f);
        var (touched, _) = world.Enemy(new Vector3(4, 1, 20), sensorRadius: 0.01f);
        var inSensor = world.World.Soldier(new Vector3(-4, 1, 17));
        world.Entities.AddComponent(inSensor, new MovementSpeed(8f, true));
        var onEnemy = world.World.Soldier(new Vector3(4, 1, 20));
        CrossFinishLine(world);

        world.Step(3);

        Assert.False(world.Entities.HasComponent<ChaseTarget>(inSensor));
        Assert.True(world.Entities.HasComponent<MovementSpeed>(inSensor));
        Assert.False(world.Entities.HasComponent<EnemySensorTag>(sensor));
        Assert.False(world.IsDoomed<PendingToDestroySoldier>(onEnemy));
        Assert.False(world.IsDoomed<PendingToDestroyEnemy>(touched));
        Assert.True(world.Entities.HasComponent<EnemyRetreat>(sensed));
    }

    [Fact]
    public void A_chase_under_way_at_the_finish_ends_the_soldier_runs_on_and_the_enemy_stands_then_leaps_off_its_side()
    {
        using var world = new EnemyWorld();
        var (enemy, sensor) = world.Enemy(new Vector3(2, 1, 20), sensorRadius: 5f);
        var soldier = world.World.Soldier(new Vector3(2, 1, 16.5f));
        world.Entities.AddComponent(soldier, new MovementSpeed(8f, true));
        world.Step();
        Assert.True(world.Entities.HasComponent<ChaseTarget>(enemy), "the pair should be chasing before the finish");

        CrossFinishLine(world);
        world.Step();

        Assert.False(world.Entities.HasComponent<ChaseTarget>(soldier));
        Assert.Equal(new MovementSpeed(8f, true), world.Entities.GetComponent<MovementSpeed>(soldier));
        Assert.False(world.Entities.HasComponent<ChaseTarget>(enemy));
        Assert.False(world.Entities.HasComponent<EnemySensorTag>(sensor));
        var retreat = world.Entities.GetComponent<EnemyRetreat>(enemy);
        Assert.Equal(1f, retreat.side);
        Assert.InRange(retreat.delay, EnemyRetreatSystem.ShortestStand, EnemyRetreatSystem.LongestStand);

        // It stands still for its delay, then runs off to the right, up and away.
        world.Step((int)(retreat.delay * 60) - 2);
        Assert.InRange(new Vector2(world.Velocity(enemy).X, world.Velocity(enemy).Z).Length(), 0f, 0.01f);
        world.World.StepUntil(() => world.Velocity(enemy).X > 0f, limit: 10);
        Assert.Equal(EnemyRetreatSystem.FleeSpeed, world.Velocity(enemy).X, 3);

        world.World.StepUntil(() => !world.Entities.Exists(enemy), limit: (int)(EnemyRetreatSystem.GiveUpAfter * 60) + 5);
        Assert.False(world.Entities.Exists(sensor));
        Assert.True(world.Entities.Exists(soldier));
    }

    [Theory]
    // Standing: no sideways motion, gravity keeps its hold.
    [InlineData(0.1f, false, 3f, -2f, 0f, -2f, false)]
    // The stand is over: one leap up and out to its side.
    [InlineData(0.5f, false, 0f, 0f, 7f, 5.5f, true)]
    // Leapt already: running on under gravity.
    [InlineData(0.9f, true, 7f, -1f, 7f, -1f, true)]
    public void A_retreat_stands_leaps_once_then_runs(float elapsed, bool hasLeapt, float vx, float vy, float expectedX, float expectedY, bool leapt)
    {
        var retreat = new EnemyRetreat(delay: 0.4f, side: 1f) { elapsedTime = elapsed, hasLeapt = hasLeapt };
        var v = EnemyRetreatSystem.Step(ref retreat, new Vector3(vx, vy, 1f), 1f / 60f);
        Assert.Equal(new Vector3(expectedX, expectedY, 0f), v);
        Assert.Equal(leapt, retreat.hasLeapt);
    }
}
