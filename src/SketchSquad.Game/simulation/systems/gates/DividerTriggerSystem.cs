using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Counts every soldier that enters a divider gate, once per gate: every F-th survives, the others are marked for
/// removal, and each counted soldier plays the gate's feedback.
/// </summary>
/// <remarks>
/// The gate's running count is written in place inside the frame's one job, so the next event of the same step
/// already sees it; the soldiers' records go through the buffer like every other change.
/// </remarks>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
public sealed class DividerTriggerSystem()
    : PairEventSystem<SoldierTag, DividerComponent, DividerTriggerSystem.Handler>(PhysicsEventKind.Trigger)
{
    protected override Handler CreateHandler(CommandBuffer commands) =>
        new() { Commands = commands, Dividers = Entities.GetLookup<DividerComponent>() };

    /// <summary>
    /// One counting step on a gate's record: the new record and whether the counted soldier is removed. A gate of
    /// factor 1 or less removes nobody and stays at 0.
    /// </summary>
    public static DividerComponent Count(DividerComponent gate, out bool removed)
    {
        int next = gate.count + 1;
        removed = next < gate.factor;
        return new DividerComponent(gate.factor, removed ? next : 0, gate.dividerEntity);
    }

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public ComponentLookup<DividerComponent> Dividers;

        public readonly void Handle(Entity first, Entity second) => HandleTriggerEvent(first, second);

        public readonly void HandleTriggerEvent(Entity soldierEntity, Entity dividerEntity)
        {
            var gate = Dividers[dividerEntity];
            if (Dividers.TryGet(soldierEntity, out var record))
            {
                if (record.dividerEntity == dividerEntity) return;
                Commands.SetComponent(soldierEntity, gate);
            }
            else
            {
                Commands.AddComponent(soldierEntity, gate);
            }
            CalculateDivision(soldierEntity, dividerEntity);
            Commands.AddComponent(dividerEntity, new MultiplierTriggerEvent(dividerEntity));
        }

        public readonly void CalculateDivision(Entity soldierEntity, Entity dividerEntity)
        {
            ref var gate = ref Dividers.GetRef(dividerEntity);
            gate = Count(gate, out bool removed);
            if (removed) Commands.AddComponent(soldierEntity, new PendingToDestroySoldier());
        }
    }
}
