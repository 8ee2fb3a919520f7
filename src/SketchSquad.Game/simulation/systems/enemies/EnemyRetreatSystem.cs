using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Crowd;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Once a soldier has crossed the finish line the fight is over: every enemy drops its chase, disarms its sensor
/// and stops dead, stands a moment facing the squad, then leaps off the side of the track and is removed. It no
/// longer meets soldiers or walls on the way, so a late block cannot spoil the crowd at the castle. Soldiers that
/// were chasing one go back to running with the group.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(ChaseTargetSystem))]
[RunsBefore(typeof(SoldierAttackSystem))]
public sealed class EnemyRetreatSystem : EntitySystem
{
    // The stand before the run, spread over a block by each enemy's index.
    public const float ShortestStand = 0.25f;
    public const float LongestStand = 0.7f;
    public const float FleeSpeed = 7f;
    // Up speed of the leap: about a metre and a half of height, over the wall it no longer meets anyway.
    public const float LeapSpeed = 5.5f;
    // Its centre this far below the track's surface: it has left the track for good.
    public const float GoneBelow = -1f;
    // One that never falls (a layout with ground beside the track) is removed after this long.
    public const float GiveUpAfter = 4f;

    /// <summary>What a retreating enemy no longer meets: soldiers, and the walls and castle in its way.</summary>
    public const uint PassesThrough = SoldierCrowd.SoldierLayer | SoldierCrowd.WallLayer;

    EntityQuery _crossedLines = null!;
    EntityQuery _standing = null!;
    EntityQuery _retreating = null!;
    EntityQuery _chasingSoldiers = null!;
    EntityQuery _finishTriggers = null!;
    SpawnerSoldierSpeed _soldierSpeed;

    protected override void OnCreate()
    {
        _crossedLines = Entities.Query().WithAll<FinishLineCrossedTag>().Build();
        _standing = Entities.Query().WithAll<EnemyTag, Position, PhysicsCollider>().WithAll<PhysicsVelocity>().WithNone<EnemyRetreat>().Build();
        _retreating = Entities.Query().WithAll<EnemyRetreat, EnemyTag, Position>().WithAll<PhysicsVelocity>().Build();
        _chasingSoldiers = Entities.Query().WithAll<SoldierTag, ChaseTarget>().Build();
        _finishTriggers = Entities.Query().WithAll<FinishTriggerTag, Position>().Build();
        RequireForUpdate(_crossedLines);
    }

    protected override void OnStartRunning() => _soldierSpeed.Take();

    protected override void OnUpdate()
    {
        var buffer = World.EndSimulationCommands.CreateCommandBuffer();
        var commands = buffer.AsParallelWriter();

        var standDown = new StandDownBody { Commands = commands, TrackCentreX = TrackCentreX() };
        _standing.ParallelForEach<StandDownBody, EnemyTag, Position, PhysicsCollider, PhysicsVelocity>(in standDown);

        var retreat = new RetreatBody { Commands = commands, Enemies = Entities.GetLookup<EnemyTag>(), FixedDT = World.FixedDeltaTime };
        _retreating.ParallelForEach<RetreatBody, EnemyRetreat, Position, PhysicsVelocity>(in retreat);

        _soldierSpeed.Take();
        var release = new ReleaseBody { Commands = commands, Enemies = Entities.GetLookup<EnemyTag>(), SoldierMovementSpeed = _soldierSpeed.Value };
        _chasingSoldiers.ParallelForEach<ReleaseBody, ChaseTarget>(in release);
    }

    /// <summary>The side an enemy at <paramref name="x"/> runs to: away from the track's middle, the right one on it.</summary>
    public static float SideOf(float x, float trackCentreX) => x < trackCentreX ? -1f : 1f;

    /// <summary>How long enemy number <paramref name="index"/> stands before it runs, in [shortest, longest).</summary>
    public static float StandFor(int index)
    {
        uint h = (uint)index * 2654435761u;
        h ^= h >> 15;
        return ShortestStand + (LongestStand - ShortestStand) * ((h & 0xFFFF) / 65536f);
    }

    /// <summary>
    /// The velocity of a retreating enemy after <paramref name="retreat"/> has gained a fixed step: still while it
    /// stands, one leap up and sideways when the stand is over, then running on sideways under gravity.
    /// </summary>
    public static Vector3 Step(ref EnemyRetreat retreat, Vector3 velocity, float fixedDT)
    {
        retreat.elapsedTime += fixedDT;
        if (retreat.elapsedTime < retreat.delay) return new Vector3(0f, velocity.Y, 0f);
        if (!retreat.hasLeapt)
        {
            retreat.hasLeapt = true;
            return new Vector3(retreat.side * FleeSpeed, LeapSpeed, 0f);
        }
        return new Vector3(retreat.side * FleeSpeed, velocity.Y, 0f);
    }

    /// <summary>Whether a retreating enemy is done: fallen off the track, or out of time.</summary>
    public static bool IsGone(in EnemyRetreat retreat, Vector3 position) =>
        position.Y < GoneBelow || retreat.elapsedTime > GiveUpAfter;

    // The finish trigger spans the track, so its middle is the track's; a layout without one has its track on 0.
    float TrackCentreX()
    {
        if (_finishTriggers.IsEmpty) return 0f;
        using var triggers = _finishTriggers.RentEntities();
        return Entities.GetComponent<Position>(triggers[0]).Value.X;
    }

    struct StandDownBody : IForEach<EnemyTag, Position, PhysicsCollider, PhysicsVelocity>
    {
        public CommandBufferWriter Commands;
        public float TrackCentreX;

        public readonly void Execute(int index, Entity entity, ref EnemyTag enemy, ref Position position,
            ref PhysicsCollider collider, ref PhysicsVelocity velocity)
        {
            velocity.Linear = new Vector3(0f, velocity.Linear.Y, 0f);
            var filter = collider.Filter;
            collider.Filter = new CollisionFilter(filter.BelongsTo, filter.CollidesWith & ~PassesThrough, filter.GroupIndex);
            Commands.RemoveComponent<ChaseTarget>(index, entity);
            if (!enemy.sensor.IsNull) Commands.RemoveComponent<EnemySensorTag>(index, enemy.sensor);
            Commands.AddComponent(index, entity, new EnemyRetreat(StandFor(entity.Index), SideOf(position.Value.X, TrackCentreX)));
        }
    }

    struct RetreatBody : IForEach<EnemyRetreat, Position, PhysicsVelocity>
    {
        public CommandBufferWriter Commands;
        public ComponentLookup<EnemyTag> Enemies;
        public float FixedDT;

        public readonly void Execute(int index, Entity entity, ref EnemyRetreat retreat, ref Position position, ref PhysicsVelocity velocity)
        {
            velocity.Linear = Step(ref retreat, velocity.Linear, FixedDT);
            if (!IsGone(retreat, position.Value)) return;
            // No burst: it ran away. A sensor that is its linked part has gone with it by the time the second
            // record plays, and is skipped.
            Commands.DestroyEntity(index, entity);
            var sensor = Enemies[entity].sensor;
            if (!sensor.IsNull) Commands.DestroyEntity(index, sensor);
        }
    }

    struct ReleaseBody : IForEach<ChaseTarget>
    {
        public CommandBufferWriter Commands;
        public ComponentLookup<EnemyTag> Enemies;
        public float SoldierMovementSpeed;

        public readonly void Execute(int index, Entity entity, ref ChaseTarget chase)
        {
            // One whose enemy is already gone runs with the group again and brakes off its chase as it always does.
            if (!Enemies.Has(chase.target)) return;
            Commands.RemoveComponent<ChaseTarget>(index, entity);
            Commands.AddComponent(index, entity, new MovementSpeed(SoldierMovementSpeed, true));
        }
    }
}
