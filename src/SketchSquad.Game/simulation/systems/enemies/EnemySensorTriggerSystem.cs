using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Runtime.Diagnostics;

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
    bool _warnedNoSpawner;
    EntityQuery _crossedLines = null!;

    protected override void OnCreatePairSystem()
    {
        _enemySpawner = EnemySpawner.Instance;
        _crossedLines = Entities.Query().WithAll<FinishLineCrossedTag>().Build();
    }

    protected override Handler CreateHandler(CommandBuffer commands)
    {
        // The world's systems are made before the scene's objects here, so the spawner may come later.
        if (_enemySpawner is null || _enemySpawner.IsDestroyed) _enemySpawner = EnemySpawner.Instance;
        // Without the spawner there are no chase speeds; pairing at speed 0 would freeze every soldier that
        // comes near an enemy for good, so sensing waits for the spawner and contact alone still kills.
        if (_enemySpawner is null && !_warnedNoSpawner && Physics.TriggerEvents.Length > 0)
        {
            _warnedNoSpawner = true;
            Log.Warning("the scene has no EnemySpawner: enemy sensors pair no soldiers until one exists");
        }
        return new Handler
        {
            Commands = commands,
            Sensors = Entities.GetLookup<EnemySensorTag>(),
            // Once the run is over no enemy takes up a chase (they stand down, see EnemyRetreatSystem).
            IsArmed = _enemySpawner is not null && _crossedLines.IsEmpty,
            enemyChaseSpeed = _enemySpawner?.enemyChaseSoldierSpeed ?? 0f,
            soldierChaseSpeed = _enemySpawner?.soldierChaseEnemySpeed ?? 0f,
        };
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public ComponentLookup<EnemySensorTag> Sensors;
        public bool IsArmed;
        public float enemyChaseSpeed;
        public float soldierChaseSpeed;

        public readonly void Handle(Entity first, Entity second) => HandleTriggerEvent(first, second);

        public readonly void HandleTriggerEvent(Entity soldierEntity, Entity sensorEntity)
        {
            if (!IsArmed) return;
            var enemy = Sensors[sensorEntity].enemy;
            Commands.AddComponent(enemy, new ChaseTarget(soldierEntity, enemyChaseSpeed));
            Commands.AddComponent(soldierEntity, new ChaseTarget(enemy, soldierChaseSpeed));
            Commands.RemoveComponent<EnemySensorTag>(sensorEntity);
            Commands.RemoveComponent<MovementSpeed>(soldierEntity);
        }
    }
}
