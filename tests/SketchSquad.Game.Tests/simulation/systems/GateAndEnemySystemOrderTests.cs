using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems;

public class GateAndEnemySystemOrderTests
{
    public static TheoryData<SystemPhase, Type, Type> Orders => new()
    {
        { SystemPhase.Simulation, typeof(SoldierMovementSystem), typeof(MultiplierTriggerSystem) },
        { SystemPhase.Simulation, typeof(SoldierMovementSystem), typeof(EnemySensorTriggerSystem) },
        { SystemPhase.Simulation, typeof(MultiplierTriggerSystem), typeof(MultiplierTriggerEventHandlerSystem) },
        { SystemPhase.Simulation, typeof(DividerTriggerSystem), typeof(MultiplierTriggerEventHandlerSystem) },
        // Pairing is applied before the chase system's own changes, the removal marks after both.
        { SystemPhase.Simulation, typeof(EnemySensorTriggerSystem), typeof(ChaseTargetSystem) },
        { SystemPhase.Simulation, typeof(ChaseTargetSystem), typeof(SoldierAttackSystem) },
        { SystemPhase.Simulation, typeof(SoldierAttackSystem), typeof(EnemyDestroySystem) },
        { SystemPhase.Presentation, typeof(SpawnMultipliedSoldersSystem), typeof(SoldierDestroySystem) },
        { SystemPhase.Presentation, typeof(ObstacleHitSystem), typeof(SoldierDestroySystem) },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_game_runs_its_gate_and_enemy_systems_in_the_frame_order(SystemPhase phase, Type earlier, Type later)
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        host.World.ResolveOrder();
        var order = host.World.SystemsIn(phase).Select(s => s.GetType()).ToList();

        Assert.Contains(earlier, order);
        Assert.Contains(later, order);
        Assert.True(order.IndexOf(earlier) < order.IndexOf(later), $"{earlier.Name} should run before {later.Name}: {string.Join(", ", order.Select(t => t.Name))}");
    }

    [Fact]
    public void Enemy_spawning_runs_in_the_presentation_phase()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        Assert.Equal(SystemPhase.Presentation, host.World.GetSystem<EnemySpawnSystem>().Phase);
    }
}
