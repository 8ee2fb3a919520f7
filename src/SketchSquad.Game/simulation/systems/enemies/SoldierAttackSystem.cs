using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// A soldier's body touching an enemy's body marks both for removal, paired or not, until a soldier crosses the
/// finish line: after that nobody dies in a fight.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
[RunsBefore(typeof(EnemyDestroySystem))]
public sealed class SoldierAttackSystem()
    : PairEventSystem<SoldierTag, EnemyTag, SoldierAttackSystem.Handler>(PhysicsEventKind.Collision)
{
    /// <summary>The name a frame with fights is recorded under, for whatever answers them (the camera shake).</summary>
    public const string FightEvent = "FightEvent";

    EntityQuery _crossedLines = null!;
    bool _isArmed;

    protected override void OnCreatePairSystem() => _crossedLines = Entities.Query().WithAll<FinishLineCrossedTag>().Build();

    protected override Handler CreateHandler(CommandBuffer commands)
    {
        // In the step the line is crossed enemies may still touch soldiers; from the next frame they pass through.
        _isArmed = _crossedLines.IsEmpty;
        return new() { Commands = commands, IsArmed = _isArmed };
    }

    protected override void OnJobCompleted()
    {
        if (_isArmed && LastHandledCount > 0) GameContext.Of(World).Events.Record(FightEvent);
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public bool IsArmed;

        public readonly void Handle(Entity first, Entity second) => DestroySoldierAndEnemy(first, second);

        public readonly void DestroySoldierAndEnemy(Entity soldier, Entity enemy)
        {
            if (!IsArmed) return;
            Commands.AddComponent(soldier, new PendingToDestroySoldier());
            Commands.AddComponent(enemy, new PendingToDestroyEnemy());
        }
    }
}
