using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// A soldier entering a multiplier gate takes the gate's record (its copies follow in the copy pass) and the gate
/// gets its pass marker; a soldier whose record already names the gate is left alone, so each gate multiplies a
/// soldier once.
/// </summary>
[InPhase(SystemPhase.Simulation)]
[RunsAfter(typeof(SoldierMovementSystem))]
public sealed class MultiplierTriggerSystem()
    : PairEventSystem<SoldierTag, MultiplierComponent, MultiplierTriggerSystem.Handler>(PhysicsEventKind.Trigger)
{
    protected override Handler CreateHandler(CommandBuffer commands) =>
        new() { Commands = commands, Multipliers = Entities.GetLookup<MultiplierComponent>() };

    public struct Handler : IPairEventHandler
    {
        public CommandBuffer Commands;
        public ComponentLookup<MultiplierComponent> Multipliers;

        public readonly void Handle(Entity first, Entity second) => HandleTriggerEvent(first, second);

        public readonly void HandleTriggerEvent(Entity soldierEntity, Entity multiplierEntity)
        {
            var gate = Multipliers[multiplierEntity];
            if (Multipliers.TryGet(soldierEntity, out var record))
            {
                if (record.multiplierEntity == multiplierEntity) return;
                Commands.RemoveComponent<MultipliedSoldierTag>(soldierEntity);
                Commands.SetComponent(soldierEntity, new MultiplierComponent(gate.factor, multiplierEntity));
            }
            else
            {
                Commands.AddComponent(soldierEntity, new MultiplierComponent(gate.factor, multiplierEntity));
            }
            // Adding a component the gate already has only sets it again: the gate keeps one marker.
            Commands.AddComponent(multiplierEntity, new MultiplierTriggerEvent(multiplierEntity));
        }
    }
}
