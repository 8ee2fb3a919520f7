using SketchSquad.Entities;
using SketchSquad.Game.Camera;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>The game's entity systems, added to a new world before any scene object is created.</summary>
public static class GameSystems
{
    public static void AddTo(World world)
    {
        world.AddSystem(new CameraBoundSystem());
        world.AddSystem(new SoldierMovementSystem());
        world.AddSystem(new FenceHitSystem());
        world.AddSystem(new SoldierHitFinishLineSystem());
        world.AddSystem(new SoldierHitFinishTriggerSystem());
        world.AddSystem(new ObstacleHitSystem());
        world.AddSystem(new MultiplierTriggerSystem());
        world.AddSystem(new DividerTriggerSystem());
        world.AddSystem(new MultiplierTriggerEventHandlerSystem());
        world.AddSystem(new SpawnMultipliedSoldersSystem());
        world.AddSystem(new EnemySensorTriggerSystem());
        world.AddSystem(new ChaseTargetSystem());
        world.AddSystem(new EnemyRetreatSystem());
        world.AddSystem(new SoldierAttackSystem());
        world.AddSystem(new EnemySpawnSystem());
        world.AddSystem(new SoldierJumpSystem());
        world.AddSystem(new FallenSoldierSystem());
        world.AddSystem(new SoldierDestroySystem());
        world.AddSystem(new EnemyDestroySystem());
        world.AddSystem(new SplashParticleDestroySystem());
    }
}
