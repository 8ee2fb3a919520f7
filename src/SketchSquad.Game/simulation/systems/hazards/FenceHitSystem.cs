using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Sound;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// A soldier touching a fence dies, the fence sinks by one fixed step of its sinking speed, and in the next frame
/// one rigid pulse answers all of the frame's fence hits.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
public sealed class FenceHitSystem() : PairEventSystem<SoldierTag, FenceTag, FenceHitSystem.Handler>(PhysicsEventKind.Collision)
{
    EntityQuery _fenceHitEventQuery = null!;
    float _fenceMoveSpeed;
    bool _hasFenceMoveSpeed;

    public float FenceMoveSpeed => _fenceMoveSpeed;

    protected override void OnCreatePairSystem()
    {
        _fenceHitEventQuery = Entities.Query().WithAll<FenceHitEvent>().Build();
        TakeFenceMoveSpeed();
    }

    protected override Handler CreateHandler(CommandBuffer commands)
    {
        // The systems exist before the scene's objects; the speed is taken once, as soon as the manager exists.
        if (!_hasFenceMoveSpeed) TakeFenceMoveSpeed();
        return new Handler
        {
            Commands = commands,
            Positions = Entities.GetLookup<Position>(),
            FixedDeltaTime = World.FixedDeltaTime,
            FenceMoveSpeed = _fenceMoveSpeed,
        };
    }

    protected override void OnJobCompleted()
    {
        if (_fenceHitEventQuery.IsEmpty) return;
        using (var hit = _fenceHitEventQuery.RentEntities())
            foreach (var fence in hit.Span)
                Entities.RemoveComponent<FenceHitEvent>(fence);
        GameContext.Of(World).Events.Record(nameof(FenceHitEvent));
        VibrationManager.Haptic(HapticKind.RigidImpact);
        SoundManager.Play(SoundKind.FenceHit);
    }

    void TakeFenceMoveSpeed()
    {
        var manager = FenceHitManager.In(GameContext.Of(World));
        if (manager is null) return;
        _fenceMoveSpeed = manager.fenceMoveSpeed;
        _hasFenceMoveSpeed = true;
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public ComponentLookup<Position> Positions;
        public float FixedDeltaTime;
        public float FenceMoveSpeed;

        public readonly void Handle(Entity first, Entity second) => HandleCollision(first, second);

        public readonly void HandleCollision(Entity soldier, Entity fence)
        {
            Commands.AddComponent(soldier, new PendingToDestroySoldier());
            // Read as the job found it: several soldiers on one fence sink it by one step, not one per soldier.
            if (Positions.TryGet(fence, out var position))
                Commands.SetComponent(fence, new Position(SunkBy(position.Value, FenceMoveSpeed, FixedDeltaTime)));
            Commands.AddComponent(fence, new FenceHitEvent());
        }
    }

    /// <summary>The fence's position after one hit.</summary>
    public static System.Numerics.Vector3 SunkBy(System.Numerics.Vector3 position, float fenceMoveSpeed, float fixedDeltaTime) =>
        position with { Y = position.Y - fenceMoveSpeed * fixedDeltaTime };
}
