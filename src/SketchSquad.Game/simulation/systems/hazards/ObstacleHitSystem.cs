using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>Every soldier that enters an obstacle is marked for removal; the obstacle stays as it is.</summary>
/// <remarks>
/// Runs after the simulation phase and records into the general stage, so the mark lands at the start of the next
/// frame; the soldier removal after it then sees it in that frame.
/// </remarks>
[InPhase(SystemPhase.Presentation)]
public sealed class ObstacleHitSystem() : PairEventSystem<SoldierTag, ObstacleTag, ObstacleHitSystem.Handler>(PhysicsEventKind.Trigger, generalStage: true)
{
    /// <summary>The name a frame with obstacle hits is recorded under, for whatever answers them (the camera shake).</summary>
    public const string ObstacleHitEvent = "ObstacleHitEvent";

    protected override Handler CreateHandler(CommandBuffer commands) => new() { Commands = commands };

    protected override void OnJobCompleted()
    {
        if (LastHandledCount > 0) GameContext.Of(World).Events.Record(ObstacleHitEvent);
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;

        public readonly void Handle(Entity first, Entity second) => HandleCollision(first, second);

        public readonly void HandleCollision(Entity soldier, Entity obstacle) => Commands.AddComponent(soldier, new PendingToDestroySoldier());
    }
}
