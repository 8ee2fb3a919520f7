using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>A soldier's body touching an enemy's body marks both for removal, paired or not.</summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
[RunsBefore(typeof(EnemyDestroySystem))]
public sealed class SoldierAttackSystem()
    : PairEventSystem<SoldierTag, EnemyTag, SoldierAttackSystem.Handler>(PhysicsEventKind.Collision)
{
    /// <summary>The name a frame with fights is recorded under, for whatever answers them (the camera shake).</summary>
    public const string FightEvent = "FightEvent";

    protected override Handler CreateHandler(CommandBuffer commands) => new() { Commands = commands };

    protected override void OnJobCompleted()
    {
        if (LastHandledCount > 0) GameContext.Of(World).Events.Record(FightEvent);
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;

        public readonly void Handle(Entity first, Entity second) => DestroySoldierAndEnemy(first, second);

        public readonly void DestroySoldierAndEnemy(Entity soldier, Entity enemy)
        {
            Commands.AddComponent(soldier, new PendingToDestroySoldier());
            Commands.AddComponent(enemy, new PendingToDestroyEnemy());
        }
    }
}
