using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// A running soldier that reaches the castle trigger stops running with the group and starts jumping, its first
/// jump due at once. Soldiers without a running speed (already jumping, or chasing an enemy) are left alone.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
public sealed class SoldierHitFinishTriggerSystem()
    : PairEventSystem<SoldierTag, FinishTriggerTag, SoldierHitFinishTriggerSystem.Handler>(PhysicsEventKind.Trigger)
{
    float _jumpImpulse;
    bool _hasJumpImpulse;

    public float JumpImpulse => _jumpImpulse;

    protected override void OnStartRunning() => TakeJumpImpulse();

    protected override Handler CreateHandler(CommandBuffer commands)
    {
        // A spawner that arrives after the first frame is taken as soon as it exists.
        if (!_hasJumpImpulse) TakeJumpImpulse();
        return new Handler { Commands = commands, MovementSpeeds = Entities.GetLookup<MovementSpeed>(), JumpImpulse = _jumpImpulse };
    }

    void TakeJumpImpulse()
    {
        var spawner = SoldierSpawner.Instance;
        if (spawner is null) return;
        _jumpImpulse = spawner.JumpImpulse;
        _hasJumpImpulse = true;
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public ComponentLookup<MovementSpeed> MovementSpeeds;
        public float JumpImpulse;

        public readonly void Handle(Entity first, Entity second) => HandleTriggerEvent(first, second);

        public readonly void HandleTriggerEvent(Entity soldierEntity, Entity finishTriggerEntity)
        {
            if (!MovementSpeeds.Has(soldierEntity)) return;
            Commands.RemoveComponent<MovementSpeed>(soldierEntity);
            Commands.AddComponent(soldierEntity, new Jump(JumpImpulse, 0f, true));
        }
    }
}
