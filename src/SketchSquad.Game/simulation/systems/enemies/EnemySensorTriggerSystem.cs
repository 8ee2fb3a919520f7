using SketchSquad.Entities;
using SketchSquad.Game.Game;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// A soldier entering an armed enemy sensor pairs with that enemy: each chases the other, the sensor is disarmed
/// and the soldier leaves the group's movement.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
public sealed class EnemySensorTriggerSystem()
    : PairEventSystem<SoldierTag, EnemySensorTag, EnemySensorTriggerSystem.Handler>(PhysicsEventKind.Trigger)
{
    EnemySpawner? _enemySpawner;

    protected override void OnCreatePairSystem() => _enemySpawner = EnemySpawner.Instance;

    protected override Handler CreateHandler(CommandBuffer commands)
    {
        // The world's systems are made before the scene's objects here, so the spawner may come later.
        if (_enemySpawner is null || _enemySpawner.IsDestroyed) _enemySpawner = EnemySpawner.Instance;
        return new Handler
        {
            Commands = commands,
            Sensors = Entities.GetLookup<EnemySensorTag>(),
            enemyChaseSpeed = _enemySpawner?.enemyChaseSoldierSpeed ?? 0f,
            soldierChaseSpeed = _enemySpawner?.soldierChaseEnemySpeed ?? 0f,
        };
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public ComponentLookup<EnemySensorTag> Sensors;
        public float enemyChaseSpeed;
        public float soldierChaseSpeed;

        public readonly void Handle(Entity first, Entity second) => HandleTriggerEvent(first, second);

        public readonly void HandleTriggerEvent(Entity soldierEntity, Entity sensorEntity)
        {
            var enemy = Sensors[sensorEntity].enemy;
            Commands.AddComponent(enemy, new ChaseTarget(soldierEntity, enemyChaseSpeed));
            Commands.AddComponent(soldierEntity, new ChaseTarget(enemy, soldierChaseSpeed));
            Commands.RemoveComponent<EnemySensorTag>(sensorEntity);
            Commands.RemoveComponent<MovementSpeed>(soldierEntity);
        }
    }
}
