using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Steers every chasing soldier and enemy toward its target with one impulse per frame; a chaser whose target is
/// gone brakes, goes back to its normal life at once, and drops the chase once it is slow.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(EnemySensorTriggerSystem))]
[RunsBefore(typeof(SoldierAttackSystem))]
public sealed class ChaseTargetSystem : EntitySystem
{
    // Share of the gap between the current and the wanted velocity closed per update; no time step in it.
    public const float SteerShare = 0.05f;
    // Share of the velocity taken off per update while braking.
    public const float BrakeShare = 0.05f;
    // Below this squared braking impulse (a speed under 2 m/s before braking) the chaser stops dead.
    public const float StopImpulseSquared = 0.01f;

    EntityQuery _chasers = null!;
    SpawnerSoldierSpeed _soldierSpeed;

    protected override void OnCreate()
    {
        _chasers = Entities.Query().WithAll<ChaseTarget, Position, PhysicsMass>().WithAll<PhysicsVelocity>().Build();
        RequireForUpdate(_chasers);
        _soldierSpeed.Take();
    }

    protected override void OnStartRunning() => _soldierSpeed.Take();

    protected override void OnUpdate()
    {
        var buffer = World.EndSimulationCommands.CreateCommandBuffer();
        var body = new ChaseBody
        {
            Commands = buffer.AsParallelWriter(),
            Positions = Entities.GetLookup<Position>(),
            Soldiers = Entities.GetLookup<SoldierTag>(),
            Enemies = Entities.GetLookup<EnemyTag>(),
            SoldierMovementSpeed = _soldierSpeed.Value,
        };
        _chasers.ParallelForEach<ChaseBody, ChaseTarget, Position, PhysicsMass, PhysicsVelocity>(in body);
    }

    /// <summary>
    /// The impulse that closes 5 % of the gap between <paramref name="velocity"/> and the chase speed toward the
    /// target, in three dimensions. A chaser exactly on its target has no direction and gets no impulse.
    /// </summary>
    public static Vector3 SteerImpulse(Vector3 velocity, Vector3 position, Vector3 target, float chaseSpeed)
    {
        var d = target - position;
        float length = d.Length();
        if (!(length > 0f)) return Vector3.Zero;
        return SteerShare * (d / length * chaseSpeed - velocity);
    }

    /// <summary>The braking impulse of a chaser whose target is gone.</summary>
    public static Vector3 BrakeImpulse(Vector3 velocity) => -BrakeShare * velocity;

    /// <summary>Whether a braking impulse is small enough that the chaser stops and drops its chase.</summary>
    public static bool StopsAfter(Vector3 brakeImpulse) => brakeImpulse.LengthSquared() < StopImpulseSquared;

    struct ChaseBody : IForEach<ChaseTarget, Position, PhysicsMass, PhysicsVelocity>
    {
        public CommandBufferWriter Commands;
        public ComponentLookup<Position> Positions;
        public ComponentLookup<SoldierTag> Soldiers;
        public ComponentLookup<EnemyTag> Enemies;
        public float SoldierMovementSpeed;

        public readonly void Execute(int index, Entity entity, ref ChaseTarget chase, ref Position position,
            ref PhysicsMass mass, ref PhysicsVelocity velocity)
        {
            if (Positions.TryGet(chase.target, out var target))
            {
                velocity.ApplyLinearImpulse(mass, SteerImpulse(velocity.Linear, position.Value, target.Value, chase.chaseSpeed));
                return;
            }

            var brake = BrakeImpulse(velocity.Linear);
            if (Soldiers.Has(entity))
            {
                velocity.ApplyLinearImpulse(mass, brake);
                Commands.AddComponent(index, entity, new MovementSpeed(SoldierMovementSpeed, true));
            }
            else if (Enemies.TryGet(entity, out var enemy))
            {
                velocity.ApplyLinearImpulse(mass, brake);
                if (!enemy.sensor.IsNull) Commands.AddComponent(index, enemy.sensor, new EnemySensorTag(entity));
            }
            else
            {
                return;
            }

            if (StopsAfter(brake))
            {
                velocity.ApplyLinearImpulse(mass, -velocity.Linear);
                Commands.RemoveComponent<ChaseTarget>(index, entity);
            }
        }
    }
}
